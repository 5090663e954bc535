using Quenmoor.Platform;
using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>Where a gamepad add-on would attach for one player; nothing in the game drives it.</summary>
public sealed class PlayerControlsGamepad : Behaviour
{
    [DesignerField] public int player_id;
}
