using Loopmoji.Game;
using Loopmoji.Platform;
using Loopmoji.Platform.Backends.Headless;
using Loopmoji.Platform.Backends.Raylib;

namespace Loopmoji.App;

/// <summary>Chooses the window or the headless backend.</summary>
public static class Backends
{
    /// <summary>The backend for these options; null, with a message, when there is no display for a window.</summary>
    /// <param name="dataFolder">The player's data folder (a replayed world's services have a folder of their own).</param>
    public static IBackend? Create(Options options, WorldServices services, string dataFolder)
    {
        if (options.Headless)
            return new HeadlessBackend();
        if (!RaylibBackend.DisplayAvailable())
        {
            Console.Error.WriteLine(RaylibBackend.NoDisplayMessage);
            return null;
        }
        return new RaylibBackend(new RaylibBackendOptions
        {
            FixedStep = options.FixedStep,
            Title = $"Loopmoji {GameVersion.Current}",
            KeepFrame = options.Screenshot is not null,
            PadMappingsFolder = dataFolder,
        })
        {
            Typing = services.Typing,
            WindowSettings = services.Settings,
        };
    }
}
