using System.Numerics;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl;

/// <summary>
/// Keeps a fighter in one piece. When one of its bodies had to be put back after going non-finite, or a limb
/// ends up farther from the main body than <see cref="MaxLimbDistance"/> body heights, every body is laid out
/// again in the pose the fighter was built in, around the main body where it is, at rest. Before, the repaired
/// body alone went back and its joints were re-made wherever the parts then were, so the ragdoll stayed torn.
/// </summary>
public sealed class CharacterRepair : Component, IBodyRepairHandler
{
    /// <summary>A limb farther than this many body heights from the main body means the fighter is torn.</summary>
    public const float MaxLimbDistance = 2f;

    public CharacterInformation? info;

    /// <summary>The fighter's height, the unit of <see cref="MaxLimbDistance"/>.</summary>
    public float bodyHeight = 2.8f;

    /// <summary>How often the fighter was laid out again.</summary>
    public int repairs;

    [NotCopied] Rigidbody[] parts = [];
    [NotCopied] Vector3[] offsets = [];
    [NotCopied] float[] angles = [];
    [NotCopied] bool builtFacingRight;
    bool pending;
    [NotCopied] float lastLogged = float.NegativeInfinity;
    [NotCopied] int unlogged;

    protected override void OnCreate()
    {
        // The fighter as built, before any step: each body's offset and turn from the main body.
        parts = Node.GetAllInChildren<Rigidbody>().ToArray();
        var main = info?.mainRig;
        if (main is null)
            return;
        var centre = main.Node.Position;
        float mainAngle = TwistX(main.Node.Rotation);
        offsets = new Vector3[parts.Length];
        angles = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            offsets[i] = parts[i].Node.Position - centre;
            angles[i] = TwistX(parts[i].Node.Rotation) - mainAngle;
        }
        builtFacingRight = FacesRight(main);
    }

    public void OnBodyRepaired(Rigidbody body) => pending = true;

    protected override void OnPhysicsStep()
    {
        var main = info?.mainRig;
        if (!main.IsPresent() || offsets.Length == 0)
            return;
        if (!pending)
        {
            var centre = main.position;
            float limit = MaxLimbDistance * bodyHeight;
            float limitSquared = limit * limit;
            for (int i = 0; i < parts.Length && !pending; i++)
            {
                var p = parts[i];
                pending = p.IsPresent() && !(Vector3.DistanceSquared(p.position, centre) <= limitSquared);
            }
            if (!pending)
                return;
        }
        pending = false;
        Relay(main);
    }

    /// <summary>Lays every body out as built, around the main body's position, upright and at rest.</summary>
    public void Relay(Rigidbody main)
    {
        ArgumentNullException.ThrowIfNull(main);
        var centre = main.position;
        if (!float.IsFinite(centre.Y) || !float.IsFinite(centre.Z))
            return;
        // Turned the other way since it was built: the pose is mirrored across the main body's vertical axis.
        bool mirrored = FacesRight(main) != builtFacingRight;
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            if (!p.IsPresent())
                continue;
            var offset = offsets[i];
            float angle = angles[i];
            if (mirrored)
            {
                offset.Z = -offset.Z;
                angle = -angle;
            }
            p.Node.Position = new Vector3(p.Node.Position.X, centre.Y + offset.Y, centre.Z + offset.Z);
            p.Node.Rotation = RotationAboutX(angle) * p.basis;
            p.velocity = Vector3.Zero;
            p.angularVelocity = Vector3.Zero;
        }
        repairs++;
        LogRepair();
    }

    // A storm repairs every step: once a second is enough to see it.
    void LogRepair()
    {
        float now = Time.realtimeSinceStartup;
        if (now - lastLogged < 1f)
        {
            unlogged++;
            return;
        }
        Log.Warning(unlogged > 0
            ? $"'{Node.Name}' was torn or went non-finite and was laid out again around its main body ({unlogged} more times in the last seconds)"
            : $"'{Node.Name}' was torn or went non-finite and was laid out again around its main body");
        lastLogged = now;
        unlogged = 0;
    }

    static bool FacesRight(Rigidbody body) => Vector3.Transform(Vector3.UnitZ, body.basis).Z < 0f;

    static float TwistX(Quaternion q) => 2f * MathF.Atan2(q.X, q.W);

    static Quaternion RotationAboutX(float angle) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle);
}
