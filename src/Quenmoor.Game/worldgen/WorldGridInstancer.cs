using System.Collections;
using System.Globalization;
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.Navigation;
using Quenmoor.Platform.Physics;
using QuenmoorEngine;

/// <summary>
/// Builds a new game's world: a grid of cells, each with one island or rock at a displaced point and one piece of
/// debris on the far side of the cell point. Everything placed is recorded as spawned, so a saved game re-creates
/// it and never generates again.
/// </summary>
[CreateOrder(-90)]
public class WorldGridInstancer : Behaviour
{
    private static readonly SceneSingleton<WorldGridInstancer> instance = new();

    /// <summary>Every draw of generation and of the island spawners; tests script it.</summary>
    public static IRandom Random { get; set; } = SharedRandom.Instance;

    static WorldGridInstancer() => StaticState.Register(() => Random = SharedRandom.Instance);

    public static WorldGridInstancer? Instance => instance.Get();

    [DesignerField] public int width = 10;
    [DesignerField] public int height = 10;
    [DesignerField] public float cellSize = 1f;
    [DesignerField] public Vector3 originPosition = Vector3.Zero;
    public float offset;
    /// <summary>The island templates; each root carries a <see cref="SpawnManager"/>.</summary>
    [DesignerField] public Template?[] mainSpawns = Array.Empty<Template?>();
    [DesignerField] public float probability = 0.5f;
    public List<Transform> playerSpawns = new();
    /// <summary>The player moved onto a spawn point at the end; the first player when unset.</summary>
    [DesignerField] public Transform? playerTransform;
    [DesignerField] public Vector3 centerOffset = new(1f, 1f, 1f);
    [DesignerField] public SpawnPrefabs? spawns;
    public int loadCount;
    public event Action<float, bool>? OnProgressChanged;
    private bool worldGen;

    public static WorldGridInstancer? Get() => instance.Get();

    /// <summary>Whether the live generator has begun: island spawners fill themselves only then.</summary>
    public static bool IsWorldGen() => Get()?.worldGen ?? false;

    protected override void OnCreate()
    {
        worldGen = false;
        instance.Set(this);
        centerOffset = new Vector3(centerOffset.X * cellSize / 2f, 0f, centerOffset.Z * cellSize / 2f);
    }

    protected override void OnDestroyed() => instance.Clear(this);

    /// <summary>The stepwise generation; <paramref name="OnPostGen"/> runs once at its end, whatever happens on the way.</summary>
    public IEnumerator GenerateWorld(Action? OnPostGen)
    {
        bool called = false;
        void End()
        {
            if (called) return;
            called = true;
            OnPostGen?.Invoke();
        }

        try
        {
            Log.Info("World Gen started");
            worldGen = true;
            yield return null;

            var (w, h) = CheckedSize();
            float chance = CheckedProbability();
            var islands = CheckedTemplates();
            bool warnedTrash = false, warnedRock = false;
            int placeHolderCount = 0;
            for (int x = 0; x < w; x++)
            for (int z = 0; z < h; z++)
            {
                var W = GetWorldPosition(x, z) + centerOffset;
                var D = Displace(W);
                var v = D - W;
                Log.Debug(v.Length().ToString(CultureInfo.InvariantCulture));
                if (v.Length() < 20f)
                {
                    int n = Random.Range(20, 25);
                    v = Normalized(v) * n;
                }
                var R = Quat.Euler(0f, Random.Range(0, 360), 0f);
                CreateChecked(spawns?.trashSpawn, W - v, R, "debris", ref warnedTrash);

                float u3 = Random.Value();
                bool island = u3 < chance || playerSpawns.Count < placeHolderCount;
                if (island && islands.Count > 0)
                {
                    var template = islands[Random.Range(0, islands.Count)];
                    var spawner = Create(template, D, R, 1f);
                    if (spawner != null && spawner.playerSpawn != null) playerSpawns.Add(spawner.playerSpawn);
                }
                else
                {
                    CreateChecked(spawns?.rockSpawn, D, R, "rock", ref warnedRock);
                    placeHolderCount++;
                }

                loadCount++;
                OnProgressChanged?.Invoke(loadCount / (float)(w * h), true);
                yield return TheGame.Get()?.UpdateTime();
            }

            BakeNavigation();
            PlacePlayer();
            End();
            yield return null;
        }
        finally
        {
            // a fault on the way must not leave the game paused under the loading cover
            End();
        }
    }

    /// <summary>Generation as the generator's own task, with a callback that does nothing.</summary>
    public void GenerateRoutine() => StartTask(GenerateWorld(() => { }));

    private (int w, int h) CheckedSize()
    {
        if (width >= 1 && height >= 1) return (width, height);
        Log.Warning("World grid of " + width + " x " + height + " cells: each side is at least 1");
        return (Math.Max(1, width), Math.Max(1, height));
    }

