using System.Numerics;
using Quenmoor.Platform.Audio;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.Input;
using Quenmoor.Platform.Physics;
using Quenmoor.Platform.Rendering;

namespace Quenmoor.Platform.Packages;

/// <summary>
/// Places building parts: a part selected from a template becomes a preview that follows the pointer's ray
/// on the floor layers, snaps to sockets that accept its kind, turns, is tinted by whether it can be placed,
/// and is placed as a fresh part carrying a given uid. It knows nothing of what the parts are.
/// </summary>
public sealed partial class BuildPlacer : Behaviour
{
    /// <summary>Layers the preview stands on; 0 means the walkable layers.</summary>
    [DesignerField] public int floor_mask;
    /// <summary>Layers whose solid colliders block a placement; the floor layers never do.</summary>
    [DesignerField] public int obstacle_mask = Physics.Physics.AllLayers;
    /// <summary>Longest pointer ray, and farthest a placement may be from the ray's origin.</summary>
    [DesignerField] public float max_distance = 60f;
    /// <summary>Steepest floor, in degrees, a part may stand on freely.</summary>
    [DesignerField] public float max_slope = 30f;
    /// <summary>Shrinks the overlap boxes so parts that only touch do not block each other.</summary>
    [DesignerField] public float overlap_margin = 0.03f;
    [DesignerField] public float rotate_step = 45f;
    /// <summary>Turns the preview by <see cref="rotate_step"/>; None for no key.</summary>
    [DesignerField] public Key rotate_key = Key.R;
    /// <summary>The preview follows the main camera's pointer ray each frame while this is on.</summary>
    [DesignerField] public bool follow_pointer = true;
    [DesignerField] public Color can_place_color = new(0.35f, 1f, 0.4f);
    [DesignerField] public Color cannot_place_color = new(1f, 0.3f, 0.25f);
    /// <summary>How far the tint replaces the preview's own colours.</summary>
    [DesignerField] public float tint_strength = 0.6f;
    [DesignerField] public AudioClip[] PlacingSounds = Array.Empty<AudioClip>();
    /// <summary>The parts a menu offers, each with a name and a thumbnail.</summary>
    [DesignerField] public BuildingPartReference[] Parts = Array.Empty<BuildingPartReference>();

    private static BuildPlacer? instance;
    private Template? selected;
    private BuildingPart? preview;
    private readonly List<(MeshRenderer Renderer, Color Color)> previewColors = new();
    private readonly List<Collider> previewColliders = new();
    private bool hasFloor;
    private Vector3 floorNormal = Vector3.UnitY;
    private Vector3 rayOrigin;
    private float previewYaw;
    private bool? lastTint;
    private AudioSource? audioSource;

    static BuildPlacer() => StaticState.Register(() =>
    {
        instance = null;
        OnPartPlaced = null;
        PlacingPart = null;
        ModeChanged = null;
        PreviewCreated = null;
    });

    /// <summary>The live placer, or none.</summary>
    public static BuildPlacer? Instance => Alive(instance) ? instance : null;

    /// <summary>Raised when any placer changes mode, with the new mode.</summary>
    public static event Action<PlacementMode>? ModeChanged;

    /// <summary>Raised when a preview is made, with the previewed part.</summary>
    public static event Action<BuildingPart>? PreviewCreated;

    /// <summary>Raised after a part is placed, with the new part.</summary>
    public static event Action<BuildingPart>? OnPartPlaced;

    /// <summary>
    /// Runs for each new part before <see cref="OnPartPlaced"/>, with the part that carries the socket the
    /// preview was attached to (none when placed freely): the owner of the world groups parts here.
    /// </summary>
    public static Action<BuildingPart, BuildingPart?>? PlacingPart;

    public PlacementMode Mode { get; private set; } = PlacementMode.None;
    public PlacementMode PreviousMode { get; private set; } = PlacementMode.None;
    public Template? SelectedTemplate => selected;
    public BuildingPart? Preview => Alive(preview) ? preview : null;
    public Socket? PreviewSocket => Preview?.AttachedSocket;
    /// <summary>Whether the last ray found a floor (or a socket) for the preview.</summary>
    public bool HasFloor => hasFloor;

