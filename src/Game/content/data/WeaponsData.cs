namespace Stickbrawl.Content.Data;

/// <summary>Everything a designer tunes about the weapons and what they fire, as read from content/data/weapons.json.</summary>
public sealed class WeaponsData
{
    /// <summary>Sprite pixels per world unit of the weapon models (the held size; loose weapons are shown larger).</summary>
    public float PixelsPerUnit { get; set; }

    /// <summary>The flash every shot plays at the muzzle.</summary>
    public ParticleData? MuzzleFlash { get; set; }

    public List<ProjectileData>? Projectiles { get; set; }

    /// <summary>The catalogue's weapons; each id equals its place in the list.</summary>
    public List<WeaponData>? Weapons { get; set; }
}
