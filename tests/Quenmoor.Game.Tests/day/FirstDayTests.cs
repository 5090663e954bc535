using System.Text;
using System.Text.RegularExpressions;
using Quenmoor.Platform;

namespace Quenmoor.Game.Tests.Day;

public sealed class FirstDayTests
{
    // a seed whose starting island has trees, rocks, flint, grass and boars within reach; when the world generator
    // changes, a step naming what is "within reach" no more asks for another such seed
    internal const int Seed = 42;
    private const int OtherSeed = 11;

    /// <summary>The whole day, played once for both tests below: its save and the errors it logged.</summary>
    private static readonly Lazy<(byte[] save, string[] errors)> WholeDay = new(() =>
    {
        using var day = new FirstDay(Seed);
        day.Run();
        return (WithoutSaveTime(day.SavedBytes!), day.P.Host.Log.At(LogLevel.Error).ToArray());
    });

    [Fact]
    public void A_first_day_from_the_start_menu_to_a_load_of_its_save()
    {
        Assert.Empty(WholeDay.Value.errors);
    }

    [Fact]
    public void The_same_seed_and_the_same_day_write_the_same_save_byte_for_byte()
    {
        var first = WholeDay.Value.save;
        var second = DaySave(Seed);
        Assert.True(first.Length > 1000, "the day's save holds a world");
        int at = FirstDifference(first, second);
        Assert.True(at < 0, at < 0 ? "" : $"the saves differ first at byte {at}:\n  {Around(first, at)}\n  {Around(second, at)}");
        // the seed does reach the world: another seed lays out another day
        var otherSeedsTree = FirstDay.Script.Take(3).Concat(FirstDay.Script.Where(s => s.Name.StartsWith("pause") || s.Name.StartsWith("save ")));
        Assert.True(FirstDifference(first, DaySave(OtherSeed, otherSeedsTree)) >= 0, "a different seed wrote the very same save");
    }

    private static int FirstDifference(byte[] a, byte[] b)
    {
        int n = Math.Min(a.Length, b.Length);
        for (int i = 0; i < n; i++) if (a[i] != b[i]) return i;
        return a.Length == b.Length ? -1 : n;
    }

    private static string Around(byte[] bytes, int at)
    {
        int from = Math.Max(0, at - 60);
        return Encoding.UTF8.GetString(bytes, from, Math.Min(bytes.Length, at + 60) - from);
    }

    /// <summary>The save file the day writes, with its save time blanked.</summary>
    private static byte[] DaySave(int seed, IEnumerable<Step>? steps = null)
    {
        using var day = new FirstDay(seed);
        day.Run(steps ?? FirstDay.Script.Take(FirstDay.SaveStep + 1));
        return WithoutSaveTime(File.ReadAllBytes(day.P.SavePath()));
    }

    private static byte[] WithoutSaveTime(byte[] save) =>
        Encoding.UTF8.GetBytes(LastSave.Replace(Encoding.UTF8.GetString(save), "\"last_save\": \"\""));

    private static readonly Regex LastSave = new("\"last_save\"\\s*:\\s*\"[^\"]*\"");
}
