/*
 * Puts the menu and four cloned panel templates into one world and checks, rectangle against
 * rectangle, that the resting toast card overlaps none of the named objects.
 */
using System.Numerics;
using Loopmoji.Game.Scenes;
using Loopmoji.Game.Tests.Harness;
using Loopmoji.Platform.Services.Local;

namespace Loopmoji.Game.Tests.Screens;

public class ToastPlacementTests
{
    [Fact]
    public void The_unlock_toast_at_rest_covers_neither_the_score_nor_any_screens_title()
    {
        using var game = new GameHarness();
        game.ToMenu();
        var covered = new List<string> { "Title", "Best" };
        foreach (var template in new[] { InGameHud.Template, PausePanel.Template, SettingsPanel.Template, GameOverPanel.Template })
            game.World.Clone(template);
        game.Step(120);
        covered.AddRange(["Score", "PausedTitle", "SettingsTitle", "DeadTitle", "ResultCard"]);
        // RestY is an offset from the middle of the 1920×1080 reference, (960, 540).
        var centre = new Vector2(960, 540 + UnlockToast.RestY);
        var (toastMin, toastMax) = (centre - (UnlockToast.CardSize / 2), centre + (UnlockToast.CardSize / 2));

        foreach (var name in covered)
        {
            var (min, max) = ScreenHarness.ScreenBounds(game.Find(name));
            // Boxes overlap only when they do so on both axes; the strict comparisons let edges
            // that just touch pass.
            var overlaps = min.X < toastMax.X && max.X > toastMin.X && min.Y < toastMax.Y && max.Y > toastMin.Y;
            Assert.False(overlaps, $"the toast covers {name} ({min} to {max})");
        }
    }
}
