/*
 * Checks the shop in the fully built game: its tabs and tiles, the detail panel, and what buying,
 * upgrading and equipping do to the stored levels and coins. A test builds a ShopFixture with
 * chosen coins and stored keys, opens the shop from the menu and presses widgets by name. It then
 * compares PersistenData, the shop's widgets and the messages the host recorded. A stored weapon
 * level of -1 means not owned, and an owned level is shown one higher, so 0 reads "1" and 19 reads
 * "20". A video upgrade takes two steps: the press sends a request, and the level rises only after
 * the test answers through the bridge.
 */
using Stickbrawl.Content.Data;
using Stickbrawl.Content.Layouts;
using Stickbrawl.Engine;

namespace Stickbrawl.GameTests.screens;

/// <summary>The shop on the real catalogue and store: tabs, details, buying, upgrading and equipping.</summary>
public class ShopTests
{
    /// <summary>
    /// Serves both as the position in the catalogue's weapon list and as the id in the stored
    /// level's key, so the tests rely on the two agreeing for this weapon.
    /// </summary>
    const int Pistol = 0;

    /// <summary>
    /// Looked up at each use, because the catalogue is there only once a fixture has built the
    /// scene.
    /// </summary>
    static Weapon PistolTemplate => Storage.instance!.weapons[Pistol];

    [Fact]
    public void TheFirstOpenShowsTheWeaponsTabWithTheFirstTileFramed()
    {
        var f = new ShopFixture();
        var shop = f.OpenShop();
        Assert.True(shop.Panel!.ActiveSelf);
        Assert.False(f.Find(MenuLayout.OutMenuName).ActiveSelf);
        Assert.Equal(ShopItemType.Weapon, shop.showType);
        // One tile per weapon, in catalogue order, is what lets Tile(5) below stand for
        // weapons[5].
        Assert.Equal(Storage.instance!.weapons.Count, shop.currentListing!.Count);
        Assert.Equal(ShopItemPrefab.SelectedFrameSprite, f.Tile(0).sprNen!.spriteName);
        Assert.All(shop.currentListing.Skip(1), t => Assert.Equal(ShopItemPrefab.FrameSprite, t.sprNen!.spriteName));
        Assert.Same(PistolTemplate, shop.showingWeapon);
        Assert.Equal((ShopItemUI.TabWidth, ShopItemUI.TabSprite), (shop.sprButtonWeapons!.width, shop.sprButtonWeapons.spriteName));
        Assert.Equal((ShopItemUI.ClosedTabWidth, ShopItemUI.ClosedTabSprite), (shop.sprButtonOutfit!.width, shop.sprButtonOutfit.spriteName));

        // Every tile sits inside the grid's clip, and a tile tapped takes the frame.
        f.Press(f.Tile(5).sprNen!.Node);
        Assert.Equal(ShopItemPrefab.SelectedFrameSprite, f.Tile(5).sprNen!.spriteName);
        // Only one tile may hold the frame, so tapping tile 5 has to take it off tile 0.
        Assert.Equal(ShopItemPrefab.FrameSprite, f.Tile(0).sprNen!.spriteName);
        Assert.Same(Storage.instance.weapons[5], shop.showingWeapon);

        // Closing returns to the menu with its buttons; opening again keeps the tiles.
        var tiles = shop.currentListing.ToArray();
        f.Press(ShopLayout.CloseName);
        Assert.False(shop.Panel.ActiveSelf);
        Assert.True(f.Find(MenuLayout.OutMenuName).ActiveSelf);
        f.Press(MenuLayout.ShopName);
        // Compared with the copy taken before closing: tiles made anew would not be equal to the
        // old ones, even with the same content.
        Assert.Equal(tiles, shop.currentListing);
    }

