namespace Stickbrawl.Content.Data;

/// <summary>A projectile template: a straight bullet, a bouncing bullet or a grenade.</summary>
public sealed class ProjectileData
{
    public string? Name { get; set; }

    /// <summary>"bullet", "bounce" or "grenade".</summary>
    public string? Kind { get; set; }

    public float Speed { get; set; }
    public float Radius { get; set; }
    public float Mass { get; set; }

    /// <summary>Restitution of its collider (bounces of bouncing bullets and grenades).</summary>
    public float Bounciness { get; set; }

    public float Friction { get; set; }

    /// <summary>Impulse a hit gives the fighter's part along the flight (bullets and bouncing bullets; a grenade pushes by its blast).</summary>
    public float? Push { get; set; }

    /// <summary>Contacts it survives (bouncing bullets and grenades).</summary>
    public int BounceCount { get; set; }

    /// <summary>Seconds after launch at which a projectile that met nothing is removed.</summary>
    public float Lifetime { get; set; }

    public string? Sprite { get; set; }

    /// <summary>Drawn size in world units [along the flight, across].</summary>
    public float[]? Size { get; set; }

    public string? Color { get; set; }

    /// <summary>Played where a bullet dies against scenery.</summary>
    public ParticleData? Impact { get; set; }

    /// <summary>A grenade's blast.</summary>
    public ExplosionData? Explosion { get; set; }
}
