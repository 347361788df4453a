/*
 * Holds the tests from which each loader's Checker is built. A derived Checker supplies the file
 * name, and Fail puts it ahead of the field path in the message. A test either returns quietly or
 * throws a ContentDataException, so the first bad field ends the whole check. The data itself is
 * never corrected or changed.
 */
using System.Globalization;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Drawing;

namespace Stickbrawl.Content.Data;

/// <summary>The field checks every content file shares; each problem names the file and the field.</summary>
internal abstract class DataChecker(string file)
{
    /// <summary>
    /// Only builds the exception; callers throw it themselves, which lets the compiler see that the
    /// path ends there.
    /// </summary>
    protected ContentDataException Fail(string field, string problem) => new($"{file}: {field} {problem}");

    protected T Need<T>(T? value, string field) where T : class => value ?? throw Fail(field, "is missing");

    /// <summary>
    /// The invariant culture keeps a decimal point in messages, so 0.5 never appears as "0,5".
    /// </summary>
    protected static string Show(float v) => v.ToString(CultureInfo.InvariantCulture);

    protected void Positive(float value, string field)
    {
        // The comparison is negated because NaN fails every comparison; a plain value <= 0 would
        // let it through. IsFinite then stops infinity.
        if (!(value > 0f) || !float.IsFinite(value))
            throw Fail(field, $"must be a positive number (got {Show(value)})");
    }

    protected void NotNegative(float value, string field)
    {
        if (!(value >= 0f) || !float.IsFinite(value))
            throw Fail(field, $"must be 0 or more (got {Show(value)})");
    }

    protected void Finite(float value, string field)
    {
        if (!float.IsFinite(value))
            throw Fail(field, $"must be a finite number (got {Show(value)})");
    }

    protected void AtLeast(int value, int min, string field)
    {
        if (value < min)
            throw Fail(field, $"must be at least {min} (got {value})");
    }

    protected void Between(float value, float min, float max, string field)
    {
        // Both bounds are included, and NaN fails because neither comparison holds.
        if (!(value >= min && value <= max))
            throw Fail(field, $"must be between {Show(min)} and {Show(max)} (got {Show(value)})");
    }

    protected void Name(string? value, string field)
    {
        if (string.IsNullOrWhiteSpace(value))
            throw Fail(field, "must be a name (got nothing)");
    }

    protected void ColorField(string? hex, string field)
    {
        if (!Color.TryParseHex(Need(hex, field), out _))
            throw Fail(field, $"must be a colour as RRGGBB or RRGGBBAA (got \"{hex}\")");
    }

    protected void CheckParticle(ParticleData? maybe, string at)
    {
        var p = Need(maybe, at);
        if (p.Burst < 0)
            throw Fail(at + ".burst", $"must be 0 or more (got {p.Burst})");
        NotNegative(p.Rate, at + ".rate");
        // Negative values are already refused, so only zero for both is caught: burst 0 with rate
        // 5 passes.
        if (p.Burst == 0 && p.Rate == 0f)
            throw Fail(at, "emits nothing: give it a burst or a rate");
        NotNegative(p.Duration, at + ".duration");
        Positive(p.Lifetime, at + ".lifetime");
        NotNegative(p.Speed, at + ".speed");
        if (!(p.Spread >= 0f && p.Spread <= 360f))
            throw Fail(at + ".spread", $"must be 0-360 degrees (got {Show(p.Spread)})");
        Finite(p.Gravity, at + ".gravity");
        ColorField(p.StartColor, at + ".startColor");
        ColorField(p.EndColor, at + ".endColor");
        NotNegative(p.StartSize, at + ".startSize");
        NotNegative(p.EndSize, at + ".endSize");
        NotNegative(p.StartAlpha, at + ".startAlpha");
        NotNegative(p.EndAlpha, at + ".endAlpha");
        AtLeast(p.Max, 1, at + ".max");
        // A missing layer is accepted; a given one must be a listed name.
        if (p.Layer is not null && !SortingLayer.Names.Contains(p.Layer))
            throw Fail(at + ".layer", $"must be a sorting layer ({string.Join(", ", SortingLayer.Names)}; got \"{p.Layer}\")");
    }
}
