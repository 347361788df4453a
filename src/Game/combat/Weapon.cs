using System.Collections;
using System.Numerics;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Audio;
using Stickbrawl.Engine.Drawing;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl;

/// <summary>
/// A weapon, both as a catalogue entry (identity, price, ammunition, base values and their upgrade
/// formulas) and as a body lying in the arena or held in a fighter's right hand.
/// <para>
/// The model points its barrel along its own right axis (local +x) and the muzzle's forward axis is the
/// firing direction. Its forward axis is out of the play plane, so the in-plane turn keeps the barrel in
/// the plane, and keeping the top side up is a roll of the body's basis about the barrel.
/// </para>
/// </summary>
public sealed class Weapon : Component
{
    /// <summary>Rotation of a weapon lying barrel toward screen right, top side up.</summary>
    public static readonly Quaternion Upright = Rotations.LookRotation(Vector3.UnitX, Vector3.UnitY);

    public const float MaxAngularSpeed = 15f;
    public const float FanStep = 10f;
    public const float BurstInterval = 0.05f;
    public const float UprightGain = 500f;
    public const float WeaponKick = 20f;
    public const float BurstKick = 30f;
    public const float FanHolderKick = 20f;
    public const float GrenadeThrow = 15f;
    public const float DestroyAfterEmpty = 1f;
    public const string TopSortingLayer = SortingLayer.Top;
    public const int TopSortingOrder = 100;
    public const string WrongModeMessage = "Why here?";

    public int id;
    public string itemName = "";
    public int priceCoin;
    public int baseAmmo;
    public int upgradeAmmo;
    public string sprName = "";
    public int Level;
    public float damage;
    public float shootCooldown;
    public float recoilForce;

    /// <summary>Largest random turn of a single shot, in degrees; 0 for none.</summary>
    public float spread;

    public float sinceShoot;
    public Weapon_Attack_Type attackType;
    public bool canShoot;
    public Node? muzzleTransform;
    public Bullet? bulletPrefab;
    public Grenade? grenadePrefab;
    public CharacterInformation? owner;
    public int currentAmmo;
    public ParticleEffect? muzzleFlash;
    public int multipleShotCount;
    public int burstShotCount;
    [NotCopied] public AudioSource? source;
    public AudioClip? shootSound;
    [NotCopied] public List<Collider> cols = [];

    [NotCopied] Rigidbody? ownBody;

    public int PriceUpgrade => PriceUpgradeAt(Level);

    /// <summary>The price of the upgrade from <paramref name="level"/> to the next.</summary>
    public int PriceUpgradeAt(int level) => (int)MathF.Round(priceCoin * MathF.Pow(1.25f, level), MidpointRounding.ToEven);

    public bool CanBuyWithCoin => priceCoin > 0;

    public int MaxAmmo => baseAmmo + upgradeAmmo * Level;

    public float WeaponBaseDamage => damage;

    public float WeaponDamage => damage * MathF.Pow(1.03f, Level);

    public float WeaponBaseShootCooldown => shootCooldown;

    public float WeaponShootCooldown => shootCooldown * MathF.Pow(0.97f, Level);

    public float WeaponBaseRecoilForce => recoilForce;

    public float WeaponRecoilForce => recoilForce * MathF.Pow(0.98f, Level);

    /// <summary>The weapon's own body.</summary>
    public Rigidbody? body => ownBody.IsPresent() ? ownBody : ownBody = Node.Get<Rigidbody>();

    protected override void OnCreate()
    {
        // The template brings its source: adding a component while the copied tree is being adopted would
        // change the list the scene walks.
        source = Node.Get<AudioSource>() ?? Node.AddComponent<AudioSource>();
        source.playOnStart = false;
        source.loop = false;
        cols = Node.GetAllInChildren<Collider>();
        var renderer = Node.GetInChildren<Renderer>(includeInactive: true);
        if (renderer is not null)
        {
            renderer.sortingLayerName = TopSortingLayer;
            renderer.sortingOrder = TopSortingOrder;
        }
        KeepBarrelInPlane();
    }

    protected override void OnStart()
    {
        var rb = body;
        if (rb is not null)
            rb.maxAngularVelocity = MaxAngularSpeed;
        currentAmmo = MaxAmmo;
    }

