namespace QuenmoorEngine;

/// <summary>A pet a player owns.</summary>
public sealed class PlayerPetData
{
    public string pet_id = "";
    public string uid = "";
}
