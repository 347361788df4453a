using System.Numerics;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl.GameTests;

/// <summary>Picking weapons up by touch or by hand-out, dropping them, and the former holder's 3 s of protection.</summary>
public class WeaponHandlingTests
{
    static Weapon Pistol => CombatArena.TemplateOf(Weapon_Attack_Type.Single);

    static Weapon Shotgun => CombatArena.TemplateOf(Weapon_Attack_Type.Multiple);

    /// <summary>Puts a loose weapon onto the fighter's torso and lets a few steps run.</summary>
    static void Touch(CombatArena a, CharacterInformation info, Weapon w)
    {
        w.body!.position = info.mainRig!.position;
        w.body.velocity = Vector3.Zero;
        a.Run(0.1f);
    }

    [Fact]
    public void An_unarmed_fighter_touching_a_loose_weapon_takes_it_into_the_right_hand()
    {
        var a = new CombatArena();
        var info = a.Standing();
        var fighting = CombatArena.Fighting(info);
        var changes = new List<bool>();
        fighting.OnWeaponChange += changes.Add;
        var w = a.LooseWeapon(Pistol, new Vector3(0f, 3f, 4f));
        a.Run(0.5f);
        Assert.Equal(CharacterFighting.LooseScale, w.Node.LocalScale.X);
        Assert.Equal(0, w.cols[0].Node.Layer);

        Touch(a, info, w);

        Assert.True(fighting.hasWeapon);
        Assert.Same(w, fighting.weapon);
        Assert.Same(info, w.owner);
        Assert.Equal([true], changes);
        Assert.Equal(Vector3.One, w.Node.LocalScale);
        Assert.Equal(info.mainRig!.Node.Layer, w.cols[0].Node.Layer);
        Assert.False(w.Node.Get<CharacterStayInDimension>()!.Enabled);
        var joint = Assert.IsType<BallJoint>(fighting.holdWeaponJoint);
        Assert.Same(fighting.rightHand, joint.Node.Get<Rigidbody>());
        Assert.Same(w.body, joint.connectedBody);
        Assert.Equal(fighting.weapon!.currentAmmo, fighting.GetWeaponCurrentAmmo());
    }

    [Fact]
    public void A_touch_never_takes_a_second_weapon_nor_one_someone_else_holds()
    {
        var a = new CombatArena();
        var me = a.Standing(0f, 9);
        var other = a.Standing(6f, 10);
        var mine = a.Arm(me, Pistol);
        var theirs = a.Arm(other, Shotgun);
        var loose = a.LooseWeapon(Shotgun, new Vector3(0f, 3f, -5f));
        a.Run(0.5f);

        Touch(a, me, loose);
        Assert.Same(mine, CombatArena.Fighting(me).weapon);
        Assert.Null(loose.owner);

        // An unarmed fighter brushing a held weapon leaves it in its holder's hand. (Its own dropped pistol
        // and the loose shotgun at its feet go, or its feet would pick them up.)
        CombatArena.Fighting(me).DropWeapon();
        a.Scene.Destroy(mine.Node);
        a.Scene.Destroy(loose.Node);
        a.Run(0.1f);
        theirs.body!.position = me.mainRig!.position;
        a.Run(0.1f);
        Assert.Same(other, theirs.owner);
        Assert.Same(theirs, CombatArena.Fighting(other).weapon);
        Assert.False(CombatArena.Fighting(me).hasWeapon);
    }

