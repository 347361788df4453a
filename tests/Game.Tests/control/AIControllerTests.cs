using System.Numerics;

namespace Stickbrawl.GameTests;

/// <summary>The computer opponent on real fighters: its distance band, its jump limit and its choice of target.</summary>
public sealed class AIControllerTests
{
    static (CombatArena arena, AIController ai, CharacterInformation[] all) Opponents(int count = 2)
    {
        var arena = new CombatArena();
        var all = new CharacterInformation[count];
        for (int i = 0; i < count; i++)
            all[i] = arena.Standing(i * 4f, layer: Stickbrawl.Game.FirstFighterLayer + i);
        var ai = all[0].Node.AddComponent(new AIController { startDelay = 0f, punchRange = 2f, gunRange = 8f });
        ai.RegisterEnemies(all);
        return (arena, ai, all);
    }

    // Direction of the run relative to the target: −1 back off, 0 hold (an armed one may shoot), +1 close in.
    [Theory]
    [InlineData(false, 1f, 1.3f, -1f)]
    [InlineData(false, 1f, 2f, 0f)]
    [InlineData(false, 1f, 2.7f, 1f)]
    [InlineData(false, 0.3f, 2.7f, -1f)]
    [InlineData(false, 0.3f, 4f, 0f)]
    [InlineData(false, 0.3f, 5.3f, 1f)]
    [InlineData(true, 0.3f, 5.8f, -1f)]
    [InlineData(true, 0.3f, 7f, 0f)]
    [InlineData(true, 0.3f, 10.3f, 1f)]
    public void The_opponent_holds_its_band_and_backs_off_to_twice_it_just_after_a_punch(bool armed, float sincePunch, float dz, float expected)
    {
        var (arena, ai, all) = Opponents();
        if (armed)
            arena.Arm(all[0], CombatArena.TemplateOf(Weapon_Attack_Type.Single));
        ai.rangeDelta = armed ? 0.25f : 0.3f;
        ai.targetEnemy = all[1];
        // The target sits on the −z side, so "toward it" is −1 in z.
        all[1].mainRig!.position = all[0].mainRig!.position - new Vector3(0f, 0f, dz);
        CombatArena.Fighting(all[0]).sincePunch = sincePunch;

        float v = ai.KeepRange();

        Assert.Equal(-expected, v);
        Assert.Equal(expected == 0f, ai.canAttack);
    }

    [Fact]
    public void Two_jump_triggers_within_the_lock_make_one_jump_and_a_wall_jump_goes_straight_up()
    {
        var (arena, ai, all) = Opponents(1);
        var me = all[0];
        ai.AIJump();
        ai.AIJump();
        Assert.Equal(1, me.jumpTick);
        arena.Run(0.25f);
        ai.AIJump();
        Assert.Equal(0, me.jumpTick);

        arena.Run(2f);
        me.sinceJumped = 1f;
        me.sinceGrounded = 0.5f;
        me.sinceWall = 0f;
        me.isGrounded = false;
        me.wallNormal = new Vector3(0f, 0f, -1f);
        ai.AIJump();
        Assert.Equal(Vector3.Zero, me.wallNormal);
        Assert.Equal(1, me.jumpTick);
    }

    [Fact]
    public void A_dead_target_is_replaced_by_another_living_fighter_on_the_next_frame()
    {
        var (arena, ai, all) = Opponents(4);
        arena.Run(CombatArena.Frame);
        var first = ai.targetEnemy;
        Assert.NotNull(first);
        Assert.NotSame(all[0], first);
        CombatArena.Health(first!).Respawn(0f);
        first!.isAlive = false;
        arena.Run(CombatArena.Frame);
        Assert.NotNull(ai.targetEnemy);
        Assert.NotSame(first, ai.targetEnemy);
        Assert.NotSame(all[0], ai.targetEnemy);
        Assert.True(ai.targetEnemy!.isAlive);
    }

    [Fact]
    public void The_opponent_turns_on_whoever_hurt_it_most_since_the_last_check()
    {
        var (arena, ai, all) = Opponents(4);
        arena.Run(CombatArena.Frame);
        var other = all.Skip(1).First(f => f != ai.targetEnemy);
        // Real hits (spaced past the hit lock), through the health component's notification.
        var health = CombatArena.Health(all[0]);
        ai.delayCheck = 10f;
        health.TakeDamage(5f, ai.targetEnemy, false);
        arena.Run(0.5f);
        health.TakeDamage(20f, other, false);
        arena.Run(0.5f);
        health.TakeDamage(30f, null, false);
        Assert.Equal(20f, ai.damageInfos[Array.IndexOf(all, other)].totalDamage);
        ai.delayCheck = 0.001f;
        arena.Run(CombatArena.Frame);
        Assert.Same(other, ai.targetEnemy);
        Assert.All(ai.damageInfos, d => Assert.Equal(0f, d.totalDamage));
    }

