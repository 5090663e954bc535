/*
 * Builds the colliders that the physics tests query. The shape methods go through Obj, which
 * creates and places the scene object, and then add one collider and return it, so a test can
 * compare it with what a query finds. AssertNear is the shared tolerance check for points and
 * normals.
 */
using System.Numerics;
using Quenmoor.Platform.Physics;

namespace Quenmoor.Platform.Tests.Physics;

/// <summary>Builds scene objects with one collider each, for physics tests.</summary>
internal static class Make
{
    /// <summary>
    /// An omitted rotation or scale is not assigned, so the transform keeps its own default.
    /// </summary>
    public static SceneObject Obj(string name, Vector3 pos, Vector3? euler = null, Vector3? scale = null, int layer = 0, bool isStatic = false)
    {
        var o = new SceneObject(name) { Layer = layer, IsStatic = isStatic };
        o.Transform.Position = pos;
        if (euler is { } e) o.Transform.Rotation = Quat.Euler(e);
        if (scale is { } s) o.Transform.LocalScale = s;
        return o;
    }

    public static BoxCollider Box(Vector3 pos, Vector3 size, Vector3? euler = null, Vector3? scale = null, int layer = 0, bool trigger = false, bool isStatic = false) =>
        Obj("box", pos, euler, scale, layer, isStatic).AddComponent<BoxCollider>(c => { c.Size = size; c.IsTrigger = trigger; });

    public static SphereCollider Sphere(Vector3 pos, float radius, Vector3? center = null, Vector3? euler = null, Vector3? scale = null, int layer = 0, bool trigger = false) =>
        Obj("sphere", pos, euler, scale, layer).AddComponent<SphereCollider>(c => { c.Radius = radius; c.Center = center ?? Vector3.Zero; c.IsTrigger = trigger; });

    /// <summary>
    /// Direction picks the long axis: 0 is x, 1 is y, 2 is z. Height includes the round caps, so
    /// height 4 with radius 0.5 ends 2 units from the centre.
    /// </summary>
    public static CapsuleCollider Capsule(Vector3 pos, float radius, float height, int direction = 1, Vector3? euler = null, Vector3? scale = null, int layer = 0, bool trigger = false) =>
        Obj("capsule", pos, euler, scale, layer).AddComponent<CapsuleCollider>(c => { c.Radius = radius; c.Height = height; c.Direction = direction; c.IsTrigger = trigger; });

    /// <summary>A flat square of side 2 * <paramref name="half"/> in the object's xz plane, as two triangles.</summary>
    public static MeshCollider Quad(Vector3 pos, float half, Vector3? euler = null, Vector3? scale = null, int layer = 0, bool isStatic = false)
    {
        var m = Obj("quad", pos, euler, scale, layer, isStatic).AddComponent<MeshCollider>();
        // Both triangles share the diagonal from corner 0 to corner 2 and wind the same way, so
        // the cross product of their edges, second vertex first, points along -y.
        m.SetMesh(
            new[] { new Vector3(-half, 0, -half), new Vector3(half, 0, -half), new Vector3(half, 0, half), new Vector3(-half, 0, half) },
            new[] { 0, 2, 1, 0, 3, 2 });
        return m;
    }

    /// <summary>A closed cube mesh of side 2 * <paramref name="half"/>; the winding is mixed on purpose.</summary>
    public static MeshCollider CubeMesh(Vector3 pos, float half, bool convex, Vector3? euler = null, int layer = 0)
    {
        var v = new Vector3[8];
        // The bits of the index choose the corner: bit 0 is x, bit 1 is y, bit 2 is z. Index 5 is
        // (half, -half, half).
        for (int i = 0; i < 8; i++) v[i] = new Vector3((i & 1) == 0 ? -half : half, (i & 2) == 0 ? -half : half, (i & 4) == 0 ? -half : half);
        int[] faces =
        {
            0, 2, 6, 0, 6, 4, // -x
            1, 5, 7, 1, 3, 7, // +x (other winding)
            0, 1, 5, 0, 5, 4, // -y
            2, 6, 7, 2, 7, 3, // +y
            0, 1, 3, 0, 3, 2, // -z
            4, 5, 7, 4, 7, 6, // +z
        };
        var m = Obj("cube-mesh", pos, euler, null, layer).AddComponent<MeshCollider>(c => c.Convex = convex);
        m.SetMesh(v, faces);
        return m;
    }

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        // Measures the distance between the whole vectors, not each component. A NaN makes the
        // comparison false, so it fails the test.
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