    [Fact]
    public void A_hand_out_while_armed_drops_the_old_weapon_first()
    {
        var a = new CombatArena();
        var info = a.Standing();
        var fighting = CombatArena.Fighting(info);
        var old = a.Arm(info, Pistol);
        a.Run(0.2f);
        var changes = new List<bool>();
        fighting.OnWeaponChange += changes.Add;

        var fresh = a.Arm(info, Shotgun);

        Assert.Equal([false, true], changes);
        Assert.Same(fresh, fighting.weapon);
        Assert.Null(old.owner);
        Assert.Equal(CharacterFighting.LooseScale, old.Node.LocalScale.X);
        Assert.True(old.Node.Get<CharacterStayInDimension>()!.Enabled);
        Assert.Equal(0f, old.body!.angularDrag);
        // The old weapon's joint is gone; only the new one pins a weapon to the hand.
        a.Run(CombatArena.Frame);
        var joints = fighting.rightHand!.Node.GetAllInChildren<BallJoint>().Where(j => j.Node == fighting.rightHand.Node).ToList();
        Assert.Same(fresh.body, Assert.Single(joints).connectedBody);
    }

    [Fact]
    public void A_dropped_weapon_cannot_be_repicked_by_its_holder_for_three_seconds()
    {
        var a = new CombatArena();
        var info = a.Standing();
        var fighting = CombatArena.Fighting(info);
        var w = a.Arm(info, Pistol);
        a.Run(0.2f);
        fighting.DropWeapon();
        Assert.Null(fighting.weapon);
        a.Run(0.5f);

        // On the holder's own layer the two never touch.
        Touch(a, info, w);
        Assert.False(fighting.hasWeapon);
        Assert.Equal(info.mainRig!.Node.Layer, w.cols[0].Node.Layer);

        // Out of reach while the protection runs out: lying at its feet it would be taken the moment it ends.
        w.body!.position = info.mainRig.position + new Vector3(0f, 0f, 4f);
        a.Run(2.5f);
        Assert.Equal(0, w.cols[0].Node.Layer);
        Touch(a, info, w);
        Assert.Same(w, fighting.weapon);
    }

    [Fact]
    public void Another_fighter_can_take_a_dropped_weapon_at_once_and_keeps_it_on_its_layer()
    {
        var a = new CombatArena();
        var dropper = a.Standing(0f, 9);
        var taker = a.Standing(5f, 10);
        var w = a.Arm(dropper, Pistol);
        a.Run(0.2f);
        CombatArena.Fighting(dropper).DropWeapon();
        a.Run(0.2f);

        Touch(a, taker, w);
        Assert.Same(taker, w.owner);
        Assert.Equal(10, w.cols[0].Node.Layer);
        // The dropper's protection running out must not pull the weapon off its new holder's layer.
        a.Run(3f);
        Assert.Equal(10, w.cols[0].Node.Layer);
    }

    [Fact]
    public void Death_drops_the_weapon()
    {
        var a = new CombatArena();
        var info = a.Standing();
        var w = a.Arm(info, Pistol);
        a.Run(0.2f);
        CombatArena.Health(info).TakeDamage(1000f, null, false);
        Assert.False(info.isAlive);
        Assert.False(CombatArena.Fighting(info).hasWeapon);
        Assert.Null(w.owner);
    }

    [Fact]
    public void A_weapon_destroyed_in_the_hand_reads_as_unarmed()
    {
        var a = new CombatArena();
        var info = a.Standing();
        var w = a.Arm(info, Pistol);
        a.Run(0.2f);
        a.Scene.Destroy(w.Node);
        a.Run(CombatArena.Frame);
        Assert.False(CombatArena.Fighting(info).hasWeapon);
        // Punching again instead of shooting.
        Assert.True(CombatArena.Fighting(info).DoPunch());
    }

    [Fact]
    public void A_weapon_created_at_any_rotation_lies_with_its_barrel_in_the_arena_plane()
    {
        var a = new CombatArena();
        var w = a.Scene.Instantiate(Pistol, new Vector3(0f, 2f, 0f), Quaternion.Identity);
        a.Run(0.5f);
        Assert.Equal(0f, w.Node.Right.X, 4);
        Assert.Equal(1f, MathF.Abs(w.Node.Forward.X), 4);
        // It came to rest on the floor on its side, not on its muzzle.
        Assert.InRange(w.Node.Position.Y, 0f, 0.6f);
    }
}
