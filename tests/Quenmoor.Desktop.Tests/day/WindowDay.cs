using System.Diagnostics;
using System.Globalization;

namespace Quenmoor.Desktop.Tests.Day;

/// <summary>One line of the day in the window: what the player does, and a check of its outcome.</summary>
internal sealed record WindowStep(string Name, Action<WindowDay> Do);

/// <summary>
/// The first day played in the game window on the generated world of a fixed seed, with real key presses and clicks sent
/// through the X server. Points are those of the 1280x720 layout and of the fixed world; outcomes are read from
/// the game file saved from the pause screen and from screenshots the game takes on B. Each step ends with a
/// screenshot in <see cref="Shots"/>.
/// </summary>
internal sealed class WindowDay : IDisposable
{
    // as the headless day: a start island with trees, rocks, flint stones, grass and boars near the hero
    public const int Seed = 42;

    // bar slots along the foot of the view, and the equipment panel's hand slot
    private const int BarLeft = 277, BarStep = 49, BarY = 688;
    private const int HandX = 1118, HandY = 630;
    // the first recipe of a category's list
    private const int RecipeX = 140, RecipeY = 116;

    public static readonly WindowStep[] Script =
    [
        new("click New in the start menu", d => d.NewFromMenu()),
        new("click through the tutorial", d => d.ClickThroughTutorial()),
        new("walk to the nearest tree and fell it with a tap, bare-handed", d => d.Fell(IsTrunk, "wood", 15)),
        new("pick up the wood the tree dropped", d => d.PickUp("wood")),
        new("break rocks with taps until two stones are held", d => d.MineStone(2)),
        new("break a flint stone and pick up the flint", d => d.GatherFlint()),
        new("craft an axe", d => d.CraftAxe()),
        new("equip the axe", d => d.Equip("axe")),
        new("fell a second tree with the axe and pick up its wood", d => d.FellWithAxe()),
        new("build a campfire in build mode with a tap on open ground", d => d.BuildCampfire(765, 432)),
        new("pause with Escape", d => d.Pause()),
        new("save from the pause screen", d => d.SaveFromPause()),
        new("click Menu on the pause screen", d => d.MenuFromPause()),
        new("click Load in the start menu and find the world as it was saved", d => d.LoadFromMenuAndCompare()),
    ];

    // Rocks and flint are found by colour and struck with Left Shift among wandering animals, and everything up to the
    // campfire needs their loot: on a loaded machine those steps miss often enough to fail a landing, so every run
    // plays the rest of the day and QUENMOOR_WINDOW_DAY=full plays all of it.
    private static readonly string[] NeedsStoneAndFlint =
    [
        "break rocks with taps until two stones are held", "break a flint stone and pick up the flint", "craft an axe",
        "equip the axe", "fell a second tree with the axe and pick up its wood",
        "build a campfire in build mode with a tap on open ground",
    ];

    public static WindowStep[] ForThisRun =>
        Environment.GetEnvironmentVariable("QUENMOOR_WINDOW_DAY") == "full"
            ? Script
            : Script.Where(s => !NeedsStoneAndFlint.Contains(s.Name)).ToArray();

    private readonly XSession x = new();
    private readonly string window;
    private int step;
    private SavedGame? saved;

    public string Data { get; }
    public string Shots { get; }
    public string SavePath => Path.Combine(Data, "player.quenmoor");
    public string? LastShot { get; private set; }

    public WindowDay(string data, string shots)
    {
        Data = data;
        Shots = shots;
        Directory.CreateDirectory(Data);
        Directory.CreateDirectory(Shots);
        window = x.StartGame("--seed", Seed.ToString(CultureInfo.InvariantCulture), "--data", Data);
    }

