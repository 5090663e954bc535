namespace QuenmoorEngine;

/// <summary>An item lying in a scene.</summary>
public sealed class DroppedItemData
{
    public string uid = "";
    public string item_id = "";
    public string scene = "";
    public Vector3Data pos;
    public int quantity;
    public float durability;
}
