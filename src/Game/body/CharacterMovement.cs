using System.Numerics;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl;

/// <summary>Runs and jumps by pushing every body of the fighter. The controllers call it; it reads no input.</summary>
public sealed class CharacterMovement : Component
{
    /// <summary>Extra running acceleration of <see cref="rigsToMove"/> (not scaled by the outfit).</summary>
    public const float LeadPush = 700f;

    public const float WallJumpAway = 0.35f;
    public const float WallJumpUp = 0.85f;
    public const float SitPush = 0.85f;

    public Rigidbody? rigsToMove;
    // The fighter's own bodies, found once per copy.
    [NotCopied] public Rigidbody[] rigidbodies = [];
    public Rigidbody[] rigsToDown = [];
    public float forceMultiplier;
    public float jumpForceMultiplier;
    public float jumpTime = 0.5f;
    public CharacterStanding? standing;
    public CharacterInformation? info;
    public CharacterRotation? rotation;

    protected override void OnStart()
    {
        if (rigidbodies.Length == 0)
            rigidbodies = (info.IsPresent() ? info.Node : Node).GetAllInChildren<Rigidbody>().ToArray();
        rotation = Node.Get<CharacterRotation>();
    }

    /// <summary>One step of running toward the sign of <paramref name="direction"/> (only the sign counts; 0 runs toward +z).</summary>
    public void Move(float direction)
    {
        var fighting = Node.Get<CharacterFighting>();
        if (fighting is not null && fighting.sincePunch < CharacterFighting.RunLockAfterPunch)
            return;
        if (rotation.IsPresent())
            rotation.lookingRight = direction < 0f;
        float s = direction >= 0f ? 1f : -1f;
        float dt = Time.deltaTime;
        float outfit = info.IsPresent() ? info.SpeedFactor : 1f;
        var push = Vector3.UnitZ * (s * forceMultiplier * dt * outfit);
        foreach (var rb in rigidbodies)
        {
            if (rb.IsPresent())
                rb.AddForce(push, ForceMode.Acceleration);
        }
        if (rigsToMove.IsPresent())
            rigsToMove.AddForce(Vector3.UnitZ * (s * LeadPush * dt), ForceMode.Acceleration);
    }

    /// <summary>Take-off. The caller has already decided the jump is allowed; both flags are unused.</summary>
    public void Jump(bool force, bool forceWallJump)
    {
        _ = force;
        _ = forceWallJump;
        if (!info.IsPresent())
            return;
        info.PlayJump();
        if (standing.IsPresent())
            standing.gravity = jumpTime * 0.5f;
        if (info.mainRig.IsPresent())
            info.Node.Get<CharacterParticles>()?.PlayJumpEffect(info.mainRig.position);
        var wall = info.wallNormal;
        foreach (var rb in rigidbodies)
        {
            if (!rb.IsPresent())
                continue;
            var v = rb.velocity;
            rb.velocity = new Vector3(v.X, 0f, v.Z);
            if (wall != Vector3.Zero)
            {
                rb.AddForce(wall * (jumpForceMultiplier * WallJumpAway), ForceMode.VelocityChange);
                rb.AddForce(Vector3.UnitY * (jumpForceMultiplier * WallJumpUp), ForceMode.VelocityChange);
            }
            else
            {
                rb.AddForce(Vector3.UnitY * jumpForceMultiplier, ForceMode.VelocityChange);
            }
        }
        info.wallNormal = Vector3.Zero;
        CameraShakeController.Instance?.AddShake(-Vector3.UnitY);
    }

    /// <summary>Pushes <see cref="rigsToDown"/> down; no caller yet, available to a control.</summary>
    public void Sit()
    {
        var push = -Vector3.UnitY * (jumpForceMultiplier * SitPush);
        foreach (var rb in rigsToDown)
        {
            if (rb.IsPresent())
                rb.AddForce(push, ForceMode.VelocityChange);
        }
    }
}
