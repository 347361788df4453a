/*
 * Checks the arithmetic of a weapon's level on bare Weapon objects, with no arena or simulation
 * step. Entry supplies round base values, so each expected number can be worked out by hand from
 * the level alone.
 */
namespace Stickbrawl.GameTests;

/// <summary>The catalogue side of a weapon: the upgrade price and the values that grow or shrink with its level.</summary>
public class WeaponLevelTests
{
    static Weapon Entry(int level) => new()
    {
        priceCoin = 100,
        baseAmmo = 10,
        upgradeAmmo = 3,
        damage = 10f,
        shootCooldown = 0.5f,
        recoilForce = 100f,
        Level = level,
    };

    /// <summary>
    /// The unrounded price is 100 × 1.25^level, so growth compounds: level 2 gives 156.25, not 150.
    /// Rounding happens once at the end; rounding at each level would drift.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(1, 125)]
    [InlineData(2, 156)] // 156.25: the even neighbour
    [InlineData(3, 195)] // 195.3125
    [InlineData(4, 244)] // 244.140625
    [InlineData(19, 6939)]
    public void Upgrade_price_grows_a_quarter_per_level_rounded_half_to_even(int level, int price)
        => Assert.Equal(price, Entry(level).PriceUpgrade);

    [Fact]
    public void Price_halves_go_to_the_even_neighbour_both_ways()
    {
        // 2 × 1.25 = 2.5 → 2 and 6 × 1.25 = 7.5 → 8.
        Assert.Equal(2, new Weapon { priceCoin = 2, Level = 1 }.PriceUpgrade);
        // The pair is needed together: rounding halves up would turn 2.5 into 3, and cutting off
        // the fraction would turn 7.5 into 7.
        Assert.Equal(8, new Weapon { priceCoin = 6, Level = 1 }.PriceUpgrade);
    }

    /// <summary>
    /// Damage is multiplied by 1.03 per level, cooldown by 0.97 and recoil by 0.98, while
    /// ammunition grows by a fixed 3. At level 5 that is 10 × 1.03^5 = 11.5927 damage and 10 + 3 ×
    /// 5 = 25 rounds.
    /// </summary>
    [Theory]
    [InlineData(0, 10f, 0.5f, 100f, 10)]
    [InlineData(1, 10.3f, 0.485f, 98f, 13)]
    [InlineData(5, 11.5927f, 0.42937f, 90.392f, 25)]
    [InlineData(19, 17.535f, 0.28031f, 68.123f, 67)]
    public void Levelled_values(int level, float damage, float cooldown, float recoil, int maxAmmo)
    {
        var w = Entry(level);
        Assert.Equal(damage, w.WeaponDamage, 3);
        Assert.Equal(cooldown, w.WeaponShootCooldown, 4);
        Assert.Equal(recoil, w.WeaponRecoilForce, 2);
        Assert.Equal(maxAmmo, w.MaxAmmo);
        // The shop draws the base value beside the levelled one.
        Assert.Equal(10f, w.WeaponBaseDamage);
        Assert.Equal(0.5f, w.WeaponBaseShootCooldown);
        Assert.Equal(100f, w.WeaponBaseRecoilForce);
    }

    [Fact]
    public void SetLevel_fills_the_magazine_of_that_level()
    {
        var w = Entry(0);
        // A nearly empty magazine shows that SetLevel refills it to 10 + 3 × 4 = 22.
        w.currentAmmo = 1;
        w.SetLevel(4);
        Assert.Equal(4, w.Level);
        Assert.Equal(22, w.currentAmmo);
        Assert.Equal(w.MaxAmmo, w.currentAmmo);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(-5, false)]
    [InlineData(1, true)]
    public void Only_a_positive_price_sells_for_coins(int price, bool sold)
        => Assert.Equal(sold, new Weapon { priceCoin = price }.CanBuyWithCoin);
}
