/*
 * Checks how saves are written, read, listed, named and deleted, above all when something goes
 * wrong. Each test creates a GameHost first, which supplies the data folder and the log, and then
 * works through SaveSystem, PlayerData or the running game. Tests of write errors replace
 * Files.Store with a FailingDisk whose FailWrites flag can be switched during the test. The rest
 * put files or preference values in place directly and check three things: the result, what is
 * left on disk and the stored name of the last save.
 */
using Quenmoor.Platform;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.Core;

public sealed class SaveSystemTests
{
    private static string PathOf(string name) => SaveSystem.GetFilePath(name);

    [Fact]
    public void Failed_write_keeps_the_previous_save_reports_false_and_keeps_the_last_save_name()
    {
        using var host = GameHost.Create();
        var disk = new FailingDisk();
        // Set after the host is created, so that the host's own setup cannot replace it.
        Files.Store = disk;
        var save = SaveRoundTripTests.RichSave("slot1");
        Assert.True(PlayerData.Save("slot1", save));
        var before = File.ReadAllBytes(PathOf("slot1"));

        disk.FailWrites = true;
        // The save now differs from the file, so a write that got through in spite of the error
        // would change the bytes.
        save.day = 99;
        Assert.False(PlayerData.Save("slot1", save));
        // A first save under a new name must fail without leaving a file, and must not become the
        // last save.
        Assert.False(PlayerData.Save("other", save));

        Assert.Equal(before, File.ReadAllBytes(PathOf("slot1")));
        Assert.False(File.Exists(PathOf("other")));
        Assert.Contains("Error Saving Data disk full", host.Log.At(LogLevel.Info));
        Assert.Equal("slot1", SaveSystem.GetLastSave());
    }

    [Fact]
    public void Manager_save_reports_a_failed_write()
    {
        using var host = GameHost.Create();
        var disk = new FailingDisk { FailWrites = true };
        Files.Store = disk;
        var game = GameHost.StartGame(new PlayerData("slot1"));

        // The same game object fails and then succeeds, which shows that a failed write leaves it
        // able to save again.
        Assert.False(game.Save());
        disk.FailWrites = false;
        Assert.True(game.Save());
        Assert.True(File.Exists(PathOf("slot1")));
    }

    [Fact]
    public void Successful_save_flushes_the_last_save_name_to_the_preference_file()
    {
        using var host = GameHost.Create();
        Assert.True(PlayerData.Save("mine", new PlayerData("mine")));

        // Read straight from disk with no further call after the save, so a name held only in
        // memory would fail. The space after the colon is part of the expected layout.
        var prefs = File.ReadAllText(Path.Combine(host.DataFolder, "preferences.json"));
        Assert.Contains("\"last_save_quenmoor\": \"mine\"", prefs);
    }

