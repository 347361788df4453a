/*
 * Builds the gallery's widget tree and holds the small components that make it react. Build
 * creates the root and a Builder, then hands both to one method per section; the right half hangs
 * under a single "Widgets" node, so its coordinates are relative to that node. Positions are in
 * reference units with the origin at the centre and y upwards, while the camera wants its origin
 * at the bottom-left, so code that places a burst adds half the screen first. Background presses
 * and button clicks share one ParticleEffect, moved and replayed on each use. Grids are
 * repositioned after their children exist, and the scroll view is reset after that.
 */
using System.Numerics;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Audio;
using Stickbrawl.Engine.Drawing;
using Stickbrawl.Engine.UI;
using Color = Stickbrawl.Engine.Color;

namespace Stickbrawl.Desktop.Gallery;

/// <summary>
/// The gallery's widgets, every kind the toolkit has: labels of 20 to 60 with Chinese text, markup and
/// outlines; buttons (pressed and disabled looks; a click plays "click" and a burst); a sliced frame; a
/// grid of item tiles that can be picked; bars and dials filling; a scroll view over the whole atlas;
/// and the three tweens. A touch on the background bursts particles where it lands.
/// </summary>
public static class GalleryUI
{
    static readonly Color Outline = new(0f, 0f, 0f, 0.85f);
    static readonly Color Orange = new(1f, 0.54f, 0.17f);
    static readonly Color Teal = new(0.13f, 0.72f, 0.65f);
    static readonly Color Caption = new(0.85f, 0.9f, 1f);

    static readonly string[] Weapons =
    [
        "wp_pistol", "wp_revolver", "wp_uzi", "wp_smg", "wp_shotgun", "wp_doublebarrel",
        "wp_rifle", "wp_assault", "wp_sniper", "wp_grenadelauncher", "wp_bouncer", "wp_ricochet",
    ];

    public static UIRoot Build(Scene scene, Camera camera, ParticleEffect burst, IReadOnlyList<string> spriteNames)
    {
        var root = scene.CreateNode("UI Root").AddComponent<UIRoot>();
        var ui = new Builder(scene, UISystem.Of(scene).SpriteInfo);

        // First in the tree, so every widget is above it: a press that reaches it hit nothing else.
        var background = ui.Node("Background touch", root.Node, 0f, 0f);
        var area = background.AddComponent<UITouchArea>();
        // The node carries no widget to take a size from, so the area gets its own: the full 1280
        // by 720 reference screen around the centre.
        area.fitWidget = false;
        area.size = new Vector2(1280f, 720f);
        // Set must hand over the camera and effect, because OnPress ignores presses until it has
        // both.
        background.AddComponent<BurstOnPress>().Set(camera, burst);

        Labels(ui, root.Node);
        Tweens(ui, root.Node);
        Buttons(ui, root.Node, camera, burst);

        // The right half: one sliced frame holding the tiles, the fills and the atlas.
        var side = ui.Node("Widgets", root.Node, 320f, 0f);
        side.AddComponent<UIPanel>().depth = 1;
        var frame = ui.Sprite(side, "Frame", "khung-1", 624, 704, 0f, 0f, UISpriteType.Sliced);
        // The negative depth puts the frame behind the tiles, bars and labels laid over it in the
        // same panel.
        frame.depth = -1;
        ui.Label(side, "Title", "界面 · [FF8A2BFF]UI[-] 工具包", 26, -284f, 332f, UIPivot.TopLeft, Color.White, 2f);
        ui.Label(side, "Title note", "点一个格子选它", 16, 284f, 326f, UIPivot.TopRight, Caption);
        Tiles(ui, side);
        Fills(ui, side);
        Atlas(ui, side, spriteNames);

        ui.Label(root.Node, "Hint", "F2: blur · 点击空白处放出火花 · 拖动右下方列表", 18, -320f, -344f, UIPivot.Bottom, new Color(1f, 1f, 1f, 0.9f), 1.5f);
        return root;
    }