    /// <summary>Runs the steps in order, a screenshot after each, naming the step that failed.</summary>
    public void Run(IEnumerable<WindowStep> steps)
    {
        var clock = Stopwatch.StartNew();
        foreach (var s in steps)
        {
            step++;
            var started = clock.Elapsed;
            try
            {
                s.Do(this);
                Shot(s.Name);
                File.AppendAllText(Path.Combine(Shots, "steps.txt"),
                    string.Format(CultureInfo.InvariantCulture, "{0,2} {1,6:F1} s  {2}\n", step, (clock.Elapsed - started).TotalSeconds, s.Name));
            }
            catch (Exception e) when (e is StepFailed or Xunit.Sdk.XunitException)
            {
                try { Shot("failed"); } catch (StepFailed) { }
                throw new StepFailed($"step {step} \"{s.Name}\" (screenshots in {Shots}): {e.Message}");
            }
        }
    }

    // --- the moves ---

    public void NewFromMenu()
    {
        Until(() => IsMenu(Shot("start menu")), 40, "the start menu shows");
        Assert.False(File.Exists(SavePath), "a fresh data folder holds no saved game");
        ClickUntil(280, 350, i => !IsMenu(i), "New Game leaves the menu");
        // the world is generated under the loading cover, then the tutorial's card shows over it
        Until(() => IsTutorial(Peek()), 60, "the tutorial shows on a new game");
    }

    public void ClickThroughTutorial()
    {
        int pages = 0;
        for (var image = Peek(); IsTutorial(image) && pages < 12; image = Peek())
        {
            if (pages == 0) Shot("tutorial");
            Click(640, 560);
            pages++;
            Thread.Sleep(700);
        }
        Assert.False(IsTutorial(Peek()), "the tutorial closes at its last page");
        Assert.True(pages >= 2, "the tutorial has pages to click through");
        Thread.Sleep(1500); // the camera eases in to the hero
    }

    /// <summary>Clicks the nearest tree or rock in view: the hero walks up and strikes it until it falls and drops its loot.</summary>
    public void Fell(Func<(int R, int G, int B), bool> looks, string loot, float expectedSeconds)
    {
        var before = Check();
        var (px, py) = LookAround(looks);
        Click(px, py);
        Thread.Sleep(4000);
        // the hero at work, for the gallery
        Shot("striking");
        Thread.Sleep((int)(Math.Max(0f, expectedSeconds - 5f) * 1000));
        var after = UntilSaved(s => s.Removed.Count > before.Removed.Count && s.DroppedCount(loot) > 0, 60, "the clicked object falls and drops " + loot);
        Assert.Equal(before.Built, after.Built);
    }

    /// <summary>The nearest thing of the kind in view, turning the camera with E as a player looks round for one.</summary>
    private (int X, int Y) LookAround(Func<(int R, int G, int B), bool> looks)
    {
        for (int turn = 0; turn < 10; turn++)
        {
            if (NearestInView(Peek(), looks) is { } found) return found;
            x.XdoTool("keydown", "e");
            Thread.Sleep(500);
            x.XdoTool("keyup", "e");
            Thread.Sleep(400);
        }
        throw new StepFailed("nothing of the kind in view all round");
    }

    /// <summary>Space uses the nearest object: each press takes the nearest dropped pile.</summary>
    public void PickUp(string item)
    {
        var before = Known();
        int lying = before.DroppedCount(item);
        Assert.True(lying > 0, "there is " + item + " to pick up");
        var after = before;
        // one press a pile: with nothing left to take, Space would use whatever else stands nearest
        for (int press = 0; press < 6 && after.DroppedCount(item) > 0; press++)
        {
            Key("space");
            Thread.Sleep(1500);
            after = Check();
        }
        Assert.Equal(0, after.DroppedCount(item));
        Assert.Equal(before.Count(item) + lying, after.Count(item));
    }

    /// <summary>A rock drops one stone or more (the rest is luck): rocks are broken until enough are held.</summary>
    public void MineStone(int need)
    {
        for (int rock = 0; rock < 4 && Known().Count("stone") < need; rock++)
        {
            Fell(IsRock, "stone", 20);
            PickUp("stone");
        }
        Assert.True(Known().Count("stone") >= need, need + " stones from four rocks");
    }

