using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Stickbrawl.Engine.Physics;

// Building: rigidbodies, colliders and joints join the solver at the next flush.
public sealed partial class PhysicsWorld
{
    // ---- registration ----

    internal void AddRigidbody(Rigidbody rb)
    {
        if (rb.registered)
            return;
        rb.world = this;
        rb.registered = true;
        pendingBodies.Add(rb);
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        if (!rb.registered)
            return;
        rb.registered = false;
        pendingBodies.Remove(rb);
        var o = rb.pb;
        if (o is null)
            return;
        DropJointsOf(o.body!);
        foreach (var c in o.colliders)
        {
            c.fixtures.Clear();
            c.owner = null;
            if (c.registered)
                pendingColliders.Add(c);
        }
        o.colliders.Clear();
        world.Remove(o.body!);
        o.body = null;
        rb.pb = null;
        bodies.Remove(o);
    }

    internal void AddCollider(Collider c)
    {
        if (c.registered)
        {
            if (c.owner is { parked: true, rigidbody: null } s)
                UnparkStatic(s);
            return;
        }
        c.world = this;
        c.registered = true;
        if (c.id == 0)
            c.id = ++nextColliderId;
        pendingColliders.Add(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.registered)
            return;
        c.registered = false;
        pendingColliders.Remove(c);
        Shelve(c);
        Detach(c);
    }

    /// <summary>
    /// Keeps the shapes of a collider switched off on a live body of its own node, so switching it on again can
    /// put them back instead of building them anew; only the body's one collider, so the fixtures come back in
    /// the order a rebuild would give.
    /// </summary>
    void Shelve(Collider c)
    {
        c.shelvedOn = null;
        c.shelved.Clear();
        if (c.owner is not { rigidbody: not null, parked: false, dirty: false, body: { } b } o || c.Node != o.node
            || o.colliders.Count != 1 || c.fixtures.Count == 0 || stepping || world.IsLocked)
            return;
        foreach (var f in c.fixtures)
        {
            b.Remove(f);
            c.shelved.Add(f);
        }
        c.fixtures.Clear();
        c.shelvedOn = b;
        c.shelvedBasis = o.basis;
    }

    /// <summary>
    /// Puts a switched-off collider's kept shapes back on its owner when nothing they were built for has changed.
    /// A body turned out of the plane meanwhile (the menu's fighters come back facing the way they were set up)
    /// keeps them if they are their own mirror image, or takes the set kept from its last turn when that one
    /// was built for the turn it has now, keeping the shelved set in its place.
    /// </summary>
    bool Unshelve(Collider c, PhysicsBody o)
    {
        var b = c.shelvedOn;
        c.shelvedOn = null;
        bool fits = b is not null && b == o.body && !o.parked && !o.dirty && o.colliders.Count == 1 && c.Node == o.node
            && c.Node.LossyScale == c.builtScale;
        bool sameTurn = SameTurn(o.basis, c.shelvedBasis)
            || (SameTurn(o.basis, HalfTurnAboutY * c.shelvedBasis) && c.shelved.Count > 0 && AllMirrorSymmetric(c.shelved));
        var turned = fits && !sameTurn ? FindKept(c, b!, o.basis, c.builtScale) : null;
        if (fits && sameTurn)
        {
            foreach (var f in c.shelved)
            {
                b!.Add(f);
                c.fixtures.Add(f);
            }
        }
        else if (turned is not null)
        {
            foreach (var f in turned.fixtures)
            {
                b!.Add(f);
                c.fixtures.Add(f);
            }
            Keep(b!, c.shelved, c.shelvedBasis, c.builtScale, turned);
        }
        else if (fits)
        {
            // Built anew for the new turn; the shelved set is kept for the turn it was built for.
            Keep(b!, c.shelved, c.shelvedBasis, c.builtScale, SlotFor(c, b!, c.shelvedBasis, c.builtScale));
        }
        c.shelved.Clear();
        if (!(fits && sameTurn) && turned is null)
            return false;
        ApplyFilter(c);
        ApplyMass(o);
        return true;
    }

    internal void MarkDirty(Collider c)
    {
        if (c.owner is not null)
            MarkDirty(c.owner);
    }

    internal void MarkDirty(PhysicsBody o)
    {
        if (o.dirty)
            return;
        o.dirty = true;
        dirtyOwners.Add(o);
    }

    internal void AddJoint(Joint j)
    {
        if (j.registered)
        {
            if (j.parked)
                UnparkJoint(j);
            return;
        }
        j.world = this;
        j.registered = true;
        joints.Add(j);
        pendingJoints.Add(j);
    }

    internal void RemoveJoint(Joint j)
    {
        if (!j.registered)
            return;
        j.registered = false;
        j.parked = false;
        j.hasFrame = false;
        joints.Remove(j);
        pendingJoints.Remove(j);
        DestroySolverJoint(j);
    }

    /// <summary>Rebuilds a joint from its current settings before the next step.</summary>
    internal void ResetJoint(Joint j)
    {
        j.hasFrame = false;
        if (!j.registered)
            return;
        DestroySolverJoint(j);
        if (!pendingJoints.Contains(j))
            pendingJoints.Add(j);
    }

