/*
 * Tests how layer names, the walkable mask and the collision pairs come out of built-in defaults
 * and an optional physics.json. Start writes the file into a private temporary folder and then
 * creates the host on that folder, and the tests read the result through the static Layers class
 * and the host's log. Problems with the whole file are expected as errors, and problems with one
 * field or entry as warnings.
 */
using Quenmoor.Platform.Hosting;
using Quenmoor.Platform.Physics;

namespace Quenmoor.Platform.Tests.Physics;

public sealed class LayersTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance its own folder, so tests running side by side do not read
    /// each other's file.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "quenmoor-layers-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost? host;

    public void Dispose()
    {
        // The host goes first, before the folder it was created on is deleted; a failed deletion
        // does not fail the test.
        host?.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private HeadlessHost Start(string? json)
    {
        Directory.CreateDirectory(dir);
        // A null text means no file at all, which differs from the empty file that "" produces.
        if (json != null) File.WriteAllText(Path.Combine(dir, Layers.FileName), json);
        return host = HeadlessHost.Create(dir);
    }

    [Fact]
    public void Without_a_file_the_default_layers_stand()
    {
        Start(null);
        Assert.Equal(0, Layers.NameToLayer("Default"));
        Assert.Equal(4, Layers.NameToLayer("Water"));
        Assert.Equal(9, Layers.NameToLayer("Floor"));
        Assert.Equal(14, Layers.NameToLayer("WaterBlock"));
        Assert.Equal(10, Layers.NameToLayer("HardFloor"));
        Assert.Equal(-1, Layers.NameToLayer("Nope"));
        Assert.Equal(-1, Layers.NameToLayer(null));
        Assert.Equal("Floor", Layers.LayerToName(9));
        Assert.Equal("", Layers.LayerToName(33));
        Assert.Equal(512, Layers.WalkableMask);
        // An unknown name adds no bit: 16 for Water plus 512 for Floor gives 528.
        Assert.Equal((1 << 4) | (1 << 9), Layers.GetMask("Water", "Floor", "Nope"));
        Assert.True(Layers.GetCollision(3, 17));
    }

    [Fact]
    public void File_names_layers_walkable_ones_and_pairs_that_ignore_each_other()
    {
        Start("""
        {
          "layers": { "8": "Creature", "11": "Player", "40": "Bad" },
          "walkable": ["Floor", "HardFloor"],
          "ignore": [["Player", "WaterBlock"], ["Creature", "Ghost"]]
        }
        """);
        Assert.Equal(8, Layers.NameToLayer("Creature"));
        // Floor is absent from the file's "layers" yet keeps number 9, so the file adds to the
        // defaults and does not replace them.
        Assert.Equal(9, Layers.NameToLayer("Floor"));
        Assert.Equal((1 << 9) | (1 << 10), Layers.WalkableMask);
        Assert.False(Layers.GetCollision(11, 14));
        // A pair listed in one order must block both orders.
        Assert.False(Layers.GetCollision(14, 11));
        Assert.True(Layers.GetCollision(8, 14));
        Assert.Equal(2, host!.Log.Count(LogLevel.Warning)); // layer 40 and the unknown "Ghost"
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("null")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("\"layers\"")]
    public void Unreadable_file_or_one_of_the_wrong_shape_keeps_the_defaults_with_an_error_naming_it(string text)
    {
        Start(text);
        Assert.Equal(9, Layers.NameToLayer("Floor"));
        Assert.Contains(host!.Log.At(LogLevel.Error), l => l.StartsWith("physics.json: ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("""{ "layers": null }""", "layers is Null")]
    [InlineData("""{ "walkable": "Floor" }""", "walkable is String")]
    [InlineData("""{ "ignore": {} }""", "ignore is Object")]
    [InlineData("""{ "walls": [] }""", "unknown field walls")]
    public void Field_of_the_wrong_shape_keeps_its_default_with_a_warning_naming_it(string text, string warned)
    {
        Start(text);
        Assert.Equal(9, Layers.NameToLayer("Floor"));
        Assert.Contains(host!.Log.At(LogLevel.Warning), l => l.StartsWith("physics.json: " + warned, StringComparison.Ordinal));
    }
}
