using System.Globalization;
using Loopmoji.Game.Tests.Harness;
using Loopmoji.Platform;

namespace Loopmoji.Game.Tests.Determinism;

/// <summary>
/// What is drawn must not drift either: every frame of seeds 1 and 2 drawn (sprites in
/// order with their matrices and tints, the UI with its rectangles) and hashed per 600
/// frames, against hashes recorded before world poses were cached and trail particles reused.
/// </summary>
public class DrawnFramesTests
{
    private const int Frames = 9_000;
    private const int Every = 600;

    public static TheoryData<ulong> Seeds => [1, 2];

    public static IEnumerable<string> Lines(ulong seed)
    {
        using var session = new AutoplaySession(seed);
        var drawer = new FrameDrawer();
        var renderer = new HashingRenderer();
        for (var frame = 1; frame <= Frames; frame++)
        {
            session.Run(1);
            drawer.Draw(session.World, renderer);
            if (frame % Every == 0)
                yield return string.Create(CultureInfo.InvariantCulture, $"{seed} {frame} {renderer.Take():x16}");
        }
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Autoplay_draws_the_recorded_frames(ulong seed)
    {
        var recorded = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "Determinism", "drawn-hashes.txt"))
            .Where(l => l.StartsWith(seed.ToString(CultureInfo.InvariantCulture) + " ", StringComparison.Ordinal))
            .ToList();
        Assert.Equal(Frames / Every, recorded.Count);
        Assert.Equal(recorded, Lines(seed));
    }
}
