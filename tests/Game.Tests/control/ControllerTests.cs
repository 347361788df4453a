/*
 * Drives the player's controller in a simulated arena and checks what reaches the fighter:
 * movement, jumps, freezes, aim, ammunition label, revival and mission counts. Each test builds a
 * Rig, puts fighters into its arena and then calls Bind, which wires a stick and a controller to
 * them. Input is given by moving the stick's knob or calling the controller directly. Running the
 * arena then advances time, and the fighter's state is read back. Several tests set fighter state
 * by hand to reach a situation at once.
 */
using System.Numerics;
using Stickbrawl.Engine;

namespace Stickbrawl.GameTests;

/// <summary>The player's controller on real fighters: the stick's dead zone, the jump rule, the world freeze and the aim.</summary>
public sealed class ControllerTests
{
    sealed class Rig
    {
        public readonly CombatArena Arena = new();
        public Controller Controller = null!;
        public UIGamePad Pad = null!;

        /// <summary>
        /// The fighters must already stand in the arena. The player comes first in the controller's
        /// list and the others follow in the order given, which is what settles a tie in the aim.
        /// ShowController comes last, once there is a fighter to control.
        /// </summary>
        public Controller Bind(CharacterInformation player, params CharacterInformation[] others)
        {
            Arena.Scene.MakeCurrent();
            var node = Arena.Scene.CreateNode("controller");
            // With a radius of 1 the knob's local x reads directly as the deflection, so 0.11 is
            // 11 percent of a full push.
            Pad = node.AddComponent(new UIGamePad { joystickRadius = 1f });
            Pad.joystickNum = new Node("knob", node);
            Controller = node.AddComponent(new Controller { moveJoystick = Pad });
            Controller.SetControl(player, [player, .. others]);
            Controller.ShowController();
            return Controller;
        }
    }

    /// <summary>
    /// The edge belongs to the dead zone: 0.1 does not run, 0.11 does.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0)]
    [InlineData(-0.1f, 0)]
    [InlineData(0.11f, -1)]
    [InlineData(1f, -1)]
    [InlineData(-1f, 1)]
    public void The_stick_runs_only_outside_the_dead_zone_and_right_runs_toward_minus_z(float x, int expectedSign)
    {
        var rig = new Rig();
        var player = rig.Arena.Standing();
        rig.Bind(player);
        float z0 = player.mainRig!.position.Z;
        rig.Pad.joystickNum!.LocalPosition = new Vector3(x, 0f, 0f);
        rig.Arena.Run(1f);
        float dz = player.mainRig.position.Z - z0;
        if (expectedSign == 0)
        {
            // A standing body may still drift a little under physics, so this allows 0.3 either
            // way, far below the 2 units a run must cover.
            Assert.InRange(dz, -0.3f, 0.3f);
        }
        else
        {
            // Only the sign reaches the movement: 0.11 runs as far as a full push would.
            Assert.True(dz * expectedSign > 2f, $"moved {dz}");
            // Running toward minus z, an expected sign of -1, is facing right.
            Assert.Equal(expectedSign < 0, player.Node.Get<CharacterRotation>()!.lookingRight);
        }
    }

