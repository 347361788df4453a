/*
 * Gives the physics tests a scene with its world installed, short builders for bodies and static
 * shapes, and a recorder for contact callbacks. A test builds its nodes, advances time through
 * Steps, then reads positions or the recorder's entries. Gravity is zero unless a test passes a
 * value, so bodies drift only by what the test gives them.
 */
using System.Numerics;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl.Engine.Tests;

/// <summary>A live scene with the real physics world and builders for the bodies the tests need.</summary>
sealed class PhysicsScene
{
    /// <summary>
    /// Tests use this to predict one step's motion, while Steps ticks by the scene's own
    /// fixedDeltaTime; the two must agree for those predictions to hold.
    /// </summary>
    public const float Dt = 1f / 60f;

    public readonly Scene Scene;
    public readonly PhysicsWorld World;

    public PhysicsScene(float gravityY = 0f, int seed = 1)
    {
        Scene = new Scene(seed);
        World = PhysicsWorld.Install(Scene);
        World.Gravity = new Vector3(0f, gravityY, 0f);
    }

    /// <summary>Runs whole frames of one physics step each.</summary>
    public void Steps(int n)
    {
        // Made current on each call, so a test that holds two scenes can step them in turn.
        Scene.MakeCurrent();
        for (int i = 0; i < n; i++)
            Scene.Tick(Scene.Time.fixedDeltaTime);
    }

    public Rigidbody Box(string name, Vector3 position, Vector3 size, float mass = 1f, int layer = 0, Node? parent = null)
    {
        var n = Scene.CreateNode(name, parent);
        n.Layer = layer;
        // With a parent, the position is read in the parent's space; without one, it is a world
        // position.
        if (parent is null)
            n.Position = position;
        else
            n.LocalPosition = position;
        var rb = n.AddComponent<Rigidbody>();
        rb.mass = mass;
        // Zero drag keeps velocities exact, so a test can expect 2 units per second to still be 2
        // after several steps.
        rb.drag = 0f;
        rb.angularDrag = 0f;
        n.AddComponent<BoxCollider>().size = size;
        return rb;
    }

    public Rigidbody Ball(string name, Vector3 position, float radius, float mass = 1f, int layer = 0)
    {
        var n = Scene.CreateNode(name);
        n.Layer = layer;
        n.Position = position;
        var rb = n.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.drag = 0f;
        rb.angularDrag = 0f;
        n.AddComponent<CircleCollider>().radius = radius;
        return rb;
    }

    /// <summary>
    /// No Rigidbody is added, and that is what makes the box static.
    /// </summary>
    public BoxCollider StaticBox(string name, Vector3 position, Vector3 size, int layer = 0, Node? parent = null)
    {
        var n = Scene.CreateNode(name, parent);
        n.Layer = layer;
        if (parent is null)
            n.Position = position;
        else
            n.LocalPosition = position;
        var c = n.AddComponent<BoxCollider>();
        c.size = size;
        return c;
    }

    /// <summary>A weightless ball that only reports what it overlaps.</summary>
    public CircleCollider Trigger(string name, Vector3 position, int layer = 0)
    {
        var ball = Ball(name, position, 0.25f, layer: layer);
        ball.useGravity = false;
        // Ball hands back the body, so the collider is fetched from its node and turned into a
        // trigger before any step has run.
        var c = ball.Node.Get<CircleCollider>()!;
        c.isTrigger = true;
        return c;
    }

    /// <summary>A floor whose top face is at y = 0.</summary>
    public BoxCollider Ground(int layer = 0) => StaticBox("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(1f, 1f, 40f), layer);
}

/// <summary>Records every contact callback its node receives, copying what the reused Contact held.</summary>
sealed class ContactRecorder : Component
{
    public readonly List<Entry> entries = new();
    /// <summary>
    /// Runs after the entry is stored, so a handler already finds the current contact in entries.
    /// </summary>
    public Action<ContactRecorder, Contact>? onBegin;

    public record struct Entry(string kind, long step, string other, Vector3 normal, Vector3 relativeVelocity, int points, bool otherHasBody);

    public int Count(string kind) => entries.Count(e => e.kind == kind);

    /// <summary>
    /// Throws when no entry of that kind exists, so check Count first for a clearer failure.
    /// </summary>
    public Entry First(string kind) => entries.First(e => e.kind == kind);

    /// <summary>
    /// Needs the component to be attached to a scene, as it is while a contact callback runs.
    /// </summary>
    long StepNow => Scene!.Time.stepCount;

    void Add(string kind, Contact c)
        => entries.Add(new Entry(kind, StepNow, c.OtherNode.Name, c.Normal, c.RelativeVelocity, c.PointCount, c.OtherRigidbody is not null));

    protected internal override void OnContactBegin(Contact contact)
    {
        Add("begin", contact);
        onBegin?.Invoke(this, contact);
    }

    protected internal override void OnContactStay(Contact contact) => Add("stay", contact);

    protected internal override void OnContactEnd(Contact contact) => Add("end", contact);
}
