/*
 * Checks how Preferences copes with a preferences.json that is already damaged when it is first
 * read. Each test writes the raw file into the host's data folder and then asks for a value, which
 * makes Preferences load it; the results are the values read, the warnings and the .bad copy. The
 * file must be in place before that first read, because the loaded state is static.
 */
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Quenmoor.Platform;
using Quenmoor.Platform.Hosting;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.Core;

public sealed class PreferencesDamageTests
{
    /// <summary>The text as UTF-8, with {XX} standing for one raw byte (so invalid UTF-8 can be written).</summary>
    private static byte[] Bytes(string text)
    {
        var bytes = new List<byte>();
        // The capturing group makes Split keep the marks, so bad{FF}key yields bad, {FF} and key,
        // and only the middle part becomes a raw byte.
        foreach (var part in Regex.Split(text, "({[0-9A-F]{2}})"))
        {
            if (Regex.IsMatch(part, "^{[0-9A-F]{2}}$")) bytes.Add(Convert.ToByte(part[1..3], 16));
            else bytes.AddRange(Encoding.UTF8.GetBytes(part));
        }
        return bytes.ToArray();
    }

    private static string PrefsPath(HeadlessHost host) => Path.Combine(host.DataFolder, "preferences.json");

    /// <summary>
    /// In these rows the file as a whole is rejected, so even an intact pair such as the one
    /// holding mine is not salvaged.
    /// </summary>
    [Theory]
    [InlineData("""{"last_save_quenmoor":"mine","last_save_quenmoor":"other"}""")]
    [InlineData("""{"last_save_quenmoor":"mine","bad{FF}key":1}""")]
    [InlineData("""{"last_save_quenmoor":"mine","\ud800":1}""")]
    [InlineData("""{"last_save_quenmoor":"mine",""")]
    [InlineData("""["last_save_quenmoor","mine"]""")]
    [InlineData("null")]
    [InlineData("")]
    [InlineData("{FF}{FE}{00}")]
    public void Damaged_file_reads_as_defaults_is_kept_aside_and_replaced_at_the_next_write(string text)
    {
        using var host = GameHost.Create();
        var bytes = Bytes(text);
        File.WriteAllBytes(PrefsPath(host), bytes);

        Assert.Equal("", SaveSystem.GetLastSave());
        Assert.False(Preferences.HasKey(SaveSystem.last_save_key));
        Assert.Equal("player", PlayerData.GetLastSave());
        // Several reads came before this, yet the file is judged and logged once.
        Assert.Single(host.Log.At(LogLevel.Warning));
        Assert.Equal(bytes, File.ReadAllBytes(PrefsPath(host) + ".bad"));

        // Saving a game records its name as the last save, and this is what writes the preferences
        // file again.
        Assert.True(PlayerData.Save("slot1", new PlayerData("slot1")));
        using var written = JsonDocument.Parse(File.ReadAllBytes(PrefsPath(host)));
        Assert.Equal("slot1", written.RootElement.GetProperty(SaveSystem.last_save_key).GetString());
        Assert.Single(host.Log.At(LogLevel.Warning));
    }

    /// <summary>
    /// Here the document is still an object and one value alone is unusable: invalid UTF-8, a lone
    /// surrogate, or an object where text is expected.
    /// </summary>
    [Theory]
    [InlineData("""{"volume":0.5,"count":3,"last_save_quenmoor":"bad{FF}name"}""")]
    [InlineData("""{"volume":0.5,"count":3,"last_save_quenmoor":"lone \udc00"}""")]
    [InlineData("""{"volume":0.5,"count":3,"last_save_quenmoor":{"nested":1}}""")]
    public void Single_bad_value_reads_as_its_default_while_the_others_keep_theirs(string text)
    {
        using var host = GameHost.Create();
        var bytes = Bytes(text);
        File.WriteAllBytes(PrefsPath(host), bytes);

        Assert.Equal("fallback", Preferences.GetString(SaveSystem.last_save_key, "fallback"));
        Assert.Equal(0.5f, Preferences.GetFloat("volume"));
        Assert.Equal(3, Preferences.GetInt("count"));
        Assert.Contains(host.Log.At(LogLevel.Warning), w => w.Contains(SaveSystem.last_save_key, StringComparison.Ordinal));
        Assert.Equal(bytes, File.ReadAllBytes(PrefsPath(host) + ".bad"));

        Assert.True(Preferences.Save());
        using var written = JsonDocument.Parse(File.ReadAllBytes(PrefsPath(host)));
        // The rewrite must carry over the values that were read well, not start again from
        // defaults.
        Assert.Equal(3, written.RootElement.GetProperty("count").GetInt32());
    }

    [Fact]
    public void A_second_damaged_file_is_kept_beside_the_first()
    {
        using var host = GameHost.Create();
        File.WriteAllText(PrefsPath(host), "{ first");
        Preferences.HasKey("x");
        // Drops the loaded state, so the next HasKey reads the second file from disk.
        StaticState.ResetAll();
        File.WriteAllText(PrefsPath(host), "{ second");
        Preferences.HasKey("x");

        Assert.Equal("{ first", File.ReadAllText(PrefsPath(host) + ".bad"));
        Assert.Equal("{ second", File.ReadAllText(PrefsPath(host) + ".bad2"));
    }
}
