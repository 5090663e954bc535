using Quenmoor.Platform.Content;
namespace Quenmoor.Platform.Packages;

/// <summary>
/// A piece the building placer can place: a template, a preview, or a placed part. The uid names whatever
/// the owner of the world keeps for this part; the placer only carries it.
/// </summary>
public sealed class BuildingPart : Behaviour
{
    /// <summary>Empty until the part is placed or re-created.</summary>
    [DesignerField] public string uid = "";
    /// <summary>The part's kind, matched against sockets' accepted kinds.</summary>
    [DesignerField] public string KindId = "";
    /// <summary>Whether the player may turn the part while it sits on a socket.</summary>
    [DesignerField] public bool RotateOnSockets;

    public PartState State { get; internal set; } = PartState.None;
    /// <summary>The socket the part was placed on, or none when placed freely.</summary>
    public Socket? AttachedSocket { get; internal set; }
    /// <summary>The group object its owner puts it in; the placer only clears it.</summary>
    public Component? AttachedGroup { get; set; }

    /// <summary>Raised after the package's own start step (socket and group cleared), before the part's first frame.</summary>
    public static event Action<BuildingPart>? PartStarted;
    /// <summary>Raised when any building part is destroyed, preview or placed.</summary>
    public static event Action<BuildingPart>? PartDestroyed;

    static BuildingPart() => StaticState.Register(() => { PartStarted = null; PartDestroyed = null; });

    /// <summary>The sockets on this part and its children.</summary>
    public Socket[] Sockets => GetComponentsInChildren<Socket>(true);

    protected override void OnStart()
    {
        if (State != PartState.Preview)
        {
            AttachedSocket = null;
            AttachedGroup = null;
            RebakeNavigation();
        }
        PartStarted?.Invoke(this);
    }

    protected override void OnDestroyed()
    {
        if (State != PartState.Preview) RebakeNavigation();
        PartDestroyed?.Invoke(this);
    }

    // a static part standing or gone changes where walkers can go; a preview never counts
    private void RebakeNavigation()
    {
        if (SceneObject.IsStatic) Navigation.NavMesh.RebakeUnder(SceneObject);
    }
}
