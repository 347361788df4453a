using System.Numerics;

namespace Stickbrawl.Engine.Physics;

/// <summary>The nearest hit of a ray cast.</summary>
public struct RaycastHit
{
    /// <summary>Where the ray meets the collider, at the ray origin's x.</summary>
    public Vector3 point;

    /// <summary>Surface normal at the hit, in the play plane.</summary>
    public Vector3 normal;

    /// <summary>Distance from the origin along the ray, in the play plane.</summary>
    public float distance;

    public Collider? collider;

    /// <summary>The node of the collider that was hit.</summary>
    public Node? node;

    /// <summary>The body the collider belongs to, or null for static scenery.</summary>
    public Rigidbody? rigidbody;
}
