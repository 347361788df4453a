using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;

namespace Stickbrawl.Engine.Physics;

// Trigger overlaps. The solver's own test for a sensor contact copies both shapes' outlines on every call (about
// 90 B per overlapping pair per step, so every bullet in flight allocated); the solver is told to pair no
// sensors, and the world runs the same distance test itself on outlines copied once per shape. It runs where the
// solver ran it, at the start of the step with the poses the step starts from, and on the same candidates: every
// shape whose box the trigger's box touches, filtered as the solver filters a new pair.
public sealed partial class PhysicsWorld
{
    /// <summary>A trigger and a collider it overlaps at the start of the step being taken.</summary>
    readonly struct TriggerTouch(Collider trigger, Collider other)
    {
        public readonly Collider trigger = trigger;
        public readonly Collider other = other;
    }

    /// <summary>The outlines of one shape's children, as the distance test reads them.</summary>
    sealed class Outlines(DistanceProxy[] children)
    {
        public readonly DistanceProxy[] children = children;
    }

    // The solver counts shapes closer than this as overlapping.
    static readonly float OverlapDistance = 10f * nkast.Aether.Physics2D.Settings.Epsilon;

    readonly List<TriggerTouch> triggerTouches = new(ExpectedPairs);

    // Dies with its fixture: a shape rebuilt is a new fixture, so an outline is never stale.
    readonly ConditionalWeakTable<Fixture, Outlines> outlines = new();
    QueryReportFixtureDelegate triggerCandidate = null!;
    CollisionFilterDelegate solverPairs = null!;
    Fixture? queryTrigger;
    int queryChild;
    Transform queryTransform;

    void InitTriggers()
    {
        triggerCandidate = OnTriggerCandidate;
        solverPairs = static (a, b) => !a.IsSensor && !b.IsSensor;
        world.ContactManager.ContactFilter = solverPairs;
    }

    /// <summary>Every overlap of an enabled trigger at the poses the coming step starts from.</summary>
    void FindTriggerTouches()
    {
        triggerTouches.Clear();
        FindTriggerTouches(bodies);
        FindTriggerTouches(statics);
    }

    void FindTriggerTouches(List<PhysicsBody> owners)
    {
        for (int i = 0; i < owners.Count; i++)
        {
            var o = owners[i];
            if (o.body is not { Enabled: true } b)
                continue;
            var colliders = o.colliders;
            for (int k = 0; k < colliders.Count; k++)
            {
                var c = colliders[k];
                if (!c.isTrigger)
                    continue;
                b.GetTransform(out queryTransform);
                foreach (var f in c.fixtures)
                {
                    if (!f.IsSensor)
                        continue;
                    queryTrigger = f;
                    for (int child = 0; child < f.Shape.ChildCount; child++)
                    {
                        queryChild = child;
                        f.Shape.ComputeAABB(out var box, ref queryTransform, child);
                        world.QueryAABB(triggerCandidate, ref box);
                    }
                }
            }
        }
        queryTrigger = null;
    }

    bool OnTriggerCandidate(Fixture other)
    {
        var f = queryTrigger!;
        if (other.Tag is not Collider oc || f.Tag is not Collider tc)
            return true;
        // Two triggers are one pair: the one built first finds it.
        if (other.IsSensor && oc.id < tc.id)
            return true;
        if (!Pairs(f, other))
            return true;
        other.Body.GetTransform(out var otherTransform);
        var input = new DistanceInput
        {
            ProxyA = OutlinesOf(f).children[queryChild],
            TransformA = queryTransform,
            TransformB = otherTransform,
            UseRadii = true,
        };
        var otherChildren = OutlinesOf(other).children;
        for (int j = 0; j < otherChildren.Length; j++)
        {
            input.ProxyB = otherChildren[j];
            Distance.ComputeDistance(out var output, out _, input);
            if (output.Distance < OverlapDistance)
            {
                triggerTouches.Add(new TriggerTouch(tc, oc));
                break;
            }
        }
        return true;
    }

    /// <summary>Whether the solver would make a contact of these two fixtures.</summary>
    static bool Pairs(Fixture a, Fixture b)
    {
        var ba = a.Body;
        var bb = b.Body;
        if (ba == bb || (ba.BodyType != BodyType.Dynamic && bb.BodyType != BodyType.Dynamic))
            return false;
        if (a.CollisionGroup == b.CollisionGroup && a.CollisionGroup != 0)
        {
            if (a.CollisionGroup < 0)
                return false;
        }
        else if ((a.CollidesWith & b.CollisionCategories) == 0 || (a.CollisionCategories & b.CollidesWith) == 0)
        {
            return false;
        }
        for (var edge = ba.JointList; edge is not null; edge = edge.Next)
        {
            if (edge.Other == bb && !edge.Joint.CollideConnected)
                return false;
        }
        return true;
    }

    Outlines OutlinesOf(Fixture f)
    {
        if (outlines.TryGetValue(f, out var known))
            return known;
        var children = new DistanceProxy[f.Shape.ChildCount];
        for (int i = 0; i < children.Length; i++)
            children[i] = new DistanceProxy(f.Shape, i);
        var made = new Outlines(children);
        outlines.AddOrUpdate(f, made);
        return made;
    }

    /// <summary>Whether the solver holds a contact between two sensors or a sensor and a solid (it should hold none).</summary>
    internal bool SolverHasSensorContact()
    {
        var head = world.ContactList;
        for (AContact c = head.Next; c != head; c = c.Next)
        {
            if (c.FixtureA.IsSensor || c.FixtureB.IsSensor)
                return true;
        }
        return false;
    }
}