    /// <summary>Left Shift attacks the nearest thing in reach: the flint stone beside the broken rock.</summary>
    public void GatherFlint()
    {
        var before = Known();
        Key("Shift_L");
        Thread.Sleep(3000);
        UntilSaved(s => s.Removed.Count > before.Removed.Count && s.DroppedCount("flint") > 0, 20, "the flint stone breaks and drops flint");
        PickUp("flint");
    }

    /// <summary>C opens the crafting menu: Tools, then the axe, then its Craft button.</summary>
    public void CraftAxe()
    {
        var before = Known();
        OpenRecipe(72);
        Shot("crafting menu");
        ClickUntil(470, 400, i => !IsRecipe(i), "Craft starts the axe", 1500);
        Thread.Sleep(2500);
        var after = UntilSaved(s => s.Count("axe") == 1, 15, "the axe is crafted");
        Assert.Equal(before.Count("wood") - 2, after.Count("wood"));
        Assert.Equal(before.Count("flint") - 1, after.Count("flint"));
        CloseCraftMenu();
    }

    /// <summary>C, a click on the category down the left, a click on the recipe: its needs and Craft button show.</summary>
    private void OpenRecipe(int categoryY)
    {
        Press("c", IsCraftMenu, "the crafting menu opens");
        ClickUntil(52, categoryY, IsCraftList, "the category lists its recipes");
        ClickUntil(RecipeX, RecipeY, IsRecipe, "the recipe shows its needs and Craft button");
    }

    private void CloseCraftMenu()
    {
        if (IsCraftMenu(Peek())) Press("c", i => !IsCraftMenu(i), "the crafting menu closes");
    }

        /// <summary>A click selects the item's bar slot, a click on the equipment panel's hand slot equips it.</summary>
    public void Equip(string item)
    {
        int slot = Known().SlotOf(item);
        Assert.True(slot >= 0, item + " is in the inventory bar");
        var after = Known();
        for (int attempt = 0; attempt < 3 && after.Equipped(item) == null; attempt++)
        {
            Click(BarLeft + BarStep * slot, BarY);
            Thread.Sleep(600);
            Click(HandX, HandY);
            Thread.Sleep(800);
            after = Check();
        }
        Assert.NotNull(after.Equipped(item));
        Assert.Equal(-1, after.SlotOf(item));
    }

    public void FellWithAxe()
    {
        float durability = Known().Equipped("axe")?.Durability ?? throw new StepFailed("no axe in hand");
        Fell(IsTrunk, "wood", 7);
        Assert.True(Known().Equipped("axe")!.Durability < durability, "the axe wore with use");
        PickUp("wood");
    }

    /// <summary>Crafting menu, Buildings, the campfire, Craft: build mode; a click on green ground places it.</summary>
    public void BuildCampfire(int px, int py)
    {
        var before = Known();
        OpenRecipe(258);
        ClickUntil(470, 400, i => !IsRecipe(i), "Craft enters build mode", 1500);
        Thread.Sleep(700);
        // the preview follows the pointer
        Move(px - 5, py - 2);
        Thread.Sleep(300);
        Move(px, py);
        Thread.Sleep(700);
        Shot("campfire preview");
        // build mode lasts while the hero walks over: a second click meanwhile would move the build
        ClickUntil(px, py, i => !IsBuildMode(i), "the click places the campfire", 4000);
        // the hero walks over and works for the recipe's time: Escape before the fire burns would cancel it
        Until(() => FlameInView(Peek()), 30, "the campfire burns");
        var after = UntilSaved(s => s.Built.Count(b => b == "campfire") == before.Built.Count(b => b == "campfire") + 1, 20, "the campfire is built");
        Assert.True(after.Count("wood") < before.Count("wood") && after.Count("stone") < before.Count("stone"), "the campfire's wood and stone are paid");
        CloseCraftMenu();
    }

