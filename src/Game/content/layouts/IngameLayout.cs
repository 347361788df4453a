/*
 * Builds the in-game screen as a tree of nodes and widgets and wires it to the game. Build
 * attaches the screen's components first, because Pregame, Inplay and Postgame store widgets in
 * their fields and bind button handlers to their methods. Those three and Offer then add one
 * section each under the screen node, and Inplay passes on to Controls, Backpack and PausePanel.
 * Build ends by pointing the game at the results and hiding the panels that must not show yet.
 * Positions are relative to the parent node, so moving a group moves its contents.
 */
using System.Numerics;
using Stickbrawl.Content.Data;
using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;
using Color = Stickbrawl.Engine.Color;

namespace Stickbrawl.Content.Layouts;

/// <summary>What <see cref="IngameLayout.Build"/> made: the screens and the player's controls behind them.</summary>
public sealed record IngameParts(IngameUI ingame, BackpackUI backpack, WatchVideoContinue watchToContinue, Controller controller, ControlBindings bindings);

/// <summary>
/// The in-game screen in the 1280 × 720 reference screen (origin at the centre, y up). The arena fills roughly
/// the middle 80 % of the width between 15 % and 85 % of the height, so the HUD keeps to the top band, the
/// controls to the bottom corners and the backpack to the right edge; only the centre text and the
/// pre-game and end-of-level panels (shown while the fight stands still) cover the middle.
/// </summary>
public static class IngameLayout
{
    /// <summary>
    /// Goes to the UIGamePad as its joystickRadius. The base is drawn 190 wide, so 70 lies inside
    /// its half width of 95; change the two together.
    /// </summary>
    public const float JoystickRadius = 70f;

    // Names of the parts the autoplay bot and the tests find and press.
    public const string StartName = "Start";
    public const string TryFreeName = "TryFree";
    public const string PauseName = "Pause";
    public const string ControlsName = "Controls";
    public const string JoystickName = "Joystick";
    public const string KnobName = "Knob";
    public const string AttackName = "Attack";
    public const string ShootName = "Shoot";
    public const string JumpName = "Jump";
    public const string BackpackName = "Backpack";
    public const string ResumeName = "Resume";
    /// <summary>
    /// Differs from MenuName because the pause panel and the end-of-level card each hold a menu
    /// button in the same tree, and a search by name has to tell them apart. PauseControlsName and
    /// ControlsName differ for the same reason.
    /// </summary>
    public const string PauseMenuName = "PauseMenu";
    public const string PauseControlsName = "PauseControls";
    public const string VerdictName = "Verdict";
    public const string X2CoinsName = "X2Coins";
    public const string ReplayName = "Replay";
    public const string MenuName = "Menu";
    public const string RateName = "Rate";
    public const string ShareName = "Share";
    public const string LevelName = "Level";

    /// <summary>The backpack's weapon buttons: the prefix and the weapon's id.</summary>
    public const string BackpackWeaponPrefix = "Weapon";

    /// <summary>The power-up buttons, heal, immortality and freeze, in the order of the HUD's row.</summary>
    public static readonly string[] PowerUpNames = ["PowerUp0", "PowerUp1", "PowerUp2"];

    static readonly Color Outline = new(0.04f, 0.06f, 0.12f, 0.9f);
    static readonly Color Dim = new(0f, 0f, 0f, 0.55f);
    static readonly Color Caption = new(0.85f, 0.9f, 1f);
    static readonly Color Gold = new(1f, 0.84f, 0.25f);
    static readonly Color Track = new(1f, 1f, 1f, 0.9f);

    // Draw order inside a panel: frames, then buttons, then icons on them, then every label.
    const int FrameDepth = 0;
    /// <summary>
    /// Depth 1 is left free between frames and buttons: the bars use it to draw their fill over the
    /// track.
    /// </summary>
    const int ButtonDepth = 2;
    const int IconDepth = 4;
    const int LabelDepth = 10;

