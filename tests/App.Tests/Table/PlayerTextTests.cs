/*
 * Checks that player names containing markup appear letter for letter on the Vusk table and in its
 * dialogs. The names are put into a state object by hand and pushed through the screen's update
 * calls, so no game is played.
 */
using Cardroom.App.Table;
using Cardroom.App.Tests.Shell;
using Cardroom.Engines.Vusk;
using Cardroom.Platform.UI;

namespace Cardroom.App.Tests.Table;

public sealed class PlayerTextTests
{
    [Fact]
    public void Names_and_the_network_texts_that_carry_them_show_as_typed_wherever_the_table_shows_them()
    {
        using var app = new AppHarness(withCloud: false);
        app.StartToHome();
        const string Panel = "Canvas/Navigator/VuskPanel";
        var vusk = app.Ui.Get<Vusk>(Panel);
        var popups = app.Ui.Get<GamePopupMgr>(Panel);
        // The samples cover closed tags, tags left open and a bare ampersand; a label that
        // interpreted them would lose characters from its plain text.
        var names = new[] { "<b>Ann</b>", "<color=red>Bo", "Cy & <size=90>", "<i>Di" };
        var state = new VuskDO { p1Name = names[0], p2Name = names[1], p3Name = names[2], p4Name = names[3], dealer = 2 };

        // The screen calls are made through the scene's host, and the frame after them lets the
        // labels settle before they are read.
        app.Ui.Host.Invoke(() =>
        {
            vusk.updateBoxes(state);
            vusk.showWaitingMsg(state.getWaitingPlayerString());
            popups.showVuskBidUpAcceptCanvas(10, VuskServer.BUST_REQUIRED, names[1]);
            vusk.updateBidUpBox(state);
            popups.showGameSummaryCanvas(false, true, false, false, false, "0/104", "0/104", 0, 0, "+0", names[3] + " left the game", false);
        });
        app.Ui.Frame();

        string Shown(string path) => app.Ui.Get<Label>(Panel + "/" + path).PlainText;
        // The boxes are listed in seat order, 1 to 4, to match the order of the names.
        Assert.Equal(names, new[] { "thePlayer", "right", "partner", "left" }.Select(box => Shown(box + "/name")));
        Assert.Equal(string.Join("\n", names) + "\n", Shown("statusMsgBox/statusMsg"));
        Assert.Equal(names[1] + " has raised the bid to: 10", Shown("vuskBidUpAcceptPanel/Box/bidMsg"));
        Assert.Equal(names, Enumerable.Range(1, 4).Select(seat => Shown("vuskBidUpAcceptPanel/Box/p" + seat + "/p" + seat)));
        Assert.Equal(names[3] + " left the game", Shown("gameEndSummary/Box/endReason"));
    }
}
