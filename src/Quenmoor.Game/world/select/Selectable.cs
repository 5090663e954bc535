using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Packages;
using Quenmoor.Platform.Physics;
using Quenmoor.Platform.Rendering;
using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>
/// The interaction component of every world object the player can click, walk to and use. Keeps the registries
/// through which the player, the input and the presentation find the nearest usable object.
/// </summary>
public sealed partial class Selectable : SavedBehaviour
{
    public static readonly Color HuntColor = new(1f, 0f, 0f, 1f);

    [DesignerField] public SelectableType type = SelectableType.Interact;
    [DesignerField] public float use_range = 2f;
    [DesignerField] public QAction?[] actions = Array.Empty<QAction?>();
    [DesignerField] public GroupData?[] groups = Array.Empty<GroupData?>();
    [DesignerField] public float active_range = 40f;
    [DesignerField] public bool always_run_scripts;
    [DesignerField] public bool dont_optimize;

    public event Action<PlayerCharacter>? onUse;
    public event Action? onDestroy;

    private Collider[] colliders = Array.Empty<Collider>();
    private Destructible? destruct;
    private Character? character;
    private Transform? transf;
    private bool is_hovered;
    private bool is_active = true;
    private readonly List<Behaviour> scripts = new();
    private readonly List<GroupData> active_groups = new();
    private Outline? outlineEff;

    private static readonly OrderedRegistry<Selectable> selectable_list = new();
    // insertion-ordered, so ties between equally near objects always go the same way
    private static readonly OrderedRegistry<Selectable> active_list = new();

    protected override void OnCreate()
    {
        destruct = GetComponent<Destructible>();
        character = GetComponent<Character>();
        colliders = GetComponentsInChildren<Collider>(includeInactive: true);
        selectable_list.Add(this);
        active_list.Add(this);
        transf = Transform;
        is_active = true;
        // the game's own scripts; the engine's colliders and renderers are not switched with them
        foreach (var b in GetComponents<Behaviour>())
            if (b.GetType().Assembly != typeof(Behaviour).Assembly) scripts.Add(b);
        foreach (var g in groups ?? Array.Empty<GroupData?>())
            if (g != null && !active_groups.Contains(g)) active_groups.Add(g);
        WarnNullActions();
    }

    private static readonly HashSet<string> warned_null_actions = new(StringComparer.Ordinal);

    static Selectable() => StaticState.Register(() => warned_null_actions.Clear());

    // an unset entry comes from a broken content reference: it is passed over, once reported per object name
    private void WarnNullActions()
    {
        if (actions == null || Array.IndexOf(actions, null) < 0) return;
        if (warned_null_actions.Add(SceneObject.Name))
            Log.Warning("Selectable " + SceneObject.Name + " lists an action that is not set; it is skipped");
    }

    protected override void OnStart() => EnableOutline(false);

    protected override void OnDestroyed()
    {
        selectable_list.Remove(this);
        active_list.Remove(this);
    }

    // ---- queries on one selectable ----------------------------------------------------------

    public Transform GetTransform() => transf ?? Transform;
    public Vector3 GetPosition() => GetTransform().Position;
    public Destructible? GetDestructible() => destruct;
    public Character? GetCharacter() => character;
    public bool IsHovered() => is_hovered;
    public bool IsActive() => is_active && Enabled;
    public bool AreScriptsActive() => is_active || always_run_scripts;
    public IReadOnlyList<GroupData> GetGroups() => active_groups;

    public bool CanBeClicked() => is_active && Enabled && type != SelectableType.CantSelect;

    /// <summary>With a single action, whether the first player may do it now.</summary>
    public bool CanPerformAction()
    {
        if (actions == null || actions.Length != 1 || actions[0] == null) return true;
        var first = PlayerCharacter.GetFirst();
        return first == null || actions[0]!.CanDoAction(first, this);
    }

    public bool CanBeInteracted() =>
        is_active && Enabled && type != SelectableType.CantInteract && type != SelectableType.CantSelect && CanPerformAction();

    public bool CanAutoInteract() => CanBeInteracted() && (onUse != null || (actions != null && actions.Length > 0));

    // joins here: the single fishing or digging action names its required item
    public GroupData? GetRequiredItem() =>
        actions is { Length: 1 } && actions[0] is ActionWaterPlant water ? water.required_item : null;

    public bool HasGroup(GroupData? group) => group != null && active_groups.Contains(group);

    public bool HasGroup(GroupData?[]? mgroups)
    {
        if (mgroups == null) return false;
        foreach (var g in mgroups)
            if (HasGroup(g)) return true;
        return false;
    }

    public void AddGroup(GroupData? group)
    {
        if (group != null && !active_groups.Contains(group)) active_groups.Add(group);
    }

    public void RemoveGroup(GroupData? group)
    {
        if (group != null) active_groups.Remove(group);
    }

    public float GetUseRange(PlayerCharacter? character) => use_range + (character != null ? character.interact_range : 0f);

