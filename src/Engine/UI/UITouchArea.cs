using System.Numerics;

namespace Stickbrawl.Engine.UI;

/// <summary>
/// Makes a node touchable. The area is the box of the widget on the same node, or <see cref="center"/> and
/// <see cref="size"/> when there is none (or <see cref="fitWidget"/> is off). Switching the component off
/// (<see cref="Component.Enabled"/>) lets touches pass through to whatever is below.
/// </summary>
public sealed class UITouchArea : Component
{
    public bool fitWidget = true;
    public Vector2 center;
    public Vector2 size = new(100f, 100f);

    /// <summary>Grows (or, negative, shrinks) the area on every side, in local units.</summary>
    public float padding;

    public Rect LocalRect
    {
        get
        {
            var widget = fitWidget ? Node.Get<UIWidget>() : null;
            widget?.PrepareForDraw(); // a label that sizes itself to its text
            var r = widget?.LocalRect ?? Rect.FromCenter(center, size);
            return padding == 0f ? r : new Rect(r.x - padding, r.y - padding, r.width + 2 * padding, r.height + 2 * padding);
        }
    }
}
