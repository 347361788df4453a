using System.Numerics;
using Stickbrawl.Content.Data;
using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;

namespace Stickbrawl.Content.Layouts;

/// <summary>
/// Builds the menu in the 1280 × 720 reference screen (origin at the centre, y up): the title and level
/// caption at the top, the buttons along the bottom edge, the coin counter in the top-right corner and the
/// daily missions screen over it all. The middle stays open for the demonstration fight behind.
/// </summary>
public static class MenuLayout
{
    // Node names a player (or a test bot) presses.
    public const string PlayName = "Play";
    public const string MissionsName = "Missions";
    public const string ShopName = "ShopButton";
    public const string CoinCounterName = "CoinTopRight";
    public const string MissionsBackName = "MissionsBack";
    public const string QuitName = "Quit";
    public const string OptionsName = "OptionsButton";
    public const string CollectPrefix = "Collect";
    /// <summary>The menu's buttons and title, hidden while another screen is over the menu.</summary>
    public const string OutMenuName = "OutMenu";

    public const string AgreeName = "Agree";
    public const string CancelName = "Cancel";

    public const int MaxMissionRows = 7;

    public const string Title = "Stickbrawl";
    public const string ProgressLostName = "ProgressLost";
    public const string ProgressLostPathName = "Path";

    // Panels draw in depth order: the menu, the missions screen over it, the coin counter over both
    // (the player sees a collected reward arrive).
    const int MenuDepth = 10;
    const int MissionsDepth = 30;
    const int OptionsDepth = 32;
    const int DailyRewardDepth = 50;
    const int CoinDepth = 40;
    const int PrivacyDepth = 60;
    const int ProgressLostDepth = 70;
    const int LabelDepth = 10;

    const float ButtonsY = -262f;
    const float RowPitch = 72f;
    const float FrameWidth = 880f;

    static readonly Color Outline = new(0.05f, 0.06f, 0.12f, 0.9f);
    static readonly Color TitleColor = new(1f, 0.86f, 0.3f);
    static readonly Color TextColor = new(0.94f, 0.96f, 1f);
    static readonly Color RowColor = new(0.55f, 0.65f, 0.9f, 0.55f);

