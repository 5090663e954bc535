/*
 * Checks how JSON files under resources become typed assets: references, values, defaults, folder
 * queries and the messages for bad input. Most tests start a host over the content-assets fixture
 * and then query the static Assets store. Loading and its warnings belong to the host's start, so
 * several tests read the log without asking for an asset first. Files with deliberate faults sit
 * beside good ones, which lets the tests show that a fault stays local.
 */
using System.Numerics;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.Hosting;

namespace Quenmoor.Platform.Tests.Content;

public sealed class DataAssetLoaderTests
{
    [Fact]
    public void A_cycle_of_references_resolves_to_the_same_instances()
    {
        using var host = ContentFixture.Host("content-assets");
        var a = Assets.Get<TestItemData>("items/a")!;
        var b = Assets.Get<TestItemData>("items/b")!;
        // a and b point at each other, so this can hold only if an instance exists before its
        // references are filled in.
        Assert.Same(b, a.next);
        Assert.Same(a, b.next);
        Assert.Same(a, Assets.Get<TestToolData>("tools/hammer")!.next);
        Assert.Contains(Assets.LoadAll<TestItemData>("items"), x => ReferenceEquals(x, a));
    }

    [Fact]
    public void Arrays_and_lists_keep_order_repeats_and_null_entries()
    {
        using var host = ContentFixture.Host("content-assets");
        var a = Assets.Get<TestItemData>("items/a")!;
        var b = Assets.Get<TestItemData>("items/b")!;
        var hammer = Assets.Get<TestToolData>("tools/hammer")!;
        // The expected array is b, null, b, a: a null entry keeps its place and a repeated key
        // gives the same instance again.
        Assert.Equal(4, a.parts.Length);
        Assert.Same(b, a.parts[0]);
        Assert.Null(a.parts[1]);
        Assert.Same(b, a.parts[2]);
        Assert.Same(a, a.parts[3]);
        Assert.Equal(new TestToolData?[] { hammer, null, hammer }, a.list);
        // a missing array keeps the constructor's
        Assert.Empty(b.parts);
    }

