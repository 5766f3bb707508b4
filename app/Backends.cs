using Loopmoji.Platform;
using Loopmoji.Platform.Backends.Headless;

namespace Loopmoji.App;

/// <summary>Chooses the window or the headless backend.</summary>
public static class Backends
{
    public static IBackend? Create(Options options)
    {
        if (options.Headless)
            return new HeadlessBackend();
        Console.Error.WriteLine("This build has no window yet: run with --headless.");
        return null;
    }
}
