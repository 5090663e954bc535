using System.Numerics;
using Quenmoor.Platform.Hosting;
using Quenmoor.Platform.Rendering;

namespace Quenmoor.Platform.Tests.Rendering;

public sealed class ArtMeshTests
{
    private static HeadlessHost Host() =>
        HeadlessHost.Create(Path.Combine(AppContext.BaseDirectory, "fixtures", "content-rendering"));

    [Fact]
    public void A_recipe_bakes_its_parts_into_one_mesh_coloured_part_by_part()
    {
        using var host = Host();
        var mesh = ArtMeshes.Get("props/pair")!;

        // composite art is made of the coarse shapes
        var sphere = Mesh.CoarsePrimitive(PrimitiveType.Sphere)!;
        int box = Mesh.Box.vertices.Length;
        // The counts are plain sums, so parts keep their own vertices and nothing is welded
        // between them.
        Assert.Equal(box + sphere.vertices.Length, mesh.vertices.Length);
        Assert.Equal(Mesh.Box.triangles.Length + sphere.triangles.Length, mesh.triangles.Length);
        Assert.Equal(new Color(1, 0, 0), mesh.colors[0]);
        // Parts are laid down one after another: the box fills indices 0 to box - 1, so index box
        // is the sphere's first vertex.
        Assert.Equal(new Color(0, 0, 1), mesh.colors[box]);
        Assert.Equal(0f, mesh.BoundsMin.Y, 3);
        Assert.InRange(mesh.BoundsMax.Y, 1.7f, 1.8f);
        Assert.Same(mesh, ArtMeshes.Get("props/pair"));
    }

    [Fact]
    public void Jitter_is_the_same_every_time_and_keeps_seams_closed()
    {
        var recipe = new MeshRecipe { seed = 3, parts = new[] { new MeshPart { shape = PrimitiveType.Sphere, jitter = 0.1f } } };
        var a = MeshCombiner.Build(recipe);
        var b = MeshCombiner.Build(recipe);
        // Compared exactly, without a tolerance: the same seed and recipe must give identical
        // positions on each build.
        Assert.Equal(a.vertices, b.vertices);
        var src = Mesh.CoarsePrimitive(PrimitiveType.Sphere)!.vertices;
        // Proves the jitter moved something, without which the seam check would pass trivially. In
        // that check, vertices that start within 1e-5 of each other must end within 1e-4; the
        // limits in the code are these distances squared. An independent offset for each vertex
        // would pull such pairs apart.
        Assert.NotEqual(src, a.vertices);

        // vertices that shared a place before the jitter still share it
        for (int i = 0; i < src.Length; i++)
            for (int j = i + 1; j < src.Length; j++)
                if (Vector3.DistanceSquared(src[i], src[j]) < 1e-10f)
                    Assert.True(Vector3.DistanceSquared(a.vertices[i], a.vertices[j]) < 1e-8f, $"seam opened at {src[i]}");
    }

    [Fact]
    public void A_mirroring_scale_keeps_faces_pointing_outwards()
    {
        // A negative scale on one axis reverses the winding of each triangle, so the combiner has
        // to turn the index order back or the box would be seen inside out.
        var recipe = new MeshRecipe { parts = new[] { new MeshPart { shape = PrimitiveType.Box, scale = new Vector3(-1, 1, 1) } } };
        var m = MeshCombiner.Build(recipe);
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            var a = m.vertices[m.triangles[i]];
            var face = Vector3.Cross(m.vertices[m.triangles[i + 1]] - a, m.vertices[m.triangles[i + 2]] - a);
            var centre = (a + m.vertices[m.triangles[i + 1]] + m.vertices[m.triangles[i + 2]]) / 3f;
            // The box is centred on the origin, so the middle of a face also serves as its outward
            // direction. The cross product of the two edges must point the same way.
            Assert.True(Vector3.Dot(face, centre) > 0, "a face turned inwards");
        }
    }

    [Fact]
    public void Scenes_name_art_meshes_and_primitives_by_key()
    {
        using var host = Host();
        host.LoadScene("Props");
        Assert.Same(ArtMeshes.Get("props/pair"), Scenes.FindObject("Pair")!.GetComponent<MeshRenderer>()!.mesh);
        // A primitive's key gives the shared Mesh.Cone instance, not a copy.
        Assert.Same(Mesh.Cone, Scenes.FindObject("Plain")!.GetComponent<MeshRenderer>()!.mesh);
    }

    [Fact]
    public void A_scene_naming_a_missing_mesh_shows_a_magenta_box_and_warns_once()
    {
        using var host = HeadlessHost.Create(Path.Combine(AppContext.BaseDirectory, "fixtures", "content-missing"));
        host.LoadScene("Missing");
        var mesh = Scenes.FindObject("Lost")!.GetComponent<MeshRenderer>()!.mesh!;
        Assert.Same(ArtMeshes.StandIn, mesh);
        // The magenta is carried by the vertex colours, so each vertex must have it.
        Assert.All(mesh.colors, c => Assert.Equal(Color.Magenta, c));
        Assert.Single(host.Log.At(LogLevel.Warning), w => w.Contains("props/gone"));
    }

    [Fact]
    public void Unknown_keys_and_fields_are_warned_about_by_name()
    {
        using var host = Host();
        Assert.Null(ArtMeshes.Get("props/none"));
        Assert.Contains("No mesh 'props/none' in art/meshes", host.Log.At(LogLevel.Warning));

        // An unknown field costs a warning but not the mesh.
        Assert.NotNull(ArtMeshes.Get("typo"));
        Assert.Contains(host.Log.At(LogLevel.Warning), w => w.Contains("art/meshes/typo.json") && w.Contains("colour"));
    }

    [Fact]
    public void Every_shipped_mesh_recipe_builds_without_a_warning()
    {
        // the game's own data assets need the game assembly; only the recipes are judged here
        using var host = HeadlessHost.Create();
        // Cleared after creation, so that messages from start-up do not count against the recipes.
        host.Log.Clear();
        Assert.NotEmpty(ArtMeshes.Keys);
        foreach (var key in ArtMeshes.Keys)
        {
            var mesh = ArtMeshes.Get(key);
            // a marker mesh is bare placement points
            Assert.True(mesh is { TriangleCount: > 0 } || mesh is { vertices.Length: > 0 }, $"art/meshes/{key} built nothing");
        }
        Assert.Empty(host.Log.At(LogLevel.Warning));
        Assert.Empty(host.Log.At(LogLevel.Error));
    }
}