    /// <summary>Two floors with a pit between them (z 2 to 6) over a bottom kill zone; one fighter on each side.</summary>
    static (CombatArena arena, AIController ai, CharacterInformation me, CharacterInformation other) AcrossAPit(float otherZ = 10f)
    {
        var arena = new CombatArena(floor: false);
        arena.Scenery("Ground", new Vector3(0f, -1f, -9f), new Vector3(1f, 2f, 22f));
        arena.Scenery("Ground", new Vector3(0f, -1f, 12f), new Vector3(1f, 2f, 12f));
        arena.Scenery("Bottom", new Vector3(0f, -7f, 0f), new Vector3(1f, 2f, 60f), CharacterPart.KillZoneTag);
        var me = arena.Standing(0f, layer: 9);
        var other = arena.Standing(otherZ, layer: 10);
        var ai = me.Node.AddComponent(new AIController { startDelay = 0f, punchRange = 2f, gunRange = 8f });
        ai.RegisterEnemies([me, other]);
        return (arena, ai, me, other);
    }

    [Fact]
    public void The_edge_guard_stops_an_opponent_at_a_pit_its_target_lies_beyond()
    {
        var (arena, ai, me, other) = AcrossAPit();
        ai.targetEnemy = other;
        arena.Run(4f, () => ai.targetEnemy = other);
        Assert.True(me.isAlive);
        Assert.InRange(me.mainRig!.position.Z, 0.5f, 2.2f);
        Assert.True(ai.DropAhead(1f));
        Assert.False(ai.DropAhead(-1f));
    }

    [Fact]
    public void The_edge_guard_does_not_hold_back_an_opponent_knocked_over_the_edge()
    {
        var (arena, ai, me, other) = AcrossAPit();
        arena.Run(4f, () => ai.targetEnemy = other);
        // A heavy blow toward the pit: the guard only governs the opponent's own running.
        foreach (var rb in me.rigidbodies)
            rb.AddForce(new Vector3(0f, 0f, 6f), Engine.Physics.ForceMode.VelocityChange);
        bool fell = arena.RunUntil(() => !me.isAlive, 3f, () => ai.targetEnemy = other);
        Assert.True(fell, $"the opponent stayed at z {me.mainRig!.position.Z:0.0}");
    }

    // Armed, with its target pressing it from the floor's middle, the opponent backs off to the pit's edge and
    // fires inward: each shot's recoil pushes it toward the drop. It holds at the edge (stepping back when it
    // leans out past it) instead of going over.
    [Fact]
    public void An_armed_opponent_backed_up_to_a_pit_holds_at_the_edge_while_it_shoots()
    {
        var (arena, ai, me, other) = AcrossAPit(otherZ: -3f);
        arena.Arm(me, CombatArena.TemplateOf(Weapon_Attack_Type.Single));
        ai.rangeDelta = 0.25f;
        CombatArena.Health(other).Respawn(1e9f);
        // A target that stays put however often it is shot, so the pressure never lets up.
        other.Freeze(enableCollider: true);
        bool fell = arena.RunUntil(() => !me.isAlive, 12f, () =>
        {
            ai.targetEnemy = other;
            // The pistol never runs dry: the recoil keeps coming.
            CombatArena.Fighting(me).weapon?.SetLevel(0);
        });
        Assert.False(fell, $"the opponent went over at z {me.mainRig!.position.Z:0.0}");
        Assert.InRange(me.mainRig!.position.Z, 0f, 2.5f);
    }

    // A side kill zone beside the floor (the floor runs on under it): no drop below, yet an arm swung into the
    // zone kills. The guard keeps its look-ahead plus an arm's length from it.
    [Theory]
    [InlineData(1.2f, true)]
    [InlineData(4f, false)]
    public void The_edge_guard_keeps_an_arms_length_from_a_side_kill_zone(float fromZone, bool held)
    {
        var arena = new CombatArena(floor: false);
        arena.Scenery("Ground", new Vector3(0f, -1f, 0f), new Vector3(1f, 2f, 40f));
        arena.Scenery("Left", new Vector3(0f, 5f, 11.5f), new Vector3(1f, 20f, 3f), CharacterPart.KillZoneTag);
        var me = arena.Standing(10f - fromZone, layer: 9);
        var ai = me.Node.AddComponent(new AIController { startDelay = 1000f });
        Assert.Equal(held, ai.DropAhead(1f));
        Assert.False(ai.DropAhead(-1f));
    }

    /// <summary>A loose weapon held still where it is put, so it stays a target.</summary>
    static Weapon Floating(CombatArena arena, Vector3 at)
    {
        var w = arena.LooseWeapon(CombatArena.TemplateOf(Weapon_Attack_Type.Single), at);
        w.body!.isKinematic = true;
        return w;
    }

    public enum Candidate { Loose, Held, Fallen, AtTheCutOff }

