using System.Reflection;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Stickbrawl.Engine.Physics;

// Contact reports. After each step every touching solver contact is folded into one pair record per pair
// of colliders (a polyline touching on two segments is still one contact). A pair seen for the first time
// begins, a pair seen again stays, a pair no longer seen ends. Records and their Contact objects are pooled,
// so a steady state allocates nothing.
public sealed partial class PhysicsWorld
{
    enum ContactEvent : byte
    {
        Begin,
        Stay,
        End,
    }

    sealed class ContactPair
    {
        public Collider lo = null!;
        public Collider hi = null!;
        public PhysicsBody? loBody;
        public PhysicsBody? hiBody;
        public long key;
        public int epoch;
        public bool begun;
        public bool trigger;
        public int pointCount;
        public readonly AVec2[] points = new AVec2[Contact.MaxPoints];

        // Normals point from lo toward hi.
        public readonly AVec2[] normals = new AVec2[Contact.MaxPoints];
        public readonly Contact loSide = new();
        public readonly Contact hiSide = new();
    }

    readonly struct PendingEvent(ContactPair pair, ContactEvent kind)
    {
        public readonly ContactPair pair = pair;
        public readonly ContactEvent kind = kind;
    }

    readonly Dictionary<long, ContactPair> pairs = new();
    readonly List<ContactPair> activePairs = new();
    readonly Stack<ContactPair> pairPool = new();
    readonly List<PendingEvent> events = new();
    readonly List<ContactPair> ended = new();
    readonly Dictionary<Type, bool> receiverTypes = new();
    int contactEpoch;
    bool dispatching;

    /// <summary>Pairs of colliders touching after the last step.</summary>
    public int TouchingPairCount => activePairs.Count;

    void InitContacts()
    {
        activePairs.Capacity = 64;
        events.Capacity = 64;
    }

    void TrackContacts()
    {
        int epoch = ++contactEpoch;
        var head = world.ContactList;
        for (AContact c = head.Next; c != head; c = c.Next)
        {
            if (!c.IsTouching)
                continue;
            var fa = c.FixtureA;
            var fb = c.FixtureB;
            if (fa.Tag is not Collider ca || fb.Tag is not Collider cb)
                continue;
            bool swap = ca.id > cb.id;
            var lo = swap ? cb : ca;
            var hi = swap ? ca : cb;
            long key = ((long)lo.id << 32) | (uint)hi.id;
            if (!pairs.TryGetValue(key, out var pair))
            {
                pair = Rent(lo, hi, key);
                pairs.Add(key, pair);
                activePairs.Add(pair);
            }
            if (pair.epoch != epoch)
            {
                pair.epoch = epoch;
                pair.pointCount = 0;
                pair.loBody = lo.owner;
                pair.hiBody = hi.owner;
                pair.trigger = false;
            }
            if (fa.IsSensor || fb.IsSensor)
                pair.trigger = true;
            if (pair.pointCount < Contact.MaxPoints && c.Manifold.PointCount > 0 && (MayReceive(lo, epoch) || MayReceive(hi, epoch)))
                AddPoints(pair, c, swap);
        }

        events.Clear();
        int keep = 0;
        for (int i = 0; i < activePairs.Count; i++)
        {
            var p = activePairs[i];
            if (p.epoch == epoch)
            {
                events.Add(new PendingEvent(p, p.begun ? ContactEvent.Stay : ContactEvent.Begin));
                p.begun = true;
                activePairs[keep++] = p;
            }
            else
            {
                events.Add(new PendingEvent(p, ContactEvent.End));
                pairs.Remove(p.key);
                ended.Add(p);
            }
        }
        activePairs.RemoveRange(keep, activePairs.Count - keep);
    }

    ContactPair Rent(Collider lo, Collider hi, long key)
    {
        var p = pairPool.Count > 0 ? pairPool.Pop() : new ContactPair();
        p.lo = lo;
        p.hi = hi;
        p.key = key;
        p.epoch = 0;
        p.begun = false;
        p.pointCount = 0;
        return p;
    }

    static void AddPoints(ContactPair pair, AContact c, bool swap)
    {
        c.GetWorldManifold(out var normal, out var pts);
        if (swap)
            normal = -normal;
        int n = c.Manifold.PointCount;
        for (int k = 0; k < n && pair.pointCount < Contact.MaxPoints; k++)
        {
            pair.points[pair.pointCount] = pts[k];
            pair.normals[pair.pointCount] = normal;
            pair.pointCount++;
        }
    }