    protected override void OnDisabled()
    {
        // Put away while still in a hand (an emptied weapon picked up in its last second, a level cleared): the
        // holder lets go, so neither its reference nor its hand's pin reaches this copy's next use from the pool.
        if (owner.IsPresent() && owner.Node.Get<CharacterFighting>() is { } holder)
            holder.LetGo(this);
        Scene?.GetSingleton<Game>()?.ForgetWeapon(this);
    }

    protected override void OnFrame()
    {
        sinceShoot += Time.deltaTime;
        canShoot = WeaponShootCooldown < sinceShoot;
    }

    protected override void OnPhysicsStep()
    {
        if (!owner.IsPresent())
            return;
        var rb = body;
        var aim = owner.Node.Get<CharacterFighting>()?.aimHelper;
        if (rb is null || aim is null || !aim.aimTarget.IsPresent())
            return;
        float s = CharacterFighting.AimSide(aim.aimTarget);
        var desiredUp = s * Vector3.Cross(Node.Right, Vector3.UnitX);
        // Up and the desired up both lie in the plane across the barrel, so they agree or are opposite: the
        // 3D torque would roll the weapon over about its barrel, which here is a flip of the basis.
        if (Vector3.Dot(Node.Up, desiredUp) < 0f)
            rb.FlipRoll();
        var up = Node.Up;
        var axis = Vector3.Cross(up, desiredUp);
        rb.AddTorque(axis * (Rotations.Angle(up, desiredUp) * UprightGain), ForceMode.Acceleration);
    }

    /// <summary>
    /// A loose weapon that falls into a kill zone is gone, as a bullet or a grenade is: lying on the bottom
    /// zone it still counted as on the map, and computer fighters stood at the edge reaching for it.
    /// </summary>
    protected override void OnContactBegin(Contact contact)
    {
        if (!owner.IsPresent() && contact.OtherNode.Tag == CharacterPart.KillZoneTag)
            Scene?.Destroy(Node);
    }

    /// <summary><see cref="Level"/> = <paramref name="lv"/> with a full magazine at that level.</summary>
    public void SetLevel(int lv)
    {
        Level = lv;
        currentAmmo = baseAmmo + upgradeAmmo * lv;
    }

    /// <summary>Fires once if the cooldown and the ammunition allow. The target is not used: every mode fires along the muzzle.</summary>
    public bool Shoot(Vector3 target)
    {
        _ = target;
        if (!canShoot || currentAmmo < 1)
            return false;
        if (SoundSetting.IsOn(Scene) && source.IsPresent() && shootSound is not null)
            source.PlayOneShot(shootSound);
        if (muzzleFlash.IsPresent())
            muzzleFlash.Play();
        switch (attackType)
        {
            case Weapon_Attack_Type.Single:
                currentAmmo -= 1;
                SingleShoot();
                break;
            case Weapon_Attack_Type.Multiple:
                currentAmmo -= 1;
                MultipleShoot(multipleShotCount);
                break;
            case Weapon_Attack_Type.Burst:
                // The whole burst is paid at once, even below zero.
                currentAmmo -= burstShotCount;
                StartBurst(burstShotCount);
                break;
            case Weapon_Attack_Type.Grenade:
                currentAmmo -= 1;
                GrenadeShoot();
                break;
            case Weapon_Attack_Type.Bounce:
                currentAmmo -= 1;
                BounceShoot();
                break;
            default:
                Log.Warning(WrongModeMessage);
                break;
        }
        sinceShoot = 0f;
        if (currentAmmo <= 0)
            DropAndDestroy();
        return true;
    }

