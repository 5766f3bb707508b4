namespace Loopmoji.Platform;

/// <summary>A text label standing in the world; its size is in world units.</summary>
public sealed class WorldText : Component, ITextComponent
{
    public string Text { get; set; } = "";

    public Color Color { get; set; } = Color.White;

    public float FontSize { get; set; } = 0.5f;

    public int SortingOrder { get; set; } = 100;

    internal object? BackendCache { get; set; }

    internal override void OnCloned(Component source) => BackendCache = null;
}

/// <summary>Whatever shows a text: a UI label or a world label.</summary>
public interface ITextComponent
{
    string Text { get; set; }

    Color Color { get; set; }
}