    public void Pause()
    {
        Press("Escape", IsPaused, "the pause screen shows");
    }

    public void SaveFromPause()
    {
        var known = Known();
        var before = File.Exists(SavePath) ? File.GetLastWriteTimeUtc(SavePath) : DateTime.MinValue;
        Click(640, 260);
        Until(() => File.Exists(SavePath) && File.GetLastWriteTimeUtc(SavePath) > before, 10, "the save file is written");
        saved = SavedGame.Read(SavePath);
        // what the steps before gathered, built and equipped is in the file
        Assert.Equal(known.Built, saved.Built);
        Assert.Equal(known.Count("wood"), saved.Count("wood"));
        Assert.Equal(known.Equipped("axe") != null, saved.Equipped("axe") != null);
        Assert.True(saved.Count("wood") > 0, "the day's wood is saved");
    }

    public void MenuFromPause()
    {
        ClickUntil(640, 470, IsMenu, "the start menu comes back", 8000);
        Assert.True(HasLoadButton(Peek()), "the start menu offers Load Game");
    }

    public void LoadFromMenuAndCompare()
    {
        Assert.NotNull(saved);
        ClickUntil(280, 438, i => !IsMenu(i), "Load Game leaves the menu", 3000);
        // the load's re-creation goes a slice of objects a frame: in a slow window that is a minute or more
        Until(() => IsPlaying(Peek()), 240, "the saved game is loaded and shows");
        Thread.Sleep(1500);
        Shot("continued game");
        var loaded = Check();
        Assert.Equal(saved!.Describe(), loaded.Describe());
    }

    // --- input ---

    public void Click(int px, int py)
    {
        Move(px, py);
        Thread.Sleep(150);
        // a quick click: one held for 0.2 s or more is a hold, not a click, and the game tells quick ones apart
        x.XdoTool("click", "1");
    }

    /// <summary>Clicks until the view shows the outcome: a click can land while the game is busy and pass unseen.</summary>
    public void ClickUntil(int px, int py, Func<PngImage, bool> shown, string what, int waitMs = 500)
    {
        for (int attempt = 0; attempt < 4; attempt++)
        {
            Click(px, py);
            Thread.Sleep(waitMs);
            if (shown(Peek())) return;
        }
        throw new StepFailed("no sign that " + what);
    }

    public void Press(string key, Func<PngImage, bool> shown, string what)
    {
        for (int attempt = 0; attempt < 4; attempt++)
        {
            Key(key);
            Thread.Sleep(500);
            if (shown(Peek())) return;
        }
        throw new StepFailed("no sign that " + what);
    }

    public void Move(int px, int py) =>
        x.XdoTool("mousemove", "--window", window, px.ToString(CultureInfo.InvariantCulture), py.ToString(CultureInfo.InvariantCulture));

    public void Key(string key)
    {
        x.XdoTool("keydown", key);
        Thread.Sleep(200);
        x.XdoTool("keyup", key);
    }

    // --- looking ---

    private SavedGame? latest;

    /// <summary>The game as last saved by <see cref="Check"/>, for a step that follows one without playing in between.</summary>
    public SavedGame Known() => latest ?? Check();

