using System.Numerics;

namespace Stickbrawl.Engine.UI;

public enum UISpriteType
{
    /// <summary>The picture stretched over the box.</summary>
    Simple,

    /// <summary>Nine slices: the border keeps its pixel size, the middle stretches.</summary>
    Sliced,

    /// <summary>Only the <see cref="UISprite.fillAmount"/> part of the picture: a bar or a dial.</summary>
    Filled,
}

public enum UIFillDirection
{
    /// <summary>From the left edge (the right with <see cref="UISprite.invert"/>).</summary>
    Horizontal,

    /// <summary>From the bottom edge (the top with <see cref="UISprite.invert"/>).</summary>
    Vertical,

    /// <summary>A quarter dial about the bottom-left corner, clockwise from the left edge (inverted: counter-clockwise from the bottom edge).</summary>
    Radial90,

    /// <summary>A half dial about the middle of the bottom edge, clockwise from the left (inverted: counter-clockwise from the right).</summary>
    Radial180,

    /// <summary>A full dial about the centre, clockwise from 12 o'clock.</summary>
    Radial360,
}

/// <summary>
/// A picture from the sprite atlas. UV coordinates handed to the renderer run from (0, 0) at the
/// picture's bottom-left to (1, 1) at its top-right; the renderer maps them into its atlas.
/// </summary>
public sealed class UISprite : UIWidget
{
    public const int MaxFillVertices = 7;
    public const int MaxSlices = 9;

    /// <summary>Empty draws a plain rectangle in the colour.</summary>
    public string spriteName = "";
    public UISpriteType type = UISpriteType.Simple;

    /// <summary>The slicing border in sprite pixels; zero takes the border the atlas gives the sprite.</summary>
    public UIBorder border;

    /// <summary>Sliced sprites draw their middle slice unless this is off (a frame only).</summary>
    public bool fillCenter = true;

    public UIFillDirection fillDirection = UIFillDirection.Horizontal;

    /// <summary>Fill from the other side, or counter-clockwise.</summary>
    public bool invert;

    float fill = 1f;

    public override UIDrawKind Kind => UIDrawKind.Sprite;

    /// <summary>The filled fraction of a Filled sprite, kept within 0…1 (NaN reads as 0).</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool TryGetSpriteInfo(out UISpriteInfo info)
    {
        info = default;
        return spriteName.Length > 0 && System.SpriteInfo.TryGetSprite(spriteName, out info);
    }

    /// <summary>Sets the box to the sprite's pixel size. A sprite the atlas does not know keeps its size.</summary>
    public override void MakePixelPerfect()
    {
        if (TryGetSpriteInfo(out var info))
        {
            width = info.width;
            height = info.height;
        }
        else
        {
            Log.Warning($"UISprite on '{Name}': no sprite '{spriteName}' to size to");
        }
    }

    /// <summary>The border used for slicing: the explicit one, else the atlas's.</summary>
    public UIBorder EffectiveBorder
    {
        get
        {
            if (!border.IsZero)
                return border;
            return TryGetSpriteInfo(out var info) ? info.border : default;
        }
    }

    /// <summary>
    /// The filled part as a convex fan around vertex 0, in local units with matching UVs.
    /// Returns the vertex count (0 when nothing is filled; at most <see cref="MaxFillVertices"/>).
    /// Simple and sliced sprites give the whole box. Renderers draw dials with this and bars with
    /// <see cref="GetSlices"/>, which keeps a bar's ends from stretching.
    /// </summary>
    public int GetFillPolygon(Span<Vector2> positions, Span<Vector2> uvs)
    {
        if (positions.Length < MaxFillVertices || uvs.Length < MaxFillVertices)
            throw new ArgumentException($"room for {MaxFillVertices} vertices is needed");
        float f = type == UISpriteType.Filled ? fill : 1f;
        var dir = type == UISpriteType.Filled ? fillDirection : UIFillDirection.Horizontal;
        int n;
        switch (dir)
        {
            case UIFillDirection.Horizontal:
            case UIFillDirection.Vertical:
                if (f <= 0f)
                    return 0;
                float lo = invert ? 1f - f : 0f, hi = invert ? 1f : f;
                if (dir == UIFillDirection.Horizontal)
                {
                    uvs[0] = new(lo, 0f);
                    uvs[1] = new(lo, 1f);
                    uvs[2] = new(hi, 1f);
                    uvs[3] = new(hi, 0f);
                }
                else
                {
                    uvs[0] = new(0f, lo);
                    uvs[1] = new(0f, hi);
                    uvs[2] = new(1f, hi);
                    uvs[3] = new(1f, lo);
                }
                n = 4;
                break;
            case UIFillDirection.Radial90:
                n = Radial(new(0f, 0f), MathF.PI / 2f, MathF.PI / 2f, f, uvs);
                break;
            case UIFillDirection.Radial180:
                n = Radial(new(0.5f, 0f), MathF.PI, MathF.PI, f, uvs);
                break;
            default:
                n = Radial(new(0.5f, 0.5f), MathF.PI / 2f, 2f * MathF.PI, f, uvs);
                break;
        }
        var r = LocalRect;
        for (int i = 0; i < n; i++)
            positions[i] = new(r.x + uvs[i].X * r.width, r.y + uvs[i].Y * r.height);
        return n;
    }

