using System.Numerics;

namespace Stickbrawl.Engine.Physics;

/// <summary>
/// One touching pair as one of its sides sees it. The engine reuses these objects: read them inside the
/// callback and copy what you need to keep.
/// </summary>
public sealed class Contact
{
    /// <summary>Most points one contact reports (two per solver manifold; a polyline may add more).</summary>
    public const int MaxPoints = 4;

    /// <summary>This side's collider.</summary>
    public Collider ThisCollider { get; internal set; } = null!;

    /// <summary>This side's body, or null for static scenery.</summary>
    public Rigidbody? ThisRigidbody { get; internal set; }

    /// <summary>The collider of the other object.</summary>
    public Collider OtherCollider { get; internal set; } = null!;

    /// <summary>The node of the other collider.</summary>
    public Node OtherNode { get; internal set; } = null!;

    /// <summary>The other object's body, or null for static scenery.</summary>
    public Rigidbody? OtherRigidbody { get; internal set; }

    /// <summary>Touching points; normals point from the other object toward this one. Triggers and ends report none.</summary>
    public ContactPoint[] Points { get; } = new ContactPoint[MaxPoints];

    public int PointCount { get; internal set; }

    /// <summary>The first point's normal, or zero when there is no point.</summary>
    public Vector3 Normal => PointCount > 0 ? Points[0].Normal : Vector3.Zero;

    /// <summary>
    /// Velocity of this body relative to the other at the first point (at the centres when there is none),
    /// taken before the step resolved the contact, so a hit reports its approach speed.
    /// </summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>True when either collider is a trigger.</summary>
    public bool IsTrigger { get; internal set; }
}

public struct ContactPoint
{
    public Vector3 Point;
    public Vector3 Normal;
}
