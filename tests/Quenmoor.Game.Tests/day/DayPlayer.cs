using System.Numerics;
using Quenmoor.Game.Tests.Core;
using Quenmoor.Platform;
using Quenmoor.Platform.Hosting;
using Quenmoor.Platform.Input;
using Quenmoor.Platform.UI;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.Day;

/// <summary>
/// A player at the keyboard and mouse of a headless game: every move goes through the scripted input source, so
/// it runs the same code as real keys, clicks and taps. Helpers only press, tap, wait and look; they never call
/// game logic on the player's behalf.
/// </summary>
internal sealed class DayPlayer : IDisposable
{
    public const float Fps = 60f;

    public HeadlessHost Host { get; }
    public ScriptedInput Input { get; }
    public string DataFolder => Host.DataFolder;

    public DayPlayer(int seed, string? dataFolder = null)
    {
        Host = HeadlessHost.Create(null, new[] { typeof(TheData).Assembly }, dataFolder);
        Input = (ScriptedInput)Quenmoor.Platform.Input.Input.Source;
        Rng.Seed(seed);
    }

    public PlayerCharacter Player => PlayerCharacter.GetFirst() ?? throw new InvalidOperationException("no player");
    public PlayerCharacterInventory Inventory => Player.GetComponent<PlayerCharacterInventory>()!;
    public PlayerData Save => PlayerData.Get() ?? throw new InvalidOperationException("no live save");
    public PlayerCharacterData Hero => Save.GetPlayerCharacter(0);
    public TheGame Game => TheGame.Get() ?? throw new InvalidOperationException("no game manager");

    public void Frames(int n = 1) => Host.Step(n);
    public void Seconds(float s) => Host.Step((int)MathF.Round(s * Fps));

    /// <summary>Steps until the condition holds; fails the step with <paramref name="what"/> otherwise.</summary>
    public void Until(Func<bool> condition, float seconds, string what)
    {
        if (!Host.StepUntil(condition, (int)(seconds * Fps))) throw new StepFailed("never happened within " + seconds + " s: " + what);
    }

    /// <summary>Waits for the re-created world and the lifted cover.</summary>
    public void WaitForPlay()
    {
        Until(() => TheGame.Get() != null && PlayerCharacter.GetFirst() != null, 10, "a game scene with a player");
        Until(() => !Game.IsPaused() && BlackPanel.Get()?.IsFullyHidden() != false, 30, "the loading cover lifting");
    }

    public void Key(Key k, int holdFrames = 1)
    {
        Input.PressKey(k);
        Frames(holdFrames);
        Input.ReleaseKey(k);
        Frames();
    }

    public void Hold(Key k, float seconds)
    {
        Input.PressKey(k);
        Seconds(seconds);
        Input.ReleaseKey(k);
        Frames();
    }

    public Vector2 ScreenOf(Vector3 world)
    {
        var s = TheCamera.Get()!.GetCam()!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    public void Tap(Vector2 screen)
    {
        Input.MovePointer(screen);
        Frames();
        Input.PressButton(0);
        Frames(3);
        Input.ReleaseButton(0);
        Frames();
    }

    public void Tap(Vector3 world) => Tap(ScreenOf(world));

    /// <summary>Whether the point shows well inside the window, clear of its edges where the HUD sits.</summary>
    public bool InView(Vector3 world)
    {
        var s = ScreenOf(world);
        return s.X > 0.15f * Screen.Width && s.X < 0.85f * Screen.Width && s.Y > 0.2f * Screen.Height && s.Y < 0.8f * Screen.Height;
    }

    /// <summary>As a player does with a far target: taps the ground a few steps towards it until it shows.</summary>
    public void WalkIntoView(Vector3 world)
    {
        for (int i = 0; i < 12 && !InView(world); i++)
        {
            var from = Player.GetPosition();
            var to = world - from;
            to.Y = 0f;
            var step = from + Vector3.Normalize(to) * MathF.Min(to.Length(), 4f);
            Tap(step);
            Host.StepUntil(() => !Player.IsAutoMove(), (int)(4 * Fps));
        }
        if (!InView(world)) throw new StepFailed("could not walk to where " + world + " shows");
    }

    /// <summary>A click on a UI object by its path under a UI root ("UI" in the game, "Menu UI" in the start menu).</summary>
    public void Click(string uiPath, string root = "UI")
    {
        var o = Scenes.FindObject(root)?.Transform.Find(uiPath) ?? throw new StepFailed("no UI object " + root + "/" + uiPath);
        if (!o.SceneObject.ActiveInHierarchy) throw new StepFailed(root + "/" + uiPath + " is not shown");
        Tap(RectTransform.Of(o.SceneObject).ScreenRect.Center);
    }

    /// <summary>The start menu as the game opens at it.</summary>
    public void OpenMenu()
    {
        Screen.SetSize(1280, 720);
        Host.LoadScene("MainMenu");
        Frames(2);
    }

    /// <summary>Waits until the game scene has replaced another scene and is playable.</summary>
    public void WaitForGameScene()
    {
        Until(() => Scenes.ActiveName == TheGame.GameSceneName && TheGame.Get() != null, 10, "the game scene opens");
        WaitForPlay();
    }

    /// <summary>The live thing of the given kind nearest to the player.</summary>
    public T Nearest<T>(IEnumerable<T> all, Func<T, bool> which, string what) where T : Component
    {
        var at = Player.GetPosition();
        return all.Where(t => EngineObject.Alive(t) && which(t))
            .OrderBy(t => Vector3.DistanceSquared(t.Transform.Position, at))
            .FirstOrDefault() ?? throw new StepFailed("no " + what + " left in the world");
    }

    public Destructible NearestDestructible(string xpType) =>
        Nearest(Destructible.GetAll(), d => d.xp_type == xpType, xpType + " target");

    public Item NearestItem(string id) => Nearest(Item.GetAll(), i => i.data?.id == id, id + " on the ground");

    public int Count(string itemId) => Inventory.CountItem(ItemData.Get(itemId));

    public string SavePath(string name = PlayerData.DefaultSaveName) => Path.Combine(DataFolder, name + SaveSystem.extension);

    public void Dispose() => Host.Dispose();
}

/// <summary>A step of the day that did not reach its outcome.</summary>
internal sealed class StepFailed(string message) : Exception(message);
