/*
 * Plays each game to the player's own turn at a given screen size and then checks the glow in two
 * ways. Its rectangle, turned into world coordinates, must not overlap a card of the own hand. Its
 * alpha, sampled each frame for a second, must pulse while changing in only a few frames.
 */
using System.Numerics;
using Cardroom.App.Table;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;

namespace Cardroom.App.Tests.Table;

/// <summary>The turn glow round the own seat box while the player is to play.</summary>
public sealed class TurnGlowTests
{
    [Theory]
    [InlineData("Dorvel", 1600, 900)]
    [InlineData("Dorvel", 1000, 700)]
    [InlineData("Vusk", 1600, 900)]
    [InlineData("Gral", 800, 600)]
    public void The_own_glow_lies_clear_of_the_own_hand_and_pulses_in_a_few_steps_a_second(string game, int width, int height)
    {
        using var table = new PlayedTable(game);
        table.Ui.Scene.SetScreenSize(width, height);
        table.StartFromHome();
        var glow = table.Ui.Find(table.Panel).FindDeep(TableScreenNames.SeatBox1)!.Find("greenBoxGlow")!;
        // A missing AniMgr counts as still animating, so the cards are measured only once they
        // have come to rest.
        table.PlayUntil(() => table.Screen.pickHand is not null && glow.ShownInHierarchy && !(AniMgr.instance?.isAniPending() ?? true));

        var scene = table.Ui.Scene;
        scene.Layout();
        var camera = scene.MainCamera!;
        var corners = glow.Rect!.WorldCorners();
        // Corners 0 and 2 are opposite ones, enough to span the ring in the cards' world space.
        var ring = Rect.FromCorners(camera.ScreenToWorldPoint(corners[0], scene.ScreenSize), camera.ScreenToWorldPoint(corners[2], scene.ScreenSize));
        foreach (var name in table.State.getHList4Index(1))
        {
            var card = table.Cards.cardObjByName(name)!.Transform;
            // An unscaled card is taken as 2 by 3 units, centred on its position.
            var size = new Vector2(MathF.Abs(card.LossyScale.X) * 2, MathF.Abs(card.LossyScale.Y) * 3);
            var lies = new Rect(card.Position.X - size.X / 2, card.Position.Y - size.Y / 2, size.X, size.Y);
            Assert.False(lies.X < ring.Max.X && ring.X < lies.Max.X && lies.Y < ring.Max.Y && ring.Y < lies.Max.Y, $"{name} at {lies} lies under the glow at {ring}");
        }

        // Over a second the halo takes only a few looks, so most frames of the turn need no drawing, yet it plainly pulses.
        var looks = new List<float>();
        for (var ms = 0.0; ms < 1000; ms += table.Ui.FrameMs)
        {
            table.Ui.Frame();
            looks.Add(glow.GetComponent<Image>()!.Color.A);
        }
        Assert.InRange(looks.Distinct().Count(), 6, 15);
        Assert.InRange(looks.Min(), 0.5f, 0.65f);
        Assert.Equal(1f, looks.Max(), 3);
        // Pairs each frame with the next, so a glow flickering between few values would still be
        // caught.
        var changes = looks.Zip(looks.Skip(1)).Count(p => p.First != p.Second);
        Assert.True(changes <= 15, $"the glow changed in {changes} of {looks.Count} frames");
    }
}
