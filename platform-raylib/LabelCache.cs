using System.Numerics;
using System.Text;

namespace Loopmoji.Platform.Backends.Raylib;

/// <summary>
/// A label's text as a zero-terminated UTF-8 buffer and its measured size, rebuilt only
/// when the text or the font size changes, so unchanged labels cost no allocation.
/// </summary>
internal sealed class LabelCache
{
    private string? source;
    private byte[] utf8 = new byte[32];

    public byte[] Utf8 => utf8;

    /// <summary>The label cut into letters, emoji and boxes; null when the font draws it all from <see cref="Utf8"/>.</summary>
    public TextRun[]? Runs { get; private set; }

    /// <summary>The letters beyond ASCII the font's atlas must hold for this label.</summary>
    public List<int> Letters { get; } = [];

    public float MeasuredFontSize { get; private set; } = -1;

    public object? MeasuredWith { get; private set; }

    public Vector2 Measured { get; private set; }

    public static LabelCache For(UiText text) => text.BackendCache as LabelCache ?? (LabelCache)(text.BackendCache = new LabelCache());

    public static LabelCache For(WorldText text) => text.BackendCache as LabelCache ?? (LabelCache)(text.BackendCache = new LabelCache());

    public void Update(string text, Func<int, bool> fontDraws)
    {
        if (ReferenceEquals(text, source))
            return;
        if (!string.Equals(text, source, StringComparison.Ordinal))
        {
            var count = Encoding.UTF8.GetByteCount(text);
            if (utf8.Length < count + 1)
                utf8 = new byte[Math.Max(count + 1, utf8.Length * 2)];
            Encoding.UTF8.GetBytes(text, utf8);
            utf8[count] = 0;
            Runs = TextRuns.Split(text, fontDraws, Letters);
            MeasuredWith = null;
        }
        source = text;
    }

    public bool IsMeasured(float fontSize, object font) => MeasuredFontSize == fontSize && ReferenceEquals(MeasuredWith, font);

    public void SetMeasured(float fontSize, object font, Vector2 size)
    {
        MeasuredFontSize = fontSize;
        MeasuredWith = font;
        Measured = size;
    }
}
