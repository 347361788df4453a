using System.Globalization;

namespace Stickbrawl.Engine;

/// <summary>
/// An RGBA colour with float channels in 0–1. Shared by the UI toolkit and the drawing model.
/// <c>new Color(255, 234, 0, 255)</c> with integer literals picks the byte constructor; write <c>1f</c> for floats.
/// </summary>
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

    public Color(byte r, byte g, byte b, byte a = 255)
    {
        this.r = r / 255f;
        this.g = g / 255f;
        this.b = b / 255f;
        this.a = a / 255f;
    }

    public static Color White => new(1f, 1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f, 1f);
    public static Color Clear => new(0f, 0f, 0f, 0f);
    public static Color Red => new(1f, 0f, 0f, 1f);
    public static Color Green => new(0f, 1f, 0f, 1f);
    public static Color Blue => new(0f, 0f, 1f, 1f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1f);
    public static Color Yellow => new(1f, 0.922f, 0.016f, 1f);

    /// <summary>Channels as bytes, rounded and clamped (what a renderer uploads).</summary>
    public readonly byte R8 => ToByte(r);
    public readonly byte G8 => ToByte(g);
    public readonly byte B8 => ToByte(b);
    public readonly byte A8 => ToByte(a);

    public readonly Color WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>Channel by channel: a tint.</summary>
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    public static Color operator *(Color x, float k) => new(x.r * k, x.g * k, x.b * k, x.a * k);

    public static Color Lerp(Color x, Color y, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    /// <summary>Reads "RRGGBB" or "RRGGBBAA" (either case, no '#'); RRGGBB means opaque.</summary>
    public static bool TryParseHex(ReadOnlySpan<char> hex, out Color color)
    {
        color = default;
        if (hex.Length != 6 && hex.Length != 8)
            return false;
        foreach (char c in hex)
        {
            if (!char.IsAsciiHexDigit(c))
                return false;
        }
        uint v = uint.Parse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
        if (hex.Length == 6)
            v = (v << 8) | 0xFF;
        color = new Color((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public static Color ParseHex(string hex)
        => TryParseHex(hex, out var c) ? c : throw new FormatException($"'{hex}' is not RRGGBB or RRGGBBAA");

    /// <summary>"RRGGBBAA", the form colour markup uses.</summary>
    public readonly string ToHex() => string.Create(CultureInfo.InvariantCulture, $"{R8:X2}{G8:X2}{B8:X2}{A8:X2}");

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

    static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    public readonly bool Equals(Color other) => r == other.r && g == other.g && b == other.b && a == other.a;

    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);

    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public static bool operator ==(Color x, Color y) => x.Equals(y);

    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})");
}
