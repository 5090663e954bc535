namespace QuenmoorEngine;

/// <summary>A construction built by a player.</summary>
public sealed class BuiltConstructionData
{
    public string uid = "";
    public string construction_id = "";
    public string scene = "";
    public Vector3Data pos;
    public QuaternionData rot;
    public float durability;
}
