namespace QuenmoorEngine;

/// <summary>A creature created, generated or tamed at run time.</summary>
public sealed class TrainedCharacterData
{
    public string uid = "";
    public string character_id = "";
    public string scene = "";
    public Vector3Data pos;
    public QuaternionData rot;
}