    protected override void OnCreate()
    {
        if (Instance != null && instance != this) Log.Warning("A second building placer was created; the newest one places");
        instance = this;
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The placer of the scene, made with default settings when the scene has none.</summary>
    public static BuildPlacer GetOrCreate() => Instance ?? new SceneObject("Build Placer").AddComponent<BuildPlacer>();

    public void ChangeMode(PlacementMode mode)
    {
        if (mode == Mode) return;
        PreviousMode = Mode;
        Mode = mode;
        if (mode is PlacementMode.None or PlacementMode.Destroy) CancelPreview();
        ModeChanged?.Invoke(mode);
    }

    /// <summary>Changes mode, first dropping the current preview when asked.</summary>
    public void ChangeMode(PlacementMode mode, bool dropPreview)
    {
        if (dropPreview) CancelPreview();
        ChangeMode(mode);
    }

    /// <summary>Makes a preview of the template's part; false (and no preview) when the template has no building part.</summary>
    public bool SelectPart(Template? template)
    {
        CancelPreview();
        if (template == null)
        {
            Log.Warning("Building placer: no part template to select");
            return false;
        }
        var obj = template.Instantiate(Vector3.Zero);
        var part = obj.GetComponent<BuildingPart>();
        if (part == null)
        {
            Log.Warning($"Building placer: template '{template.Key}' has no building part");
            Destroy(obj);
            return false;
        }
        selected = template;
        preview = part;
        part.State = PartState.Preview;
        previewYaw = Quat.ToEuler(obj.Transform.Rotation).Y;
        // the preview's own colliders would block rays and bodies; the check reads their shapes instead
        foreach (var c in obj.GetComponentsInChildren<Collider>(true))
        {
            if (c.IsTrigger) continue;
            previewColliders.Add(c);
            c.Enabled = false;
        }
        foreach (var r in obj.GetComponentsInChildren<MeshRenderer>(true)) previewColors.Add((r, r.color));
        hasFloor = false;
        lastTint = null;
        ApplyTint(false);
        PreviewCreated?.Invoke(part);
        return true;
    }

    /// <summary>Destroys the preview with a plain engine destroy.</summary>
    public void CancelPreview()
    {
        if (Alive(preview)) Destroy(preview!.SceneObject);
        preview = null;
        previewColors.Clear();
        previewColliders.Clear();
        hasFloor = false;
        lastTint = null;
    }

    public void RotatePreview(float degrees)
    {
        if (!float.IsFinite(degrees) || Preview == null) return;
        previewYaw = MathX.Repeat360(previewYaw + degrees);
        if (PreviewSocket == null) Preview.Transform.Rotation = Quat.Euler(0f, previewYaw, 0f);
        else if (Preview.RotateOnSockets) Preview.Transform.Rotation = SocketRotation(Preview, PreviewSocket);
    }

    protected override void OnUpdate()
    {
        if (Mode != PlacementMode.Placement || Preview == null) return;
        if (rotate_key != Key.None && Input.Input.GetKeyDown(rotate_key)) RotatePreview(rotate_step);
        if (follow_pointer && Camera.Main is { } cam) MovePreview(cam.ScreenPointToRay(Input.Input.MousePosition));
        ApplyTint(CheckPlacing());
    }

    /// <summary>
    /// Moves the preview to where the ray meets the floor layers, or onto the nearest socket there that accepts
    /// its kind. A ray that meets no floor leaves the preview where it was, unable to be placed.
    /// </summary>
    public void MovePreview(Ray ray)
    {
        var part = Preview;
        if (part == null) return;
        rayOrigin = ray.Origin;
        int mask = FloorMask;
        if (!Physics.Physics.Raycast(ray.Origin, ray.Direction, out var hit, max_distance, mask))
        {
            hasFloor = false;
            return;
        }
        hasFloor = true;
        floorNormal = hit.Normal;
        var socket = NearestSocket(part, hit.Point);
        part.AttachedSocket = socket;
        if (socket != null)
        {
            part.Transform.SetPositionAndRotation(socket.Position, SocketRotation(part, socket));
            return;
        }
        var pos = hit.Point;
        var rot = Quat.Euler(0f, previewYaw, 0f);
        foreach (var snap in part.GetComponents<IPlacementSnap>()) snap.SnapPlacement(ref pos, ref rot);
        part.Transform.SetPositionAndRotation(pos, rot);
    }

    // a part that turns on sockets keeps the player's turn on top of the socket's
    private Quaternion SocketRotation(BuildingPart part, Socket socket) =>
        part.RotateOnSockets ? socket.Rotation * Quat.Euler(0f, previewYaw, 0f) : socket.Rotation;

    private int FloorMask => floor_mask != 0 ? floor_mask : Layers.WalkableMask;

    private static Socket? NearestSocket(BuildingPart part, Vector3 point)
    {
        Socket? best = null;
        float bestDist = float.PositiveInfinity;
        foreach (var s in Socket.Live)
        {
            if (s.Owner == null || s.Owner == part || s.Owner.State == PartState.Preview || !s.Accepts(part.KindId)) continue;
            float d = Vector3.Distance(s.Position, point);
            if (d < s.snap_radius && d < bestDist)
            {
                best = s;
                bestDist = d;
            }
        }
        return best;
    }

    private void ApplyTint(bool canPlace)
    {
        if (lastTint == canPlace) return;
        lastTint = canPlace;
        var tint = canPlace ? can_place_color : cannot_place_color;
        foreach (var (renderer, color) in previewColors)
            if (Alive(renderer)) renderer.color = Color.Lerp(color, tint, tint_strength).WithAlpha(color.a);
    }

    /// <summary>The tint the preview shows now: true green (can be placed), false red, none without a preview.</summary>
    public bool? PreviewTint => Preview != null ? lastTint : null;

    private void PlaySound()
    {
        if (PlacingSounds == null || PlacingSounds.Length == 0) return;
        var clip = PlacingSounds[Rng.Range(0, PlacingSounds.Length)];
        if (clip == null) return;
        audioSource ??= GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        audioSource.clip = clip;
        audioSource.Play();
    }
}
