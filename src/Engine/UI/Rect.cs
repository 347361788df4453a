/*
 * Stores a rectangle as its bottom-left corner and a size, and works out the far edges on demand.
 * Intersect, Union and Encapsulate compare edges, then go back to corner and size through
 * FromMinMax. Sizes are kept as given, negative ones included, and IsEmpty is the test for them.
 * The pivot and border types stand apart from Rect and hold plain layout values.
 */
using System.Globalization;
using System.Numerics;

namespace Stickbrawl.Engine.UI;

/// <summary>An axis-aligned rectangle, y up: (x, y) is the bottom-left corner.</summary>
public readonly struct Rect : IEquatable<Rect>
{
    public readonly float x;
    public readonly float y;
    public readonly float width;
    public readonly float height;

    public Rect(float x, float y, float width, float height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    /// <summary>
    /// Expects ordered corners: xMin 5 with xMax 2 gives width -3, which IsEmpty reports as empty.
    /// </summary>
    public static Rect FromMinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public static Rect FromCenter(Vector2 center, Vector2 size) => new(center.X - size.X * 0.5f, center.Y - size.Y * 0.5f, size.X, size.Y);

    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 min => new(x, y);
    public Vector2 max => new(x + width, y + height);
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public Vector2 size => new(width, height);
    /// <summary>
    /// The negated comparisons make a NaN size count as empty, along with zero and negative ones.
    /// </summary>
    public bool IsEmpty => !(width > 0f) || !(height > 0f);

    /// <summary>Edges count as inside.</summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;

    /// <summary>
    /// Touching edges count, as in Contains: x 0 to 10 overlaps x 10 to 15, though their Intersect
    /// has zero width and is empty.
    /// </summary>
    public bool Overlaps(Rect o) => o.x <= xMax && o.xMax >= x && o.y <= yMax && o.yMax >= y;

    /// <summary>The common part; an empty rectangle of zero size when they do not meet.</summary>
    public Rect Intersect(Rect o)
    {
        float x0 = Math.Max(x, o.x), y0 = Math.Max(y, o.y);
        float x1 = Math.Min(xMax, o.xMax), y1 = Math.Min(yMax, o.yMax);
        // Rectangles that only touch take the second branch and keep the length of the shared
        // edge.
        return x1 < x0 || y1 < y0 ? new Rect(x0, y0, 0f, 0f) : FromMinMax(x0, y0, x1, y1);
    }

    /// <summary>
    /// Empty rectangles are not skipped, so a default one pulls the result out to (0, 0).
    /// </summary>
    public Rect Union(Rect o) => FromMinMax(Math.Min(x, o.x), Math.Min(y, o.y), Math.Max(xMax, o.xMax), Math.Max(yMax, o.yMax));

    public Rect Encapsulate(Vector2 p) => FromMinMax(Math.Min(x, p.X), Math.Min(y, p.Y), Math.Max(xMax, p.X), Math.Max(yMax, p.Y));

    /// <summary>
    /// Exact comparison without tolerance; a rectangle holding NaN does not equal even itself.
    /// </summary>
    public bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;

    public override bool Equals(object? obj) => obj is Rect r && Equals(r);

    public override int GetHashCode() => HashCode.Combine(x, y, width, height);

    public static bool operator ==(Rect a, Rect b) => a.Equals(b);

    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"Rect(x {x:0.##}, y {y:0.##}, w {width:0.##}, h {height:0.##})");
}

/// <summary>Where a widget's node position sits on the widget's box.</summary>
public enum UIPivot
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

/// <summary>
/// Fractions follow y up, so Top on a 200 by 100 box lies (100, 100) from its bottom-left corner;
/// an undefined pivot value reads as the centre.
/// </summary>
public static class UIPivotExtensions
{
    /// <summary>The pivot as a fraction of the box: (0, 0) bottom-left, (1, 1) top-right.</summary>
    public static Vector2 Fraction(this UIPivot pivot) => pivot switch
    {
        UIPivot.TopLeft => new(0f, 1f),
        UIPivot.Top => new(0.5f, 1f),
        UIPivot.TopRight => new(1f, 1f),
        UIPivot.Left => new(0f, 0.5f),
        UIPivot.Center => new(0.5f, 0.5f),
        UIPivot.Right => new(1f, 0.5f),
        UIPivot.BottomLeft => new(0f, 0f),
        UIPivot.Bottom => new(0.5f, 0f),
        UIPivot.BottomRight => new(1f, 0f),
        _ => new(0.5f, 0.5f),
    };
}

/// <summary>Insets from each edge, in pixels of the sprite (the fixed frame of a sliced sprite).</summary>
public readonly record struct UIBorder(float left, float bottom, float right, float top)
{
    public static UIBorder Uniform(float v) => new(v, v, v, v);

    public bool IsZero => left == 0f && bottom == 0f && right == 0f && top == 0f;
}
