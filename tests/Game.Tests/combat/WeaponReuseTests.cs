using System.Numerics;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl.GameTests;

/// <summary>
/// The director's weapons come from their templates' pools: a weapon put away (emptied, replaced by the next
/// drop, cleared with the wave) is the same copy the next time that weapon drops, and must be a new weapon then.
/// </summary>
public class WeaponReuseTests
{
    const int Gun = 1;

    static DirectorScene Fight()
    {
        var d = new DirectorScene();
        d.Director.AllowComputer = false;
        d.StartFight();
        d.Scene.MakeCurrent();
        return d;
    }

    static void PutAway(DirectorScene d, Weapon w)
    {
        d.Scene.Destroy(w.Node);
        d.Run(DirectorScene.Frame);
    }

    [Fact]
    public void A_weapon_put_away_in_a_hand_comes_back_as_a_new_drop_that_is_picked_up_held_and_fired()
    {
        var d = Fight();
        var fighting = CombatArena.Fighting(d.Player);
        var first = d.Director.SpawnWeapon(Gun, d.Player, Vector3.Zero, true, 3)!;
        d.Run(0.2f);
        CombatArena.AimAt(d.Player, d.Player.mainRig!.position + new Vector3(0f, 0f, -5f));
        d.Run(first.WeaponShootCooldown + 0.1f);
        Assert.True(fighting.DoShoot());
        Assert.True(first.currentAmmo < first.MaxAmmo);

        PutAway(d, first);
        Assert.False(fighting.hasWeapon);
        Assert.Null(fighting.weapon);
        Assert.False(fighting.holdWeaponJoint.IsPresent());
        Assert.DoesNotContain(first, d.Director.weaponCreated);

        var drop = new Vector3(0f, 3f, 13f);
        var again = d.Director.SpawnWeapon(Gun, null, drop, false, 0)!;
        Assert.Same(first, again);
        var template = d.Director.weaponPool.First(w => w.id == Gun);
        Assert.Null(again.owner);
        Assert.Equal((0, again.MaxAmmo), (again.Level, again.currentAmmo));
        Assert.Equal(template.Node.LocalScale, again.Node.LocalScale);
        Assert.All(again.cols, c => Assert.Equal(template.Node.Layer, c.Node.Layer));
        Assert.Equal(template.body!.angularDrag, again.body!.angularDrag);
        Assert.True(again.Node.Get<CharacterStayInDimension>()!.Enabled);
        Assert.Single(d.Director.weaponCreated, w => w == again);

        // Nothing of the old hold reaches it: the player's hand stays empty and far away while it falls.
        d.Run(1f);
        Assert.False(fighting.hasWeapon);
        Assert.InRange(Vector3.Distance(again.Node.Position, fighting.rightHand!.position), 5f, float.MaxValue);
        Assert.InRange(again.Node.Position.Y, -0.5f, 1f);

        fighting.PickupWeapon(again, forcePick: false);
        Assert.Same(again, fighting.weapon);
        d.Run(0.5f);
        Assert.InRange(Vector3.Distance(again.Node.Position, fighting.rightHand!.position), 0f, 1f);
        int ammo = again.currentAmmo;
        CombatArena.AimAt(d.Player, d.Player.mainRig!.position + new Vector3(0f, 0f, -5f));
        d.Run(again.WeaponShootCooldown + 0.1f);
        Assert.True(fighting.DoShoot());
        Assert.Equal(ammo - 1, again.currentAmmo);
    }

    [Fact]
    public void A_repick_guard_from_a_weapons_last_use_leaves_its_next_use_alone()
    {
        var d = Fight();
        var player = CombatArena.Fighting(d.Player);
        var enemy = CombatArena.Fighting(d.Players(1));
        var w = d.Director.SpawnWeapon(Gun, d.Player, Vector3.Zero, true, 0)!;
        d.Run(0.2f);
        // The player's drop starts a 3 s guard on its layer; the weapon is cleared away and drops again.
        player.DropWeapon();
        d.Run(0.5f);
        PutAway(d, w);
        var again = d.Director.SpawnWeapon(Gun, d.Players(1), Vector3.Zero, true, 0)!;
        Assert.Same(w, again);
        d.Run(0.5f);
        enemy.DropWeapon();
        int guarded = d.Players(1).Node.Layer;
        // The player's old guard runs out now; the enemy's still holds for another second and a half.
        d.Run(2.2f);
        Assert.All(again.cols, c => Assert.Equal(guarded, c.Node.Layer));
        d.Run(1.5f);
        Assert.All(again.cols, c => Assert.Equal(Physics.DefaultLayer, c.Node.Layer));
    }

    [Fact]
    public void A_reused_loose_weapon_falls_and_lands_exactly_as_a_new_one()
    {
        var a = new CombatArena();
        var template = CombatArena.TemplateOf(Weapon_Attack_Type.Single);
        var at = new Vector3(0f, 2f, 1f);
        var w = a.Scene.Take(template, at, Weapon.Upright);
        var fresh = Fall(a, w);

        // A use that leaves everything changed: held scale, turned over, on a fighter's layer, spinning, with
        // a push waiting for the next step.
        w.Node.LocalScale = Vector3.One;
        w.body!.FlipRoll();
        foreach (var c in w.cols)
            c.Node.Layer = 9;
        w.body.angularVelocity = new Vector3(7f, 0f, 0f);
        w.body.AddForce(new Vector3(0f, 500f, 300f), ForceMode.Impulse);
        a.Run(CombatArena.Frame);
        w.body.AddForce(new Vector3(0f, 400f, 0f));
        // Put away, and taken again after a step, as every drop is (a push still waiting in the solver body is
        // cleared by that step).
        a.Scene.Destroy(w.Node);
        a.Run(CombatArena.Frame);

        var again = a.Scene.Take(template, at, Weapon.Upright);
        Assert.Same(w, again);
        Assert.Equal(fresh, Fall(a, again));
    }

    static List<(Vector3, Quaternion)> Fall(CombatArena a, Weapon w)
    {
        var path = new List<(Vector3, Quaternion)>();
        a.Run(2f, () => path.Add((w.Node.Position, w.Node.Rotation)));
        return path;
    }

    [Fact]
    public void Taking_a_weapon_again_costs_next_to_nothing_beside_a_new_copy()
    {
        var d = Fight();
        var drop = new Vector3(0f, 3f, 13f);
        long fresh = Allocated(() => d.Director.SpawnWeapon(Gun, null, drop, false, 0));
        var w = d.Director.weaponCreated[^1]!;
        d.Run(1f);
        PutAway(d, w);

        long again = Allocated(() => Assert.Same(w, d.Director.SpawnWeapon(Gun, null, drop, false, 0)));
        Assert.True(fresh > 2000, $"a new copy with its body and shapes: {fresh} B");
        Assert.True(again <= 64, $"taken again: {again} B");
    }

    // The spawn and the frame after it, where a new copy's body and shapes are built.
    static long Allocated(Action spawn)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        spawn();
        Scene.Current!.Tick(DirectorScene.Frame);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
