namespace Loopmoji.Platform;

/// <summary>Sees, or replaces, the input and frame time that reach the world: recording and replay.</summary>
public interface IFrameTap
{
    /// <summary>Called once per stepped frame with what the world is about to get; may change it.</summary>
    void OnFrame(ref InputSnapshot input, ref double realSeconds);
}
