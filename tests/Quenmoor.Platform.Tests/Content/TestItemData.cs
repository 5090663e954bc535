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
    public string id = "";
    public int amount = 7;
    public float weight = 1.5f;
    public int count;
    public long big;
    public bool flag;
    public TestItemData? next;
    public TestItemData?[] parts = [];
    public List<TestToolData?> list = new();
    public Color tint;
    public Color shade;
    public Vector3 offset;
    public Quaternion turn;
    public TestKind kind;
    public TestRecord? bonus;
    public float ratio;
    public double limit;
    public Template? prefab;
    public TestIcon? icon;
    public ProbeBehaviour? buddy;
    public string Title { get; set; } = "";
}

public sealed class TestToolData : TestItemData
{
    public int power;
    public TestSound? sound;
    public TestSound? echo;
}