    /// <summary>
    /// The menu, the missions screen and the coin counter under <paramref name="uiRoot"/>, linked to each other,
    /// to <paramref name="game"/> (its menuUI, shopcoin, lbLevelOutMenu and menu tweens) and to
    /// <paramref name="missions"/> (the marker becomes its tweener). Call before the scene's first frame.
    /// </summary>
    public static MenuParts Build(Node uiRoot, Game game, DailyMissionController missions)
    {
        ArgumentNullException.ThrowIfNull(uiRoot);
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(missions);
        var scene = uiRoot.Scene ?? throw new InvalidOperationException("the menu goes under a UI root in the live scene");
        var ui = new UIBuilder(scene, Outline, LabelDepth);

        var coin = CoinCounter(ui, uiRoot, out var coinTween);
        ShopLayout.BuildCoinShop(ui, coin.Node, coin, CatalogueDataLoader.Load().CoinPacks ?? []);
        var shop = ShopLayout.BuildShop(ui, uiRoot, coin);
        var screen = MissionsScreen(ui, uiRoot, missions);
        var options = OptionsLayout.Build(ui, uiRoot, OptionsDepth);
        var audio = Engine.Audio.AudioSystem.For(scene);
        var daily = DailyRewardLayout.Build(ui, uiRoot, DailyRewardDepth, [.. DailyDataLoader.Load().Rewards!], audio.GetClip(AudioDataLoader.Load().RewardSound!));

        var menuNode = ui.Node("Menu", uiRoot, 0f, 0f);
        menuNode.AddComponent<UIPanel>().depth = MenuDepth;
        var menu = menuNode.AddComponent(new MenuUI { game = game, shopCoin = coin, shopItem = shop, achievements = screen, options = options, dailyReward = daily, Panel = menuNode });
        // Under everything in the screen: the title and caption sit high, the buttons low.
        ui.Label(menuNode, "Title", Title, 84, 0f, 258f, TitleColor, 4f, UIPivot.Center);
        var caption = ui.Label(menuNode, "LevelCaption", "", 34, 0f, 186f, TextColor, 2f, UIPivot.Center);

        var outmenu = ui.Node(OutMenuName, menuNode, 0f, 0f);
        menu.outmenu = outmenu;

        var play = ui.Button(outmenu, PlayName, "btn_wide", 280, 100, 0f, ButtonsY, sliced: true, receiver: menu);
        ui.Sprite(play.Node, "Icon", "icon_play", 52, 52, -70f, 4f).depth = 1;
        ui.Text(play.Node, "Text", TextKey.MenuPlay, 40, 26f, 4f, Color.White, 2f, UIPivot.Center);
        var playTween = play.Node.AddComponent(new TweenScale
        {
            Enabled = false,
            from = Vector3.Zero,
            to = Vector3.One,
            duration = 0.35f,
            curve = Curve.Smooth((0f, 0f), (0.7f, 1.12f), (1f, 1f)),
        });
        play.isDefaultFocus = true;
        menu.btnPlay = play;
        menu.btnVersus = VersusLayout.MenuButton(ui, outmenu, menu, ButtonsY);

        var missionsButton = ui.Button(outmenu, MissionsName, "btn_round", 112, 112, -520f, ButtonsY + 8f, receiver: menu);
        ui.Sprite(missionsButton.Node, "Icon", "icon_missions", 64, 64, 0f, 2f).depth = 1;
        ui.Text(missionsButton.Node, "Text", TextKey.MenuMissions, 22, 0f, -72f, Color.White, 2f, UIPivot.Center);
        var missionsTween = missionsButton.Node.AddComponent(new TweenPosition { Enabled = false, method = UITweenMethod.EaseOut });
        menu.btnMissions = missionsButton;

        // Top-left beside the options, away from the play row: leaving asks the host to confirm.
        var quit = ui.Button(outmenu, QuitName, "btn_round", 76, 76, -470f, 306f, receiver: menu);
        ui.Sprite(quit.Node, "Icon", "icon_close", 40, 40, 0f, 0f).depth = 1;
        ui.Text(quit.Node, "Text", TextKey.MenuQuit, 20, 0f, -52f, Color.White, 2f, UIPivot.Center);
        menu.btnQuit = quit;

        var shopButton = ui.Button(outmenu, ShopName, "btn_round", 112, 112, 520f, ButtonsY + 8f, receiver: menu);
        ui.Sprite(shopButton.Node, "Icon", "icon_shop", 64, 64, 0f, 2f).depth = 1;
        ui.Text(shopButton.Node, "Text", TextKey.MenuShop, 22, 0f, -72f, Color.White, 2f, UIPivot.Center);
        var shopTween = shopButton.Node.AddComponent(new TweenPosition { Enabled = false, method = UITweenMethod.EaseOut });
        menu.btnShop = shopButton;

        // The coin counter opens the coin shop.
        var counter = coin.coinTopRight!;
        counter.AddComponent(new UITouchArea { fitWidget = false, size = new Vector2(180f, 52f) });
        // A corner display over every screen: kept out of the focus, or it would take it from the screen
        // under it. The shop's own coin-shop button opens the same screen from the keys.
        menu.btnCoin = counter.AddComponent(new UIButton { receiver = menu, navigable = false });

        // Top-left, out of the way of the buttons along the bottom edge.
        var optionsButton = ui.Button(outmenu, OptionsName, "btn_round", 84, 84, -574f, 306f, receiver: menu);
        ui.Sprite(optionsButton.Node, "Icon", "icon_options", 50, 50, 0f, 2f).depth = 1;
        ui.Text(optionsButton.Node, "Text", TextKey.MenuOptions, 20, 0f, -56f, Color.White, 2f, UIPivot.Center);
        menu.btnOptions = optionsButton;

        var marker = ui.Sprite(missionsButton.Node, "Marker", "circle", 34, 34, 42f, 42f);
        marker.color = new Color(0.92f, 0.16f, 0.16f);
        marker.depth = 2;
        ui.Label(marker.Node, "Mark", "!", 26, 0f, 1f, Color.White, 1.5f, UIPivot.Center);
        var markerPop = marker.Node.AddComponent(new TweenScale
        {
            from = Vector3.One,
            to = new Vector3(1.25f, 1.25f, 1f),
            duration = 0.6f,
            style = UITweenStyle.PingPong,
            method = UITweenMethod.EaseInOut,
        });
        // Shown by the missions' check once a finished mission waits.
        marker.Node.SetActive(false);
        missions.tweener = markerPop;

        var privacy = PrivacyPanel(ui, uiRoot, game);
        var progressLost = ProgressLostPanel(ui, uiRoot, PersistenData.Store);

        game.menuUI = menu;
        game.shopcoin = coin;
        game.lbLevelOutMenu = caption;
        game.CoinTween = coinTween;
        game.MenuButtonTween = [missionsTween, shopTween];
        game.PlayButtonTween = playTween;

        return new MenuParts
        {
            menu = menu,
            missionsScreen = screen,
            coin = coin,
            levelCaption = caption,
            coinTween = coinTween,
            menuButtonTweens = [missionsTween, shopTween],
            playButtonTween = playTween,
            missionMarker = markerPop,
            topPanels = [screen.Panel!, privacy, progressLost, shop.Panel!, coin.Panel!, options.Panel!, daily.Panel!],
            shop = shop,
            options = options,
            dailyReward = daily,
        };
    }

