using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Lanesplit.Desktop;

/// <summary>One copy of a unit mesh in an instanced draw, laid out as the instanced shader's attributes read it.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct Instance
{
    /// <summary>World, view and projection together, row-vector form.</summary>
    public Matrix4x4 Clip;

    public Vector3 Normal0;
    public Vector3 Normal1;
    public Vector3 Normal2;
    public Vector4 Color;
    public float Unlit;
}

/// <summary>
/// The copies of one unit mesh drawn in one call: the mesh's own vertex and index buffers, and a buffer of
/// per-instance attributes refilled each frame. Software GL pays its state checks and uniform uploads per draw,
/// so a few hundred small draws cost far more than their vertices.
/// </summary>
internal sealed unsafe class InstanceBatch : IDisposable
{
    private const int Float = 0x1406;
    private const int PositionLocation = 0;
    private const int NormalLocation = 2;
    private const int PositionBuffer = 0;
    private const int NormalBuffer = 2;
    private const int IndexBuffer = 6;

    private readonly uint vao;
    private readonly int indexCount;
    private uint buffer;
    private int capacity;

    public InstanceBatch(Mesh mesh)
    {
        indexCount = mesh.TriangleCount * 3;
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        Point(mesh.VboId[PositionBuffer], PositionLocation, 3);
        Point(mesh.VboId[NormalBuffer], NormalLocation, 3);
        Rlgl.EnableVertexBufferElement(mesh.VboId[IndexBuffer]);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Draws these copies with the instanced shader bound.</summary>
    public void Draw(ReadOnlySpan<Instance> instances)
    {
        if (instances.IsEmpty) return;
        if (instances.Length > capacity) Grow(instances.Length * 2);
        fixed (Instance* data = instances) Rlgl.UpdateVertexBuffer(buffer, data, instances.Length * sizeof(Instance), 0);
        Rlgl.EnableVertexArray(vao);
        Rlgl.DrawVertexArrayElementsInstanced(0, indexCount, null, instances.Length);
        Rlgl.DisableVertexArray();
    }

    private static void Point(uint vbo, int location, int size)
    {
        Rlgl.EnableVertexBuffer(vbo);
        Rlgl.SetVertexAttribute((uint)location, size, Float, false, 0, 0);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    /// <summary>A new attribute buffer of that many copies; the attributes point into it.</summary>
    private void Grow(int copies)
    {
        if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
        capacity = copies;
        buffer = Rlgl.LoadVertexBuffer(null, capacity * sizeof(Instance), true);
        Rlgl.EnableVertexArray(vao);
        Rlgl.EnableVertexBuffer(buffer);
        var stride = sizeof(Instance);
        for (var column = 0; column < 4; column++) PointInstanced(WorldShader.ClipLocation + column, 4, stride, 16 * column);
        for (var column = 0; column < 3; column++) PointInstanced(WorldShader.NormalLocation + column, 3, stride, 64 + 12 * column);
        PointInstanced(WorldShader.ColorLocation, 4, stride, 100);
        PointInstanced(WorldShader.UnlitLocation, 1, stride, 116);
        Rlgl.DisableVertexArray();
    }

    private static void PointInstanced(int location, int size, int stride, int offset)
    {
        Rlgl.SetVertexAttribute((uint)location, size, Float, false, stride, offset);
        Rlgl.EnableVertexAttribute((uint)location);
        Rlgl.SetVertexAttributeDivisor((uint)location, 1);
    }

    public void Dispose()
    {
        if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
        Rlgl.UnloadVertexArray(vao);
    }
}
