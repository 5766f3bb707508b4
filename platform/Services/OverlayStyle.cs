namespace Loopmoji.Platform.Services;

/// <summary>The game's colours and panel pictures for the screens the services draw over it.</summary>
public sealed record OverlayStyle
{
    /// <summary>The dimmed layer behind a panel.</summary>
    public required Color Backdrop { get; init; }

    public required Color Panel { get; init; }

    /// <summary>Dark text on the panel.</summary>
    public required Color Ink { get; init; }

    /// <summary>Light text, on buttons and dark layers.</summary>
    public required Color Paper { get; init; }

    public required Color Primary { get; init; }

    /// <summary>The primary colour deep enough for text on the panel at any size: headings, the player's own rows.</summary>
    public required Color PrimaryText { get; init; }

    public required Color Accent { get; init; }

    /// <summary>The accent deep enough for text on the panel: what is reached.</summary>
    public required Color AccentText { get; init; }

    public required Color Gold { get; init; }

    /// <summary>Warnings: a board that cannot be read.</summary>
    public required Color Danger { get; init; }

    /// <summary>Warnings written on the panel.</summary>
    public required Color DangerText { get; init; }

    /// <summary>Things not reached yet: locked achievements, empty stars.</summary>
    public required Color Dim { get; init; }

    /// <summary>Text of things not reached yet: quieter than Ink, still readable.</summary>
    public required Color DimText { get; init; }

    /// <summary>Dark labels on the coloured buttons, where Ink is too light to read at small sizes.</summary>
    public required Color ButtonInk { get; init; }

    /// <summary>Full-screen background of the advertising card.</summary>
    public required Color Sky { get; init; }

    public string PanelSprite { get; init; } = "ui/PanelWide";

    public string ButtonSprite { get; init; } = "ui/Button";

    public string PixelSprite { get; init; } = "ui/Pixel";
}