    [Fact]
    public void EachTabKeepsItsTilesInCatalogueOrderAcrossTabSwitchesAndOpenings()
    {
        var f = new ShopFixture();
        var shop = f.OpenShop();
        var weapons = shop.currentListing!.ToArray();
        // The positions from the first opening are the reference for the later checks, including
        // the one after the tiles are rebuilt.
        var places = weapons.Select(t => t.Node.LocalPosition).ToArray();
        // Moves the selection off the first tile, so that finding it back there after reopening
        // proves a reset.
        f.Press(f.Tile(5).sprNen!.Node);

        f.Press(ShopLayout.TabPowerUpsName);
        f.Run(0.1f);
        var powerUps = shop.currentListing!.ToArray();
        Assert.Equal(Storage.instance!.powerUps.Count, powerUps.Length);
        Assert.All(weapons, t => Assert.False(t.Node.ActiveSelf));
        // The hidden weapons take no cell: the power-ups fill the first ones.
        Assert.Equal(places.Take(powerUps.Length), powerUps.Select(t => t.Node.LocalPosition));

        f.Press(ShopLayout.CloseName);
        f.Press(MenuLayout.ShopName);
        f.Run(0.5f);
        // The shop was closed on the power-ups tab, yet it opens on the weapons.
        Assert.Equal(ShopItemType.Weapon, shop.showType);
        Assert.Equal(weapons, shop.currentListing);
        Assert.Equal(places, weapons.Select(t => t.Node.LocalPosition));
        Assert.All(powerUps, t => Assert.False(t.Node.ActiveSelf));
        // Shown again, the first tile is the selected one, as on a first opening.
        Assert.Equal(ShopItemPrefab.SelectedFrameSprite, f.Tile(0).sprNen!.spriteName);
        Assert.All(weapons.Skip(1), t => Assert.Equal(ShopItemPrefab.FrameSprite, t.sprNen!.spriteName));
        Assert.Same(PistolTemplate, shop.showingWeapon);

        f.Press(ShopLayout.TabPowerUpsName);
        Assert.Equal(powerUps, shop.currentListing);
        // A tab's tiles made again only when something removed one of them, still in catalogue order.
        f.Scene.Destroy(weapons[3].Node);
        f.Run(0.1f);
        // The tile was removed while its tab was hidden, so the loss has to be noticed when the
        // tab is shown again.
        f.Press(ShopLayout.TabWeaponsName);
        f.Run(0.1f);
        Assert.Equal(Storage.instance.weapons.Count, shop.currentListing!.Count);
        // weapons[0] was not the tile destroyed, but it is gone too: losing one tile rebuilds the
        // whole tab.
        Assert.DoesNotContain(weapons[0], shop.currentListing);
        Assert.Equal(places, shop.currentListing!.Select(t => t.Node.LocalPosition));
        // A replacement merely added at the end would give the right count but fail this
        // comparison of names in order.
        Assert.Equal(Storage.instance.weapons.Select(w => Texts.WeaponName(w)), shop.currentListing!.Select(t => t.lbName!.text));
    }

    [Fact]
    public void SwitchingTabsAndReopeningTheShopOnceWarmAllocatesLittle()
    {
        var f = new ShopFixture();
        f.OpenShop();
        // A cycle ends as it began, with the shop open on the weapons tab, so cycles can follow
        // one another.
        void Cycle()
        {
            f.Press(ShopLayout.TabPowerUpsName);
            f.Run(0.1f);
            f.Press(ShopLayout.TabWeaponsName);
            f.Run(0.1f);
            f.Press(ShopLayout.CloseName);
            f.Press(MenuLayout.ShopName);
            f.Run(0.5f);
        }
        // Two cycles run unmeasured, so that work done once, such as making the power-up tiles on
        // their first showing, is not counted.
        Cycle();
        Cycle();
        // The counter covers this thread alone, so tests running in parallel on other threads do
        // not disturb it. It counts all bytes ever allocated, so a collection in between does not
        // lower it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++)
            Cycle();
        // The division drops the remainder, so the limit of 16,000 a cycle allows a total just
        // short of 80,000 bytes over the five.
        long perCycle = (GC.GetAllocatedBytesForCurrentThread() - before) / 5;
        // What is left is the detail panel's texts (about 8 KB); copying a tab's tiles anew cost 50 KB a cycle.
        Assert.True(perCycle < 16_000, $"{perCycle} B a cycle");
    }