    /// <summary>
    /// Builds the screen under <paramref name="uiRoot"/> and hooks it to <paramref name="game"/>: the director's
    /// <c>ingameUI</c>, <c>backpackUI</c>, <c>watchToContinue</c> and <c>playerController</c> point at the new parts.
    /// The backpack gets one button per template of <c>game.weaponPool</c>, so set that first. Built shown, so every
    /// component is created at once; the director hides the screen when it loads the menu.
    /// </summary>
    public static IngameParts Build(Node uiRoot, Game game)
    {
        ArgumentNullException.ThrowIfNull(uiRoot);
        ArgumentNullException.ThrowIfNull(game);
        // Nodes are created in the scene of the given root, so a root that is not yet attached to
        // one is refused here, before anything is built.
        var scene = uiRoot.Scene ?? throw new InvalidOperationException("the in-game screen goes under a node in the live scene");
        var ui = new UIBuilder(scene, Outline, LabelDepth, ButtonDepth);

        var screen = ui.Node("IngameUI", uiRoot, 0f, 0f);
        screen.AddComponent(new UIPanel { depth = 1 });
        // Game and Panel are set in the initialiser, so the component already has them when it is
        // attached. The section methods below fill in its remaining widget fields.
        var ingame = screen.AddComponent(new IngameUI { game = game, Panel = screen });
        // Its parts beside it. The economy file is read and checked here, so a bad one stops start-up, not the first level's end.
        ingame.offer = screen.AddComponent(new RewardedOffer());
        ingame.pause = screen.AddComponent(new IngamePause { game = game, ingame = ingame });
        // Shares the RewardedOffer created above, which therefore has to come first. Postgame
        // reads payoutRules for its multiplier caption, so the rules must be set before that call.
        ingame.payout = screen.AddComponent(new PayoutPanel { payoutRules = LevelPayout.Shipped, offer = ingame.offer });
        ingame.rating = screen.AddComponent(new RatingCard());

        Pregame(ui, screen, ingame);
        // Needs ingame.pause in place: Inplay hands it the in-play panel and binds the pause
        // button to it.
        var (controller, bindings, backpack) = Inplay(ui, screen, ingame, game);
        Postgame(ui, screen, ingame);
        var watch = Offer(ui, screen);

        var audio = Engine.Audio.AudioSystem.For(scene);
        var sounds = AudioDataLoader.Load();
        // Adds one more PlaySoundScript to the screen node per call, so the four sounds are
        // separate components on one node, told apart only by the IngameUI field that holds them.
        PlaySoundScript Sound(string clip) => screen.AddComponent(new PlaySoundScript { soundClip = audio.GetClip(clip) });
        ingame.countdownSound = Sound(sounds.CountdownSound!);
        ingame.fightSound = Sound(sounds.FightSound!);
        ingame.winSound = Sound(sounds.WinSound!);
        ingame.loseSound = Sound(sounds.LoseSound!);

        game.ingameUI = ingame;
        game.backpackUI = backpack;
        game.watchToContinue = watch;
        game.playerController = controller;

        // Hidden only now, after the sections have filled these fields and their components were
        // created while active. The in-play panel is left shown, and Offer has already hidden its
        // own panel.
        ingame.panelPregame!.SetActive(false);
        ingame.panelPostGame!.SetActive(false);
        ingame.pause.panelPause!.SetActive(false);
        return new IngameParts(ingame, backpack, watch, controller, bindings);
    }

    // ---- pre-game: the start-weapon list, start and free trial ----

    static void Pregame(UIBuilder ui, Node screen, IngameUI ingame)
    {
        // The title and the two buttons hang directly under this panel, while the weapon list gets
        // a node of its own, so the list's tween and panelSelectWeapon act on the list alone.
        var panel = ui.Node("Pregame", screen, 0f, 0f);
        ingame.panelPregame = panel;
        ui.Text(panel, "Title", TextKey.PregameTitle, 40, 0f, 268f, Color.White, 2.5f);

        var select = ui.Node("WeaponSelect", panel, 0f, 50f);
        ingame.panelSelectWeapon = select;
        ingame.selectWeaponTweener = UIBuilder.Pop(select, 0.6f, 0.25f);
        ui.Sprite(select, "Frame", "khung-1", 940, 330, 0f, 0f, UISpriteType.Sliced).depth = FrameDepth;

        var view = ui.Node("Scroll", select, 0f, 0f);
        // The clip window is 880 by 280, centred on its node. Inside the 940 by 330 frame that
        // leaves 30 free at the left and right and 25 above and below.
        var clip = view.AddComponent(new UIPanel { depth = 2, clipping = true, clipRegion = new Rect(-440f, -140f, 880f, 280f) });
        // There is no widget on this node to fit, so the touch size is taken from the clip region.
        // Resizing the window then resizes the area that takes drags as well.
        view.AddComponent(new UITouchArea { fitWidget = false, size = new Vector2(clip.clipRegion.width, clip.clipRegion.height) });
        ingame.scrView = view.AddComponent(new UIScrollView { movement = UIScrollMovement.Horizontal, momentumAmount = 0.5f });
        // The grid starts at -440 + 176 / 2 = -352, the centre of a first cell flush with the
        // window's left edge, and grows to the right. Five cells fill the window exactly (5 × 176
        // = 880); with more, the list has to scroll.
        var grid = ui.Node("Grid", view, -440f + ListCell.X / 2f, 0f).AddComponent(new UIGrid
        {
            cellWidth = ListCell.X,
            cellHeight = ListCell.Y,
            pivot = UIPivot.Left,
        });
        ingame.grid = grid;
        ingame.selectWeaponPrefab = ListItemTemplate(ui);

        var start = ui.Button(panel, StartName, "btn_wide", 220, 88, 170f, -250f, sliced: true);
        ui.TextCaption(start.Node, TextKey.PregameStart, 34);
        start.onClick += ingame.StartPlayGame;

        var tryFree = ui.Button(panel, TryFreeName, "btn_wide", 320, 88, -170f, -250f, sliced: true);
        tryFree.Node.Get<UISprite>()!.color = new Color(0.45f, 0.85f, 0.75f);
        ui.Sprite(tryFree.Node, "Video", "icon_video", 44, 44, -118f, 2f).depth = IconDepth;
        // Starts without a sprite name. IngameUI reaches the sprite through sprWeapon, so the
        // picture can be set once the weapon on trial is known.
        var weapon = ui.Sprite(tryFree.Node, "Weapon", "", 84, 30, -46f, 2f);
        weapon.depth = IconDepth;
        ingame.sprWeapon = weapon;
        ui.TextCaption(tryFree.Node, TextKey.PregameFreeTrial, 26, 64f);
        tryFree.onClick += ingame.TryFreeWeaponAndStart;
        tryFree.Node.AddComponent(new FreeTrialOffer { ingameUI = ingame });
    }

