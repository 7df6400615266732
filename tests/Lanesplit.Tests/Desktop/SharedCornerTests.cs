/*
 * Checks that merging equal corners of the unit meshes loses neither a triangle's places nor its
 * lighting. For each named mesh the theory takes the shared corners and indices, checks both
 * counts, then walks the faces and looks up each original vertex through its index.
 */
using Lanesplit.Desktop;
using Lanesplit.Platform;
using Xunit;

namespace Lanesplit.Tests.Desktop;

/// <summary>
/// The batches' meshes share corners between faces: every triangle must keep its places in the same order, and its
/// first corner, which lights it, must carry its own face's normal.
/// </summary>
public sealed class SharedCornerTests
{
    /// <summary>
    /// The first number counts indices, three to a triangle, and the second the corners left after
    /// sharing: the box has 36 indices for 12 triangles but stores 9 corners.
    /// </summary>
    public static TheoryData<string, int, int> Meshes => new()
    {
        { "box", 36, 9 },
        { "cylinder", 144, 26 },
        { "coarse cylinder", 72, 14 },
        { "sphere", 360, 86 },
        { "coarse sphere", 108, 33 },
        { "plane", 12, 5 },
        { "quad", 12, 5 },
    };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void EachTriangleKeepsItsPlacesAndIsLitByItsOwnFace(string name, int triangleCorners, int stored)
    {
        var mesh = MeshNamed(name);
        var (corners, indices) = mesh.SharedCorners();

        Assert.Equal(triangleCorners, indices.Length);
        Assert.Equal(stored, corners.Count);
        foreach (var face in mesh.Faces)
        {
            for (var v = face.First; v < face.First + face.Count; v++)
            {
                Assert.Equal(mesh.Positions[v], corners[indices[v]].Position);
                // Counted from the face's own start: a face of six vertices is checked at offsets
                // 0 and 3. The other corners may carry another face's normal, which is what allows
                // them to be shared.
                if ((v - face.First) % 3 == 0) Assert.Equal(face.Normal, corners[indices[v]].Normal);
            }
        }
    }

    /// <summary>
    /// A name without its own arm gets the quad, so a new entry in Meshes needs an arm here too.
    /// </summary>
    private static UnitMesh MeshNamed(string name)
    {
        var meshes = new UnitMeshes();
        return name switch
        {
            "box" => meshes[Shape.Box],
            "cylinder" => meshes[Shape.Cylinder],
            "coarse cylinder" => meshes.CoarseCylinder,
            "sphere" => meshes[Shape.Sphere],
            "coarse sphere" => meshes.CoarseSphere,
            "plane" => meshes[Shape.Plane],
            _ => meshes[Shape.Quad],
        };
    }
}
