/*
 * Checks that the host turns uneven real frame times into fixed logic steps of 1/60 s without
 * losing or repeating key presses. Play runs a GameHost on a TimedBackend, which supplies a time
 * and an input for each frame by its index, while a StepLog set as the host's Tap counts the steps
 * and the presses they see. Comparing those counts with the drawn frames shows how steps and
 * frames relate.
 */
using System.Numerics;

namespace Loopmoji.Platform.Tests.Hosting;

public class FixedStepTests
{
    /// <summary>A window whose frames take the times given, with the inputs given.</summary>
    private sealed class TimedBackend(Func<int, double> seconds, Func<int, InputSnapshot>? input = null) : IBackend
    {
        private int frame;

        public IRenderer Renderer { get; } = new NullRenderer(new Vector2(1280, 720));

        public IAudioDevice Audio => SilentAudioDevice.Instance;

        public bool BeginFrame(out InputSnapshot frameInput, out double realSeconds)
        {
            frameInput = input?.Invoke(frame) ?? default;
            // The index goes up only here, after the input was fetched, so the input and the time
            // of a frame share one index.
            realSeconds = seconds(frame++);
            return true;
        }

        public void EndFrame()
        {
        }

        public bool SaveScreenshot(string path) => false;

        public void Dispose()
        {
        }
    }

    /// <summary>Counts steps and the presses each step saw.</summary>
    private sealed class StepLog : IFrameTap
    {
        public int Steps { get; private set; }

        public int Presses { get; private set; }

        public void OnFrame(ref InputSnapshot input)
        {
            Steps++;
            if (input.IsKeyDown(Key.Space))
                Presses++;
        }
    }

    private static (World World, StepLog Log, List<int> StepsPerFrame) Play(int frames, Func<int, double> seconds, Func<int, InputSnapshot>? input = null)
    {
        var world = new World();
        var log = new StepLog();
        var host = new GameHost(world, new TimedBackend(seconds, input)) { Tap = log };
        var perFrame = new List<int>();
        for (var i = 0; i < frames; i++)
        {
            host.RunFrame();
            perFrame.Add(host.LastFrameSteps);
        }
        return (world, log, perFrame);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void Ten_seconds_of_drawing_play_ten_seconds_in_600_steps_at_any_frame_rate(int hertz)
    {
        // At 30 Hz this is 300 frames of two steps each; at 144 Hz it is 1440 frames, of which
        // only 600 can run a step.
        var (world, log, _) = Play(10 * hertz, _ => 1.0 / hertz);

        Assert.Equal(600, log.Steps);
        Assert.Equal(600, world.Clock.FrameCount);
        Assert.Equal(10.0, world.Clock.TimeExact, 9);
    }

    [Fact]
    public void A_display_jittering_around_60_hz_runs_one_step_per_frame()
    {
        // Even frames take 16 ms and odd ones about 17.33 ms, so each pair makes two steps. Simply
        // adding up time would run no step in the first frame, as 16 ms is short of 16.67, so the
        // pacing has to absorb the jitter.
        var (_, _, perFrame) = Play(600, f => f % 2 == 0 ? 0.0160 : (2.0 / 60) - 0.0160);
        Assert.All(perFrame, steps => Assert.Equal(1, steps));
    }

    [Theory]
    [InlineData(2.0)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(-1.0)]
    public void A_stall_or_a_nonsense_time_runs_a_few_steps_at_most_and_the_rest_is_dropped(double stall)
    {
        // Only the middle frame has the odd time. The normal frames around it give the lower bound
        // of 2; uncapped, a stall of 2 s would add 120 steps.
        var (_, log, _) = Play(3, f => f == 1 ? stall : 1.0 / 60);
        Assert.InRange(log.Steps, 2, 2 + StepPacer.MaxStepsPerFrame);
    }

    [Fact]
    public void A_press_in_a_frame_that_runs_no_step_reaches_the_next_step_once()
    {
        // At 144 Hz most frames run no step; the press lands in one of those.
        var press = new InputSnapshot();
        press.PressKey(Key.Space);
        // By the end of frame 1 only 2/144 s, about 13.9 ms, have passed, so no step is due and
        // the press has to be held over.
        var (_, log, _) = Play(144, _ => 1.0 / 144, f => f == 1 ? press : default);
        Assert.Equal(1, log.Presses);
    }

    [Fact]
    public void Catch_up_steps_after_a_slow_frame_do_not_repeat_its_press()
    {
        var press = new InputSnapshot();
        press.PressKey(Key.Space);
        var (_, log, _) = Play(4, f => f == 2 ? 4.0 / 60 : 1.0 / 60, f => f == 2 ? press : default);
        // The frames run 1, 1, 4 and 1 steps. The press arrives with the frame of four, and only
        // one of those may see it.
        Assert.Equal(7, log.Steps);
        Assert.Equal(1, log.Presses);
    }
}
