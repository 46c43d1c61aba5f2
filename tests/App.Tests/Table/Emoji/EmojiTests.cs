/*
 * Follows an emoji from the picker to the sender's seat box. The choice travels as an ordinary
 * public message whose text starts with ":E:", and the table shows the emoji when that message
 * comes back, so the tests run frames between choosing and looking. One test feeds messages
 * straight to EmojiMgr to check which senders and names count. Tests that need a seat box to show
 * the emoji over go through Seated first, which waits for the player's name to appear there.
 */
using System.Numerics;
using Cardroom.App.Table;
using Cardroom.App.Table.Emoji;
using Cardroom.Platform.Net;
using Cardroom.Platform.Scene;
using static Cardroom.App.Table.Chat.TableChatNames;

namespace Cardroom.App.Tests.Table.Emoji;

public sealed class EmojiTests
{
    [Theory]
    [InlineData("Dorvel", "dorvel")]
    [InlineData("Vusk", "vusk")]
    [InlineData("Gral", "gral")]
    public void A_chosen_emoji_goes_to_the_room_and_shows_over_the_senders_box_for_5_s_also_while_dragged(string game, string group)
    {
        using var t = Seated(new OnlineTable(game, group));
        var ui = t.Net.App.Ui;
        var picker = t.Panel + "/emojiPickerSpot/" + EmojiPicker;

        ui.PointerDown(t.Panel + "/" + EmojiButton).Release();
        Assert.True(ui.IsActive(picker));
        var ninth = ui.Find(picker).Children[8];
        Assert.Equal(new Vector3(-244, -31, 0), ninth.Transform.LocalPosition);
        ui.Click(picker + "/Smile");

        Assert.False(ui.IsActive(picker));
        Assert.Equal(":E:Smile", t.Net.Sent(WireNames.Request.PublicMessage).Last().Text(WireNames.Field.Text));
        t.Frames(3);
        var shown = ui.Find(t.Panel + "/Smile");
        Assert.NotNull(shown.GetComponent<EmojiObjectMgr>());
        // The emoji opens centred on the sender's box, which here is the player's own, seat 1.
        Assert.Equal(ui.Find(t.Panel + "/" + TableScreenNames.SeatBox1).Rect!.WorldRect.Center, shown.Rect!.WorldRect.Center);

        // The pointer stays down until the end of the test, so the emoji has to run out while it
        // is still held.
        ui.PointerDown(t.Panel + "/Smile").MovePointer(new Vector2(120, 80));
        ui.RunFor(4000);
        Assert.False(shown.IsDestroyed);
        Assert.Equal(ui.CenterOf(t.Panel + "/" + TableScreenNames.SeatBox1) + new Vector2(120, 80), ui.CenterOf(t.Panel + "/Smile"), new Vector2Comparer());
        // 4000 ms and 1100 ms make 5100 ms, just past the 5 s an emoji lives; at the 4 s mark it
        // must still be there.
        ui.RunFor(1100);
        Assert.True(shown.IsDestroyed);
        ui.Release();
    }

    [Fact]
    public void An_open_picker_closes_by_itself_after_40_s_and_a_second_press_closes_it()
    {
        using var t = new OnlineTable().Start();
        var ui = t.Net.App.Ui;
        var picker = t.Panel + "/emojiPickerSpot/" + EmojiPicker;

        ui.PointerDown(t.Panel + "/" + EmojiButton).Release();
        ui.RunFor(39_000);
        Assert.True(ui.IsActive(picker));
        // Together 40,100 ms have passed since opening, 100 ms over the limit, while at 39 s the
        // picker was still open.
        ui.RunFor(1_100);
        Assert.False(ui.IsActive(picker));

        ui.PointerDown(t.Panel + "/" + EmojiButton).Release();
        ui.PointerDown(t.Panel + "/" + EmojiButton).Release();
        Assert.False(ui.IsActive(picker));
    }

    public static TheoryData<string, string, string, bool> Messages => new()
    {
        // case, sender, text, shown
        { "blanks round an emoji", "Ann", "  :E:Wink  ", true },
        { "a spectator, in no box", "Viv", ":E:Wink", false },
        { "a name without a template", "Ann", ":E:Dragon", false },
        { "a line that is no emoji", "Ann", "Wink", false },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void An_emoji_shows_only_for_a_seated_sender_and_a_known_name(string @case, string sender, string text, bool shown)
    {
        using var t = Seated(new OnlineTable());
        var emoji = t.Net.App.Ui.Get<EmojiMgr>(t.Panel + "/" + EmojiButton);

        // The id is 3 for both "Ann" and "Viv", so only the name can decide whether a box is found
        // for the sender.
        t.Net.App.Ui.Host.Invoke(() => emoji.recievedPublicMessage(new User(sender, 3), text, new Room(9, "__Anns Room - 7", "dorvel")));

        Assert.True(shown == (t.Screen.GameObject.GetComponentsInChildren<EmojiObjectMgr>().Count() == 1), @case);
    }

    // The game is under way and the own box shows the player.
    private static OnlineTable Seated(OnlineTable t)
    {
        // Until the own box carries the name "Ann", her emoji would have no box to appear over and
        // the tests would fail by timing. The box may not exist yet, hence the null check.
        t.Start().PlayUntil(() => t.Screen.getPlayerBoxScriptForIndex(1)?.playerName == "Ann", maxMs: 20_000);
        return t;
    }

    private sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        /// <summary>
        /// Pointer moves and layout work in floats, so two points less than half a unit apart count
        /// as the same.
        /// </summary>
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.5f;

        /// <summary>
        /// Points that are equal within a tolerance must share a hash code, and one constant for
        /// all is the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
