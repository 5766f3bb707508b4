/*
 * Follows the emoji round the rectangle of four legs and checks the order of legs, the turn at the
 * corners and how far it overshoots them. The current leg is read from the static flags
 * PlayerScript.z1 to z4, and the tilt from the player's rotation. Placing the emoji without a
 * speed holds it still, which separates turning from running.
 */
using System.Numerics;
using Loopmoji.Game.Tests.Field;
using Loopmoji.Platform;

namespace Loopmoji.Game.Tests.Player;

public class LegCycleTests
{
    private static float Tilt(GameObject player) => GameMath.AngleZ(player.Transform.Rotation);

    [Fact]
    public void A_lap_visits_the_legs_in_order_and_tilts_a_little_past_each_corner()
    {
        using var bench = new FieldBench(spawning: false);
        bench.PlacePlayer(1, new Vector2(-4, 2.5f), speed: 0.045f);
        var legs = new List<int>();
        var tiltMidLeg = new Dictionary<int, float>();
        for (var frame = 0; frame < 900 && tiltMidLeg.Count < 4; frame++)
        {
            bench.Step();
            var leg = PlayerScript.z1 ? 1 : PlayerScript.z2 ? 2 : PlayerScript.z3 ? 3 : 4;
            // The line above falls back to 4 when no other flag is set, so this sum confirms that
            // exactly one is up.
            Assert.Equal(1, (PlayerScript.z1 ? 1 : 0) + (PlayerScript.z2 ? 1 : 0) + (PlayerScript.z3 ? 1 : 0) + (PlayerScript.z4 ? 1 : 0));
            if (legs.Count == 0 || legs[^1] != leg)
                legs.Add(leg);
            // Tilts are keyed by how many legs have been seen, 2 to 5, and the first leg is
            // skipped because no corner precedes it. The band around the middle is 0.06 wide and a
            // step is 0.045, so a frame cannot jump over it.
            var p = bench.Player.Transform.Position;
            // Half-way along a leg the corner's turn is over.
            if (legs.Count > 1 && (MathF.Abs(p.X) < 0.03f || MathF.Abs(p.Y) < 0.03f))
                tiltMidLeg.TryAdd(legs.Count, Tilt(bench.Player));
        }

        // The turn goes in steps of 4.4 degrees, so it ends at the first step past the target: 90
        // needs 21 steps, giving 92.4, which is 2.4 too far.
        Assert.Equal([1, 2, 3, 4, 1], legs);
        Assert.Equal(4, tiltMidLeg.Count);
        // Past −90, −180 and −270 by less than a step, shown as angles in (−180, 180]; upright after the last corner.
        Assert.InRange(Normalise(tiltMidLeg[2] + 90), -4.4f, -0.1f);
        Assert.InRange(Normalise(tiltMidLeg[3] + 180), -4.4f, -0.1f);
        Assert.InRange(Normalise(tiltMidLeg[4] + 270), -4.4f, -0.1f);
        Assert.Equal(0, tiltMidLeg[5], 0.01f);
    }

    /// <summary>
    /// From 5.4, steps of 0.057 land on 5.457, 5.514 and 5.571. The second passes 5.5 and the third
    /// is still below the bound of 5.5 + 2 × 0.057 = 5.614.
    /// </summary>
    [Fact]
    public void The_leg_changes_a_frame_after_the_limit_so_the_emoji_overshoots_by_up_to_two_steps()
    {
        using var bench = new FieldBench(spawning: false);
        bench.PlacePlayer(1, new Vector2(5.4f, 2.5f), speed: 0.057f);
        bench.StepUntil(() => PlayerScript.z2);
        var x = bench.Player.Transform.Position.X;
        Assert.InRange(x, 5.5f, 5.5f + 0.114f + 1e-4f);
    }

    [Fact]
    public void Standing_in_the_last_corner_turns_once_round_and_then_holds_upright()
    {
        using var bench = new FieldBench(spawning: false);
        bench.PlacePlayer(1, new Vector2(-5, 2.5f));
        var frames = 0;
        while (PlayerScript.first && frames < 200)
        {
            bench.Step();
            frames++;
            // Upright is also how the turn begins, so the first two frames do not count as its
            // end. The limit of 200 keeps a turn that never finishes from looping for good.
            if (MathF.Abs(Tilt(bench.Player)) < 0.01f && frames > 2)
                break;
        }
        // 360 / 4.4 rounded up, then one frame showing 0.
        Assert.Equal(83, frames);
        bench.Step(30);
        Assert.Equal(0, Tilt(bench.Player), 0.01f);
        Assert.True(PlayerScript.z1);
    }

    [Fact]
    public void Nothing_moves_and_the_leg_is_still_published_while_the_speed_is_zero()
    {
        using var bench = new FieldBench(spawning: false);
        bench.PlacePlayer(3, new Vector2(1, -2.5f));
        bench.Step(20);
        Assert.Equal(new Vector3(1, -2.5f, 0), bench.Player.Transform.Position);
        Assert.True(PlayerScript.z3);
    }

    /// <summary>
    /// Maps an angle into (−180, 180], since % keeps the sign in C#. A tilt of −272.8 is shown as
    /// 87.2; adding 270 gives 357.2, which becomes −2.8, the real overshoot.
    /// </summary>
    private static float Normalise(float degrees)
    {
        var d = degrees % 360;
        return d > 180 ? d - 360 : d <= -180 ? d + 360 : d;
    }
}