    // Two weapons 3 and 6 units away: the nearer is chosen unless someone holds it or it has fallen off the map.
    [Theory]
    [InlineData(Candidate.Loose, 0)]
    [InlineData(Candidate.Held, 1)]
    [InlineData(Candidate.Fallen, 1)]
    [InlineData(Candidate.AtTheCutOff, 1)]
    public void The_opponent_fetches_the_nearest_loose_weapon_still_on_the_map(Candidate near, int expected)
    {
        var (arena, ai, all) = Opponents(3);
        var me = all[0].mainRig!.position;
        var weapons = new[] { Floating(arena, me + new Vector3(0f, 0f, -3f)), Floating(arena, me + new Vector3(0f, 0f, 6f)) };
        switch (near)
        {
            case Candidate.Held:
                CombatArena.Fighting(all[2]).PickupWeapon(weapons[0], true);
                break;
            case Candidate.Fallen:
                weapons[0].Node.Position = new Vector3(0f, -7f, me.Z - 1f);
                break;
            case Candidate.AtTheCutOff:
                weapons[0].Node.Position = new Vector3(0f, AIController.LostWeaponHeight, me.Z - 1f);
                break;
        }
        arena.Run(CombatArena.Frame);
        ai.startDelay = 10f;

        Assert.Same(weapons[expected], ai.GetTargetWeapon());
    }

    [Fact]
    public void Without_a_weapon_on_the_map_or_within_a_thousand_units_there_is_none_to_fetch()
    {
        var (arena, ai, all) = Opponents(2);
        ai.startDelay = 10f;
        Assert.Null(ai.GetTargetWeapon());
        Floating(arena, all[0].mainRig!.position + new Vector3(0f, 0f, 1000.5f));
        arena.Run(CombatArena.Frame);
        Assert.Null(ai.GetTargetWeapon());
    }

    // With punchRange 2: a weapon above within 2 along the floor is jumped for; one farther off is run to.
    [Theory]
    [InlineData(0.5f, 1.3f, true)]
    [InlineData(-0.5f, 1.3f, true)]
    [InlineData(5f, 1.3f, false)]
    [InlineData(0.5f, -0.5f, false)]
    public void An_unarmed_opponent_jumps_for_a_weapon_just_above_it(float dz, float above, bool jumps)
    {
        var (arena, ai, all) = Opponents(2);
        var me = all[0];
        // The target stays on the far side, so only the weapon decides.
        all[1].mainRig!.position = me.mainRig!.position + new Vector3(0f, 0f, 8f);
        ai.specialTarget = null;
        var w = Floating(arena, me.mainRig.position + new Vector3(0f, above, -dz));
        me.sinceJumped = 1f;

        arena.Run(CombatArena.Frame);

        Assert.Same(w, ai.targetWeapon);
        Assert.Equal(jumps, me.sinceJumped < 0.1f);
    }

    // Running into a real wall: the next frame's update jumps (a special target keeps every other rule out),
    // straight up, where the player's jump off the same wall would push away from it.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_opponent_touching_a_wall_jumps_on_its_next_frame_straight_up(bool atWall)
    {
        var (arena, ai, all) = Opponents(2);
        var me = all[0];
        ai.specialTarget = me.Node;
        ai.Enabled = false;
        if (atWall)
            arena.Wall(me.mainRig!.position.Z - 1.2f);
        arena.Run(1f, () => FighterArenaRun(me, -1f));
        arena.Run(0.2f);
        Assert.Equal(atWall, me.wallNormal != Vector3.Zero);
        me.sinceJumped = 1f;
        var normal = me.wallNormal;
        var before = me.mainRig!.velocity;

        ai.Enabled = true;
        arena.Run(CombatArena.Frame);

        Assert.Equal(atWall, me.sinceJumped < 0.1f);
        if (atWall)
        {
            Assert.Equal(Vector3.Zero, me.wallNormal);
            Assert.True(me.mainRig.velocity.Y > 10f, $"vy {me.mainRig.velocity.Y}");
            // A wall jump would add 0.35 × 30 away from the wall.
            Assert.True(Vector3.Dot(me.mainRig.velocity - before, normal) < 3f, $"pushed off the wall: {me.mainRig.velocity - before}");
        }
    }

    static void FighterArenaRun(CharacterInformation info, float direction)
    {
        info.Node.Get<CharacterStep>()!.PlayRunAnimation();
        info.Node.Get<CharacterMovement>()!.Move(direction);
    }

    // Demo fighters draw a second time every frame and jump on 6 draws in 1000, on top of everyone's 3.
    [Fact]
    public void Demo_fighters_jump_about_three_times_as_often()
    {
        int Jumps(bool demo)
        {
            var (arena, ai, all) = Opponents(2);
            var me = all[0];
            me.isDemo = demo;
            ai.specialTarget = me.Node;
            int jumps = 0;
            float last = me.sinceJumped;
            arena.Run(60f, () =>
            {
                if (me.sinceJumped < last)
                    jumps++;
                last = me.sinceJumped;
                // Keep the other fighter standing where it is, as the target.
                me.Node.Get<CharacterStep>()!.StopRunAnimation();
            });
            return jumps;
        }

        int plain = Jumps(false), demo = Jumps(true);
        Assert.InRange(plain, 3, 25);
        Assert.True(demo > 2 * plain, $"demo {demo}, plain {plain}");
    }
}
