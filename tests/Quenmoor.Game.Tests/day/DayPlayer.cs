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

    /// <summary>Whether the very point shows well inside the window with no panel of the HUD over it.</summary>
    public bool ClearOnScreen(Vector3 world) => Clear(ScreenOf(world));

    // well inside the window (no edge scrolling, no corner widgets) and under no panel
    private static bool Clear(Vector2 s) =>
        s.X > 0.1f * Screen.Width && s.X < 0.9f * Screen.Width && s.Y > 0.1f * Screen.Height && s.Y < 0.9f * Screen.Height
        && PlayerControlsMouse.Get()?.IsMouseOverUI(s) != true;

    /// <summary>Whether the point shows inside the window, no panel of the HUD covers it and, for a thing, nothing stands in front of it.</summary>
    public bool InView(Vector3 world, Selectable? thing = null) => TapPointOf(world, thing) != null;

    /// <summary>
    /// Where on the screen a tap reaches the thing at <paramref name="world"/>: its foot or a little higher, clear of
    /// the HUD, and where the pointer picks that very thing (as its outline shows a player) rather than one in front.
    /// </summary>
    public Vector2? TapPointOf(Vector3 world, Selectable? thing = null)
    {
        var mouse = PlayerControlsMouse.Get();
        foreach (float up in new[] { 0.1f, 0.3f, 0.8f, 1.4f })
        {
            var s = ScreenOf(world + new Vector3(0f, up, 0f));
            if (Clear(s) && (thing == null || mouse == null || PointsAt(mouse, s, thing))) return s;
        }
        return null;
    }

    private bool PointsAt(PlayerControlsMouse mouse, Vector2 screen, Selectable thing) => Under(mouse, screen) == thing;

    /// <summary>The clickable object a click at the screen point would reach.</summary>
    private Selectable? Under(PlayerControlsMouse mouse, Vector2 screen)
    {
        Input.MovePointer(screen);
        Frames();
        mouse.MobileCheckRaycast();
        return mouse.GetNearestRaycastList(mouse.GetPointingPos());
    }

    /// <summary>For a failure: how far the thing is and what a click on it would reach instead.</summary>
    private string WhatIsThere(Vector3 world)
    {
        var mouse = PlayerControlsMouse.Get();
        var at = ScreenOf(world + new Vector3(0f, 0.8f, 0f));
        string under = mouse == null ? "?" : mouse.IsMouseOverUI(at) ? "a panel" : Under(mouse, at)?.SceneObject.Name ?? "nothing";
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, " ({0:F1} m away; a click there reaches {1})", Vector3.Distance(world, Player.GetPosition()), under);
    }

    /// <summary>Taps the ground at the first of the points where the tap would reach no object and no panel; false when none is clear.</summary>
    public bool TapGround(IEnumerable<Vector3> points)
    {
        var mouse = PlayerControlsMouse.Get();
        foreach (var p in points)
        {
            var s = ScreenOf(p);
            if (!Clear(s) || (mouse != null && Under(mouse, s) != null)) continue;
            Tap(s);
            return true;
        }
        return false;
    }

    /// <summary>Taps the thing, walking first until it shows with nothing in front of it.</summary>
    public void TapThing(Component thing)
    {
        var select = thing.GetComponent<Selectable>();
        var at = thing.Transform.Position;
        WalkIntoView(at, select);
        Tap(TapPointOf(at, select)!.Value);
    }

    /// <summary>As a player does with a far target: taps the ground a few steps towards it until it shows.</summary>
    public void WalkIntoView(Vector3 world, Selectable? thing = null)
    {
        for (int i = 0; i < 12 && !InView(world, thing); i++)
        {
            var from = Player.GetPosition();
            var to = world - from;
            to.Y = 0f;
            float length = MathF.Min(to.Length(), 4f), heading = MathF.Atan2(to.Z, to.X);
            // straight on, else a little to either side or shorter, where the tap would strike nothing
            var steps = new[] { (0f, 1f), (0.5f, 1f), (-0.5f, 1f), (0f, 0.6f) }
                .Select(t => from + new Vector3(MathF.Cos(heading + t.Item1), 0f, MathF.Sin(heading + t.Item1)) * length * t.Item2);
            if (!TapGround(steps)) break;
            Host.StepUntil(() => !Player.IsAutoMove(), (int)(4 * Fps));
        }
        if (!InView(world, thing)) throw new StepFailed("could not walk to where " + (thing?.SceneObject.Name ?? world.ToString()) + " shows" + WhatIsThere(world));
    }

    /// <summary>A click on a UI object by its path under a UI root ("UI" in the game, "Menu UI" in the start menu).</summary>
    public void Click(string uiPath, string root = "UI")
    {
        var o = Scenes.FindObject(root)?.Transform.Find(uiPath) ?? throw new StepFailed("no UI object " + root + "/" + uiPath);
        Click(o);
    }

    /// <summary>A click on the middle of a shown UI element; fails when something else lies on top of it there.</summary>
    public void Click(Component ui)
    {
        var name = ui.SceneObject.Name;
        if (!ui.SceneObject.ActiveInHierarchy) throw new StepFailed(name + " is not shown");
        var at = RectTransform.Of(ui.SceneObject).ScreenRect.Center;
        var top = UiRaycaster.Raycast(at);
        if (top == null || !(top.Value.SceneObject.Transform == ui.Transform || top.Value.SceneObject.Transform.IsChildOf(ui.Transform)))
            throw new StepFailed(name + " is covered at " + at + " by " + (top?.SceneObject.Name ?? "nothing that takes the pointer"));
        Tap(at);
    }

    // --- the crafting menu and the item panels, by their own clicks ---

    public CraftPanel CraftBar => CraftPanel.Get(0) ?? throw new StepFailed("no crafting menu");

    /// <summary>Opens the crafting menu with the HUD's craft button or the C key.</summary>
    public void OpenCraftMenu(bool byKey)
    {
        var bar = CraftBar;
        if (bar.IsVisible()) return;
        if (byKey) Key(Quenmoor.Platform.Input.Key.C);
        else Click(PlayerUI.Get(0)?.craft_button ?? throw new StepFailed("the HUD has no craft button"));
        Until(() => bar.IsFullyVisible(), 2, "the crafting menu opens");
    }

    /// <summary>Closes the crafting menu with the C key (the craft button would also end build mode).</summary>
    public void CloseCraftMenu()
    {
        if (!CraftBar.IsVisible()) return;
        Key(Quenmoor.Platform.Input.Key.C);
        Until(() => CraftBar.IsFullyHidden(), 2, "the crafting menu closes");
    }

    /// <summary>In the open crafting menu: the recipe's category, the recipe, then the Craft button.</summary>
    public void ClickRecipeAndCraft(CraftData data)
    {
        var list = CraftSubPanel.Get(0)!;
        var category = CraftBar.slots.OfType<CategorySlot>()
            .FirstOrDefault(s => s.active && s.group != null && CraftData.GetAllCraftableInGroup(Player, s.group).Contains(data))
            ?? throw new StepFailed("no category of the crafting menu lists " + data.id);
        if (list.GetCurrentCategory() != category.group || !list.IsVisible()) Click(category);
        Until(() => list.IsFullyVisible(), 2, "the " + category.group!.title + " recipes show");
        var recipe = list.slots.OfType<ItemSlot>().FirstOrDefault(s => s.active && s.GetCraftable() == data)
            ?? throw new StepFailed(data.id + " is not among the " + list.slots.Count(s => s.active) + " recipes shown under " + category.group!.title);
        Click(recipe);
        var view = CraftInfoPanel.Get(0)!;
        Until(() => view.IsFullyVisible() && view.GetData() == data, 2, "the recipe view of " + data.id);
        if (view.craft_btn == null || !view.craft_btn.SceneObject.ActiveInHierarchy)
            throw new StepFailed("the recipe view of " + data.id + " offers no Craft button: something it needs is missing");
        Click(view.craft_btn);
    }

    /// <summary>The slot of the inventory bar that shows the item.</summary>
    public ItemSlot InventorySlot(string itemId) =>
        (InventoryPanel.Get(0) ?? throw new StepFailed("no inventory bar")).slots.OfType<ItemSlot>()
            .FirstOrDefault(s => s.active && s.GetItem()?.id == itemId) ?? throw new StepFailed("the inventory bar shows no " + itemId);

    /// <summary>The slot of the equipment panel for an equipment slot.</summary>
    public EquipSlotUI EquipmentSlot(EquipSlot which) =>
        (EquipPanel.Get(0) ?? throw new StepFailed("no equipment panel")).slots.OfType<EquipSlotUI>()
            .FirstOrDefault(s => s.equip_slot == which) ?? throw new StepFailed("the equipment panel has no " + which + " slot");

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
