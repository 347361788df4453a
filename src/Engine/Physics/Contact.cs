using System.Numerics;

namespace Stickbrawl.Engine.Physics;

/// <summary>One touching pair as one of its two components sees it.</summary>
public sealed class Contact
{
    /// <summary>The collider of the other object.</summary>
    public Collider? OtherCollider { get; internal set; }

    /// <summary>The node of the other collider.</summary>
    public Node? OtherNode { get; internal set; }

    /// <summary>The other object's body, or null for static scenery.</summary>
    public Rigidbody? OtherRigidbody { get; internal set; }

    /// <summary>This side's collider.</summary>
    public Collider? ThisCollider { get; internal set; }

    /// <summary>Touching points (at most two in the plane); normals point from the other object toward this one.</summary>
    public ContactPoint[] Points { get; } = new ContactPoint[2];

    public int PointCount { get; internal set; }

    /// <summary>Velocity of this body relative to the other at the contact.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
}

public struct ContactPoint
{
    public Vector3 Point;
    public Vector3 Normal;
}
