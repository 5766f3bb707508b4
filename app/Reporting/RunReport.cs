/*
 * Gathers the figures of one run and turns them into indented JSON. RunProbe updates some of them
 * after every frame, TakeTally, TakeSounds and TakeStats each fill a group in one call, and the
 * rest are set through their properties, as ReplayCheck does with the replay's outcome. ToJson
 * reads the properties as they stand and Write hands its bytes to AtomicFile, so the figures must
 * be in place before either is called. A figure that was not set appears with its default, a zero
 * or an empty collection, and only the replay part is left out altogether.
 */
using System.Text.Json;
using Loopmoji.Game;
using Loopmoji.Platform;

namespace Loopmoji.App.Reporting;

/// <summary>The JSON summary a run writes at exit (--report).</summary>
public sealed class RunReport
{
    public long Frames { get; set; }

    public ulong Seed { get; set; }

    /// <summary>
    /// RunProbe adds one when GameScript.beginGame is true after a frame and was false after the
    /// frame before, so a flag that drops and rises again within one frame is not counted.
    /// </summary>
    public int RunsBegun { get; set; }

    public int Exceptions { get; set; }

    /// <summary>
    /// RunProbe overwrites this with the games service's own total after each frame instead of
    /// adding to it; without a games service, as in a replay, it stays 0.
    /// </summary>
    public int LeaderboardPosts { get; set; }

    public int AchievementsUnlocked { get; set; }

    public int MaxLiveObjects { get; set; }

    public double FrameMicrosMean { get; set; }

    public double FrameMicrosP99 { get; set; }

    public double AllocatedBytesPerFrame { get; set; }

    public int Gen2Collections { get; set; }

    /// <summary>The process's resident memory after each minute of play (3,600 steps), in MB.</summary>
    public List<double> ResidentMegabytes { get; } = [];

    /// <summary>From the start of the process to the first drawn frame of the menu.</summary>
    public double StartupMillis { get; set; }

    public int Deaths { get; set; }

    public IReadOnlyList<int> Scores { get; set; } = [];

    public int BestScore { get; set; }

    public int ZombiesScored { get; set; }

    public IReadOnlyDictionary<string, int> ItemsTaken { get; set; } = new Dictionary<string, int>();

    public int GameOvers { get; set; }

    public int SecondChances { get; set; }

    public int Restarts { get; set; }

    /// <summary>Effect flag name → times it was raised.</summary>
    public IReadOnlyDictionary<string, int> EffectsStarted { get; set; } = new Dictionary<string, int>();

    public int ProjectilesFired { get; set; }

    public int ZombiesShot { get; set; }

    /// <summary>Sounds started in the run, by file name (one file per event).</summary>
    public IReadOnlyDictionary<string, int> SoundsPlayed { get; set; } = new Dictionary<string, int>();

    /// <summary>The course of the session's daily runs: every batch released, in order.</summary>
    public IReadOnlyList<DailyBatch> DailyBatches { get; set; } = [];

    /// <summary>The achievements the game reported, each once.</summary>
    public IReadOnlyList<string> AchievementsReported { get; set; } = [];

    /// <summary>For a replay: whether it came to its recording's scores, achievements and hash.</summary>
    public bool? ReplayMatches { get; set; }

    /// <summary>
    /// Set by ReplayCheck as 16 lower-case hex digits, padded with zeros, so a hash of 255 reads
    /// 00000000000000ff.
    /// </summary>
    public string? ReplayEndHash { get; set; }

    public string? RecordedEndHash { get; set; }

    /// <summary>What the runs of this session came to, from the game's tally and the best-score file (a replay has none: its best posted score).</summary>
    public void TakeTally(RunTally tally, int? storedBest)
    {
        Deaths = tally.Deaths;
        // The spread makes a new list, so scores the tally gains later do not change the report.
        Scores = [.. tally.Scores];
        // A stored best wins as it is, even over a higher score in the tally. Without one, scores
        // of -3 and -8 give 0, and 4 and 9 give 9. The count is checked first because Max throws
        // on an empty list.
        BestScore = storedBest ?? (tally.Scores.Count == 0 ? 0 : Math.Max(0, tally.Scores.Max()));
        ZombiesScored = tally.ZombiesScored;
        // Sorting by ordinal keys gives the JSON the same key order whatever order the items were
        // taken in and whatever the machine's culture, so two reports can be compared as text.
        ItemsTaken = new SortedDictionary<string, int>(tally.ItemsTaken, StringComparer.Ordinal);
        GameOvers = tally.GameOvers;
        SecondChances = tally.SecondChances;
        Restarts = tally.Restarts;
        EffectsStarted = new SortedDictionary<string, int>(tally.EffectsStarted, StringComparer.Ordinal);
        ProjectilesFired = tally.ProjectilesFired;
        ZombiesShot = tally.ZombiesShot;
        DailyBatches = [.. tally.DailyBatches];
    }

    /// <summary>
    /// The dictionary in between is needed because SortedDictionary's copying constructor takes an
    /// IDictionary.
    /// </summary>
    public void TakeSounds(SoundTally sounds) =>
        SoundsPlayed = new SortedDictionary<string, int>(sounds.ByName.ToDictionary(), StringComparer.Ordinal);