    private float CheckedProbability()
    {
        if (probability is >= 0f and <= 1f) return probability;
        float clamped = float.IsNaN(probability) ? 0f : Math.Clamp(probability, 0f, 1f);
        Log.Warning("World grid island probability " + probability.ToString(CultureInfo.InvariantCulture)
            + " is outside 0..1: " + clamped.ToString(CultureInfo.InvariantCulture) + " is used");
        return clamped;
    }

    private List<Template> CheckedTemplates()
    {
        var found = new List<Template>();
        foreach (var t in mainSpawns ?? Array.Empty<Template?>())
            if (t != null) found.Add(t);
        if (found.Count == 0) Log.Warning("World grid has no island template: every cell gets a rock");
        else if (found.Count < (mainSpawns?.Length ?? 0)) Log.Warning("World grid island templates: missing ones are skipped");
        return found;
    }

    private void CreateChecked(SpawnData? data, Vector3 pos, Quaternion rot, string kind, ref bool warned)
    {
        if (data?.prefab != null)
        {
            Create(data, pos, rot, 1f);
            return;
        }
        if (!warned) Log.Warning("World grid has no " + kind + " template: no " + kind + " is placed");
        warned = true;
    }

    // the islands' floors exist now (their objects follow over the next frames and are not walkable floor)
    private static void BakeNavigation()
    {
        foreach (var baker in Scenes.FindAll<NavMeshBaker>())
            if (baker.Enabled) baker.Bake();
    }

    private void PlacePlayer()
    {
        var spawnsLeft = playerSpawns.Where(EngineObject.Alive).ToList();
        if (spawnsLeft.Count == 0)
        {
            Log.Warning("World grid has no player spawn point: the player stays where it stands");
            return;
        }
        var point = spawnsLeft[Random.Range(0, spawnsLeft.Count)];
        var player = playerTransform ?? PlayerCharacter.GetAll().FirstOrDefault()?.Transform;
        if (player == null) return;
        var pos = point.Position;
        player.Position = pos;
        var body = player.SceneObject.GetComponent<Rigidbody>();
        if (body != null) body.Velocity = Vector3.Zero;
        TheCamera.Get()?.MoveToTarget(pos);
    }

    private static Vector3 Normalized(Vector3 v) => v.Length() > 0.00001f ? Vector3.Normalize(v) : Vector3.Zero;

    /// <summary>An island copy at <paramref name="pos"/> under the generator, recorded under the uid it registers with.</summary>
    public SpawnManager? Create(Template spawnObject, Vector3 pos, Quaternion rot, float scale)
    {
        // the island's kind is on the template's spawner, which exists once the copy is built; the uid is still
        // set before the copy's first frame
        var obj = spawnObject.Instantiate(pos, rot, Transform);
        obj.Transform.LocalScale *= scale;
        var spawner = obj.GetComponent<SpawnManager>();
        if (spawner?.isleData == null)
        {
            Log.Warning("Island template " + spawnObject.Key + " has no SpawnManager with its spawn kind: it is not saved");
            return spawner;
        }
        var record = PlayerData.Get()?.AddSpawnedObject(spawner.isleData.id, SceneNav.GetCurrentScene(), pos, rot, scale);
        var id = obj.GetComponent<UniqueID>();
        if (id != null && record != null) id.unique_id = record.uid;
        return spawner;
    }

    /// <summary>A debris or rock copy under the generator, recorded first.</summary>
    public SceneObject? Create(SpawnData data, Vector3 pos, Quaternion rot, float scale)
    {
        Log.Debug(data.id);
        return data.prefab == null ? null : Spawnable.Place(data.id, data.prefab, pos, rot, scale, Transform);
    }

    public Vector3 Displace(Vector3 worldPosition)
    {
        float u1 = Random.Value();
        float u2 = Random.Value();
        return worldPosition + new Vector3(u1 * 0.4f * cellSize, 0f, u2 * 0.4f * cellSize);
    }

    public virtual Vector3 GetWorldPosition(int x, float z) => originPosition + new Vector3(x * cellSize, 0f, z * cellSize);

    public void GetXZ(Vector3 worldPosition, out int x, out int z)
    {
        x = (int)MathF.Floor((worldPosition.X - originPosition.X) / cellSize);
        z = (int)MathF.Floor((worldPosition.Z - originPosition.Z) / cellSize);
    }

    public Vector3 GetCellCenterWorldPosition(Vector3 worldPosition)
    {
        offset = cellSize / 2f;
        GetXZ(worldPosition, out int x, out int z);
        return originPosition + new Vector3(x * cellSize + offset, 0f, z * cellSize + offset);
    }

    public void TraverseGrid(Action<Vector3> callback)
    {
        for (int x = 0; x < width; x++)
        for (int z = 0; z < height; z++)
            callback(GetWorldPosition(x, z));
    }

    public void IncreaseCount() => loadCount++;

    public static float MapValue(float value) => 2f * value - 1f;
}