    static void Labels(Builder ui, Node root)
    {
        float y = 356f;
        (string text, int size, Color color, float outline)[] labels =
        [
            ("战斗!", 60, Color.Yellow, 3f),
            ("没有武器", 50, Color.White, 2.5f),
            ("关卡 1  [FF5040FF]红[-][40C0FFFF]蓝[-][60FF60FF]绿[-]", 40, Color.White, 2f),
            ("[FFFFFF80]暂停[-] · Level 12 · 金币 350", 30, new Color(1f, 0.85f, 0.4f), 1.5f),
            ("任务完成 · 获得金币 · 20 px with [FF8000FF]markup[-]", 20, Color.White, 1f),
        ];
        for (int i = 0; i < labels.Length; i++)
        {
            var (text, size, color, outline) = labels[i];
            var label = ui.Label(root, $"Label {size}", text, size, -620f, y, UIPivot.TopLeft, color, outline);
            // The step uses the label's own height, read after Label has set its text and font
            // size, so larger text pushes the next line further down. Changing a size in the table
            // needs no new coordinates.
            y -= label.height + 2f;
        }
    }

    static void Tweens(Builder ui, Node root)
    {
        ui.Label(root, "Tweens caption", "补间 tweens", 18, -170f, 352f, UIPivot.Top, Caption, 1f);

        var coin = ui.Sprite(root, "Coin ping-pong", "coin", 48, 48, -280f, 300f);
        var move = coin.Node.AddComponent<TweenPosition>();
        // The start matches the position the sprite was created at, so the coin does not jump when
        // the tween begins. Move both together.
        move.from = new Vector3(-280f, 300f, 0f);
        move.to = new Vector3(-60f, 300f, 0f);
        move.style = UITweenStyle.PingPong;
        move.method = UITweenMethod.EaseInOut;
        move.duration = 1.6f;

        var star = ui.Sprite(root, "Star pop", "star", 64, 64, -220f, 232f);
        var pop = star.Node.AddComponent<TweenScale>();
        pop.from = new Vector3(0.4f, 0.4f, 1f);
        pop.to = Vector3.One;
        pop.style = UITweenStyle.Loop;
        // The curve's key times are fractions of this duration: the overshoot peaks at 0.22 × 1.2
        // ≈ 0.26 s, and the rest lasts from 0.66 s until the loop restarts at 1.2 s.
        pop.duration = 1.2f;
        // Overshoots, settles, then rests before the next pop.
        pop.curve = Curve.Smooth((0f, 0f), (0.22f, 1.3f), (0.4f, 0.92f), (0.55f, 1f), (1f, 1f));

        var fade = ui.Label(root, "Fading label", "出现 · 消失", 26, -110f, 232f, UIPivot.Center, Color.White, 1.5f);
        var alpha = fade.Node.AddComponent<TweenAlpha>();
        alpha.from = 1f;
        alpha.to = 0.1f;
        alpha.style = UITweenStyle.PingPong;
        alpha.duration = 1.4f;
    }

    static void Buttons(Builder ui, Node root, Camera camera, ParticleEffect burst)
    {
        var audio = AudioSystem.For(ui.Scene);
        var click = audio.GetClip("click");
        // One source on its own node serves all the buttons, which share the same click clip.
        var sound = ui.Node("Button sound", root, 0f, 0f).AddComponent<AudioSource>();
        (string name, string sprite, string text, Color tint, int w, bool enabled)[] buttons =
        [
            ("Play", "btn_wide", "开始", Color.White, 150, true),
            ("Shop", "btn_wide", "商店", Teal, 150, true),
            ("Options", "btn_round", "", Color.White, 84, true),
            ("Locked", "btn_wide", "锁定", Color.White, 150, false),
        ];
        // x is the left edge of the next button, while sprites are placed by their centre. "Play"
        // is 150 wide, so its centre is -610 + 75 = -535 and the next edge is -610 + 150 + 16 =
        // -444. The row ends at -28, clear of the frame, which begins at 320 - 312 = 8.
        float x = -610f;
        foreach (var (name, sprite, text, tint, w, enabled) in buttons)
        {
            // The width doubles as the shape: 84 marks the round button, which is square and drawn
            // simple, while the wide ones are 72 high and sliced. Another width for a round button
            // would need this test changed too.
            var s = ui.Sprite(root, name, sprite, w, w == 84 ? 84 : 72, x + w / 2f, -245f, sprite == "btn_wide" ? UISpriteType.Sliced : UISpriteType.Simple);
            s.color = tint;
            s.Node.AddComponent<UITouchArea>();
            var button = s.Node.AddComponent<UIButton>();
            // An empty text in the table selects the icon instead of a label.
            if (text.Length > 0)
                ui.Label(s.Node, "Label", text, 30, 0f, 4f, UIPivot.Center, Color.White, 2f);
            else
                ui.Sprite(s.Node, "Icon", "icon_options", 48, 48, 0f, 2f).depth = 1;
            // Declared inside the loop, so each click handler keeps its own button's node and the
            // burst appears at the button that was clicked.
            var node = s.Node;
            button.onClick += () =>
            {
                sound.PlayOneShot(click);
                var centre = UIRoot.NodeToReference(node).Translation;
                // Shifts the origin from the centre to the bottom-left: on a 1280 by 720 screen a
                // button at (-535, -245) becomes (105, 115). It is worked out at click time, so it
                // follows a button that has moved.
                burst.Node.Position = camera.ScreenToWorldPoint(centre + new Vector2(VirtualScreen.Width, VirtualScreen.Height) * 0.5f);
                burst.Play();
            };
            button.isEnabled = enabled;
            x += w + 16f;
        }
    }