    // A dial in the unit square about origin o covering the angles a0 - sweep … a0, filled clockwise
    // from a0 (counter-clockwise from the other end when inverted) for a fraction f.
    int Radial(Vector2 o, float a0, float sweep, float f, Span<Vector2> uv)
    {
        if (f <= 0f)
            return 0;
        float sign = invert ? 1f : -1f;
        float span = sweep * f;
        if (invert)
            a0 -= sweep; // counter-clockwise starts from the other end of the dial
        int n = 0;
        uv[n++] = o;
        uv[n++] = Edge(o, a0);
        Span<Vector2> corners = [new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f)];
        Span<float> at = stackalloc float[4];
        Span<int> pick = stackalloc int[4];
        int picked = 0;
        for (int i = 0; i < 4; i++)
        {
            var d = corners[i] - o;
            if (d.LengthSquared() < 1e-12f)
                continue;
            float rel = (MathF.Atan2(d.Y, d.X) - a0) * sign;
            rel %= 2f * MathF.PI;
            if (rel < 0f)
                rel += 2f * MathF.PI;
            if (rel > 1e-5f && rel < span - 1e-5f)
            {
                // insertion by angle along the sweep
                int k = picked++;
                while (k > 0 && at[k - 1] > rel)
                {
                    at[k] = at[k - 1];
                    pick[k] = pick[k - 1];
                    k--;
                }
                at[k] = rel;
                pick[k] = i;
            }
        }
        for (int i = 0; i < picked; i++)
            uv[n++] = corners[pick[i]];
        uv[n++] = Edge(o, a0 + sign * span);
        return n;
    }

    // Where a ray from o at this angle leaves the unit square.
    static Vector2 Edge(Vector2 o, float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float t = float.MaxValue;
        if (d.X > 1e-6f)
            t = Math.Min(t, (1f - o.X) / d.X);
        else if (d.X < -1e-6f)
            t = Math.Min(t, -o.X / d.X);
        if (d.Y > 1e-6f)
            t = Math.Min(t, (1f - o.Y) / d.Y);
        else if (d.Y < -1e-6f)
            t = Math.Min(t, -o.Y / d.Y);
        var p = o + d * t;
        return new(Math.Clamp(p.X, 0f, 1f), Math.Clamp(p.Y, 0f, 1f));
    }

    /// <summary>
    /// The nine slices of a sliced sprite in local units with their UV rectangles, empty slices left out.
    /// A box smaller than its border shrinks the border evenly. A bar (filled horizontally or vertically)
    /// is sliced the same way and cut at the fill line, so its rounded ends keep their shape however long
    /// the bar is. Anything else, or a sprite the atlas does not know the size of, is one slice: the whole
    /// box (the filled part of it for a bar).
    /// </summary>
    public int GetSlices(Span<Rect> positions, Span<Rect> uvs)
    {
        if (positions.Length < MaxSlices || uvs.Length < MaxSlices)
            throw new ArgumentException($"room for {MaxSlices} slices is needed");
        bool bar = type == UISpriteType.Filled && fillDirection is UIFillDirection.Horizontal or UIFillDirection.Vertical;
        var r = LocalRect;
        var b = EffectiveBorder;
        int n;
        if ((type != UISpriteType.Sliced && !bar) || b.IsZero || !TryGetSpriteInfo(out var info) || info.width <= 0 || info.height <= 0)
        {
            positions[0] = r;
            uvs[0] = new Rect(0f, 0f, 1f, 1f);
            n = 1;
        }
        else
        {
            n = NineSlices(r, b, info, fillCenter || bar, positions, uvs);
        }
        return bar ? CutAtFill(n, positions, uvs) : n;
    }

    static int NineSlices(Rect r, UIBorder b, UISpriteInfo info, bool middle, Span<Rect> positions, Span<Rect> uvs)
    {
        float kx = b.left + b.right > r.width && b.left + b.right > 0f ? r.width / (b.left + b.right) : 1f;
        float ky = b.bottom + b.top > r.height && b.bottom + b.top > 0f ? r.height / (b.bottom + b.top) : 1f;
        Span<float> xs = [r.xMin, r.xMin + b.left * kx, r.xMax - b.right * kx, r.xMax];
        Span<float> ys = [r.yMin, r.yMin + b.bottom * ky, r.yMax - b.top * ky, r.yMax];
        Span<float> us = [0f, b.left / info.width, 1f - b.right / info.width, 1f];
        Span<float> vs = [0f, b.bottom / info.height, 1f - b.top / info.height, 1f];
        int n = 0;
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !middle)
                    continue;
                float w = xs[col + 1] - xs[col], h = ys[row + 1] - ys[row];
                if (w <= 0f || h <= 0f)
                    continue;
                positions[n] = new Rect(xs[col], ys[row], w, h);
                uvs[n] = Rect.FromMinMax(us[col], vs[row], us[col + 1], vs[row + 1]);
                n++;
            }
        }
        return n;
    }

    // Keeps the part of each slice on the filled side of the fill line; the UVs are cut in step.
    int CutAtFill(int n, Span<Rect> positions, Span<Rect> uvs)
    {
        var r = LocalRect;
        bool horizontal = fillDirection == UIFillDirection.Horizontal;
        float lo = horizontal ? r.xMin : r.yMin, size = horizontal ? r.width : r.height;
        float from = invert ? lo + size * (1f - fill) : lo;
        float to = invert ? lo + size : lo + size * fill;
        int kept = 0;
        for (int i = 0; i < n; i++)
        {
            var p = positions[i];
            var uv = uvs[i];
            float p0 = horizontal ? p.xMin : p.yMin, p1 = horizontal ? p.xMax : p.yMax;
            float a = Math.Max(p0, from), z = Math.Min(p1, to);
            if (!(z - a > 1e-4f))
                continue;
            float u0 = horizontal ? uv.xMin : uv.yMin, u1 = horizontal ? uv.xMax : uv.yMax;
            float ua = u0 + (u1 - u0) * (a - p0) / (p1 - p0);
            float uz = u0 + (u1 - u0) * (z - p0) / (p1 - p0);
            positions[kept] = horizontal ? Rect.FromMinMax(a, p.yMin, z, p.yMax) : Rect.FromMinMax(p.xMin, a, p.xMax, z);
            uvs[kept] = horizontal ? Rect.FromMinMax(ua, uv.yMin, uz, uv.yMax) : Rect.FromMinMax(uv.xMin, ua, uv.xMax, uz);
            kept++;
        }
        return kept;
    }
}

/// <summary>A whole picture (a background), not from the atlas's sprite slicing; <see cref="uvRect"/> picks the part shown.</summary>
public sealed class UITexture : UIWidget
{
    public string textureName = "";
    public Rect uvRect = new(0f, 0f, 1f, 1f);

    public override UIDrawKind Kind => UIDrawKind.Texture;

    public override void MakePixelPerfect()
    {
        if (textureName.Length > 0 && System.SpriteInfo.TryGetSprite(textureName, out var info))
        {
            width = (int)MathF.Round(info.width * uvRect.width);
            height = (int)MathF.Round(info.height * uvRect.height);
        }
        else
        {
            Log.Warning($"UITexture on '{Name}': no picture '{textureName}' to size to");
        }
    }
}
