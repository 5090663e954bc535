/*
 * Copies the content-damage fixture to a temporary folder for each mutant, damages a few files
 * there and runs a headless host over the result. Apply edits raw bytes for some kinds; for the
 * others it parses the JSON, lists the places to change with Slots, picks one and writes it
 * through Set. The test remembers each damaged name with its kind, then searches the host's log
 * for it, using DeletedKey where the file is gone. Failures collect in a list, so one run can
 * report several mutants.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using Quenmoor.Platform.Hosting;
using Quenmoor.Platform.Rendering;

namespace Quenmoor.Platform.Tests.Content;

/// <summary>
/// Seeded damage to a small content folder, one to three files per mutant, of the kinds found in bulk. Every
/// mutant starts headless through "MainMenu" into "FreshScene": nothing may throw out, no start-up or first
/// frame may take 2 s, and the log must name every damaged file (a deleted file: by the key that asked for it).
/// </summary>
public sealed class ContentMutationTests
{
    private const int Mutants = 200;
    private static readonly TimeSpan Slow = TimeSpan.FromSeconds(2);

    /// <summary>
    /// Kinds takes its members from this enum, so a new one is drawn at once. Without a case in
    /// Apply it finds no candidates, returns false and is passed over silently. Adding or
    /// reordering members also changes which mutants the fixed seed yields.
    /// </summary>
    private enum Damage { Syntax, Truncate, WrongType, Null, UnknownKey, MissingReference, SelfReference, HugeArray, HugeNumber, NaN, Empty, Delete, BadUtf8, NullFile }

    private static readonly Damage[] Kinds = Enum.GetValues<Damage>();

    private static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>Every value slot of the document: (parent, key or index).</summary>
    private static List<(JsonNode Parent, object Slot, JsonNode? Value)> Slots(JsonNode root)
    {
        var slots = new List<(JsonNode, object, JsonNode?)>();
        void Walk(JsonNode? node)
        {
            // A slot is listed before its children, and a null value is listed but not descended
            // into. The root has no parent and so gets no slot. The object's pairs are copied
            // first, which keeps the loop independent of the live node.
            if (node is JsonObject obj)
                foreach (var (k, v) in obj.ToArray()) { slots.Add((obj, k, v)); Walk(v); }
            else if (node is JsonArray arr)
                for (int i = 0; i < arr.Count; i++) { slots.Add((arr, i, arr[i])); Walk(arr[i]); }
        }
        Walk(root);
        return slots;
    }

    /// <summary>
    /// A JsonNode can have one parent at most, so the value must be a newly made node or null; one
    /// still attached elsewhere would make the assignment throw.
    /// </summary>
    private static void Set(JsonNode parent, object slot, JsonNode? value)
    {
        if (parent is JsonObject o) o[(string)slot] = value;
        else ((JsonArray)parent)[(int)slot] = value;
    }

    /// <summary>Damages one file; false when this kind has nothing to work on in it (another kind is tried).</summary>
    private static bool Apply(string path, string key, Damage damage, Random random)
    {
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case Damage.Syntax:
            {
                var structural = Enumerable.Range(0, bytes.Length).Where(i => "{}[]:,\"".Contains((char)bytes[i])).ToArray();
                bytes[structural[random.Next(structural.Length)]] = (byte)'@';
                File.WriteAllBytes(path, bytes);
                return true;
            }
            // The upper bound is exclusive, so at least two bytes go: a file of 100 bytes keeps 1
            // to 98. A file ending in a brace and one newline therefore loses the brace too.
            case Damage.Truncate: File.WriteAllBytes(path, bytes[..random.Next(1, bytes.Length - 1)]); return true;
            case Damage.Empty: File.WriteAllBytes(path, Array.Empty<byte>()); return true;
            case Damage.NullFile: File.WriteAllText(path, "null"); return true;
            case Damage.Delete: File.Delete(path); return true;
            case Damage.BadUtf8:
            {
                var quotes = Enumerable.Range(0, bytes.Length).Where(i => bytes[i] == '"').ToArray();
                var list = bytes.ToList();
                // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 is not a continuation byte, so
                // the pair cannot be decoded. It goes directly behind a quote, opening or closing.
                list.InsertRange(quotes[random.Next(quotes.Length)] + 1, new byte[] { 0xC3, 0x28 });
                File.WriteAllBytes(path, list.ToArray());
                return true;
            }
        }

        // Reached by the kinds that need a tree. The file is still intact here, because files are
        // damaged once each and a refused attempt writes nothing; a fixture that is not strict
        // JSON would throw.
        var root = JsonNode.Parse(bytes)!;
        var slots = Slots(root);
        List<(JsonNode Parent, object Slot, JsonNode? Value)> Pick(Func<(JsonNode Parent, object Slot, JsonNode? Value), bool> which) => slots.Where(which).ToList();
        // Each kind is limited to slots where it does real damage. A null value is not a
        // JsonValue, so WrongType and Null skip slots that are already null, and HugeArray needs a
        // non-null first element to repeat.
        var candidates = damage switch
        {
            Damage.WrongType => Pick(s => s.Value is JsonValue),
            // null is content's way to say "no reference", so references are left out
            Damage.Null => Pick(s => s.Value is JsonValue && s.Slot is not ("mesh" or "next" or "prefab" or "clip" or "sprite") && !(s.Slot is int && s.Parent.GetPath().EndsWith("parts", StringComparison.Ordinal))),
            Damage.HugeNumber or Damage.NaN => Pick(s => s.Value is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.Number),
            Damage.HugeArray => Pick(s => s.Value is JsonArray a && a.Count > 0 && a[0] is JsonObject or JsonValue),
            Damage.MissingReference => Pick(s => s.Slot is "mesh" or "template" or "next" or "prefab" or "$type" || (s.Slot is int && s.Parent.GetPath().EndsWith("parts", StringComparison.Ordinal) && s.Value is JsonValue)),
            Damage.SelfReference => Pick(s => s.Slot is "template" or "next" or "prefab"),
            Damage.UnknownKey => Pick(s => s.Value is JsonObject),
            _ => new(),
        };
        // The root is not among the slots, so it is added by hand. UnknownKey writes into the
        // value and reads neither parent nor slot.
        if (damage == Damage.UnknownKey && root is JsonObject) candidates.Add((root, "", root));
        if (candidates.Count == 0) return false;
        var (parent, slot, value) = candidates[random.Next(candidates.Count)];
        switch (damage)
        {
            case Damage.WrongType: Set(parent, slot, value!.GetValueKind() == System.Text.Json.JsonValueKind.String ? new JsonObject { ["x"] = 1 } : JsonValue.Create("wrong")); break;
            case Damage.Null: Set(parent, slot, null); break;
            // Both numbers are valid doubles but exceed float's maximum of about 3.4e38 and the
            // range of long.
            case Damage.HugeNumber: Set(parent, slot, JsonValue.Create(random.Next(2) == 0 ? 1e300 : 1e39)); break;
            // JSON has no NaN literal, so it is written as a string.
            case Damage.NaN: Set(parent, slot, JsonValue.Create("NaN")); break;
            case Damage.MissingReference: Set(parent, slot, JsonValue.Create("missing/nothing")); break;
            case Damage.SelfReference: Set(parent, slot, JsonValue.Create(key)); break;
            case Damage.UnknownKey: ((JsonObject)value!)["zz_unknown"] = 1; break;
            case Damage.HugeArray:
            {
                var array = (JsonArray)value!;
                // Repeating the element as text and parsing the result gives each entry its own
                // node, since one node cannot sit in an array twice. An element of 60 characters
                // makes about 6.1 million characters.
                var item = array[0]!.ToJsonString();
                var huge = new StringBuilder("[");
                for (int i = 0; i < 100_000; i++) huge.Append(i == 0 ? "" : ",").Append(item);
                Set(parent, slot, JsonNode.Parse(huge.Append(']').ToString()));
                break;
            }
        }
        File.WriteAllText(path, root.ToJsonString());
        return true;
    }

    [Fact]
    public void Damaged_content_never_throws_never_stalls_and_names_every_damaged_file()
    {
        var source = ContentFixture.Path("content-damage");
        var sandbox = Path.Combine(Path.GetTempPath(), "quenmoor-content-mutants-" + Guid.NewGuid().ToString("N"));
        // The fixed seed makes a failing mutant repeatable. All choices share this generator, so
        // one extra draw anywhere shifts the mutants after it.
        var random = new Random(2626);
        var failures = new List<string>();
        try
        {
            for (int m = 0; m < Mutants && failures.Count < 10; m++)
            {
                var root = Path.Combine(sandbox, "m" + m);
                CopyTree(source, root);
                // Directory listings have no guaranteed order; sorting first lets the seeded
                // shuffle below choose the same files on each machine.
                var files = Directory.GetFiles(root, "*.json", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal).ToArray();
                var damaged = new List<(string Name, Damage Kind)>();
                foreach (var file in files.OrderBy(_ => random.Next()).Take(random.Next(1, 4)))
                {
                    var name = Path.GetRelativePath(root, file).Replace('\\', '/');
                    var folder = name.Split('/')[0];
                    // The key is what SelfReference writes back into the file.
                    // "templates/props/crate.json" loses "templates/" and the five characters of
                    // ".json" to give "props/crate"; a file in another folder is known by its bare
                    // name.
                    var key = folder is "templates" or "resources" ? name[(folder.Length + 1)..^5] : Path.GetFileNameWithoutExtension(name);
                    // Draws until a kind applies. The loop ends because kinds such as Empty and
                    // NullFile accept any file, and the physics.json test comes before Apply, so
                    // that file is not deleted on the way.
                    Damage kind;
                    // physics.json is optional: without it the defaults hold, which is no damage
                    do kind = Kinds[random.Next(Kinds.Length)]; while ((kind == Damage.Delete && name == "physics.json") || !Apply(file, key, kind, random));
                    damaged.Add((name, kind));
                }

                var what = $"mutant {m} ({string.Join(", ", damaged.Select(d => d.Name + " " + d.Kind))})";
                HeadlessHost? host = null;
                try
                {
                    var clock = Stopwatch.StartNew();
                    host = HeadlessHost.Create(root, new[] { typeof(TestItemData).Assembly });
                    host.LoadScene("MainMenu");
                    host.Step();
                    if (clock.Elapsed > Slow) failures.Add($"{what}: start-up and first frame took {clock.Elapsed.TotalSeconds:0.0} s");
                    clock.Restart();
                    host.LoadScene("FreshScene");
                    host.Step();
                    if (clock.Elapsed > Slow) failures.Add($"{what}: FreshScene's first frame took {clock.Elapsed.TotalSeconds:0.0} s");
                    // art is built when first used: use all of it, as the game's screens will
                    clock.Restart();
                    foreach (var key in ArtIcons.Keys.ToArray()) ArtIcons.Get(key);
                    foreach (var key in ArtMeshes.Keys.ToArray()) ArtMeshes.Get(key);
                    foreach (var key in Quenmoor.Platform.Audio.ArtSounds.Keys.ToArray()) Quenmoor.Platform.Audio.ArtSounds.Get(key);
                    if (clock.Elapsed > Slow) failures.Add($"{what}: building the art took {clock.Elapsed.TotalSeconds:0.0} s");
                    // Read after the art is built, because damage to an art file may not be
                    // reported until that file is used.
                    var log = string.Join("\n", host.Log.Lines.Select(l => l.Text));
                    foreach (var (name, kind) in damaged)
                    {
                        var named = kind == Damage.Delete ? DeletedKey(name) : name;
                        if (!log.Contains(named, StringComparison.Ordinal)) failures.Add($"{what}: {name} ({kind}) is not named; the log:\n{log}");
                    }
                }
                catch (Exception e)
                {
                    failures.Add($"{what}: {e}");
                }
                finally
                {
                    host?.Dispose();
                }
            }
        }
        finally
        {
            // Clean-up is best effort: a file still held open must not hide the test's result.
            try { Directory.Delete(sandbox, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        Assert.True(failures.Count == 0, string.Join("\n\n", failures));
    }

    /// <summary>What names a deleted file: the key others ask for it by.</summary>
    private static string DeletedKey(string name)
    {
        // "templates/props/crate.json" gives "props/crate". Under "art" the next folder is dropped
        // as well, so "art/x/y.json" gives "y", while a file outside the known folders keeps its
        // full name.
        var parts = name[..^5].Split('/');
        return parts[0] switch
        {
            "templates" or "resources" => string.Join('/', parts[1..]),
            "art" => string.Join('/', parts[2..]),
            "scenes" => parts[1],
            _ => name,
        };
    }
}
