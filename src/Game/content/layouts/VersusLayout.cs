/*
 * Builds the widget trees of the versus screens and hands their parts to the behaviours that run
 * them: BuildJoin fills a VersusJoinUI, BuildHud a VersusUI. Each adds its behaviour to a fresh
 * panel node first, then makes the widgets through a UIBuilder, storing references in the
 * behaviour's fields and binding clicks to its methods. The finished root is hidden and only then
 * published on the game (and, for the join screen, on the menu). Per-slot widgets are indexed by a
 * slot number counted from zero; stars and result cells lie in flat arrays, slot after slot.
 * Nothing is updated here after building.
 */
using System.Numerics;
using Stickbrawl.Content.Data;
using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;
using Color = Stickbrawl.Engine.Color;

namespace Stickbrawl.Content.Layouts;

/// <summary>
/// The versus screens in the 1280 × 720 reference screen: the join screen over the menu (four slot cards
/// across the middle, the target and start along the bottom), and the versus parts of the in-game screen
/// (stars under the slot bars, the banner across the middle, the results table and the unplugged-pad panel).
/// </summary>
public static class VersusLayout
{
    // Node names a player (or a test) presses.
    public const string VersusButtonName = "Versus";
    /// <summary>
    /// The three prefixes are followed by the zero-based slot number, so "Computer0" is the button
    /// on the card that reads P1.
    /// </summary>
    public const string ComputerPrefix = "Computer";
    public const string OutfitPrevPrefix = "OutfitPrev";
    public const string OutfitNextPrefix = "OutfitNext";
    public const string RoundsName = "Rounds";
    public const string StartName = "VersusStart";
    public const string BackName = "VersusBack";
    public const string RematchName = "Rematch";
    public const string ResultsMenuName = "ResultsMenu";
    public const string HandOverName = "HandOver";

    /// <summary>The results table's column heads after the name column.</summary>
    public static readonly string[] ResultHeaders = [TextKey.VersusWins, TextKey.VersusKills, TextKey.VersusDeaths, TextKey.VersusDamage, TextKey.VersusHeadshots];

    /// <summary>
    /// Goes to the UIBuilder of both screens. MenuButton works with its caller's builder and so
    /// takes the outline and depths set there.
    /// </summary>
    static readonly Color Outline = new(0.05f, 0.06f, 0.12f, 0.9f);
    static readonly Color TitleColor = new(1f, 0.86f, 0.3f);
    static readonly Color TextColor = new(0.94f, 0.96f, 1f);
    static readonly Color Dim = new(0f, 0f, 0f, 0.55f);

    /// <summary>
    /// Depth of a whole panel; the three constants below order widgets inside one. Captions stay
    /// readable over icons and button faces because 10 &gt; 4 &gt; 2.
    /// </summary>
    const int JoinDepth = 35;
    const int LabelDepth = 10;
    const int ButtonDepth = 2;
    const int IconDepth = 4;

    /// <summary>
    /// Centres 310 apart leave a gap of 20 between cards, and the outer cards end at 465 + 145 =
    /// 610, inside the half width of 640.
    /// </summary>
    const float CardWidth = 290f;
    const float CardHeight = 330f;
    /// <summary>
    /// Indexed by slot, so it needs at least VersusMode.SlotCount entries or Card throws.
    /// </summary>
    static readonly float[] CardX = [-465f, -155f, 155f, 465f];

