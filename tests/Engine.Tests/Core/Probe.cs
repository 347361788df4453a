/*
 * Supplies test doubles that log calls as text, so a test can assert the order in which a scene
 * runs its hooks. Giving a Probe and a RecordingPhysics the same list interleaves component hooks
 * with world steps and layer changes.
 */
namespace Stickbrawl.Engine.Tests.Core;

/// <summary>A component that writes every hook it receives into a shared journal.</summary>
sealed class Probe : Component
{
    /// <summary>
    /// While this is null, hooks are dropped silently, so set it before the first hook that
    /// matters.
    /// </summary>
    public List<string>? journal;
    public string label = "";

    void Note(string what) => journal?.Add($"{label}.{what}");

    protected internal override void OnCreate() => Note("create");
    protected internal override void OnStart() => Note("start");
    protected internal override void OnEnabled() => Note("enabled");
    protected internal override void OnDisabled() => Note("disabled");
    protected internal override void OnFrame() => Note("frame");
    protected internal override void OnPhysicsStep() => Note("step");
    protected internal override void OnLateFrame() => Note("late");
    protected internal override void OnDestroyed() => Note("destroyed");
}

sealed class RecordingPhysics(List<string> journal) : IPhysicsSystem
{
    public void Step(float dt) => journal.Add("world");

    public void OnLayerChanged(Node node) => journal.Add($"layer {node.Name} {node.Layer}");
}