    /// <summary>
    /// The step from one list entry to the next. An entry's frame is 160 by 240, so 16 is left
    /// between neighbours. The grid's starting x is worked out from it too.
    /// </summary>
    static readonly Vector2 ListCell = new(176f, 260f);

    // One entry of the start-weapon list, kept out of the scene: the screen copies it per owned weapon.
    static SelectWeaponPrefab ListItemTemplate(UIBuilder ui)
    {
        // The root gets no parent, so the children are made with the builder's Detached methods
        // instead of the ones that create nodes in the scene.
        var root = new Node("SelectWeaponPrefab");
        var frame = ui.Detached(root, "Frame", 0f, 0f).AddComponent(new UISprite
        {
            spriteName = SelectWeaponPrefab.FrameSprite,
            type = UISpriteType.Sliced,
            width = 160,
            height = 240,
            depth = FrameDepth,
        });
        // The frame's node takes the touch: copies carry the listener reference, not delegates.
        frame.Node.AddComponent(new UITouchArea());
        var button = frame.Node.AddComponent(new UIButton());
        // The parts stack without overlapping inside the frame's half height of 120: the icon
        // spans y -8 to 88, the name -61 to -27 and the level plate -103 to -69.
        var icon = ui.Detached(root, "Icon", 0f, 40f).AddComponent(new UISprite { spriteName = SelectWeaponPrefab.NoWeaponSprite, width = 96, height = 96, depth = IconDepth });
        var name = ui.DetachedLabel(root, "Name", "", 24, 0f, -44f);
        // With Shrink the text is made smaller to fit the 150 by 34 box, so a long weapon name
        // stays inside the 160 wide frame.
        name.overflow = UILabelOverflow.Shrink;
        name.width = 150;
        name.height = 34;
        var levelGroup = ui.Detached(root, "Level", 0f, -86f);
        ui.DetachedSprite(levelGroup, "Back", "panel", 120, 34, 0f, 0f).color = new Color(0f, 0f, 0f, 0.35f);
        var level = ui.DetachedLabel(levelGroup, "Value", "", 20, 0f, 0f);
        level.color = Gold;
        var item = root.AddComponent(new SelectWeaponPrefab { sprIcon = icon, sprNen = frame, lbName = name, lbLevel = level });
        // Set last because the two refer to each other: the item needs the frame that carries the
        // button, and the button needs the finished item as its listener.
        button.receiver = item;
        return item;
    }

    // ---- in play: HUD, controls, backpack, pause ----

