/*
 * Creates the node trees of two hidden screens and stores the widgets they need in their
 * controllers' fields. BuildShop makes the ShopItemUI itself and passes it through Tab, Grid and
 * Details, which press back into it as receiver and fill its fields. BuildCoinShop instead fills a
 * ShopCoinUI the caller already has, the same kind of object BuildShop takes for its coin button,
 * so that object must exist before either call. Both build everything first and deactivate their
 * top node last.
 */
using System.Numerics;
using Stickbrawl.Content.Data;
using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;
using Color = Stickbrawl.Engine.Color;

namespace Stickbrawl.Content.Layouts;

/// <summary>
/// Builds the shop and the coin shop in the 1280 × 720 reference screen: the shop's tabs along the top of its
/// frame, the tile grid on the left, the selected item's details and buttons on the right, the video and coin
/// shop buttons along the bottom; the coin shop a row of packs under the coin counter.
/// </summary>
public static class ShopLayout
{
    // Node names a player (or a test bot) presses.
    public const string ShopName = "Shop";
    public const string CloseName = "ShopClose";
    public const string TabWeaponsName = "TabWeapons";
    public const string TabOutfitsName = "TabOutfits";
    public const string TabPowerUpsName = "TabPowerUps";
    public const string BuyName = "Buy";
    public const string UpgradeName = "Upgrade";
    public const string UpgradeVideoName = "UpgradeVideo";
    public const string EquipName = "Equip";
    public const string VideoName = "ShopVideo";
    public const string CoinShopName = "ShopCoins";
    /// <summary>
    /// The tile template's node takes this name as it stands, with no number added here.
    /// </summary>
    public const string TilePrefix = "Tile";
    public const string CoinPacksName = "CoinPacks";
    public const string CoinPacksCloseName = "CoinPacksClose";
    /// <summary>
    /// The pack's index follows, so packs[0] becomes the node "Pack0"; the order of the list
    /// therefore decides the names.
    /// </summary>
    public const string PackPrefix = "Pack";


    /// <summary>
    /// Panel depths: the shop at 20, its clipped grid one above at 21, and the coin packs at 35 so
    /// that they open over both.
    /// </summary>
    const int ShopDepth = 20;
    const int CoinPacksDepth = 35;
    /// <summary>
    /// Depths from here on order widgets inside a panel: the dim at -10, the frame at -1, icons at
    /// 2 and most captions at 12.
    /// </summary>
    const int FrameDepth = -1;
    const int IconDepth = 2;
    const int TileColumns = 4;
    /// <summary>
    /// Four columns of 145 make 580, exactly GridView's width; change the cell, the column count or
    /// the view together.
    /// </summary>
    static readonly Vector2 TileCell = new(145f, 140f);
    /// <summary>
    /// In the frame's units, with x and y as the lower left corner: it spans -565 to 15 across and
    /// -225 to 200 up. A height of 425 shows three rows of 140 and a sliver of the next.
    /// </summary>
    static readonly Rect GridView = new(-565f, -225f, 580f, 425f);
    /// <summary>
    /// With a back panel 500 wide the details span 70 to 570, clear of the grid's right edge at 15
    /// and inside the frame's at 590.
    /// </summary>
    const float DetailX = 320f;
    const float BarWidth = 250f;

    static readonly Color Dim = new(0f, 0f, 0f, 0.45f);
    static readonly Color TitleColor = new(1f, 0.86f, 0.3f);
    static readonly Color TextColor = new(0.94f, 0.96f, 1f);
    static readonly Color DamageColor = new(0.95f, 0.3f, 0.25f);
    static readonly Color RateColor = new(0.35f, 0.8f, 1f);
    static readonly Color HealthColor = new(0.36f, 0.86f, 0.34f);
    static readonly Color SpeedColor = new(0.35f, 0.8f, 1f);
    static readonly Color UnderBarColor = new(1f, 1f, 1f, 0.45f);
    /// <summary>
    /// Shared tint of the buttons and strips that lead to a video: the shop's video button, the
    /// upgrade's video face and the packs' watch strip.
    /// </summary>
    static readonly Color VideoColor = new(0.45f, 0.85f, 0.75f);

