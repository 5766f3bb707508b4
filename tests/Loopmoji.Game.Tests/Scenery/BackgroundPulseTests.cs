/*
 * Pins how a background's alpha moves frame by frame, depending on its starting value: from 1 it
 * swings down and up without end, below 0.7 it rises, and anywhere between it stays put. Alphas
 * runs a fresh sky for each case and hands the readings to the tests.
 */
using Loopmoji.Platform;

namespace Loopmoji.Game.Tests.Scenery;

public class BackgroundPulseTests
{
    /// <summary>
    /// Entry i is the alpha after frame i + 1, so entry 0 shows what the first frame did to the
    /// start value.
    /// </summary>
    private static float[] Alphas(float start, int frames)
    {
        using var sky = new SkyFixture();
        var renderer = sky.AddBackground(start).GetComponent<SpriteRenderer>()!;
        var alphas = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            sky.Step();
            alphas[i] = renderer.Color.a;
        }
        return alphas;
    }

    [Fact]
    public void From_exactly_1_the_pulse_repeats_every_606_frames_overshooting_to_1_001_for_one_frame()
    {
        var alphas = Alphas(1, 2000);

        Assert.Equal(1f, alphas[0]);
        Assert.Equal(0.999f, alphas[1], 1e-6f);
        var overshoots = new List<int>();
        for (var i = 0; i < alphas.Length; i++)
        {
            if (alphas[i] > 1)
            {
                Assert.Equal(1.001f, alphas[i], 1e-6f);
                Assert.True(alphas[i + 1] <= 1);
                overshoots.Add(i);
            }
        }
        // Three overshoots give at least two gaps to measure; 2000 frames hold a little over three
        // periods of 606.
        Assert.True(overshoots.Count >= 3);
        for (var i = 1; i < overshoots.Count; i++)
            Assert.Equal(606, overshoots[i] - overshoots[i - 1]);
        var lowest = alphas.Min();
        // The swing turns just below 0.7: from 1.001 to about 0.698 is 303 steps of 0.001, and the
        // same way back makes 606.
        Assert.InRange(lowest, 0.6975f, 0.6985f);
        Assert.Equal(1.001f, alphas.Max(), 1e-6f);
    }

    [Theory]
    [InlineData(0.85f)]
    [InlineData(0.999f)]
    [InlineData(0.7001f)]
    public void A_start_alpha_neither_1_nor_below_0_7_never_pulses(float start)
    {
        // Compared without tolerance over more than two full periods, so even a single small step
        // would show.
        Assert.All(Alphas(start, 1300), a => Assert.Equal(start, a));
    }

    /// <summary>0.7 in single precision lies just below 0.7 in double precision.</summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.7f)]
    public void A_start_alpha_below_0_7_fades_in_from_the_second_frame(float start)
    {
        // 199 rises of 0.001 take 0.7 only to about 0.899, so the fade does not reach its turning
        // point within the frames tested.
        var alphas = Alphas(start, 200);

        Assert.Equal(start, alphas[0]);
        for (var i = 1; i < alphas.Length; i++)
            Assert.Equal(alphas[i - 1] + 0.001f, alphas[i], 1e-6f);
    }
}
