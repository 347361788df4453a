/*
 * Flattens a capsule from node space onto the play plane. The setters store a checked or absolute
 * value and call Changed, which forgets kept shapes and marks the owning body, if any, for a
 * rebuild. BuildShapes then reads the settings and the node's scale afresh and hands the sink two
 * cap centres and one radius.
 */
using System.Numerics;

namespace Stickbrawl.Engine.Physics;

/// <summary>A capsule along one local axis; <see cref="height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    float radiusValue = 0.5f;
    float heightValue = 2f;
    int directionValue = 1;

    public float radius
    {
        get => radiusValue;
        set
        {
            radiusValue = MathF.Abs(value);
            Changed();
        }
    }

    public float height
    {
        get => heightValue;
        set
        {
            heightValue = MathF.Abs(value);
            Changed();
        }
    }

    /// <summary>The axis the capsule runs along: 0 = local x, 1 = local y, 2 = local z.</summary>
    public int direction
    {
        get => directionValue;
        set
        {
            // A negative value turns into a huge number as uint, so one comparison rejects both
            // ends of the range.
            if ((uint)value > 2)
                throw new ArgumentOutOfRangeException(nameof(value), value, "direction is 0 (x), 1 (y) or 2 (z)");
            directionValue = value;
            Changed();
        }
    }

    internal override void BuildShapes(ShapeSink sink)
    {
        var n = Node;
        var s = n.LossyScale;
        var abs = new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));
        Vector3 axis;
        float axisScale, sideScale;
        switch (directionValue)
        {
            case 0:
                axis = Vector3.UnitX;
                axisScale = abs.X;
                sideScale = MathF.Max(abs.Y, abs.Z);
                break;
            case 2:
                axis = Vector3.UnitZ;
                axisScale = abs.Z;
                sideScale = MathF.Max(abs.X, abs.Y);
                break;
            default:
                axis = Vector3.UnitY;
                axisScale = abs.Y;
                sideScale = MathF.Max(abs.X, abs.Z);
                break;
        }
        // The radius is scaled here, but TransformPoint scales the cap centres, so half must be
        // divided by axisScale first. At scale (1, 3, 1) the defaults give r = 0.5 and half = (3 -
        // 0.5) / 3 = 0.833, which the transform stretches to 2.5.
        float r = radiusValue * sideScale;
        // Half the distance between the cap centres, in local units before the node's scale.
        float half = axisScale > 0f ? MathF.Max(0f, heightValue * axisScale * 0.5f - r) / axisScale : 0f;
        // When the scaled height is no more than twice r, half is 0 and both ends fall on the same
        // point.
        var a = sink.ToBody(n.TransformPoint(center - axis * half));
        var b = sink.ToBody(n.TransformPoint(center + axis * half));
        sink.Capsule(a, b, r, Describe());
    }
}