    /// <summary>The join screen under <paramref name="uiRoot"/>, opened by the menu's versus button (also made here).</summary>
    public static VersusJoinUI BuildJoin(Node uiRoot, Game game, MenuUI menu)
    {
        ArgumentNullException.ThrowIfNull(uiRoot);
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(menu);
        // UIBuilder creates its nodes through the scene, so a detached root is refused here,
        // before anything has been built.
        var scene = uiRoot.Scene ?? throw new InvalidOperationException("the join screen goes under a UI root in the live scene");
        var ui = new UIBuilder(scene, Outline, LabelDepth, ButtonDepth);

        var node = ui.Node("VersusJoin", uiRoot, 0f, 0f);
        node.AddComponent<UIPanel>().depth = JoinDepth;
        // Added before the widgets, since the click handlers bind to its methods and Card writes
        // into its per-slot arrays, which must already have room for each slot.
        var join = node.AddComponent(new VersusJoinUI { game = game, Panel = node });
        var dim = ui.Sprite(node, "Dim", "white", 1280, 720, 0f, 0f);
        dim.color = new Color(0f, 0f, 0f, 0.35f);
        // Below the card backs at -1, so the dimming falls on the menu and not on the cards.
        dim.depth = -10;
        // Takes the touches no card or button takes, so the menu underneath is not pressed.
        dim.Node.AddComponent<UITouchArea>();

        ui.Text(node, "Title", TextKey.VersusButton, 56, 0f, 300f, TitleColor, 3f);
        var hint = ui.Text(node, "Hint", TextKey.VersusHint, 22, 0f, 248f, TextColor, 1.5f);
        // Builder labels grow with their text; the fixed box makes a long translation shrink
        // instead of running off the screen.
        hint.overflow = UILabelOverflow.Shrink;
        hint.width = 1100;
        hint.height = 32;

        var back = ui.Button(node, BackName, "btn_round", 76, 76, -580f, 300f);
        ui.Sprite(back.Node, "Icon", "icon_back", 44, 44, 0f, 0f).depth = IconDepth;
        back.onClick += join.Back;
        // The join screen reads every device itself (F or a pad's X joins, A/D the outfit, Enter starts, Esc
        // goes back): the keyboard focus would press its buttons a second time, so they stay out of it.
        back.navigable = false;

        for (int i = 0; i < VersusMode.SlotCount; i++)
            Card(ui, node, join, i);

        var rounds = ui.Button(node, RoundsName, "btn_wide", 260, 84, -330f, -270f, sliced: true);
        // UIBuilder.Button puts the sprite on the button's own node, so this lookup finds it. The
        // tint sets the button apart from start, which keeps its picture's colours.
        rounds.Node.Get<UISprite>()!.color = new Color(0.55f, 0.65f, 0.95f);
        // Left empty: the text belongs to the holder of lbRounds. Caption still sizes its box from
        // the button, here 260 - 24 = 236 by 84 - 16 = 68.
        join.lbRounds = ui.Caption(rounds.Node, "", 28);
        rounds.onClick += join.CycleRoundsToWin;
        rounds.navigable = false;

        var start = ui.Button(node, StartName, "btn_wide", 260, 84, 330f, -270f, sliced: true);
        // Uses Caption, not TextCaption, so no LocalizedText is attached that would compete with
        // VersusJoinUI for this label's text.
        join.lbStart = ui.Caption(start.Node, Texts.Get(TextKey.VersusStart), 34);
        start.onClick += join.PressStart;
        start.navigable = false;

        // Sits in the free band between the cards' lower edge (40 - 165 = -125) and the buttons'
        // upper edge (-270 + 42 = -228).
        join.lbMessage = ui.Label(node, "Message", "", 28, 0f, -190f, new Color(1f, 0.45f, 0.4f), 2f);

        node.SetActive(false);
        menu.versusJoin = join;
        game.versusJoin = join;
        return join;
    }