    static void Tiles(Builder ui, Node side)
    {
        // With the first tile at x = -240 and six columns 96 apart, the last is at 240, so the row
        // is centred in the side node. Twelve weapons make two rows.
        var grid = ui.Node("Items", side, -240f, 254f).AddComponent<UIGrid>();
        grid.cellWidth = 96f;
        grid.cellHeight = 96f;
        grid.maxPerLine = 6;
        // The picker must sit on the grid's own node: it goes through that node's children to find
        // the tiles and takes the AudioSource from it. The tiles must be direct children for the
        // same reason.
        var picker = grid.Node.AddComponent<TilePicker>();
        grid.Node.AddComponent<AudioSource>();
        for (int i = 0; i < Weapons.Length; i++)
        {
            // The first tile starts with the selected frame, so one is picked before any click.
            // TilePicker swaps the same two sprite names, so a rename must be made in both places.
            var tile = ui.Sprite(grid.Node, $"Item {i:00}", i == 0 ? "khung_nho_chon" : "khung_nho", 92, 92, 0f, 0f, UISpriteType.Sliced);
            tile.Node.AddComponent<UITouchArea>();
            var button = tile.Node.AddComponent<UIButton>();
            button.receiver = picker;
            var icon = ui.Fitted(tile.Node, "Icon", Weapons[i], 80, 56, 0f, 6f);
            icon.depth = 1;
            ui.Label(tile.Node, "Level", $"Lv {i + 1}", 16, 38f, -40f, UIPivot.BottomRight, Color.White, 1f);
        }
        // The tiles were all created at (0, 0); this call spreads them out, so it has to follow
        // the loop.
        grid.Reposition();
    }

    static void Fills(Builder ui, Node side)
    {
        ui.Label(side, "Fills caption", "填充 fills: 进度条 · 直条 · 冷却 · 圆环", 18, -284f, 100f, UIPivot.TopLeft, Caption, 1f);

        var track = ui.Sprite(side, "Bar track", "bar_bg", 280, 32, -144f, 34f, UISpriteType.Sliced);
        // The fill is a child at the track's centre and 8 units smaller each way, which leaves a
        // rim of 4 showing around it.
        var bar = ui.Sprite(track.Node, "Bar fill", "bar_fill", 272, 24, 0f, 0f, UISpriteType.Filled);
        bar.color = new Color(0.35f, 0.85f, 0.3f);
        bar.depth = 1;
        bar.Node.AddComponent<FillCycle>().period = 3f;

        var vtrack = ui.Sprite(side, "Column track", "panel", 30, 76, 30f, 34f, UISpriteType.Sliced);
        var column = ui.Sprite(vtrack.Node, "Column fill", "white", 18, 64, 0f, 0f, UISpriteType.Filled);
        column.fillDirection = UIFillDirection.Vertical;
        column.color = Orange;
        column.depth = 1;
        column.Node.AddComponent<FillCycle>().period = 2.2f;

        ui.Sprite(side, "Power-up", "pu_heal", 76, 76, 120f, 34f);
        var cooldown = ui.Sprite(side, "Cooldown", "circle", 66, 66, 120f, 34f, UISpriteType.Filled);
        cooldown.fillDirection = UIFillDirection.Radial360;
        cooldown.color = new Color(0f, 0f, 0f, 0.6f);
        cooldown.depth = 1;
        var c = cooldown.Node.AddComponent<FillCycle>();
        c.period = 2.5f;
        // Running the fill downwards makes the dark disc start full and clear away from the
        // power-up beneath it, as a cooldown does.
        c.down = true;

        // A faint copy of the same ring at the same place and size, so the part not yet filled
        // stays visible.
        ui.Sprite(side, "Ring track", "ring", 76, 76, 228f, 34f).color = new Color(1f, 1f, 1f, 0.15f);
        var ring = ui.Sprite(side, "Ring", "ring", 76, 76, 228f, 34f, UISpriteType.Filled);
        ring.fillDirection = UIFillDirection.Radial360;
        ring.color = Teal;
        ring.depth = 1;
        ring.Node.AddComponent<FillCycle>().period = 1.8f;
    }

