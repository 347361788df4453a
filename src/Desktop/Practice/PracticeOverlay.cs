using System.Numerics;
using Stickbrawl.Desktop.Rendering;
using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;
using Color = Stickbrawl.Engine.Color;

namespace Stickbrawl.Desktop.Practice;

/// <summary>The practice arena's UI pass: what each fighter is doing, and the floating damage numbers.</summary>
public sealed class PracticeOverlay : IUiDrawer
{
    static readonly Color Shadow = new(0.07f, 0.1f, 0.18f, 0.9f);

    readonly PracticeRoutine[] routines;
    readonly Color[] colors;
    readonly ShowDamage numbers;

    public PracticeOverlay(PracticeRoutine[] routines, Color[] colors, ShowDamage numbers)
    {
        this.routines = routines;
        this.colors = colors;
        this.numbers = numbers;
    }

    public void Draw(UiDrawContext ctx)
    {
        ctx.Text.Draw(ctx.Batch, "Practice", new Vector2(24f, 16f), 30f, Color.White, TextAlign.Left, 2f, Shadow);
        for (int i = 0; i < routines.Length; i++)
        {
            var r = routines[i];
            if (!r.IsPresent())
                continue;
            var line = $"{r.Node.Name}: {r.step}";
            ctx.Text.Draw(ctx.Batch, line, new Vector2(24f, 58f + i * 26f), 20f, colors[i], TextAlign.Left, 1.5f, Shadow);
        }
        // Damage numbers: HUD labels laid out from the screen centre, y up.
        foreach (var child in numbers.Node.Children)
        {
            if (!child.ActiveInHierarchy || child.Get<UILabel>() is not { } label)
                continue;
            var p = child.LocalPosition;
            var c = label.color;
            c.a *= label.alpha;
            float size = label.fontSize;
            ctx.Text.Draw(ctx.Batch, label.text, new Vector2(p.X + 640f, 360f - p.Y - size * 0.5f), size, c, TextAlign.Center,
                label.outlineWidth, label.outlineColor.WithAlpha(label.outlineColor.a * label.alpha));
        }
    }
}
