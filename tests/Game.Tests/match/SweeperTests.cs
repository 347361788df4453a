/*
 * Mounts a laser turret 8 units up, swings it with a Sweeper and records the extremes of its
 * heading and of the beam's end over one full period. It then stops game time to show that the
 * angle stands still, and compares the memory used by a short and a longer run.
 */
using System.Numerics;
using Stickbrawl.Content.Templates;

namespace Stickbrawl.GameTests.match;

public class SweeperTests
{
    [Fact]
    public void A_turret_sweeps_its_beam_between_the_two_angles_once_a_period_in_game_time_without_allocating()
    {
        var a = new CombatArena();
        a.Scene.MakeCurrent();
        var node = a.Scene.Instantiate(HazardTemplates.LaserTurret(), new Vector3(0f, 8f, 0f), Quaternion.Identity);
        var sweeper = node.AddComponent(new Sweeper { from = -150f, to = -30f, period = 2f });
        var turret = node.Get<LaserTurret>()!;

        float lo = float.MaxValue, hi = float.MinValue, beamLo = float.MaxValue, beamHi = float.MinValue;
        void Watch()
        {
            // The beam's heading about +x, measured from screen right (−z).
            var d = turret.startRaycastPoint!.Position - node.Position;
            // Screen right is −z, so z is negated: straight down gives -90, and the sweep runs 60
            // degrees to each side of it.
            float angle = MathF.Atan2(d.Y, -d.Z) * 180f / MathF.PI;
            lo = MathF.Min(lo, angle);
            hi = MathF.Max(hi, angle);
            beamLo = MathF.Min(beamLo, turret.endLaser!.Position.Z);
            beamHi = MathF.Max(beamHi, turret.endLaser.Position.Z);
        }
        // One frame passes unwatched, so a pose from before the first update cannot enter the
        // extremes.
        a.Run(CombatArena.Frame);
        a.Run(2f, Watch);
        Assert.InRange(lo, -151f, -148f);
        Assert.InRange(hi, -32f, -29f);
        // Down onto the floor from 8 up, ±60° either side of straight down: about ±13.9 along it.
        Assert.InRange(beamLo, -14.5f, -12.5f);
        Assert.InRange(beamHi, 12.5f, 14.5f);

        float before = sweeper.Angle;
        a.Scene.Time.timeScale = 0f;
        a.Run(0.5f);
        Assert.Equal(before, sweeper.Angle);
        a.Scene.Time.timeScale = 1f;

        // Anything allocated per frame would make the longer run cost more than the shorter one.
        var (shorter, longer) = Steady.LongerCostsNoMore(seconds => a.Run(seconds), 0.5f);
        Assert.True(longer <= shorter, $"{shorter} bytes in 30 frames, {longer} in 90");
    }
}