    /// <summary>The shop under <paramref name="uiRoot"/>, hidden; its coin button opens <paramref name="coinShop"/>.</summary>
    public static ShopItemUI BuildShop(UIBuilder ui, Node uiRoot, ShopCoinUI coinShop)
    {
        var node = ui.Node(ShopName, uiRoot, 0f, 0f);
        node.AddComponent<UIPanel>().depth = ShopDepth;
        // Added before any button is built, because each button below takes this component as its
        // receiver.
        var shop = node.AddComponent(new ShopItemUI { Panel = node, coinShop = coinShop });

        var dim = ui.Sprite(node, "Dim", "white", 1280, 720, 0f, 0f);
        dim.color = Dim;
        dim.depth = -10;
        // The dimmed screen takes the touches the shop's widgets do not, so the menu below is not pressed.
        dim.Node.AddComponent<UITouchArea>();

        // Everything inside the frame is placed from its centre, which lies 30 below the screen's,
        // so a y here is 30 lower on the screen.
        var frame = ui.Node("Frame", node, 0f, -30f);
        // The pop is put on the frame and not on the shop's node, which leaves the dim behind it
        // out of the animation.
        shop.tweeners.Add(UIBuilder.Pop(frame, 0.85f, 0.25f));
        ui.Sprite(frame, "Back", "khung-1", 1180, 600, 0f, 0f, UISpriteType.Sliced).depth = FrameDepth;

        var close = ui.Button(frame, CloseName, "btn_round", 76, 76, -530f, 262f, receiver: shop);
        ui.Sprite(close.Node, "Icon", "icon_back", 44, 44, 0f, 0f).depth = IconDepth;
        // Lets Esc and the pad's Back close the shop as the button does.
        close.isBackButton = true;
        shop.btnClose = close.Node;

        shop.sprButtonWeapons = Tab(ui, frame, shop, TabWeaponsName, TextKey.ShopWeapons, -370f);
        shop.sprButtonOutfit = Tab(ui, frame, shop, TabOutfitsName, TextKey.ShopOutfits, -140f);
        shop.sprButtonPowerUps = Tab(ui, frame, shop, TabPowerUpsName, TextKey.ShopPowerUps, 90f);

        Grid(ui, frame, shop);
        Details(ui, frame, shop);

        // The bottom row's upper edge is at -264 + 32 = -232, 7 below the grid view. This button
        // ends at x -290 and the next begins at -270.
        var video = ui.Button(frame, VideoName, "btn_wide", 260, 64, -420f, -264f, sliced: true, receiver: shop);
        video.Node.Get<UISprite>()!.color = VideoColor;
        ui.Sprite(video.Node, "Icon", "icon_video", 44, 44, -92f, 2f).depth = IconDepth;
        // The amount comes from ShopItemUI.VideoCoins, so the caption follows that constant; it is
        // formatted here as finished text, and the label is kept in a field.
        shop.lbVideo = ui.Caption(video.Node, Texts.Format(TextKey.ShopVideoCoins, ShopItemUI.VideoCoins), 26, 26f);
        shop.btnVideo = video.Node;

        var coins = ui.Button(frame, CoinShopName, "btn_wide", 240, 64, -150f, -264f, sliced: true, receiver: shop);
        ui.Sprite(coins.Node, "Icon", "coin", 40, 40, -84f, 2f).depth = IconDepth;
        ui.TextCaption(coins.Node, TextKey.ShopCoinShop, 26, 24f);
        shop.btnCoinShop = coins.Node;

        shop.shopItemPrefab = TileTemplate(ui);
        node.SetActive(false);
        return shop;
    }

    /// <summary>
    /// Builds a tab in its closed look and returns the button's own sprite, which is what the shop
    /// needs to change a tab's look. No tab is opened here.
    /// </summary>
    static UISprite Tab(UIBuilder ui, Node frame, ShopItemUI shop, string name, string key, float x)
    {
        var tab = ui.Button(frame, name, ShopItemUI.ClosedTabSprite, ShopItemUI.ClosedTabWidth, 70, x, 262f, sliced: true, receiver: shop);
        var caption = ui.Text(tab.Node, "Caption", key, 30, 0f, 3f, Color.White, 2f);
        caption.depth = 12;
        return tab.Node.Get<UISprite>()!;
    }