    // Walking off a ledge is a fall from a standing start: ground jumps within 0.2 s, then only a stored air jump.
    [Theory]
    [InlineData(0.15f, 0, true, 1)]
    [InlineData(0.25f, 1, true, 0)]
    [InlineData(0.25f, 0, false, 0)]
    public void A_jump_after_leaving_the_ground_is_a_ground_jump_only_within_the_grace(float sinceLeaving, int airJumps, bool jumps, int airJumpsAfter)
    {
        var rig = new Rig();
        // Starting 30 units up keeps the fighter falling through the whole test, so sinceGrounded
        // only grows.
        var player = rig.Arena.Spawn(new Vector3(0f, 30f, 0f));
        var controller = rig.Bind(player);
        player.jumpTick = airJumps;
        // This can overshoot by up to one frame, which is why the rows stay clear of the 0.2 s
        // limit on both sides.
        while (player.sinceGrounded < sinceLeaving)
            rig.Arena.Run(CombatArena.Frame);
        Assert.False(player.isGrounded);
        // Puts the last jump half a second back. It also serves as a marker: a jump resets it to
        // near 0, while a refused press lets it grow past 0.5.
        player.sinceJumped = 0.5f;
        float vy = player.mainRig!.velocity.Y;

        controller.Jump();
        rig.Arena.Run(CombatArena.Frame);

        // A ground jump leaves one air jump stored (0 to 1), an air jump spends it (1 to 0), and a
        // refused press leaves 0.
        Assert.Equal(airJumpsAfter, player.jumpTick);
        if (jumps)
        {
            Assert.True(player.sinceJumped < 0.05f);
            Assert.True(player.mainRig.velocity.Y > vy + 1f, $"vy {vy} -> {player.mainRig.velocity.Y}");
        }
        else
        {
            Assert.True(player.sinceJumped > 0.5f);
        }
    }

    [Fact]
    public void From_the_ground_there_are_two_jumps_and_a_third_press_does_nothing()
    {
        var rig = new Rig();
        var player = rig.Arena.Standing();
        var controller = rig.Bind(player);
        controller.Jump();
        // 0.3 s is past the 0.2 s grace, so the second press can only spend the stored air jump.
        rig.Arena.Run(0.3f);
        Assert.Equal(1, player.jumpTick);
        controller.Jump();
        rig.Arena.Run(0.3f);
        Assert.Equal(0, player.jumpTick);
        float since = player.sinceJumped;
        controller.Jump();
        // No frame runs between reading the value and this check, so the two must match exactly.
        Assert.Equal(since, player.sinceJumped);
        Assert.False(player.isGrounded);
    }

    [Fact]
    public void No_jump_or_power_up_while_control_is_off()
    {
        var rig = new Rig();
        var player = rig.Arena.Standing();
        var controller = rig.Bind(player);
        controller.HideController(false);
        int freezes = PersistenData.FreezePowerUps;
        controller.Jump();
        controller.UseFreezePowerUp();
        // An accepted jump from the ground would have left 1 here.
        Assert.Equal(0, player.jumpTick);
        Assert.Equal(freezes, PersistenData.FreezePowerUps);
    }

    [Fact]
    public void A_second_freeze_within_three_seconds_keeps_everybody_else_frozen_until_three_seconds_after_it()
    {
        var rig = new Rig();
        var player = rig.Arena.Standing(0f);
        var a = rig.Arena.Standing(4f, layer: 10);
        var b = rig.Arena.Standing(-4f, layer: 11);
        b.Node.Get<CharacterHealth>()!.Respawn(0f); // the dead freeze too
        var controller = rig.Bind(player, a, b);
        int stock = PersistenData.FreezePowerUps;

        controller.UseFreezePowerUp();
        // Counted from the first use, that freeze would end at 3 s. The second comes at 2 s and
        // moves the end to 5 s, so everybody is still frozen at 4.5 s and free at 5.1 s.
        rig.Arena.Run(2f);
        Assert.True(a.freeze && b.freeze);
        controller.UseFreezePowerUp();
        rig.Arena.Run(2.5f); // past the first freeze's end
        Assert.True(a.freeze && b.freeze);
        Assert.False(player.freeze);
        rig.Arena.Run(0.6f);
        Assert.False(a.freeze || b.freeze);
        // Both uses are paid for, although the second began while the first was still running.
        Assert.Equal(stock - 2, PersistenData.FreezePowerUps);
    }

    [Fact]
    public void A_power_up_out_of_stock_does_nothing()
    {
        var rig = new Rig();
        var player = rig.Arena.Standing(0f);
        var a = rig.Arena.Standing(4f, layer: 10);
        var controller = rig.Bind(player, a);
        PersistenData.FreezePowerUps = 0;
        controller.UseFreezePowerUp();
        rig.Arena.Run(0.1f);
        Assert.False(a.freeze);
        // The stock must stay at 0 rather than drop to -1.
        Assert.Equal(0, PersistenData.FreezePowerUps);
    }

