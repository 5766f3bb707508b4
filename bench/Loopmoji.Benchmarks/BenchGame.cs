using Loopmoji.Game.Scenes;
using Loopmoji.Platform;

namespace Loopmoji.Benchmarks;

/// <summary>The real game scenes in a fresh headless world, with a throwaway data folder and no services.</summary>
internal sealed class BenchGame : IDisposable
{
    public BenchGame(ulong seed = 1)
    {
        Log.ToConsole = false;
        Folder = Directory.CreateTempSubdirectory("loopmoji-bench-").FullName;
        World = GameScenes.NewWorld(seed, new WorldServices { DataFolder = Folder });
        GameScenes.Start(World);
    }

    public World World { get; }

    public string Folder { get; }

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}
