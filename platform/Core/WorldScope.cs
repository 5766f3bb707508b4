namespace Loopmoji.Platform;

/// <summary>
/// A world entered on this thread: while it lasts, the static helpers reach that world;
/// disposing it gives the thread back the world it had before, also when an exception ends
/// the scope. Scopes nest: a ghost stepped inside the player's frame returns to the player's.
/// </summary>
public readonly struct WorldScope : IDisposable
{
    private readonly World? previous;

    internal WorldScope(World? previous) => this.previous = previous;

    public void Dispose() => World.Leave(previous);
}
