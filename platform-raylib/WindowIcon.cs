using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Loopmoji.Platform.Backends.Raylib;

/// <summary>
/// The game's icon in the sizes a desktop shows (assets/icon/loopmoji-SIZE.png), read on a
/// worker thread while the window opens.
/// </summary>
internal sealed class WindowIcon
{
    private static readonly int[] sizes = [16, 32, 48, 64, 128];

    private readonly Task<Image[]> reading;
    private readonly string folder;

    public WindowIcon(string assetsFolder)
    {
        folder = Path.Combine(assetsFolder, "icon");
        reading = Task.Run(() => sizes
            .Select(size => Path.Combine(folder, $"loopmoji-{size}.png"))
            .Where(File.Exists)
            .Select(file => Rl.LoadImage(file))
            .Where(image => Rl.IsImageValid(image))
            .ToArray());
    }

    /// <summary>Gives the open window its icon; without one it keeps the desktop's default.</summary>
    public unsafe void Apply()
    {
        var images = reading.Result;
        if (images.Length == 0)
        {
            Log.Error($"No window icon could be read from {folder}");
            return;
        }
        fixed (Image* first = images)
            Rl.SetWindowIcons(first, images.Length);
        foreach (var image in images)
            Rl.UnloadImage(image);
    }
}
