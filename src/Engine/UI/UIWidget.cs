using System.Numerics;

namespace Stickbrawl.Engine.UI;

/// <summary>
/// Something drawn in the UI: a box of <see cref="width"/> × <see cref="height"/> reference pixels placed
/// on its node by <see cref="pivot"/>, tinted by <see cref="color"/>. The node's position, rotation and
/// scale place it relative to its parent.
/// </summary>
public abstract class UIWidget : Component
{
    public int width = 100;
    public int height = 100;
    public UIPivot pivot = UIPivot.Center;
    public Color color = Color.White;

    /// <summary>Draw order within the widget's panel; higher is on top.</summary>
    public int depth;

    // Set by a button for its pressed and disabled looks; kept apart from the colour screens set.
    [NotCopied]
    internal Color stateTint = Color.White;

    public abstract UIDrawKind Kind { get; }

    /// <summary>The alpha of <see cref="color"/>.</summary>
    public float alpha
    {
        get => color.a;
        set => color = color.WithAlpha(value);
    }

    /// <summary>The box in the node's local units.</summary>
    public Rect LocalRect
    {
        get
        {
            float w = Math.Max(0, width), h = Math.Max(0, height);
            var f = pivot.Fraction();
            return new Rect(-f.X * w, -f.Y * h, w, h);
        }
    }

    /// <summary>The panel this widget draws in (the nearest above it), or null for the root's own layer.</summary>
    public UIPanel? Panel => Node.GetInParent<UIPanel>();

    public UIRoot? Root => Node.GetInParent<UIRoot>();

    /// <summary>Own alpha × the alpha of every panel above.</summary>
    public float FinalAlpha
    {
        get
        {
            float a = color.a;
            for (var n = Node; n is not null; n = n.Parent)
            {
                var p = n.Get<UIPanel>();
                if (p is not null)
                    a *= p.alpha;
            }
            return a;
        }
    }

    /// <summary>The box's corners in reference units: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4)
            throw new ArgumentException("four corners", nameof(corners));
        var m = LocalToReference();
        var r = LocalRect;
        corners[0] = Vector2.Transform(r.min, m);
        corners[1] = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        corners[2] = Vector2.Transform(r.max, m);
        corners[3] = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
    }

    /// <summary>Axis-aligned bounds of the box in reference units.</summary>
    public Rect WorldRect
    {
        get
        {
            PrepareForDraw();
            return UIWalk.Bounds(LocalToReference(), LocalRect);
        }
    }

    /// <summary>Whether this node's touch area (if it has one) takes touches. Screens switch it for buttons that may not be used yet.</summary>
    public bool touchAreaEnabled
    {
        get => Node.Get<UITouchArea>()?.Enabled ?? false;
        set
        {
            var area = Node.Get<UITouchArea>();
            if (area is not null)
                area.Enabled = value;
        }
    }

    /// <summary>Sizes the widget to its content's natural pixel size (a sprite's picture, a label's text).</summary>
    public virtual void MakePixelPerfect()
    {
    }

    /// <summary>Brings derived state up to date before drawing; false when there is nothing to draw.</summary>
    internal virtual bool PrepareForDraw() => true;

    internal Matrix3x2 LocalToReference() => UIRoot.NodeToReference(Node);

    private protected UISystem System => UISystem.For(Scene);
}