    static (Controller, ControlBindings, BackpackUI) Inplay(UIBuilder ui, Node screen, IngameUI ingame, Game game)
    {
        var panel = ui.Node("Inplay", screen, 0f, 0f);
        ingame.panelInplay = panel;
        // IngameUI and IngamePause hold the same node, so hiding it through either one affects
        // both.
        ingame.pause!.panelInplay = panel;

        // Top band: the slots' bars left and right, the level in the middle, pause and backpack in the corners.
        ingame.lbCLevel = ui.Label(panel, LevelName, Texts.Format(TextKey.LevelCaption, 1), 28, 0f, 334f, Color.White, 2f);
        ui.Sprite(panel, "Progress track", "bar_bg", 240, 20, 0f, 302f, UISpriteType.Sliced).color = Track;
        // The fill is 232 by 14 inside a 240 by 20 track, which leaves a rim of 4 at the ends and
        // 3 above and below. It starts at a fillAmount of 0, so the bar is empty until IngameUI
        // sets it.
        var progress = ui.Sprite(panel, "Progress", "bar_fill", 232, 14, 0f, 302f, UISpriteType.Filled);
        progress.color = Gold;
        progress.depth = 1;
        progress.fillAmount = 0f;
        ingame.sprLevelProgress = progress;

        // Needs at least IngameUI.Slots entries, or the loop below runs past its end. The inner
        // tracks reach in to 225 - 90 = 135, which clears the level bar's edge at 120. The outer
        // ones reach 430 + 90 = 520, short of the corner buttons.
        float[] slotX = [-430f, -225f, 225f, 430f];
        for (int i = 0; i < IngameUI.Slots; i++)
        {
            // The slot node is moved only sideways, so the heights given to its children are still
            // screen heights.
            var slot = ui.Node($"Slot{i}", panel, slotX[i], 0f);
            var name = ui.Label(slot, "Name", "", 20, 0f, 330f, Color.White, 1.5f);
            ingame.lbName[i] = name;
            ui.Sprite(slot, "Track", "bar_bg", 180, 20, 0f, 304f, UISpriteType.Sliced).color = Track;
            var bar = ui.Sprite(slot, "Bar", "bar_fill", 172, 14, 0f, 304f, UISpriteType.Filled);
            bar.depth = 1;
            ingame.sprHealthBar[i] = bar;
        }

        var time = ui.Label(panel, "Time", "", 68, 0f, 150f, Color.White, 3f);
        // This pop and the fade below run on game time, so a pause holds the text on screen. The
        // fade's curve stays at 0 for the first 75 % of the duration, then rises evenly to 1: at
        // 87.5 % it is 0.5, which gives an alpha of 0.5.
        UIBuilder.Pop(time.Node, 1.6f, 0.3f, gameTime: true);
        // Holds the text, then fades it in the last part of the duration ShowTime gives.
        time.Node.AddComponent(new TweenAlpha
        {
            Enabled = false,
            ignoreTimeScale = false,
            from = 1f,
            to = 0f,
            duration = 0.5f,
            curve = Curve.Linear((0f, 0f), (0.75f, 0f), (1f, 1f)),
        });
        ingame.lbTime = time;

        var (controller, bindings) = Controls(ui, panel, ingame);
        var backpack = Backpack(ui, panel, game);
        // Esc in a fight pauses: the pause button is the fight's back button.
        var pause = ui.Button(panel, PauseName, "btn_pause", 76, 76, -592f, 312f);
        pause.navigable = false;
        pause.isBackButton = true;
        pause.onClick += ingame.pause.ShowPause;
        // Built under the in-play node, so the pause panel can only show while the in-play panel
        // does.
        PausePanel(ui, panel, ingame);
        return (controller, bindings, backpack);
    }

