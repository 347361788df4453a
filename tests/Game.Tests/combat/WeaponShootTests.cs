using System.Numerics;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Audio;

namespace Stickbrawl.GameTests;

/// <summary>Firing a held weapon: cooldown, ammunition, the five modes and what a shot leaves in the scene.</summary>
public class WeaponShootTests
{
    sealed class Armed
    {
        public readonly CombatArena Arena = new();
        public readonly CharacterInformation Info;
        public readonly Weapon Weapon;
        public readonly List<bool> Changes = new();

        public Armed(Weapon template, Action<Weapon>? setUp = null)
        {
            Info = Arena.Standing();
            Weapon = Arena.Arm(Info, template);
            // The weapon fills its magazine when it starts.
            Arena.Run(CombatArena.Frame);
            setUp?.Invoke(Weapon);
            CombatArena.Fighting(Info).OnWeaponChange += Changes.Add;
            // Up and ahead: nothing to hit for a while.
            Arena.Run(1.5f, AimUp);
        }

        public void AimUp() => CombatArena.AimAt(Info, Info.mainRig!.position + new Vector3(0f, 6f, 6f));

        public void Ready() => Arena.RunUntil(() => Weapon.canShoot, 5f, AimUp);

        public List<Bullet> Bullets() => Arena.Scene.FindAll<Bullet>().ToList();
    }

    [Fact]
    public void A_new_weapon_fires_only_in_the_first_frame_after_one_cooldown()
    {
        var a = new CombatArena();
        var info = a.Standing();
        var w = a.Arm(info, CombatArena.TemplateOf(Weapon_Attack_Type.Single));
        w.SetLevel(3);
        int ammo = w.currentAmmo;
        Assert.False(w.Shoot(Vector3.Zero));
        Assert.Equal(ammo, w.currentAmmo);
        // sinceShoot started at 0 when the weapon was made: the first frame past the cooldown allows a shot.
        Assert.True(a.RunUntil(() => w.canShoot, 5f));
        Assert.True(w.sinceShoot > w.WeaponShootCooldown);
        Assert.True(w.sinceShoot - CombatArena.Frame <= w.WeaponShootCooldown);
        Assert.True(w.Shoot(Vector3.Zero));
        Assert.Equal(ammo - 1, w.currentAmmo);
        // The cooldown starts again from the next frame.
        a.Run(CombatArena.Frame);
        Assert.False(w.canShoot);
        Assert.False(w.Shoot(Vector3.Zero));
        Assert.Equal(ammo - 1, w.currentAmmo);
    }

    [Theory]
    [InlineData(Weapon_Attack_Type.Single, 1, 0)]
    [InlineData(Weapon_Attack_Type.Multiple, 1, 0)]
    [InlineData(Weapon_Attack_Type.Grenade, 1, 0)]
    [InlineData(Weapon_Attack_Type.Bounce, 1, 0)]
    [InlineData(Weapon_Attack_Type.Burst, 2, -1)]
    public void The_last_shot_drops_the_weapon_and_it_is_gone_a_second_later(Weapon_Attack_Type mode, int left, int after)
    {
        var s = new Armed(CombatArena.TemplateOf(mode), w =>
        {
            w.currentAmmo = left;
            if (mode == Weapon_Attack_Type.Burst)
                w.burstShotCount = 3;
        });
        s.Ready();
        var fighting = CombatArena.Fighting(s.Info);
        Assert.True(fighting.DoShoot());
        Assert.Equal(after, s.Weapon.currentAmmo);
        Assert.False(fighting.hasWeapon);
        Assert.Null(s.Weapon.owner);
        Assert.Equal([false], s.Changes);
        s.Arena.Run(0.9f);
        Assert.True(s.Weapon.IsPresent());
        s.Arena.Run(0.15f);
        Assert.False(s.Weapon.IsPresent());
    }

    [Fact]
    public void An_emptying_burst_fires_every_bullet_but_only_the_first_carries_the_shooter()
    {
        var s = new Armed(CombatArena.TemplateOf(Weapon_Attack_Type.Burst), w =>
        {
            w.currentAmmo = 2;
            w.burstShotCount = 3;
        });
        s.Ready();
        Assert.True(CombatArena.Fighting(s.Info).DoShoot());
        var first = Assert.Single(s.Bullets());
        Assert.Same(s.Info, first.shooter);
        Assert.Equal(s.Info.mainRig!.Node.Layer, first.Node.Layer);
        // Seen after every frame: a later bullet may hit its former holder and be gone a frame after it left.
        var bullets = new HashSet<Bullet>(s.Bullets());
        s.Arena.RunUntil(() => { bullets.UnionWith(s.Bullets()); return false; }, 0.2f);
        Assert.Equal(3, bullets.Count);
        // The later ones leave after the drop: no shooter, so they keep the template's layer.
        Assert.All(bullets.Where(b => b != first), b =>
        {
            Assert.Null(b.shooter);
            Assert.Equal(0, b.Node.Layer);
        });
    }

    public static TheoryData<int, float[]> Fans => new()
    {
        { 5, [-20f, -10f, 0f, 10f, 20f] },
        { 4, [-20f, -10f, 0f, 10f] },
        { 1, [0f] },
    };

