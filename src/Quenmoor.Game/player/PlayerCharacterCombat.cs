using Quenmoor.Platform;

namespace QuenmoorEngine;

/// <summary>The player's combat: whether it may attack, its attacks, and the dead flag.</summary>
public sealed partial class PlayerCharacterCombat : Behaviour
{
    public event Action? onDeath;
    public event Action? OnRevive;

    private PlayerCharacter? character;
    private bool is_dead;

    protected override void OnCreate() => character = GetComponent<PlayerCharacter>();

    protected override void OnStart() => character ??= GetComponent<PlayerCharacter>();

    public bool IsDead() => is_dead;
    public PlayerCharacter? GetCharacter() => character;

    public void Kill()
    {
        if (is_dead) return;
        character?.StopMove();
        is_dead = true;
        onDeath?.Invoke();
    }

    public void Revive()
    {
        is_dead = false;
        OnRevive?.Invoke();
    }
}