    public void SingleShoot()
    {
        var bullet = Spawn(bulletPrefab);
        if (bullet is null)
            return;
        if (spread != 0f)
        {
            float turn = Random.Range(-spread, spread);
            bullet.Node.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, turn * MathF.PI / 180f);
        }
        bullet.SetBullet(WeaponDamage, owner);
        RecoilForce();
    }

    public void MultipleShoot(int count)
    {
        RecoilForce();
        float a = -FanStep * (count / 2);
        for (int i = 0; i < count; i++)
        {
            var bullet = Spawn(bulletPrefab);
            if (bullet is null)
                break;
            bullet.SetBullet(WeaponDamage, owner);
            // Turned after the launch: the recorded travel direction (the knock-back) stays the muzzle's,
            // the flight follows the turned heading from the next step.
            bullet.Node.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, a * MathF.PI / 180f);
            a += FanStep;
        }
        if (owner.IsPresent() && owner.mainRig.IsPresent())
            owner.mainRig.AddForce(-MuzzleForward * (WeaponRecoilForce * FanHolderKick), ForceMode.Impulse);
    }

    public void BurstShoot(int count) => StartBurst(count);

    public IEnumerator coroBurstShot(int count) => new Burst(this, count);

    [NotCopied] List<Burst>? bursts;

    // A burst restarts one of the weapon's finished burst routines on its own handle: firing costs no new
    // routine, handle or wait (a new one only while every earlier burst is still going).
    void StartBurst(int count)
    {
        bursts ??= new List<Burst>(1);
        Burst? burst = null;
        foreach (var b in bursts)
        {
            if (b.handle is not { IsRunning: true })
            {
                burst = b;
                break;
            }
        }
        if (burst is null)
        {
            burst = new Burst(this, count);
            bursts.Add(burst);
        }
        burst.Restart(count);
        burst.handle = StartRoutine(burst, burst.handle);
    }

    /// <summary>The burst: one kick, then <c>count</c> bullets <see cref="BurstInterval"/> apart.</summary>
    sealed class Burst(Weapon weapon, int count) : IEnumerator
    {
        static readonly WaitSeconds Interval = Wait.Seconds(BurstInterval);

        int shots = count;
        int fired = -1;
        public RoutineHandle? handle;

        public void Restart(int count)
        {
            shots = count;
            fired = -1;
        }

        public object? Current => fired > 0 ? Interval : null;

        public bool MoveNext()
        {
            var w = weapon;
            if (fired < 0)
            {
                w.RecoilForce();
                fired = 0;
            }
            if (fired >= shots)
                return false;
            w.body?.AddForce(-w.MuzzleForward * BurstKick, ForceMode.Impulse);
            // The shooter is whoever holds the weapon now: after an emptying burst drops it, nobody.
            w.Spawn(w.bulletPrefab)?.SetBullet(w.WeaponDamage, w.owner);
            fired++;
            return true;
        }

        public void Reset() => Restart(shots);
    }

    public void GrenadeShoot()
    {
        var grenade = Spawn(grenadePrefab);
        if (grenade is null)
            return;
        grenade.SetBullet(WeaponDamage, owner);
        RecoilForce();
        var rb = grenade.body;
        if (rb is not null)
        {
            rb.useGravity = true;
            rb.AddForce(grenade.Node.Forward * GrenadeThrow, ForceMode.Impulse);
        }
    }

    public void BounceShoot()
    {
        var bullet = Spawn(bulletPrefab);
        if (bullet is null)
            return;
        bullet.SetBullet(WeaponDamage, owner);
        RecoilForce();
    }

    /// <summary>The standard kick: the weapon back along the barrel, and the holder's hand by the levelled recoil.</summary>
    public void RecoilForce()
    {
        var back = -MuzzleForward;
        body?.AddForce(back * WeaponKick, ForceMode.Impulse);
        if (owner.IsPresent() && owner.holderRig.IsPresent())
            owner.holderRig.AddForce(back * WeaponRecoilForce, ForceMode.Impulse);
    }

    /// <summary>The holder lets go (throwing it up) and the weapon is gone a second later.</summary>
    public void DropAndDestroy()
    {
        if (owner.IsPresent())
            owner.Node.Get<CharacterFighting>()?.DropWeapon();
        Scene?.Destroy(Node, DestroyAfterEmpty);
    }

    Vector3 MuzzleForward => muzzleTransform.IsPresent() ? muzzleTransform.Forward : Node.Right;

    T? Spawn<T>(T? prefab) where T : Component
    {
        if (prefab is null || Scene is not { } scene)
            return null;
        var at = muzzleTransform.IsPresent() ? muzzleTransform : Node;
        // From the projectile's pool: a spent one comes back reset instead of a new tree per shot.
        return scene.Take(prefab, at.Position, at.Rotation);
    }

    /// <summary>Whatever rotation the weapon was created with, its barrel lies in the play plane.</summary>
    void KeepBarrelInPlane()
    {
        var r = Node.Right;
        if (MathF.Abs(Node.Forward.X) > 0.999f)
            return;
        var flat = new Vector3(0f, r.Y, r.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : -Vector3.UnitZ;
        Node.Rotation = Rotations.LookRotation(Vector3.UnitX, Vector3.Cross(Vector3.UnitX, flat));
    }
}
