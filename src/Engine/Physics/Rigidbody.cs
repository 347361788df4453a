namespace Stickbrawl.Engine.Physics;

/// <summary>A dynamic or kinematic body in the play plane.</summary>
public partial class Rigidbody : Component
{
}
