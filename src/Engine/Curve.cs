namespace Stickbrawl.Engine;

/// <summary>One key of a <see cref="Curve"/>: a value at a time with the slopes on either side.</summary>
public readonly record struct CurveKey(float time, float value, float inTangent, float outTangent)
{
    public CurveKey(float time, float value) : this(time, value, 0f, 0f) { }
}

/// <summary>
/// A function of one float through keys, cubic between keys (Hermite, with the keys' tangents) and held
/// flat outside them. Authored data: punch profiles, standing strength, tween easing.
/// </summary>
public sealed class Curve
{
    readonly CurveKey[] keys;

    public Curve(params CurveKey[] keys)
    {
        this.keys = (CurveKey[])keys.Clone();
        Array.Sort(this.keys, static (a, b) => a.time.CompareTo(b.time));
        foreach (var k in this.keys)
        {
            if (!float.IsFinite(k.time) || !float.IsFinite(k.value) || !float.IsFinite(k.inTangent) || !float.IsFinite(k.outTangent))
                throw new ArgumentException("curve keys must be finite", nameof(keys));
        }
    }

    public IReadOnlyList<CurveKey> Keys => keys;

    /// <summary>Straight lines between (time, value) points: each key's tangents are the slopes of its segments.</summary>
    public static Curve Linear(params (float time, float value)[] points)
    {
        var sorted = points.OrderBy(p => p.time).ToArray();
        var keys = new CurveKey[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            float inT = i > 0 ? Slope(sorted[i - 1], sorted[i]) : 0f;
            float outT = i < sorted.Length - 1 ? Slope(sorted[i], sorted[i + 1]) : 0f;
            keys[i] = new CurveKey(sorted[i].time, sorted[i].value, inT, outT);
        }
        return new Curve(keys);
    }

    /// <summary>Smooth through (time, value) points: each inner key's tangent is the slope between its neighbours, end keys are flat.</summary>
    public static Curve Smooth(params (float time, float value)[] points)
    {
        var sorted = points.OrderBy(p => p.time).ToArray();
        var keys = new CurveKey[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            float t = i > 0 && i < sorted.Length - 1 ? Slope(sorted[i - 1], sorted[i + 1]) : 0f;
            keys[i] = new CurveKey(sorted[i].time, sorted[i].value, t, t);
        }
        return new Curve(keys);
    }

    static float Slope((float time, float value) a, (float time, float value) b)
        => b.time > a.time ? (b.value - a.value) / (b.time - a.time) : 0f;

    public static Curve Constant(float value) => new(new CurveKey(0f, value));

    public static Curve EaseInOut(float t0, float v0, float t1, float v1)
        => new(new CurveKey(t0, v0), new CurveKey(t1, v1));

    public float Evaluate(float t)
    {
        var k = keys;
        if (k.Length == 0 || float.IsNaN(t))
            return 0f;
        if (t <= k[0].time)
            return k[0].value;
        if (t >= k[^1].time)
            return k[^1].value;
        int hi = 1;
        while (k[hi].time < t)
            hi++;
        var a = k[hi - 1];
        var b = k[hi];
        float dt = b.time - a.time;
        if (dt <= 0f)
            return b.value;
        float s = (t - a.time) / dt;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1;
        float h10 = s3 - 2 * s2 + s;
        float h01 = -2 * s3 + 3 * s2;
        float h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }
}
