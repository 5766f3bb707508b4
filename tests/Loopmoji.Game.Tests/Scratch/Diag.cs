/*
 * Lets the autoplayer play 8000 frames with fixed seeds and writes one text line per frame for
 * reading by eye. Each frame fills an input, steps the game with it, then logs the autoplayer's
 * inner state, the player and nearby object positions. It asserts nothing, and the output file is
 * overwritten on each run.
 */
using Loopmoji.Game.Autoplay;
using Loopmoji.Game.Tests.Harness;
using Loopmoji.Platform;

namespace Loopmoji.Game.Tests.Scratch;

public class Diag
{
    [Fact]
    public void Trace()
    {
        using var game = new GameHarness(1);
        var auto = new Autoplayer(1);
        using var w = new StreamWriter("/tmp/diag.txt");
        for (var f = 0; f < 8000; f++)
        {
            var input = default(InputSnapshot);
            auto.Fill(game.World, ref input);
            game.Step(input);
            var p = game.World.FindWithTag("Player");
            // Frames without a player are stepped but not logged, so frame numbers in the file can
            // have gaps.
            if (p is null) continue;
            var pos = p.Transform.Position;
            // Reads private fields by name, so renaming one in Autoplayer breaks this at run time,
            // not when compiling.
            string St(string n) => typeof(Autoplayer).GetField(n, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(auto)?.ToString() ?? "null";
            var line = $"{f} aim={St("aim")} lapse={St("lapse")} jumped={St("jumped")} sp={St("speed")} ob={St("obstacle")} t={GameTime.Time:F3} p=({pos.X:F3},{pos.Y:F3}) key={input.IsKeyDown(Key.Space)} life={PlayerScript.Life} score={GameScript.score} z={PlayerScript.z1}{PlayerScript.z2}{PlayerScript.z3}{PlayerScript.z4}";
            foreach (var o in game.World.Objects)
                if (o.Tag is "Zombie" or "Poop" or "Shield" or "Beer" or "Loli" or "Donnut" or "IceCream" or "Gun")
                    line += $" {o.Tag}({o.Transform.Position.X:F2},{o.Transform.Position.Y:F2})";
            w.WriteLine(line);
        }
    }
}
