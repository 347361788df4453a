/*
 * One method paints limbs and head alike; a hit paints the flash colour and starts a countdown,
 * and the frame step repaints a blend until it runs out.
 */
using Stickbrawl.Engine;
using Stickbrawl.Engine.Drawing;

namespace Stickbrawl;

/// <summary>Colours the stick figure and flashes it on hits, fading back to its own colour.</summary>
public sealed class CharacterRenderer : Component
{
    public Color baseColor;
    public LineRenderer[] lines = [];
    public SpriteRenderer? headRend;

    /// <summary>Seconds left of the hit flash.</summary>
    public float lerping;

    public Color hitColor = Color.White;
    public float hitTime = 0.5f;
    public float hitColorReduce = 0.5f;

    public void SetColor(Color c, bool init)
    {
        // Flash repaints pass false, so the colour to fade back to survives them.
        if (init)
            baseColor = c;
        foreach (var line in lines)
        {
            if (!line.IsPresent())
                continue;
            line.startColor = c;
            line.endColor = c;
            line.sortingLayerName = SortingLayer.Default;
            line.sortingOrder = 1;
        }
        if (headRend.IsPresent())
        {
            headRend.sortingLayerName = SortingLayer.Default;
            headRend.sortingOrder = 1;
            headRend.color = c;
        }
    }

    public void FlashColorOnHit()
    {
        // A hit during a flash restarts the countdown instead of adding to it.
        lerping = hitTime;
        SetColor(hitColor, false);
    }

    protected override void OnFrame()
    {
        if (lerping <= 0f)
            return;
        lerping -= Time.deltaTime;
        // With hitTime 0.5 and 0.2 left, t is 0.4, so 40% hitColor. The last step overshoots below
        // zero; the clamp makes it 0, ending exactly on baseColor.
        float t = hitTime > 0f ? Math.Clamp(lerping / hitTime, 0f, 1f) : 0f;
        SetColor(Color.Lerp(baseColor, hitColor, t), false);
    }
}
