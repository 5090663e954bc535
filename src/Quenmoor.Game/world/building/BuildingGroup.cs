using Quenmoor.Platform;
using Quenmoor.Platform.Packages;

namespace QuenmoorEngine;

/// <summary>
/// Building parts placed against each other: the parent object of its parts, whose pose is saved in one record
/// that the save keeps under each part's uid. A loaded game re-creates each group once and puts its parts under it.
/// </summary>
public sealed class BuildingGroup : Behaviour
{
    public const string NamePrefix = "Building Group (";

    /// <summary>Not used by the game.</summary>
    public bool hasMoveable;
    /// <summary>The shared record, the same object the save holds under each of its parts' uids.</summary>
    public SceneObjectData? saveData;
    private string m_Identifier = "";
    private readonly List<BuildingPart> m_RegisteredParts = new();

    public string Identifier => m_Identifier;
    public IReadOnlyList<BuildingPart> RegisteredParts => m_RegisteredParts;

    public event Action<BuildingPart>? OnRegisterBuildingPartEvent;

    private static readonly Dictionary<BuildingPart, BuildingGroup> m_PartToGroup = new();
    private static readonly Dictionary<string, BuildingGroup> m_IDToGroup = new(StringComparer.Ordinal);

    public static IReadOnlyDictionary<BuildingPart, BuildingGroup> PartToGroup => m_PartToGroup;
    public static IReadOnlyDictionary<string, BuildingGroup> IDToGroup => m_IDToGroup;

    public static event Action? OnUnregisterBuildingPartEvent;
    public static event Action<BuildingGroup>? OnRegisterBuildingGroupEvent;
    public static event Action? OnUnregisterBuildingGroupEvent;

    static BuildingGroup() => StaticState.Register(() =>
    {
        m_PartToGroup.Clear();
        m_IDToGroup.Clear();
        OnUnregisterBuildingPartEvent = null;
        OnRegisterBuildingGroupEvent = null;
        OnUnregisterBuildingGroupEvent = null;
    });

    /// <summary>Joins the game to the building placer: placed parts group up, started parts take their uid and join
    /// their group, destroyed parts leave it. The placer's hooks are reset with the statics, so the game manager
    /// calls this at its creation.</summary>
    public static void JoinPlacer()
    {
        BuildPlacer.PlacingPart = OnPlacingPart;
        BuildingPart.PartStarted -= OnPartStarted;
        BuildingPart.PartStarted += OnPartStarted;
        BuildingPart.PartDestroyed -= OnPartDestroyed;
        BuildingPart.PartDestroyed += OnPartDestroyed;
    }

    // a part placed on a socket joins the group of the socket's part; one placed freely starts a new group
    private static void OnPlacingPart(BuildingPart part, BuildingPart? socketOwner)
    {
        var group = socketOwner != null ? socketOwner.Transform.Parent?.SceneObject.GetComponent<BuildingGroup>() : null;
        if (Alive(group)) group!.RegisterBuildingPart(part);
        else CreateNew(part);
    }

    private static void OnPartStarted(BuildingPart part)
    {
        if (part.State == PartState.Preview) return;
        TakePartUid(part);
        var group = part.GetComponentInParent<BuildingGroup>();
        if (group == null) return;
        part.AttachedGroup = group;
        group.AddPart(part);
    }

    private static void OnPartDestroyed(BuildingPart part)
    {
        // a preview never belongs to a group
        if (part.State != PartState.Preview) UnregisterBuildingPart(part);
    }

    /// <summary>A part without a uid takes its object's; a part with one gives it to its object.</summary>
    public static void TakePartUid(BuildingPart part)
    {
        var id = part.GetComponent<UniqueID>();
        if (id == null) return;
        if (string.IsNullOrEmpty(part.uid)) part.uid = id.unique_id;
        else id.unique_id = part.uid;
    }

    // ---- groups -----------------------------------------------------------------------------

