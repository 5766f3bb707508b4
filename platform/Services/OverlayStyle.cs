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

    public required Color Accent { get; init; }

    public required Color Gold { get; init; }

    /// <summary>Warnings: a board that cannot be read.</summary>
    public required Color Danger { get; init; }

    /// <summary>Things not reached yet: locked achievements, empty stars.</summary>
    public required Color Dim { get; init; }

    /// <summary>Full-screen background of the advertising card.</summary>
    public required Color Sky { get; init; }

    public string PanelSprite { get; init; } = "ui/PanelWide";

    public string ButtonSprite { get; init; } = "ui/Button";

    public string PixelSprite { get; init; } = "ui/Pixel";
}