    static void Grid(UIBuilder ui, Node frame, ShopItemUI shop)
    {
        var view = ui.Node("Scroll", frame, 0f, 0f);
        var clip = view.AddComponent(new UIPanel { depth = ShopDepth + 1, clipping = true, clipRegion = GridView });
        // The node has no widget, so the drag area copies the clip's size and centre. Reading them
        // from the clip keeps touch and visible region the same when GridView changes.
        view.AddComponent(new UITouchArea { fitWidget = false, size = new Vector2(clip.clipRegion.width, clip.clipRegion.height), center = clip.clipRegion.center });
        shop.scrollView = view.AddComponent(new UIScrollView { movement = UIScrollMovement.Vertical, momentumAmount = 0.5f });
        // The grid's node sits at the centre of the first cell, half a cell in from the view's
        // upper left corner: -565 + 72.5 = -492.5 across and -225 + 425 - 70 = 130 up.
        float left = GridView.x + TileCell.X / 2f;
        float top = GridView.y + GridView.height - TileCell.Y / 2f;
        shop.grid = ui.Node("Grid", view, left, top).AddComponent(new UIGrid
        {
            arrangement = UIGridArrangement.Horizontal,
            maxPerLine = TileColumns,
            cellWidth = TileCell.X,
            cellHeight = TileCell.Y,
            pivot = UIPivot.TopLeft,
        });
    }

    // One tile of the grid, kept out of the scene: the shop copies it per catalogue entry.
    static ShopItemPrefab TileTemplate(UIBuilder ui)
    {
        // The root gets no parent, so the template itself is not drawn or pressed; its children
        // use the Detached helpers for the same reason.
        var root = new Node(TilePrefix);
        var frame = ui.Detached(root, "Frame", 0f, 0f).AddComponent(new UISprite
        {
            spriteName = ShopItemPrefab.FrameSprite,
            type = UISpriteType.Sliced,
            width = 134,
            height = 132,
        });
        frame.Node.AddComponent(new UITouchArea());
        var button = frame.Node.AddComponent(new UIButton());
        var icon = ui.Detached(root, "Icon", 0f, 12f).AddComponent(new UISprite { width = 96, height = 96, depth = IconDepth });
        var name = ui.DetachedLabel(root, "Name", "", 22, 0f, -44f);
        // A long name shrinks into 124, which leaves 5 on each side of the 134-wide frame.
        name.overflow = UILabelOverflow.Shrink;
        name.width = 124;
        name.height = 30;
        var tile = root.AddComponent(new ShopItemPrefab { sprIcon = icon, sprNen = frame, lbName = name });
        // Set last because the tile component takes the icon, frame and label, so it cannot exist
        // until they do. The receiver is the tile, not the shop.
        button.receiver = tile;
        return tile;
    }