    void DestroySolverJoint(Joint j)
    {
        if (j.solver is null)
            return;
        if (j.solver.World == world)
            world.Remove(j.solver);
        j.solver = null;
    }

    void DropJointsOf(Body b, bool parking = false)
    {
        foreach (var j in joints)
        {
            if (j.solver is not null && (j.solver.BodyA == b || j.solver.BodyB == b))
            {
                // Going back to a pool with the body: kept, and the solver skips a joint to a switched-off body.
                if (parking && (j.parked || j.Node.inPool))
                    continue;
                DestroySolverJoint(j);
                if (!pendingJoints.Contains(j))
                    pendingJoints.Add(j);
            }
        }
    }

    // ---- building ----

    /// <summary>Brings pending bodies and colliders into the solver and rebuilds changed shapes.</summary>
    internal void Flush()
    {
        if (stepping || world.IsLocked)
            return;
        if (pendingBodies.Count > 0)
        {
            for (int i = 0; i < pendingBodies.Count; i++)
            {
                var rb = pendingBodies[i];
                if (rb.registered && rb.pb is null)
                    CreateBody(rb);
            }
            pendingBodies.Clear();
        }
        if (pendingColliders.Count > 0)
        {
            for (int i = 0; i < pendingColliders.Count; i++)
            {
                var c = pendingColliders[i];
                if (c.registered)
                    Home(c);
            }
            pendingColliders.Clear();
        }
        if (pendingSwitches.Count > 0)
        {
            for (int i = 0; i < pendingSwitches.Count; i++)
                ApplyEnabled(pendingSwitches[i]);
            pendingSwitches.Clear();
        }
        if (dirtyOwners.Count > 0)
        {
            for (int i = 0; i < dirtyOwners.Count; i++)
            {
                var o = dirtyOwners[i];
                o.dirty = false;
                if (o.body is not null)
                {
                    Rebuild(o);
                    PrepareShapes(o);
                }
            }
            dirtyOwners.Clear();
        }
    }

    void CreateBody(Rigidbody rb)
    {
        var node = rb.Node;
        var pos = node.Position;
        var rot = node.Rotation;
        if (!PlaneMath.Finite(pos) || !PlaneMath.Finite(rot))
        {
            Log.Warning($"physics: '{node.Name}' has a non-finite pose; its body starts at the origin");
            pos = Vector3.Zero;
            rot = Quaternion.Identity;
        }
        PlaneMath.Split(rot, out float angle, out var basis);
        var o = new PhysicsBody(node, rb) { basis = basis, planeX = pos.X, order = nextOrder++ };
        var b = world.CreateBody(PlaneMath.ToPlane(pos), angle, rb.isKinematic ? BodyType.Kinematic : BodyType.Dynamic);
        b.Tag = o;
        o.body = b;
        rb.pb = o;
        rb.Configure(b);
        b.IgnoreCCD = rb.isKinematic;
        o.goodPosition = b.Position;
        o.goodAngle = angle;
        bodies.Add(o);
        orderDirty = true;

        scratchColliders.Clear();
        CollectColliders(node, rb, scratchColliders);
        foreach (var c in scratchColliders)
        {
            if (c.registered)
                Home(c);
        }
        scratchColliders.Clear();
        MarkDirty(o);
    }