    static void Atlas(Builder ui, Node side, IReadOnlyList<string> spriteNames)
    {
        ui.Label(side, "Atlas caption", $"图集 atlas: {spriteNames.Count} 个精灵 · 拖动", 18, -284f, 0f, UIPivot.TopLeft, Caption, 1f);
        var view = ui.Node("Atlas view", side, 0f, -180f);
        var panel = view.AddComponent<UIPanel>();
        panel.depth = 2;
        panel.clipping = true;
        // The clip region and the touch area below describe the same 576 by 300 rectangle around
        // the view's centre. Change them together, or drags will be taken where nothing shows, or
        // missed where something does.
        panel.clipRegion = new Rect(-288f, -150f, 576f, 300f);
        var area = view.AddComponent<UITouchArea>();
        area.fitWidget = false;
        area.size = new Vector2(576f, 300f);
        var scroll = view.AddComponent<UIScrollView>();
        scroll.momentumAmount = 0.6f;
        // Parented to the side node rather than the view, so the backing neither scrolls nor gets
        // clipped. It reaches 2 units past the view on every side.
        ui.Sprite(side, "Atlas well", "", 580, 304, 0f, -180f).color = new Color(0.02f, 0.03f, 0.07f, 0.55f);

        // This is the centre of the first cell: half a cell of 36 to the left and above gives -288
        // and 150, the clip region's top-left corner. Eight columns of 72 fill its width of 576
        // exactly.
        var sheet = ui.Node("Sheet", view, -252f, 114f).AddComponent<UIGrid>();
        sheet.cellWidth = 72f;
        sheet.cellHeight = 72f;
        sheet.maxPerLine = 8;
        foreach (var name in spriteNames)
        {
            var cell = ui.Sprite(sheet.Node, name, "", 68, 68, 0f, 0f);
            cell.color = new Color(1f, 1f, 1f, 0.06f);
            // The picture box spans -16 to 30 in height and the caption below spans -33 to -17, so
            // the two do not overlap within the cell.
            ui.Fitted(cell.Node, "Picture", name, 56, 46, 0f, 7f).depth = 1;
            var caption = ui.Label(cell.Node, "Name", name, 11, 0f, -33f, UIPivot.Bottom, Caption);
            // Replaces the ResizeFreely that Builder.Label sets, so that the fixed width and
            // height below bound the text.
            caption.overflow = UILabelOverflow.Shrink;
            // Long names shrink to fit on one line of the cell.
            caption.width = 70;
            caption.height = 16;
            caption.minFontSize = 5;
        }
        // The cells need their final places before the scroll view is reset, since until then they
        // all lie on one spot and the content has no real extent.
        sheet.Reposition();
        scroll.ResetPosition();
    }

    /// <summary>
    /// Makes the widgets: a node each, placed in its parent's units. Labels go above every sprite of their
    /// panel (nothing here covers text), so a panel's pictures and its text draw as two batches.
    /// </summary>
    sealed class Builder
    {
        /// <summary>
        /// Above the depths of -1 and 1 given to sprites here. A sprite meant to lie under text
        /// must stay below 10.
        /// </summary>
        const int LabelDepth = 10;

        readonly ISpriteInfo sprites;

        public Builder(Scene scene, ISpriteInfo sprites)
        {
            Scene = scene;
            this.sprites = sprites;
        }

        public Scene Scene { get; }

        public Node Node(string name, Node parent, float x, float y)
        {
            var n = Scene.CreateNode(name, parent);
            n.LocalPosition = new Vector3(x, y, 0f);
            return n;
        }

        public UISprite Sprite(Node parent, string name, string sprite, int w, int h, float x, float y, UISpriteType type = UISpriteType.Simple)
        {
            var s = Node(name, parent, x, y).AddComponent<UISprite>();
            s.spriteName = sprite;
            s.type = type;
            s.width = w;
            s.height = h;
            return s;
        }