    // Enemies at equal distance: the earlier in the player list wins; a nearer dead one is passed over.
    [Theory]
    [InlineData(false, false, 0)]
    [InlineData(true, false, 1)]
    [InlineData(false, true, 1)]
    public void The_aim_goes_to_the_nearest_living_enemy_and_a_tie_to_the_earlier_one(bool swapOrder, bool nearerDead, int expected)
    {
        var rig = new Rig();
        var player = rig.Arena.Standing(0f);
        var e0 = rig.Arena.Standing(5f, layer: 10);
        var e1 = rig.Arena.Standing(-5f, layer: 11);
        var others = swapOrder ? new[] { e1, e0 } : new[] { e0, e1 };
        var controller = rig.Bind(player, others);
        var p = player.mainRig!.position;
        // The rigs are moved after binding so that both enemies are 3 units away, one on each
        // side.
        e0.mainRig!.position = p + new Vector3(0f, 0f, 3f);
        e1.mainRig!.position = p + new Vector3(0f, 0f, -3f);
        if (nearerDead)
        {
            // At 1 unit the dead enemy is clearly nearer than the living one at 3, so only its
            // death can rule it out.
            e0.mainRig.position = p + new Vector3(0f, 0f, 1f);
            e0.isAlive = false;
        }

        controller.AimAtNearest();

        // The expected index refers to e0 and e1 as spawned, not to the order handed to the
        // controller: with the order swapped, e1 comes first and wins the tie.
        var target = new[] { e0, e1 }[expected];
        var aimed = player.Node.Get<CharacterFighting>()!.aimHelper!.aimTarget!.Position;
        Assert.True(Vector3.Distance(target.mainRig!.position, aimed) < 1e-4f, $"aimed at {aimed}, the target is at {target.mainRig.position}");
    }

    [Fact]
    public void Without_a_living_enemy_the_aim_is_ten_units_straight_ahead()
    {
        var rig = new Rig();
        var player = rig.Arena.Standing(0f);
        var controller = rig.Bind(player);
        var aim = player.Node.Get<CharacterFighting>()!.aimHelper!;
        bool right = player.Node.Get<CharacterRotation>()!.lookingRight;
        controller.AimAtNearest();
        // Measured from the aim's own starting point, not from the fighter's body, so a level aim
        // gives a y of 0.
        var d = aim.aimTarget!.Position - aim.aimPosition!.Position;
        Assert.Equal(right ? -10f : 10f, d.Z, 3);
        Assert.Equal(0f, d.Y, 3);
    }

    [Fact]
    public void The_ammunition_label_shows_infinity_unarmed_and_the_rounds_left_armed()
    {
        var rig = new Rig();
        var player = rig.Arena.Standing(0f);
        var controller = rig.Bind(player);
        var label = new Node("ammo", controller.Node).AddComponent(new Stickbrawl.Engine.UI.UILabel());
        controller.lbAmountAmmo = label;
        rig.Arena.Run(CombatArena.Frame);
        Assert.Equal("∞", label.text);

        var gun = rig.Arena.Arm(player, CombatArena.TemplateOf(Weapon_Attack_Type.Single));
        rig.Arena.Run(CombatArena.Frame);
        Assert.True(gun.currentAmmo > 0);
        Assert.Equal(gun.currentAmmo.ToString(System.Globalization.CultureInfo.InvariantCulture), label.text);
        gun.currentAmmo = 6;
        rig.Arena.Run(CombatArena.Frame);
        Assert.Equal("6", label.text);

        // Every shot changes the count: no count makes a string, not even one never shown before.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int ammo = 977; ammo > 917; ammo--)
        {
            gun.currentAmmo = ammo;
            // The scene is ticked directly so that the measurement covers the frame's own work and
            // little else.
            rig.Arena.Scene.Tick(CombatArena.Frame);
        }
        // Read before the assertions, whose own allocations would otherwise be counted. The
        // counter covers this thread alone, so tests running in parallel do not disturb it.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // The loop shows 60 counts, 977 down to 918; the last one on the label proves that it was
        // updated while nothing was allocated.
        Assert.Equal("918", label.text);
        Assert.Equal(0L, bytes);

        player.Node.Get<CharacterFighting>()!.DropWeapon();
        rig.Arena.Run(CombatArena.Frame);
        Assert.Equal("∞", label.text);
    }

