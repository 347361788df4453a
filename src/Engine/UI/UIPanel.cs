namespace Stickbrawl.Engine.UI;

/// <summary>
/// A layer of widgets: its alpha multiplies every widget below it, panels draw in <see cref="depth"/>
/// order, and with <see cref="clipping"/> its widgets are drawn and touched only inside <see cref="clipRegion"/>.
/// A screen's root panel is usually shown and hidden by activating its node.
/// </summary>
public sealed class UIPanel : Component
{
    float alphaValue = 1f;

    public int depth;

    public bool clipping;

    /// <summary>The visible area in this node's local units (bottom-left corner and size).</summary>
    public Rect clipRegion = new(-640f, -360f, 1280f, 720f);

    public float alpha
    {
        get => alphaValue;
        set => alphaValue = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Own alpha × the alpha of every panel above.</summary>
    public float FinalAlpha
    {
        get
        {
            float a = alphaValue;
            for (var n = Node.Parent; n is not null; n = n.Parent)
            {
                var p = n.Get<UIPanel>();
                if (p is not null)
                    a *= p.alpha;
            }
            return a;
        }
    }
}
