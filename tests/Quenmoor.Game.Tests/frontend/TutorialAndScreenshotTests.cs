/*
 * Covers two features that keep their state outside the scene: the tutorial, whose completion is
 * stored in the preferences, and the screenshot key, whose numbering comes from the files in the
 * data folder. Make builds a tutorial panel and runs the game past spawning, the moment when the
 * panel may open. Tests then press its button page by page, and reopen the same data folder to see
 * what was remembered. PressB plays the key and empties the queue of requested pictures.
 */
using Quenmoor.Game.Tests.Core;
using Quenmoor.Platform;
using Quenmoor.Platform.Hosting;
using Quenmoor.Platform.Input;
using Quenmoor.Platform.Packages;
using Quenmoor.Platform.UI;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.Frontend;

public sealed class TutorialAndScreenshotTests
{
    private sealed class Tutorial
    {
        public TutorialPanel Panel = null!;
        public Text Desc = null!, Caption = null!;
        public Button Button = null!;
        public TheGame Game = null!;
    }

    /// <summary>A game over an empty saved world and a tutorial of the given pages ("L" marks a page last), past the end of spawning.</summary>
    private static Tutorial Make(HeadlessHost host, string pages)
    {
        var t = new Tutorial();
        var o = new SceneObject("Tutorial");
        t.Desc = new SceneObject("Desc").AddComponent<Text>();
        t.Caption = new SceneObject("Caption").AddComponent<Text>();
        t.Button = new SceneObject("Button").AddComponent<Button>();
        // Dropping empty entries turns "" into a tutorial without pages. "n,L" gives "page 1"
        // unmarked and "page 2" marked last.
        var list = pages.Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Select((p, i) => new TutorialData { desc = "page " + (i + 1), isLast = p == "L" }).ToList();
        t.Panel = o.AddComponent<TutorialPanel>(p =>
        {
            p.tutList = list; p.descText = t.Desc; p.btnText = t.Caption; p.mainButton = t.Button;
            p.mainImage = new SceneObject("Image").AddComponent<Image>();
        });
        t.Game = GameHost.StartGame(new PlayerData("player"));
        host.Step();
        // The panel must stay hidden while spawning is still going on.
        Assert.False(t.Panel.IsShown());
        GameHost.StepUntilSpawned(host, t.Game);
        return t;
    }

    /// <summary>
    /// For "n,L,n" the second page is marked, so its button reads "Ready!", the next press closes
    /// the panel and page 3 is never seen.
    /// </summary>
    [Theory]
    [InlineData("n,L,n", "page 1:Next|page 2:Ready!")]
    [InlineData("L", "page 1:Ready!")]
    [InlineData("n,n,n", "page 1:Next|page 2:Next|page 3:Ready!")] // the final page ends it unmarked
    [InlineData("n,n,L", "page 1:Next|page 2:Next|page 3:Ready!")]
    public void The_tutorial_shows_its_pages_in_order_and_ends_on_the_page_marked_last(string pages, string expected)
    {
        using var host = GameHost.Create();
        var t = Make(host, pages);
        var seen = new List<string>();
        // The limit of 10 lets a panel that never closes fail the comparison below instead of
        // looping forever.
        while (t.Panel.IsShown() && seen.Count < 10)
        {
            seen.Add(t.Desc.text + ":" + t.Caption.text);
            // Completion must not be recorded while a page is still open, or leaving halfway would
            // count as having finished.
            Assert.False(TutorialPanel.TutorialCompleted());
            t.Button.Click();
            host.Step();
        }
        Assert.Equal(expected, string.Join("|", seen));
        Assert.Equal(1, Preferences.GetInt("tutdone"));
        Assert.False(t.Game.IsPaused());
        t.Button.Click(); // a press once hidden does nothing
        Assert.False(t.Panel.IsShown());

        // done survives a restart: the next game scene shows nothing
        using var again = GameHost.Create(dataFolder: host.DataFolder);
        var t2 = Make(again, pages);
        Assert.False(t2.Panel.IsShown());
    }

    /// <summary>
    /// Neither case may set "tutdone". The empty tutorial is clicked and leaves it at 0, which is
    /// why the second host on the same folder can still show its pages. There, page 2 is reached
    /// and CheckTutorial goes back to page 1, since the page reached is not kept.
    /// </summary>
    [Fact]
    public void An_empty_tutorial_stays_hidden_and_an_unfinished_one_starts_again_at_its_first_page()
    {
        using var host = GameHost.Create();
        var empty = Make(host, "");
        Assert.False(empty.Panel.IsShown());
        empty.Button.Click();
        Assert.Equal(0, Preferences.GetInt("tutdone"));
        Assert.Empty(host.Log.At(LogLevel.Error));

        using var again = GameHost.Create(dataFolder: host.DataFolder);
        var t = Make(again, "n,n,L");
        t.Button.Click();
        Assert.Equal("page 2", t.Desc.text);
        t.Panel.CheckTutorial(); // the next end of spawning
        Assert.Equal("page 1", t.Desc.text);
        Assert.True(t.Panel.IsShown());
    }

    /// <summary>
    /// Needs an empty queue at the start: in round i, exactly the i pictures of earlier rounds may
    /// be pending until the key is released. It then drains the queue and returns the file names in
    /// the order they were requested.
    /// </summary>
    private static List<string> PressB(HeadlessHost host, int times)
    {
        var input = (ScriptedInput)Input.Source;
        for (int i = 0; i < times; i++)
        {
            input.PressKey(Key.B);
            host.Step();
            Assert.Equal(i, Screenshot.PendingCount); // on the release, not the press
            input.ReleaseKey(Key.B);
            host.Step();
        }
        var names = new List<string>();
        while (Screenshot.TryTake(out var p))
        {
            Assert.Equal(host.DataFolder, Path.GetDirectoryName(p));
            names.Add(Path.GetFileName(p));
        }
        return names;
    }

    /// <summary>
    /// In the third case only scr3 and scr10 count, compared as numbers, so the next is 11 and the
    /// gap from 4 to 9 is left alone. The others are ignored for a wrong extension, letters, a
    /// minus sign, a number beyond the range of int, or a digit that is not ASCII.
    /// </summary>
    [Theory]
    [InlineData(new string[0], new[] { "scr0.png", "scr1.png" })]
    [InlineData(new[] { "scr0.png", "scr1.png", "scr2.png", "scr3.png", "scr4.png" }, new[] { "scr5.png", "scr6.png" })]
    [InlineData(new[] { "scr3.png", "scr10.png", "scrap.png", "scr12.jpg", "scr-4.png", "scr99999999999.png", "scr７.png" }, new[] { "scr11.png", "scr12.png" })]
    public void The_screenshot_key_numbers_on_after_the_highest_picture_in_the_data_folder(string[] present, string[] expected)
    {
        using var host = GameHost.Create();
        // The pictures are in place before the component gets its first frame, so it finds them
        // however early it looks.
        foreach (var f in present) File.WriteAllBytes(Path.Combine(host.DataFolder, f), Array.Empty<byte>());
        new SceneObject("Screenshots").AddComponent<ScreenShotCapt>();
        host.Step();
        Assert.Equal(expected, PressB(host, 2));
    }
}
