using Stickbrawl.Content.Layouts;
using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;

namespace Stickbrawl.GameTests;

/// <summary>
/// A button pressed again costs nothing: what a press shows the first time may be made then, but a log line,
/// a reward delegate, a text or a routine made anew at every press is an allocation in a frame without events.
/// </summary>
public class ClickAllocationTests
{
    const int Pistol = 0;

    public static TheoryData<string> ShopButtons => ["video", "upgrade video", "weapon tile"];

    // No host attached, as in a headless run: the video requests are only logged.
    static ShopFixture OpenShop(int pistolLevel)
    {
        var f = new ShopFixture(coins: 100_000, before: s => s.SetInt(StoreKeys.Weapon(Pistol), pistolLevel), host: false);
        // The items' pictures, so the detail panel sizes its icon to one (a missing one is a warning per press).
        var sprites = new UISpriteTable();
        foreach (var w in Storage.instance!.weapons)
            sprites.Set(w.sprName, 120, 60);
        foreach (var p in Storage.instance!.powerUps)
            sprites.Set(p.sprName, 60, 60);
        UISystem.Of(f.Scene).SpriteInfo = sprites;
        f.OpenShop();
        return f;
    }

    [Theory]
    [MemberData(nameof(ShopButtons))]
    public void A_shop_button_pressed_again_allocates_nothing(string button)
    {
        using var log = Log.Capture(capacity: 64);
        var f = OpenShop(pistolLevel: 4);
        var node = button switch
        {
            "video" => f.Find(ShopLayout.VideoName),
            "upgrade video" => f.Find(ShopLayout.UpgradeVideoName),
            _ => f.Tile(1).sprNen!.Node,
        };
        f.Press(node);
        f.Press(node);
        int lines = log.Entries.Count;

        long bytes = Steady.Bytes(() => f.Press(node));

        // The press did its work: a video asked for (and logged), or the tile's weapon shown.
        if (button == "weapon tile")
            Assert.Same(f.Tile(1), f.Shop.showingItemPrefab);
        else
            Assert.True(log.Entries.Count > lines, "the press logged its request");
        Assert.Equal(4, PersistenData.GetWeaponLevel(Pistol));
        Assert.Equal(0L, bytes);
    }

    // What a press shows for the first time is made when the shop fills its tiles: an upgrade to a level
    // never shown, a weapon or a power-up shown for the first time make no text.
    [Theory]
    [InlineData("upgrade")]
    [InlineData("new weapon tile")]
    [InlineData("new power-up tile")]
    public void A_shop_press_that_shows_something_new_allocates_nothing(string button)
    {
        using var log = Log.Capture(capacity: 64);
        var f = OpenShop(pistolLevel: 0);
        if (button == "new power-up tile")
            f.Press(ShopLayout.TabPowerUpsName);
        f.Press(f.Tile(1).sprNen!.Node);
        f.Press(f.Tile(0).sprNen!.Node);
        var upgrade = f.Find(ShopLayout.UpgradeName);
        if (button == "upgrade")
            f.Press(upgrade);
        int next = 2;
        void Press()
        {
            if (button == "upgrade")
                f.Press(upgrade);
            else
                f.Press(f.Tile(next++).sprNen!.Node);
        }

        long bytes = Steady.Bytes(Press, out int runs);

        Assert.Same(button == "upgrade" ? f.Tile(0) : f.Tile(next - 1), f.Shop.showingItemPrefab);
        if (button == "new power-up tile")
        {
            Assert.Same(Storage.instance!.powerUps[next - 1], f.Shop.showingPowerUp);
        }
        else
        {
            var shown = f.Shop.showingWeapon!;
            int level = button == "upgrade" ? 1 + runs : ShopItemUI.WeaponLevel(shown.id);
            Assert.Equal(level, ShopItemUI.WeaponLevel(shown.id));
            var ammo = "[FFFFFFFF]" + shown.baseAmmo + "[-]" + (level > 0 ? " [FFEA00FF]+" + shown.upgradeAmmo * level + "[-]" : "");
            Assert.Equal(ammo, f.Shop.lbAmmoCount!.text);
        }
        Assert.Equal(0L, bytes);
    }

    // The host's answers log a line per answer: lines made once, not joined from the request each time.
    [Theory]
    [InlineData(true, "VideoReawer6 watched: reward paid")]
    [InlineData(false, "VideoReawer6 closed early: nothing credited")]
    public void A_hosts_answer_to_a_video_allocates_nothing_once_warm(bool watched, string line)
    {
        using var log = Log.Capture(capacity: 64);
        var f = new ShopFixture();
        f.Host.messages.Capacity = 64;
        int paid = 0, closed = 0;
        Action reward = () => paid++, close = () => closed++;
        var bridge = f.Bridge;
        var video = Vexo_GameManager.VideoMessage(Vexo_GameManager.ShopVideo);
        void AskAndAnswer()
        {
            Vexo_GameManager.RequestVideo(Vexo_GameManager.ShopVideo, reward, null, close);
            if (watched)
                bridge.VideoWatched(video);
            else
                bridge.VideoClosed(video);
        }
        AskAndAnswer();

        long bytes = Steady.Bytes(AskAndAnswer, out int runs);

        Assert.Equal(watched ? (1 + runs, 0) : (0, 1 + runs), (paid, closed));
        Assert.Equal(line, log.Lines[^1]);
        Assert.Equal(0L, bytes);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_power_up_pressed_again_in_a_fight_allocates_nothing(int slot)
    {
        var s = new HudScene();
        s.Game.AllowComputer = false;
        s.StartFight();
        PersistenData.HealPowerUps = 10;
        PersistenData.ImmoPowerUps = 10;
        PersistenData.FreezePowerUps = 10;
        s.Hud.ShowPowerUpCount();
        s.Tick();
        var at = s.WindowPoint(s.Find(IngameLayout.PowerUpNames[slot]));
        void Click()
        {
            s.UI.PointerDown(UIInput.MouseID, at);
            s.Tick();
            s.UI.PointerUp(UIInput.MouseID, at);
            s.Tick();
        }
        Click();
        Click();

        long bytes = Steady.Bytes(Click, out int runs);

        int left = 8 - runs;
        Assert.Equal(left, slot switch { 0 => PersistenData.HealPowerUps, 1 => PersistenData.ImmoPowerUps, _ => PersistenData.FreezePowerUps });
        Assert.Equal("x" + left, s.Hud.lbPowerUpCount[slot]!.text);
        Assert.Equal(0L, bytes);
    }
}
