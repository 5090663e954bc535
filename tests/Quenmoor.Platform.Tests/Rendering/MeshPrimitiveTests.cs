/*
 * Checks the built-in primitive meshes for size and outward-facing triangles, and the normals
 * computed from a triangle's winding. Both theories run over the same Shapes rows, one per
 * primitive type, so a row added there is tested for bounds and winding alike.
 */
using System.Numerics;
using Quenmoor.Platform.Rendering;

namespace Quenmoor.Platform.Tests.Rendering;

public sealed class MeshPrimitiveTests
{
    /// <summary>
    /// Each row gives a type with its lowest and highest corner. The capsule is 2 units tall where
    /// the other solids fit a unit cube, and the plane has no height.
    /// </summary>
    public static TheoryData<PrimitiveType, Vector3, Vector3> Shapes => new()
    {
        { PrimitiveType.Box, new Vector3(-0.5f), new Vector3(0.5f) },
        { PrimitiveType.Sphere, new Vector3(-0.5f), new Vector3(0.5f) },
        { PrimitiveType.Cylinder, new Vector3(-0.5f), new Vector3(0.5f) },
        { PrimitiveType.Cone, new Vector3(-0.5f), new Vector3(0.5f) },
        { PrimitiveType.Capsule, new Vector3(-0.5f, -1f, -0.5f), new Vector3(0.5f, 1f, 0.5f) },
        { PrimitiveType.Plane, new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 0, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Primitives_fill_their_documented_bounds(PrimitiveType type, Vector3 min, Vector3 max)
    {
        var mesh = Mesh.Primitive(type)!;
        Assert.True(Vector3.Distance(min, mesh.BoundsMin) < 1e-3f, $"{type} min {mesh.BoundsMin}");
        Assert.True(Vector3.Distance(max, mesh.BoundsMax) < 1e-3f, $"{type} max {mesh.BoundsMax}");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_winds_so_its_face_normal_points_outwards(PrimitiveType type, Vector3 min, Vector3 max)
    {
        // The winding test has no use for the bounds, but must accept them because it shares its
        // rows with the bounds test.
        _ = min; _ = max;
        var m = Mesh.Primitive(type)!;
        Assert.Equal(m.vertices.Length, m.normals.Length);
        Assert.True(m.TriangleCount > 0);
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            int a = m.triangles[i], b = m.triangles[i + 1], c = m.triangles[i + 2];
            var face = Vector3.Cross(m.vertices[b] - m.vertices[a], m.vertices[c] - m.vertices[a]);
            if (face.LengthSquared() < 1e-12f) continue; // a sliver at a pole has no direction
            // The solids are centred on the origin, so the centroid of a triangle doubles as its
            // outward direction. The plane passes through the origin, where that would give no
            // usable direction, so up is used for it.
            var centroid = (m.vertices[a] + m.vertices[b] + m.vertices[c]) / 3f;
            // from the shape's centre, outwards; the plane faces up
            var outward = type == PrimitiveType.Plane ? Vector3.UnitY : centroid;
            Assert.True(Vector3.Dot(face, outward) > 0, $"{type} triangle {i / 3} faces inwards");
        }
    }

    [Fact]
    public void Recalculated_normals_of_a_box_face_point_along_that_face()
    {
        var m = new Mesh
        {
            vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 0, 0) },
            triangles = new[] { 0, 1, 2 },
        };
        int before = m.Version;
        // The edges (0, 1, 0) and (1, 0, 0) have the cross product (0, 0, -1), and that is the
        // normal all three vertices must get.
        m.RecalculateNormals();
        // clockwise seen from -z: the face looks at -z
        Assert.All(m.normals, n => Assert.True(Vector3.Distance(-Vector3.UnitZ, n) < 1e-5f));
        // Rewriting the normals must change Version, so that code holding data built from the mesh
        // can tell it is out of date. Only a difference is required, not a particular step.
        Assert.NotEqual(before, m.Version);
    }
}
