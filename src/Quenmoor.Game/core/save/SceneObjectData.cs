namespace QuenmoorEngine;

/// <summary>The pose of a scene-placed object that moved, or of a building group (one record shared by its pieces).</summary>
public sealed class SceneObjectData
{
    public string uid = "";
    public string scene = "";
    public Vector3Data pos;
    public QuaternionData rot;
}