    /// <summary>
    /// Lays the weapon, outfit and power-up groups over one another in the same area, and the
    /// bought and unbought button groups likewise. The groups stay active here, so they overlap
    /// until the shop, which gets each in a field, chooses which to show.
    /// </summary>
    static void Details(UIBuilder ui, Node frame, ShopItemUI shop)
    {
        var d = ui.Node("Details", frame, DetailX, 0f);
        // Its top stays under the tabs: the open power-up tab reaches past the panel's left edge.
        ui.Sprite(d, "Back", "panel", 500, 488, 0f, -26f, UISpriteType.Sliced).color = new Color(0.3f, 0.36f, 0.6f, 0.45f);
        shop.lbName = ui.Label(d, "Name", "", 38, 0f, 188f, TitleColor, 2.5f);
        shop.lbName.overflow = UILabelOverflow.Shrink;
        shop.lbName.width = 460;
        shop.lbName.height = 50;

        // Weapons: the icon, three bars at base and levelled values, ammunition and level.
        var weapon = ui.Node("Weapon", d, 0f, 0f);
        // The group's node is the switch for all the weapon widgets below; a new weapon widget
        // must be its child to be hidden with it.
        shop.groupWeapon = weapon;
        shop.weaponspricon = ui.Sprite(weapon, "Icon", "", 128, 48, 0f, 130f);
        shop.weaponspricon.depth = IconDepth;
        (shop.sprDamage, shop.sprDamageUpgr) = StatBar(ui, weapon, "Damage", TextKey.ShopDamage, 60f, DamageColor);
        (shop.sprROF, shop.sprROFUpg) = StatBar(ui, weapon, "Rate", TextKey.ShopRate, 22f, RateColor);
        (shop.sprRecoil, shop.sprRecoilUpg) = StatBar(ui, weapon, "Recoil", TextKey.ShopRecoil, -16f, ShopItemUI.RecoilColor);
        ui.Text(weapon, "AmmoTitle", TextKey.ShopAmmo, 26, -210f, -58f, TextColor, 1.5f, UIPivot.Left);
        shop.lbAmmoCount = ui.Label(weapon, "Ammo", "", 28, -60f, -58f, Color.White, 1.5f, UIPivot.Left);
        ui.Text(weapon, "LevelTitle", TextKey.ShopLevel, 26, -210f, -98f, TextColor, 1.5f, UIPivot.Left);
        shop.lbLevel = ui.Label(weapon, "Level", "", 28, -60f, -98f, TitleColor, 1.5f, UIPivot.Left);

        // Outfits: the icon and the health and speed bars.
        var outfit = ui.Node("Outfit", d, 0f, 0f);
        shop.groupOutfit = outfit;
        shop.outfitspricon = ui.Sprite(outfit, "Icon", "", 128, 128, 0f, 110f);
        shop.outfitspricon.depth = IconDepth;
        // StatBar still draws the base bar behind, but the shop keeps just the top one, since an
        // outfit has a single value to show.
        shop.sprHealth = StatBar(ui, outfit, "Health", TextKey.ShopHealth, 10f, HealthColor).top;
        shop.sprSpeed = StatBar(ui, outfit, "Speed", TextKey.ShopSpeed, -32f, SpeedColor).top;

        // Power-ups: the icon, what it does and how many are owned.
        var powerUp = ui.Node("PowerUp", d, 0f, 0f);
        shop.groupPowerUp = powerUp;
        shop.boosterspricon = ui.Sprite(powerUp, "Icon", "", 128, 128, 0f, 100f);
        shop.boosterspricon.depth = IconDepth;
        shop.lbDesc = ui.Label(powerUp, "Desc", "", 28, 0f, -8f, TextColor, 1.5f);
        shop.lbDesc.overflow = UILabelOverflow.Wrap;
        shop.lbDesc.width = 440;
        shop.lbDesc.height = 80;
        shop.lbAmount = ui.Label(powerUp, "Amount", "", 40, 0f, -80f, TitleColor, 2f);

        // The buttons: buy while not owned; upgrade (weapons) or equip (outfits) once owned.
        var notUnlocked = ui.Node("NotUnlocked", d, 0f, -200f);
        shop.groupNotUnlocked = notUnlocked;
        shop.gridBuy = ui.Node("BuyGrid", notUnlocked, 0f, 0f).AddComponent(new UIGrid { cellWidth = 260f, cellHeight = 90f, pivot = UIPivot.Center });
        var buy = ui.Button(shop.gridBuy.Node, BuyName, "btn_wide", 240, 84, 0f, 0f, sliced: true, receiver: shop);
        ui.Sprite(buy.Node, "Icon", "coin", 44, 44, -60f, 2f).depth = IconDepth;
        // Pivoted left so the price grows to the right, away from the coin: the icon ends at -38
        // and the text starts at -30.
        shop.lbCoin = ui.Label(buy.Node, "Price", "", 34, -30f, 3f, Color.White, 2f, UIPivot.Left);
        shop.lbCoin.depth = 12;
        shop.buttonCoin = buy.Node;

        var unlocked = ui.Node("Unlocked", d, 0f, -200f);
        shop.groupUnlocked = unlocked;
        var upgrade = ui.Node("UpgradeButton", unlocked, 0f, 0f);
        // The field holds the parent of both faces, so the whole upgrade control can be hidden at
        // once. The faces share one position and their order as children matters, so add nothing
        // before them.
        shop.btnUpgrade = upgrade;
        // First child: the normal face (price in coins); second: the face of levels 4, 9 and 14 (a video first).
        var face = ui.Button(upgrade, UpgradeName, "btn_wide", 320, 84, 0f, 0f, sliced: true, receiver: shop);
        // Caption room is -145 to -25, the coin -20 to 20, and the price starts at 24.
        FaceCaption(ui, face.Node, -85f, 120);
        ui.Sprite(face.Node, "Icon", "coin", 40, 40, 0f, 2f).depth = IconDepth;
        shop.lbUpgradePrice = ui.Label(face.Node, "Price", "", 32, 24f, 3f, Color.White, 2f, UIPivot.Left);
        shop.lbUpgradePrice.depth = 12;
        var videoFace = ui.Button(upgrade, UpgradeVideoName, "btn_wide", 320, 84, 0f, 0f, sliced: true, receiver: shop);
        videoFace.Node.Get<UISprite>()!.color = VideoColor;
        ui.Sprite(videoFace.Node, "Video", "icon_video", 44, 44, -128f, 2f).depth = IconDepth;
        // The video icon takes room on the left, so the caption is narrower: icon to -106, caption
        // -100 to -10, coin -8 to 32, price from 36.
        FaceCaption(ui, videoFace.Node, -55f, 90);
        ui.Sprite(videoFace.Node, "Icon", "coin", 40, 40, 12f, 2f).depth = IconDepth;
        shop.lbUpgradeVideoPrice = ui.Label(videoFace.Node, "Price", "", 32, 36f, 3f, Color.White, 2f, UIPivot.Left);
        shop.lbUpgradeVideoPrice.depth = 12;
        // The normal face is the one showing at first; with both active they would cover each
        // other.
        videoFace.Node.SetActive(false);

        // Stands at the same spot as the upgrade control, so one of the two has to be hidden for
        // any owned item.
        var equip = ui.Button(unlocked, EquipName, "btn_wide", 240, 84, 0f, 0f, sliced: true, receiver: shop);
        shop.lbEquip = ui.Label(equip.Node, "Caption", Texts.Get(TextKey.ShopEquip), 32, 0f, 3f, Color.White, 2f);
        shop.lbEquip.depth = 12;
        shop.btnUse = equip.Node;
    }

