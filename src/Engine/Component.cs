using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl.Engine;

/// <summary>
/// Behaviour attached to one node. Override only the hooks you need: the scene calls a hook only on
/// types that override it. The order among components is not guaranteed.
/// </summary>
[DynamicallyAccessedMembers(Reflected)]
public abstract class Component : EngineObject
{
    /// <summary>
    /// What the engine reads off a component's type by reflection: its fields, events and constructor (the
    /// template copy, and a pool emptying the events of a copy it hands out again), its hooks (which lists it
    /// joins) and its interfaces (which lookups find it). Kept by a trimmed build.
    /// </summary>
    internal const DynamicallyAccessedMemberTypes Reflected =
        DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields
        | DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.NonPublicConstructors
        | DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods
        | DynamicallyAccessedMemberTypes.PublicEvents | DynamicallyAccessedMemberTypes.NonPublicEvents
        | DynamicallyAccessedMemberTypes.Interfaces;

    internal Node? node;
    bool enabled = true;

    // Lifecycle bookkeeping, owned by the scene.
    internal bool hasCreated;
    internal bool started;
    internal bool enabledCalled;
    internal bool startQueued;
    internal int activationEpoch;

    /// <summary>The node this component sits on.</summary>
    public Node Node => node ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a node");

    /// <summary>The live scene, or null on a template.</summary>
    public Scene? Scene => node?.Scene;

    /// <summary>The live scene; throws on a template.</summary>
    protected Scene LiveScene => node?.Scene ?? throw new InvalidOperationException($"{GetType().Name} on '{node?.Name}' is not in a scene");

    protected Time Time => LiveScene.Time;

    protected GameRandom Random => LiveScene.Random;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            node?.Scene?.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled, on an active node in a live scene and not removed.</summary>
    public bool IsRunning => enabled && !destroyed && node is not null && node.activeInHierarchy && node.Scene is not null;

    public string Name => node?.Name ?? GetType().Name;

    public T? Get<T>() where T : class => Node.Get<T>();

    public T? GetInChildren<T>(bool includeInactive = false) where T : class => Node.GetInChildren<T>(includeInactive);

    public T? GetInParent<T>() where T : class => Node.GetInParent<T>();

    // ---- hooks ----

    /// <summary>The component entered the live scene on an active node (once).</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>Before the component's first frame or physics step (once).</summary>
    protected internal virtual void OnStart() { }

    protected internal virtual void OnEnabled() { }

    protected internal virtual void OnDisabled() { }

    protected internal virtual void OnFrame() { }

    /// <summary>Once per physics step, before the world steps.</summary>
    protected internal virtual void OnPhysicsStep() { }

    /// <summary>After every <see cref="OnFrame"/> of the frame.</summary>
    protected internal virtual void OnLateFrame() { }

    protected internal virtual void OnContactBegin(Contact contact) { }

    protected internal virtual void OnContactStay(Contact contact) { }

    protected internal virtual void OnContactEnd(Contact contact) { }

    protected internal virtual void OnDestroyed() { }

    // ---- routines and delayed calls ----

    /// <summary>Starts a routine that runs until its first wait now and dies with this component's node.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine)
    {
        var scene = node?.Scene;
        if (scene is null || destroyed || !node!.activeInHierarchy)
        {
            Log.Warning($"{GetType().Name} on '{node?.Name}' cannot start a routine while it is not in the live scene");
            return RoutineHandle.Finished;
        }
        return scene.Routines.Start(this, routine);
    }

    /// <summary>
    /// Starts a routine on a handle this component kept from an earlier routine of its own that has finished,
    /// so a routine restarted often (a punch) costs no new handle; otherwise (none, running, another owner's,
    /// or one stopped from inside its own step, which is still unwinding) it starts on a new one. The old
    /// handle then stands for the new routine.
    /// </summary>
    public RoutineHandle StartRoutine(IEnumerator routine, RoutineHandle? reuse)
    {
        var scene = node?.Scene;
        if (scene is null || destroyed || !node!.activeInHierarchy)
        {
            Log.Warning($"{GetType().Name} on '{node?.Name}' cannot start a routine while it is not in the live scene");
            return RoutineHandle.Finished;
        }
        return scene.Routines.Start(this, routine, reuse);
    }

    /// <summary>
    /// A finished handle of this component's own, for <see cref="StartRoutine(IEnumerator, RoutineHandle?)"/>
    /// to start on later: made with the component (in the frame that adds it), even the first start costs
    /// nothing.
    /// </summary>
    public RoutineHandle NewRoutineHandle() => new() { owner = this, ownerEpoch = activationEpoch, finished = true };

    /// <summary>Stops a routine; a finished routine or none is ignored.</summary>
    public void StopRoutine(RoutineHandle? handle) => handle?.Stop();

    public void StopAllRoutines() => node?.Scene?.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time unless this component is removed first.</summary>
    public void Invoke(Action action, float seconds) => LiveScene.Routines.Invoke(this, action, seconds);

    public void CancelInvoke() => node?.Scene?.Routines.CancelInvokes(this);
}