    /// <summary>
    /// Rounds here and not in ToJson, so code reading the properties sees the figures the file
    /// gets: a mean of 16.6667 becomes 16.67. The values must be finite, since Utf8JsonWriter
    /// throws on NaN and infinity.
    /// </summary>
    public void TakeStats(FrameStats stats)
    {
        Frames = stats.Frames;
        MaxLiveObjects = stats.MaxLiveObjects;
        FrameMicrosMean = Math.Round(stats.MeanMicros, 2);
        FrameMicrosP99 = Math.Round(stats.P99Micros, 2);
        AllocatedBytesPerFrame = Math.Round(stats.AllocatedBytesPerFrame, 1);
        Gen2Collections = stats.Gen2Collections;
    }

    public byte[] ToJson()
    {
        using var buffer = new MemoryStream();
        // The writer has a block of its own because disposing it flushes its last text into the
        // buffer; were it still open at ToArray, the end of the JSON could be missing.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("frames", Frames);
            w.WriteNumber("seed", Seed);
            w.WriteNumber("runsBegun", RunsBegun);
            w.WriteNumber("exceptions", Exceptions);
            w.WriteNumber("leaderboardPosts", LeaderboardPosts);
            w.WriteNumber("achievementsUnlocked", AchievementsUnlocked);
            w.WriteNumber("maxLiveObjects", MaxLiveObjects);
            w.WriteStartObject("frameMicros");
            w.WriteNumber("mean", FrameMicrosMean);
            w.WriteNumber("p99", FrameMicrosP99);
            w.WriteEndObject();
            w.WriteNumber("allocatedBytesPerFrame", AllocatedBytesPerFrame);
            w.WriteNumber("gen2Collections", Gen2Collections);
            w.WriteStartArray("residentMegabytes");
            foreach (var megabytes in ResidentMegabytes)
                w.WriteNumberValue(megabytes);
            w.WriteEndArray();
            w.WriteNumber("startupMillis", StartupMillis);
            w.WriteNumber("deaths", Deaths);
            w.WriteStartArray("scores");
            foreach (var score in Scores)
                w.WriteNumberValue(score);
            w.WriteEndArray();
            w.WriteNumber("bestScore", BestScore);
            w.WriteNumber("zombiesScored", ZombiesScored);
            WriteCounts(w, "itemsTaken", ItemsTaken);
            w.WriteNumber("gameOvers", GameOvers);
            w.WriteNumber("secondChances", SecondChances);
            w.WriteNumber("restarts", Restarts);
            WriteCounts(w, "effectsStarted", EffectsStarted);
            w.WriteNumber("projectilesFired", ProjectilesFired);
            w.WriteNumber("zombiesShot", ZombiesShot);
            WriteCounts(w, "soundsPlayed", SoundsPlayed);
            WriteBatches(w, DailyBatches);
            w.WriteStartArray("achievementsReported");
            foreach (var id in AchievementsReported)
                w.WriteStringValue(id);
            w.WriteEndArray();
            // Null means the run was no replay and leaves the whole object out, so a reader can
            // tell that from a replay that failed to match, which writes false.
            if (ReplayMatches is { } matches)
            {
                w.WriteStartObject("replay");
                w.WriteBoolean("matches", matches);
                w.WriteString("endHash", ReplayEndHash);
                w.WriteString("recordedEndHash", RecordedEndHash);
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Builds the whole JSON before the file is touched, so an exception in ToJson leaves an
    /// earlier report alone. A failed write is not caught here and reaches the caller.
    /// </summary>
    public void Write(string path) => AtomicFile.Write(path, ToJson());

    /// <summary>
    /// Each batch becomes an object with two parallel arrays: entry i of "kind" and entry i of
    /// "positions" describe the same obstacle. Both loops must therefore walk Obstacles in the same
    /// order and skip nothing.
    /// </summary>
    private static void WriteBatches(Utf8JsonWriter w, IReadOnlyList<DailyBatch> batches)
    {
        w.WriteStartArray("dailyBatches");
        foreach (var batch in batches)
        {
            w.WriteStartObject();
            w.WriteNumber("leg", batch.Leg);
            w.WriteStartArray("kind");
            foreach (var (kind, _) in batch.Obstacles)
                w.WriteStringValue(kind);
            w.WriteEndArray();
            w.WriteStartArray("positions");
            foreach (var (_, at) in batch.Obstacles)
            {
                // A position is a pair, x first, to three decimals: an obstacle at (1.23456, -2)
                // is written as [1.235, -2].
                w.WriteStartArray();
                w.WriteNumberValue(Math.Round(at.X, 3));
                w.WriteNumberValue(Math.Round(at.Y, 3));
                w.WriteEndArray();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    /// <summary>
    /// Writes the entries in the dictionary's own order, which is sorted for those the Take methods
    /// filled; an empty one still gives an empty object, so the property is present in every
    /// report.
    /// </summary>
    private static void WriteCounts(Utf8JsonWriter w, string name, IReadOnlyDictionary<string, int> counts)
    {
        w.WriteStartObject(name);
        foreach (var (key, count) in counts)
            w.WriteNumber(key, count);
        w.WriteEndObject();
    }
}