    public Vector3 GetClosestInteractPoint(Vector3 pos) =>
        type is SelectableType.InteractBound or SelectableType.InteractSurface ? GetClosestPoint(pos) : GetPosition();

    public Vector3 GetClosestInteractPoint(Vector3 pos, Vector3 click_pos) => type switch
    {
        SelectableType.InteractSurface => click_pos,
        SelectableType.InteractBound => GetClosestPoint(pos),
        _ => GetPosition(),
    };

    /// <summary>The object's position, or the nearest point of a collider's world bounds when that is nearer.</summary>
    public Vector3 GetClosestPoint(Vector3 pos)
    {
        var best = GetPosition();
        float bestDist = Vector3.Distance(best, pos);
        foreach (var collider in colliders)
        {
            if (!Alive(collider)) continue;
            var p = collider.Bounds.ClosestPoint(pos);
            float d = Vector3.Distance(p, pos);
            if (d < bestDist)
            {
                bestDist = d;
                best = p;
            }
        }
        return best;
    }

    public bool IsInUseRange(PlayerCharacter character)
    {
        var from = character.Transform.Position;
        return Vector3.Distance(from, GetClosestInteractPoint(from)) <= GetUseRange(character);
    }

    public bool IsNearCamera(float distance)
    {
        var target = GetCameraTarget();
        return target is { } t && Vector3.Distance(GetPosition(), t) < distance;
    }

    private static Vector3? GetCameraTarget()
    {
        var follow = TheCamera.Get();
        if (follow != null) return follow.GetTargetPos();
        var cam = Camera.Main;
        return cam != null ? cam.Transform.Position : null;
    }

    // ---- operations -------------------------------------------------------------------------

    /// <summary>Applies the selected item, else runs the auto action, else opens the action menu; always tells the listeners.</summary>
    public void Use(PlayerCharacter character, Vector3 pos) => Use(character, pos, GetSelectedSlot(character));

    /// <summary>As <see cref="Use(PlayerCharacter, Vector3)"/> with the HUD's selected item slot given.</summary>
    public void Use(PlayerCharacter character, Vector3 pos, ItemSlot? selected)
    {
        if (!Enabled) return;
        var merge = selected?.GetItem()?.FindMergeAction(this);
        var auto = FindAutoAction(character);
        if (merge != null && merge.CanDoAction(character, selected!, this))
        {
            merge.DoAction(character, selected!, this);
            PlayerUI.Get(character.player_id)?.CancelSelection();
        }
        else if (auto != null && auto.CanDoAction(character, this))
        {
            auto.DoAction(character, this);
        }
        else if (actions != null && actions.Length > 0)
        {
            // joins here: ActionSelector.Get(player id).Show(character, this, pos) opens the world action menu
        }
        onUse?.Invoke(character);
    }

    private static ItemSlot? GetSelectedSlot(PlayerCharacter character) => PlayerUI.Get(character.player_id)?.GetSelectedSlot();

    public AAction? FindAutoAction(PlayerCharacter character)
    {
        if (actions == null) return null;
        foreach (var action in actions)
            if (action is AAction auto && auto.CanDoAction(character, this)) return auto;
        return null;
    }

    /// <summary>Outlines the object as the player's current target, or takes the outline away.</summary>
    public void EnableOutline(bool state)
    {
        is_hovered = state;
        if (state && !Alive(outlineEff))
        {
            var color = GameData.Get()?.highlight_color ?? new Color(0f, 1f, 1f, 1f);
            foreach (var g in groups ?? Array.Empty<GroupData?>())
                if (g != null && g.title == "Hunt") color = HuntColor;
            // our outline takes hold as soon as it is added: no switching the object off and on
            outlineEff = SceneObject.AddComponent<Outline>(o =>
            {
                o.color = color;
                o.quality = OutlineQuality.High;
                o.width = 1f;
            });
            outlineEff.Flash(1f);
        }
        else if (!state && Alive(outlineEff))
        {
            Destroy(outlineEff);
            outlineEff = null;
        }
    }

    public Outline? GetOutline() => Alive(outlineEff) ? outlineEff : null;

    /// <summary>Switching by the distance optimisation: the whole object, or only its scripts.</summary>
    public void SetActive(bool visible, bool whole)
    {
        if (visible == is_active) return;
        if (!visible && dont_optimize) return;
        if (whole)
        {
            if (!always_run_scripts) SceneObject.SetActive(visible);
            Enabled = visible;
        }
        else
        {
            Enabled = visible;
            if (!always_run_scripts)
                foreach (var script in scripts)
                    if (Alive(script)) script.Enabled = visible;
        }
        is_hovered = false;
        is_active = visible;
        if (visible) active_list.Add(this);
        else active_list.Remove(this);
    }

    /// <summary>Destroys the object after <paramref name="delay"/> seconds and tells the listeners at once.</summary>
    public void Destroy(float delay)
    {
        EngineObject.Destroy(SceneObject, delay);
        onDestroy?.Invoke();
    }
}
