using System.Numerics;
using Stickbrawl.Engine;

namespace Stickbrawl.GameTests;

/// <summary>The computer opponent on real fighters: its distance band, its jump limit and its choice of target.</summary>
public sealed class AIControllerTests
{
    static (CombatArena arena, AIController ai, CharacterInformation[] all) Opponents(int count = 2)
    {
        var arena = new CombatArena();
        var all = new CharacterInformation[count];
        for (int i = 0; i < count; i++)
            all[i] = arena.Standing(i * 4f, layer: 9 + i);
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
}