    /// <summary>
    /// Builds the touch controls and the Controller they drive. The order is joystick, controller,
    /// buttons: the controller takes the pad when it is made, and the buttons bind to the
    /// controller's methods.
    /// </summary>
    static (Controller, ControlBindings) Controls(UIBuilder ui, Node panel, IngameUI ingame)
    {
        var root = ui.Node(ControlsName, panel, 0f, 0f);
        // Their own panel, so they fade as one when the keyboard or a pad takes over.
        var fade = root.AddComponent(new UIPanel { depth = 1 });
        root.AddComponent(new TouchControls { panel = fade, controls = root });

        // Bottom-left: the running joystick.
        var centre = ui.Node(JoystickName, root, -510f, -245f);
        centre.AddComponent(new UISprite { spriteName = "joystick_base", width = 190, height = 190, depth = ButtonDepth });
        // The padding lets a thumb that lands just outside the drawn base still take hold of the
        // stick.
        centre.AddComponent(new UITouchArea { padding = 30f });
        // The fight's own controls stay out of the focus: the arrows and Space steer the fighter.
        centre.AddComponent(new UIButton { pressedTint = new Color(0.9f, 0.9f, 0.9f, 1f), navigable = false });
        var knob = ui.Node(KnobName, centre, 0f, 0f);
        knob.AddComponent(new UISprite { spriteName = "joystick_knob", width = 96, height = 96, depth = IconDepth });
        var pad = centre.AddComponent(new UIGamePad { center = centre, joystickNum = knob, joystickRadius = JoystickRadius });

        var controller = root.AddComponent(new Controller { moveJoystick = pad });

        // Bottom-right: attack in the corner, jump beside it.
        var attack = ui.Button(root, AttackName, "btn_round", 140, 140, 555f, -280f);
        attack.navigable = false;
        // Attack is a hold, so the press and the release are both hooked; without the release the
        // controller would not learn that the button was let go. Jump hooks only the press, so it
        // acts on touching down and not on lifting the finger.
        attack.onPress += controller.OnHoldButtonAttack;
        attack.onRelease += controller.OnReleaseButtonAttack;
        // The fist and the gun lie on the same button. The controller gets both nodes, so it can
        // show the one that suits the weapon in hand.
        var punch = ui.Sprite(attack.Node, "Punch", "btn_attack", 132, 132, 0f, 0f);
        punch.depth = IconDepth;
        var shoot = ui.Fitted(attack.Node, ShootName, "wp_pistol", 100, 40, 0f, 10f);
        shoot.depth = IconDepth;
        controller.punchIcon = punch.Node;
        controller.shootIcon = shoot.Node;
        controller.lbAmountAmmo = ui.Label(attack.Node, "Ammo", Controller.Unlimited, 22, 0f, -44f, Color.White, 1.5f);

        var jump = ui.Button(root, JumpName, "btn_jump", 112, 112, 405f, -292f);
        jump.navigable = false;
        jump.onPress += controller.Jump;

        // Bottom middle, under the arena: the power-ups close up in a row as their counts run out.
        var grid = ui.Node("PowerUps", root, 0f, -312f).AddComponent(new UIGrid { cellWidth = 96f, cellHeight = 96f, pivot = UIPivot.Center });
        ingame.gridPowerUps = grid;
        // Index i means the same power-up in icons, uses, PowerUpNames and lbPowerUpCount.
        // Reordering or adding one means changing them together, or a button shows one power-up
        // and uses another.
        string[] icons = ["pu_heal", "pu_immortal", "pu_freeze"];
        Action[] uses = [controller.UseHealthPowerUp, controller.UseImmoPowerUp, controller.UseFreezePowerUp];
        for (int i = 0; i < icons.Length; i++)
        {
            // Placed at 0, 0 because the grid sets the positions: cells of 96 under buttons of 80
            // leave gaps of 16.
            var b = ui.Button(grid.Node, PowerUpNames[i], icons[i], 80, 80, 0f, 0f);
            b.navigable = false;
            b.onClick += uses[i];
            var count = ui.Label(b.Node, "Count", "x0", 20, 38f, -36f, Color.White, 1.5f, UIPivot.BottomRight);
            ingame.lbPowerUpCount[i] = count;
        }
        // Hooked once the count labels are in place, since ShowPowerUpCount writes to them. They
        // read x0 until the controller raises the event.
        controller.OnPowerUpsChanged += ingame.ShowPowerUpCount;

        var bindings = root.AddComponent(new ControlBindings { controller = controller });
        return (controller, bindings);
    }

    static BackpackUI Backpack(UIBuilder ui, Node panel, Game game)
    {
        var group = ui.Node("BackpackGroup", panel, 0f, 0f);
        // Attached last: it settles its fade and buttons when it is created, so they must exist by then.
        var backpack = new BackpackUI { game = game, backPackGroup = group };

        var button = ui.Button(group, BackpackName, "btn_backpack", 80, 80, 592f, 312f);
        button.navigable = false;
        // The handler is bound to the BackpackUI object before it belongs to a node. That works
        // because a delegate needs only the object.
        button.onClick += backpack.ClickBackPack;
        var guide = ui.Text(group, "Guide", TextKey.BackpackGuide, 18, 592f, 258f, Gold, 1.5f);
        backpack.lbGuide = guide;

        // Opens down the right edge under its button, two weapons to a row.
        var items = ui.Node("Items", group, 0f, 0f);
        // Sits on the same node as the panel below, so the opened list fades as a whole and not
        // button by button. It stays switched off until BackpackUI plays it.
        backpack.backpackTweener = items.AddComponent(new TweenAlpha { Enabled = false, from = 0f, to = 1f, duration = 0.2f });
        items.AddComponent(new UIPanel { depth = 1 });
        var grid = ui.Node("Grid", items, 580f, 218f).AddComponent(new UIGrid
        {
            cellWidth = 112f,
            cellHeight = 58f,
            maxPerLine = 2,
            pivot = UIPivot.TopRight,
        });
        backpack.backpackGrid = grid;
        var list = new List<BackPackItemPrefab>(game.weaponPool.Length);
        foreach (var w in game.weaponPool)
        {
            // Empty entries of the pool get no button, so listItems can be shorter than weaponPool
            // and its indexes need not match. Find a weapon by the item's id, not by its position.
            if (!w.IsPresent())
                continue;
            // The name joins the prefix and the id, so id 3 gives Weapon3. The invariant culture
            // keeps it the same under any system language, which a search by name relies on.
            var b = ui.Button(grid.Node, BackpackWeaponPrefix + w.id.ToString(System.Globalization.CultureInfo.InvariantCulture), SelectWeaponPrefab.FrameSprite, 106, 54, 0f, 0f, sliced: true);
            b.navigable = false;
            ui.Fitted(b.Node, "Icon", w.sprName, 90, 36, 0f, 0f).depth = IconDepth;
            var item = b.Node.AddComponent(new BackPackItemPrefab { id = w.id, backpack = backpack });
            b.receiver = item;
            list.Add(item);
        }
        backpack.listItems = list.ToArray();
        // Hidden only after it is built and stored in lbGuide, so BackpackUI can still reach it
        // and show it.
        guide.Node.SetActive(false);
        return group.AddComponent(backpack);
    }

