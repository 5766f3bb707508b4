using Loopmoji.Game.Scenes;
using Loopmoji.Platform;
using Loopmoji.Platform.Services;

namespace Loopmoji.Benchmarks;

/// <summary>The real game scenes in a fresh headless world, with a throwaway data folder and no services.</summary>
internal sealed class BenchGame : IDisposable
{
    public BenchGame(ulong seed = 1)
    {
        Log.ToConsole = false;
        Folder = Directory.CreateTempSubdirectory("loopmoji-bench-").FullName;
        DataFolder.Path = Folder;
        Settings.Reset();
        MainThreadDispatcher.Shared = new MainThreadDispatcher();
        GamesService.Factory = static () => new NullGamesService();
        Advertising.Client = new NoAdvertising();
        World = new World(seed) { Dispatcher = MainThreadDispatcher.Shared };
        GameScenes.Install(World);
        GameScenes.Start(World);
    }

    public World World { get; }

    public string Folder { get; }

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}
