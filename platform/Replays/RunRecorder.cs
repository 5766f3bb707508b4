namespace Loopmoji.Platform.Replays;

/// <summary>What a <see cref="RunRecorder"/> needs to know of the game it records.</summary>
public sealed record RunRecorderOptions(
    string GameVersion,
    string RunScene,
    IReadOnlyList<Type> StateTypes,
    IReadOnlyList<Type> KeptBehaviours,
    Func<World, ulong> Hash,
    Func<World, IReadOnlyList<int>> PostedScores,
    Func<World, RunLabel?> Label);

/// <summary>
/// Records a session as one recording per run. A run's recording begins each time the run's
/// scene is built (the snapshot is taken just before) and ends when a scene is loaded again
/// or the session ends; its recording holds the snapshot, every step's input, every outside
/// input and what the run came to (scores posted, the world's hash at its end). The run
/// itself begins where the game first gives it a label (the press of Play): that step is
/// noted, so a watch can skip the menu time before it.
/// </summary>
public sealed class RunRecorder : IFrameTap, IDisposable
{
    private readonly World world;
    private readonly RunRecorderOptions options;
    private readonly Action<RecordingWriter> finished;
    private readonly Action<OutsideInput> addOutside;
    private RecordingWriter? writer;
    private int scoresBefore;

    /// <param name="finished">Gets each run's recording when it ends; the writer is reused for the next run after.</param>
    public RunRecorder(World world, RunRecorderOptions options, Action<RecordingWriter> finished)
    {
        this.world = world;
        this.options = options;
        this.finished = finished;
        addOutside = input => Current?.AddOutside(input);
        world.SceneUnloading += _ => Finish();
        world.SceneLoading += scene =>
        {
            if (scene.Name == options.RunScene)
                Begin();
        };
    }

    /// <summary>The recording of the run being played, if one is.</summary>
    public RecordingWriter? Current { get; private set; }

    /// <summary>The leaderboard player a run is recorded for, asked at its start; none by default.</summary>
    public Func<long?>? PlayerId { get; set; }

    /// <summary>The leaderboard server's ticket for a run, taken at its start; none by default (the run is an offline one).</summary>
    public Func<byte[]?>? Ticket { get; set; }

    /// <summary>Why no ticket was at hand for a run begun without one; asked only when <see cref="Ticket"/> is set and gave none.</summary>
    public Func<UnsentReason>? NoTicketReason { get; set; }

    /// <summary>When a recording is dated; the clock by default.</summary>
    public Func<DateTime> UtcNow { get; init; } = static () => DateTime.UtcNow;

    public void OnFrame(ref InputSnapshot input)
    {
        if (Current is not { } run)
            return;
        TakeLabel(run);
        run.Add(input);
    }

    /// <summary>The label as the steps so far left it; the first step after the one that gave it is where the run begins.</summary>
    private void TakeLabel(RecordingWriter run)
    {
        run.Label = options.Label(world);
        if (run.Label is not null && run.PlayStep < 0)
            run.PlayStep = Math.Max(0, run.FrameCount - 1);
    }

    private void Begin()
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var snapshot = RunSnapshot.Capture(world, options.StateTypes, options.KeptBehaviours);
        if (Log.IsDebugEnabled)
            Log.Debug($"A run begins: its snapshot of {snapshot.Length} bytes took {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMicroseconds:F0} µs and {GC.GetAllocatedBytesForCurrentThread() - allocated} bytes");
        // One writer for the whole session: its buffers are grown once, not for every run.
        writer ??= new RecordingWriter(options.GameVersion, world.Random.Seed, snapshot);
        writer.Restart(snapshot);
        writer.PlayerId = PlayerId?.Invoke();
        writer.Ticket = Ticket?.Invoke();
        TicketedRuns.Stir(world, writer.Ticket);
        world.State<UnsentRun>().Reason = Ticket is null || writer.Ticket is not null ? UnsentReason.None : NoTicketReason?.Invoke() ?? UnsentReason.NoTicket;
        Current = writer;
        scoresBefore = options.PostedScores(world).Count;
        world.Inputs.Record(addOutside);
    }

    /// <summary>Ends the run being recorded (at a scene load, or when the session ends).</summary>
    public void Finish()
    {
        if (Current is not { } run)
            return;
        Current = null;
        TakeLabel(run);
        run.Achievements.AddRange(world.Inputs.AchievementsReported);
        world.Inputs.Record(null);
        var scores = options.PostedScores(world);
        for (var i = scoresBefore; i < scores.Count; i++)
            run.Scores.Add(scores[i]);
        run.EndHash = options.Hash(world);
        run.RecordedAtUtc = UtcNow();
        finished(run);
        run.Restart(null);
    }

    public void Dispose()
    {
        Finish();
        writer?.Dispose();
    }
}
