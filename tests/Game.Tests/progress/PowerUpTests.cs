/*
 * Checks how power-up counts are stored and when a change reaches the disk. The timing test
 * freezes the store's wall clock, ticks the scene and compares the store's save count with a
 * baseline taken beforehand, which separates changes saved on their own from those that wait for a
 * save point.
 */
using Stickbrawl.Engine;

namespace Stickbrawl.GameTests;

public class PowerUpTests
{
    [Theory]
    [InlineData(PowerUpType.Heal, "HealPowerUps")]
    [InlineData(PowerUpType.Immortal, "ImmoPowerUps")]
    [InlineData(PowerUpType.Freeze, "FreezePowerUps")]
    public void ACountStartsAtThreeAndIsStoredUnderItsTypesKey(PowerUpType type, string key)
    {
        using var game = new StoreScene();
        var p = new PowerUp { type = type };
        Assert.Equal(key, p.PrefKey);
        Assert.Equal(3, p.Amount);
        p.Amount = 7;
        // The fallback of -1 would show that nothing was stored under this key.
        Assert.Equal(7, game.Store.GetInt(key, -1));
    }

    /// <summary>What the player does mid-fight waits for the next save; what the player gets is saved at once.</summary>
    [Theory]
    [InlineData("spend heal", "HealPowerUps", 2, false)]
    [InlineData("spend freeze", "FreezePowerUps", 2, false)]
    [InlineData("choose weapon", "UsingWeapon", 4, false)]
    [InlineData("earn immortal", "ImmoPowerUps", 4, true)]
    public void FightChoicesWaitForASavePointWhileGainsSaveAtOnce(string what, string key, int expected, bool savedAtOnce)
    {
        using var game = new StoreScene();
        game.Store.WallClock = () => 0.0; // no wall time passes: only save points save a deferred value
        // UseWeapon accepts only an owned weapon. The tick that follows lets this write be saved
        // before the baseline is read, so it is not counted below.
        PersistenData.SetWeaponLevel(4, 0);
        game.Scene.Tick(1f / 60f);
        int saves = game.Store.SaveCount;
        switch (what)
        {
            case "spend heal": PersistenData.SpendPowerUp(PowerUpType.Heal); break;
            case "spend freeze": PersistenData.SpendPowerUp(PowerUpType.Freeze); break;
            case "choose weapon": PersistenData.UseWeapon(4); break;
            case "earn immortal": PersistenData.ImmoPowerUps++; break;
        }
        for (int i = 0; i < 30; i++)
            game.Scene.Tick(1f / 60f);
        // The new value is readable from memory at once, whether or not it has been saved.
        Assert.Equal(expected, game.Store.GetInt(key, -1));
        Assert.Equal(savedAtOnce ? saves + 1 : saves, game.Store.SaveCount);

        // The save happens by the end of the next tick. Opening a second store on the folder reads
        // what is on disk.
        PersistenData.SavePoint();
        game.Scene.Tick(1f / 60f);
        Assert.Equal(expected, Settings.Open(game.Folder).GetInt(key, -1));
    }

    [Fact]
    public void SpendingNeverTakesACountBelowZero()
    {
        using var game = new StoreScene();
        PersistenData.FreezePowerUps = 0;
        PersistenData.SpendPowerUp(PowerUpType.Freeze);
        Assert.Equal(0, PersistenData.FreezePowerUps);
    }
}