    /// <summary>
    /// Builds one slot's card. Children are placed relative to the card's centre, and each widget
    /// that changes later is stored in join under the same slot index.
    /// </summary>
    static void Card(UIBuilder ui, Node screen, VersusJoinUI join, int slot)
    {
        string n = slot.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var card = ui.Node("Card" + n, screen, CardX[slot], 40f);
        var back = ui.Sprite(card, "Back", "khung-1", (int)CardWidth, (int)CardHeight, 0f, 0f, UISpriteType.Sliced);
        back.depth = -1;
        join.cardBacks[slot] = back;
        // Players count from one, while names and arrays count from zero: slot 0 shows P1.
        ui.Label(card, "Name", "P" + (slot + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 48, 0f, 118f, Color.White, 3f);
        var state = ui.Label(card, "State", "", 26, 0f, 50f, Color.White, 2f);
        state.overflow = UILabelOverflow.Shrink;
        state.width = (int)CardWidth - 30;
        state.height = 40;
        join.lbState[slot] = state;

        // The arrows and the outfit name share this node, so switching the one reference in
        // outfitRows shows or hides all three.
        var row = ui.Node("Outfit", card, 0f, -30f);
        join.outfitRows[slot] = row;
        var prev = ui.Button(row, OutfitPrevPrefix + n, "btn_round", 56, 56, -105f, 0f);
        ui.Caption(prev.Node, "<", 30);
        // The lambda captures the method's own parameter, so each card keeps its own slot number
        // although the cards are made in a loop.
        prev.onClick += () => join.StepOutfit(slot, -1);
        prev.navigable = false;
        var next = ui.Button(row, OutfitNextPrefix + n, "btn_round", 56, 56, 105f, 0f);
        ui.Caption(next.Node, ">", 30);
        next.onClick += () => join.StepOutfit(slot, 1);
        next.navigable = false;
        var outfit = ui.Label(row, "Name", "", 22, 0f, 0f, Color.White, 1.5f);
        outfit.overflow = UILabelOverflow.Shrink;
        // The arrows' inner edges are at 105 - 28 = 77 on either side, which leaves 154 units; 140
        // keeps the name clear of them.
        outfit.width = 140;
        outfit.height = 34;
        join.lbOutfit[slot] = outfit;

        var computer = ui.Button(card, ComputerPrefix + n, "btn_wide", 220, 70, 0f, -115f, sliced: true);
        computer.Node.Get<UISprite>()!.color = new Color(0.6f, 0.62f, 0.72f);
        join.lbComputer[slot] = ui.Caption(computer.Node, Texts.Get(TextKey.VersusAddComputer), 26);
        computer.onClick += () => join.ToggleComputer(slot);
        computer.navigable = false;
        join.btnComputer[slot] = computer;
    }

    /// <summary>The menu's versus button, beside play.</summary>
    public static UIButton MenuButton(UIBuilder ui, Node outmenu, MenuUI menu, float y)
    {
        ArgumentNullException.ThrowIfNull(ui);
        // The press reaches the menu through receiver, with no onClick handler added, and the
        // button keeps its default navigable setting, unlike those of the join screen.
        var button = ui.Button(outmenu, VersusButtonName, "btn_wide", 220, 90, 300f, y, sliced: true, receiver: menu);
        ui.TextCaption(button.Node, TextKey.VersusButton, 36);
        return button;
    }

    /// <summary>
    /// The versus parts of the in-game screen under <paramref name="ingame"/>'s root; the stars go under each
    /// slot's bar. Built hidden; the director shows them for a match.
    /// </summary>
    public static VersusUI BuildHud(IngameUI ingame, Game game)
    {
        // Call this once the in-game screen's bars and labels and the game's controls and backpack
        // are assigned: they are read once below, and whatever is null then is left out.
        ArgumentNullException.ThrowIfNull(ingame);
        ArgumentNullException.ThrowIfNull(game);
        var screen = ingame.Panel ?? throw new InvalidOperationException("the in-game screen has no root panel");
        var scene = screen.Scene ?? throw new InvalidOperationException("the in-game screen is not in a scene");
        var ui = new UIBuilder(scene, Outline, LabelDepth, ButtonDepth);

        var node = ui.Node("Versus", screen, 0f, 0f);
        // The results panel has depth 6 and the unplugged panel 7, so the unplugged notice comes
        // out above the results, and both above this one.
        node.AddComponent(new UIPanel { depth = 4 });
        var versus = node.AddComponent(new VersusUI { game = game, ingame = ingame, Panel = node });

        // Stars under each slot's bar, centred, as many as the target asks for.
        var stars = new UISprite?[VersusMode.SlotCount * VersusUI.MaxStars];
        var groups = new Node?[VersusMode.SlotCount];
        for (int slot = 0; slot < VersusMode.SlotCount; slot++)
        {
            // A slot without a health bar keeps a null group and null stars, so readers of both
            // arrays must expect gaps.
            var bar = slot < ingame.sprHealthBar.Length ? ingame.sprHealthBar[slot] : null;
            var group = bar?.Node.Parent;
            groups[slot] = group;
            if (group is null)
                continue;
            var row = ui.Node("Stars", group, 0f, 282f);
            for (int k = 0; k < VersusUI.MaxStars; k++)
            {
                // Centres the full row on the bar: five stars would stand at -34, -17, 0, 17 and
                // 34, with one unit between neighbours.
                var star = ui.Sprite(row, "Star" + k.ToString(System.Globalization.CultureInfo.InvariantCulture), "star", 16, 16, (k - (VersusUI.MaxStars - 1) * 0.5f) * 17f, 0f);
                star.depth = IconDepth;
                // Stars hang under the health bars' groups, not under the versus node, so hiding
                // that node does not hide them; each starts hidden by itself.
                star.Node.SetActive(false);
                stars[slot * VersusUI.MaxStars + k] = star;
            }
        }
        versus.stars = stars;
        versus.slotGroups = groups;
        // Collects the parts of the in-game screen that belong to quick play alone, for VersusUI
        // to switch. Entries may be null.
        var quickOnly = new List<Node?>();
        if (ingame.lbCLevel is { } level)
            quickOnly.Add(level.Node);
        if (ingame.sprLevelProgress is { } progress)
        {
            quickOnly.Add(progress.Node);
            // The track is a sibling of the progress sprite and is found by name, so renaming that
            // node breaks the link; a missing parent gives a null entry.
            quickOnly.Add(progress.Node.Parent?.Find("Progress track"));
        }
        if (game.playerController is { } controls)
            quickOnly.Add(controls.Node);
        if (game.backpackUI is { } backpack)
            quickOnly.Add(backpack.backPackGroup);
        versus.quickPlayOnly = quickOnly.ToArray();

        // Starts at the full round length, with any fraction of a second cut off by the cast.
        versus.lbClock = ui.Label(node, "Clock", VersusUI.ClockText((int)Game.VersusRoundSeconds), 34, 0f, 326f, Color.White, 2f);

        var banner = ui.Node("Banner", node, 0f, 40f);
        var stripe = ui.Sprite(banner, "Stripe", "white", 1280, 120, 0f, 0f);
        stripe.color = Dim;
        stripe.depth = -1;
        versus.lbBanner = ui.Label(banner, "Text", "", 64, 0f, 0f, Color.White, 3f);
        // Opens the banner vertically: height grows from a fifth to full while width stays at 1.
        // UIBuilder.Pop would scale both axes alike and start disabled.
        banner.AddComponent(new TweenScale { from = new Vector3(1f, 0.2f, 1f), to = Vector3.One, duration = 0.25f, method = UITweenMethod.EaseOut });
        versus.banner = banner;
        banner.SetActive(false);

        Results(ui, node, versus);
        Unplugged(ui, node, versus);
        // Hidden last. The banner, results and unplugged panels have also hidden themselves, so
        // showing this node brings up the clock alone.
        node.SetActive(false);
        game.versusUI = versus;
        return versus;
    }

    /// <summary>
    /// Builds the results table with empty cells and title; VersusUI writes them through the
    /// references stored here.
    /// </summary>
    static void Results(UIBuilder ui, Node parent, VersusUI versus)
    {
        var panel = ui.Node("VersusResults", parent, 0f, 0f);
        panel.AddComponent(new UIPanel { depth = 6 });
        Blocker(ui, panel);
        ui.Sprite(panel, "Frame", "khung-1", 900, 600, 0f, 0f, UISpriteType.Sliced).depth = -1;
        versus.lbResultTitle = ui.Label(panel, "Title", "", 58, 0f, 230f, TitleColor, 3f);

        // The first position is the name column, so header c stands over column c + 1. A new
        // column needs an entry here as well as in ResultHeaders and VersusUI.ResultColumns, or
        // the lookup runs past the end.
        float[] columnX = [-300f, -140f, -30f, 80f, 190f, 300f];
        for (int c = 0; c < ResultHeaders.Length; c++)
        {
            var head = ui.Text(panel, "Header" + c, ResultHeaders[c], 26, columnX[c + 1], 150f, TextColor, 1.5f);
            head.overflow = UILabelOverflow.Shrink;
            // Narrower than the 110 units between the number columns, so neighbouring heads cannot
            // touch.
            head.width = 104;
            head.height = 36;
        }
        var cells = new UILabel?[VersusMode.SlotCount * VersusUI.ResultColumns];
        var rows = new Node?[VersusMode.SlotCount];
        for (int slot = 0; slot < VersusMode.SlotCount; slot++)
        {
            // Rows go down by 60 from 90: the fourth lies at -90 and ends at -116, clear of the
            // buttons, which begin at -175.
            var row = ui.Node("Row" + slot, panel, 0f, 90f - slot * 60f);
            rows[slot] = row;
            var stripe = ui.Sprite(row, "Back", "panel", 780, 52, 0f, 0f, UISpriteType.Sliced);
            stripe.color = new Color(0.55f, 0.65f, 0.9f, 0.4f);
            for (int c = 0; c < VersusUI.ResultColumns; c++)
                cells[slot * VersusUI.ResultColumns + c] = ui.Label(row, "Cell" + c, "", 30, columnX[c], 0f, Color.White, 1.5f);
        }
        versus.resultCells = cells;
        versus.resultRows = rows;

        var rematch = ui.Button(panel, RematchName, "btn_wide", 240, 90, -140f, -220f, sliced: true);
        ui.TextCaption(rematch.Node, TextKey.VersusRematch, 32);
        rematch.onClick += versus.Rematch;
        // Enter and Esc (and every pad) answer the results themselves: the focus stays off these two.
        rematch.navigable = false;
        var menu = ui.Button(panel, ResultsMenuName, "btn_wide", 200, 90, 140f, -220f, sliced: true);
        menu.Node.Get<UISprite>()!.color = new Color(0.55f, 0.65f, 0.95f);
        ui.TextCaption(menu.Node, TextKey.Menu, 32);
        menu.onClick += versus.ToMenu;
        menu.navigable = false;
        versus.panelResults = panel;
        panel.SetActive(false);
    }

    /// <summary>
    /// Builds the notice for a lost pad. Its title is left empty for VersusUI to fill.
    /// </summary>
    static void Unplugged(UIBuilder ui, Node parent, VersusUI versus)
    {
        var panel = ui.Node("Unplugged", parent, 0f, 0f);
        panel.AddComponent(new UIPanel { depth = 7 });
        Blocker(ui, panel);
        ui.Sprite(panel, "Frame", "khung-1", 620, 320, 0f, 0f, UISpriteType.Sliced).depth = -1;
        versus.lbUnplugged = ui.Label(panel, "Title", "", 40, 0f, 90f, Color.White, 2.5f);
        var hint = ui.Text(panel, "Hint", TextKey.VersusUnpluggedHint, 26, 0f, 20f, TextColor, 1.5f);
        hint.overflow = UILabelOverflow.Shrink;
        hint.width = 560;
        hint.height = 40;
        // Keeps its default navigable setting, unlike the results buttons.
        var hand = ui.Button(panel, HandOverName, "btn_wide", 240, 86, 0f, -80f, sliced: true);
        ui.TextCaption(hand.Node, TextKey.VersusHandOver, 32);
        hand.onClick += versus.HandToComputer;
        versus.panelUnplugged = panel;
        panel.SetActive(false);
    }

    /// <summary>
    /// Dims the whole reference screen and takes touches that would otherwise reach what lies
    /// beneath. Depth -2 puts it behind the panel's frame at -1, so the parent should be a panel of
    /// its own.
    /// </summary>
    static void Blocker(UIBuilder ui, Node parent)
    {
        var dim = ui.Sprite(parent, "Dim", "", 1280, 720, 0f, 0f);
        dim.color = Dim;
        dim.depth = -2;
        dim.Node.AddComponent(new UITouchArea());
    }
}
