using System.Numerics;
using Lanesplit.Platform;
using Raylib_cs;

namespace Lanesplit.Desktop;

/// <summary>A flat-shaded face: a run of triangle vertices sharing one normal.</summary>
internal readonly record struct MeshFace(int First, int Count, Vector3 Normal);

/// <summary>A corner as the GPU stores it.</summary>
internal readonly record struct Corner(Vector3 Position, Vector3 Normal, Vector2 Uv);

/// <summary>Triangles of a unit primitive, grouped into flat faces, with texture coordinates (v down).</summary>
internal sealed class UnitMesh
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<MeshFace> faces = new();

    public Vector3[] Positions { get; private set; } = [];

    public Vector2[] Uvs { get; private set; } = [];

    public MeshFace[] Faces { get; private set; } = [];

    public int VertexCount => Positions.Length;

    /// <summary>
    /// Copies the triangles into GPU buffers, each corner with its face's normal; corners a face shares are stored
    /// once and indexed, so the driver shades each of them once.
    /// </summary>
    public Mesh Upload()
    {
        var corners = new List<Corner>();
        var indices = new ushort[Positions.Length];
        foreach (var face in Faces)
        {
            var first = corners.Count;
            for (var v = face.First; v < face.First + face.Count; v++) indices[v] = (ushort)Find(corners, new Corner(Positions[v], face.Normal, Uvs[v]), first);
        }
        return Upload(corners, indices);
    }

    /// <summary>
    /// Copies the triangles for a shader that lights a face from its triangles' first corners alone (a flat varying
    /// under the first-vertex convention): only a triangle's first corner carries its face's normal, and every other
    /// corner is one stored at that place for any face. A box's 24 corners become 9, a cylinder's 74 become 26;
    /// the triangles and their corners' order stay as they are, so every pixel and depth comes out the same. Untextured:
    /// no texture coordinates.
    /// </summary>
    public Mesh UploadShared()
    {
        var (corners, indices) = SharedCorners();
        return Upload(corners, indices);
    }

    /// <summary>The corners <see cref="UploadShared"/> stores and each triangle corner's index into them.</summary>
    public (List<Corner> Corners, ushort[] Indices) SharedCorners()
    {
        var corners = new List<Corner>();
        var indices = new ushort[Positions.Length];
        foreach (var face in Faces)
        {
            for (var v = face.First; v < face.First + face.Count; v += 3) indices[v] = (ushort)Find(corners, new Corner(Positions[v], face.Normal, default), 0);
        }
        foreach (var face in Faces)
        {
            for (var v = face.First; v < face.First + face.Count; v++)
            {
                if ((v - face.First) % 3 != 0) indices[v] = (ushort)Placed(corners, new Corner(Positions[v], face.Normal, default));
            }
        }
        return (corners, indices);
    }

    private static int Find(List<Corner> corners, Corner corner, int from)
    {
        var at = corners.IndexOf(corner, from);
        if (at >= 0) return at;
        corners.Add(corner);
        return corners.Count - 1;
    }

    private static int Placed(List<Corner> corners, Corner corner)
    {
        var at = corners.FindIndex(c => c.Position == corner.Position);
        return at >= 0 ? at : Find(corners, corner, 0);
    }

    private static unsafe Mesh Upload(List<Corner> corners, ushort[] indices)
    {
        var mesh = new Mesh(corners.Count, indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var vertices = (Vector3*)mesh.Vertices;
        var normals = (Vector3*)mesh.Normals;
        var uvs = (Vector2*)mesh.TexCoords;
        for (var i = 0; i < corners.Count; i++) (vertices[i], normals[i], uvs[i]) = corners[i];
        indices.CopyTo(new Span<ushort>(mesh.Indices, indices.Length));
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public UnitMesh Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3? normal = null)
    {
        var first = positions.Count;
        Add(a, new Vector2(0, 1));
        Add(b, new Vector2(1, 1));
        Add(c, new Vector2(1, 0));
        Add(a, new Vector2(0, 1));
        Add(c, new Vector2(1, 0));
        Add(d, new Vector2(0, 0));
        faces.Add(new MeshFace(first, 6, normal ?? Vector3.Normalize(Vector3.Cross(b - a, c - a))));
        return this;
    }

    /// <summary>A fan around a centre, for caps: one face.</summary>
    public UnitMesh Fan(Vector3 centre, Vector3[] rim, Vector3 normal)
    {
        var first = positions.Count;
        for (var i = 0; i < rim.Length; i++)
        {
            var next = rim[(i + 1) % rim.Length];
            Add(centre, new Vector2(0.5f, 0.5f));
            Add(rim[i], Planar(rim[i]));
            Add(next, Planar(next));
        }
        faces.Add(new MeshFace(first, rim.Length * 3, normal));
        return this;
    }

    public UnitMesh Triangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var first = positions.Count;
        Add(a, Planar(a));
        Add(b, Planar(b));
        Add(c, Planar(c));
        var normal = Vector3.Cross(b - a, c - a);
        faces.Add(new MeshFace(first, 3, normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : Vector3.UnitY));
        return this;
    }

    /// <summary>
    /// Makes every face's normal point away from the centre and winds each triangle counter-clockwise around it,
    /// so back faces can be culled.
    /// </summary>
    public UnitMesh Done()
    {
        for (var i = 0; i < faces.Count; i++)
        {
            var f = faces[i];
            var centre = Vector3.Zero;
            for (var v = f.First; v < f.First + f.Count; v++) centre += positions[v];
            centre /= f.Count;
            if (Vector3.Dot(centre, f.Normal) < -1e-4f) faces[i] = f = f with { Normal = -f.Normal };
            for (var t = f.First; t < f.First + f.Count; t += 3) Wind(t, f.Normal);
        }
        Positions = positions.ToArray();
        Uvs = uvs.ToArray();
        Faces = faces.ToArray();
        return this;
    }

    /// <summary>Adds every face again, facing the other way: planes and quads show from both sides.</summary>
    public UnitMesh DoubleSided()
    {
        var count = faces.Count;
        for (var i = 0; i < count; i++)
        {
            var f = faces[i];
            var first = positions.Count;
            for (var v = f.First; v < f.First + f.Count; v++) Add(positions[v], uvs[v]);
            faces.Add(new MeshFace(first, f.Count, -f.Normal));
            for (var t = first; t < first + f.Count; t += 3) Wind(t, -f.Normal);
        }
        Positions = positions.ToArray();
        Uvs = uvs.ToArray();
        Faces = faces.ToArray();
        return this;
    }

    private void Wind(int t, Vector3 normal)
    {
        var geometric = Vector3.Cross(positions[t + 1] - positions[t], positions[t + 2] - positions[t]);
        if (Vector3.Dot(geometric, normal) >= 0) return;
        (positions[t + 1], positions[t + 2]) = (positions[t + 2], positions[t + 1]);
        (uvs[t + 1], uvs[t + 2]) = (uvs[t + 2], uvs[t + 1]);
    }

    private void Add(Vector3 p, Vector2 uv)
    {
        positions.Add(p);
        uvs.Add(uv);
    }

    private static Vector2 Planar(Vector3 p) => new(p.X + 0.5f, 0.5f - (MathF.Abs(p.Y) > 0.49f ? p.Z : p.Y));
}