    [Fact]
    public void Values_of_every_kind_are_read_and_missing_fields_keep_constructor_defaults()
    {
        using var host = ContentFixture.Host("content-assets");
        var a = Assets.Get<TestItemData>("items/a")!;
        Assert.Equal("a", a.id);
        Assert.Equal(7, a.amount);
        Assert.Equal(1.5f, a.weight);
        // Five billion is beyond int's 2,147,483,647, so this fails if the number is read through
        // an int.
        Assert.Equal(5_000_000_000L, a.big);
        Assert.True(a.flag);
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), a.tint);
        Assert.Equal(new Color(0, 0.5f, 1, 1), a.shade);
        Assert.Equal(new Vector3(1, 2, 3), a.offset);
        // A quaternion and its negative are the same rotation, hence the absolute value. The limit
        // of 0.99999 allows a difference of about half a degree.
        Assert.True(MathF.Abs(Quaternion.Dot(Quat.Euler(0, 90, 0), a.turn)) > 0.99999f);
        Assert.Equal(TestKind.Second, a.kind);
        Assert.Equal(TestKind.Third, Assets.Get<TestItemData>("items/b")!.kind);
        Assert.Equal("x", a.bonus!.label);
        Assert.Equal(3, a.bonus.count);
        Assert.Equal(0.25f, a.ratio);
        Assert.Equal(double.NegativeInfinity, a.limit);
        Assert.Equal("Item A", a.Title);
        Assert.Equal("a", a.AssetName);
        Assert.DoesNotContain(host.Log.Lines, l => l.Text.Contains("items/a.json"));
    }

    /// <summary>
    /// Zed comes first because ordinal order puts capitals before small letters. "it" finds nothing
    /// although "items" starts with it: a folder must match by its whole name, with or without the
    /// trailing slash.
    /// </summary>
    [Theory]
    [InlineData("items", new[] { "items/Zed", "items/a", "items/b", "items/typo" })]
    [InlineData("items/", new[] { "items/Zed", "items/a", "items/b", "items/typo" })]
    [InlineData("", new[] { "items/Zed", "items/a", "items/b", "items/typo", "tools/hammer", "tools/horn" })]
    [InlineData("tools", new[] { "tools/hammer", "tools/horn" })]
    [InlineData("it", new string[0])]
    public void LoadAll_gives_assets_under_the_folder_in_ordinal_key_order_subclasses_included(string folder, string[] keys)
    {
        using var host = ContentFixture.Host("content-assets");
        Assert.Equal(keys, Assets.LoadAll<TestItemData>(folder).Select(x => x.AssetKey));
    }

    [Fact]
    public void LoadAll_of_a_subclass_gives_only_that_subclass()
    {
        using var host = ContentFixture.Host("content-assets");
        Assert.Equal(new[] { "tools/hammer", "tools/horn" }, Assets.LoadAll<TestToolData>().Select(x => x.AssetKey));
    }

    /// <summary>
    /// All of these faults sit in the one file typo.json, so each case also shows that an earlier
    /// bad field does not stop the later ones from being checked.
    /// </summary>
    [Theory]
    [InlineData("unknown field 'amout'")]
    [InlineData("field 'weight' expects a number")]
    [InlineData("field 'next': no asset with key 'items/nothere'")]
    [InlineData("field 'count' expects a whole number")]
    [InlineData("field 'icon': TestIcon is not a registered resource kind")]
    [InlineData("field 'buddy': object references are only possible inside templates and scenes")]
    public void A_bad_field_warns_naming_the_file_and_the_field_and_the_rest_loads(string message)
    {
        using var host = ContentFixture.Host("content-assets");
        Assert.Contains(host.Log.At(LogLevel.Warning), l => l.StartsWith("resources/items/typo.json: ", StringComparison.Ordinal) && l.Contains(message));
        var typo = Assets.Get<TestItemData>("items/typo")!;
        Assert.Equal("typo", typo.id);
        // The file's weight was rejected, so 1.5 is the constructor's value, and the unresolved
        // reference leaves next null.
        Assert.Equal(1.5f, typo.weight);
        Assert.Null(typo.next);
    }

    /// <summary>
    /// The second case names File, which is a class in the .NET library: a "$type" must be
    /// registered with content, and merely existing is not enough.
    /// </summary>
    [Theory]
    [InlineData("resources/broken.json: not valid JSON")]
    [InlineData("resources/alien.json: unknown \"$type\" 'File'")]
    [InlineData("resources/untyped.json: no \"$type\"")]
    public void A_file_that_cannot_become_an_asset_logs_an_error_naming_it_and_the_rest_loads(string message)
    {
        using var host = ContentFixture.Host("content-assets");
        Assert.Contains(host.Log.At(LogLevel.Error), l => l.StartsWith(message, StringComparison.Ordinal));
        // Four items and two tools; the three faulty files add nothing.
        Assert.Equal(6, Assets.LoadAll<DataAsset>().Count);
    }

    [Fact]
    public void Get_of_a_missing_or_mistyped_key_warns_and_gives_null()
    {
        using var host = ContentFixture.Host("content-assets");
        // The file broken.json exists but did not parse, so its key is treated like one that was
        // never there.
        Assert.Null(Assets.Get<TestItemData>("broken"));
        // A key of the wrong type gives a warning and null where a plain cast would throw.
        Assert.Null(Assets.Get<TestToolData>("items/a"));
        Assert.Contains("No TestItemData with key 'broken'", host.Log.At(LogLevel.Warning));
        Assert.Contains("Asset 'items/a' is a TestItemData, not a TestToolData", host.Log.At(LogLevel.Warning));
    }

    [Fact]
    public void A_registered_resource_kind_resolves_by_key_through_its_module()
    {
        var beep = new TestSound("beep");
        // Kept in a variable because Remove needs the same delegate to find it. The kind must be
        // added before the host is created, since horn.json's sound is resolved during loading.
        Action<BootOptions> init = _ => ContentTypes.RegisterResourceKind<TestSound>(key => key == "beep" ? beep : null);
        Boot.Initializers.Add(init);
        try
        {
            using var host = ContentFixture.Host("content-assets");
            var horn = Assets.Get<TestToolData>("tools/horn")!;
            Assert.Same(beep, horn.sound);
            Assert.Null(horn.echo);
            Assert.Contains(host.Log.At(LogLevel.Warning), l => l == "resources/tools/horn.json: field 'echo': no TestSound with key 'nothing'");
            Assert.Same(beep, Assets.Get<TestSound>("beep"));
        }
        finally { Boot.Initializers.Remove(init); }
    }

    [Fact]
    public void A_missing_content_folder_is_reported_as_such()
    {
        var missing = ContentFixture.Path("no-such-content");
        var e = Assert.Throws<ContentMissingException>(() => HeadlessHost.Create(missing));
        Assert.Equal(missing, e.Folder);
        Assert.Contains(missing, e.Message);
        // Create threw, so there is no host to dispose, and the static state is reset by hand.
        StaticState.ResetAll();
    }
}
