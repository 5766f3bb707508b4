using Loopmoji.Game.Scenes;
using Loopmoji.Platform;

namespace Loopmoji.Benchmarks;

/// <summary>
/// The real game scenes in a fresh headless world, with a throwaway data folder and no
/// services; the world stays entered on this thread until the game is disposed.
/// </summary>
internal sealed class BenchGame : IDisposable
{
    private readonly WorldScope entered;

    public BenchGame(ulong seed = 1)
    {
        Log.ToConsole = false;
        Folder = Directory.CreateTempSubdirectory("loopmoji-bench-").FullName;
        World = GameScenes.NewWorld(seed, new WorldServices { DataFolder = Folder });
        entered = World.Enter();
        GameScenes.Start(World);
    }

    public World World { get; }

    public string Folder { get; }

    public void Dispose()
    {
        entered.Dispose();
        Directory.Delete(Folder, recursive: true);
    }
}
