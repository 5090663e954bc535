/*
 * Plays the start menu with a scripted pointer and follows it into the game scene and back. Click,
 * EnterGame and BackToMenu each run frames until their effect can be seen, so a test can chain
 * them without counting frames. The save written in the first game decides what Load offers later.
 * The hero selector tests use a bare host and build their own objects in place of the menu scene.
 */
using System.Numerics;
using Quenmoor.Game.Tests.Core;
using Quenmoor.Platform;
using Quenmoor.Platform.Hosting;
using Quenmoor.Platform.Input;
using Quenmoor.Platform.UI;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.Frontend;

/// <summary>The shipped start menu over the real content: New, Load and the way back.</summary>
public sealed class MainMenuTests
{
    /// <summary>
    /// Looks the part up anew on each call, because returning to the menu loads the scene again and
    /// references from the earlier one would be stale. A wrong path throws with that path as its
    /// message.
    /// </summary>
    private static SceneObject MenuPart(string path) =>
        Scenes.FindObject("Menu UI")!.Transform.Find(path)?.SceneObject ?? throw new InvalidOperationException(path);

    /// <summary>
    /// Goes through the pointer instead of calling the button, so the part must be on screen and
    /// reachable. The move, the press and the release each get frames of their own, letting the
    /// menu see them as separate events.
    /// </summary>
    private static void Click(HeadlessHost host, string path)
    {
        var input = (ScriptedInput)Input.Source;
        input.MovePointer(RectTransform.Of(MenuPart(path)).ScreenRect.Center);
        host.Step();
        input.PressButton();
        host.Step(2);
        input.ReleaseButton();
        host.Step();
    }

    /// <summary>
    /// Waits for the scene name and the game object together, then for spawning to end. Only after
    /// that do the tests read or save the player data.
    /// </summary>
    private static TheGame EnterGame(HeadlessHost host)
    {
        Assert.True(host.StepUntil(() => Scenes.ActiveName == "FreshScene" && TheGame.Get() != null, 600), "the game scene never opened");
        var game = TheGame.Get()!;
        GameHost.StepUntilSpawned(host, game);
        return game;
    }

    private static void BackToMenu(HeadlessHost host)
    {
        PausePanel.Get()!.OnClickMenu();
        Assert.True(host.StepUntil(() => Scenes.ActiveName == "MainMenu", 600), "the menu never came back");
        host.Step(2);
    }

    [Fact]
    public void New_starts_a_fresh_world_Load_shows_once_a_save_exists_and_continues_it()
    {
        using var host = HeadlessHost.Create(null, new[] { typeof(TheData).Assembly });
        Screen.SetSize(1280, 720);
        host.LoadScene("MainMenu");
        host.Step(2);
        // No save exists in the new data folder, so Load must be hidden.
        Assert.False(MenuPart("Buttons/Load").ActiveSelf);
        Assert.True(MenuPart("Buttons/New").ActiveSelf);
        var wallet = CoinSystem.Instance!;
        Assert.Equal("100", MenuPart("Gems/Count").GetComponent<Text>()!.text);

        Click(host, "Buttons/New");
        var game = EnterGame(host);
        var name = PlayerData.Get()!.filename;
        // Day 7 marks this world: Load must bring it back, and a second New must not.
        PlayerData.Get()!.day = 7;
        Assert.True(game.Save());

        BackToMenu(host);
        // The wallet is the same object after two scene changes, not one rebuilt from the
        // preferences.
        Assert.Same(wallet, CoinSystem.Instance);
        Assert.True(MenuPart("Buttons/Load").ActiveSelf);
        Click(host, "Buttons/Load");
        EnterGame(host);
        Assert.Equal(7, PlayerData.Get()!.day);
        Assert.Equal(name, PlayerData.Get()!.filename);

        BackToMenu(host);
        Click(host, "Buttons/New");
        EnterGame(host);
        // The second New reuses the file name but not the saved state, so the name alone doesn't
        // tell the two worlds apart.
        Assert.NotEqual(7, PlayerData.Get()!.day);
        Assert.Equal(name, PlayerData.Get()!.filename);
        Assert.Empty(host.Log.At(LogLevel.Error));
        Assert.Equal(100, CoinSystem.Instance!.coinQuantity);
    }

    /// <summary>
    /// With two heroes, index 5 is out of range and falls back to the first one.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { true, false })]
    [InlineData(1, new[] { false, true })]
    [InlineData(5, new[] { true, false })] // not in the list: the first hero, with a warning
    public void The_hero_selector_shows_only_the_chosen_hero(int index, bool[] shown)
    {
        using var host = GameHost.Create();
        new SceneObject("Data").AddComponent<TheData>(t => t.data = new GameData { heroIndex = index });
        var heroes = new[] { new SceneObject("Hero A"), new SceneObject("Hero B") };
        new SceneObject("Display").AddComponent<HeroSelector>(h => h.heroList = heroes);
        host.Step();
        Assert.Equal(shown, heroes.Select(h => h.ActiveSelf));
        Assert.Equal(index < heroes.Length ? 0 : 1, host.Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void A_missing_hero_entry_falls_back_to_one_that_is_there()
    {
        using var host = GameHost.Create();
        var b = new SceneObject("Hero B");
        // The empty entry comes first, so the selector has to pass over it to reach Hero B, and it
        // logs one warning for doing so.
        new SceneObject("Display").AddComponent<HeroSelector>(h => h.heroList = new SceneObject?[] { null, b });
        host.Step();
        Assert.True(b.ActiveSelf);
        Assert.Equal(1, host.Log.Count(LogLevel.Warning));
    }
}
