namespace Stickbrawl.Engine.Physics;

/// <summary>Base of every collider shape; belongs to the nearest rigidbody up the tree, or is static scenery.</summary>
public abstract partial class Collider : Component
{
}