    static void CollectColliders(Node n, Rigidbody rb, List<Collider> into)
    {
        var comps = n.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Collider c && !c.destroyed)
                into.Add(c);
        }
        foreach (var child in n.Children)
        {
            if (!HasOwnBody(child, rb))
                CollectColliders(child, rb, into);
        }
    }

    static bool HasOwnBody(Node n, Rigidbody except)
    {
        foreach (var c in n.components)
        {
            if (c is Rigidbody r && r != except && r.registered)
                return true;
        }
        return false;
    }

    /// <summary>Gives a collider to the nearest rigidbody up the tree, or to its node's static body.</summary>
    void Home(Collider c)
    {
        var owner = FindOwner(c.Node);
        if (c.owner == owner)
        {
            if (c.fixtures.Count == 0)
                MarkDirty(owner);
            return;
        }
        Detach(c);
        c.owner = owner;
        owner.colliders.Add(c);
        if (!Unshelve(c, owner))
            MarkDirty(owner);
        // Which of its components hear contacts, found now rather than at its first touch mid-fight.
        Listens(c);
    }

    PhysicsBody FindOwner(Node n)
    {
        for (var p = n; p is not null; p = p.Parent)
        {
            foreach (var comp in p.components)
            {
                if (comp is Rigidbody r && r.registered && r.world == this)
                {
                    if (r.pb is null)
                        CreateBody(r);
                    return r.pb!;
                }
            }
        }
        return GetOrCreateStatic(n);
    }

    PhysicsBody GetOrCreateStatic(Node n)
    {
        if (staticByNode.TryGetValue(n, out var s))
        {
            if (!s.parked)
                return s;
            DropParkedStatic(s);
        }
        var pos = n.Position;
        var rot = n.Rotation;
        if (!PlaneMath.Finite(pos) || !PlaneMath.Finite(rot))
        {
            pos = Vector3.Zero;
            rot = Quaternion.Identity;
        }
        PlaneMath.Split(rot, out float angle, out var basis);
        s = new PhysicsBody(n, null) { basis = basis, planeX = pos.X, order = nextOrder++ };
        var b = world.CreateBody(PlaneMath.ToPlane(pos), angle, BodyType.Static);
        b.Tag = s;
        // No continuous collision against scenery: it allocates per contact, and bullets keep theirs.
        b.IgnoreCCD = true;
        s.body = b;
        statics.Add(s);
        staticByNode[n] = s;
        return s;
    }

    void Detach(Collider c)
    {
        var o = c.owner;
        if (o is null)
            return;
        if (o.body is not null)
        {
            foreach (var f in c.fixtures)
                o.body.Remove(f);
        }
        c.fixtures.Clear();
        o.colliders.Remove(c);
        c.owner = null;
        if (o.rigidbody is null)
        {
            if (o.colliders.Count == 0)
                DestroyStatic(o);
        }
        else
        {
            MarkDirty(o);
        }
    }

    void DestroyStatic(PhysicsBody s)
    {
        if (s.body is not null)
            world.Remove(s.body);
        s.body = null;
        statics.Remove(s);
        staticByNode.Remove(s.node);
    }

    Body AnchorBody()
    {
        if (anchorBody is null)
        {
            anchorBody = world.CreateBody(AVec2.Zero, 0f, BodyType.Static);
            anchorBody.IgnoreCCD = true;
        }
        return anchorBody;
    }

    /// <summary>
    /// Joints added this frame between built bodies that stand where their nodes are are made at the frame's end,
    /// not in the next frame's first step: a weapon picked up in a contact report gets its grip in the frame of
    /// the pickup. The rest wait for the step as before.
    /// </summary>
    void IFrameEndStage.OnFrameEnd(Scene s)
    {
        if (stepping || dispatching)
            return;
        // Bodies and colliders that joined this frame are built with it: in the next frame's first step they
        // would be built in a frame where nothing else happens.
        if (pendingBodies.Count > 0 || pendingColliders.Count > 0)
            Flush();
        CreatePendingJoints(inPlaceOnly: true);
    }

    void CreatePendingJoints(bool inPlaceOnly = false)
    {
        if (pendingJoints.Count == 0)
            return;
        int keep = 0;
        for (int i = 0; i < pendingJoints.Count; i++)
        {
            var j = pendingJoints[i];
            if (j.registered && !TryCreateJoint(j, inPlaceOnly))
                pendingJoints[keep++] = j;
        }
        pendingJoints.RemoveRange(keep, pendingJoints.Count - keep);
    }

    /// <summary>Whether the body already has its node's pose: no move by code waits for the step (a rescale is none).</summary>
    static bool AtNode(PhysicsBody o)
    {
        if (!o.node.movedByCode)
            return true;
        var b = o.body!;
        var p = o.node.Position;
        var q = o.node.Rotation;
        if (!PlaneMath.Finite(p) || !PlaneMath.Finite(q))
            return false;
        return HasPose(b, PlaneMath.ToPlane(p), PlaneMath.AngleFor(q, o.basis, b.Rotation));
    }

    bool TryCreateJoint(Joint j, bool inPlaceOnly)
    {
        var own = j.Node.Get<Rigidbody>();
        if (own is null || !own.registered || own.pb is not { parked: false, body: { } bodyB } ownBody)
            return false;
        // A node moved by code reaches its body only in the next step: anchors worked out now would be stale.
        if (inPlaceOnly && !AtNode(ownBody))
            return false;
        Body bodyA;
        if (j.connectedBody is { } other)
        {
            if (!other.IsPresent() || !other.registered || other.world != this || other.pb is not { parked: false, body: { } ob } otherBody)
                return false;
            if (inPlaceOnly && !AtNode(otherBody))
                return false;
            bodyA = ob;
        }
        else
        {
            bodyA = AnchorBody();
        }
        if (bodyA == bodyB)
        {
            Log.Warning($"physics: {j.GetType().Name} on '{j.Node.Name}' connects a body to itself and is ignored");
            return true;
        }
        RevoluteJoint rj;
        if (j.hasFrame && j.frameOwn == own && j.frameOther == j.connectedBody)
        {
            rj = new RevoluteJoint(bodyA, bodyB, j.frameAnchorA, j.frameAnchorB, false) { CollideConnected = j.enableCollision, ReferenceAngle = j.frameAngle };
        }
        else
        {
            var anchor = PlaneMath.ToPlane(j.Node.TransformPoint(j.anchor));
            rj = new RevoluteJoint(bodyA, bodyB, anchor, true) { CollideConnected = j.enableCollision };
            (j.hasFrame, j.frameOwn, j.frameOther) = (true, own, j.connectedBody);
            (j.frameAnchorA, j.frameAnchorB, j.frameAngle) = (rj.LocalAnchorA, rj.LocalAnchorB, rj.ReferenceAngle);
        }
        world.Add(rj);
        j.solver = rj;
        j.Configure();
        return true;
    }
}
