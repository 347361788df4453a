using System.Numerics;
using Stickbrawl.Engine;

namespace Stickbrawl.GameTests;

/// <summary>The camera on its body: the size of a kick, a camera already moving, the way back to rest, one shaker per scene.</summary>
public class CameraShakeTests
{
    public static TheoryData<Vector3, float, Vector3> Kicks => new()
    {
        // direction, camera speed before, velocity change
        { new Vector3(0f, 4f, 0f), 0f, new Vector3(0f, 20f, 0f) },
        { new Vector3(0f, -1f, 0f), 0f, new Vector3(0f, -5f, 0f) },
        { new Vector3(0f, 0f, 1f), 0f, new Vector3(0f, 0f, 5f) },
        // The kick keeps its length but lies in the arena plane.
        { new Vector3(3f, 4f, 0f), 0f, new Vector3(0f, 25f, 0f) },
        { new Vector3(1f, 0f, 0f), 0f, Vector3.Zero },
        // Moving at 2 already: 20 / (10 × 2).
        { new Vector3(0f, 4f, 0f), 2f, new Vector3(0f, 1f, 0f) },
        // Moving at 0.1 or slower the kick is whole.
        { new Vector3(0f, 4f, 0f), 0.1f, new Vector3(0f, 20f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Kicks))]
    public void A_shake_is_a_velocity_kick(Vector3 direction, float speedBefore, Vector3 kick)
    {
        var a = new CombatArena();
        var cam = a.Camera();
        a.Run(CombatArena.Frame);
        cam.Body.velocity = new Vector3(0f, 0f, -speedBefore);
        var before = cam.Body.velocity;
        Assert.Same(cam.Shaker, CameraShakeController.Instance);
        CameraShakeController.Instance!.AddShake(direction);
        var change = cam.Body.velocity - before;
        Assert.Equal(kick.Y, change.Y, 3);
        Assert.Equal(kick.Z, change.Z, 3);
    }

    [Fact]
    public void After_a_blast_kick_the_camera_swings_out_and_settles_back_at_rest()
    {
        var a = new CombatArena();
        var cam = a.Camera();
        a.Run(0.2f);
        var rest = cam.Body.position;
        cam.Shaker.AddShake(Explosion.Shake);
        float farthest = 0f;
        a.Run(3f, () => farthest = MathF.Max(farthest, Vector3.Distance(cam.Body.position, rest)));
        Assert.True(farthest > 0.3f, $"moved {farthest}");
        Assert.True(Vector3.Distance(cam.Body.position, rest) < 0.01f);
        Assert.True(cam.Body.velocity.Length() < 0.05f);
        // Still looking along +x at the arena.
        Assert.True(Rotations.Angle(cam.Shaker.Node.Forward, Vector3.UnitX) < 0.5f);
    }

    [Fact]
    public void A_second_shaker_removes_itself()
    {
        var a = new CombatArena();
        var first = a.Camera();
        var second = a.Camera();
        a.Run(CombatArena.Frame);
        Assert.Same(first.Shaker, CameraShakeController.Instance);
        Assert.False(second.Shaker.Node.IsPresent());
        Assert.True(first.Shaker.Node.IsPresent());
    }

    [Fact]
    public void A_jump_kicks_the_camera_down()
    {
        var a = new CombatArena();
        var info = a.Standing();
        var cam = a.Camera();
        a.Run(0.5f);
        cam.Body.velocity = Vector3.Zero;
        info.Node.Get<CharacterMovement>()!.Jump(false, false);
        Assert.Equal(-5f, cam.Body.velocity.Y, 4);
        Assert.Equal(0f, cam.Body.velocity.Z, 4);
    }

    [Fact]
    public void In_slow_motion_the_camera_loses_a_twentieth_of_its_speed_every_step()
    {
        float SpeedAfterSteps(float timeScale, float fixedStep)
        {
            var a = new CombatArena();
            var cam = a.Camera();
            a.Run(0.2f);
            // Without its spring, so only the slow-motion rule acts on the speed.
            cam.Shaker.Node.Get<CameraSpring>()!.Enabled = false;
            a.Scene.Time.timeScale = timeScale;
            a.Scene.Time.fixedDeltaTime = fixedStep;
            cam.Body.velocity = new Vector3(0f, 0f, 1f);
            cam.Body.position = cam.Shaker.Node.Position;
            long steps = a.Scene.Time.stepCount;
            a.RunUntil(() => a.Scene.Time.stepCount - steps >= 10, 2f);
            return cam.Body.velocity.Length();
        }

        // The same ten steps of 1/120 s, at full speed and at half speed: only the slow ones are damped.
        float full = SpeedAfterSteps(1f, 1f / 120f);
        float slow = SpeedAfterSteps(0.5f, 1f / 120f);
        Assert.Equal(1f, full, 3);
        Assert.Equal(MathF.Pow(CameraShakeController.SlowMotionDamping, 10), slow, 3);
    }
}
