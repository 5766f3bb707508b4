namespace Loopmoji.Platform.Replays;

/// <summary>
/// Writes a recording as it is made: the steps of the current chunk are kept in memory, each
/// full chunk is compressed and appended to a temporary file, so the memory a recording
/// takes stays the same over an hour of play. <see cref="ToBytes"/> gives the recording as
/// it stands (at a death, for the leaderboard; at its end, for the replays folder).
/// </summary>
public sealed class RecordingWriter : IDisposable
{
    private readonly List<InputSnapshot> chunkFrames = new(RecordingChunk.Steps);
    private readonly List<OutsideInput> chunkOutside = [];
    private readonly ChunkEncoder encoder = new();
    private byte[]? snapshot;
    private FileStream? closedChunks;
    private int closedFrames;

    public RecordingWriter(string gameVersion, ulong seed, byte[]? snapshot)
    {
        GameVersion = gameVersion;
        Seed = seed;
        this.snapshot = snapshot;
    }

    public string GameVersion { get; }

    public ulong Seed { get; }

    /// <summary>The leaderboard server's ticket the run began with; null: begun offline, never sent as a verified score.</summary>
    public byte[]? Ticket { get; set; }

    public DateTime RecordedAtUtc { get; set; } = DateTime.UnixEpoch;

    /// <summary>The leaderboard player it is made for; null: nobody.</summary>
    public long? PlayerId { get; set; }

    public List<int> Scores { get; } = [];

    public List<string> Achievements { get; } = [];

    public ulong EndHash { get; set; }

    /// <summary>How the run is named; null until its Play is pressed.</summary>
    public RunLabel? Label { get; set; }

    /// <summary>The step Play was pressed at; −1: not yet.</summary>
    public int PlayStep { get; set; } = -1;

    public int FrameCount => closedFrames + chunkFrames.Count;

    public RecordingHeader Header => new(GameVersion, Seed, PlayerId, Ticket, RecordedAtUtc, FrameCount, Scores, Achievements, EndHash, snapshot is not null, Label, PlayStep);

    public void Add(in InputSnapshot input)
    {
        // A full chunk is closed when the next step comes, so what arrives during its last step stays in it.
        if (chunkFrames.Count == RecordingChunk.Steps)
            CloseChunk();
        chunkFrames.Add(input);
    }

    public void AddOutside(OutsideInput input) => chunkOutside.Add(input);

    /// <summary>Empties the writer for a new recording from <paramref name="from"/>, keeping its buffers.</summary>
    public void Restart(byte[]? from)
    {
        snapshot = from;
        chunkFrames.Clear();
        chunkOutside.Clear();
        closedChunks?.Dispose();
        closedChunks = null;
        closedFrames = 0;
        Scores.Clear();
        Achievements.Clear();
        EndHash = 0;
        Label = null;
        PlayStep = -1;
        PlayerId = null;
        Ticket = null;
        RecordedAtUtc = DateTime.UnixEpoch;
    }

    public byte[] ToBytes()
    {
        using var chunks = new MemoryStream();
        if (closedChunks is not null)
        {
            closedChunks.Position = 0;
            closedChunks.CopyTo(chunks);
            closedChunks.Position = closedChunks.Length;
        }
        if (chunkFrames.Count > 0 || chunkOutside.Count > 0 || closedChunks is null)
            RecordingFile.WriteChunk(chunks, encoder.Encode(chunkFrames, 0, chunkFrames.Count, chunkOutside));
        return RecordingFile.Write(Header, snapshot, chunks.GetBuffer().AsSpan(0, (int)chunks.Length));
    }

    private void CloseChunk()
    {
        closedChunks ??= new FileStream(Path.Combine(Path.GetTempPath(), $"loopmoji-recording-{Guid.NewGuid():N}.tmp"), FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None, 4096, FileOptions.DeleteOnClose);
        RecordingFile.WriteChunk(closedChunks, encoder.Encode(chunkFrames, 0, chunkFrames.Count, chunkOutside));
        closedChunks.Flush();
        closedFrames += chunkFrames.Count;
        chunkFrames.Clear();
        chunkOutside.Clear();
    }

    public void Dispose() => closedChunks?.Dispose();
}