    public static BuildingGroup CreateNew(BuildingPart part)
    {
        string id = UniqueID.GenerateUniqueID(11, 17);
        var group = MakeGroup(id);
        group.Transform.SetPositionAndRotation(part.Transform.Position, part.Transform.Rotation);
        group.saveData = PlayerData.Get()?.CreateGroup(id, Scenes.ActiveName, group.Transform);
        RegisterBuildingGroup(group);
        group.RegisterBuildingPart(part);
        return group;
    }

    /// <summary>The group of a saved record, at the record's pose, holding the record itself.</summary>
    public static BuildingGroup InstantiateGroup(SceneObjectData data, Transform? parent)
    {
        var group = MakeGroup(data.uid);
        group.Transform.SetPositionAndRotation(data.pos, data.rot);
        group.saveData = data;
        if (parent != null) group.Transform.SetParent(parent, true);
        Log.Info("Loaded Group : " + group.m_Identifier);
        RegisterBuildingGroup(group);
        return group;
    }

    private static BuildingGroup MakeGroup(string id)
    {
        var obj = new SceneObject(NamePrefix + id + ")");
        var group = obj.AddComponent<BuildingGroup>();
        group.m_Identifier = id;
        return group;
    }

    public static void RegisterBuildingGroup(BuildingGroup? group)
    {
        if (group == null) return;
        m_IDToGroup[group.m_Identifier] = group;
        OnRegisterBuildingGroupEvent?.Invoke(group);
    }

    public static void UnregisterBuildingGroup(BuildingGroup? group)
    {
        if (group == null || string.IsNullOrEmpty(group.m_Identifier)) return;
        // a newer group under the same uid stays
        if (m_IDToGroup.TryGetValue(group.m_Identifier, out var live) && live == group) m_IDToGroup.Remove(group.m_Identifier);
        OnUnregisterBuildingGroupEvent?.Invoke();
    }

    protected override void OnDestroyed() => UnregisterBuildingGroup(this);

    // ---- parts ------------------------------------------------------------------------------

    public void RegisterBuildingPart(BuildingPart? part)
    {
        if (part == null) return;
        part.AttachedGroup = this;
        part.Transform.SetParent(Transform, true);
        if (saveData != null && !string.IsNullOrEmpty(part.uid)) PlayerData.Get()?.SetGroupChild(part.uid, saveData);
        OnRegisterBuildingPartEvent?.Invoke(part);
    }

    /// <summary>A destroyed part leaves its group; the group's object goes with its last part.</summary>
    public static void UnregisterBuildingPart(BuildingPart? part)
    {
        if (part == null) return;
        part.AttachedGroup = null;
        if (m_PartToGroup.TryGetValue(part, out var group))
        {
            group.RemovePart(part);
            if (Alive(group) && !HasOtherLivePart(group, part)) Destroy(group.SceneObject);
        }
        else Log.Info("not present");
        OnUnregisterBuildingPartEvent?.Invoke();
    }

    private static bool HasOtherLivePart(BuildingGroup group, BuildingPart leaving)
    {
        var t = group.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (Alive(child) && child != leaving.SceneObject) return true;
        }
        return false;
    }

    public void AddPart(BuildingPart bp)
    {
        Log.Info("CALLED ADD");
        if (!m_RegisteredParts.Contains(bp)) m_RegisteredParts.Add(bp);
        m_PartToGroup[bp] = this;
    }

    public void RemovePart(BuildingPart bp)
    {
        m_RegisteredParts.Remove(bp);
        m_PartToGroup.Remove(bp);
    }

    public void UpdateSaveData()
    {
        if (saveData == null) return;
        saveData.pos = Transform.Position;
        saveData.rot = Transform.Rotation;
    }

    /// <summary>Before saving: every group writes its pose, and every grouped part its own into its records.</summary>
    public static void UpdateAllBeforeSave(PlayerData save)
    {
        foreach (var (part, group) in m_PartToGroup.ToArray())
        {
            if (!Alive(part) || !Alive(group)) continue;
            Log.Info("updated : " + part.uid);
            group.UpdateSaveData();
            var t = part.Transform;
            save.UpdateConstructionPosition(part.uid, Scenes.ActiveName, t.Position, t.Rotation);
            save.UpdatePlantPosition(part.uid, Scenes.ActiveName, t.Position, t.Rotation);
        }
    }
}
