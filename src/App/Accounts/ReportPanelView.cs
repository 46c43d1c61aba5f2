/*
 * Builds the report panel once as a parentless, inactive object, which AppScene registers as a
 * template under ReportUser.TemplatePath. The controls get layout and names but no click handlers.
 * ReportUser, added to the panel itself, finds them by those names in each copy, wires them when
 * it wakes, and later switches marks and send buttons on or off. A name changed on one side only
 * would leave its control unwired or never updated.
 */
using System.Numerics;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;
using static Cardroom.App.Common.ShellStyle;

namespace Cardroom.App.Accounts;

/// <summary>Builds the detached template of the report panel with the names <see cref="ReportUser"/> looks up.</summary>
internal static class ReportPanelView
{
    private static readonly Vector2 BoxSize = new(1000, 660);
    private static readonly Color Mark = new(0.30f, 0.75f, 0.40f);
    private static readonly Color Warning = new(0.62f, 0.16f, 0.16f);

    public static GameObject Build()
    {
        var panel = new GameObject("ReportPanel", null, ui: true);
        panel.Rect!.Stretch();
        panel.AddComponent(new Image { Color = Dimmer });
        var box = Box(panel, "Box", Centre, Vector2.Zero, BoxSize, FeltDark);
        Box(box, "Edge", Top, Vector2.Zero, new Vector2(BoxSize.X, 8), Gold, takesHits: false);
        Text(box, ReportUser.Names.Title, "Report", Top, new Vector2(0, -50), new Vector2(900, 70), 48, Gold, bold: true);
        Button(box, ReportUser.Names.Close, "X", TopRight, new Vector2(-20, -20), new Vector2(64, 64), null, Cream, Ink, 32);

        Reason(box, ReportUser.Names.LanguageToggle, ReportUser.Names.LanguageMark, "Bad language", 150);
        Reason(box, ReportUser.Names.CheatingToggle, ReportUser.Names.CheatingMark, "Cheating", 60);
        Reason(box, ReportUser.Names.QuittingToggle, ReportUser.Names.QuittingMark, "Quitting games", -30);

        var size = new Vector2(860, 76);
        // The field's limit is the one ReportUser.Details cuts the text to before sending.
        var details = UiFactory.CreateInputField(box, ReportUser.Names.Details, size, "Details", ReportUser.MaxDetailsLength);
        details.Rect!.Place(Centre, size, new Vector2(0, -130));
        details.GetComponent<Image>()!.Color = Cream;
        details.GetComponent<InputField>()!.Color = Ink;

        // Overlaps the mute button: their centres are 230 apart, but their half-widths add up to
        // 150 + 210 = 360. showPanel keeps them apart, showing this one only at administrator
        // level 0 and the other two from levels 1 and 2.
        Button(box, ReportUser.Names.Ok, "Report", Bottom, new Vector2(0, 50), new Vector2(300, 80), null, Gold, Ink, 34);
        Captioned(box, ReportUser.Names.Mute, ReportUser.Names.MuteText, new Vector2(-230, 50), Gold);
        Captioned(box, ReportUser.Names.Ban, ReportUser.Names.BanText, new Vector2(230, 50), Warning);

        // Last, so that it finds the controls above when it wakes.
        panel.AddComponent<ReportUser>();
        panel.SetActive(false);
        return panel;
    }

    private static void Reason(GameObject box, string toggle, string mark, string caption, float y)
    {
        var button = Button(box, toggle, "", Centre, new Vector2(-260, y), new Vector2(64, 64), null, Cream, Ink).GameObject;
        // Starts hidden, as the reasons start false; ShowMarks then follows them. It takes no
        // hits, so a press on the mark still reaches the toggle under it and can untick the
        // reason.
        Box(button, mark, Centre, Vector2.Zero, new Vector2(40, 40), Mark, takesHits: false).SetActive(false);
        Text(box, toggle + "Caption", caption, Centre, new Vector2(40, y), new Vector2(500, 64), 36, alignment: TextAlignment.Left);
    }

    private static void Captioned(GameObject box, string name, string caption, Vector2 position, Color face)
    {
        var size = new Vector2(420, 80);
        var button = Button(box, name, "", Bottom, position, size, null, face, Ink).GameObject;
        // The button's own caption stays empty because showPanel rewrites this named label with
        // the configured number of days.
        var label = Text(button, caption, "", Centre, Vector2.Zero, size, 30, face == Gold ? Ink : Cream, bold: true);
        label.GameObject.Rect!.Stretch();
    }
}
