namespace QuenmoorEngine;

/// <summary>A plant sowed by a player.</summary>
public sealed class SowedPlantData
{
    public string uid = "";
    public string plant_id = "";
    public string scene = "";
    public Vector3Data pos;
    public QuaternionData rot;
    public int growth_stage;
}