    /// <summary>
    /// The rows cover text that is not JSON, a missing or foreign format marker, a marker without
    /// data, a map of the wrong type, an array as root, an empty file, a file cut short and control
    /// characters.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("""{"data":{"day":3}}""")]
    [InlineData("""{"format":"something-else","data":{"day":3}}""")]
    [InlineData("""{"format":"quenmoor-save-1"}""")]
    [InlineData("""{"format":"quenmoor-save-1","data":{"player_characters":5}}""")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    [InlineData("""{"format":"quenmoor-save-1","data":{"day":3,"day_ti""")]
    [InlineData("\u0001\u00ff\u0007\u0000garbage\u0010")]
    public void Unreadable_file_loads_as_none_and_is_moved_aside(string content)
    {
        using var host = GameHost.Create();
        File.WriteAllText(PathOf("player"), content);

        Assert.Null(SaveSystem.LoadFile("player"));

        Assert.False(File.Exists(PathOf("player")));
        Assert.Equal(content, File.ReadAllText(PathOf("player") + ".bad"));
        Assert.Contains(host.Log.Lines, l => l.Text.StartsWith("Error Loading Data ", StringComparison.Ordinal));
        // The log must name the file that was set aside, so that a player or maintainer can find
        // it.
        Assert.Contains(host.Log.Lines, l => l.Text.Contains("player.quenmoor.bad", StringComparison.Ordinal));
        Assert.DoesNotContain("player", SaveSystem.GetAllSave());
    }

    [Fact]
    public void Unreadable_last_save_gives_a_fresh_game_under_the_same_name_and_keeps_the_bad_file()
    {
        using var host = GameHost.Create();
        // No last save is stored, so LoadLast falls back to the default name "player" and meets
        // this file.
        File.WriteAllText(PathOf("player"), "{ broken");

        var save = PlayerData.LoadLast();

        Assert.Equal("player", save.filename);
        Assert.Equal((1, 6f), (save.day, save.day_time));
        // Saving under the same name writes a new file and must leave the kept copy untouched.
        Assert.True(PlayerData.Save("player", save));
        Assert.Equal("{ broken", File.ReadAllText(PathOf("player") + ".bad"));
    }

    [Fact]
    public void Missing_file_loads_as_none_without_a_log_line()
    {
        using var host = GameHost.Create();
        // An absent file is a normal case and stays silent, unlike a damaged one, which is logged
        // and moved.
        Assert.Null(SaveSystem.LoadFile("nothing"));
        Assert.Empty(host.Log.Lines);
    }

    /// <summary>
    /// Device names are refused whole and in any letter case, so "nul" fails while "CONSOLE" and
    /// "COM10" pass. The superscript digits one to three count as device numbers, but superscript
    /// four does not. A trailing space is refused and a leading one allowed, and surrogates must
    /// come in pairs.
    /// </summary>
    [Theory]
    [InlineData("player", true)]
    [InlineData("x y 1", true)]
    [InlineData("Save 2", true)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("a.b", false)]
    [InlineData("..", false)]
    [InlineData("../x", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("a:b", false)]
    [InlineData("a*b", false)]
    [InlineData("what?", false)]
    [InlineData("a<b>", false)]
    [InlineData("a|b", false)]
    [InlineData("say \"hi\"", false)]
    [InlineData("CON", false)]
    [InlineData("nul", false)]
    [InlineData("Com1", false)]
    [InlineData("LPT9", false)]
    [InlineData("CONSOLE", true)]
    [InlineData("trailing ", false)]
    [InlineData("trailing dot.", false)]
    [InlineData("COM0", false)]
    [InlineData("com\u00b9", false)]
    [InlineData("LPT\u00b2", false)]
    [InlineData("lpt\u00b3", false)]
    [InlineData("COM\u2074", true)]
    [InlineData("CONIN$", false)]
    [InlineData("conout$", false)]
    [InlineData("COM10", true)]
    [InlineData("lone {D800} high", false)]
    [InlineData("lone {DC00} low", false)]
    [InlineData("ends high {D83D}", false)]
    [InlineData("paired {D83D}{DE00}", true)]
    [InlineData(" leading", true)]
    [InlineData("tab\there", false)]
    [InlineData("nul\0byte", false)]
    [InlineData("line\nbreak", false)]
    [InlineData("bell\u0007", false)]
    [InlineData("0123456789012345678901234567890123456789012345678901234567890123456789", true)]
    public void Name_rule_applies_to_save_load_and_delete(string name, bool valid)
    {
        // surrogates are written as {XXXX}: a lone one cannot travel through the test runner intact
        name = System.Text.RegularExpressions.Regex.Replace(name, "{([0-9A-F]{4})}", m => ((char)Convert.ToInt32(m.Groups[1].Value, 16)).ToString());
        using var host = GameHost.Create();
        Assert.Equal(valid, SaveSystem.IsValidFilename(name));

        // The steps build on each other: the save creates the file that the next two lines look
        // for. For a refused name the same calls must return false or null without throwing.
        Assert.Equal(valid, SaveSystem.SaveFile(name, new PlayerData(name)));
        Assert.Equal(valid, SaveSystem.DoesFileExist(name));
        Assert.Equal(valid, SaveSystem.LoadFile(name) != null);
        if (valid)
        {
            Assert.Equal(new[] { name }, SaveSystem.GetAllSave());
            SaveSystem.DeleteFile(name);
            Assert.False(File.Exists(PathOf(name)));
        }
        else
        {
            // the host's own sandbox around the data folder: nothing else writes there
            Assert.Empty(Directory.GetFiles(host.Sandbox!, "*", SearchOption.AllDirectories));
        }
    }

    [Theory]
    [InlineData('a', 238, true)]
    [InlineData('a', 239, false)]
    [InlineData('\u00e9', 119, true)]
    [InlineData('\u00e9', 120, false)]
    public void Name_may_be_as_long_as_its_longest_file_allows(char letter, int count, bool valid)
    {
        using var host = GameHost.Create();
        var name = new string(letter, count);

        Assert.Equal(valid, SaveSystem.IsValidFilename(name));
        Assert.Equal(valid, SaveSystem.SaveFile(name, new PlayerData(name)));
        Assert.Equal(valid, SaveSystem.LoadFile(name) != null);
    }

    [Fact]
    public void Delete_refuses_a_name_that_leaves_the_data_folder()
    {
        using var host = GameHost.Create();
        // This is where "../x" plus the save extension leads from a data folder directly under the
        // sandbox.
        var outside = Path.Combine(host.Sandbox!, "x.quenmoor");
        File.WriteAllText(outside, "keep me");
        SaveSystem.DeleteFile("../x");
        // The second entry point is tried as well, since a check in only one of them would leave
        // the file open to deletion through the other.
        PlayerData.Delete("../x");
        Assert.True(File.Exists(outside));
    }

    [Fact]
    public void Invalid_name_neither_saves_nor_moves_the_last_save_name()
    {
        using var host = GameHost.Create();
        Assert.True(PlayerData.Save("good", new PlayerData("good")));

        Assert.False(PlayerData.Save("a/b", new PlayerData("a/b")));

        Assert.Equal("good", SaveSystem.GetLastSave());
        // Taken as a path, "a/b" would be b.quenmoor in a folder named a, so the search includes
        // subfolders.
        Assert.DoesNotContain(Directory.GetFiles(host.DataFolder, "*", SearchOption.AllDirectories), f => f.Contains("b.quenmoor", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("../evil")]
    [InlineData("CON")]
    [InlineData("")]
    [InlineData("a.b")]
    public void Invalid_stored_last_save_name_reads_as_the_default(string stored)
    {
        using var host = GameHost.Create();
        // Written directly to the preferences, past the name check that a save goes through, as a
        // file edited by hand would be.
        Preferences.SetString(SaveSystem.last_save_key, stored);

        // SaveSystem reports an unusable name as empty, PlayerData turns that into "player", and
        // NewGame without an argument takes its name from there.
        Assert.Equal("", SaveSystem.GetLastSave());
        Assert.Equal("player", PlayerData.GetLastSave());
        Assert.Equal("player", PlayerData.NewGame().filename);
    }

    [Fact]
    public void Listing_names_each_save_once_and_skips_other_files()
    {
        using var host = GameHost.Create();
        // The content "x" is no valid save, yet two names are expected, so listing goes by file
        // name alone. "player.other" is skipped because a save name may not contain a dot.
        foreach (var file in new[] { "player.quenmoor", "player.other.quenmoor", "notes.txt", "player.quenmoor.bad", "second.quenmoor", "second.quenmoor.tmp" })
            File.WriteAllText(Path.Combine(host.DataFolder, file), "x");

        var names = SaveSystem.GetAllSave();

        // Sorted before comparing, so the test does not depend on the order in which the listing
        // returns the names.
        Assert.Equal(new[] { "player", "second" }, names.OrderBy(n => n, StringComparer.Ordinal));
    }
}