    void Dispatch()
    {
        if (events.Count > 0)
        {
            dispatching = true;
            try
            {
                for (int i = 0; i < events.Count; i++)
                {
                    var e = events[i];
                    var p = e.pair;
                    if (MayReceive(p.lo, contactEpoch))
                        DeliverSide(p, e.kind, lowSide: true);
                    if (MayReceive(p.hi, contactEpoch))
                        DeliverSide(p, e.kind, lowSide: false);
                }
            }
            finally
            {
                dispatching = false;
                events.Clear();
            }
        }
        foreach (var p in ended)
        {
            p.lo = null!;
            p.hi = null!;
            p.loBody = null;
            p.hiBody = null;
            ClearSide(p.loSide);
            ClearSide(p.hiSide);
            pairPool.Push(p);
        }
        ended.Clear();
    }

    static void ClearSide(Contact c)
    {
        c.ThisCollider = null!;
        c.OtherCollider = null!;
        c.OtherNode = null!;
        c.ThisRigidbody = null;
        c.OtherRigidbody = null;
        c.PointCount = 0;
    }

    void DeliverSide(ContactPair p, ContactEvent kind, bool lowSide)
    {
        var me = lowSide ? p.lo : p.hi;
        var other = lowSide ? p.hi : p.lo;
        var meBody = lowSide ? p.loBody : p.hiBody;
        var otherBody = lowSide ? p.hiBody : p.loBody;
        if (meBody is null)
            return;
        var contact = lowSide ? p.loSide : p.hiSide;
        contact.ThisCollider = me;
        contact.ThisRigidbody = meBody.rigidbody;
        contact.OtherCollider = other;
        contact.OtherNode = other.Node;
        contact.OtherRigidbody = otherBody?.rigidbody;
        contact.IsTrigger = p.trigger;

        AVec2 at;
        if (kind == ContactEvent.End || p.pointCount == 0)
        {
            contact.PointCount = 0;
            at = meBody.rigidbody is not null ? meBody.preCenter : otherBody?.preCenter ?? AVec2.Zero;
        }
        else
        {
            // Stored normals run lo → hi; the receiver wants them from the other side toward itself.
            float sign = lowSide ? -1f : 1f;
            for (int k = 0; k < p.pointCount; k++)
            {
                contact.Points[k] = new ContactPoint
                {
                    Point = PlaneMath.ToWorld(p.points[k], meBody.planeX),
                    Normal = PlaneMath.DirToWorld(p.normals[k] * sign),
                };
            }
            contact.PointCount = p.pointCount;
            at = p.points[0];
        }
        contact.RelativeVelocity = PlaneMath.DirToWorld(VelocityAt(meBody, at) - VelocityAt(otherBody, at));

        Call(meBody.node, kind, contact);
        if (me.Node != meBody.node)
            Call(me.Node, kind, contact);
    }

    static AVec2 VelocityAt(PhysicsBody? o, AVec2 point)
    {
        if (o?.rigidbody is null)
            return AVec2.Zero;
        return o.preVelocity + PlaneMath.Perp(o.preAngular, point - o.preCenter);
    }

    void Call(Node node, ContactEvent kind, Contact contact)
    {
        var comps = node.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsRunning || !Receives(c.GetType()))
                continue;
            try
            {
                switch (kind)
                {
                    case ContactEvent.Begin:
                        c.OnContactBegin(contact);
                        break;
                    case ContactEvent.Stay:
                        c.OnContactStay(contact);
                        break;
                    default:
                        c.OnContactEnd(contact);
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{c.GetType().Name}.OnContact{kind} on '{node.Name}'");
            }
        }
    }

    /// <summary>Whether anything on the collider's nodes listens for contacts (worked out once per step).</summary>
    bool MayReceive(Collider c, int epoch)
    {
        if (c.receiverStamp == epoch)
            return c.receiverFlag;
        c.receiverStamp = epoch;
        var owner = c.owner;
        bool flag = c.registered && owner is not null
            && (NodeReceives(owner.node) || (c.Node != owner.node && NodeReceives(c.Node)));
        c.receiverFlag = flag;
        return flag;
    }

    bool NodeReceives(Node n)
    {
        var comps = n.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!comps[i].destroyed && Receives(comps[i].GetType()))
                return true;
        }
        return false;
    }

    bool Receives(Type t)
    {
        if (receiverTypes.TryGetValue(t, out bool yes))
            return yes;
        yes = Overrides(t, nameof(Component.OnContactBegin)) || Overrides(t, nameof(Component.OnContactStay)) || Overrides(t, nameof(Component.OnContactEnd));
        receiverTypes[t] = yes;
        return yes;
    }

    static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(Contact)]);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