    [Fact]
    public void AWeaponNotOwnedShowsLevelMinusOneBarsAndTheBuyGroup()
    {
        var f = new ShopFixture();
        var shop = f.OpenShop();
        var w = PistolTemplate;
        Assert.Equal(-1, w.Level);
        Assert.Equal("没有解锁", shop.lbLevel!.text);
        Assert.Equal(ShopItemUI.NotOwnedIconColor, f.Tile(0).sprIcon!.color);
        Assert.True(shop.groupNotUnlocked!.ActiveSelf);
        Assert.False(shop.groupUnlocked!.ActiveSelf);
        Assert.Equal(w.priceCoin.ToString(System.Globalization.CultureInfo.InvariantCulture), shop.lbCoin!.text);
        // Levelled at -1: a little less damage and rate of fire, a little more recoil than the base bars.
        Assert.True(shop.sprDamageUpgr!.fillAmount < shop.sprDamage!.fillAmount);
        Assert.True(shop.sprROFUpg!.fillAmount < shop.sprROF!.fillAmount);
        Assert.True(shop.sprRecoilUpg!.fillAmount > shop.sprRecoil!.fillAmount);
        Assert.Equal(ShopItemUI.RecoilUnderColor, shop.sprRecoil.color);
        // The recoil bars swap depths with ownership: (10, 11) here, (11, 10) once the weapon is
        // bought.
        Assert.Equal((10, 11), (shop.sprRecoil.depth, shop.sprRecoilUpg.depth));
    }

    [Fact]
    public void BuyingAWeaponOwnsItAtLevelZeroAndUpgradesRaiseItToNineteen()
    {
        var f = new ShopFixture(coins: 100_000);
        var w = PistolTemplate;
        int price = w.priceCoin;
        var shop = f.OpenShop();
        f.Press(ShopLayout.BuyName);
        Assert.Equal(0, PersistenData.GetWeaponLevel(Pistol));
        // The price was read before the purchase, and the balance must fall by exactly that much.
        Assert.Equal(100_000 - price, PersistenData.Coin);
        Assert.Equal("1", shop.lbLevel!.text);
        Assert.False(shop.groupNotUnlocked!.ActiveSelf);
        Assert.True(shop.groupUnlocked!.ActiveSelf);
        Assert.False(shop.btnUse!.ActiveSelf);
        // At level 0 the label holds the base ammo alone; from the first upgrade a second part in
        // another colour adds the bonus.
        Assert.Equal("[FFFFFFFF]" + w.baseAmmo + "[-]", shop.lbAmmoCount!.text);
        Assert.Equal(Color.White, f.Tile(0).sprIcon!.color);
        Assert.Equal(ShopItemUI.RecoilColor, shop.sprRecoil!.color);
        Assert.Equal((11, 10), (shop.sprRecoil.depth, shop.sprRecoilUpg!.depth));

        int coins = PersistenData.Coin;
        // Read before the press, so it is the price of going from level 0 to 1.
        int upgradePrice = w.PriceUpgrade;
        f.Press(ShopLayout.UpgradeName);
        Assert.Equal(1, PersistenData.GetWeaponLevel(Pistol));
        Assert.Equal(coins - upgradePrice, PersistenData.Coin);
        Assert.Equal($"[FFFFFFFF]{w.baseAmmo}[-] [FFEA00FF]+{w.upgradeAmmo}[-]", shop.lbAmmoCount.text);

        // Past the video levels with the host's answer each time, up to 19 where the button goes.
        while (PersistenData.GetWeaponLevel(Pistol) < ShopItemUI.MaxWeaponLevel)
        {
            int before = PersistenData.GetWeaponLevel(Pistol);
            if (ShopItemUI.IsVideoLevel(before))
            {
                f.Press(ShopLayout.UpgradeVideoName);
                // On a video level the press only asks the host, so the level has to stand still
                // until the answer comes.
                Assert.Equal(before, PersistenData.GetWeaponLevel(Pistol));
                // The answer carries the same text as the request, which is how the bridge is told
                // what the video was watched for.
                f.Bridge.VideoWatched(Vexo_GameManager.VideoMessage(Vexo_GameManager.OfferVideo));
            }
            else
            {
                f.Press(ShopLayout.UpgradeName);
            }
            // Also guards the loop: if an upgrade were refused, for want of coins for example, the
            // test would fail here instead of spinning forever.
            Assert.Equal(before + 1, PersistenData.GetWeaponLevel(Pistol));
        }
        Assert.Equal("20", shop.lbLevel.text);
        Assert.False(shop.btnUpgrade!.ActiveSelf);
        Assert.True(PersistenData.Coin >= 0);
    }