    static void PausePanel(UIBuilder ui, Node inplay, IngameUI ingame)
    {
        var pause = ui.Node("PausePanel", inplay, 0f, 0f);
        // Depth 5 draws it over the in-play panels at depth 1 and under the revive offer at 6.
        pause.AddComponent(new UIPanel { depth = 5 });
        ingame.pause!.panelPause = pause;
        // Keeps the joystick and the fight buttons from being pressed through the open panel.
        Blocker(ui, pause);
        ui.Sprite(pause, "Frame", "khung-1", 440, 320, 0f, 0f, UISpriteType.Sliced).depth = FrameDepth;
        ui.Text(pause, "Title", TextKey.PauseTitle, 44, 0f, 100f, Color.White, 2.5f);
        var resume = ui.Button(pause, ResumeName, "btn_wide", 180, 80, -100f, -20f, sliced: true);
        ui.TextCaption(resume.Node, TextKey.PauseResume, 30);
        resume.isBackButton = true;
        resume.onClick += ingame.pause.ResumeFromPause;
        var menu = ui.Button(pause, PauseMenuName, "btn_wide", 180, 80, 100f, -20f, sliced: true);
        // The builder puts the button's picture on the button's own node, so the tint is set on
        // the UISprite found there. It tells this button from the plain one beside it.
        menu.Node.Get<UISprite>()!.color = new Color(0.55f, 0.65f, 0.95f);
        ui.TextCaption(menu.Node, TextKey.Menu, 30);
        menu.onClick += ingame.pause.MenuFromPause;
        var controls = ui.Button(pause, PauseControlsName, "btn_wide", 200, 60, 0f, -112f, sliced: true);
        controls.Node.Get<UISprite>()!.color = new Color(0.6f, 0.62f, 0.7f);
        ui.TextCaption(controls.Node, TextKey.ControlsOpen, 26);
        controls.onClick += ingame.pause.OpenControls;
    }

    // A full-screen dim that also takes every touch, so nothing under a modal panel can be pressed.
    static void Blocker(UIBuilder ui, Node parent)
    {
        var dim = ui.Sprite(parent, "Dim", "", 1280, 720, 0f, 0f);
        dim.color = Dim;
        // Below FrameDepth, so the dim stays behind the frame, buttons and labels of the panel it
        // belongs to and covers only what lies under that panel.
        dim.depth = -1;
        dim.Node.AddComponent(new UITouchArea());
    }

    // ---- end of level: payout, video offer, rating, replay and menu ----

