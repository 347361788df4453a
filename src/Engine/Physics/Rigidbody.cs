using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Stickbrawl.Engine.Physics;

/// <summary>
/// A dynamic or kinematic body in the play plane. It takes its colliders from its node and the nodes
/// below it (down to the next rigidbody). Vectors are world vectors: the x part of a linear vector and
/// the y and z parts of an angular one have no effect; <c>angularVelocity.X</c> is the spin in the plane,
/// counter-clockwise as the camera sees it (about world +x).
/// <para>
/// The world rotation is <c>Rx(angle) · basis</c>. The basis (the out-of-plane part) is taken from the node
/// when the body enters the world — at the first step, query or call that needs it — and changes only
/// through <see cref="FlipFacing"/> and <see cref="FlipRoll"/>.
/// </para>
/// </summary>
public sealed class Rigidbody : Component
{
    static readonly Quaternion HalfTurnAboutY = new(0f, 1f, 0f, 0f);
    static readonly Quaternion HalfTurnAboutX = new(1f, 0f, 0f, 0f);

    float massValue = 1f;
    float dragValue;
    float angularDragValue = 0.05f;
    bool gravityValue = true;
    bool kinematicValue;
    float maxAngularValue = 7f;
    bool bulletValue;
    bool freezeRotationValue;
    bool detectValue = true;
    Vector3? otherScaleValue;

    [NotCopied] internal PhysicsWorld? world;
    [NotCopied] internal PhysicsBody? pb;
    [NotCopied] internal bool registered;
    [NotCopied] Vector3 heldVelocity;
    [NotCopied] Vector3 heldAngularVelocity;
    [NotCopied] bool badInputLogged;

    // A parked body (its node hidden, or a pooled copy waiting) is not live: reads and writes go to the component,
    // as for a body not built, and it takes them along when it comes back.
    internal Body? Live => pb is { parked: false } p ? p.body : null;