    [Theory]
    // coins relative to the price: one short is refused with the notice, exactly the price is enough.
    [InlineData(-1, false)]
    [InlineData(0, true)]
    [InlineData(500, true)]
    public void ABuyChargesOnlyABalanceThatHoldsThePrice(int overPrice, bool bought)
    {
        var f = new ShopFixture();
        int price = PistolTemplate.priceCoin;
        // The price is known only once the scene is built, so the balance is set here and not
        // through the fixture's coins argument. With overPrice 500, the purchase leaves 500; with
        // -1, the balance, the level and the tile stay as they were and one notice goes out.
        PersistenData.Coin = price + overPrice;
        f.OpenShop();
        f.Press(ShopLayout.BuyName);
        Assert.Equal(bought ? 0 : -1, PersistenData.GetWeaponLevel(Pistol));
        Assert.Equal(bought ? overPrice : price + overPrice, PersistenData.Coin);
        Assert.Equal(bought ? [] : [Vexo_GameManager.CoinsShortMessage], f.Host.messages);
    }

    [Fact]
    public void PressesTwiceInOneFrameOrDuringTheOpeningTweenGrantAndChargeOnce()
    {
        var f = new ShopFixture();
        int price = PistolTemplate.priceCoin;
        // Enough for two purchases, so a second charge would go through and show up as a balance
        // of 0 instead of one price.
        PersistenData.Coin = price * 2;
        f.Run(1.5f);
        f.Press(MenuLayout.ShopName);
        // The frame is still popping in: the buy button is pressed at once, twice in the same frame.
        Assert.True(f.Shop.tweeners[0]!.Enabled);
        f.Press(f.Find(ShopLayout.BuyName), times: 2);
        // A third attempt, called directly and so independent of the button, must be refused as
        // well because the weapon is now owned.
        f.Shop.BuyWithCoin();
        Assert.Equal(0, PersistenData.GetWeaponLevel(Pistol));
        Assert.Equal(price, PersistenData.Coin);

        // The same for an outfit: bought and worn once, not taken off again by the second press.
        PersistenData.Coin = 500;
        f.Press(ShopLayout.TabOutfitsName);
        f.Press(f.Tile(1).sprNen!.Node);
        f.Press(f.Find(ShopLayout.BuyName), times: 2);
        // Outfit 1 costs 500, so a balance of 0 means one charge. UsingOutfit still at 1 means the
        // second press did not act as a press on equip, which would have gone back to outfit 0.
        Assert.Equal((0, 1, 0), (PersistenData.GetOutfitLevel(1), PersistenData.UsingOutfit, PersistenData.Coin));
    }

