using System.Numerics;
using System.Text.Json;

namespace Quenmoor.Platform.Content;

/// <summary>An object tree from content/templates, instantiated with its designer values.</summary>
public sealed class Template
{
    internal Template() { }

    public string Key { get; internal set; } = "";

    /// <summary>The parsed tree; null when the file could not be used (already logged).</summary>
    internal NodeDef? Root { get; set; }

    /// <summary>Builds the tree, sets its pose and designer values, then runs every creation step before returning.
    /// Inside an open batch (a scene being built) the creation steps wait for that batch.</summary>
    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Build(parent, position, rotation);

    /// <summary>As above, keeping the template's own rotation.</summary>
    public SceneObject Instantiate(Vector3 position) => Build(null, position, null);

    private SceneObject Build(Transform? parent, Vector3 position, Quaternion? rotation)
    {
        World.BeginBatch();
        try
        {
            var builder = new InstanceBuilder();
            var root = builder.BuildTemplate(this, parent);
            if (root == null)
            {
                Log.Error($"Template '{Key}' could not be instantiated; an empty object stands in");
                root = new SceneObject(Key, parent);
            }
            var t = root.Transform;
            if (parent == null)
            {
                t.LocalPosition = position;
                if (rotation is { } r) t.LocalRotation = r;
            }
            else
            {
                if (rotation is { } r) t.Rotation = r;
                t.Position = position;
            }
            builder.Fill();
            return root;
        }
        finally
        {
            World.EndBatch();
        }
    }

    /// <summary>Reads the file into its tree once; every instance is built from that.</summary>
    internal void Parse(JsonElement root, string file)
    {
        var parser = new NodeParser(file);
        Root = parser.ParseNode(root, "", Key[(Key.LastIndexOf('/') + 1)..]);
    }

    public override string ToString() => Key;
}
