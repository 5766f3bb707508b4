using System.Globalization;
using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>Shows a number in a label, formatting it only when it changes.</summary>
public sealed class NumberLabel(UiText label)
{
    private int shown;
    private bool written;

    public void Show(int value)
    {
        if (written && value == shown)
            return;
        shown = value;
        written = true;
        label.Text = value.ToString(CultureInfo.InvariantCulture);
    }
}
