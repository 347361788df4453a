/*
 * Turns the solver's touching contacts into begin, stay and end callbacks on components.
 * TrackContacts stamps pair records with the step's epoch and sorts them into events and ended;
 * Dispatch then delivers the events and only afterwards returns ended records to the pool, so it
 * has to run after TrackContacts. Both ask Listens, which caches per collider which callbacks its
 * components override, so points are gathered and calls made only where something listens.
 */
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
    /// <summary>
    /// The numeric values matter: Bit shifts 1 by them, so reordering the entries changes every
    /// mask.
    /// </summary>
    enum ContactEvent : byte
    {
        Begin,
        Stay,
        End,
    }

    /// <summary>
    /// The collider with the smaller id is lo, so a pair maps to one record whichever way round the
    /// solver reports its fixtures.
    /// </summary>
    internal sealed class ContactPair
    {
        public Collider lo = null!;
        public Collider hi = null!;

        // Each pair sits in both colliders' lists; a lookup walks the shorter one.
        public ContactPair? loPrev;
        /// <summary>
        /// One collider's list mixes records where it is lo with records where it is hi, so each
        /// step along it must first check which side the collider is on.
        /// </summary>
        public ContactPair? loNext;
        public ContactPair? hiPrev;
        public ContactPair? hiNext;
        /// <summary>
        /// The owners as of the last step the pair touched. An End event reads these, not what the
        /// colliders belong to by then.
        /// </summary>
        public PhysicsBody? loBody;
        public PhysicsBody? hiBody;
        /// <summary>
        /// Equal to contactEpoch when the pair was seen in the current step; any other value at the
        /// end of tracking means it ended.
        /// </summary>
        public int epoch;
        public bool begun;
        public bool trigger;
        public int pointCount;
        public readonly AVec2[] points = new AVec2[Contact.MaxPoints];

        // Normals point from lo toward hi.
        public readonly AVec2[] normals = new AVec2[Contact.MaxPoints];
        /// <summary>
        /// One reused Contact per side. A receiver that keeps the reference sees it refilled by the
        /// next delivery and emptied once the pair has ended.
        /// </summary>
        public readonly Contact loSide = new();
        public readonly Contact hiSide = new();
    }

    readonly struct PendingEvent(ContactPair pair, ContactEvent kind)
    {
        public readonly ContactPair pair = pair;
        public readonly ContactEvent kind = kind;
    }

    // Sized for a busy fight from the start: growing them mid-fight is an allocation in a steady frame.
    const int ExpectedPairs = 256;

    readonly List<ContactPair> activePairs = new(ExpectedPairs);
    readonly Stack<ContactPair> pairPool = new(ExpectedPairs);
    readonly List<PendingEvent> events = new(ExpectedPairs);
    /// <summary>
    /// Already unlinked, but still referred to by End events, so these wait here until Dispatch is
    /// done with them.
    /// </summary>
    readonly List<ContactPair> ended = new(ExpectedPairs);
    readonly Dictionary<Type, byte> receiverTypes = new();
    int contactEpoch;
    bool dispatching;

    /// <summary>Pairs of colliders touching after the last step.</summary>
    public int TouchingPairCount => activePairs.Count;

    void InitContacts()
    {
        // The records too: one made when a fight first touches in more pairs than before is made in a steady frame.
        for (int i = 0; i < ExpectedPairs; i++)
            pairPool.Push(new ContactPair());
    }

    void TrackContacts()
    {
        int epoch = ++contactEpoch;
        var head = world.ContactList;
        // The contact list is a ring whose head is only a marker, so the walk starts after it and
        // stops on returning to it.
        for (AContact c = head.Next; c != head; c = c.Next)
        {
            // The solver also lists contacts whose bounding boxes overlap while the shapes are
            // still apart.
            if (!c.IsTouching)
                continue;
            var fa = c.FixtureA;
            var fb = c.FixtureB;
            if (fa.Tag is not Collider ca || fb.Tag is not Collider cb)
                continue;
            bool swap = ca.id > cb.id;
            var lo = swap ? cb : ca;
            var hi = swap ? ca : cb;
            var pair = Touched(lo, hi, epoch);
            // Points only for a side that listens to the event this step will bring.
            byte want = Bit(pair.begun ? ContactEvent.Stay : ContactEvent.Begin);
            // The begun flag changes only in the later loop, so a second contact of a new pair
            // still asks for Begin. A new pair whose listeners take only Stay gathers no points in
            // this step.
            if (pair.pointCount < Contact.MaxPoints && c.Manifold.PointCount > 0 && ((Listens(lo) | Listens(hi)) & want) != 0)
                AddPoints(pair, c, swap);
        }
        // Triggers touch without points.
        for (int i = 0; i < triggerTouches.Count; i++)
        {
            var t = triggerTouches[i];
            bool swap = t.trigger.id > t.other.id;
            var lo = swap ? t.other : t.trigger;
            var hi = swap ? t.trigger : t.other;
            var pair = Touched(lo, hi, epoch);
            // Must follow Touched, which resets the flag on the pair's first sighting in a step.
            pair.trigger = true;
        }

        events.Clear();
        // Compacts the list in place and in order. With four pairs of which the second ended,
        // indices 0, 2 and 3 move to 0, 1 and 2, keep ends at 3 and one entry is cut off. As keep
        // never passes i, no unread pair is overwritten.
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
                // Only the links go here; lo, hi and the bodies stay for the End event. Colliders
                // that touch again later get another record.
                Unlink(p);
                ended.Add(p);
            }
        }
        activePairs.RemoveRange(keep, activePairs.Count - keep);
    }

    /// <summary>The pair record of two colliders seen touching in this step (made when they just began).</summary>
    ContactPair Touched(Collider lo, Collider hi, int epoch)
    {
        var pair = FindPair(lo, hi);
        if (pair is null)
        {
            pair = Rent(lo, hi);
            Link(pair);
            activePairs.Add(pair);
        }
        // The first sighting in a step resets the record; further contacts of the same pair skip
        // this and add to its points. A rented record has epoch 0, so it passes through here too.
        if (pair.epoch != epoch)
        {
            pair.epoch = epoch;
            pair.pointCount = 0;
            pair.loBody = lo.owner;
            pair.hiBody = hi.owner;
            pair.trigger = false;
        }
        return pair;
    }

    static ContactPair? FindPair(Collider lo, Collider hi)
    {
        // Expects lo and hi already ordered by id; swapped arguments would find nothing and lead
        // to a second record for the pair.
        var side = lo.pairCount <= hi.pairCount ? lo : hi;
        for (var p = side.pairHead; p is not null; p = p.lo == side ? p.loNext : p.hiNext)
        {
            if (p.lo == lo && p.hi == hi)
                return p;
        }
        return null;
    }

    /// <summary>
    /// Puts the record at the head of both colliders' lists. The old head may hold the collider on
    /// either side, which SetPrev sorts out.
    /// </summary>
    static void Link(ContactPair p)
    {
        p.loPrev = null;
        p.loNext = p.lo.pairHead;
        SetPrev(p.loNext, p.lo, p);
        p.lo.pairHead = p;
        p.lo.pairCount++;
        p.hiPrev = null;
        p.hiNext = p.hi.pairHead;
        SetPrev(p.hiNext, p.hi, p);
        p.hi.pairHead = p;
        p.hi.pairCount++;
    }

    static void Unlink(ContactPair p)
    {
        Unlink(p.lo, p.loPrev, p.loNext);
        Unlink(p.hi, p.hiPrev, p.hiNext);
        p.loPrev = p.loNext = p.hiPrev = p.hiNext = null;
    }

    /// <summary>
    /// Takes a record out of one collider's list. No prev means it was the head. Otherwise the
    /// neighbour may know c as lo or hi: in the list of collider 5, the pair 3-5 links through
    /// hiNext and the pair 5-8 through loNext.
    /// </summary>
    static void Unlink(Collider c, ContactPair? prev, ContactPair? next)
    {
        if (prev is null)
            c.pairHead = next;
        else if (prev.lo == c)
            prev.loNext = next;
        else
            prev.hiNext = next;
        SetPrev(next, c, prev);
        c.pairCount--;
    }

    static void SetPrev(ContactPair? p, Collider c, ContactPair? prev)
    {
        if (p is null)
            return;
        if (p.lo == c)
            p.loPrev = prev;
        else
            p.hiPrev = prev;
    }

    /// <summary>
    /// Leaves the trigger flag and the bodies as they were, since Touched sets them straight after
    /// because of the zero epoch.
    /// </summary>
    ContactPair Rent(Collider lo, Collider hi)
    {
        var p = pairPool.Count > 0 ? pairPool.Pop() : new ContactPair();
        p.lo = lo;
        p.hi = hi;
        p.epoch = 0;
        p.begun = false;
        p.pointCount = 0;
        return p;
    }

    static void AddPoints(ContactPair pair, AContact c, bool swap)
    {
        c.GetWorldManifold(out var normal, out var pts);
        // The solver's normal runs from fixture A to fixture B; with the sides swapped, it has to
        // be turned to run from lo to hi.
        if (swap)
            normal = -normal;
        int n = c.Manifold.PointCount;
        // Contacts of one pair share the space up to Contact.MaxPoints, and points beyond it are
        // dropped. The normal is stored per point because two contacts of a pair can have
        // different ones.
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
                    byte bit = Bit(e.kind);
                    // Asked again rather than remembered from tracking, because an earlier
                    // callback in this loop may have added components or changed the collider.
                    if ((Listens(p.lo) & bit) != 0)
                        DeliverSide(p, e.kind, lowSide: true);
                    if ((Listens(p.hi) & bit) != 0)
                        DeliverSide(p, e.kind, lowSide: false);
                }
            }
            finally
            {
                // Runs even when something outside the catch in Call throws, so the flag can't
                // stay raised and no event is delivered twice.
                dispatching = false;
                events.Clear();
            }
        }
        // Dropping the references keeps pooled records from holding on to colliders, nodes and
        // bodies that are gone.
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
        // The collider had no owner when last seen touching, so there is no plane or velocity to
        // report from.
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
        // A solid pair can also lack points here, when nothing listened for the event during
        // tracking but a listener has been added since.
        if (kind == ContactEvent.End || p.pointCount == 0)
        {
            contact.PointCount = 0;
            // Without a point, velocities are compared at the receiver's centre if it has a
            // rigidbody, otherwise at the other body's, or at zero if there is none.
            at = meBody.rigidbody is not null ? meBody.preCenter : otherBody?.preCenter ?? AVec2.Zero;
        }
        else
        {
            // Stored normals run lo → hi; the receiver wants them from the other side toward itself.
            float sign = lowSide ? -1f : 1f;
            for (int k = 0; k < p.pointCount; k++)
            {
                // Points are placed at the receiver's planeX, so the two sides of a pair may
                // report different depths.
                contact.Points[k] = new ContactPoint
                {
                    Point = PlaneMath.ToWorld(p.points[k], meBody.planeX),
                    Normal = PlaneMath.DirToWorld(p.normals[k] * sign),
                };
            }
            contact.PointCount = p.pointCount;
            at = p.points[0];
        }
        // The receiver's velocity minus the other's, taken at the first point only. Moving at 3
        // after something moving at 1 the same way gives 2.
        contact.RelativeVelocity = PlaneMath.DirToWorld(VelocityAt(meBody, at) - VelocityAt(otherBody, at));

        Call(me, kind, contact);
    }

    static AVec2 VelocityAt(PhysicsBody? o, AVec2 point)
    {
        // A body without a rigidbody counts as standing still; for others, spin adds to the
        // velocity with the distance from preCenter.
        if (o?.rigidbody is null)
            return AVec2.Zero;
        return o.preVelocity + PlaneMath.Perp(o.preAngular, point - o.preCenter);
    }

    static void Call(Collider me, ContactEvent kind, Contact contact)
    {
        var l = me.listeners;
        byte bit = Bit(kind);
        // Listeners may add components, which refreshes the set: walk what it held when the call began.
        var comps = l.components;
        var masks = l.masks;
        int n = l.count;
        for (int i = 0; i < n; i++)
        {
            var c = comps[i];
            // IsRunning is read just before each call, so a component stopped by an earlier
            // listener is passed over.
            if ((masks[i] & bit) == 0 || !c.IsRunning)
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
                // A throwing listener is logged and the walk goes on, so the others still get
                // their event.
                Log.Exception(e, $"{c.GetType().Name}.OnContact{kind} on '{c.Node.Name}'");
            }
        }
    }

    /// <summary>
    /// Which contact events anything on the collider's nodes listens for (bits of <see cref="Bit"/>), with the
    /// listeners kept until a node's component list changes. A change shows in the list's length or its last
    /// entry, since components are only ever appended.
    /// </summary>
    byte Listens(Collider c)
    {
        var owner = c.owner;
        // Covers End too: a collider no longer registered gets no callback for the pairs it
        // leaves.
        if (!c.registered || owner is null)
            return 0;
        var l = c.listeners;
        var bodyNode = owner.node;
        var own = bodyNode.components;
        // If A leaves the list A, B, C and D is appended, the length stays 3, but the last entry
        // is now D instead of C, so the set is rebuilt. The zero check keeps the index off an
        // empty list.
        bool fresh = l.bodyNode == bodyNode && l.bodyCount == own.Count && (own.Count == 0 || ReferenceEquals(l.bodyLast, own[^1]));
        var colliderNode = c.Node;
        // Stays null when the collider sits on the body's own node, so its components aren't
        // collected, and called, twice.
        List<Component>? theirs = null;
        if (colliderNode != bodyNode)
        {
            theirs = colliderNode.components;
            fresh = fresh && l.selfCount == theirs.Count && (theirs.Count == 0 || ReferenceEquals(l.selfLast, theirs[^1]));
        }
        if (!fresh)
            Refresh(l, bodyNode, own, theirs);
        return l.mask;
    }

    void Refresh(ContactListeners l, Node bodyNode, List<Component> own, List<Component>? theirs)
    {
        l.bodyNode = bodyNode;
        l.bodyCount = own.Count;
        l.bodyLast = own.Count > 0 ? own[^1] : null;
        // No list has a count of -1, so a collider later found on a node of its own can't pass as
        // fresh.
        l.selfCount = theirs?.Count ?? -1;
        l.selfLast = theirs is { Count: > 0 } ? theirs[^1] : null;
        l.count = 0;
        l.mask = 0;
        // The body node's components come first, so they also get their callbacks before those on
        // the collider's node.
        Collect(l, own);
        if (theirs is not null)
            Collect(l, theirs);
    }

    void Collect(ContactListeners l, List<Component> comps)
    {
        foreach (var comp in comps)
        {
            byte m = HookMask(comp.GetType());
            if (m == 0 || comp.destroyed)
                continue;
            if (l.count == l.components.Length)
            {
                // Doubles the room, 4 to 8 for instance, with 2 as the least. Both arrays grow
                // together because they share an index.
                Array.Resize(ref l.components, Math.Max(2, l.count * 2));
                Array.Resize(ref l.masks, l.components.Length);
            }
            l.components[l.count] = comp;
            l.masks[l.count] = m;
            l.count++;
            l.mask |= m;
        }
    }

    /// <summary>
    /// Begin is 1, Stay 2 and End 4, so a component taking Begin and End has mask 5.
    /// </summary>
    static byte Bit(ContactEvent kind) => (byte)(1 << (int)kind);

    byte HookMask([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(Component.Reflected)] Type t)
    {
        if (receiverTypes.TryGetValue(t, out byte m))
            return m;
        m = (byte)((Overrides(t, nameof(Component.OnContactBegin)) ? Bit(ContactEvent.Begin) : 0)
            | (Overrides(t, nameof(Component.OnContactStay)) ? Bit(ContactEvent.Stay) : 0)
            | (Overrides(t, nameof(Component.OnContactEnd)) ? Bit(ContactEvent.End) : 0));
        // A mask of 0 is stored as well, so types without callbacks are also reflected over only
        // once per world.
        receiverTypes[t] = m;
        return m;
    }

    static bool Overrides([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(Component.Reflected)] Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(Contact)]);
        // DeclaringType is the nearest class that declares the method, so an override inherited
        // from a class in between counts, while the one in Component itself doesn't.
        return m is not null && m.DeclaringType != typeof(Component);
    }
}

/// <summary>The components on a collider's nodes that take contact callbacks, and which ones each takes.</summary>
internal sealed class ContactListeners
{
    public Node? bodyNode;
    /// <summary>
    /// Can't match a real count, so the first Listens call fills the set.
    /// </summary>
    public int bodyCount = -1;
    public Component? bodyLast;
    public int selfCount = -1;
    public Component? selfLast;
    /// <summary>
    /// All entries of masks below count, combined, which lets a collider nobody listens on be
    /// skipped with one test.
    /// </summary>
    public byte mask;
    public int count;
    // Room for a few listeners from the start: growing on a collider's first touch is an allocation mid-fight.
    public Component[] components = new Component[4];
    /// <summary>
    /// Runs parallel to components; entries at or past count are leftovers and must not be read.
    /// </summary>
    public byte[] masks = new byte[4];
}
