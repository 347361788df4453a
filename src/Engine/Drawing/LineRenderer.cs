using System.Numerics;

namespace Stickbrawl.Engine.Drawing;

/// <summary>
/// A polyline drawn as one clean stroke of round joins and round caps. Width and colour run from the
/// start to the end of the line by length.
/// </summary>
public sealed class LineRenderer : Renderer
{
    // Never handed out or taken in (SetPositions copies): a pooled line taken again keeps its array.
    [OwnArray] Vector3[] points = new Vector3[2];
    int count;

    /// <summary>Points are world positions; when false they are in the node's local space.</summary>
    public bool useWorldSpace { get; set; } = true;

    public float startWidth { get; set; } = 0.1f;

    public float endWidth { get; set; } = 0.1f;

    /// <summary>Sets both widths.</summary>
    public float width
    {
        get => startWidth;
        set
        {
            startWidth = value;
            endWidth = value;
        }
    }

    public Color startColor { get; set; } = Color.White;

    public Color endColor { get; set; } = Color.White;

    /// <summary>Round caps at both ends; square-cut ends when false.</summary>
    public bool roundCaps { get; set; } = true;

    public int positionCount
    {
        get => count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > points.Length)
                Array.Resize(ref points, Math.Max(value, points.Length * 2));
            for (int i = count; i < value; i++)
                points[i] = default;
            count = value;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"the line has {count} points");
        points[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"the line has {count} points");
        return points[index];
    }

    /// <summary>Replaces every point (the count follows the span).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        positionCount = positions.Length;
        positions.CopyTo(points);
    }

    /// <summary>The points as stored (world or local, see <see cref="useWorldSpace"/>).</summary>
    public ReadOnlySpan<Vector3> Positions => points.AsSpan(0, count);

    /// <summary>The i-th point in world space.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        var p = GetPosition(index);
        return useWorldSpace ? p : Node.TransformPoint(p);
    }
}