    /// <summary>
    /// The notice a new player answers first: agree and play, or decline and leave. It stays away once agreed.
    /// </summary>
    static Node PrivacyPanel(UIBuilder ui, Node uiRoot, Game game)
    {
        var panel = ui.Node("Privacy", uiRoot, 0f, 0f);
        panel.AddComponent<UIPanel>().depth = PrivacyDepth;
        // The dimmed screen behind takes every touch, so nothing underneath is pressed while it shows.
        var shade = ui.Sprite(panel, "Shade", "white", 1280, 720, 0f, 0f);
        shade.color = new Color(0f, 0f, 0f, 0.6f);
        shade.Node.AddComponent<UITouchArea>();
        ui.Sprite(panel, "Frame", "khung-1", 760, 380, 0f, 0f, UISpriteType.Sliced);
        ui.Text(panel, "Title", TextKey.PrivacyTitle, 40, 0f, 130f, TitleColor, 2f, UIPivot.Center);
        var body = ui.Text(panel, "Text", TextKey.PrivacyText, 26, 0f, 30f, TextColor, 1f, UIPivot.Center);
        body.overflow = UILabelOverflow.Wrap;
        body.width = 640;
        body.height = 120;
        var agree = ui.Sprite(panel, AgreeName, "btn_wide", 240, 90, 150f, -110f, UISpriteType.Sliced);
        agree.Node.AddComponent<UITouchArea>();
        agree.Node.AddComponent(new UIButton { isDefaultFocus = true }).onClick += game.Agree;
        ui.Text(agree.Node, "Text", TextKey.PrivacyAgree, 34, 0f, 4f, Color.White, 2f, UIPivot.Center);
        var cancel = ui.Sprite(panel, CancelName, "btn_wide", 240, 90, -150f, -110f, UISpriteType.Sliced);
        cancel.color = new Color(0.6f, 0.62f, 0.7f);
        cancel.Node.AddComponent<UITouchArea>();
        cancel.Node.AddComponent(new UIButton { isBackButton = true }).onClick += game.Cancel;
        ui.Text(cancel.Node, "Text", TextKey.PrivacyDecline, 34, 0f, 4f, Color.White, 2f, UIPivot.Center);
        game.panel = panel;
        panel.SetActive(PersistenData.Privacy != 1);
        return panel;
    }

    /// <summary>
    /// Says so when the stored progress could not be read at start, and where the old file is, so a player who
    /// meets a fresh game knows why and can bring the file back by hand. Shown over everything until dismissed.
    /// </summary>
    static Node ProgressLostPanel(UIBuilder ui, Node uiRoot, Settings store)
    {
        var panel = ui.Node(ProgressLostName, uiRoot, 0f, 0f);
        panel.AddComponent<UIPanel>().depth = ProgressLostDepth;
        var shade = ui.Sprite(panel, "Shade", "white", 1280, 720, 0f, 0f);
        shade.color = new Color(0f, 0f, 0f, 0.6f);
        shade.Node.AddComponent<UITouchArea>();
        ui.Sprite(panel, "Frame", "khung-1", 860, 420, 0f, 0f, UISpriteType.Sliced);
        ui.Text(panel, "Title", TextKey.ProgressLostTitle, 40, 0f, 150f, TitleColor, 2f, UIPivot.Center);
        var body = ui.Text(panel, "Text", store.MovedAsideTo is not null ? TextKey.ProgressMoved : TextKey.ProgressKept, 24, 0f, 50f, TextColor, 1f, UIPivot.Center);
        body.overflow = UILabelOverflow.Wrap;
        body.width = 780;
        body.height = 80;
        // The path is the file's own name in any language; a long one shrinks to fit the frame.
        var path = ui.Label(panel, ProgressLostPathName, store.MovedAsideTo ?? store.UnreadableKeptAt ?? "", 24, 0f, -30f, TitleColor, 1f, UIPivot.Center);
        path.overflow = UILabelOverflow.Shrink;
        path.width = 780;
        path.height = 40;
        var ok = ui.Sprite(panel, "Ok", "btn_wide", 240, 90, 0f, -140f, UISpriteType.Sliced);
        ok.Node.AddComponent<UITouchArea>();
        ok.Node.AddComponent<UIButton>().onClick += () => panel.SetActive(false);
        ui.Text(ok.Node, "Text", TextKey.ProgressLostOk, 34, 0f, 4f, Color.White, 2f, UIPivot.Center);
        panel.SetActive(store.MovedAsideTo is not null || store.UnreadableKeptAt is not null);
        return panel;
    }

