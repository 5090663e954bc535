/*
 * Holds one skill's progress; a skill not seen before starts at level 1 with no experience.
 */
using System.Text.Json.Serialization;

namespace QuenmoorEngine;

/// <summary>Level and experience in one skill.</summary>
public sealed class PlayerLevelData
{
    public string id = "";
    public int level = 1;
    public int xp;

    [JsonConstructor]
    public PlayerLevelData() { }

    public PlayerLevelData(string id)
    {
        this.id = id;
    }
}
