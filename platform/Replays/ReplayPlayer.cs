namespace Loopmoji.Platform.Replays;

/// <summary>Feeds a recording's steps back, one per step; past its end the input is empty.</summary>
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