    static void Postgame(UIBuilder ui, Node screen, IngameUI ingame)
    {
        // Both were attached by Build before this call; the null-forgiving marks depend on that
        // order.
        var payout = ingame.payout!;
        var rating = ingame.rating!;
        var panel = ui.Node("Postgame", screen, 0f, 0f);
        ingame.panelPostGame = panel;
        payout.panelPostGame = panel;
        Blocker(ui, panel);

        // The x comes from RatingCard, which also receives the card, so the place beside the rate
        // card is defined in one spot.
        var card = ui.Node("Card", panel, RatingCard.CardBesideRateX, 10f);
        rating.postGameCard = card;
        var pop = card.AddComponent(new TweenScale { Enabled = false, from = new Vector3(0.7f, 0.7f, 1f), to = Vector3.One, duration = 0.3f, method = UITweenMethod.EaseOut });
        ui.Sprite(card, "Frame", "khung-1", 880, 620, 0f, 0f, UISpriteType.Sliced).depth = FrameDepth;
        payout.lbWinOrLose = ui.Label(card, VerdictName, Texts.Get(TextKey.EndWin), 58, 0f, 246f, PayoutPanel.WinColor, 3f);

        // One line per payout part: what it is for on the left, the coins on the right.
        (string name, float y)[] rows = [("LevelLine", 166f), ("KillLine", 112f), ("DamageLine", 58f), ("HeadshotLine", 4f)];
        // The order of the rows is fixed by the assignments after the loop: index 0 is level, 1
        // kills, 2 damage and 3 headshots. The heights step down by 54; a new row needs its own
        // pair of assignments.
        var lines = new UILabel[rows.Length];
        var coins = new UILabel[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            var (name, y) = rows[i];
            lines[i] = ui.Label(card, name, "", 28, -330f, y, Color.White, 1.5f, UIPivot.Left);
            // Anchored at its right end, so a longer amount grows to the left. It ends at 290, and
            // the coin picture starts at 318 - 16 = 302.
            coins[i] = ui.Label(card, name + "Coin", "0", 28, 290f, y, Gold, 1.5f, UIPivot.Right);
            ui.Sprite(card, name + "Icon", "coin", 32, 32, 318f, y).depth = IconDepth;
        }
        payout.lbMissionLevel = lines[0];
        payout.lbMissionKill = lines[1];
        payout.lbMissionDamage = lines[2];
        payout.lbMissionHeadshot = lines[3];
        payout.lbLevelCoin = coins[0];
        payout.lbKillCoin = coins[1];
        payout.lbDamageCoin = coins[2];
        payout.lbHeadShotCoin = coins[3];

        ui.Sprite(card, "Rule", "", 680, 3, 0f, -34f).color = new Color(1f, 1f, 1f, 0.25f);
        payout.lbTotalCoin = ui.Label(card, "Total", "+0", 46, -10f, -82f, Gold, 2.5f, UIPivot.Right);
        ui.Sprite(card, "TotalIcon", "coin", 44, 44, 22f, -82f).depth = IconDepth;

        var buttons = ui.Node("Buttons", card, 0f, -210f);
        // The end point repeats the node's own resting place at y -210. Change one and the other
        // must follow, or the row comes to rest somewhere else once the tween has played. The grid
        // is a child node, so its layout and this slide do not disturb each other.
        var slide = buttons.AddComponent(new TweenPosition { Enabled = false, from = new Vector3(0f, -300f, 0f), to = new Vector3(0f, -210f, 0f), duration = 0.35f, method = UITweenMethod.EaseOut });
        var grid = ui.Node("Grid", buttons, 0f, 0f).AddComponent(new UIGrid { cellWidth = 270f, cellHeight = 100f, pivot = UIPivot.Center });
        payout.gridBtn = grid;

        var x2 = ui.Button(grid.Node, X2CoinsName, "btn_wide", 260, 92, 0f, 0f, sliced: true);
        x2.Node.Get<UISprite>()!.color = new Color(0.45f, 0.85f, 0.75f);
        ui.Sprite(x2.Node, "Video", "icon_video", 44, 44, -92f, 0f).depth = IconDepth;
        // A starting caption only, taken from the lowest multiplier in the payout rules. The label
        // is kept in lbGetMulti so that it can be changed.
        payout.lbGetMulti = ui.Label(x2.Node, "Multi", Texts.Format(TextKey.EndMultiplier, payout.payoutRules!.MinMultiplier), 22, 24f, 16f, Color.White, 1.5f);
        payout.lbCoinVideo = ui.Label(x2.Node, "Bonus", "+0", 22, 24f, -16f, Gold, 1.5f);
        x2.onClick += payout.GetMoreCoinEndgame;
        payout.x2CoinButton = x2.Node;

        var replay = ui.Button(grid.Node, ReplayName, "btn_wide", 200, 92, 0f, 0f, sliced: true);
        ui.TextCaption(replay.Node, TextKey.EndReplay, 34);
        // Replay takes the focus when the card opens, while the back key goes to the menu button
        // below, so confirm and back lead to different places.
        replay.isDefaultFocus = true;
        replay.onClick += ingame.Replay;

        var menu = ui.Button(grid.Node, MenuName, "btn_wide", 200, 92, 0f, 0f, sliced: true);
        menu.Node.Get<UISprite>()!.color = new Color(0.55f, 0.65f, 0.95f);
        ui.TextCaption(menu.Node, TextKey.Menu, 34);
        menu.isBackButton = true;
        menu.onClick += ingame.ToMenu;
        // The three buttons were made on the same spot, so the grid is laid out once the last one
        // is in. With a pitch of 270 the row takes 810 of the frame's 880.
        grid.Reposition();

        // The rate-us card beside the payout, on the right edge.
        var rate = ui.Node("RateDialog", panel, 520f, 20f);
        // Starts off the reference screen: at x 760 the 200 wide card has its left edge at 660,
        // past the screen's edge at 640. It ends at 520, the node's own position, so the two must
        // be kept equal.
        var rateIn = rate.AddComponent(new TweenPosition { Enabled = false, from = new Vector3(760f, 20f, 0f), to = new Vector3(520f, 20f, 0f), duration = 0.4f, method = UITweenMethod.EaseOut });
        rating.RateDialog = rate;
        ui.Sprite(rate, "Frame", "khung-1", 200, 300, 0f, 0f, UISpriteType.Sliced).depth = FrameDepth;
        // Offsets of -44, 0 and 44 centre the three stars on the card.
        for (int i = 0; i < 3; i++)
            ui.Sprite(rate, $"Star{i}", "star", 36, 36, (i - 1) * 44f, 100f).depth = IconDepth;
        var ask = ui.Text(rate, "Ask", TextKey.RateAsk, 20, 0f, 48f, Color.White, 1.5f);
        ask.overflow = UILabelOverflow.Shrink;
        ask.width = 176;
        ask.height = 30;
        var rateButton = ui.Button(rate, RateName, "btn_wide", 160, 64, 0f, -26f, sliced: true);
        ui.TextCaption(rateButton.Node, TextKey.RateRate, 26);
        rateButton.onClick += rating.RateNow;
        var share = ui.Button(rate, ShareName, "btn_wide", 160, 64, 0f, -100f, sliced: true);
        share.Node.Get<UISprite>()!.color = new Color(0.55f, 0.65f, 0.95f);
        ui.TextCaption(share.Node, TextKey.RateShare, 26);
        share.onClick += rating.ShareGame;

        // These tweens were created switched off, so the end screen moves only when IngameUI plays
        // them from this list.
        ingame.tweenItems = [pop, slide, rateIn];
    }

