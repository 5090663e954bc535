using System.Numerics;
using Quenmoor.Game.Tests.Core;
using Quenmoor.Platform;
using Quenmoor.Platform.Hosting;
using Quenmoor.Platform.Input;
using Quenmoor.Platform.Navigation;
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

    /// <summary>Whether the point shows inside the window and no panel of the HUD covers it.</summary>
    public bool InView(Vector3 world) => TapPointOf(world) != null;

    /// <summary>Where on the screen a tap reaches the thing at <paramref name="world"/>: its foot or a little higher, clear of the HUD.</summary>
    public Vector2? TapPointOf(Vector3 world)
    {
        var mouse = PlayerControlsMouse.Get();
        foreach (float up in new[] { 0.3f, 0.8f, 1.4f })
        {
            var s = ScreenOf(world + new Vector3(0f, up, 0f));
            bool inside = s.X > 0.1f * Screen.Width && s.X < 0.9f * Screen.Width && s.Y > 0.1f * Screen.Height && s.Y < 0.9f * Screen.Height;
            if (inside && mouse?.IsMouseOverUI(s) != true) return s;
        }
        return null;
    }

    /// <summary>Taps the thing standing at <paramref name="world"/>, walking first until it shows.</summary>
    public void TapThing(Vector3 world)
    {
        WalkIntoView(world);
        Tap(TapPointOf(world)!.Value);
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
    public T Nearest<T>(IEnumerable<T> all, Func<T, bool> which, string what, bool mustReach = true) where T : Component
    {
        var at = Player.GetPosition();
        // the nearest the hero can walk to: on another island it is out of reach however close
        return all.Where(t => EngineObject.Alive(t) && which(t))
            .OrderBy(t => Vector3.DistanceSquared(t.Transform.Position, at))
            .Take(12)
            .FirstOrDefault(t => !mustReach || Reachable(t.Transform.Position)) ?? throw new StepFailed("no " + what + " within reach");
    }

    public bool Reachable(Vector3 world)
    {
        var path = new NavMeshPath();
        return NavMesh.CalculatePath(Player.GetPosition(), world, NavMesh.AllAreas, path)
            && path.Status == NavMeshPathStatus.Complete
            && Vector3.Distance(path.Corners[^1], world) < 2.5f;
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
