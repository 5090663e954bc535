/*
 * Writes small content folders with one damaged or oversized file, starts the engine on them and
 * checks that the log names the file while the remaining content still works. Every test goes
 * through Start(), which lays the test's files over a sound default set, loads the scene, requests
 * all icons and sounds, and returns the host, the joined log and the time taken. The caller must
 * dispose the host. Several tests also bound the time, so that refusing bad input stays cheap.
 */
using System.Diagnostics;
using System.Text;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.Hosting;
using Quenmoor.Platform.Rendering;

namespace Quenmoor.Platform.Tests.Content;

/// <summary>Tiny content folders, each with one kind of damage: the game starts, the rest loads, and the log names the file.</summary>
public sealed class ContentDamageTests
{
    /// <summary>
    /// Uses the mesh directly in "Box" and the template as a second root, so one scene exercises
    /// the default scene, template and mesh files together.
    /// </summary>
    private const string Scene = """{ "objects": [ { "name": "Box", "components": [ { "$type": "MeshRenderer", "mesh": "crate" } ] }, { "template": "crate" } ] }""";
    private const string Template = """{ "name": "Crate", "components": [ { "$type": "MeshRenderer", "primitive": "Box" } ] }""";
    private const string Mesh = """{ "parts": [ { "shape": "Box" } ] }""";
    private const string Asset = """{ "$type": "TestItemData", "id": "crate", "weight": 2 }""";

    /// <summary>A content folder of the given files (UTF-8; {XX} is one raw byte) plus the sound defaults, started headless into "Main".</summary>
    private static (HeadlessHost Host, string Log, TimeSpan Took) Start(params (string Path, string Text)[] files)
    {
        // A fresh name per call keeps runs apart even if an earlier folder could not be deleted.
        var root = Path.Combine(Path.GetTempPath(), "quenmoor-content-damage-" + Guid.NewGuid().ToString("N"));
        var all = new Dictionary<string, string>
        {
            ["scenes/Main.json"] = Scene, ["templates/crate.json"] = Template, ["art/meshes/crate.json"] = Mesh, ["resources/things/crate.json"] = Asset,
        };
        // The same path replaces a default file, and a new path, such as an icon or sound, is
        // added beside them.
        foreach (var (path, text) in files) all[path] = text;
        foreach (var (path, text) in all)
        {
            var full = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // Written as bytes because the damaged cases are not valid text and could not pass
            // through a text writer.
            File.WriteAllBytes(full, Raw(text));
        }
        // Started after the files are written, so only the engine's own work is timed.
        var clock = Stopwatch.StartNew();
        var host = HeadlessHost.Create(root, new[] { typeof(TestItemData).Assembly });
        host.LoadScene("Main");
        host.Step();
        // Asks for every icon and sound so that a damaged one is read and logged even though the
        // scene doesn't use it. The keys are copied first, which keeps the loop off the live
        // collection.
        foreach (var key in ArtIcons.Keys.ToArray()) ArtIcons.Get(key);
        foreach (var key in Quenmoor.Platform.Audio.ArtSounds.Keys.ToArray()) Quenmoor.Platform.Audio.ArtSounds.Get(key);
        var took = clock.Elapsed;
        var log = string.Join("\n", host.Log.Lines.Select(l => l.Text));
        // The folder goes while the host is still alive, so whatever a test looks up later must
        // already be in memory. A failed delete is ignored, as it says nothing about the content.
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        return (host, log, took);
    }

    private static byte[] Raw(string text)
    {
        var bytes = new List<byte>();
        // The capturing group makes Split keep the markers as parts of their own: "cr{C3}(ate"
        // becomes "cr", "{C3}" and "(ate". Only two upper-case hex digits match, so ordinary JSON
        // braces stay text.
        foreach (var part in System.Text.RegularExpressions.Regex.Split(text, "({[0-9A-F]{2}})"))
        {
            // The two characters between the braces are read as hex, so "{C3}" becomes the single
            // byte 195.
            if (part.Length == 4 && part[0] == '{' && part[3] == '}') bytes.Add(Convert.ToByte(part[1..3], 16));
            else bytes.AddRange(Encoding.UTF8.GetBytes(part));
        }
        return bytes.ToArray();
    }

