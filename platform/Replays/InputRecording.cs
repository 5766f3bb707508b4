namespace Loopmoji.Platform.Replays;

/// <summary>
/// A recording as data: the game's version, the seed, where it starts from (a run's snapshot,
/// or the launch for a whole session), each logic step's input snapshot (with the window's
/// size, on which the UI's place depends), the outside inputs that reached the world, and
/// what it came to: the scores posted and the world's hash at its end. Every step is the
/// same fixed time, so none is stored. Saved as chunks of Brotli-compressed, delta-coded
/// steps under a checksum (<see cref="RecordingFile"/>): five minutes of play are a few kilobytes.
/// </summary>
public sealed class InputRecording(string gameVersion, ulong seed)
{
    private readonly List<InputSnapshot> frames = [];
    private readonly OutsideInputList outside = new();

    public string GameVersion { get; } = gameVersion;

    public ulong Seed { get; } = seed;

    /// <summary>The leaderboard player it was made for; null: nobody (the server then takes it from anyone once).</summary>
    public long? PlayerId { get; set; }

    /// <summary>The leaderboard server's ticket the run began with; null: begun offline, never sent as a verified score.</summary>
    public byte[]? Ticket { get; set; }

    public DateTime RecordedAtUtc { get; set; } = DateTime.UnixEpoch;

    /// <summary>What the run starts from (<see cref="RunSnapshot"/>); null: the session from launch.</summary>
    public byte[]? Snapshot { get; set; }

    /// <summary>The scores posted in it, in order.</summary>
    public List<int> Scores { get; } = [];

    /// <summary>The achievements reported in it.</summary>
    public List<string> Achievements { get; } = [];

    /// <summary>The world's hash after its last step (0: not taken).</summary>
    public ulong EndHash { get; set; }

    /// <summary>How the run is named (<see cref="RunLabel"/>); null: Play was never pressed, or a session from launch.</summary>
    public RunLabel? Label { get; set; }

    /// <summary>The step Play was pressed at; −1: never.</summary>
    public int PlayStep { get; set; } = -1;

    public int FrameCount => frames.Count;

    public InputSnapshot this[int frame] => frames[frame];

    public IReadOnlyList<OutsideInput> Outside => outside;

    public RecordingHeader Header => new(GameVersion, Seed, PlayerId, Ticket, RecordedAtUtc, frames.Count, Scores, Achievements, EndHash, Snapshot is not null, Label, PlayStep);

    public void Add(in InputSnapshot input) => frames.Add(input);

    public void AddOutside(OutsideInput input) => outside.Add(input);

    public byte[] ToBytes()
    {
        using var chunks = new MemoryStream();
        var from = 0;
        var next = 0;
        do
        {
            var count = Math.Min(RecordingChunk.Steps, frames.Count - from);
            var lastStep = from + count;
            var last = from + count >= frames.Count;
            var events = new List<OutsideInput>();
            while (next < outside.Count && (last || outside[next].Step <= lastStep))
                events.Add(outside[next++]);
            RecordingFile.WriteChunk(chunks, RecordingChunk.Encode(frames, from, count, events));
            from += count;
        }
        while (from < frames.Count);
        return RecordingFile.Write(Header, Snapshot, chunks.ToArray());
    }

    /// <summary>What a recording says of itself, without unpacking its steps; null when it is not one this game reads.</summary>
    public static RecordingHeader? ReadHeader(byte[] bytes, out string? error) => RecordingFile.ReadHeader(bytes, out error, out _);

    /// <summary>
    /// Whether <paramref name="bytes"/> would read as a recording, found out as <see cref="FromBytes"/>
    /// would but keeping none of its steps; null with the same message as it would give.
    /// </summary>
    public static RecordingHeader? Check(byte[] bytes, out string? error) => RecordingFile.Check(bytes, out error);

    /// <summary>Whether <paramref name="error"/> refuses a recording for going past a bound, not for damage.</summary>
    public static bool IsOutOfBounds(string? error) => error?.StartsWith(RecordingFile.OutOfBounds, StringComparison.Ordinal) == true;

    /// <summary>Reads a recording; a damaged or foreign file, or one past a bound, gives an error message and no recording.</summary>
    public static InputRecording? FromBytes(byte[] bytes, out string? error) => RecordingFile.Read(bytes, out error);

    internal void ReadChunk(byte[] bytes, int offset, int length, RecordingBudget budget, int maxFrames) =>
        RecordingChunk.Decode(bytes, offset, length, budget, maxFrames, frames, outside);
}
