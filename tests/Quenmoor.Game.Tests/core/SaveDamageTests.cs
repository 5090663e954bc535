/*
 * Checks that loading a damaged save repairs what it can, names each repair in the log and keeps
 * the bytes as they were read in a numbered .bad copy. DamagedSave writes a full save, unloads it
 * and changes one member on disk; the tests then load it, save again and compare the copy with the
 * damaged bytes. Unload comes between saving and loading so that the load works from the file and
 * not from data still in memory. A last test covers flushing a folder to disk.
 */
using System.Text;
using System.Text.Json.Nodes;
using Quenmoor.Platform;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.Core;

public sealed class SaveDamageTests
{
    private static string PathOf(string name) => SaveSystem.GetFilePath(name);

    /// <summary>Writes the rich save, then rewrites its file with one member of the JSON changed.</summary>
    private static byte[] DamagedSave(string name, string path, JsonNode? value)
    {
        Assert.True(PlayerData.Save(name, SaveRoundTripTests.RichSave(name)));
        PlayerData.Unload();
        var root = JsonNode.Parse(File.ReadAllBytes(PathOf(name)))!;
        // The path starts below the data member. Each part is a string key, which JsonNode accepts
        // only on objects, so 0 and 3 are map keys and not array positions.
        var parts = path.Split('/');
        var node = root["data"]!;
        foreach (var part in parts[..^1]) node = node[part]!;
        // Assigning null keeps the member and writes a JSON null, which differs from removing it.
        node[parts[^1]] = value;
        var bytes = Encoding.UTF8.GetBytes(root.ToJsonString());
        File.WriteAllBytes(PathOf(name), bytes);
        return bytes;
    }

    /// <summary>
    /// What happens depends on where the null sits: a null record in a map is dropped, while a null
    /// map or text becomes empty. So a null pet1 disappears, but a pet1 with a null pet_id stays
    /// with an empty text.
    /// </summary>
    [Theory]
    [InlineData("player_characters/0/levels/woodcutting", "player_characters[0].levels: dropped 1 null records")]
    [InlineData("player_characters/0/timed_bonus_effects/5", "player_characters[0].timed_bonus_effects: dropped 1 null records")]
    [InlineData("player_characters/0/pets/pet1", "player_characters[0].pets: dropped 1 null records")]
    [InlineData("player_characters/0", "player_characters: dropped 1 null records")]
    [InlineData("unique_groups/pieceB", "unique_groups: dropped 1 null records")]
    [InlineData("unique_strings/axe1_ench", "unique_strings: dropped 1 null records")]
    [InlineData("world_regrowth/rock9", "world_regrowth: dropped 1 null records")]
    [InlineData("inventories/player_0/items/3", "inventories[player_0]: entries repaired")]
    [InlineData("player_characters/0/levels", "player_characters[0]: maps missing or null read as empty")]
    [InlineData("player_characters/0/pets/pet1/pet_id", "player_characters[0].pets: 1 null text values read as empty")]
    [InlineData("hidden_objects", "hidden_objects was missing or null, read as empty")]
    [InlineData("current_scene", "null texts of the save read as empty")]
    public void Null_anywhere_is_repaired_logged_by_member_and_the_file_kept_byte_for_byte(string path, string logged)
    {
        using var host = GameHost.Create();
        var original = DamagedSave("slot1", path, null);

        var data = PlayerData.Load("slot1");

        Assert.NotNull(data);
        // The data is used and saved before the copy is compared, so the copy also has to survive
        // the next write of the save.
        SaveUse.Exercise(data!);
        Assert.True(PlayerData.Save("slot1", data));
        Assert.Contains("Save slot1.quenmoor repaired: " + logged, host.Log.At(LogLevel.Warning));
        Assert.Contains("The save as it was read is kept as " + PathOf("slot1") + ".bad", host.Log.At(LogLevel.Warning));
        Assert.Equal(original, File.ReadAllBytes(PathOf("slot1") + ".bad"));
        // The copy lies beside the saves, so the listing has to leave it out.
        Assert.DoesNotContain("slot1.quenmoor.bad", SaveSystem.GetAllSave());
    }

