namespace Loopmoji.Platform;

/// <summary>Sprites, sounds and object templates by resource path, for game code.</summary>
public static class Resources
{
    private static ResourceIndex? index;
    private static readonly Dictionary<string, GameObject> templates = new(StringComparer.Ordinal);

    public static ResourceIndex Index
    {
        get => index ??= new ResourceIndex(ResourceIndex.FindAssetsFolder());
        set => index = value;
    }

    /// <summary>The sprite at a path, or null when there is none.</summary>
    public static Sprite? LoadSprite(string? path) => path is null ? null : Index.Sprite(path);

    public static IReadOnlyList<Sprite> LoadAllSprites(string folder) => Index.Folder(folder);

    public static AudioClip? LoadSound(string name) => Index.Sound(name);

    /// <summary>A registered object template, or null.</summary>
    public static GameObject? LoadTemplate(string path) => path is null ? null : templates.GetValueOrDefault(path);

    public static void RegisterTemplate(string path, GameObject template) => templates[path] = template;

    public static void ClearTemplates() => templates.Clear();
}