    /// <summary>
    /// The rows break the encoding in different ways: a lead byte with no continuation (C3 before a
    /// bracket), a byte UTF-8 never uses (FF), and an encoded surrogate (ED A0 80). The last row is
    /// valid as bytes, but its JSON escape names a lone surrogate.
    /// </summary>
    [Theory]
    [InlineData("resources/things/crate.json", """{ "$type": "TestItemData", "id": "cr{C3}(ate" }""")]
    [InlineData("templates/crate.json", """{ "name": "Cr{FF}ate" }""")]
    [InlineData("scenes/Main.json", """{ "objects": [ { "name": "B{ED}{A0}{80}ox" } ] }""")]
    [InlineData("art/meshes/crate.json", """{ "parts": [ { "shape": "Box{FF}" } ] }""")]
    [InlineData("art/icons/crate.json", """{ "glyph": { "text": "{C3}(" } }""")]
    [InlineData("art/sounds/knock.json", """{ "layers": [ { "wave": "Si{FF}ne" } ] }""")]
    [InlineData("templates/crate.json", """{ "name": "Lone \udc00 surrogate" }""")]
    public void Text_that_does_not_decode_is_an_error_naming_the_file_and_the_rest_loads(string path, string text)
    {
        var (host, log, _) = Start((path, text));
        using (host)
        {
            Assert.Contains(path + ": text that is not valid UTF-8", log);
            Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error);
            // the rest loads: the scene's box and the asset (unless the asset is the damaged file)
            if (path != "scenes/Main.json") Assert.Contains(Scenes.Active.Roots, o => o.Name == "Box");
            // The two sides must agree: the asset is missing exactly when the damaged file is the
            // one under resources.
            Assert.Equal(!path.StartsWith("resources", StringComparison.Ordinal), Assets.Get<TestItemData>("things/crate") != null);
        }
    }

    [Fact]
    public void Template_nesting_itself_is_refused_at_the_first_repeat_naming_the_path_of_keys()
    {
        // Each template holds the other twice, so without a stop the number of objects would
        // double at every level.
        var (host, log, took) = Start(
            ("templates/crate.json", """{ "name": "Crate", "children": [ { "template": "lid" }, { "template": "lid" } ] }"""),
            ("templates/lid.json", """{ "name": "Lid", "children": [ { "template": "crate" }, { "template": "crate" } ] }"""));
        using (host)
        {
            Assert.Contains("templates/crate.json: Template 'crate' nests itself (crate > lid > crate)", log);
            Assert.True(took < TimeSpan.FromSeconds(2), $"took {took}");
            // the scene's crate has two lids; each lid's crates are left out
            var crate = SceneObjectsNamed("Crate").Single();
            // Only the repeated crate inside each lid is refused; the two lids themselves remain.
            Assert.Equal(2, crate.Transform.ChildCount);
        }
    }

    /// <summary>
    /// Looks at root objects only, so a crate nested inside another object is not counted.
    /// </summary>
    private static List<SceneObject> SceneObjectsNamed(string name) =>
        Scenes.Active.Roots.Where(o => o.Name == name).ToList();

    [Theory]
    [InlineData("art/icons/crate.json", "shapes", 100_000, """{ "shape": "Circle" }""", "field 'shapes': 100000 entries, more than the limit of 1024; refused")]
    [InlineData("art/meshes/crate.json", "parts", 100_000, """{ "shape": "Box" }""", "field 'parts': 100000 entries, more than the limit of 1024; refused")]
    [InlineData("scenes/Main.json", "objects", 10_000, """{ "name": "X" }""", "field 'objects': 10000 entries, more than the limit of 4096; refused")]
    public void Huge_arrays_are_refused_naming_file_and_field(string path, string field, int count, string item, string warned)
    {
        // Repeats one valid entry, so only the length is at fault: a count of 3 would give three
        // copies of the item joined by commas.
        var text = "{ \"" + field + "\": [" + string.Join(",", Enumerable.Repeat(item, count)) + "] }";
        var (host, log, took) = Start((path, text));
        using (host)
        {
            Assert.Contains(path + ": " + warned, log);
            // The bound covers starting the engine and reading the file as well as refusing the
            // array.
            Assert.True(took < TimeSpan.FromSeconds(2), $"took {took}");
        }
    }

    /// <summary>
    /// The small inputs ask for great work through a single number. An excessive repeat is reported
    /// against its limit, while height, sample rate and volume are clamped into their range.
    /// </summary>
    [Theory]
    [InlineData("""{ "layers": [ { "repeat": 1000000000, "notes": [ { "pitch": 60 } ] } ] }""", "field 'layers[0].repeat': 1000000000 is more than the limit of 64")]
    [InlineData("""{ "glyph": { "text": "A", "height": 99999999999 } }""", "field 'glyph.height': 1E+11 is outside 0..2; clamped")]
    [InlineData("""{ "sampleRate": 99999999, "layers": [ { "duration": 0.1 } ] }""", "field 'sampleRate': 99999999 is outside 8000..48000; clamped")]
    [InlineData("""{ "volume": 5, "layers": [ { "duration": 0.1 } ] }""", "field 'volume': 5 is outside 0..1; clamped")]
    public void Huge_counts_that_drive_work_are_refused_naming_file_and_field(string text, string warned)
    {
        // Only the icon row contains "glyph"; the others are sound recipes, and the path decides
        // how the file is read.
        var path = text.Contains("glyph", StringComparison.Ordinal) ? "art/icons/crate.json" : "art/sounds/knock.json";
        var (host, log, took) = Start((path, text));
        using (host)
        {
            Assert.Contains(path + ": " + warned, log);
            Assert.True(took < TimeSpan.FromSeconds(2), $"took {took}");
        }
    }

    /// <summary>
    /// The numbers fail by range as well as by kind: 1e39 is beyond a float's largest value of
    /// about 3.4e38, and 1e400 is beyond even a double's.
    /// </summary>
    [Theory]
    [InlineData("\"weight\": \"NaN\"", "field 'weight'")]
    [InlineData("\"weight\": 1e39", "field 'weight'")]
    [InlineData("\"weight\": \"Infinity\"", "field 'weight'")]
    [InlineData("\"offset\": [0, \"NaN\", 0]", "field 'offset'")]
    [InlineData("\"offset\": [0, 1e300, 0]", "field 'offset'")]
    [InlineData("\"limit\": 1e400", "field 'limit'")]
    [InlineData("\"kind\": 7", "field 'kind': 7 names no TestKind")]
    [InlineData("\"id\": null", "field 'id' expects a string")]
    public void Values_that_are_refused_keep_their_default_with_a_warning_naming_file_and_field(string member, string warned)
    {
        // The tested member comes last, so the row with a null id repeats a key that was already
        // given a good value.
        var (host, log, _) = Start(("resources/things/crate.json", "{ \"$type\": \"TestItemData\", \"id\": \"crate\", " + member + " }"));
        using (host)
        {
            Assert.Contains("resources/things/crate.json: " + warned, log);
            var crate = Assets.Get<TestItemData>("things/crate")!;
            var defaults = new TestItemData();
            // This file replaces the default asset and its weight of 2, so a refused weight must
            // come out as the class's own default.
            Assert.Equal((defaults.weight, defaults.offset, defaults.kind), (crate.weight, crate.offset, crate.kind));
            Assert.False(double.IsInfinity(crate.limit) && !member.Contains("limit", StringComparison.Ordinal));
        }
    }

    [Theory]
    [InlineData("""{ "objects": [ { "name": "B", "components": [ { "$type": "MeshRenderer", "mesh": "nothing/here" } ] } ] }""", "mesh")]
    [InlineData("""{ "objects": [ { "name": "B", "components": [ { "$type": "Image", "sprite": "icons/nothing" } ] } ] }""", "sprite")]
    public void Missing_mesh_or_icon_key_names_the_file_that_asked_for_it(string scene, string field)
    {
        var (host, log, _) = Start(("scenes/Main.json", scene));
        // Matches only the start of the message, with the file and object name, and the field name
        // that closes the quoted path; the text between them is left free.
        using (host)
            Assert.Contains(host.Log.Lines, l => l.Text.StartsWith("scenes/Main.json: field 'B:", StringComparison.Ordinal) && l.Text.Contains("." + field + "'", StringComparison.Ordinal));
    }
}