        /// <summary>A sprite at its picture's shape, as large as fits the box.</summary>
        public UISprite Fitted(Node parent, string name, string sprite, int maxW, int maxH, float x, float y)
        {
            // Starts at the full box, and that size stays when the sprite is unknown or reports a
            // zero size, which also avoids dividing by zero.
            var s = Sprite(parent, name, sprite, maxW, maxH, x, y);
            if (sprites.TryGetSprite(sprite, out var info) && info.width > 0 && info.height > 0)
            {
                // The smaller ratio keeps the shape, and the cap of 1 keeps small pictures from
                // being enlarged. In an 80 by 56 box, a 160 by 80 sprite gets k = 0.5 and becomes
                // 80 by 40, while a 40 by 20 one keeps its size. A very thin picture still gets at
                // least 1 unit each way.
                float k = MathF.Min(1f, MathF.Min(maxW / (float)info.width, maxH / (float)info.height));
                s.width = Math.Max(1, (int)MathF.Round(info.width * k));
                s.height = Math.Max(1, (int)MathF.Round(info.height * k));
            }
            return s;
        }

        public UILabel Label(Node parent, string name, string text, int size, float x, float y, UIPivot pivot, Color color, float outline = 0f)
        {
            var l = Node(name, parent, x, y).AddComponent<UILabel>();
            l.fontSize = size;
            l.pivot = pivot;
            // The text aligns to the side the pivot is on, so lines of different length share the
            // edge that x names. Pivots in the middle column centre it.
            l.alignment = pivot switch
            {
                UIPivot.TopLeft or UIPivot.Left or UIPivot.BottomLeft => UITextAlignment.Left,
                UIPivot.TopRight or UIPivot.Right or UIPivot.BottomRight => UITextAlignment.Right,
                _ => UITextAlignment.Center,
            };
            l.color = color;
            l.outlineWidth = outline;
            l.outlineColor = Outline;
            l.overflow = UILabelOverflow.ResizeFreely;
            l.depth = LabelDepth;
            l.text = text;
            return l;
        }
    }
}

/// <summary>A press on the background plays the burst where the pointer touches the play plane.</summary>
public sealed class BurstOnPress : Component, IUIPressHandler
{
    Camera? camera;
    ParticleEffect? burst;

    public void Set(Camera camera, ParticleEffect burst)
    {
        this.camera = camera;
        this.burst = burst;
    }

    public void OnPress(bool pressed)
    {
        // The handler is called with false as well, and that call must not set off a second burst.
        if (!pressed || camera is null || burst is null)
            return;
        // Reference units have their origin at the centre; the camera's screen has it at the bottom-left.
        var screen = UIInput.lastEventReferencePosition + new Vector2(VirtualScreen.Width, VirtualScreen.Height) * 0.5f;
        // The node moves before Play so that the burst starts at the touched point rather than at
        // the previous one.
        burst.Node.Position = camera.ScreenToWorldPoint(screen);
        burst.Play();
    }
}

/// <summary>One tile of the grid is picked at a time: it gets the selected frame.</summary>
public sealed class TilePicker : Component, IUIButtonListener
{
    /// <summary>
    /// Repaints all the tiles on each click instead of remembering the last pick, so no state can
    /// fall out of step. The clicked button must sit on a direct child of this node; otherwise no
    /// child matches and every tile gets the plain frame. Children without a UISprite are skipped.
    /// </summary>
    public void OnButtonClick(UIButton button)
    {
        var children = Node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var tile = children[i].Get<UISprite>();
            if (tile is not null)
                tile.spriteName = children[i] == button.Node ? "khung_nho_chon" : "khung_nho";
        }
        var click = AudioSystem.For(LiveScene).GetClip("click");
        Get<AudioSource>()?.PlayOneShot(click);
    }
}

/// <summary>Runs a sprite's fill from empty to full (or back, with <see cref="down"/>) every <see cref="period"/> seconds.</summary>
public sealed class FillCycle : Component
{
    public float period = 2f;
    public bool down;
    /// <summary>
    /// Progress through the cycle as a fraction from 0 up to, but not including, 1; it is not a
    /// time in seconds.
    /// </summary>
    float t;

    protected override void OnFrame()
    {
        var sprite = Get<UISprite>();
        // Written as a negated comparison so that NaN is turned away along with zero and negative
        // periods, none of which could give a usable fraction below.
        if (sprite is null || !(period > 0f))
            return;
        // The remainder carries into the next cycle, so the rhythm does not slip: at 0.95 with a
        // 0.2 s frame and a period of 2, the sum 1.05 wraps to 0.05. Unscaled time keeps the fills
        // independent of the game's time scale.
        t = (t + Time.unscaledDeltaTime / period) % 1f;
        sprite.fillAmount = down ? 1f - t : t;
    }
}