    [Theory]
    [MemberData(nameof(Fans))]
    public void A_fan_leaves_ten_degrees_apart_and_knocks_back_along_the_muzzle(int pellets, float[] angles)
    {
        var s = new Armed(CombatArena.TemplateOf(Weapon_Attack_Type.Multiple), w => w.multipleShotCount = pellets);
        s.Ready();
        var muzzle = Flat(s.Weapon.muzzleTransform!.Forward);
        Assert.True(CombatArena.Fighting(s.Info).DoShoot());
        var bullets = s.Bullets();
        Assert.Equal(pellets, bullets.Count);
        // Turned about each pellet's own right axis, the axis out of the arena plane.
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, muzzle));
        var turns = bullets.Select(b => Rotations.SignedAngle(muzzle, b.Node.Forward, right)).Order().ToArray();
        Assert.Equal(angles.Length, turns.Length);
        for (int i = 0; i < angles.Length; i++)
            Assert.Equal(angles[i], turns[i], 2);
        Assert.All(bullets, b => Assert.True(Rotations.Angle(muzzle, b.moveDirection) < AngleNoise));
        // From the next step on each flies along its own heading.
        s.Arena.Run(CombatArena.Frame);
        Assert.All(bullets, b => Assert.True(Rotations.Angle(b.Node.Forward, b.body!.velocity) < AngleNoise, $"{b.Node.Forward} {b.body.velocity} {b.Node.Position} {b.IsDestroyed}"));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(6f)]
    public void A_single_shot_turns_at_most_its_spread(float spread)
    {
        var s = new Armed(CombatArena.TemplateOf(Weapon_Attack_Type.Single), w =>
        {
            w.spread = spread;
            w.currentAmmo = 100;
        });
        var turns = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            s.Ready();
            var muzzle = Flat(s.Weapon.muzzleTransform!.Forward);
            var before = s.Bullets();
            Assert.True(CombatArena.Fighting(s.Info).DoShoot());
            var b = s.Bullets().Except(before).Single();
            // Turned before the launch: it flies and knocks back along the turned heading.
            Assert.True(Rotations.Angle(b.moveDirection, b.Node.Forward) < AngleNoise);
            turns.Add(Rotations.SignedAngle(muzzle, b.moveDirection, Vector3.Cross(Vector3.UnitY, muzzle)));
        }
        Assert.All(turns, t => Assert.InRange(t, -spread - AngleNoise, spread + AngleNoise));
        if (spread == 0f)
            Assert.All(turns, t => Assert.InRange(t, -AngleNoise, AngleNoise));
        else
            Assert.True(turns.Max() - turns.Min() > spread * 0.5f, "the turns are not spread");
    }

    /// <summary>
    /// Angles from single-precision arc cosines: the smallest one that is not 0 is about 0.02°, so two equal
    /// directions can read as that far apart.
    /// </summary>
    const float AngleNoise = 0.05f;

    /// <summary>A direction as the launch sees it: in the arena plane.</summary>
    static Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(0f, v.Y, v.Z));

    [Fact]
    public void A_mode_outside_the_five_logs_why_here_fires_nothing_and_still_cools_down()
    {
        var s = new Armed(CombatArena.TemplateOf(Weapon_Attack_Type.Single), w => w.attackType = (Weapon_Attack_Type)7);
        s.Ready();
        int ammo = s.Weapon.currentAmmo;
        using var log = Log.Capture();
        Assert.True(s.Weapon.Shoot(Vector3.Zero));
        Assert.Equal(["Why here?"], log.Warnings);
        Assert.Empty(s.Bullets());
        Assert.Equal(ammo, s.Weapon.currentAmmo);
        s.Arena.Run(CombatArena.Frame);
        Assert.False(s.Weapon.Shoot(Vector3.Zero));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_muzzle_flashes_on_every_shot_and_the_sound_follows_the_setting(bool soundOn)
    {
        var s = new Armed(CombatArena.TemplateOf(Weapon_Attack_Type.Single), w => w.shootSound = new AudioClip("shot_pistol", 0.5f));
        PersistenData.Sound = soundOn;
        s.Ready();
        Assert.True(CombatArena.Fighting(s.Info).DoShoot());
        Assert.True(s.Weapon.muzzleFlash!.isPlaying);
        Assert.Equal(soundOn, s.Weapon.source!.isPlaying);
    }

    public static TheoryData<int> WeaponIds => new(CombatArena.Weapons.Select(w => w.id));

    // The arm hangs on the grip: a hold that pulled at the centre of mass tipped the barrel 3 to 8 degrees up.
    [Theory]
    [MemberData(nameof(WeaponIds))]
    public void A_held_weapon_keeps_its_top_side_up_and_its_barrel_on_the_aim_on_either_side(int id)
    {
        var s = new Armed(CombatArena.Weapons[id]);
        foreach (float side in new[] { 1f, -1f, 1f })
        {
            void Aim() => CombatArena.AimAt(s.Info, s.Info.mainRig!.position + new Vector3(0f, 0.5f, 6f * side));
            s.Arena.Run(1f, Aim);
            float worst = 0f;
            s.Arena.Run(0.5f, () =>
            {
                Aim();
                worst = MathF.Max(worst, Rotations.Angle(s.Weapon.Node.Right, CombatArena.Aim(s.Info).Value));
            });
            var w = s.Weapon.Node;
            Assert.True(w.Up.Y > 0.9f, $"aiming {side}: up is {w.Up}");
            Assert.True(worst < 3f, $"aiming {side}: the barrel strays {worst}° from the aim");
            // The muzzle fires along the barrel whichever way the weapon was rolled.
            Assert.True(Rotations.Angle(w.Right, s.Weapon.muzzleTransform!.Forward) < 0.01f);
        }
    }
}
