using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.Rendering;
using QuenmoorEngine;

/// <summary>Puts one object of a random spawn group, with a few props, on every vertex of its object's marker mesh.</summary>
public sealed class RandomPrefabInstantiator : Behaviour
{
    [DesignerField] public PrefabData? prefabData;

    private Mesh? mesh;

    protected override void OnCreate() => mesh = GetComponent<MeshRenderer>()?.mesh;

    /// <summary>The marker mesh; its vertices, in the object's local space, are the placement points.</summary>
    public Mesh? MarkerMesh { get => mesh; set => mesh = value; }

    public void InstantiatePrefabs()
    {
        if (mesh == null) return;
        if (prefabData == null || prefabData.spawnGroups == null || prefabData.spawnGroups.Count == 0)
        {
            Log.Warning("Island objects of " + SceneObject.Name + " skipped: " + (prefabData == null ? "no spawn groups are set" : "spawn groups " + prefabData + " are empty"));
            return;
        }
        var random = WorldGridInstancer.Random;
        foreach (var vertex in mesh.vertices)
        {
            var P = Transform.TransformPoint(vertex);
            var group = prefabData.PickRandomMain();
            var yaw = Quat.Euler(0f, random.Range(0, 360), 0f);
            if (group?.mainSpawn != null) Create(group.mainSpawn, P, yaw, 1f);
            if (group?.proxSpawn == null) continue;
            int count = random.Range(0, group.maxProxSpawn + 1);
            for (int i = 0; i < count; i++)
            {
                var propYaw = Quat.Euler(0f, random.Range(0, 360), 0f);
                float a = random.Value() * 2f * MathF.PI;
                Create(group.proxSpawn, P + group.radius * new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)), propYaw, 1f);
            }
        }
    }

    /// <summary>Records the object first, then builds it under this object with the record's uid.</summary>
    public SceneObject? Create(SpawnData data, Vector3 pos, Quaternion rot, float scale)
    {
        if (data.prefab == null)
        {
            Log.Warning("Spawn definition " + data.id + " has no template");
            return null;
        }
        return Spawnable.Place(data.id, data.prefab, pos, rot, scale, Transform);
    }

    public static Vector3 GetRandomInRadius(Vector3 center, float radius)
    {
        float a = WorldGridInstancer.Random.Value() * 2f * MathF.PI;
        return center + new Vector3(radius * MathF.Cos(a), 0f, radius * MathF.Sin(a));
    }
}
