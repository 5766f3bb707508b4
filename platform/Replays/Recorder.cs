namespace Loopmoji.Platform.Replays;

/// <summary>Writes down every frame that reaches the world.</summary>
public sealed class Recorder(InputRecording recording) : IFrameTap
{
    public InputRecording Recording { get; } = recording;

    public void OnFrame(ref InputSnapshot input) => Recording.Add(input);
}

/// <summary>Feeds a recording back, frame for frame; past its end the input is empty.</summary>
public sealed class ReplayPlayer(InputRecording recording) : IFrameTap
{
    private int next;

    public bool Finished => next >= recording.FrameCount;

    public void OnFrame(ref InputSnapshot input)
    {
        if (Finished)
        {
            input = default;
            return;
        }
        input = recording[next++];
    }
}
