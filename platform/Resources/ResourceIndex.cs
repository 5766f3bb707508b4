namespace Loopmoji.Platform;

/// <summary>
/// The packaged assets by resource path ("a", "BCust/b13", "r1"). The index is read from
/// the assets folder once; a lookup never touches the file system, so a saved name such
/// as "../../x" simply finds nothing.
/// </summary>
public sealed class ResourceIndex
{
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Sprite>> folders = new(StringComparer.Ordinal);

    public ResourceIndex(string assetsFolder)
    {
        AssetsFolder = assetsFolder;
        var spriteRoot = Path.Combine(assetsFolder, "sprites");
        if (Directory.Exists(spriteRoot))
            IndexSprites(spriteRoot);
        else
            Log.Error($"Missing sprites folder: {spriteRoot}");
        var soundRoot = Path.Combine(assetsFolder, "sounds");
        if (Directory.Exists(soundRoot))
        {
            foreach (var file in Directory.EnumerateFiles(soundRoot).Order(StringComparer.Ordinal))
            {
                var name = Path.GetFileNameWithoutExtension(file);
                sounds[name] = new AudioClip(name, file, Path.GetExtension(file) == ".ogg");
            }
        }
        FontPath = Path.Combine(assetsFolder, "fonts", "Fredoka-Bold.ttf");
        FallbackFontPath = Path.Combine(assetsFolder, "fonts", "NotoSans-Bold.ttf");
    }

    public string AssetsFolder { get; }

    public string FontPath { get; }

    /// <summary>The font for the letters the game's own lacks (Greek, Cyrillic, most of Latin Extended).</summary>
    public string FallbackFontPath { get; }

    public IEnumerable<string> SpritePaths => sprites.Keys;

    public Sprite? Sprite(string path) => sprites.GetValueOrDefault(path);

    /// <summary>Every sprite of a folder, in ordinal order of their names.</summary>
    public IReadOnlyList<Sprite> Folder(string folder) =>
        folders.TryGetValue(folder.TrimEnd('/'), out var list) ? list : [];

    public AudioClip? Sound(string name) => sounds.GetValueOrDefault(name);

    /// <summary>The assets folder next to the program, in a macOS app's Resources, or the repository's when run from a build tree.</summary>
    public static string FindAssetsFolder() => FindAssetsFolder(AppContext.BaseDirectory);

    internal static string FindAssetsFolder(string programFolder)
    {
        var beside = Path.Combine(programFolder, "assets");
        if (Directory.Exists(beside))
            return beside;
        // A macOS app keeps its program in Contents/MacOS and what it reads in Contents/Resources.
        var bundled = Path.GetFullPath(Path.Combine(programFolder, "..", "Resources", "assets"));
        if (Directory.Exists(bundled))
            return bundled;
        for (var dir = new DirectoryInfo(programFolder); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "sprites")))
                return candidate;
        }
        return beside;
    }

    private void IndexSprites(string root)
    {
        foreach (var file in Directory.EnumerateFiles(root, "*.png", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            // Cuts the four characters of the extension: BCust/b13.png becomes BCust/b13.
            var path = relative[..^4];
            var name = Path.GetFileNameWithoutExtension(file);
            if (!PngHeader.TryReadSize(file, out var width, out var height))
            {
                Log.Error($"Unreadable picture skipped: {relative}");
                continue;
            }
            var sprite = new Sprite(name, path, file, width, height);
            sprites[path] = sprite;
            var slash = path.LastIndexOf('/');
            // A sprite directly under the root is listed under the empty name; one in a subfolder
            // is not listed under the parent.
            var folder = slash < 0 ? "" : path[..slash];
            if (!folders.TryGetValue(folder, out var list))
                folders[folder] = list = [];
            list.Add(sprite);
        }
        // The walk ordered whole file paths, where a-b.png precedes a.png because '-' sorts before
        // '.'; by name, a must come before a-b.
        foreach (var list in folders.Values)
            list.Sort(static (a, b) => string.CompareOrdinal(a.Name, b.Name));
    }
}
