using Quenmoor.Platform;

namespace QuenmoorEngine;

/// <summary>Where a gamepad add-on would attach for one player; nothing in the game drives it.</summary>
public sealed class PlayerControlsGamepad : Behaviour
{
    public int player_id;
}
