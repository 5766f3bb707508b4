/*
 * Decodes the packaged sounds and measures them against fixed loudness, peak and loop limits.
 * Packaged finds a clip by name and reads its file into a PcmTrack, which does the arithmetic.
 * Seams turns a track into three pass or fail results; the music test needs all of them to pass,
 * while a test on a synthetic sine proves that the same function can fail.
 */
using System.Reflection;
using Loopmoji.Game.Scenes;
using Loopmoji.Platform;

namespace Loopmoji.Game.Tests.Assets;

/// <summary>The packaged sounds, measured: one loudness, peaks under the ceiling, music that loops without a seam.</summary>
public class SoundLevelTests
{
    // The band written in assets/README.md.
    private const double EffectRmsDb = -17;
    /// <summary>
    /// With the 1 dB tolerance, music must measure from -22 to -20 dBFS and effects from -18 to
    /// -16.
    /// </summary>
    private const double MusicRmsDb = -21;
    private const double RmsToleranceDb = 1;
    /// <summary>
    /// -1 dBFS is a sample magnitude of about 0.89.
    /// </summary>
    private const double PeakCeilingDb = -1;
    private const double MinimumLoopSeconds = 90;

    // A loop's seam: the last and first 100 ms within a few dB of the track, no step past its ordinary ones.
    private const double SeamWindowSeconds = 0.1;
    private const double SeamToleranceDb = 5;
    /// <summary>
    /// The step across the seam may be no larger than the 99th percentile of the steps inside the
    /// file, so the limit adapts to how bright each piece is.
    /// </summary>
    private const double OrdinaryStepShare = 0.99;

    public static TheoryData<string> Sounds() =>
        [.. typeof(SoundNames).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral)
            .Select(f => (string)f.GetRawConstantValue()!)];

    private static readonly ResourceIndex PackagedAssets = new(ResourceIndex.FindAssetsFolder());

    public static TheoryData<string> MusicPieces() => [SoundNames.MenuMusic, SoundNames.RunMusic];

    private static (AudioClip Clip, PcmTrack Track) Packaged(string name)
    {
        var clip = PackagedAssets.Sound(name);
        Assert.NotNull(clip);
        return (clip, PcmTrack.Read(clip.FilePath));
    }

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Every_sound_has_its_loudness_and_keeps_its_peaks_under_the_ceiling(string name)
    {
        var (clip, track) = Packaged(name);
        var target = clip.IsMusic ? MusicRmsDb : EffectRmsDb;
        Assert.InRange(track.RmsDb(), target - RmsToleranceDb, target + RmsToleranceDb);
        Assert.True(track.PeakDb() <= PeakCeilingDb, $"{name}: peak {track.PeakDb():F2} dBFS");
        Assert.Equal(44100, track.Rate);
    }

    [Theory]
    [MemberData(nameof(MusicPieces))]
    public void Each_music_piece_is_a_long_loop_whose_seam_carries_the_tracks_level_and_does_not_click(string name)
    {
        var (clip, track) = Packaged(name);
        Assert.True(clip.IsMusic);
        Assert.True(track.Seconds >= MinimumLoopSeconds, $"{name}: {track.Seconds:F1} s");
        AssertSeamless(track);
    }

    [Fact]
    public void The_two_pieces_are_different_music()
    {
        var menu = Packaged(SoundNames.MenuMusic).Track;
        var run = Packaged(SoundNames.RunMusic).Track;
        // Samples are interleaved, so 44100 of them cover one second of a mono track but half a
        // second of a stereo one.
        Assert.NotEqual(menu.Samples.Take(44100), run.Samples.Take(44100));
    }

    /// <summary>
    /// The number is the length in seconds of the faded tail; at 0 the fade loop runs no turns and
    /// the click is the only fault.
    /// </summary>
    public static TheoryData<string, double> BrokenLoops() => new()
    {
        // Three tenths of a second of near-silence before the loop starts again.
        { "silent tail", 0.3 },
        // The wave jumps at the seam.
        { "click", 0 },
    };

    [Theory]
    [MemberData(nameof(BrokenLoops))]
    public void The_seam_check_catches_a_dropout_and_a_click(string fault, double silentTail)
    {
        const int rate = 44100;
        // 441 Hz at 44100 Hz repeats every 100 samples, so two seconds hold 882 whole cycles and
        // the clean wave passes the seam check.
        var frames = rate * 2;
        var samples = new float[frames];
        for (var i = 0; i < frames; i++)
            samples[i] = 0.3f * MathF.Sin(2 * MathF.PI * 441 * i / rate);
        Assert.All(Seams(new PcmTrack(samples, 1, rate)), pass => Assert.True(pass));

        // A factor of 0.03 is about 30 dB down. The last 100 ms lie wholly inside the faded tail,
        // so their level falls far outside the 5 dB tolerance.
        for (var i = frames - (int)(silentTail * rate); i < frames; i++)
            samples[i] *= 0.03f;
        // The first sample is 0, so the jump across the seam is 0.3, against at most about 0.019
        // between neighbours in the sine.
        if (fault == "click")
            samples[^1] = -0.3f;
        Assert.Contains(false, Seams(new PcmTrack(samples, 1, rate)));
    }

    private static void AssertSeamless(PcmTrack track)
    {
        var checks = Seams(track);
        Assert.True(checks.All(pass => pass), $"seam: last {LastWindowDb(track):F1} dB, first {FirstWindowDb(track):F1} dB against {track.RmsDb():F1} dB; step {track.Step(track.Frames - 1):F4} against {track.StepPercentile(OrdinaryStepShare):F4}");
    }

    private static int Window(PcmTrack track) => (int)(SeamWindowSeconds * track.Rate);

    private static double LastWindowDb(PcmTrack track) => track.RmsDb(track.Frames - Window(track), track.Frames);

    private static double FirstWindowDb(PcmTrack track) => track.RmsDb(0, Window(track));

    /// <summary>Last window's level, first window's level, the step across the seam.</summary>
    private static bool[] Seams(PcmTrack track)
    {
        var level = track.RmsDb();
        return
        [
            Math.Abs(LastWindowDb(track) - level) <= SeamToleranceDb,
            Math.Abs(FirstWindowDb(track) - level) <= SeamToleranceDb,
            track.Step(track.Frames - 1) <= track.StepPercentile(OrdinaryStepShare),
        ];
    }
}
