using System.Globalization;

namespace Stickbrawl.Engine.Drawing;

/// <summary>An RGBA colour with straight (not premultiplied) float channels, 0 to 1.</summary>
public struct Color : IEquatable<Color>
{
    public float r;
    public float g;
    public float b;
    public float a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static Color white => new(1f, 1f, 1f, 1f);
    public static Color black => new(0f, 0f, 0f, 1f);
    public static Color clear => new(0f, 0f, 0f, 0f);
    public static Color red => new(1f, 0f, 0f, 1f);
    public static Color green => new(0f, 1f, 0f, 1f);
    public static Color blue => new(0f, 0f, 1f, 1f);
    public static Color yellow => new(1f, 0.922f, 0.016f, 1f);

    /// <summary>Blends from <paramref name="from"/> (t = 0) to <paramref name="to"/> (t = 1); t is clamped.</summary>
    public static Color Lerp(Color from, Color to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(
            from.r + (to.r - from.r) * t,
            from.g + (to.g - from.g) * t,
            from.b + (to.b - from.b) * t,
            from.a + (to.a - from.a) * t);
    }

    public readonly Color WithAlpha(float alpha) => new(r, g, b, alpha);

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    public static Color Multiply(Color x, Color y) => x * y;

    /// <summary>Packed as bytes R, G, B, A from the lowest byte up, premultiplied by alpha (what the GPU blends).</summary>
    public readonly uint ToPremultipliedRgba32()
    {
        float al = Clamp01(a);
        return Pack(Clamp01(r) * al, Clamp01(g) * al, Clamp01(b) * al, al);
    }

    /// <summary>Packed as bytes R, G, B, A from the lowest byte up, straight alpha.</summary>
    public readonly uint ToRgba32() => Pack(Clamp01(r), Clamp01(g), Clamp01(b), Clamp01(a));

    static uint Pack(float r, float g, float b, float a)
        => (uint)(r * 255f + 0.5f) | ((uint)(g * 255f + 0.5f) << 8) | ((uint)(b * 255f + 0.5f) << 16) | ((uint)(a * 255f + 0.5f) << 24);

    static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    /// <summary>Reads "RRGGBB" or "RRGGBBAA" hexadecimal digits.</summary>
    public static bool TryParseHex(ReadOnlySpan<char> hex, out Color color)
    {
        color = default;
        if (hex.Length != 6 && hex.Length != 8)
            return false;
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v))
            return false;
        if (hex.Length == 6)
            v = (v << 8) | 0xFF;
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    public readonly bool Equals(Color other) => r == other.r && g == other.g && b == other.b && a == other.a;

    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);

    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public static bool operator ==(Color x, Color y) => x.Equals(y);

    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})");
}
