/*
 * Pins down the jump: where on a leg a tap is accepted, how long rise and fall last, and what a
 * held finger, a pause, death or a corner does to it. The tests place the emoji, step once, tap,
 * and sample its position frame by frame. A position change and the playing AudioSource both serve
 * as evidence of a jump. PlayerScript and GameScript hold the shared state in static members,
 * which some tests set directly after placing the emoji.
 */
using System.Numerics;
using Loopmoji.Game.Tests.Field;
using Loopmoji.Platform;

namespace Loopmoji.Game.Tests.Player;

public class JumpTests
{
    /// <summary>Outward distance from the line the emoji stands on.</summary>
    private static float Outward(int leg, Vector3 p) => leg switch
    {
        1 => p.Y - 2.5f,
        2 => p.X - 5.5f,
        3 => -2.5f - p.Y,
        _ => -5.5f - p.X,
    };

    /// <summary>
    /// Each window is bracketed by points 0.2 apart, so its edge is known only to that precision.
    /// On leg 1, running along +x, −4.6 is refused, −4.4 and 2.9 are accepted and 3.1 is refused
    /// again, well before the corner at 5.5.
    /// </summary>
    public static TheoryData<int, float, float, bool> Taps() => new()
    {
        // Windows, from the end of the corner the emoji comes from to short of the next one.
        { 1, -4.4f, 2.5f, true },
        { 1, 2.9f, 2.5f, true },
        { 1, -4.6f, 2.5f, false },
        { 1, 3.1f, 2.5f, false },
        { 2, 5.5f, 1.4f, true },
        { 2, 5.5f, -0.4f, true },
        { 2, 5.5f, 1.6f, false },
        { 2, 5.5f, -0.6f, false },
        { 3, 4.4f, -2.5f, true },
        { 3, -2.9f, -2.5f, true },
        { 3, 4.6f, -2.5f, false },
        { 3, -3.1f, -2.5f, false },
        { 4, -5.5f, -1.4f, true },
        { 4, -5.5f, 0.4f, true },
        { 4, -5.5f, -1.6f, false },
        { 4, -5.5f, 0.6f, false },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_tap_jumps_only_inside_a_window_and_outside_the_corners(int leg, float x, float y, bool jumps)
    {
        using var bench = new FieldBench(spawning: false);
        bench.PlacePlayer(leg, new Vector2(x, y));
        bench.Step();
        bench.Tap();
        bench.Step(10);

        var outward = Outward(leg, bench.Player.Transform.Position);
        // Ten frames after the tap a jump is far beyond 0.3, while a refused tap leaves the emoji
        // on its line.
        Assert.Equal(jumps, outward > 0.3f);
        Assert.Equal(jumps, bench.Player.GetComponent<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void A_tap_before_the_run_begins_does_nothing()
    {
        using var bench = new FieldBench(spawning: false);
        bench.PlacePlayer(1, new Vector2(0, 2.5f));
        GameScript.beginGame = false;
        bench.Tap();
        bench.Step(10);
        // Exact equality is intended: without a jump nothing may shift the height at all.
        Assert.Equal(2.5f, bench.Player.Transform.Position.Y);
        Assert.False(bench.Player.GetComponent<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void Each_phase_lasts_39_or_40_frames_and_the_rise_lifts_about_one_unit()
    {
        using var bench = new FieldBench(spawning: false);
        bench.PlacePlayer(1, new Vector2(0, 2.5f));
        bench.Step();
        bench.Tap();
        // The first sample is taken right after the tap, whose frame already belongs to the rise,
        // so index i stands for i + 1 frames.
        var heights = new List<float> { bench.Player.Transform.Position.Y - 2.5f };
        for (var i = 0; i < 100; i++)
        {
            bench.Step();
            heights.Add(bench.Player.Transform.Position.Y - 2.5f);
        }
        var top = heights.IndexOf(heights.Max());
        // Finds the landing as the first sample from the top on that equals the final height.
        // Exact comparison works because the height no longer changes once the fall is over; 101
        // samples leave about 20 at rest after two phases of 40.
        var last = heights.FindIndex(top, h => h == heights[^1]);

        Assert.InRange(top + 1, 39, 40);
        Assert.InRange(last - top, 39, 40);
        Assert.InRange(heights[top], 0.99f, 1.03f);
        // The fall is made of per-frame steps too, so it does not cancel the rise exactly.
        Assert.InRange(MathF.Abs(heights[^1]), 0, 0.15f);
    }

    [Fact]
    public void A_new_jump_waits_for_the_fall_and_a_held_finger_starts_it_at_once()
    {
        using var bench = new FieldBench(spawning: false);
        bench.PlacePlayer(1, new Vector2(0, 2.5f));
        bench.Step();
        // The same touch is passed on every frame, as a finger that never lifts.
        var held = new InputSnapshot { TouchCount = 1 };
        var frame = 0;
        var starts = new List<int>();
        var audio = bench.Player.GetComponent<AudioSource>()!;
        var lastY = bench.Player.Transform.Position.Y;
        var wasRising = false;
        for (; frame < 200; frame++)
        {
            bench.Harness.Step(held);
            var y = bench.Player.Transform.Position.Y;
            // A start is a frame that goes up after one that did not, so a whole rise is recorded
            // once.
            var rising = y > lastY;
            if (rising && !wasRising)
                starts.Add(frame);
            wasRising = rising;
            lastY = y;
        }
        Assert.True(audio.IsPlaying);
        // With about 79 frames from one start to the next, starts fall near 0, 79 and 158, and a
        // fourth would come after the 200 frames. The spacing of 78 to 80 is two phases of 39 or
        // 40 with no idle frame between them.
        Assert.Equal(3, starts.Count);
        Assert.InRange(starts[1] - starts[0], 78, 80);
    }

    public static TheoryData<bool> PausePhases() => new() { true, false };

    [Theory]
    [MemberData(nameof(PausePhases))]
    public void While_paused_a_running_jump_never_ends_and_drifts_inward(bool inRise)
    {
        using var bench = new FieldBench(spawning: false);
        bench.PlacePlayer(1, new Vector2(0, 2.5f));
        bench.Step();
        bench.Tap();
        // 10 frames after the tap is within the rise, 50 is past its 39 or 40 frames and so within
        // the fall.
        bench.Step(inRise ? 10 : 50);
        PlayerScript.pause = true;
        GameTime.TimeScale = 0;
        // One step under the pause comes before the first reading, so the measured span holds
        // paused frames alone.
        bench.Step();
        var before = bench.Player.Transform.Position.Y;
        bench.Step(100);
        var after = bench.Player.Transform.Position.Y;
        // Restored before the assertion because the time scale is static and a failure would
        // otherwise carry 0 into later tests.
        GameTime.TimeScale = 1;

        // The drift is 0.0012 per frame, so 100 frames lower the emoji by 0.12, whether the jump
        // was rising or falling.
        Assert.Equal(before - (100 * 0.0012f), after, 0.002f);
    }

    [Fact]
    public void A_tap_while_dead_starts_no_jump()
    {
        using var bench = new FieldBench(spawning: false);
        bench.PlacePlayer(1, new Vector2(0, 2.5f));
        PlayerScript.Life = 0;
        PlayerScript.jump = 0;
        bench.Step();
        bench.Tap();
        // 90 frames would hold a full jump of about 80, so a delayed start would show as well.
        bench.Step(90);
        Assert.False(bench.Player.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Equal(2.5f, bench.Player.Transform.Position.Y);
        Assert.Equal(0, PlayerScript.jump);
    }

    /// <summary>
    /// On the left leg, 2.2 units remain from y = 0.3 to the corner at 2.5. At 0.045 that takes
    /// about 49 frames, so the corner comes after the rise of 40 and in the middle of the fall.
    /// </summary>
    public static TheoryData<int, Vector2, int> LateJumps() => new()
    {
        // The rise ends on the left leg: its fall goes on along +x on the top leg.
        { 4, new Vector2(-5.5f, 0.3f), 1 },
        // The rise ends on the right leg: its fall stops when the bottom leg begins.
        { 2, new Vector2(5.5f, 1.3f), 3 },
    };

    [Theory]
    [MemberData(nameof(LateJumps))]
    public void A_fall_that_runs_past_the_corner_keeps_moving_only_after_the_left_leg(int leg, Vector2 at, int nextLeg)
    {
        using var bench = new FieldBench(spawning: false);
        bench.PlacePlayer(leg, at, speed: 0.045f);
        bench.Step();
        bench.Tap();
        bench.StepUntil(() => nextLeg == 1 ? PlayerScript.z1 : PlayerScript.z3, 200);
        // Moves two frames clear of the leg change before measuring a single frame's step.
        bench.Step(2);
        var before = bench.Player.Transform.Position;
        bench.Step();
        var step = bench.Player.Transform.Position - before;

        // Falling back to the left leg means moving along +x, which is also the running direction
        // on the top leg. The remaining fall therefore shows as a step longer than the speed, with
        // no change in height. After the right leg the step must be the bare running speed,
        // −0.045.
        if (nextLeg == 1)
        {
            Assert.True(step.X > 0.045f + 0.01f, $"step {step.X}");
            Assert.Equal(0, step.Y, 1e-5f);
        }
        else
        {
            Assert.Equal(-0.045f, step.X, 1e-4f);
            Assert.Equal(0, step.Y, 1e-5f);
        }
    }
}
