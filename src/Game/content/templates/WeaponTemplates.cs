using System.Numerics;
using Stickbrawl.Content.Data;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Audio;
using Stickbrawl.Engine.Drawing;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl.Content.Templates;

/// <summary>
/// Builds the weapon templates and the projectiles they fire from weapons.json. A weapon's node sits at its
/// grip with the barrel along local +x, turned <see cref="Weapon.Upright"/> (barrel toward screen right) and
/// shown at the loose size; its muzzle node looks along the barrel.
/// </summary>
public static class WeaponTemplates
{
    public const string MuzzleName = "muzzle";
    public const string FlashName = "flash";
    public const string SpriteName = "sprite";
    public const string ImpactName = "impact";

    /// <summary>Share of the icon's height that the collider covers (the icons have a transparent margin).</summary>
    const float ColliderHeightShare = 0.7f;

    /// <summary>Depth of the colliders out of the plane; it has no effect there.</summary>
    const float Depth = 0.2f;

    const float WeaponFriction = 0.6f;
    const float WeaponDrag = 0.1f;
    const float LooseAngularDrag = 0.05f;

    /// <summary>The game's weapons, indexed by id.</summary>
    public static Weapon[] Build(AudioSystem? audio = null) => Build(CombatDataLoader.LoadWeapons(), audio);

    public static Weapon[] Build(WeaponsData data, AudioSystem? audio)
    {
        ArgumentNullException.ThrowIfNull(data);
        var projectiles = BuildProjectiles(data, audio);
        var weapons = new Weapon[data.Weapons!.Count];
        for (int i = 0; i < weapons.Length; i++)
            weapons[i] = BuildWeapon(data, data.Weapons[i], projectiles, audio, 300u + (uint)i);
        return weapons;
    }

    /// <summary>The projectile templates of a weapons file, by name.</summary>
    public static Dictionary<string, Bullet> BuildProjectiles(WeaponsData data, AudioSystem? audio)
    {
        ArgumentNullException.ThrowIfNull(data);
        uint seed = 200;
        var projectiles = new Dictionary<string, Bullet>(StringComparer.Ordinal);
        foreach (var p in data.Projectiles!)
            projectiles[p.Name!] = BuildProjectile(p, audio, seed++);
        return projectiles;
    }

    public static Bullet BuildProjectile(ProjectileData p, AudioSystem? audio, uint seed)
    {
        ArgumentNullException.ThrowIfNull(p);
        bool grenade = p.Kind == CombatDataLoader.GrenadeKind;
        var root = new Node(p.Name!);
        root.AddComponent(new Rigidbody
        {
            mass = p.Mass,
            useGravity = false,
            drag = 0f,
            angularDrag = grenade ? 0.5f : 0f,
            IsBullet = true,
            // A bullet flies along its facing: nothing it brushes may turn it.
            freezeRotation = !grenade,
        });
        // A straight bullet is a trigger that looks ahead (see Bullet); the others bounce.
        root.AddComponent(new CircleCollider
        {
            radius = p.Radius,
            friction = p.Friction,
            bounciness = p.Bounciness,
            isTrigger = p.Kind == CombatDataLoader.BulletKind,
        });
        var sprite = new Node(SpriteName, root)
        {
            // The sprite's +x along the flight.
            LocalRotation = Rotations.Euler(0f, -90f, 0f),
        };
        sprite.AddComponent(new SpriteRenderer
        {
            sprite = p.Sprite,
            size = new Vector2(p.Size![0], p.Size[1]),
            color = Color.ParseHex(p.Color!),
            sortingLayerName = SortingLayer.Effects,
        });

        Bullet bullet = p.Kind switch
        {
            CombatDataLoader.BounceKind => new BounceBullet { bounceCount = p.BounceCount },
            CombatDataLoader.GrenadeKind => new Grenade { bounceCount = p.BounceCount },
            _ => new Bullet(),
        };
        bullet.speed = p.Speed;
        bullet.knockBack = p.Push ?? 0f;
        bullet.lifeTime = p.Lifetime;
        if (p.Impact is not null)
        {
            // Sparks fly back from what the bullet met.
            var impact = new Node(ImpactName, root) { LocalRotation = Rotations.Euler(0f, 180f, 0f) };
            bullet.hitpar = ParticleEffectData.Add(impact, p.Impact, seed);
        }
        if (bullet is Grenade g)
            g.explode = ExplosionTemplate.Add(root, p.Explosion!, p.Explosion!.Radius!.Value, audio, seed + 1000);
        root.AddComponent(bullet);
        return bullet;
    }

