using System.Numerics;

namespace Stickbrawl.Engine.Drawing;

/// <summary>
/// A growing list of coloured 2D triangles (positions, premultiplied RGBA colours, indices). Cleared and
/// refilled every frame; it only allocates when it has to grow.
/// </summary>
public sealed class Mesh2D
{
    Vector2[] positions = new Vector2[256];
    uint[] colors = new uint[256];
    int[] indices = new int[768];

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    public ReadOnlySpan<Vector2> Positions => positions.AsSpan(0, VertexCount);

    public ReadOnlySpan<uint> Colors => colors.AsSpan(0, VertexCount);

    public ReadOnlySpan<int> Indices => indices.AsSpan(0, IndexCount);

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
    }

    public int AddVertex(Vector2 position, uint color)
    {
        if (VertexCount == positions.Length)
        {
            Array.Resize(ref positions, positions.Length * 2);
            Array.Resize(ref colors, colors.Length * 2);
        }
        positions[VertexCount] = position;
        colors[VertexCount] = color;
        return VertexCount++;
    }

    public void AddTriangle(int a, int b, int c)
    {
        if (IndexCount + 3 > indices.Length)
            Array.Resize(ref indices, indices.Length * 2);
        indices[IndexCount++] = a;
        indices[IndexCount++] = b;
        indices[IndexCount++] = c;
    }
}
