using Quenmoor.Platform.Content;
using System.Numerics;

namespace Quenmoor.Platform.Packages;

/// <summary>
/// A point on a placed building part where another part of an accepted kind snaps, taking the socket's
/// world position and rotation. Sockets live on the part's object or its children.
/// </summary>
public sealed class Socket : Behaviour
{
    /// <summary>The part kinds (<see cref="BuildingPart.KindId"/>) that may snap here.</summary>
    [DesignerField] public string[] AcceptedKinds = Array.Empty<string>();
    /// <summary>How near the pointer's floor point must come for a preview to snap.</summary>
    [DesignerField] public float snap_radius = 0.75f;

    private static readonly List<Socket> live = new();
    private static readonly HashSet<string> warned = new(StringComparer.Ordinal);

    static Socket() => StaticState.Register(() => { live.Clear(); warned.Clear(); });

    /// <summary>The part that carries this socket.</summary>
    public BuildingPart? Owner { get; private set; }

    internal static IReadOnlyList<Socket> Live => live;

    protected override void OnCreate()
    {
        Owner = GetComponentInParent<BuildingPart>();
        // once per socket name and part, not once per copy of the part
        if ((AcceptedKinds == null || AcceptedKinds.Length == 0) && warned.Add(Owner?.Name + "/" + Name))
            Log.Warning("Socket " + Name + " of " + (Owner?.Name ?? "no part") + " accepts no kind; nothing snaps to it");
    }
    protected override void OnEnable() => live.Add(this);
    protected override void OnDisable() => live.Remove(this);

    public bool Accepts(string? kind)
    {
        if (string.IsNullOrEmpty(kind) || AcceptedKinds == null) return false;
        foreach (var k in AcceptedKinds)
            if (k == kind) return true;
        return false;
    }

    public Vector3 Position => Transform.Position;
    public Quaternion Rotation => Transform.Rotation;
}
