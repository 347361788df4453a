using System.Numerics;

namespace Stickbrawl.GameTests;

/// <summary>The fight loop once it has warmed up (pools and the solver's lists at their size) allocates nothing.</summary>
public class FightLoopAllocationTests
{
    [Fact]
    public void Four_computer_fighters_punching_each_other_allocate_nothing_per_frame_once_warm()
    {
        var arena = new FighterArena(wall: true, seed: 3);
        var fighters = new CharacterInformation[4];
        var homes = new[] { -4f, -1.5f, 1.5f, 4f };
        for (int i = 0; i < 4; i++)
            fighters[i] = arena.Spawn(new Vector3(0f, 0.3f, homes[i]), Stickbrawl.Game.FirstFighterLayer + i);
        int hits = 0;
        foreach (var f in fighters)
        {
            f.Node.AddComponent(new AIController { punchRange = 1.6f, gunRange = 7f }).RegisterEnemies(fighters);
            var health = f.Node.Get<CharacterHealth>()!;
            // Nobody dies: the fight goes on for the whole measurement.
            health.Respawn(1_000_000f);
            health.OnStickmanTakeDamage += (_, _) => hits++;
        }
        arena.Run(30f);

        int hitsBefore = hits, allocatingFrames = 0;
        void TwentySeconds()
        {
            allocatingFrames = 0;
            for (int frame = 0; frame < 60 * 20; frame++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                arena.Scene.Tick(FighterArena.Frame);
                if (GC.GetAllocatedBytesForCurrentThread() != before)
                    allocatingFrames++;
            }
        }
        long allocated = Steady.Bytes(TwentySeconds, out int windows);

        Assert.True(hits - hitsBefore >= 5 * windows, $"a real fight: {hits - hitsBefore} hits in {20 * windows} s");
        Assert.All(fighters, f => Assert.True(f.isAlive));
        Assert.Equal((0, 0L), (allocatingFrames, allocated));
    }

    // Every firing mode at a fighter in front of a wall: once the pool holds what flies at once, shots, hits,
    // sparks and blasts take no new copies. (The solver's continuous pass for bullet bodies still allocates
    // while a bullet touches something, so this fight is held to its copies, not to zero bytes.)
    [Theory]
    [InlineData(Weapon_Attack_Type.Single)]
    [InlineData(Weapon_Attack_Type.Multiple)]
    [InlineData(Weapon_Attack_Type.Burst)]
    [InlineData(Weapon_Attack_Type.Grenade)]
    [InlineData(Weapon_Attack_Type.Bounce)]
    public void A_gun_fight_takes_its_projectiles_from_the_pool_once_warm(Weapon_Attack_Type mode)
    {
        var a = new CombatArena();
        a.Wall(5f);
        var shooter = a.Standing(-3f, 9);
        var target = a.Standing(2f, 10);
        CombatArena.Health(target).Respawn(1_000_000f);
        var template = CombatArena.TemplateOf(mode);
        var weapon = a.Arm(shooter, template);
        a.Run(CombatArena.Frame);
        var prefab = (Bullet?)template.bulletPrefab ?? template.grenadePrefab!;
        var pool = a.Scene.Pool(prefab.Node);
        int shots = 0;
        void Fire()
        {
            weapon.currentAmmo = 1000;
            CombatArena.AimAt(shooter, target.mainRig!.position);
            if (CombatArena.Fighting(shooter).DoShoot())
                shots++;
        }

        a.Run(8f, Fire);
        int copies = pool.Count, warmShots = shots;
        a.Run(12f, Fire);

        Assert.True(shots - warmShots >= 10, $"{shots - warmShots} shots");
        Assert.True(copies > 0);
        Assert.Equal(copies, pool.Count);
    }

    // Shots into open air meet nothing, so the solver's continuous pass has nothing to do: the whole shot path
    // (the pooled projectile, the muzzle flash, the burst routine, a spent bullet going back) costs nothing.
    [Theory]
    [InlineData(Weapon_Attack_Type.Single)]
    [InlineData(Weapon_Attack_Type.Multiple)]
    [InlineData(Weapon_Attack_Type.Burst)]
    [InlineData(Weapon_Attack_Type.Bounce)]
    public void Shots_into_open_air_allocate_nothing_once_warm(Weapon_Attack_Type mode)
    {
        var a = new CombatArena();
        var shooter = a.Standing(0f, 9);
        var weapon = a.Arm(shooter, CombatArena.TemplateOf(mode));
        a.Run(CombatArena.Frame);
        int shots = 0;
        void Fire()
        {
            weapon.currentAmmo = 1000;
            CombatArena.AimAt(shooter, shooter.mainRig!.position + new Vector3(0f, 8f, 3f));
            if (CombatArena.Fighting(shooter).DoShoot())
                shots++;
        }

        // One delegate for both runs: making it is an allocation of the test's own.
        Action fire = Fire;
        a.Run(15f, fire);
        int warm = shots;
        long bytes = Steady.Bytes(() => a.Run(6f, fire));

        Assert.True(shots - warm >= 5, $"{shots - warm} shots");
        Assert.Equal(0L, bytes);
    }

    [Fact]
    public void A_held_gun_turning_with_its_fighter_allocates_nothing_once_warm()
    {
        var a = new CombatArena();
        var holder = a.Standing(0f, 9);
        var weapon = a.Arm(holder, CombatArena.TemplateOf(Weapon_Attack_Type.Single));
        a.Run(CombatArena.Frame);
        var start = weapon.Node.Up;
        int frames = 0, rolls = 0;
        float lastUp = 0f;
        void Turn()
        {
            // Aim to one side, then the other, every half second: the weapon rolls over each time.
            float side = (frames++ / 30 % 2 == 0) ? 1f : -1f;
            CombatArena.AimAt(holder, holder.mainRig!.position + new Vector3(0f, 1f, 4f * side));
            float up = MathF.Sign(Vector3.Dot(weapon.Node.Up, start));
            if (up != lastUp)
                rolls++;
            lastUp = up;
        }

        Action turn = Turn;
        a.Run(6f, turn);
        int warm = rolls;
        long bytes = Steady.Bytes(() => a.Run(6f, turn));

        Assert.True(rolls - warm >= 6, $"{rolls - warm} rolls");
        Assert.Equal(0L, bytes);
    }
}
