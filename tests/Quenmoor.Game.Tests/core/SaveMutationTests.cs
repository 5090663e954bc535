/*
 * Damages save and preference files with a seeded random source, loads the results and checks how
 * the game copes. Mutate either nulls one record through NullOneObject or edits raw bytes, with
 * ValueAfter and MemberAfter finding the spans to edit. The save test runs its whole loop inside
 * WithinLimit and puts accepted saves through use, Recreate, a second save and a second load. The
 * preferences test gives each mutant a data folder of its own. Both clear the log before loading,
 * because log lines help decide whether a ".bad" copy is expected.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quenmoor.Platform;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.Core;

/// <summary>
/// Seeded damage in bulk: mutants of a real save and of a preferences file are loaded and used as the game
/// uses them. None may throw or hang, and every file that did not load cleanly is kept aside byte for byte.
/// </summary>
public sealed class SaveMutationTests
{
    private const int Mutants = 300;
    /// <summary>
    /// One limit covers the whole run of mutants, not each of them, so a higher Mutants or a slower
    /// load eats into the same 30 seconds.
    /// </summary>
    private static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Each entry is complete JSON text, so the file can still parse while the type or range is
    /// wrong: -2147483649 is one below the smallest int, and 1e39 is beyond the largest float
    /// (about 3.4e38).
    /// </summary>
    private static readonly string[] Replacements =
    {
        "null", "\"x\"", "1e39", "-1", "-2147483649", "99999999999", "[]", "{}", "true", "\"\\ud800\"", "\"NaN\"", "{\"$ref\":\"1\"}", "{\"$ref\":\"999\"}",
    };

    // weighted towards faults that keep the file parseable, so the repair paths are walked as often as the refusals
    private static readonly int[] Kinds = { 0, 1, 2, 2, 3, 3, 3, 3, 3, 3, 4, 4, 5, 5, 6, 6, 6 };

    /// <summary>One to three seeded faults of the kinds found in bulk: flipped bytes, truncation, cut spans, wrong
    /// values, duplicate keys, bad encodings, damaged key names.</summary>
    internal static byte[] Mutate(byte[] source, Random random)
    {
        // Half of the mutants start from a nulled record and get one byte fault on top a third of
        // the time; the rest get one to three byte faults.
        bool tree = random.Next(2) == 0;
        // The list is a copy, so the caller's source stays intact for the next mutant.
        var bytes = new List<byte>(tree ? NullOneObject(source, random) : source);
        int faults = tree ? (random.Next(3) == 0 ? 1 : 0) : random.Next(1, 4);
        // A cut at offset 0 can empty the list, and no later fault would then have a byte to
        // index.
        for (int f = 0; f < faults && bytes.Count > 0; f++)
        {
            int at = random.Next(bytes.Count);
            switch (Kinds[random.Next(Kinds.Length)])
            {
                // XOR with 1 to 255 is certain to change the byte; 0 would leave it as it was.
                case 0: bytes[at] ^= (byte)random.Next(1, 256); break;
                case 1: bytes.RemoveRange(at, bytes.Count - at); break;
                case 2: bytes.RemoveRange(at, Math.Min(random.Next(1, 20), bytes.Count - at)); break;
                case 3:
                {
                    var (start, end) = ValueAfter(bytes, at);
                    // With no value from here to the end, the fault is used up without a change.
                    if (start < 0) break;
                    bytes.RemoveRange(start, end - start);
                    bytes.InsertRange(start, Encoding.UTF8.GetBytes(Replacements[random.Next(Replacements.Length)]));
                    break;
                }
                case 4:
                {
                    var (keyStart, end) = MemberAfter(bytes, at);
                    if (keyStart < 0) break;
                    var copy = bytes.GetRange(keyStart, end - keyStart);
                    // The copy goes in right behind the member with a comma, so the object stays
                    // well formed: {"day":3} becomes {"day":3,"day":3}.
                    bytes.InsertRange(end, new[] { (byte)',' }.Concat(copy));
                    break;
                }
                case 5:
                {
                    int quote = bytes.IndexOf((byte)'"', at);
                    if (quote < 0) break;
                    // The first three are not valid UTF-8: a byte that never occurs, a lead byte
                    // without its continuation, and an encoded surrogate. The last is plain ASCII
                    // that goes wrong only when the escape is decoded.
                    byte[][] bad = { new byte[] { 0xFF }, new byte[] { 0xC3, 0x28 }, new byte[] { 0xED, 0xA0, 0x80 }, Encoding.ASCII.GetBytes("\\udc00") };
                    bytes.InsertRange(quote + 1, bad[random.Next(bad.Length)]);
                    break;
                }
                default:
                {
                    var (keyStart, _) = MemberAfter(bytes, at);
                    if (keyStart < 0) break;
                    int colon = bytes.IndexOf((byte)':', keyStart);
                    // Colon minus key start minus 2 is the key length: for "day" at 1 with its
                    // colon at 6 that is 3, so the offset falls on one of the three letters.
                    int inKey = keyStart + 1 + random.Next(Math.Max(1, colon - keyStart - 2));
                    bytes[inKey] = (byte)random.Next('a', 'z' + 1);
                    break;
                }
            }
        }
        return bytes.ToArray();
    }

    /// <summary>The file with one record or map anywhere in it (the objects that carry "$id" or "$ref") written as null.</summary>
    private static byte[] NullOneObject(byte[] source, Random random)
    {
        var root = JsonNode.Parse(source)!;
        var slots = new List<(JsonObject Parent, string Key)>();
        void Collect(JsonNode? node)
        {
            if (node is not JsonObject obj) return;
            foreach (var (key, child) in obj)
            {
                // The root has no parent slot and so cannot be picked, and the walk does not go
                // into arrays.
                if (child is JsonObject record && (record.ContainsKey("$id") || record.ContainsKey("$ref"))) slots.Add((obj, key));
                Collect(child);
            }
        }
        Collect(root);
        if (slots.Count == 0) return source;
        var (parent, name) = slots[random.Next(slots.Count)];
        parent[name] = null;
        return Encoding.UTF8.GetBytes(root.ToJsonString());
    }

    /// <summary>The span of the value after the first ':' at or after <paramref name="from"/>.</summary>
    private static (int Start, int End) ValueAfter(List<byte> bytes, int from)
    {
        int colon = bytes.IndexOf((byte)':', from);
        if (colon < 0) return (-1, -1);
        // In {"day":3,"x":1} searched from 0 the colon is at 6, and the comma at depth 0 ends the
        // span as (7, 8). For an object or array the span includes its own closing bracket; a
        // closing bracket met at depth 0 belongs to the parent and is left out.
        int start = colon + 1, i = start, depth = 0;
        bool quoted = false;
        for (; i < bytes.Count; i++)
        {
            byte b = bytes[i];
            // Brackets and commas inside a string are text, and the byte after a backslash is
            // skipped so that an escaped quote does not end the string.
            if (quoted) { if (b == '\\') i++; else if (b == '"') quoted = false; continue; }
            if (b == '"') quoted = true;
            else if (b is (byte)'{' or (byte)'[') depth++;
            else if (b is (byte)'}' or (byte)']') { if (depth == 0) break; depth--; if (depth == 0) { i++; break; } }
            else if (b == ',' && depth == 0) break;
        }
        return (start, i);
    }

    /// <summary>The span of a whole "key":value member found from <paramref name="from"/>.</summary>
    private static (int KeyStart, int End) MemberAfter(List<byte> bytes, int from)
    {
        int colon = bytes.IndexOf((byte)':', from);
        if (colon < 1 || bytes[colon - 1] != '"') return (-1, -1);
        // The search starts two before the colon to pass over the key's closing quote, so the key
        // may begin before the requested offset.
        int keyStart = bytes.LastIndexOf((byte)'"', colon - 2);
        if (keyStart < 0) return (-1, -1);
        var (_, end) = ValueAfter(bytes, keyStart);
        return (keyStart, end);
    }

    private static void WithinLimit(Action run, Func<string> where)
    {
        // A throw inside the run comes out of Wait as an AggregateException. On a timeout the test
        // fails, but the task itself is not stopped.
        var task = Task.Run(run);
        Assert.True(task.Wait(HangLimit), "hangs at " + where());
    }

    /// <summary>The manager's re-creation of the saved world over the loaded save; a fault inside it must not reach the log as a throw.</summary>
    private static void Recreate(Quenmoor.Platform.Hosting.HeadlessHost host, PlayerData data)
    {
        var game = GameHost.StartGame(data);
        GameHost.StepUntilSpawned(host, game);
        // The caller clears the log before loading, so this also covers lines written by the load.
        Assert.DoesNotContain(host.Log.Lines, l => l.Text.Contains("Exception", StringComparison.Ordinal));
        if (game.GetSpawnRoot() is { } spawned) EngineObject.DestroyNow(spawned.SceneObject);
        EngineObject.DestroyNow(game.SceneObject);
    }

    [Fact]
    public void Mutated_saves_never_throw_or_hang_and_every_damaged_file_is_kept_aside()
    {
        using var host = GameHost.Create();
        Assert.True(PlayerData.Save("source", SaveRoundTripTests.RichSave("source")));
        var source = File.ReadAllBytes(SaveSystem.GetFilePath("source"));
        var random = new Random(1301);
        int loaded = 0, refused = 0, current = 0;

        WithinLimit(() =>
        {
            for (current = 0; current < Mutants; current++)
            {
                var name = "m" + current;
                var mutant = Mutate(source, random);
                var path = SaveSystem.GetFilePath(name);
                File.WriteAllBytes(path, mutant);
                host.Log.Clear();
                // Dropping the save in memory first makes the load below go to the mutant's file.
                PlayerData.Unload();
                try
                {
                    var data = PlayerData.Load(name);
                    // Taken straight after the load, so that lines from the use and the second
                    // save do not count.
                    bool noted = host.Log.Lines.Any(l => l.Text.StartsWith("Error Loading Data ", StringComparison.Ordinal) || l.Text.Contains(" repaired: ", StringComparison.Ordinal));
                    if (data == null)
                    {
                        refused++;
                        Assert.False(File.Exists(path));
                    }
                    else
                    {
                        loaded++;
                        SaveUse.Exercise(data);
                        Recreate(host, data);
                        Assert.True(PlayerData.Save(name, data));
                        PlayerData.Unload();
                        Assert.NotNull(PlayerData.Load(name));
                    }
                    // Checked last, so the kept copy must also have survived the save and reload
                    // under the same name. A mutant that loads without a note needs no copy.
                    if (noted || data == null) Assert.Equal(mutant, File.ReadAllBytes(path + ".bad"));
                }
                catch (Exception e)
                {
                    // Failed asserts pass through here too, which adds the mutant's number and
                    // text to them.
                    throw new Xunit.Sdk.XunitException($"mutant {current}: {e}\n{Encoding.UTF8.GetString(mutant)}");
                }
            }
        }, () => "mutant " + current);

        // the table stays meaningful only while both outcomes occur often
        Assert.InRange(loaded, Mutants / 10, Mutants);
        // Loaded and refused add up to 300, so with a floor of 30 each neither can exceed 270.
        Assert.InRange(refused, Mutants / 10, Mutants);
    }

    [Fact]
    public void Mutated_preferences_never_throw_and_every_damaged_file_is_kept_aside()
    {
        using var host = GameHost.Create();
        // No object here carries "$id" or "$ref", so NullOneObject returns the source as it is.
        // About a third of these mutants (a half times two thirds) are therefore undamaged and
        // exercise the branch without a ".bad" file.
        var source = Encoding.UTF8.GetBytes("""{"last_save_quenmoor":"slot1","music_volume":0.5,"sfx_volume":1,"tutorial_step":3,"player_name":"Ann"}""");
        var random = new Random(2602);

        for (int i = 0; i < Mutants; i++)
        {
            var folder = Path.Combine(host.DataFolder, "p" + i);
            Directory.CreateDirectory(folder);
            // The folder is set after the reset, so nothing the reset does can undo it.
            StaticState.ResetAll();
            AppPaths.DataFolder = folder;
            var mutant = Mutate(source, random);
            var path = Path.Combine(folder, "preferences.json");
            File.WriteAllBytes(path, mutant);
            host.Log.Clear();
            try
            {
                // The values read do not matter here; the calls only have to get through the
                // damaged file without a throw.
                Preferences.GetFloat("music_volume");
                Preferences.GetInt("tutorial_step");
                Preferences.GetString("player_name");
                Preferences.HasKey("sfx_volume");
                PlayerData.GetLastSave();
                bool warned = host.Log.Count(LogLevel.Warning) > 0;
                Assert.True(PlayerData.Save("slot2", new PlayerData("slot2")));
                // The save stores its name in the preferences, so the file must be valid JSON
                // again whatever state the mutant was in.
                using (var written = JsonDocument.Parse(File.ReadAllBytes(path)))
                    Assert.Equal("slot2", written.RootElement.GetProperty(SaveSystem.last_save_key).GetString());
                if (warned) Assert.Equal(mutant, File.ReadAllBytes(path + ".bad"));
                else Assert.False(File.Exists(path + ".bad"));
            }
            catch (Exception e)
            {
                throw new Xunit.Sdk.XunitException($"mutant {i}: {e}\n{Encoding.UTF8.GetString(mutant)}");
            }
        }
    }
}
