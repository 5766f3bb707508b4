namespace Loopmoji.Platform.Services;

/// <summary>Decides by itself, from the number of times the game was opened, whether to ask for a rating.</summary>
public interface IRatingPrompt
{
    void Init(int openCount);
}