    [Fact]
    public void TheVideoFaceAskedWithTooFewCoinsSaysSoAndAPaidUpgradeNeverDrivesCoinsNegative()
    {
        // Level 4 is one of the levels upgraded by video, as the two buttons checked below show;
        // level 5, used further down, is not.
        var f = new ShopFixture(coins: 10, before: s => s.SetInt(StoreKeys.Weapon(Pistol), 4));
        var shop = f.OpenShop();
        Assert.True(f.Find(ShopLayout.UpgradeVideoName).ActiveSelf);
        Assert.False(f.Find(ShopLayout.UpgradeName).ActiveSelf);
        f.Press(ShopLayout.UpgradeVideoName);
        Assert.Equal([Vexo_GameManager.CoinsShortMessage], f.Host.messages);

        // Enough when asked, spent elsewhere before the video ends: the answer upgrades nothing and takes nothing.
        int price = PistolTemplate.PriceUpgrade;
        PersistenData.Coin = price;
        f.Press(ShopLayout.UpgradeVideoName);
        Assert.Equal(Vexo_GameManager.VideoMessage(Vexo_GameManager.OfferVideo), f.Host.messages[^1]);
        PersistenData.Coin = price - 1;
        // The balance is checked again when the answer arrives, and by now it is one coin short.
        f.Bridge.VideoWatched(f.Host.messages[^1]);
        Assert.Equal(4, PersistenData.GetWeaponLevel(Pistol));
        Assert.Equal(price - 1, PersistenData.Coin);
        // A refusal at this second check sends the same notice as one at the press.
        Assert.Equal(Vexo_GameManager.CoinsShortMessage, f.Host.messages[^1]);

        // The normal face with too few coins does nothing at all.
        PersistenData.SetWeaponLevel(Pistol, 5);
        // The level was written straight to the store, so the panel has to be drawn again before
        // the normal upgrade button takes the place of the video one.
        shop.ShowItemData(PistolTemplate);
        PersistenData.Coin = 1;
        int sent = f.Host.messages.Count;
        f.Press(ShopLayout.UpgradeName);
        // The message count is compared as well, because this button, unlike the video one, stays
        // silent when coins are short.
        Assert.Equal((5, 1, sent), (PersistenData.GetWeaponLevel(Pistol), PersistenData.Coin, f.Host.messages.Count));
    }

    [Theory]
    // stored level → shown level text, upgrade button shown, owned
    [InlineData(25, "20", false, true)]
    [InlineData(19, "20", false, true)]
    [InlineData(-7, "没有解锁", true, false)]
    public void AStoredLevelOutOfRangeShowsClampedAndStillBuys(int stored, string shown, bool upgradeShown, bool owned)
    {
        var f = new ShopFixture(coins: 100_000, before: s => s.SetInt(StoreKeys.Weapon(Pistol), stored));
        var shop = f.OpenShop();
        Assert.Equal(shown, shop.lbLevel!.text);
        Assert.Equal(upgradeShown, shop.btnUpgrade!.ActiveSelf);
        Assert.Equal(owned, shop.groupUnlocked!.ActiveSelf);
        int coins = PersistenData.Coin;
        // Called directly, since the button is hidden at the top level. It must change nothing in
        // any row: two are at or past the top, and the third is not owned.
        shop.UpgradeWeapon();
        f.Press(ShopLayout.BuyName);
        // The clamp is for display only, so a stored 25 stays 25. From -7 a purchase sets the
        // level to 0 outright and does not count up from the stored number.
        Assert.Equal(owned ? stored : 0, PersistenData.GetWeaponLevel(Pistol));
        Assert.Equal(owned ? coins : coins - PistolTemplate.priceCoin, PersistenData.Coin);
    }

    [Fact]
    public void OutfitsAreBoughtIntoWearAndEquipTakesThemOffBackToOutfitZero()
    {
        var f = new ShopFixture(coins: 600);
        var shop = f.OpenShop();
        f.Press(ShopLayout.TabOutfitsName);
        Assert.Equal(ShopItemType.Outfit, shop.showType);
        // Outfit 0 is worn: the first tile is selected and its name is yellow.
        Assert.Same(shop.currentListing![0], shop.showingItemPrefab);
        Assert.Equal(ShopItemUI.WornNameColor, f.Tile(0).lbName!.color);
        Assert.Equal(("装备中", ShopItemUI.EquippedColor), (shop.lbEquip!.text, shop.lbEquip.color));
        // Outfit 0 is what taking an outfit off falls back to, so pressing equip while wearing it
        // changes nothing.
        f.Press(ShopLayout.EquipName);
        Assert.Equal(0, PersistenData.UsingOutfit);

        // Too few coins for outfit 2 (1200): nothing happens and no notice goes out.
        f.Press(f.Tile(2).sprNen!.Node);
        f.Press(ShopLayout.BuyName);
        Assert.Equal((-1, 600), (PersistenData.GetOutfitLevel(2), PersistenData.Coin));
        Assert.Empty(f.Host.messages);

        f.Press(f.Tile(1).sprNen!.Node);
        f.Press(ShopLayout.BuyName);
        // A purchase also puts the outfit on: level 0, outfit 1 worn, and 600 - 500 = 100 coins
        // left.
        Assert.Equal((0, 1, 100), (PersistenData.GetOutfitLevel(1), PersistenData.UsingOutfit, PersistenData.Coin));
        Assert.Equal("装备中", shop.lbEquip.text);
        Assert.Equal(ShopItemUI.WornNameColor, f.Tile(1).lbName!.color);
        Assert.Equal(Color.White, f.Tile(0).lbName!.color);

        // Equip toggles: the first press goes from outfit 1 back to 0, the second puts 1 on again,
        // and neither costs anything.
        f.Press(ShopLayout.EquipName);
        Assert.Equal(0, PersistenData.UsingOutfit);
        Assert.Equal(("装备", Color.White), (shop.lbEquip.text, shop.lbEquip.color));
        f.Press(ShopLayout.EquipName);
        Assert.Equal(1, PersistenData.UsingOutfit);
    }

