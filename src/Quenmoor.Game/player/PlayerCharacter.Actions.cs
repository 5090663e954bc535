using System.Collections;
using System.Numerics;
using Quenmoor.Platform;

namespace QuenmoorEngine;

public sealed partial class PlayerCharacter
{
    public const float ProgressBarMinDuration = 0.1f;
    public const float LevelUpFXDuration = 1f;

    public void TriggerAnim(string anim, Vector3 face_at, float duration = 0f)
    {
        FaceTorward(face_at);
        onTriggerAnim?.Invoke(anim, duration);
    }

    /// <summary>Locks the player for <paramref name="duration"/> seconds, then calls back; ignored while an action runs.</summary>
    public void TriggerAction(float duration, Action? callback = null)
    {
        if (is_action) return;
        action_routine = StartTask(RunAction(duration, callback));
        can_cancel_action = false;
    }

    /// <summary>As <see cref="TriggerAction"/>, but movement input cancels it (without the callback).</summary>
    public void TriggerProgressAction(float duration, Action? callback = null)
    {
        if (is_action) return;
        var template = AssetData.Get()?.action_progress;
        if (action_ui && template != null && duration > ProgressBarMinDuration)
        {
            action_progress = template.Instantiate(Transform.Position, Quaternion.Identity, Transform);
            // joins here: the action menus set the bar's ActionProgress.duration
        }
        action_routine = StartTask(RunAction(duration, callback));
        can_cancel_action = true;
        StopMove();
    }

    public void CancelAction()
    {
        if (!can_cancel_action || !is_action) return;
        StopTask(action_routine);
        if (Alive(action_progress)) Destroy(action_progress);
        action_progress = null;
        is_fishing = false;
        is_action = false;
    }

    public void SetDoingAction(bool value)
    {
        is_action = value;
        can_cancel_action = false;
    }

    // joins here: fishing (FishItem: cast for 0.4 s, then a task of 0.02 s steps that a move aborts), with the item providers

    private IEnumerator RunAction(float duration, Action? callback)
    {
        is_action = true;
        // engine time: the wait runs on while the game is paused
        yield return Wait.Seconds(duration);
        is_action = false;
        callback?.Invoke();
    }

    public void PlayLevelUpFX()
    {
        TheAudio.Get()?.PlayLevelUpSFX();
        if (levelUpFX == null) return;
        levelUpFX.SetActive(true);
        StartTask(HideLevelUpFX());
    }

    private IEnumerator HideLevelUpFX()
    {
        yield return Wait.Seconds(LevelUpFXDuration);
        if (Alive(levelUpFX)) levelUpFX!.SetActive(false);
    }
}
