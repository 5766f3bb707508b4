using System.Buffers.Binary;
using Loopmoji.Game.Scenes;
using Loopmoji.Platform;
using Loopmoji.Platform.Replays;

namespace Loopmoji.Game;

/// <summary>
/// How this game is recorded run by run and played back: what a run inherits, the hash a
/// replay must reach, and the world a recording plays in.
/// </summary>
public static class GameRecordings
{
    /// <summary>The state objects a run inherits from the runs before it (the tally is the report's, not the game's).</summary>
    public static IReadOnlyList<Type> InheritedState => [typeof(RunState), typeof(PlayerState), typeof(ScreenState), typeof(DailyState)];

    /// <summary>The behaviours on the objects kept across loads: the music's and the sound cues'.</summary>
    public static IReadOnlyList<Type> KeptBehaviours => [typeof(MusicScore), typeof(SoundBoard)];

    public static RunRecorderOptions Options => new(GameVersion.Current, SceneNames.Game, InheritedState, KeptBehaviours, Hash, PostedScores, Label);

    /// <summary>The run's label once its Play was pressed: the score as it stands, the press's time, and whether it is the day's run.</summary>
    public static RunLabel? Label(World world)
    {
        var run = world.State<RunState>();
        if (run.startedAt == 0)
            return null;
        var daily = world.State<DailyState>();
        var kind = !daily.on ? RunKind.Free : daily.counts == false ? RunKind.Practice : RunKind.Daily;
        return new RunLabel(run.score, new DateTime(run.startedAt, DateTimeKind.Utc), kind);
    }

    /// <summary>The world's fingerprint with the shared score and speed mixed in.</summary>
    public static ulong Hash(World world)
    {
        Span<byte> extra = stackalloc byte[8];
        BinaryPrimitives.WriteInt32LittleEndian(extra, world.State<RunState>().score);
        BinaryPrimitives.WriteSingleLittleEndian(extra[4..], world.State<PlayerState>().speed);
        return WorldHash.Compute(world, extra);
    }

    public static IReadOnlyList<int> PostedScores(World world) => world.State<RunTally>().Scores;

    /// <summary>The day and number of the daily run <paramref name="world"/> plays; null while it plays no daily run.</summary>
    public static (DateOnly Day, int Run)? DailyRunOf(World world) => world.State<DailyState>() is { on: true } daily ? (daily.day, daily.run) : null;

    /// <summary>
    /// A world that plays <paramref name="recording"/>: a run's from its snapshot (its scene
    /// built, ready for the first step), a session's from launch. Every outside input comes
    /// from the recording; the world asks nothing outside.
    /// </summary>
    /// <exception cref="InvalidDataException">The recording's snapshot does not fit this game.</exception>
    public static World ReplayWorld(InputRecording recording, WorldServices services)
    {
        var world = new World(recording.Seed, services);
        GameScenes.Install(world);
        if (recording.Snapshot is not { } snapshot)
        {
            world.Inputs.Replay(recording.Outside);
            GameScenes.Start(world);
            return world;
        }
        var resolveTemplates = RunSnapshot.Restore(world, snapshot, InheritedState, KeptBehaviours);
        TicketedRuns.Stir(world, recording.Ticket);
        world.Inputs.Replay(recording.Outside);
        world.LoadSceneNow(GameScenes.GameSceneIndex);
        resolveTemplates();
        return world;
    }
}