    public static Weapon BuildWeapon(WeaponsData data, WeaponData w, IReadOnlyDictionary<string, Bullet> projectiles, AudioSystem? audio, uint seed)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(w);
        ArgumentNullException.ThrowIfNull(projectiles);
        float unit = 1f / data.PixelsPerUnit;
        float width = w.Size![0] * unit, height = w.Size[1] * unit;
        // Icon pixels (origin top left, y down) to the model's frame (origin at the grip, y up).
        Vector3 Local(float px, float py) => new((px - w.Grip![0]) * unit, (w.Grip[1] - py) * unit, 0f);
        var centre = Local(w.Size[0] * 0.5f, w.Size[1] * 0.5f);

        var root = new Node($"weapon {w.Id}")
        {
            LocalRotation = Weapon.Upright,
            LocalScale = new Vector3(CharacterFighting.LooseScale, CharacterFighting.LooseScale, CharacterFighting.LooseScale),
        };
        root.AddComponent(new Rigidbody
        {
            mass = w.Mass,
            drag = WeaponDrag,
            angularDrag = LooseAngularDrag,
            maxAngularVelocity = Weapon.MaxAngularSpeed,
            // Held in a hand at full size: the shapes for it, and for the rolls that keep it upright, are built with the copy.
            otherScale = Vector3.One,
        });
        root.AddComponent(new BoxCollider
        {
            size = new Vector3(width, height * ColliderHeightShare, Depth),
            center = centre,
            friction = WeaponFriction,
        });
        root.AddComponent(new AudioSource { playOnStart = false, loop = false });
        root.AddComponent(new CharacterStayInDimension { type = CharacterStayInDimension.Type.position });

        var sprite = new Node(SpriteName, root) { LocalPosition = centre };
        sprite.AddComponent(new SpriteRenderer
        {
            sprite = w.SprName,
            size = new Vector2(width, height),
            sortingLayerName = Weapon.TopSortingLayer,
            sortingOrder = Weapon.TopSortingOrder,
        });

        var muzzle = new Node(MuzzleName, root)
        {
            LocalPosition = Local(w.Muzzle![0], w.Muzzle[1]),
            // Forward along the barrel.
            LocalRotation = Rotations.Euler(0f, 90f, 0f),
        };
        var flash = ParticleEffectData.Add(new Node(FlashName, muzzle), data.MuzzleFlash!, seed);

        var mode = CombatDataLoader.AttackType(w);
        var projectile = projectiles[w.Projectile!];
        var weapon = root.AddComponent(new Weapon
        {
            id = w.Id,
            itemName = w.ItemName!,
            priceCoin = w.PriceCoin,
            baseAmmo = w.BaseAmmo,
            upgradeAmmo = w.UpgradeAmmo,
            sprName = w.SprName!,
            damage = w.Damage,
            shootCooldown = w.ShootCooldown,
            recoilForce = w.RecoilForce,
            spread = w.Spread,
            attackType = mode,
            muzzleTransform = muzzle,
            bulletPrefab = mode == Weapon_Attack_Type.Grenade ? null : projectile,
            grenadePrefab = projectile as Grenade,
            muzzleFlash = flash,
            multipleShotCount = w.MultipleShotCount,
            burstShotCount = w.BurstShotCount,
            shootSound = audio?.GetClip(w.ShootSound!),
        });
        // The catalogue shows a full magazine at level 0 until the shop or the director sets the stored level.
        weapon.SetLevel(0);
        return weapon;
    }
}