    [Fact]
    public void A_revive_brings_the_fighter_back_at_its_old_maximum_immortal_for_five_seconds_and_under_control()
    {
        var rig = new Rig();
        // A maximum of 150 chosen at spawn shows that the revival restores this fighter's own
        // value.
        var player = rig.Arena.Standing(0f, health: 150f);
        var controller = rig.Bind(player);
        var health = CombatArena.Health(player);
        health.TakeDamage(1000f, null, false);
        Assert.False(player.isAlive);
        // Control is switched off and the stick left fully pushed, so the revival has to undo
        // both.
        controller.HideController(false);
        rig.Pad.joystickNum!.LocalPosition = new Vector3(1f, 0f, 0f);

        controller.Revive();

        Assert.True(player.isAlive);
        Assert.Equal(150f, health.currentHealth);
        Assert.Equal(150f, health.maxHealth);
        Assert.True(controller.canControl);
        Assert.Equal(Vector3.Zero, rig.Pad.joystickNum.LocalPosition);
        // Spawn protection covers the first half second; immortality the rest of the five.
        rig.Arena.Run(4.8f);
        health.TakeDamage(40f, null, false);
        Assert.Equal(150f, health.currentHealth);
        // The first blow lands 4.8 s after the revival and is ignored. This brings the time to 5.2
        // s, past the immortality, so the second one counts: 150 - 40 = 110.
        rig.Arena.Run(0.4f);
        health.TakeDamage(40f, null, false);
        Assert.Equal(110f, health.currentHealth);
    }

    // Held attack: every physics step counts one toward Shoot while armed, whether or not a round leaves
    // (the weapon's cooldown lets only a few out); unarmed punches count nothing.
    [Theory]
    [InlineData(true, 30)]
    [InlineData(false, 0)]
    public void Every_attack_step_while_armed_counts_for_the_shoot_mission(bool armed, int expected)
    {
        var rig = new Rig();
        var player = rig.Arena.Standing(0f);
        var controller = rig.Bind(player);
        // The seven empty slots are filled while the component is being added, since the missions
        // are read from them straight away.
        var missions = rig.Arena.Scene.CreateNode("missions").AddComponent(new DailyMissionController { todayMissions = new Mission?[7] });
        controller.missions = missions;
        // Single also demands exactly one Shoot mission among today's.
        var shoot = missions.todayMissions.Single(m => m!.type == MissionType.Shoot)!;
        Weapon? gun = armed ? rig.Arena.Arm(player, CombatArena.TemplateOf(Weapon_Attack_Type.Single)) : null;
        rig.Arena.Run(1f);
        int ammo = gun?.currentAmmo ?? 0;

        controller.OnHoldButtonAttack();
        rig.Arena.Run(30 * CombatArena.Frame);
        controller.OnReleaseButtonAttack();
        // Running on after the release shows that counting stops with it: any further step would
        // push the total past 30.
        rig.Arena.Run(0.5f);

        Assert.Equal(expected, shoot.CurrentProgress);
        // One to three rounds gone against 30 counted steps shows that the mission follows attack
        // steps, not shots.
        if (gun is not null)
            Assert.InRange(ammo - gun.currentAmmo, 1, 3);
        controller.SimpleCallAttack();
        // A direct call counts at once, without a frame in between: 31 when armed, still 0 when
        // not.
        Assert.Equal(expected + (armed ? 1 : 0), shoot.CurrentProgress);
    }
}
