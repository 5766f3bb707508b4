namespace Loopmoji.Platform.Replays;

/// <summary>Records a whole session from launch, streamed to disk in chunks (see <see cref="RecordingWriter"/>).</summary>
public sealed class SessionRecorder : IFrameTap, IDisposable
{
    public SessionRecorder(World world, string gameVersion)
    {
        Recording = new RecordingWriter(gameVersion, world.Random.Seed, snapshot: null);
        world.Inputs.Record(Recording.AddOutside);
    }

    public RecordingWriter Recording { get; }

    public void OnFrame(ref InputSnapshot input) => Recording.Add(input);

    public void Dispose() => Recording.Dispose();
}
