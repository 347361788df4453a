using System.Numerics;
using Stickbrawl.Content.Data;
using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;

namespace Stickbrawl.Content.Layouts;

/// <summary>
/// Makes the widgets of a screen layout: a node each, placed in its parent's units (the 1280 × 720 reference
/// screen at the root); labels get the layout's outline and depth, buttons its button depth.
/// </summary>
public sealed class UIBuilder(Scene scene, Color outlineColor, int labelDepth = 10, int buttonDepth = 0)
{
    ISpriteInfo Sprites => UISystem.Of(scene).SpriteInfo;

    public Node Node(string name, Node parent, float x, float y)
    {
        var n = scene.CreateNode(name, parent);
        n.LocalPosition = new Vector3(x, y, 0f);
        return n;
    }

    public Node Detached(Node parent, string name, float x, float y) =>
        new(name, parent) { LocalPosition = new Vector3(x, y, 0f) };

    public UISprite Sprite(Node parent, string name, string sprite, int w, int h, float x, float y, UISpriteType type = UISpriteType.Simple) =>
        Node(name, parent, x, y).AddComponent(new UISprite { spriteName = sprite, type = type, width = w, height = h });

    public UISprite DetachedSprite(Node parent, string name, string sprite, int w, int h, float x, float y) =>
        Detached(parent, name, x, y).AddComponent(new UISprite { spriteName = sprite, type = UISpriteType.Sliced, width = w, height = h, depth = buttonDepth });

    /// <summary>A sprite at its picture's shape, as large as fits the box.</summary>
    public UISprite Fitted(Node parent, string name, string sprite, int maxW, int maxH, float x, float y)
    {
        var s = Sprite(parent, name, sprite, maxW, maxH, x, y);
        if (Sprites.TryGetSprite(sprite, out var info) && info.width > 0 && info.height > 0)
        {
            float k = MathF.Min(maxW / (float)info.width, maxH / (float)info.height);
            s.width = Math.Max(1, (int)MathF.Round(info.width * k));
            s.height = Math.Max(1, (int)MathF.Round(info.height * k));
        }
        return s;
    }

    /// <summary>A sprite with a touch area and a button; a <paramref name="receiver"/> hears it (a reference survives copies, delegates do not).</summary>
    public UIButton Button(Node parent, string name, string sprite, int w, int h, float x, float y, bool sliced = false, Component? receiver = null)
    {
        var s = Sprite(parent, name, sprite, w, h, x, y, sliced ? UISpriteType.Sliced : UISpriteType.Simple);
        s.depth = buttonDepth;
        s.Node.AddComponent(new UITouchArea());
        var button = s.Node.AddComponent(new UIButton());
        button.receiver = receiver;
        return button;
    }

    /// <summary>
    /// A screen's opening pop, waiting until the screen plays it: a scale from <paramref name="from"/> to full size,
    /// easing out, in real time unless <paramref name="gameTime"/>.
    /// </summary>
    public static TweenScale Pop(Node node, float from, float duration, bool gameTime = false) =>
        node.AddComponent(new TweenScale
        {
            Enabled = false,
            ignoreTimeScale = !gameTime,
            from = new Vector3(from, from, 1f),
            to = Vector3.One,
            duration = duration,
            method = UITweenMethod.EaseOut,
        });

    /// <summary>A button's caption, centred on it (or at <paramref name="x"/>) and shrunk to stay inside it.</summary>
    public UILabel Caption(Node button, string text, int size, float x = 0f)
    {
        var frame = button.Get<UISprite>();
        var l = Label(button, "Caption", text, size, x, 3f, Color.White, 2f);
        l.overflow = UILabelOverflow.Shrink;
        l.width = (int)((frame?.width ?? 200) - 2f * MathF.Abs(x) - 24f);
        l.height = (int)((frame?.height ?? 80) - 16f);
        return l;
    }

    /// <summary>A button's caption from the string tables, kept in the player's language.</summary>
    public UILabel TextCaption(Node button, string key, int size, float x = 0f) => Localize(Caption(button, Texts.Get(key), size, x), key);

    /// <summary>A label from the string tables (<see cref="TextKey"/>), kept in the player's language.</summary>
    public UILabel Text(Node parent, string name, string key, int size, float x, float y, Color color, float outline = 0f, UIPivot pivot = UIPivot.Center) =>
        Localize(Label(parent, name, Texts.Get(key), size, x, y, color, outline, pivot), key);

    /// <summary>Keeps <paramref name="label"/> showing <paramref name="key"/> in the player's language.</summary>
    public static UILabel Localize(UILabel label, string key)
    {
        ArgumentNullException.ThrowIfNull(label);
        label.text = Texts.Get(key);
        label.Node.AddComponent(new LocalizedText { key = key });
        return label;
    }

    public UILabel Label(Node parent, string name, string text, int size, float x, float y, Color color, float outline = 0f, UIPivot pivot = UIPivot.Center) =>
        Node(name, parent, x, y).AddComponent(MakeLabel(text, size, color, outline, pivot));

    public UILabel DetachedLabel(Node parent, string name, string text, int size, float x, float y) =>
        Detached(parent, name, x, y).AddComponent(MakeLabel(text, size, Color.White, 1.5f, UIPivot.Center));

    UILabel MakeLabel(string text, int size, Color color, float outline, UIPivot pivot) => new()
    {
        text = text,
        fontSize = size,
        pivot = pivot,
        alignment = pivot switch
        {
            UIPivot.TopLeft or UIPivot.Left or UIPivot.BottomLeft => UITextAlignment.Left,
            UIPivot.TopRight or UIPivot.Right or UIPivot.BottomRight => UITextAlignment.Right,
            _ => UITextAlignment.Center,
        },
        color = color,
        outlineWidth = outline,
        outlineColor = outlineColor,
        overflow = UILabelOverflow.ResizeFreely,
        depth = labelDepth,
    };
}
