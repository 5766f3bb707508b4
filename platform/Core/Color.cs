namespace Loopmoji.Platform;

/// <summary>A colour as four floats in [0, 1] (values outside are kept; drawing clamps).</summary>
public struct Color(float r, float g, float b, float a = 1f) : IEquatable<Color>
{
    public float r = r;
    public float g = g;
    public float b = b;
    public float a = a;

    public static Color White => new(1, 1, 1, 1);

    public static Color Black => new(0, 0, 0, 1);

    public static Color Clear => new(0, 0, 0, 0);

    public readonly Color WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        var s = hex.AsSpan().TrimStart('#');
        static float Byte(ReadOnlySpan<char> part) => int.Parse(part, System.Globalization.NumberStyles.HexNumber) / 255f;
        return new Color(Byte(s[0..2]), Byte(s[2..4]), Byte(s[4..6]), s.Length >= 8 ? Byte(s[6..8]) : 1f);
    }

    /// <summary>Hue, saturation and value in [0, 1].</summary>
    public static Color FromHsv(float h, float s, float v, float alpha = 1f)
    {
        h = (h - MathF.Floor(h)) * 6f;
        var i = (int)h % 6;
        var f = h - MathF.Floor(h);
        var p = v * (1 - s);
        var q = v * (1 - (s * f));
        var t = v * (1 - (s * (1 - f)));
        return i switch
        {
            0 => new Color(v, t, p, alpha),
            1 => new Color(q, v, p, alpha),
            2 => new Color(p, v, t, alpha),
            3 => new Color(p, q, v, alpha),
            4 => new Color(t, p, v, alpha),
            _ => new Color(v, p, q, alpha),
        };
    }

    /// <summary>Hue, saturation and value in [0, 1] of the colour's red, green and blue.</summary>
    public readonly (float H, float S, float V) ToHsv()
    {
        var max = MathF.Max(r, MathF.Max(g, b));
        var min = MathF.Min(r, MathF.Min(g, b));
        var range = max - min;
        var s = max > 0 ? range / max : 0;
        if (range <= 0)
            return (0, s, max);
        var h = max == r ? (g - b) / range : max == g ? 2 + ((b - r) / range) : 4 + ((r - g) / range);
        h /= 6;
        return (h < 0 ? h + 1 : h, s, max);
    }

    /// <summary>Relative luminance of the colour's sRGB components, 0 for black to 1 for white.</summary>
    public readonly float Luminance => (0.2126f * Linear(r)) + (0.7152f * Linear(g)) + (0.0722f * Linear(b));

    /// <summary>How far apart two luminances are for the eye, from 1 (the same) to 21 (black on white).</summary>
    public static float ContrastRatio(float luminanceA, float luminanceB) =>
        (MathF.Max(luminanceA, luminanceB) + 0.05f) / (MathF.Min(luminanceA, luminanceB) + 0.05f);

    /// <summary>Whichever of two text colours reads better on <paramref name="face"/>.</summary>
    public static Color ReadableOn(Color face, Color dark, Color light) =>
        ContrastRatio(face.Luminance, dark.Luminance) > ContrastRatio(face.Luminance, light.Luminance) ? dark : light;

    private static float Linear(float c) => c <= 0.03928f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    public readonly bool Equals(Color other) => r == other.r && g == other.g && b == other.b && a == other.a;

    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);

    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public static bool operator ==(Color left, Color right) => left.Equals(right);

    public static bool operator !=(Color left, Color right) => !left.Equals(right);

    public override readonly string ToString() => $"({r}, {g}, {b}, {a})";
}
