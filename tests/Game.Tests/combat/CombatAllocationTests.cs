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
        var holder = a.Standing(0f, 9);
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
}
