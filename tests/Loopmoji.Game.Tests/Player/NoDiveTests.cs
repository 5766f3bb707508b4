/*
 * Runs six cases in which a button, a pause key or the second chance takes a press, and checks
 * that this press does not also make the emoji jump. Take performs the press and returns with the
 * game running, and the theory then compares the player's height with the line recorded
 * beforehand. A later Tap has to lift the emoji, so a game that ignored input altogether would
 * fail too.
 */
using System.Numerics;
using Loopmoji.Game.Tests.Harness;
using Loopmoji.Game.Tests.Screens;
using Loopmoji.Platform;

namespace Loopmoji.Game.Tests.Player;

/// <summary>A press that a control or a paused or dead emoji takes never becomes a jump.</summary>
public class NoDiveTests
{
    public static TheoryData<string> Takers() => ["resume by Space", "resume by Enter", "resume by P", "resume by click", "pause by click", "second chance by click"];

    /// <summary>
    /// Each branch ends unpaused and with the player alive, which the theory asserts before it
    /// measures anything.
    /// </summary>
    private static void Take(GameHarness game, string taker)
    {
        if (taker == "pause by click")
        {
            game.Click(game.Find("PauseBut"));
            game.Step(10);
            // The click only paused the game, so Escape resumes it.
            game.Press(Key.Escape);
            return;
        }
        if (taker == "second chance by click")
        {
            game.Die();
            game.Step(90);
            game.Click(game.Find("SecondChance"));
            return;
        }
        game.Press(Key.Escape);
        game.Step(10);
        switch (taker)
        {
            case "resume by click":
                game.Click(game.Find("Resume"));
                break;
            default:
                // The range cuts the prefix, so "resume by Space" parses as Key.Space; a new case
                // must end in a Key member's name.
                game.Press(Enum.Parse<Key>(taker["resume by ".Length..]));
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Takers))]
    public void The_emoji_keeps_to_the_line_after_a_taken_press_and_jumps_at_the_next_one(string taker)
    {
        using var game = new GameHarness();
        game.FakeAds().Ready.Add("rewardedVideo");
        game.BeginRun();
        var player = game.Find("Player").Transform;
        player.Position = new Vector3(-3.5f, player.Position.Y, 0);
        var line = player.Position.Y;

        Take(game, taker);
        Assert.False(PlayerScript.pause);
        Assert.Equal(1, PlayerScript.Life);
        for (var frame = 0; frame < 60; frame++)
        {
            game.Step();
            Assert.True(MathF.Abs(player.Position.Y - line) < 0.01f, $"{taker}: the emoji left the line for {player.Position.Y} in frame {frame}");
        }

        game.Tap();
        var top = line;
        for (var frame = 0; frame < 40; frame++)
        {
            game.Step();
            top = MathF.Max(top, player.Position.Y);
        }
        Assert.True(top > line + 0.5f, $"{taker}: the next press rose only to {top}");
    }
}
