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
        Assert.Equal(7, game.Store.GetInt(key, -1));
    }
}