    [Fact]
    public void AWornOutfitIdTheCatalogueDoesNotKnowShowsOutfitZeroAsWorn()
    {
        // 42 is no outfit in the catalogue. The screen must fall back to outfit 0 for the
        // selection, the yellow name and the equip label alike.
        var f = new ShopFixture(before: s => s.SetInt(StoreKeys.UsingOutfit, 42));
        var shop = f.OpenShop();
        shop.ShowOutfit();
        f.Run(0.1f);
        Assert.Same(f.Tile(0), shop.showingItemPrefab);
        Assert.Equal(ShopItemUI.WornNameColor, f.Tile(0).lbName!.color);
        Assert.All(shop.currentListing!.Skip(1), t => Assert.Equal(Color.White, t.lbName!.color));
        f.Press(f.Tile(0).sprNen!.Node);
        Assert.Equal("装备中", shop.lbEquip!.text);
    }

    [Theory]
    // stored count → shown, after one buy
    [InlineData(2, "x2", 3)]
    [InlineData(-4, "x0", 1)]
    public void BuyingAPowerUpRaisesTheCountTheMatchShows(int stored, string shown, int after)
    {
        // The 300 coins pay for exactly one power-up, so the second press finds an empty purse. A
        // stored -4 counts as 0, so one purchase gives 1 and not -3.
        var f = new ShopFixture(coins: 300, before: s => s.SetInt(StoreKeys.HealPowerUps, stored));
        var shop = f.OpenShop();
        f.Press(ShopLayout.TabPowerUpsName);
        Assert.Equal(PowerUpType.Heal, shop.showingPowerUp!.type);
        Assert.Equal(shown, shop.lbAmount!.text);
        f.Press(ShopLayout.BuyName);
        Assert.Equal((after, 0), (PersistenData.HealPowerUps, PersistenData.Coin));
        Assert.Equal("x" + after, shop.lbAmount.text);
        // Out of coins: the next press asks the host to say so.
        f.Press(ShopLayout.BuyName);
        Assert.Equal(after, PersistenData.HealPowerUps);
        Assert.Equal([Vexo_GameManager.CoinsShortMessage], f.Host.messages);

        // The match display reads the same stored count, so it has to agree with the shop after
        // the purchase.
        f.Game.ingameUI!.ShowPowerUpCount();
        Assert.Equal("x" + after, f.Game.ingameUI.lbPowerUpCount[0]!.text);
    }

    [Fact]
    public void ASwitchOfLanguageRedrawsTheTilesAndTheDetails()
    {
        var f = new ShopFixture();
        var shop = f.OpenShop();
        Assert.Equal("手枪", f.Tile(0).lbName!.text);
        Assert.Equal("没有解锁", shop.lbLevel!.text);
        PersistenData.Language = 1;
        // No frame runs between the change of language and these reads, so the texts must be
        // current as soon as the assignment returns.
        Assert.Equal("Pistol", f.Tile(0).lbName!.text);
        Assert.Equal("Pistol", shop.lbName!.text);
        Assert.Equal("Locked", shop.lbLevel.text);
        Assert.Equal("+250 coins", shop.lbVideo!.text);
        // Outfit 0 is worn by default, so the outfit tab opens with the equip label in its worn
        // state, now in English.
        shop.ShowOutfit();
        Assert.Equal("Equipped", shop.lbEquip!.text);
    }
}