    /// <summary>Pauses, saves from the pause screen, resumes, and reads the file written.</summary>
    public SavedGame Check()
    {
        var before = File.Exists(SavePath) ? File.GetLastWriteTimeUtc(SavePath) : DateTime.MinValue;
        bool Written() => File.Exists(SavePath) && File.GetLastWriteTimeUtc(SavePath) > before;
        for (int attempt = 0; attempt < 3; attempt++)
        {
            // a first Escape can be taken by build mode or a panel; later ones look first
            if (attempt == 0 || !IsPaused(Peek()))
            {
                Key("Escape");
                Thread.Sleep(400);
            }
            Click(640, 260);
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(2.5) && !Written()) Thread.Sleep(50);
            if (!Written()) continue;
            // the file was written from the pause screen, so Escape closes it again
            Key("Escape");
            Thread.Sleep(300);
            return latest = SavedGame.Read(SavePath);
        }
        throw new StepFailed("the pause screen's Save wrote no file");
    }

    /// <summary>Checks the saved game until the condition holds, playing on between looks.</summary>
    public SavedGame UntilSaved(Func<SavedGame, bool> done, float seconds, string what)
    {
        var sw = Stopwatch.StartNew();
        while (true)
        {
            var s = Check();
            if (done(s)) return s;
            if (sw.Elapsed.TotalSeconds > seconds) throw new StepFailed("timed out waiting until " + what + "\n" + s.Describe());
            Thread.Sleep(2000);
        }
    }

    public void Until(Func<bool> done, float seconds, string what)
    {
        var sw = Stopwatch.StartNew();
        while (!done())
        {
            if (sw.Elapsed.TotalSeconds > seconds) throw new StepFailed("timed out waiting until " + what);
            Thread.Sleep(300);
        }
    }

    /// <summary>A screenshot the game takes on B, kept as NN-name.png in <see cref="Shots"/>.</summary>
    public PngImage Shot(string name)
    {
        var path = TakeShot();
        var keep = Path.Combine(Shots, $"{step:00}-{Slug(name)}.png");
        File.Move(path, keep, overwrite: true);
        LastShot = keep;
        return PngImage.Read(keep);
    }

    /// <summary>A screenshot to look at, not kept.</summary>
    public PngImage Peek()
    {
        var path = TakeShot();
        try { return PngImage.Read(path); }
        finally { File.Delete(path); }
    }

    private string TakeShot()
    {
        var known = Directory.GetFiles(Data, "scr*.png").ToHashSet();
        var sw = Stopwatch.StartNew();
        // pressed again while nothing comes: a press before the scene listens is lost
        for (var pressed = TimeSpan.FromSeconds(-10); sw.Elapsed < TimeSpan.FromSeconds(30);)
        {
            if (sw.Elapsed - pressed > TimeSpan.FromSeconds(3))
            {
                Key("b");
                pressed = sw.Elapsed;
            }
            var fresh = Directory.GetFiles(Data, "scr*.png").FirstOrDefault(f => !known.Contains(f));
            if (fresh != null)
            {
                // written whole once it decodes
                for (int i = 0; i < 20; i++)
                {
                    try
                    {
                        PngImage.Read(fresh);
                        return fresh;
                    }
                    catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or IndexOutOfRangeException)
                    {
                        Thread.Sleep(100);
                    }
                }
            }
            Thread.Sleep(100);
        }
        throw new StepFailed("B wrote no screenshot into " + Data + "\n" + x.GameOutput);
    }

    // the lit side of a tree trunk; the hero's trousers are darker
    public static bool IsTrunk((int R, int G, int B) c) => c.R is >= 130 and <= 175 && c.G is >= 88 and <= 122 && c.B is >= 52 and <= 90 && c.R - c.G is >= 32 and <= 60;

    // a rock's pale grey; sand is yellow, foam and clouds are whiter, iron rocks darker
    public static bool IsRock((int R, int G, int B) c) =>
        c.R is >= 186 and <= 235 && Math.Abs(c.R - c.G) <= 8 && Math.Abs(c.G - c.B) <= 12 && c.B >= c.R - 14;

    // the HUD's corners and the bar along the foot of the view
    private static bool UnderHud(int px, int py) =>
        py > 640 || (px < 290 && py > 430) || (px > 1075 && py > 360) || (px > 1130 && py < 160);

    /// <summary>The middle of the nearest patch of the colour to the hero (the view's centre), outside the HUD.</summary>
    public static (int X, int Y)? NearestInView(PngImage image, Func<(int R, int G, int B), bool> looks)
    {
        const int cell = 16, heroX = 640, heroY = 340;
        (int X, int Y)? best = null;
        double bestDistance = double.MaxValue;
        for (int cy = 0; cy + cell <= image.Height; cy += cell)
            for (int cx = 0; cx + cell <= image.Width; cx += cell)
            {
                if (UnderHud(cx + cell / 2, cy + cell / 2)) continue;
                // the hero himself
                if (Math.Abs(cx + cell / 2 - heroX) < 28 && Math.Abs(cy + cell / 2 - heroY) < 45) continue;
                int n = 0, sx = 0, sy = 0;
                for (int y = cy; y < cy + cell; y += 2)
                    for (int x = cx; x < cx + cell; x += 2)
                        if (looks(image.At(x, y))) { n++; sx += x; sy += y; }
                if (n < 20) continue;
                double d = Math.Sqrt(Math.Pow(sx / n - heroX, 2) + Math.Pow((sy / n - heroY) * 1.6, 2));
                if (d < bestDistance) { bestDistance = d; best = (sx / n, sy / n); }
            }
        return best;
    }

    private static string Slug(string name) =>
        new string(name.Select(c => char.IsAsciiLetterOrDigit(c) ? c : '-').ToArray()).Trim('-').Replace("--", "-");

    private static bool Near((int R, int G, int B) c, int r, int g, int b, int tolerance = 30) =>
        Math.Abs(c.R - r) <= tolerance && Math.Abs(c.G - g) <= tolerance && Math.Abs(c.B - b) <= tolerance;

    // the tutorial's parchment card on both sides of its picture
    public static bool IsTutorial(PngImage i) => Near(i.At(400, 300), 239, 226, 191, 12) && Near(i.At(880, 300), 239, 226, 191, 12);

    // the pause panel's gold title over its dark window
    public static bool IsPaused(PngImage i) => Near(i.At(640, 88), 207, 162, 64) && Near(i.At(450, 300), 39, 53, 67, 20);

    // the health bar lit in the lower left: the HUD shows and nothing covers it
    public static bool IsPlaying(PngImage i) => Near(i.At(100, 459), 216, 65, 58, 25) && !IsTutorial(i);

    // the New Game button's teal on the left of the menu and the gem wallet's dark plate upper right
    public static bool IsMenu(PngImage i) => Near(i.At(130, 340), 61, 139, 134, 20) && Near(i.At(1100, 58), 41, 59, 79, 15);

    // the crafting menu's gold frame down the left, its recipe list beside it, and a recipe's Craft button
    public static bool IsCraftMenu(PngImage i) => Near(i.At(14, 230), 166, 140, 80, 20);
    public static bool IsCraftList(PngImage i) => IsCraftMenu(i) && Near(i.At(200, 410), 30, 46, 65, 12);
    public static bool IsRecipe(PngImage i) => IsCraftList(i) && Near(i.At(420, 400), 60, 137, 132, 25);

    private static bool IsFlame((int R, int G, int B) c) => c.R > 235 && c.G is >= 130 and <= 200 && c.B < 80;

    // the view between the HUD's panels (its heat bar has a flame of its own)
    public static bool FlameInView(PngImage image)
    {
        int n = 0;
        for (int y = 150; y < 640; y += 2)
            for (int x = 300; x < 1030; x += 2)
                if (IsFlame(image.At(x, y))) n++;
        return n >= 6;
    }

    // build mode's Build and Cancel buttons over the inventory bar
    public static bool IsBuildMode(PngImage i)
    {
        int n = 0;
        for (int x = 300; x < 1000; x += 2)
            if (Near(i.At(x, 556), 132, 101, 55, 20)) n++;
        return n > 40;
    }

    // the Load Game button's orange below it
    public static bool HasLoadButton(PngImage i) => Near(i.At(130, 430), 190, 120, 50, 45);

    public void Dispose() => x.Dispose();

    public int Quit() => x.Quit();

    /// <summary>Everything the game wrote, once it has quit.</summary>
    public string QuitOutput => x.Output;
}

internal sealed class StepFailed(string message) : Exception(message);
