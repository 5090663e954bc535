/*
 * Follows the placer's static events to show or hide the build buttons, and passes clicks on to
 * the first player's craft component or to the placer. OnStart subscribes and hides the menu; a
 * mode change starts a coroutine that sets the visibility, and a new preview decides whether the
 * rotate button is active. Hiding works through the canvas group, not by deactivating the object.
 */
using System.Collections;
using Quenmoor.Platform;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.Packages;
using Quenmoor.Platform.UI;

namespace QuenmoorEngine;

/// <summary>
/// The overlay of build, cancel and rotate buttons that goes with the placer's preview: shown one frame after the
/// placer enters placing mode, hidden one frame after it leaves it.
/// </summary>
public sealed class BuildMenu : Behaviour
{
    [DesignerField] public Button? buildBtn;
    [DesignerField] public Button? cancelBtn;
    [DesignerField] public Button? rotateBtn;

    private PlayerCharacterCraft? pcCraft;
    private CanvasGroup? canvas_group;
    private bool visible;

    protected override void OnCreate() => canvas_group = GetComponent<CanvasGroup>();

    protected override void OnStart()
    {
        pcCraft = PlayerCharacter.GetFirst()?.GetComponent<PlayerCharacterCraft>();
        BuildPlacer.ModeChanged += OnModeChanged;
        BuildPlacer.PreviewCreated += OnPreviewCreated;
        if (buildBtn != null) buildBtn.onClick += OnClickBuild;
        if (cancelBtn != null) cancelBtn.onClick += OnClickCancel;
        if (rotateBtn != null) rotateBtn.onClick += OnClickRotate;
        SetVisible(false);
    }

    protected override void OnDestroyed()
    {
        // The events are static and outlive this menu, so a handler left on them would keep being
        // called after the menu is destroyed.
        BuildPlacer.ModeChanged -= OnModeChanged;
        BuildPlacer.PreviewCreated -= OnPreviewCreated;
    }

    // the player may have come after this menu started
    private PlayerCharacterCraft? Craft => Alive(pcCraft) ? pcCraft : pcCraft = PlayerCharacter.GetFirst()?.GetComponent<PlayerCharacterCraft>();

    private void OnClickBuild() => Craft?.Build();
    private void OnClickCancel() => Craft?.CancelBuilding();

    private void OnClickRotate()
    {
        var placer = BuildPlacer.Instance;
        placer?.RotatePreview(placer.rotate_step);
    }

    private void OnModeChanged(PlacementMode mode)
    {
        // Any mode other than None and Placement returns before a task is started, so the menu
        // keeps the state it had.
        if (mode is not (PlacementMode.None or PlacementMode.Placement)) return;
        StartTask(ShowAfterAFrame(mode == PlacementMode.Placement));
    }

    private IEnumerator ShowAfterAFrame(bool state)
    {
        yield return null;
        SetVisible(state);
    }

    private void OnPreviewCreated(BuildingPart part)
    {
        if (rotateBtn != null && rotateBtn.SceneObject.ActiveSelf != part.RotateOnSockets) rotateBtn.SceneObject.SetActive(part.RotateOnSockets);
    }

    public void SetVisible(bool state)
    {
        // Stored before the null check, so IsVisible answers with the requested state even when
        // there is no canvas group to draw it.
        visible = state;
        if (canvas_group == null) return;
        canvas_group.alpha = state ? 1f : 0f;
        canvas_group.interactable = state;
        canvas_group.blocksRaycasts = state;
    }

    public bool IsVisible() => visible;
}
