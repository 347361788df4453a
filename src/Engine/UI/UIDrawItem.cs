using System.Numerics;

namespace Stickbrawl.Engine.UI;

public enum UIDrawKind
{
    /// <summary>A <see cref="UISprite"/>: simple, sliced or filled picture from the atlas (an empty name is a plain rectangle).</summary>
    Sprite,

    /// <summary>A <see cref="UILabel"/>: draw its <see cref="UILabel.Runs"/>.</summary>
    Label,

    /// <summary>A <see cref="UITexture"/>: a whole picture with a UV rectangle.</summary>
    Texture,
}

/// <summary>
/// One visible widget as the renderer draws it, in draw order. Positions are in reference units
/// (origin at the centre, y up); <see cref="UIRoot.Letterbox"/> maps them to window pixels.
/// </summary>
public struct UIDrawItem : IComparable<UIDrawItem>
{
    public UIWidget widget;
    public UIDrawKind kind;

    /// <summary>From the widget's local units (where <see cref="localRect"/>, fill polygons and label runs live) to reference units.</summary>
    public Matrix3x2 transform;

    public Rect localRect;

    /// <summary>The widget box's corners after rotation and scale.</summary>
    public Vector2 bottomLeft, topLeft, topRight, bottomRight;

    /// <summary>The widget's colour × its button tint, with <see cref="alpha"/> as alpha. For a label, multiply each run's colour by it.</summary>
    public Color color;

    /// <summary>The widget's alpha × the alpha of every panel above it.</summary>
    public float alpha;

    /// <summary>When set, draw only inside <see cref="clipRect"/> (reference units).</summary>
    public bool clipped;
    public Rect clipRect;

    public int panelDepth;
    public int depth;

    internal int panelOrder;
    internal int order;
    internal int slot;

    public readonly UISprite? sprite => widget as UISprite;
    public readonly UILabel? label => widget as UILabel;
    public readonly UITexture? texture => widget as UITexture;

    /// <summary>Axis-aligned bounds of the four corners.</summary>
    public readonly Rect Bounds => Rect.FromMinMax(
        Math.Min(Math.Min(bottomLeft.X, topLeft.X), Math.Min(topRight.X, bottomRight.X)),
        Math.Min(Math.Min(bottomLeft.Y, topLeft.Y), Math.Min(topRight.Y, bottomRight.Y)),
        Math.Max(Math.Max(bottomLeft.X, topLeft.X), Math.Max(topRight.X, bottomRight.X)),
        Math.Max(Math.Max(bottomLeft.Y, topLeft.Y), Math.Max(topRight.Y, bottomRight.Y)));

    internal readonly SortKey Key => new(panelDepth, panelOrder, depth, order, slot);

    public readonly int CompareTo(UIDrawItem other) => Key.CompareTo(other.Key);

    /// <summary>Panels by depth (then hierarchy), widgets in a panel by depth (then hierarchy): later is on top.</summary>
    internal readonly record struct SortKey(int panelDepth, int panelOrder, int depth, int order, int slot) : IComparable<SortKey>
    {
        public int CompareTo(SortKey o)
        {
            int c = panelDepth.CompareTo(o.panelDepth);
            if (c != 0)
                return c;
            c = panelOrder.CompareTo(o.panelOrder);
            if (c != 0)
                return c;
            c = depth.CompareTo(o.depth);
            if (c != 0)
                return c;
            c = order.CompareTo(o.order);
            return c != 0 ? c : slot.CompareTo(o.slot);
        }
    }
}
