using System.Text;
using Quenmoor.Platform;
using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>
/// The uid of a world object whose state is saved: the key of its record, its custom values and its
/// removed and hidden states. An empty uid saves nothing.
/// </summary>
public sealed class UniqueID : Behaviour
{
    private const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    [DesignerField] public string uid_prefix = "";
    [DesignerField] public string unique_id = "";
    private readonly Dictionary<string, string> sub_dict = new();

    public static Dictionary<string, UniqueID> dict_id = new();

    static UniqueID() => StaticState.Register(() => dict_id.Clear());

    /// <summary>A random text of min to max-1 letters and digits, drawn from the shared generator; not checked for uniqueness.</summary>
    public static string GenerateUniqueID(int min, int max)
    {
        int length = Rng.Range(min, max);
        var sb = new StringBuilder(length);
        for (int i = 0; i < length; i++) sb.Append(Alphabet[Rng.Range(0, Alphabet.Length)]);
        return sb.ToString();
    }

    public static bool HasID(string? id) => id != null && dict_id.ContainsKey(id);

    public static SceneObject? GetByID(string? id) =>
        id != null && dict_id.TryGetValue(id, out var comp) ? comp.SceneObject : null;

    /// <summary>Gives every component a uid no other of them uses; the first of a repeated uid keeps it.</summary>
    public static void GenerateAll(UniqueID[] objs)
    {
        var used = new HashSet<string>(StringComparer.Ordinal);
        foreach (var obj in objs)
        {
            if (string.IsNullOrEmpty(obj.unique_id)) continue;
            if (!used.Add(obj.unique_id)) obj.unique_id = "";
        }
        foreach (var obj in objs)
        {
            if (!string.IsNullOrEmpty(obj.unique_id)) continue;
            string part;
            do part = GenerateUniqueID(11, 17);
            while (part.Length == 0 || used.Contains(part));
            obj.unique_id = obj.uid_prefix + part;
            used.Add(part);
        }
    }

    public static void ClearAll(UniqueID[] objs)
    {
        foreach (var obj in objs) obj.unique_id = "";
    }

    public bool HasUID() => !string.IsNullOrEmpty(unique_id);

    public void SetUID(string uid)
    {
        Unregister();
        unique_id = uid ?? "";
        if (!string.IsNullOrEmpty(unique_id)) dict_id[unique_id] = this;
        sub_dict.Clear();
    }

    /// <summary>Sets and registers without unregistering the old uid or emptying the sub-uid cache.</summary>
    public static void SetUID(UniqueID comp, string unique_id)
    {
        comp.unique_id = unique_id ?? "";
        if (!string.IsNullOrEmpty(comp.unique_id)) dict_id[comp.unique_id] = comp;
    }

    public void GenerateUID() => SetUID(uid_prefix + GenerateUniqueID(11, 17));

    public string GetSubUID(string sub_tag)
    {
        if (sub_dict.TryGetValue(sub_tag, out var cached)) return cached;
        if (!HasUID()) return "";
        var sub = unique_id + "_" + sub_tag;
        sub_dict[sub_tag] = sub;
        return sub;
    }

    public void RemoveAllSubUIDs()
    {
        var save = PlayerData.Get();
        if (save != null)
            foreach (var sub in sub_dict.Values) save.RemoveAllCustom(sub);
        sub_dict.Clear();
    }

    public void Hide()
    {
        PlayerData.Get()?.HideObject(unique_id);
        SceneObject.SetActive(false);
    }

    public void Show()
    {
        PlayerData.Get()?.ShowObject(unique_id);
        SceneObject.SetActive(true);
    }

    protected override void OnStart()
    {
        if (HasUID())
        {
            dict_id[unique_id] = this;
            // the start menu has no live save: nothing counts as hidden there
            if (PlayerData.Get()?.IsObjectHidden(unique_id) == true) SceneObject.SetActive(false);
        }
        else if (EngineTime.Now < 0.1f)
        {
            Log.Warning("UID is empty on " + SceneObject.Name + ". Make sure to generate UIDs with QuenmoorEngine->Generate UID");
        }
    }

    protected override void OnDestroyed() => Unregister();

    // a duplicate that took this uid over stays registered when this one goes
    private void Unregister()
    {
        if (HasUID() && dict_id.TryGetValue(unique_id, out var owner) && owner == this) dict_id.Remove(unique_id);
    }
}
