using System.Numerics;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl;

/// <summary>
/// The scene's one camera shaker. The camera hangs on a rigid body; a shake is a velocity kick to that body,
/// which the camera's spring brings back to rest while a torque keeps the camera looking at the arena.
/// </summary>
public sealed class CameraShakeController : Component
{
    public const float MaxAngularSpeed = 10000f;
    public const float SlowMotionDamping = 0.95f;
    public const float FacingGain = 100000f;
    public const float KickScale = 0.01f * 5f;
    public const float KickGain = 100f;

    /// <summary>The menu's demonstration: while it is shown, nothing shakes the camera.</summary>
    public MenuVisualEffectController? menuVisualEffect;

    public Rigidbody? rig;

    /// <summary>The shaker of the scene being run, or null.</summary>
    public static CameraShakeController? Instance
    {
        get
        {
            var s = Scene.Current?.GetSingleton<CameraShakeController>();
            return s.IsPresent() ? s : null;
        }
    }

    protected override void OnCreate()
    {
        var existing = LiveScene.GetSingleton<CameraShakeController>();
        if (existing.IsPresent() && existing != this)
        {
            LiveScene.Destroy(Node);
            return;
        }
        LiveScene.SetSingleton(this);
    }

    protected override void OnDestroyed() => Scene?.ClearSingleton(this);

    protected override void OnStart()
    {
        rig = Get<Rigidbody>();
        if (rig is not null)
            rig.maxAngularVelocity = MaxAngularSpeed;
    }

    protected override void OnPhysicsStep()
    {
        if (!rig.IsPresent())
            return;
        if (Time.timeScale < 1f)
        {
            rig.velocity *= SlowMotionDamping;
            rig.angularVelocity *= SlowMotionDamping;
        }
        var f = Node.Forward;
        var axis = Vector3.Cross(f, Vector3.UnitX);
        rig.AddTorque(axis * (Rotations.Angle(f, Vector3.UnitX) * FacingGain * Time.fixedDeltaTime), ForceMode.Acceleration);
    }

    /// <summary>Kicks the camera: the kick keeps its length but lies in the arena plane, and a camera already moving fast takes a smaller one.</summary>
    public void AddShake(Vector3 direction)
    {
        if (menuVisualEffect.IsPresent() && menuVisualEffect.visualObject.IsPresent() && menuVisualEffect.visualObject.ActiveInHierarchy)
            return;
        if (!rig.IsPresent())
            return;
        var v = direction * KickScale;
        float m = v.Length();
        v.X = 0f;
        float inPlane = v.Length();
        if (!(inPlane > 0f) || !float.IsFinite(m))
            return;
        v = v / inPlane * m;
        float a = 1f;
        float s = rig.velocity.Length();
        if (s > 0f && 10f * s > 1f)
            a = 1f / (10f * s);
        rig.AddForce(v * (a * KickGain), ForceMode.VelocityChange);
    }
}
