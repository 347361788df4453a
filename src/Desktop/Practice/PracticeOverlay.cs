using System.Numerics;
using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;
using Color = Stickbrawl.Engine.Color;

namespace Stickbrawl.Desktop.Practice;

/// <summary>The practice arena's captions: a title and what each fighter is doing, as labels in the top-left corner.</summary>
public sealed class PracticeOverlay : Component
{
    static readonly Color Shadow = new(0.07f, 0.1f, 0.18f, 0.9f);

    public PracticeRoutine[] routines = [];

    [NotCopied]
    UILabel[] lines = [];

    [NotCopied]
    string[] shown = [];

    /// <summary>Labels under <paramref name="uiRoot"/> for the title and one line per fighter.</summary>
    public static PracticeOverlay Create(Node uiRoot, PracticeRoutine[] routines, Color[] colors)
    {
        Label(uiRoot, "title", "Practice", new Vector2(-616f, 328f), 30, Color.White);
        var overlay = uiRoot.AddComponent(new PracticeOverlay { routines = routines });
        overlay.lines = new UILabel[routines.Length];
        overlay.shown = new string[routines.Length];
        for (int i = 0; i < routines.Length; i++)
            overlay.lines[i] = Label(uiRoot, $"line{i}", "", new Vector2(-616f, 290f - i * 26f), 20, colors[i]);
        return overlay;
    }

    static UILabel Label(Node parent, string name, string text, Vector2 topLeft, int size, Color color)
    {
        var node = new Node(name, parent) { LocalPosition = new Vector3(topLeft, 0f) };
        return node.AddComponent(new UILabel
        {
            text = text,
            fontSize = size,
            color = color,
            pivot = UIPivot.TopLeft,
            alignment = UITextAlignment.Left,
            overflow = UILabelOverflow.ResizeFreely,
            outlineWidth = size >= 30 ? 2f : 1.5f,
            outlineColor = Shadow,
            depth = 40,
        });
    }

    // Texts change only when a fighter moves on to its next step, so the frame builds no strings otherwise.
    protected override void OnLateFrame()
    {
        for (int i = 0; i < routines.Length && i < lines.Length; i++)
        {
            var r = routines[i];
            if (!r.IsPresent() || ReferenceEquals(shown[i], r.step))
                continue;
            shown[i] = r.step;
            lines[i].text = $"{r.Node.Name}: {r.step}";
        }
    }
}