    // "升级" on an upgrade face, shrunk to its room beside the icons in a longer language.
    static void FaceCaption(UIBuilder ui, Node face, float x, int width)
    {
        var caption = ui.Text(face, "Caption", TextKey.ShopUpgrade, 32, x, 3f, Color.White, 2f);
        // Width and height set the box the text must shrink into; a wider box would run under the
        // coin icon.
        caption.overflow = UILabelOverflow.Shrink;
        caption.width = width;
        caption.height = 50;
        caption.depth = 12;
    }

    // A titled bar: the levelled value over the base one (the shop re-layers the recoil pair by level).
    static (UISprite under, UISprite top) StatBar(UIBuilder ui, Node parent, string title, string key, float y, Color color)
    {
        // The title starts at -210 and the track's left edge is at 90 - 129 = -39, which leaves
        // 171 for the text.
        ui.Text(parent, title + "Title", key, 26, -210f, y, TextColor, 1.5f, UIPivot.Left);
        float x = 90f;
        // The track is 8 wider and 8 higher than the fills, giving a rim of 4 all round. Depths 9,
        // 10 and 11 stack track, base and value.
        ui.Sprite(parent, title + "Track", "bar_bg", (int)BarWidth + 8, 24, x, y, UISpriteType.Sliced).depth = 9;
        var under = ui.Sprite(parent, title + "Base", "bar_fill", (int)BarWidth, 16, x, y, UISpriteType.Filled);
        under.color = UnderBarColor;
        under.depth = 10;
        var top = ui.Sprite(parent, title + "Value", "bar_fill", (int)BarWidth, 16, x, y, UISpriteType.Filled);
        top.color = color;
        top.depth = 11;
        return (under, top);
    }