    /// <summary>Mass; the solver gets it as a density over the colliders, so the inertia follows the shapes.</summary>
    public float mass
    {
        get => massValue;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                Log.Warning($"Rigidbody on '{Name}': mass {value} ignored, it must be positive");
                return;
            }
            massValue = value;
            if (pb is not null)
                PhysicsWorld.ApplyMass(pb);
        }
    }

    /// <summary>Linear damping: each step velocity is multiplied by max(0, 1 − Δt · drag).</summary>
    public float drag
    {
        get => dragValue;
        set
        {
            dragValue = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
            if (Live is { } b)
                b.LinearDamping = dragValue;
        }
    }

    public float angularDrag
    {
        get => angularDragValue;
        set
        {
            angularDragValue = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
            if (Live is { } b)
                b.AngularDamping = angularDragValue;
        }
    }

    public bool useGravity
    {
        get => gravityValue;
        set
        {
            gravityValue = value;
            if (Live is { } b)
                b.IgnoreGravity = !value;
        }
    }

    /// <summary>
    /// A kinematic body is moved only by its node (or <see cref="MovePosition"/>) and pushes without being
    /// pushed. Its <see cref="velocity"/> keeps reading what it was when it went kinematic; made dynamic
    /// again, it moves on with that velocity.
    /// </summary>
    public bool isKinematic
    {
        get => kinematicValue;
        set
        {
            if (value == kinematicValue)
                return;
            if (Live is { } b)
            {
                if (value)
                {
                    heldVelocity = velocity;
                    heldAngularVelocity = angularVelocity;
                }
                kinematicValue = value;
                PhysicsWorld.ApplyBodyType(pb!);
                if (!value)
                {
                    b.LinearVelocity = PlaneMath.ToPlane(heldVelocity);
                    b.AngularVelocity = heldAngularVelocity.X;
                }
            }
            else
            {
                kinematicValue = value;
            }
        }
    }

    /// <summary>Spin in the plane is clamped to this (radians per second) after every step.</summary>
    public float maxAngularVelocity
    {
        get => maxAngularValue;
        set => maxAngularValue = float.IsNaN(value) ? 0f : Math.Max(0f, value);
    }

    /// <summary>Continuous collision against every body, for fast projectiles (the world sweeps them itself).</summary>
    public bool IsBullet
    {
        get => bulletValue;
        set => bulletValue = value;
    }

    /// <summary>
    /// A scale the node takes at times besides the one it is built at (a weapon is held at one and lies loose at
    /// another), or null. With one, the world builds with the body's shapes those that a <see cref="FlipRoll"/>
    /// and a rescale to it would need, both ways up, and keeps them off the body: the first roll or rescale in
    /// a fight then swaps them in instead of building them.
    /// </summary>
    public Vector3? otherScale
    {
        get => otherScaleValue;
        set
        {
            otherScaleValue = value;
            if (pb is { body: not null } o)
                world?.PrepareShapes(o);
        }
    }

    /// <summary>
    /// Whether the body collides, reports contacts and is found by queries. Off, it keeps its shapes, so
    /// switching it back costs no rebuild (a spent projectile leaves the physics at once this way).
    /// </summary>
    public bool detectCollisions
    {
        get => detectValue;
        set
        {
            if (detectValue == value)
                return;
            detectValue = value;
            if (pb is not null)
                world?.SwitchEnabled(pb);
        }
    }

    /// <summary>Keeps the body from turning in the plane.</summary>
    public bool freezeRotation
    {
        get => freezeRotationValue;
        set
        {
            freezeRotationValue = value;
            if (Live is { } b)
            {
                // The solver recomputes the mass when this changes; spread it again our way.
                b.FixedRotation = value;
                PhysicsWorld.ApplyMass(pb!);
            }
        }
    }

    public Vector3 velocity
    {
        get => Live is { } b && !kinematicValue ? PlaneMath.DirToWorld(b.LinearVelocity) : heldVelocity;
        set
        {
            if (!Checked(value))
                return;
            var b = Ensure();
            if (b is not null && !kinematicValue)
                b.LinearVelocity = PlaneMath.ToPlane(value);
            else
                heldVelocity = PlaneMath.DirToWorld(PlaneMath.ToPlane(value));
        }
    }

    /// <summary>Only <c>X</c>, the spin in the plane, counts.</summary>
    public Vector3 angularVelocity
    {
        get => Live is { } b && !kinematicValue ? new Vector3(b.AngularVelocity, 0f, 0f) : heldAngularVelocity;
        set
        {
            if (!Checked(value))
                return;
            var b = Ensure();
            if (b is not null && !kinematicValue)
                b.AngularVelocity = value.X;
            else
                heldAngularVelocity = new Vector3(value.X, 0f, 0f);
        }
    }

    /// <summary>The body's origin (its node's position). Setting it teleports the body.</summary>
    public Vector3 position
    {
        get => Live is { } b ? PlaneMath.ToWorld(b.Position, pb!.planeX) : Node.Position;
        set
        {
            if (!Checked(value))
                return;
            var b = Ensure();
            if (b is null)
            {
                Node.Position = value;
                return;
            }
            b.SetTransform(PlaneMath.ToPlane(value), b.Rotation);
            pb!.planeX = value.X;
            pb.WriteNode();
        }
    }

    /// <summary>World rotation, <c>Rx(angle) · basis</c>. Setting it keeps the basis and takes the in-plane part.</summary>
    public Quaternion rotation
    {
        get => Live is { } b ? pb!.RotationFor(b.Rotation) : Node.Rotation;
        set
        {
            if (!PlaneMath.Finite(value))
                return;
            var b = Ensure();
            if (b is null)
            {
                Node.Rotation = value;
                return;
            }
            b.SetTransform(b.Position, PlaneMath.AngleFor(value, pb!.basis, b.Rotation));
            pb.WriteNode();
        }
    }

    /// <summary>The angle in the plane in degrees, counter-clockwise as the camera sees it; continuous (not wrapped), so turns add up.</summary>
    public float angle => Live is { } b ? b.Rotation * PlaneMath.Rad2Deg : PlaneMath.TwistX(Node.Rotation) * PlaneMath.Rad2Deg;

    /// <summary>The out-of-plane part of the rotation.</summary>
    public Quaternion basis
    {
        get
        {
            if (pb is not null)
                return pb.basis;
            PlaneMath.Split(Node.Rotation, out _, out var q);
            return q;
        }
    }

    public Vector3 WorldCenterOfMass => Live is { } b ? PlaneMath.ToWorld(b.WorldCenter, pb!.planeX) : Node.Position;

    /// <summary>Velocity of the body's material at a world point (in the plane).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        var r = PlaneMath.ToPlane(worldPoint) - PlaneMath.ToPlane(WorldCenterOfMass);
        return velocity + PlaneMath.DirToWorld(PlaneMath.Perp(angularVelocity.X, r));
    }

    // ---- forces ----

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Checked(force) || kinematicValue || Ensure() is not { } b)
            return;
        ApplyLinear(b, PlaneMath.ToPlane(force), mode);
    }

    /// <summary>A force given in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, rotation), mode);

    /// <summary>A force applied at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!Checked(force) || !Checked(position) || kinematicValue || Ensure() is not { } b)
            return;
        var f = PlaneMath.ToPlane(force);
        var p = PlaneMath.ToPlane(position);
        switch (mode)
        {
            case ForceMode.Force:
                b.ApplyForce(ref f, ref p);
                break;
            case ForceMode.Acceleration:
                f *= b.Mass;
                b.ApplyForce(ref f, ref p);
                break;
            case ForceMode.Impulse:
                b.ApplyLinearImpulse(ref f, ref p);
                break;
            case ForceMode.VelocityChange:
                f *= b.Mass;
                b.ApplyLinearImpulse(ref f, ref p);
                break;
        }
    }

    /// <summary>Only <c>torque.X</c>, the turn in the plane, counts.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Checked(torque) || kinematicValue || Ensure() is not { } b)
            return;
        float t = torque.X;
        switch (mode)
        {
            case ForceMode.Force:
                b.ApplyTorque(t);
                break;
            case ForceMode.Acceleration:
                b.ApplyTorque(t * CentralInertia(b));
                break;
            case ForceMode.Impulse:
                b.ApplyAngularImpulse(t);
                break;
            case ForceMode.VelocityChange:
                if (!b.FixedRotation)
                    b.AngularVelocity += t;
                break;
        }
    }

    /// <summary>A torque given in the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, rotation), mode);

    /// <summary>
    /// A push away from an explosion: along the line from <c>centre − up × upwardsModifier</c> to the body's
    /// centre of mass, with a strength falling linearly from <paramref name="explosionForce"/> at the centre
    /// to 0 at <paramref name="explosionRadius"/> (nothing beyond; a radius of 0 reaches everywhere at full strength).
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(explosionForce) || !float.IsFinite(explosionRadius) || !float.IsFinite(upwardsModifier) || !Checked(explosionPosition))
            return;
        if (kinematicValue || Ensure() is not { } b)
            return;
        var c = b.WorldCenter;
        var e = PlaneMath.ToPlane(explosionPosition);
        float d = MathF.Sqrt(PlaneMath.LengthSquared(c - e));
        float k = 1f;
        if (explosionRadius > 0f)
        {
            if (d >= explosionRadius)
                return;
            k = 1f - d / explosionRadius;
        }
        var dir = c - new AVec2(e.X, e.Y - upwardsModifier);
        float len = MathF.Sqrt(PlaneMath.LengthSquared(dir));
        if (len < 1e-6f)
            return;
        ApplyLinear(b, dir * (explosionForce * k / len), mode);
    }

    // ---- kinematic moves ----

    /// <summary>A kinematic body travels to the point during the next step, pushing what it meets; a dynamic one is teleported.</summary>
    public void MovePosition(Vector3 target)
    {
        if (!Checked(target))
            return;
        var b = Ensure();
        if (b is null || !kinematicValue)
        {
            position = target;
            return;
        }
        if (!pb!.hasMoveTarget)
            pb.moveAngle = b.Rotation;
        pb.movePosition = PlaneMath.ToPlane(target);
        pb.planeX = target.X;
        pb.hasMoveTarget = true;
    }

    /// <summary>A kinematic body turns to the rotation's in-plane angle during the next step; a dynamic one is set to it.</summary>
    public void MoveRotation(Quaternion target)
    {
        if (!PlaneMath.Finite(target))
            return;
        var b = Ensure();
        if (b is null || !kinematicValue)
        {
            rotation = target;
            return;
        }
        if (!pb!.hasMoveTarget)
            pb.movePosition = b.Position;
        pb.moveAngle = PlaneMath.AngleFor(target, pb.basis, pb.hasMoveTarget ? pb.moveAngle : b.Rotation);
        pb.hasMoveTarget = true;
    }

    // ---- out-of-plane flips ----

    /// <summary>
    /// Turns the basis 180° about the vertical axis (the way a fighter faces). Position, in-plane angle and
    /// velocity stay; Right and Forward reverse, Up stays, and the colliders are mirrored in the plane.
    /// </summary>
    public void FlipFacing() => Flip(facing: true);

    /// <summary>
    /// Turns the basis 180° about the body's own Right axis (local +x), which is a held weapon's barrel axis.
    /// Position, in-plane angle and velocity stay; Right stays, Up and Forward reverse, and the colliders
    /// are mirrored across the barrel.
    /// </summary>
    public void FlipRoll() => Flip(facing: false);

    void Flip(bool facing)
    {
        var b = Ensure();
        if (b is null)
        {
            PlaneMath.Split(Node.Rotation, out float theta, out var q);
            q = facing ? HalfTurnAboutY * q : q * HalfTurnAboutX;
            Node.Rotation = PlaneMath.Rx(theta) * q;
            return;
        }
        var v = b.LinearVelocity;
        float w = b.AngularVelocity;
        var from = pb!.basis;
        pb.basis = Quaternion.Normalize(facing ? HalfTurnAboutY * pb.basis : pb.basis * HalfTurnAboutX);
        pb.WriteNode();
        // The colliders mirror in the plane; rebuilding moves the centre of mass, which must not change the velocity.
        // Shapes that are their own mirror image (a fighter's centred limbs) stay as built: nothing to rebuild.
        if (!facing || !PhysicsWorld.FacingFlipKeepsShapes(pb))
            world!.FlipShapes(pb, from);
        b.LinearVelocity = v;
        b.AngularVelocity = w;
    }

    // ---- lifecycle ----

    protected internal override void OnEnabled()
    {
        if (pb is { parked: true })
            world!.Unpark(this);
        else
            PhysicsWorld.Install(LiveScene).AddRigidbody(this);
    }

    protected internal override void OnDisabled()
    {
        heldVelocity = Vector3.Zero;
        heldAngularVelocity = Vector3.Zero;
        // A hidden node keeps its body and shapes for when it is shown again (the menu's fighters come and go
        // with every level); a rigidbody switched off on its own leaves the world, so its colliders go static.
        if (Node.pooled || !Node.activeInHierarchy)
            world?.Park(this);
        else
            world?.RemoveRigidbody(this);
    }

    protected internal override void OnDestroyed() => world?.RemoveRigidbody(this);

    /// <summary>The solver body, created now if the body is in the world but not built yet.</summary>
    Body? Ensure()
    {
        if (pb is null && registered)
            world?.Flush();
        return Live;
    }

    /// <summary>Copies the component's settings onto a fresh solver body.</summary>
    internal void Configure(Body b)
    {
        b.LinearDamping = dragValue;
        b.AngularDamping = angularDragValue;
        b.IgnoreGravity = !gravityValue;
        b.FixedRotation = freezeRotationValue;
        b.SleepingAllowed = false;
        bool on = detectValue && pb is not { parked: true };
        if (b.Enabled != on)
            b.Enabled = on;
        if (!kinematicValue)
        {
            b.LinearVelocity = PlaneMath.ToPlane(heldVelocity);
            b.AngularVelocity = heldAngularVelocity.X;
        }
    }

    /// <summary>Writes a velocity without the finite check, so tests can inject a solver fault.</summary>
    internal void SetRawVelocity(Vector3 v)
    {
        if (Ensure() is { } b)
            b.LinearVelocity = PlaneMath.ToPlane(v);
    }

    internal static float CentralInertia(Body b)
    {
        var c = b.LocalCenter;
        return Math.Max(0f, b.Inertia - b.Mass * PlaneMath.LengthSquared(c));
    }

    static void ApplyLinear(Body b, AVec2 f, ForceMode mode)
    {
        switch (mode)
        {
            case ForceMode.Force:
                {
                    var c = b.WorldCenter;
                    b.ApplyForce(ref f, ref c);
                    break;
                }
            case ForceMode.Acceleration:
                {
                    f *= b.Mass;
                    var c = b.WorldCenter;
                    b.ApplyForce(ref f, ref c);
                    break;
                }
            case ForceMode.Impulse:
                b.ApplyLinearImpulse(ref f);
                break;
            case ForceMode.VelocityChange:
                b.LinearVelocity += f;
                break;
        }
    }

    bool Checked(Vector3 v)
    {
        if (PlaneMath.Finite(v))
            return true;
        if (!badInputLogged)
        {
            badInputLogged = true;
            Log.Warning($"Rigidbody on '{Name}': a non-finite vector was ignored");
        }
        return false;
    }
}