    // ---- the revive offer ----

    static WatchVideoContinue Offer(UIBuilder ui, Node screen)
    {
        // The holder carries the WatchVideoContinue component and stays active, while only the
        // Offer node below it is shown and hidden. On the hidden node itself the component would
        // be switched off along with it.
        var holder = ui.Node("WatchVideoContinue", screen, 0f, 0f);
        holder.AddComponent(new UIPanel { depth = 6 });
        var watch = holder.AddComponent(new WatchVideoContinue());
        var panel = ui.Node("Offer", holder, 0f, 0f);
        panel.AddComponent(new TweenScale { Enabled = false, from = new Vector3(0.5f, 0.5f, 1f), to = Vector3.One, duration = 0.25f, method = UITweenMethod.EaseOut });
        Blocker(ui, panel);
        ui.Sprite(panel, "Frame", "khung-1", 560, 360, 0f, 0f, UISpriteType.Sliced).depth = FrameDepth;
        ui.Text(panel, "Title", TextKey.ReviveTitle, 38, 0f, 120f, Color.White, 2.5f);
        var count = ui.Label(panel, "Count", "10", 56, 0f, 46f, Gold, 3f);
        ui.Sprite(panel, "Track", "bar_bg", 376, 28, 0f, -12f, UISpriteType.Sliced).color = Track;
        // With the pivot moved to the left, x is the bar's left end: it runs from -180 to 180
        // inside a track from -188 to 188. A change of width then moves only the right end, as a
        // countdown needs.
        var bar = ui.Sprite(panel, "Bar", "bar_fill", 360, 20, -180f, -12f, UISpriteType.Sliced);
        bar.pivot = UIPivot.Left;
        bar.color = Gold;
        bar.depth = 1;
        var yes = ui.Button(panel, "Watch", "btn_wide", 220, 84, -120f, -110f, sliced: true);
        yes.Node.Get<UISprite>()!.color = new Color(0.45f, 0.85f, 0.75f);
        ui.Sprite(yes.Node, "Video", "icon_video", 44, 44, -66f, 2f).depth = IconDepth;
        ui.TextCaption(yes.Node, TextKey.ReviveWatch, 28, 24f);
        yes.onClick += watch.WatchAdsToRevive;
        var no = ui.Button(panel, "NoThanks", "btn_wide", 180, 84, 130f, -110f, sliced: true);
        no.Node.Get<UISprite>()!.color = new Color(0.6f, 0.6f, 0.7f);
        ui.TextCaption(no.Node, TextKey.ReviveNo, 28);
        no.isBackButton = true;
        no.onClick += watch.NoThanks;
        // The component was created before its widgets so the buttons could bind to it; it is
        // complete only after these four assignments.
        watch.panel = panel;
        watch.nothanksbutton = no.Node;
        watch.sprBar = bar;
        watch.lbTimeCount = count;
        // Hidden last, once its parts have been created while active; the offer stays away until
        // WatchVideoContinue shows it.
        panel.SetActive(false);
        return watch;
    }
}
