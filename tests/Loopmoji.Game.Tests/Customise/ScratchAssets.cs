using Loopmoji.Platform;

namespace Loopmoji.Game.Tests.Customise;

/// <summary>A throwaway assets folder with one skin folder of copies of the default skin; the real index comes back on dispose.</summary>
internal sealed class ScratchAssets : IDisposable
{
    private readonly ResourceIndex real = Resources.Index;
    private readonly string root = Directory.CreateTempSubdirectory("loopmoji-assets-").FullName;

    public ScratchAssets(string folder, IEnumerable<string> names)
    {
        var picture = real.Sprite("a")!.ResourcePath;
        var source = Path.Combine(real.AssetsFolder, "sprites", picture + ".png");
        var target = Path.Combine(root, "sprites", folder);
        Directory.CreateDirectory(target);
        foreach (var name in names)
            File.Copy(source, Path.Combine(target, name + ".png"));
        Resources.Index = new ResourceIndex(root);
    }

    public void Dispose()
    {
        Resources.Index = real;
        Directory.Delete(root, recursive: true);
    }
}
