namespace QuenmoorEngine;

/// <summary>A removed object waiting to grow back; halfExtents and collCenter give the box that must be free.</summary>
public sealed class RegrowthData
{
    public string data_id = "";
    public string uid = "";
    public string scene = "";
    public Vector3Data pos;
    public QuaternionData rot;
    public Vector3Data halfExtents;
    public Vector3Data collCenter;
    public int hitLayers;
    public float spawnTime;
    public float time;
}
