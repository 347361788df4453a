using System.Numerics;
using Stickbrawl.Content.Templates;

namespace Stickbrawl.GameTests;

/// <summary>The per-frame and per-step combat paths allocate nothing: holding and aiming a weapon, beams, the camera.</summary>
public class CombatAllocationTests
{
    [Fact]
    public void Holding_aiming_beams_and_the_camera_allocate_nothing_per_frame()
    {
        var a = new CombatArena();
        // The turret's beam burns the holder all the time: at 100 it could burn to death within the tries the
        // steady helper adds, and a death allocates. Some processes burn it more than others (noted, not found).
        var holder = a.Standing(0f, 9, health: 10_000f);
        var enemy = a.Standing(-3f, 10);
        a.Arm(holder, CombatArena.TemplateOf(Weapon_Attack_Type.Single));
        a.Camera();
        a.Scene.Instantiate(HazardTemplates.LaserTurret(), new Vector3(0f, 1.9f, 3f), System.Numerics.Quaternion.Identity);
        a.Scene.Instantiate(HazardTemplates.Laser(), new Vector3(0f, 2.5f, 3f), System.Numerics.Quaternion.Identity);
        void Aim() => CombatArena.AimAt(holder, enemy.mainRig!.position);
        a.Run(1f, Aim);

        // Whatever a run costs once, three times as many frames cost no more.
        var (shorter, longer) = Steady.LongerCostsNoMore(seconds => a.Run(seconds, Aim), 0.5f);
        Assert.True(longer <= shorter, $"{shorter} bytes in 30 frames, {longer} in 90");
    }
    // A fighter's first jump and punch, and a hit of a size not shown before, fall in the middle of a fight:
    // the effects, the punch routine and its handle were made with the fighter, and the number is written
    // into its label without a string. Another fighter does it all first, so only the new one's firsts count.
    [Fact]
    public void A_fighters_first_jump_and_punch_and_a_new_damage_number_allocate_nothing()
    {
        static long Firsts()
        {
            var s = new HealthScene();
            var attackerHealth = s.Attacker.Node.Get<CharacterHealth>()!;
            s.Arena.Run(1f);
            void JumpAndPunch(CharacterInformation f)
            {
                f.Node.Get<CharacterMovement>()!.Jump(false, false);
                Assert.True(f.Node.Get<CharacterFighting>()!.DoPunch());
            }
            JumpAndPunch(s.Victim);
            attackerHealth.TakeDamage(11f, s.Victim, false);
            s.Arena.Run(2f);
            Assert.Empty(s.Shown());

            long before = GC.GetAllocatedBytesForCurrentThread();
            JumpAndPunch(s.Attacker);
            // The fixture's own listener on the victim writes a line per hit: the attacker is hit instead.
            attackerHealth.TakeDamage(23f, s.Victim, false);
            s.Arena.Run(0.5f);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal("-23", Assert.Single(s.Shown()).text);
            return bytes;
        }
        // A first scene makes the runtime's once-only objects of everything the fight reaches: the tests run side
        // by side, and the first to reach a rare path pays for its code there. The fighters of the second are new.
        Firsts();
        Assert.Equal(0L, Firsts());
    }
}