/// <summary>
/// The five unit primitives: a box, cylinder (along y) and sphere one unit across, a plane in x-z, a quad in x-y; and
/// coarser cylinders and spheres for copies a few pixels across, where the finer outline cannot show.
/// </summary>
internal sealed class UnitMeshes
{
    private readonly UnitMesh box = Box();
    private readonly UnitMesh cylinder = Cylinder(12);
    private readonly UnitMesh sphere = Sphere(10, 7);
    private readonly UnitMesh plane = new UnitMesh().Quad(new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(-0.5f, 0, 0.5f), Vector3.UnitY).Done().DoubleSided();
    private readonly UnitMesh quad = new UnitMesh().Quad(new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0), -Vector3.UnitZ).Done().DoubleSided();

    public UnitMesh this[Shape shape] => shape switch
    {
        Shape.Cylinder => cylinder,
        Shape.Sphere => sphere,
        Shape.Plane => plane,
        Shape.Quad => quad,
        _ => box,
    };

    public UnitMesh CoarseCylinder { get; } = Cylinder(6);

    public UnitMesh CoarseSphere { get; } = Sphere(6, 4);

    private static UnitMesh Box()
    {
        const float h = 0.5f;
        return new UnitMesh()
            .Quad(new(-h, -h, -h), new(h, -h, -h), new(h, h, -h), new(-h, h, -h))
            .Quad(new(h, -h, h), new(-h, -h, h), new(-h, h, h), new(h, h, h))
            .Quad(new(h, -h, -h), new(h, -h, h), new(h, h, h), new(h, h, -h))
            .Quad(new(-h, -h, h), new(-h, -h, -h), new(-h, h, -h), new(-h, h, h))
            .Quad(new(-h, h, -h), new(h, h, -h), new(h, h, h), new(-h, h, h))
            .Quad(new(-h, -h, h), new(h, -h, h), new(h, -h, -h), new(-h, -h, -h))
            .Done();
    }

    private static UnitMesh Cylinder(int sides)
    {
        var mesh = new UnitMesh();
        var top = new Vector3[sides];
        var bottom = new Vector3[sides];
        for (var i = 0; i < sides; i++)
        {
            var a = MathF.Tau * i / sides;
            top[i] = new Vector3(0.5f * MathF.Cos(a), 0.5f, 0.5f * MathF.Sin(a));
            bottom[i] = top[i] with { Y = -0.5f };
        }
        for (var i = 0; i < sides; i++)
        {
            var j = (i + 1) % sides;
            mesh.Quad(bottom[i], bottom[j], top[j], top[i]);
        }
        return mesh.Fan(new Vector3(0, 0.5f, 0), top, Vector3.UnitY).Fan(new Vector3(0, -0.5f, 0), bottom, -Vector3.UnitY).Done();
    }

    private static UnitMesh Sphere(int segments, int rings)
    {
        var mesh = new UnitMesh();
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = Point(r, s, segments, rings);
                var b = Point(r, s + 1, segments, rings);
                var c = Point(r + 1, s + 1, segments, rings);
                var d = Point(r + 1, s, segments, rings);
                if (r == 0) mesh.Triangle(a, c, d);
                else if (r == rings - 1) mesh.Triangle(a, b, c);
                else mesh.Quad(a, b, c, d);
            }
        }
        return mesh.Done();
    }

    private static Vector3 Point(int ring, int segment, int segments, int rings)
    {
        var polar = MathF.PI * ring / rings;
        var azimuth = MathF.Tau * segment / segments;
        return new Vector3(0.5f * MathF.Sin(polar) * MathF.Cos(azimuth), 0.5f * MathF.Cos(polar), 0.5f * MathF.Sin(polar) * MathF.Sin(azimuth));
    }
}
