namespace Loopmoji.Platform;

/// <summary>Sprites, sounds and object templates by resource path, for game code.</summary>
public static class Resources
{
    private static Dictionary<string, GameObject> templates => World.Current.Services.Templates;

    /// <summary>The assets of the world on this thread.</summary>
    public static ResourceIndex Index
    {
        get => World.Current.Services.Resources;
        set => World.Current.Services.Resources = value;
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
