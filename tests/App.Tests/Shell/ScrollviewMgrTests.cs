/*
 * Tests the pool of list rows behind a scroll view. Setup fills the content with inactive copies
 * of a template, createNew activates the first free row under a given name and adds a row when
 * none is free, and remove only deactivates. Since rows are never taken out of the list, an old
 * name can still be found until its row is used again. Each test starts with five prepared rows.
 */
using System.Numerics;
using Cardroom.App.Shell;
using Cardroom.Platform.Scene;
using Cardroom.Platform.Testing;
using Cardroom.Platform.UI;

namespace Cardroom.App.Tests.Shell;

public sealed class ScrollviewMgrTests : IDisposable
{
    private readonly SceneHarness ui = new();
    private readonly ScrollviewMgr pool;
    private readonly GameObject content;
    private readonly GameObject template;

    public ScrollviewMgrTests()
    {
        var scroll = UiFactory.CreateScrollView(ui.Canvas, "List", new Vector2(400, 600));
        content = scroll.GetComponent<ScrollView>()!.Content!;
        template = UiFactory.CreateLabel(new GameObject("Templates", null, ui: true), "Row", "", new Vector2(400, 40));
        // The template is detached from its parent, so it is not part of the list and does not
        // count among the content's children.
        template.SetParent(null);
        pool = scroll.AddComponent<ScrollviewMgr>();
        ui.Frame();
        pool.setup(content, template, 5);
    }

    public void Dispose() => ui.Scene.DestroyImmediate(ui.Root);

    [Fact]
    public void Setup_prepares_inactive_rows_that_are_reused_in_order_before_new_ones_are_made()
    {
        Assert.Equal(5, content.Children.Count);
        Assert.All(pool.objList, r => Assert.False(r.ActiveSelf));
        var prepared = pool.objList.ToList();

        // Seven rows are asked for with five prepared, so the first five are reused in list order
        // and two are made.
        var rows = Enumerable.Range(1, 7).Select(i => pool.createNew("room " + i)).ToList();

        Assert.Equal(prepared, rows.Take(5));
        Assert.Equal(7, pool.objList.Count);
        Assert.Equal(7, content.Children.Count);
        Assert.All(rows, r => Assert.True(r.ActiveSelf));
        Assert.Equal("room 7", rows[6].Name);
    }

    [Fact]
    public void Removed_rows_keep_their_names_and_are_found_only_when_inactive_rows_are_allowed()
    {
        var anna = pool.createNew("Anna");
        pool.createNew("Ben");

        pool.remove("Anna");

        Assert.False(anna.ActiveSelf);
        // The second argument limits the search to active rows: false still finds the removed row,
        // true does not.
        Assert.Same(anna, pool.findByName("Anna", false));
        Assert.Null(pool.findByName("Anna", true));
        Assert.Null(pool.findByName("anna", false)); // names compare exactly
        // Removing an unknown name must pass without an exception.
        pool.remove("nobody");
    }

    [Fact]
    public void The_earliest_free_row_is_taken_so_a_reused_name_finds_the_active_row_first()
    {
        var first = pool.createNew("Anna");
        var second = pool.createNew("Ben");
        pool.remove("Anna");

        var again = pool.createNew("Anna");

        // Anna's row comes before Ben's and is free again, so it is taken ahead of the three
        // unused rows.
        Assert.Same(first, again);
        Assert.Same(again, pool.findByName("Anna", true));

        pool.removeAll();
        Assert.All(pool.objList, r => Assert.False(r.ActiveSelf));
        // After removeAll the search for a free row begins at the top again, whatever name the row
        // had before.
        Assert.Same(first, pool.createNew("Cleo"));
        Assert.False(second.ActiveSelf);
    }
}
