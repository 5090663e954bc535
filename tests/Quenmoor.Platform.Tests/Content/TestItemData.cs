/*
 * Gives content tests a DataAsset whose designer fields cover scalars, an enum, math structs,
 * references, an array and a list, so code that walks such fields meets many shapes in one object.
 * TestToolData inherits that whole set and adds its own, and the list holds this derived type.
 */
using System.Numerics;
using Quenmoor.Platform.Content;

namespace Quenmoor.Platform.Tests.Content;

public enum TestKind { First, Second, Third }

public sealed class TestRecord
{
    public string label = "";
    public int count;
}

/// <summary>Stands for a resource kind another module would register (a sound clip).</summary>
public sealed class TestSound(string key)
{
    public string Key { get; } = key;
}

/// <summary>A reference type no module registers.</summary>
public sealed class TestIcon
{
    public string path = "";
}

public class TestItemData : DataAsset
{
    [DesignerField] public string id = "";
    /// <summary>
    /// The non-zero defaults here and on weight let a test tell an untouched initializer from a
    /// value of zero.
    /// </summary>
    [DesignerField] public int amount = 7;
    [DesignerField] public float weight = 1.5f;
    [DesignerField] public int count;
    [DesignerField] public long big;
    [DesignerField] public bool flag;
    /// <summary>
    /// Self-typed, so assets can form chains or cycles.
    /// </summary>
    [DesignerField] public TestItemData? next;
    [DesignerField] public TestItemData?[] parts = [];
    [DesignerField] public List<TestToolData?> list = new();
    [DesignerField] public Color tint;
    [DesignerField] public Color shade;
    [DesignerField] public Vector3 offset;
    [DesignerField] public Quaternion turn;
    [DesignerField] public TestKind kind;
    [DesignerField] public TestRecord? bonus;
    [DesignerField] public float ratio;
    [DesignerField] public double limit;
    [DesignerField] public Template? prefab;
    [DesignerField] public TestIcon? icon;
    [DesignerField] public ProbeBehaviour? buddy;
    /// <summary>
    /// A property carrying the attribute, so a scan over fields alone would miss it.
    /// </summary>
    [DesignerField] public string Title { get; set; } = "";
}

public sealed class TestToolData : TestItemData
{
    [DesignerField] public int power;
    [DesignerField] public TestSound? sound;
    [DesignerField] public TestSound? echo;
}