    /// <summary>The coin shop's packs under the coin counter's node: a hidden panel that <see cref="ShopCoinUI.Show"/> opens.</summary>
    public static void BuildCoinShop(UIBuilder ui, Node counterNode, ShopCoinUI coinShop, IReadOnlyList<CatalogueCoinPackData> packs)
    {
        // Positions are relative to the counter's node, so the dim covers the screen when that
        // node lies at the screen's centre.
        var node = ui.Node(CoinPacksName, counterNode, 0f, 0f);
        node.AddComponent<UIPanel>().depth = CoinPacksDepth;
        coinShop.Panel = node;
        var dim = ui.Sprite(node, "Dim", "white", 1280, 720, 0f, 0f);
        dim.color = Dim;
        dim.depth = -10;
        // Takes the touches the packs do not, so nothing under the open panel is pressed.
        dim.Node.AddComponent<UITouchArea>();

        var frame = ui.Node("Frame", node, 0f, -20f);
        coinShop.tweener = UIBuilder.Pop(frame, 0.6f, 0.3f);
        ui.Sprite(frame, "Back", "khung-1", 1060, 420, 0f, 0f, UISpriteType.Sliced).depth = FrameDepth;
        ui.Text(frame, "Title", TextKey.ShopCoinShop, 40, 0f, 160f, TitleColor, 2.5f);
        var close = ui.Button(frame, CoinPacksCloseName, "btn_round", 76, 76, -470f, 160f, receiver: coinShop);
        ui.Sprite(close.Node, "Icon", "icon_back", 44, 44, 0f, 0f).depth = IconDepth;
        close.isBackButton = true;
        coinShop.btnClose = close.Node;

        // Both arrays run parallel to packs: index i is the same pack in the data, the buttons and
        // the node names.
        var data = new InappCoinData[packs.Count];
        var buttons = new ShopCoinPrefab?[packs.Count];
        float pitch = 196f;
        // Centres the row on the frame. Five packs start at -196 * 4 / 2 = -392 and end at 392,
        // where the last button's edge is at 480, inside the frame's 530; a sixth would pass it.
        // An empty list skips the loop and leaves empty arrays.
        float x0 = -pitch * (packs.Count - 1) / 2f;
        for (int i = 0; i < packs.Count; i++)
        {
            data[i] = new InappCoinData { coin = packs[i].Coin, sku = packs[i].Sku! };
            // No receiver is given yet, because the pack component that takes the press is added
            // to this button's node further down.
            var b = ui.Button(frame, PackPrefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture), "khung_nho", 176, 250, x0 + i * pitch, -20f, sliced: true);
            // More coins, a bigger pile: one to five coins stacked.
            for (int c = 0; c <= i; c++)
                ui.Sprite(b.Node, "Coin" + c.ToString(System.Globalization.CultureInfo.InvariantCulture), "coin", 56, 56, (c % 2 == 0 ? -1f : 1f) * (c == 0 ? 0f : 14f), 50f + c * 10f).depth = IconDepth + c;
            var amount = ui.Label(b.Node, "Amount", "", 34, 0f, -30f, TitleColor, 2f);
            amount.depth = 12;
            // The strip is a plain sprite without a touch area or button; the press belongs to the
            // whole 176 × 250 pack button.
            var strip = ui.Sprite(b.Node, "Watch", "btn_wide", 150, 56, 0f, -90f, UISpriteType.Sliced);
            strip.color = VideoColor;
            strip.depth = 1;
            ui.Sprite(strip.Node, "Icon", "icon_video", 36, 36, -46f, 2f).depth = IconDepth;
            ui.Text(strip.Node, "Caption", TextKey.CoinShopWatch, 24, 16f, 3f, Color.White, 1.5f).depth = 12;
            var pack = b.Node.AddComponent(new ShopCoinPrefab { lbAmount = amount });
            b.receiver = pack;
            buttons[i] = pack;
        }
        // Handed over after the loop, when each slot of both arrays is filled.
        coinShop.data = data;
        coinShop.prefabs = buttons;
        node.SetActive(false);
    }
}
