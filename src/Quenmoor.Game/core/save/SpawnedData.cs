namespace QuenmoorEngine;

/// <summary>An object placed by world generation or a spawner.</summary>
public sealed class SpawnedData
{
    public string id = "";
    public string uid = "";
    public string scene = "";
    public Vector3Data pos;
    public QuaternionData rot;
    public float scale;
}
