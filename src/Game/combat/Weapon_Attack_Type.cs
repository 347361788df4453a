namespace Stickbrawl;

/// <summary>How a weapon fires.</summary>
public enum Weapon_Attack_Type
{
    /// <summary>One bullet, with optional random spread.</summary>
    Single = 0,

    /// <summary>A fan of bullets 10° apart.</summary>
    Multiple = 1,

    /// <summary>Several bullets, one every 0.05 s.</summary>
    Burst = 2,

    /// <summary>One grenade thrown under gravity.</summary>
    Grenade = 3,

    /// <summary>One bouncing bullet.</summary>
    Bounce = 4,
}
