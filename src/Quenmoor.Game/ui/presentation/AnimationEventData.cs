using Quenmoor.Platform;

namespace QuenmoorEngine;

/// <summary>Receives the sound events of a character model's animations.</summary>
public sealed class AnimationEventData : Behaviour
{
    public void WalkEvent() => TheAudio.Get()?.PlayWalkSFX();

    public void SwimEvent() => TheAudio.Get()?.PlaySwimSFX();

    public void IdleSwimEvent() => TheAudio.Get()?.StopSwimSFX();
}
