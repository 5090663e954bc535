using Quenmoor.Platform;
using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>The scene's regeneration tick. It reads neither pause flag, so objects heal while the game is paused.</summary>
public sealed class WorldUpdate : Behaviour
{
    public float curUpdateTime;
    [DesignerField] public float updateTime = 2f;

    protected override void OnUpdate()
    {
        curUpdateTime += EngineTime.Delta;
        if (curUpdateTime <= updateTime) return;
        curUpdateTime = 0f;
        foreach (var destruct in Destructible.GetAll().ToArray())
            if (Alive(destruct)) destruct.RegenHP(updateTime);
    }
}
