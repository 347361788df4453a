namespace Stickbrawl.Content.Data;

/// <summary>One weapon: its catalogue entry, its base combat values and its model (pixel points of its icon).</summary>
public sealed class WeaponData
{
    public int Id { get; set; }
    public string? ItemName { get; set; }

    /// <summary>Coin price; 0 or less is not sold for coins.</summary>
    public int PriceCoin { get; set; }

    public int BaseAmmo { get; set; }
    public int UpgradeAmmo { get; set; }

    /// <summary>The icon, also the model's sprite.</summary>
    public string? SprName { get; set; }

    /// <summary>"Single", "Multiple", "Burst", "Grenade" or "Bounce".</summary>
    public string? AttackType { get; set; }

    public float Damage { get; set; }
    public float ShootCooldown { get; set; }
    public float RecoilForce { get; set; }

    /// <summary>Largest random turn of a single shot, in degrees.</summary>
    public float Spread { get; set; }

    public int MultipleShotCount { get; set; }
    public int BurstShotCount { get; set; }

    /// <summary>Name of the projectile it fires (one of the file's projectiles).</summary>
    public string? Projectile { get; set; }

    public string? ShootSound { get; set; }
    public float Mass { get; set; }

    /// <summary>The icon's size in pixels, and its muzzle and grip points (origin top left, y down).</summary>
    public int[]? Size { get; set; }

    public float[]? Muzzle { get; set; }
    public float[]? Grip { get; set; }
}
