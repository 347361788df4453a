using Stickbrawl.Content.Layouts;
using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;

namespace Stickbrawl;

/// <summary>
/// A short message over everything near the bottom of the screen (where a screenshot went, a link that could
/// not be opened): shown for a few seconds of real time, then faded. One per scene, reached through <see cref="Of"/>.
/// </summary>
public sealed class Toast : Component
{
    public const float ShowSeconds = 3.5f;
    public const float FadeSeconds = 0.4f;

    public UILabel? label;
    public UIPanel? panel;

    [NotCopied] float left;

    /// <summary>The scene's toast, or null in a scene without one.</summary>
    public static Toast? Of(Scene? scene) => scene?.GetSingleton<Toast>() is { } t && t.IsPresent() ? t : null;

    /// <summary>Shows <paramref name="text"/> on the scene's toast; without one it is only logged.</summary>
    public static void Show(Scene? scene, string text)
    {
        if (Of(scene) is { } toast)
            toast.Show(text);
        else
            Log.Info("toast: " + text);
    }

    protected override void OnCreate()
    {
        LiveScene.SetSingleton(this);
        if (panel.IsPresent())
            panel.alpha = 0f;
    }

    protected override void OnDestroyed() => Scene?.ClearSingleton(this);

    public string Text => label.IsPresent() ? label.text : "";

    public bool IsShowing => left > 0f;

    public void Show(string text)
    {
        if (label.IsPresent())
            label.text = text;
        left = ShowSeconds;
        if (panel.IsPresent())
            panel.alpha = 1f;
    }

    protected override void OnFrame()
    {
        if (left <= 0f)
            return;
        left -= Time.unscaledDeltaTime;
        if (panel.IsPresent())
            panel.alpha = Math.Clamp(left / FadeSeconds, 0f, 1f);
    }

    /// <summary>The toast under <paramref name="uiRoot"/>, above every screen.</summary>
    public static Toast Create(Node uiRoot, int depth = 90)
    {
        ArgumentNullException.ThrowIfNull(uiRoot);
        var scene = uiRoot.Scene ?? throw new InvalidOperationException("the toast goes under a UI root in the live scene");
        var ui = new UIBuilder(scene, new Color(0.04f, 0.05f, 0.1f, 0.9f), 2);
        var node = ui.Node(nameof(Toast), uiRoot, 0f, -300f);
        var panel = node.AddComponent(new UIPanel { depth = depth });
        var back = ui.Sprite(node, "Back", "panel", 900, 96, 0f, 0f, UISpriteType.Sliced);
        back.color = new Color(0.08f, 0.1f, 0.18f, 0.92f);
        var label = ui.Label(node, "Text", "", 24, 0f, 2f, Color.White, 1.5f);
        label.overflow = UILabelOverflow.Shrink;
        label.width = 860;
        label.height = 84;
        return node.AddComponent(new Toast { label = label, panel = panel });
    }
}
