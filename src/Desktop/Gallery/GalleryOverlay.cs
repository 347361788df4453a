/*
 * Draws a column of sample labels and, on the right, the sprite names as a grid of pictures with
 * captions. Draw runs the whole pass and ends with DrawAtlas, which calls Layout on its first run
 * with names. Layout returns the captions and also sets the cell size and column count that
 * DrawAtlas reads, so the three belong together.
 */
using System.Numerics;
using Stickbrawl.Desktop.Assets;
using Stickbrawl.Desktop.Rendering;
using Stickbrawl.Engine.Drawing;
using Color = Stickbrawl.Engine.Color;

namespace Stickbrawl.Desktop.Gallery;

/// <summary>The gallery's UI pass: the labels and every sprite of the atlas in a grid with its name.</summary>
public sealed class GalleryOverlay : IUiDrawer
{
    const float PanelX = 676f, PanelY = 16f, PanelW = 588f, PanelH = 688f;
    const float NameSize = 11f;

    static readonly (string text, float size, Color color, float outline)[] Labels =
    [
        ("战斗!", 60f, new Color(1f, 0.922f, 0.016f), 3f),
        ("没有武器", 50f, Color.White, 2.5f),
        ("关卡 1  [FF5040FF]红[-][40C0FFFF]蓝[-][60FF60FF]绿[-]", 40f, Color.White, 2f),
        ("[FFFFFF80]暂停[-] · Level 12 · 金币 350", 30f, new Color(1f, 0.85f, 0.4f), 0f),
        ("任务完成 · 获得金币 · 20 px label with [FF8000FF]markup[-]", 20f, Color.White, 1f),
    ];

    readonly IReadOnlyList<string> names;
    (string name, string caption, float captionSize)[]? cells;
    float cell;
    int columns;

    public GalleryOverlay(IReadOnlyList<string> spriteNames) => names = spriteNames;

    public void Draw(UiDrawContext ctx)
    {
        float y = 14f;
        foreach (var (text, size, color, outline) in Labels)
        {
            ctx.Text.Draw(ctx.Batch, text, new Vector2(24f, y), size, color, TextAlign.Left, outline, new Color(0f, 0f, 0f, 0.85f));
            // Each label moves the next down by 1.25 times its size plus 4: the first runs from 14
            // to 14 + 75 + 4 = 93.
            y += size * 1.25f + 4f;
        }
        ctx.Text.Draw(ctx.Batch, "F2: blur · click: burst\n[FFEB04FF]两行[-]文字, centred", new Vector2(340f, 668f), 16f, new Color(1f, 1f, 1f, 0.85f), TextAlign.Center, 1f, Color.Black);

        DrawAtlas(ctx);
    }

    void DrawAtlas(UiDrawContext ctx)
    {
        ctx.FillRect(PanelX, PanelY, PanelW, PanelH, new Color(0.05f, 0.06f, 0.1f, 0.78f));
        // Returning here keeps Layout from dividing by a count of zero, which would make the cell
        // infinite.
        if (names.Count == 0)
        {
            ctx.Text.Draw(ctx.Batch, "no sprites", new Vector2(PanelX + PanelW / 2, PanelY + 20f), 20f, Color.White, TextAlign.Center);
            return;
        }
        // Measuring captions is done once and kept, so a name list that changes later is not laid
        // out again.
        cells ??= Layout(ctx);
        for (int i = 0; i < cells.Length; i++)
        {
            float cx = PanelX + 6f + (i % columns) * cell;
            float cy = PanelY + 6f + (i / columns) * cell;
            var (name, caption, captionSize) = cells[i];
            var r = ctx.Atlas[name];
            float box = cell - 8f;
            float picture = box - NameSize - 2f;
            float s = MathF.Min(picture / r.Width, box / r.Height);
            // The picture must fit a square of side picture, which leaves the caption its strip
            // below. With a cell of 57, box is 49 and picture 36, so a 100 by 50 sprite gets s =
            // 0.36 and draws 36 by 18. Small sprites are enlarged by the same rule.
            s = MathF.Min(s, picture / r.Height);
            float w = r.Width * s, h = r.Height * s;
            ctx.FillRect(cx + 1f, cy + 1f, box + 2f, box + 2f, new Color(1f, 1f, 1f, 0.06f));
            ctx.DrawSprite(name, cx + 2f + (box - w) / 2f, cy + 2f + (picture - h) / 2f, w, h, Color.White);
            ctx.Text.Draw(ctx.Batch, caption, new Vector2(cx + 2f + box / 2f, cy + 2f + picture), captionSize, new Color(0.85f, 0.9f, 1f), TextAlign.Center);
        }
    }

    /// <summary>Picks the largest cell that fits every sprite and shortens names to their cell (once).</summary>
    (string, string, float)[] Layout(UiDrawContext ctx)
    {
        float usableW = PanelW - 12f, usableH = PanelH - 12f;
        // The square root is an upper bound, since whole rows and columns waste space. For 100
        // names it gives 62, which holds only 9 by 10; the loop shrinks it to 57, which holds 10
        // by 11.
        cell = MathF.Floor(MathF.Sqrt(usableW * usableH / names.Count));
        while (cell > 8f && (int)(usableW / cell) * (int)(usableH / cell) < names.Count)
            cell -= 1f;
        columns = Math.Max(1, (int)(usableW / cell));
        var result = new (string, string, float)[names.Count];
        float room = cell - 10f;
        for (int i = 0; i < names.Count; i++)
        {
            string caption = names[i];
            float size = NameSize;
            while (size > 8f && ctx.Text.Measure(caption, size).X > room)
                size -= 0.5f;
            // Runs only once the font is down to 8. Each later pass drops the old ellipsis and one
            // more letter, until the caption fits or is two characters long.
            while (caption.Length > 2 && ctx.Text.Measure(caption, size).X > room)
                caption = caption[..^2] + "…";
            result[i] = (names[i], caption, size);
        }
        return result;
    }
}
