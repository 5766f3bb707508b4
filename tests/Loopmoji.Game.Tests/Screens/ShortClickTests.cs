/*
 * Feeds the game harness a single input frame in which the pointer goes both down and up, then
 * checks what that frame caused. Each test builds its own harness, brings it to the menu or into a
 * run, and reads the outcome from static game flags or the player's height.
 */
using System.Numerics;
using Loopmoji.Game.Tests.Harness;
using Loopmoji.Platform;

namespace Loopmoji.Game.Tests.Screens;

/// <summary>A press and its release in one frame (a tap, a fast click, a slow frame) count like any click.</summary>
public class ShortClickTests
{
    private static InputSnapshot OneFrameClick(Vector2 at) => new() { PointerDown = true, PointerUp = true, PointerPosition = at };

    /// <summary>
    /// Drops Z and uses the object's position as the pointer position, so it holds only for objects
    /// laid out in pointer coordinates.
    /// </summary>
    private static Vector2 At(GameObject obj) => new(obj.Transform.Position.X, obj.Transform.Position.Y);

    [Fact]
    public void A_one_frame_click_on_play_starts_the_run()
    {
        using var game = new GameHarness();
        game.ToMenu();
        game.Step(OneFrameClick(At(game.Find("PlBut"))));
        Assert.True(GameScript.startGame);
    }

    [Fact]
    public void A_one_frame_click_on_the_field_jumps_once()
    {
        using var game = new GameHarness();
        game.BeginRun();
        var player = game.Find("Player").Transform;
        player.Position = new Vector3(-3.5f, player.Position.Y, 0);
        var line = player.Position.Y;

        game.Step(OneFrameClick(new Vector2(400, 300)));
        var top = line;
        // The highest point over 40 frames is kept, because the player may be on the way down
        // again by the last one.
        for (var frame = 0; frame < 40; frame++)
        {
            game.Step();
            top = MathF.Max(top, player.Position.Y);
        }

        Assert.True(top > line + 0.5f, $"the click rose only to {top}");
    }

    [Fact]
    public void A_one_frame_click_on_the_pause_button_pauses_without_a_jump()
    {
        using var game = new GameHarness();
        game.BeginRun();
        var player = game.Find("Player").Transform;
        player.Position = new Vector3(-3.5f, player.Position.Y, 0);
        var line = player.Position.Y;

        game.Step(OneFrameClick(At(game.Find("PauseBut"))));

        Assert.True(PlayerScript.pause);
        game.Press(Key.Escape);
        // The height is compared only after Escape and 30 more frames, so a jump that the pause
        // had merely held back would show too.
        game.Step(30);
        Assert.Equal(line, player.Position.Y, 3);
    }
}