    /// <summary>
    /// One changed letter causes two repairs: the unknown name is ignored, and the real member is
    /// then missing. A repeated name or map key costs one warning, and its last value wins.
    /// </summary>
    [Theory]
    [InlineData("\"hidden_objects\"", "\"hidden_objecus\"", "unknown member data.hidden_objecus ignored", "hidden_objects was missing or null, read as empty")]
    [InlineData("\"day\":4,", "\"day\":4,\"day\":5,", "member data.day repeated, the last one kept", null)]
    [InlineData("\"wolf\":5", "\"wolf\":5,\"wolf\":6", "key data.player_characters[0].kill_count[wolf] repeated, the last one kept", null)]
    public void Damaged_member_names_load_the_rest_and_name_the_member(string from, string to, string logged, string? alsoLogged)
    {
        using var host = GameHost.Create();
        Assert.True(PlayerData.Save("slot1", SaveRoundTripTests.RichSave("slot1")));
        PlayerData.Unload();
        var text = File.ReadAllText(PathOf("slot1"));
        // Without this check, a fragment absent from the file would make Replace do nothing, and
        // the test would go on with an undamaged save.
        Assert.Contains(from, text);
        text = text.Replace(from, to, StringComparison.Ordinal);
        File.WriteAllText(PathOf("slot1"), text);

        var data = PlayerData.Load("slot1")!;

        // The seed comes from the rich save, so reading it back shows that the members around the
        // damage were still loaded.
        Assert.Equal(77, data.world_seed);
        var warnings = host.Log.At(LogLevel.Warning).ToList();
        Assert.Contains("Save slot1.quenmoor repaired: " + logged, warnings);
        if (alsoLogged != null) Assert.Contains("Save slot1.quenmoor repaired: " + alsoLogged, warnings);
        Assert.True(PlayerData.Save("slot1", data));
        Assert.Equal(text, File.ReadAllText(PathOf("slot1") + ".bad"));
    }

    [Fact]
    public void Sound_save_loads_without_a_word_or_a_copy()
    {
        using var host = GameHost.Create();
        Assert.True(PlayerData.Save("slot1", new PlayerData("slot1")));
        PlayerData.Unload();

        Assert.NotNull(PlayerData.Load("slot1"));

        // A warning or a copy here would mean that the repair step reacts to sound data.
        Assert.Empty(host.Log.At(LogLevel.Warning));
        Assert.False(File.Exists(PathOf("slot1") + ".bad"));
    }

    /// <summary>
    /// False writes text that is not JSON at all, true a save that loads after a repair. Both ways
    /// must number their copies alike.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kept_aside_copies_are_numbered_and_never_overwritten(bool repairable)
    {
        using var host = GameHost.Create();
        var versions = new List<byte[]>();
        // Each round damages the file, loads it and saves over it, so the next round starts with a
        // sound file in place and only the copies remember the damage. Three rounds give .bad,
        // .bad2 and .bad3.
        for (int i = 0; i < 3; i++)
        {
            if (repairable) versions.Add(DamagedSave("player", "player_characters/0/pets/pet1", null));
            else File.WriteAllBytes(PathOf("player"), versions.AddAndReturn(Encoding.UTF8.GetBytes("{ broken " + i)));
            PlayerData.Unload();
            var save = PlayerData.LoadLast();
            Assert.True(PlayerData.Save("player", save));
        }

        Assert.Equal(versions[0], File.ReadAllBytes(PathOf("player") + ".bad"));
        Assert.Equal(versions[1], File.ReadAllBytes(PathOf("player") + ".bad2"));
        Assert.Equal(versions[2], File.ReadAllBytes(PathOf("player") + ".bad3"));
        Assert.Equal(new[] { "player" }, SaveSystem.GetAllSave());
    }

    [Fact]
    public void Atomic_write_flushes_the_folder_where_the_system_allows()
    {
        using var host = GameHost.Create();
        // The result has to agree with what the system supports, so the test holds on either kind;
        // a missing folder gives false on both.
        Assert.Equal(FolderFlush.IsSupported, FolderFlush.Flush(host.DataFolder));
        Assert.False(FolderFlush.Flush(Path.Combine(host.DataFolder, "missing")));
    }
}

internal static class ListExtensions
{
    /// <summary>
    /// Returns the item it adds, so the bytes can be recorded and passed to WriteAllBytes in one
    /// expression.
    /// </summary>
    public static T AddAndReturn<T>(this List<T> list, T item)
    {
        list.Add(item);
        return item;
    }
}