    static ShopCoinUI CoinCounter(UIBuilder ui, Node uiRoot, out TweenPosition slide)
    {
        // Stays active: the counter counts every frame even while its display is hidden.
        var node = ui.Node("CoinShop", uiRoot, 0f, 0f);
        node.AddComponent<UIPanel>().depth = CoinDepth;
        var group = ui.Node(CoinCounterName, node, 540f, 316f);
        var back = ui.Sprite(group, "Back", "panel", 180, 52, 0f, 0f, UISpriteType.Sliced);
        back.color = new Color(1f, 1f, 1f, 0.85f);
        ui.Sprite(group, "Icon", "coin", 40, 40, -62f, 0f).depth = 1;
        var label = ui.Label(group, "Amount", "0", 30, 76f, 1f, TitleColor, 2f, UIPivot.Right);
        slide = group.AddComponent(new TweenPosition
        {
            Enabled = false,
            from = new Vector3(540f, 420f, 0f),
            to = new Vector3(540f, 316f, 0f),
            duration = 0.5f,
            method = UITweenMethod.EaseOut,
        });
        return node.AddComponent(new ShopCoinUI { lbCoin = label, coinTopRight = group });
    }

    static DailyMissionUI MissionsScreen(UIBuilder ui, Node uiRoot, DailyMissionController missions)
    {
        int rows = Math.Clamp(missions.todayMissions.Length, 1, MaxMissionRows);
        var node = ui.Node("DailyMissions", uiRoot, 0f, 0f);
        node.AddComponent<UIPanel>().depth = MissionsDepth;
        var screen = node.AddComponent(new DailyMissionUI { controller = missions, Panel = node });

        var dim = ui.Sprite(node, "Dim", "white", 1280, 720, 0f, 0f);
        dim.color = new Color(0f, 0f, 0f, 0.35f);
        dim.depth = -10;

        // The frame fits the day's missions, centred a little low so the coin counter keeps its corner.
        float height = 104f + rows * RowPitch + 24f;
        var frameNode = ui.Node("Frame", node, 0f, -20f);
        screen.tweener = UIBuilder.Pop(frameNode, 0.85f, 0.25f);
        ui.Sprite(frameNode, "Back", "khung-1", (int)FrameWidth, (int)height, 0f, 0f, UISpriteType.Sliced).depth = -1;
        float top = height * 0.5f;
        ui.Text(frameNode, "Title", TextKey.MenuMissions, 40, 0f, top - 52f, TitleColor, 2.5f, UIPivot.Center);

        var back = ui.Button(frameNode, MissionsBackName, "btn_round", 76, 76, -FrameWidth * 0.5f + 58f, top - 52f, receiver: screen);
        ui.Sprite(back.Node, "Icon", "icon_back", 44, 44, 0f, 0f).depth = 1;
        back.isBackButton = true;
        screen.btnBack = back;

        var items = new DailyMissionPrefab[MaxMissionRows];
        for (int i = 0; i < MaxMissionRows; i++)
        {
            float y = top - 104f - RowPitch * 0.5f - i * RowPitch;
            items[i] = Row(ui, frameNode, i, y);
            // Only the day's slots are laid out inside the frame.
            items[i].Node.SetActive(i < rows);
        }
        screen.items = items;
        node.SetActive(false);
        return screen;
    }

    static DailyMissionPrefab Row(UIBuilder ui, Node frame, int index, float y)
    {
        string n = index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var rowNode = ui.Node("Row" + n, frame, 0f, y);
        var row = rowNode.AddComponent<DailyMissionPrefab>();
        var back = ui.Sprite(rowNode, "Back", "panel", 820, 64, 0f, 0f, UISpriteType.Sliced);
        back.color = RowColor;
        // The icon is sized to its picture (96 px); the node's scale fits it to the row.
        var icon = ui.Sprite(rowNode, "Icon", DailyMissionPrefab.IconPrefix + "0", 96, 96, -372f, 0f);
        icon.Node.LocalScale = new Vector3(0.58f, 0.58f, 1f);
        icon.depth = 1;
        row.sprMission = icon;
        row.missionDesc = ui.Label(rowNode, "Desc", "", 26, -325f, 0f, TextColor, 1.5f, UIPivot.Left);
        ui.Sprite(rowNode, "CoinIcon", "coin", 32, 32, 64f, 0f).depth = 1;
        row.missionReward = ui.Label(rowNode, "Reward", "", 26, 86f, 0f, TitleColor, 1.5f, UIPivot.Left);
        var collect = ui.Button(rowNode, CollectPrefix + n, "btn_wide", 190, 54, 300f, 0f, sliced: true, receiver: row);
        row.sprButton = collect.Node.Get<UISprite>();
        row.missionProgress = ui.Label(collect.Node, "Progress", "", 22, 0f, 2f, Color.White, 1.5f, UIPivot.Center);
        return row;
    }
}
