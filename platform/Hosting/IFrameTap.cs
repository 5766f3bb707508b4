namespace Loopmoji.Platform;

/// <summary>Sees, or replaces, the input that reaches the world: recording and replay.</summary>
public interface IFrameTap
{
    /// <summary>Called once per logic step with what the world is about to get; may change it.</summary>
    void OnFrame(ref InputSnapshot input);
}
