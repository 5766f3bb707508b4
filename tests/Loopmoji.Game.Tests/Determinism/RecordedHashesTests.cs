using System.Globalization;
using Loopmoji.Game.Tests.Harness;

namespace Loopmoji.Game.Tests.Determinism;

/// <summary>
/// Play must not drift: seeds 1–3, 18,000 autoplay frames each, hashed every 600th frame and
/// compared with recorded hashes, which change only when play or what is on screen does
/// (last: the menu's Replays button, in the four hashes taken while a menu is up).
/// </summary>
public class RecordedHashesTests
{
    public const int Frames = 18_000;
    public const int Every = 600;

    public static TheoryData<ulong> Seeds => [1, 2, 3];

    public static IEnumerable<string> Lines(ulong seed)
    {
        using var session = new AutoplaySession(seed);
        for (var frame = Every; frame <= Frames; frame += Every)
        {
            session.Run(Every);
            yield return Line(seed, frame, session);
        }
    }

    public static string Line(ulong seed, int frame, AutoplaySession session) =>
        string.Create(CultureInfo.InvariantCulture, $"{seed} {frame} {session.Hash():x16}");

    public static List<string> Recorded(ulong seed)
    {
        var recorded = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "Determinism", "autoplay-hashes.txt"))
            .Where(l => l.StartsWith(seed.ToString(CultureInfo.InvariantCulture) + " ", StringComparison.Ordinal))
            .ToList();
        Assert.Equal(Frames / Every, recorded.Count);
        return recorded;
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Autoplay_reaches_the_recorded_hashes(ulong seed) => Assert.Equal(Recorded(seed), Lines(seed));
}
