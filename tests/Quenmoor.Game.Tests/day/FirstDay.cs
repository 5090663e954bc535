using System.Globalization;
using System.Numerics;
using System.Text;
using Quenmoor.Platform;
using Quenmoor.Platform.Input;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.Day;

/// <summary>One line of the day: what the player does, and a check of its outcome in the live or written save.</summary>
internal sealed record Step(string Name, Action<FirstDay> Do);

/// <summary>
/// The first day of play as one list of steps. A new feature joins the day as one more line in <see cref="Script"/>
/// (and, when it needs a new move, one more method below). Steps assert outcomes, never frame counts.
/// </summary>
internal sealed class FirstDay : IDisposable
{
    // declared before the script, which reads them as it is built
    public static readonly Func<Destructible, bool> Tree = t => t.xp_type == "woodcutting" && Drops(t, "wood");
    public static readonly Func<Destructible, bool> Rock = t => t.xp_type == "mining" && Drops(t, "stone") && !Drops(t, "iron_ore");
    public static readonly Func<Destructible, bool> Bush = t => Drops(t, "berry");

    public static readonly Step[] Script =
    [
        new("click New in the start menu", d => d.NewFromMenu()),
        new("click through the tutorial", d => d.ClickThroughTutorial()),
        new("walk to the nearest tree and fell it with a tap, bare-handed", d => d.FellNearest(Tree)),
        new("pick up the wood the tree dropped", d => d.PickUpAll("wood")),
        new("break rocks with taps until two stones are held", d => d.MineStone(2)),
        new("break a flint stone and pick up the flint", d => d.GatherFlint()),
        new("craft an axe: C, the Tools category, the axe, Craft", d => d.Craft("axe", byKey: true)),
        new("equip the axe: click it in the inventory bar, then the hand slot", d => d.Equip("axe")),
        new("fell a second tree with the axe and pick up its wood", d => d.FellWithAxe()),
        new("build a campfire: the craft button, Buildings, the campfire, Craft, a tap on open ground", d => d.Build("campfire", new Vector3(2.5f, 0f, 2.5f))),
        new("kill the nearest boar with the axe, taking its blows, and pick up its meat", d => d.Hunt("boar", "raw_meat", hostile: true)),
        new("walk back to the campfire and cook the meat from the crafting menu", d => d.CraftAt("cooked_meat", "campfire")),
        new("fell a third tree for the wall's wood", d => d.FellWithAxe()),
        new("build a wooden wall from the crafting menu", d => d.Build("wood_wall", new Vector3(-2.5f, 0f, 3.5f))),
        new("eat the cooked meat: select it in the inventory bar, then eat it", d => d.Eat("cooked_meat")),
        new("wait through a night", d => d.WaitThroughNight()),
        new("pause with Escape", d => d.Pause()),
        new("save from the pause screen", d => d.SaveFromPause()),
        new("click Menu on the pause screen", d => d.MenuFromPause()),
        new("click Load in the start menu and find the world as it was saved", d => d.LoadFromMenuAndCompare()),
    ];

    /// <summary>The index in <see cref="Script"/> of the save from the pause screen.</summary>
    public static int SaveStep => Array.FindIndex(Script, s => s.Name.StartsWith("save ", StringComparison.Ordinal));

    public DayPlayer P { get; }
    /// <summary>What the world looked like when it was saved, to compare after a load.</summary>
    public string? SavedWorld { get; private set; }

    public FirstDay(int seed, string? dataFolder = null) => P = new DayPlayer(seed, dataFolder);

    /// <summary>Runs the script's steps in order, naming the step that failed.</summary>
    public void Run(IEnumerable<Step> steps)
    {
        int n = 0;
        foreach (var step in steps)
        {
            n++;
            try { step.Do(this); }
            catch (Exception e) when (e is StepFailed or Xunit.Sdk.XunitException)
            {
                throw new StepFailed($"step {n} \"{step.Name}\": {e.Message}");
            }
        }
    }

    public void Run() => Run(Script);

    // --- the moves ---

    public void NewFromMenu()
    {
        P.OpenMenu();
        Assert.False(PlayerData.HasLastSave());
        P.Click("Buttons/New", "Menu UI");
        P.WaitForGameScene();
        Assert.True(P.Player.IsGrounded());
        Assert.Equal(1, P.Save.day);
    }

    public void ClickThroughTutorial()
    {
        var tutorial = Scenes.FindObject("Tutorial UI")?.GetComponentInChildren<TutorialPanel>() ?? throw new StepFailed("no tutorial in the game scene");
        P.Until(() => tutorial.IsShown(), 5, "the tutorial shows on a new game");
        for (int page = 0; page < 20 && tutorial.IsShown(); page++)
        {
            P.Click("Tutorial Panel/Button", "Tutorial UI");
            P.Seconds(0.5f);
        }
        Assert.False(tutorial.IsShown(), "the tutorial closes at its last page");
        Assert.True(TutorialPanel.TutorialCompleted(), "the finished tutorial is remembered");
    }

    /// <summary>Taps the foot of the nearest matching destructible and waits until it falls; its removal is in the save.</summary>
    public void FellNearest(Func<Destructible, bool> which)
    {
        var target = P.Nearest(Destructible.GetAll(), which, "target");
        string uid = target.GetUID();
        string xpType = target.xp_type;
        int xp = string.IsNullOrEmpty(xpType) ? 0 : P.Player.Attributes!.GetXP(xpType);
        P.TapThing(target);
        P.Until(() => !EngineObject.Alive(target), 60, "the tapped " + target.SceneObject.Name + " falls");
        Assert.True(P.Save.IsObjectRemoved(uid), "the fallen object is marked removed in the save");
        if (!string.IsNullOrEmpty(xpType)) Assert.True(P.Player.Attributes!.GetXP(xpType) > xp, "felling gave " + xpType + " xp");
        P.Seconds(0.5f);
    }

    /// <summary>Taps each dropped item of the kind until none lies near; the inventory in the save holds them.</summary>
    public void PickUpAll(string itemId, float range = 6f)
    {
        int before = P.Count(itemId);
        // walking to one item can take others on the way: count every one that leaves the ground
        var lying = Item.GetAll().Where(i => EngineObject.Alive(i) && i.data?.id == itemId).Select(i => (item: i, i.quantity)).ToList();
        bool tapped = false;
        for (int guard = 0; guard < 20; guard++)
        {
            var item = Item.GetAll().Where(i => EngineObject.Alive(i) && i.data?.id == itemId
                    && Vector3.Distance(i.Transform.Position, P.Player.GetPosition()) < range)
                .OrderBy(i => Vector3.DistanceSquared(i.Transform.Position, P.Player.GetPosition())).FirstOrDefault();
            if (item == null) break;
            tapped = true;
            string uid = item.GetUID();
            P.WalkIntoView(item.Transform.Position);
            P.Tap(item.Transform.Position + new Vector3(0f, 0.1f, 0f));
            P.Until(() => !EngineObject.Alive(item), 20, "the tapped " + itemId + " is taken");
            Assert.False(P.Save.dropped_items.ContainsKey(uid), "a taken item leaves the save's dropped items");
        }
        Assert.True(tapped, "there was " + itemId + " to pick up");
        int taken = lying.Where(l => !EngineObject.Alive(l.item)).Sum(l => l.quantity);
        Assert.Equal(before + taken, P.Count(itemId));
        Assert.Equal(P.Count(itemId), SavedCount(itemId));
    }

    public void MineStone(int need)
    {
        for (int i = 0; i < 4 && P.Count("stone") < need; i++)
        {
            FellNearest(Rock);
            PickUpAll("stone");
        }
        Assert.True(P.Count("stone") >= need, need + " stones from four rocks");
    }

    public void GatherFlint()
    {
        FellNearest(t => Drops(t, "flint"));
        PickUpAll("flint");
    }

    /// <summary>Taps the nearest creature of the kind until it dies, then picks up what it dropped; a hostile one strikes back.</summary>
    public void Hunt(string kind, string loot, bool hostile = false)
    {
        var hero = P.Player.GetComponent<PlayerCharacterCombat>()!;
        int hits = 0;
        void Hit() => hits++;
        hero.onDamaged += Hit;
        var prey = P.Nearest(Destructible.GetAll(), t => t.GetComponent<Character>()?.data?.id == kind, kind);
        string uid = prey.GetUID();
        // the hero stops chasing once the animal runs out of reach: a new tap sends it after it again
        var combat = P.Player.GetComponent<PlayerCharacterCombat>()!;
        for (int i = 0; i < 360 && EngineObject.Alive(prey); i++)
        {
            if (P.Player.GetAutoAttackTarget() != prey || (!P.Player.IsAutoMove() && !combat.IsAttackTargetInRange(prey)))
            {
                // an animal at the hero's feet hides under it and its drops: the attack key strikes the nearest
                if (Vector3.Distance(prey.Transform.Position, P.Player.GetPosition()) < 2f && !P.InView(prey.Transform.Position, prey.GetComponent<Selectable>()))
                    P.Key(Key.LeftShift);
                else
                    P.TapThing(prey);
            }
            P.Seconds(0.5f);
        }
        hero.onDamaged -= Hit;
        Assert.False(EngineObject.Alive(prey), "the " + kind + " was caught within three minutes");
        Assert.False(hero.IsDead(), "the hero survived the " + kind);
        if (hostile) Assert.True(hits > 0, "the " + kind + " struck back");
        Assert.True(P.Save.IsObjectRemoved(uid) || !P.Save.spawned_objects.ContainsKey(uid), "the dead " + kind + " stays dead in the save");
        P.Seconds(0.5f);
        // the chase can walk over the drop and take it on the way
        if (Item.GetAll().Any(i => EngineObject.Alive(i) && i.data?.id == loot)) PickUpAll(loot, 10f);
        Assert.True(P.Count(loot) > 0, "the " + kind + "'s " + loot + " is held");
    }

    /// <summary>Crafts through the crafting menu's clicks and waits for the item; the cost is paid, the menu closed.</summary>
    public void Craft(string id, bool byKey = false)
    {
        var data = CraftData.Get(id) ?? throw new StepFailed("no recipe " + id);
        int had = P.Count(id);
        var cost = data.GetCraftCost().craft_items.Select(c => (id: c.Key.id, left: P.Count(c.Key.id) - c.Value)).ToList();
        P.OpenCraftMenu(byKey);
        P.ClickRecipeAndCraft(data);
        P.Until(() => P.Count(id) == had + 1, 20, id + " crafted");
        P.CloseCraftMenu();
        foreach (var (item, left) in cost) Assert.Equal(left, P.Count(item));
        Assert.Equal(P.Count(id), SavedCount(id));
        Assert.True(P.Hero.GetCraftCount(id) >= 1, "the craft count is saved");
    }

    /// <summary>Walks up to the construction with taps on the ground round it (a tap on it would strike it), then crafts there.</summary>
    public void CraftAt(string id, string station)
    {
        var c = P.Nearest(Construction.GetAll(), c => c.data?.id == station, station, mustReach: false);
        var select = c.GetComponent<Selectable>()!;
        P.WalkIntoView(c.Transform.Position);
        var away = P.Player.GetPosition() - c.Transform.Position;
        float start = MathF.Atan2(away.Z, away.X);
        // from the side the hero comes from, round the fire until a spot lets it stand close enough
        for (int i = 0; i < 8 && !select.IsInUseRange(P.Player); i++)
        {
            float a = start + (i % 2 == 0 ? 1 : -1) * ((i + 1) / 2) * MathF.PI / 4f;
            if (!P.TapGround([c.Transform.Position + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 1.1f])) continue;
            P.Frames(10);
            P.Until(() => !P.Player.IsAutoMove(), 20, "the walk to the " + station);
        }
        Assert.True(EngineObject.Alive(c) && select.IsInUseRange(P.Player), "the hero stands at the " + station);
        Craft(id);
    }

    /// <summary>Selects the item in the inventory bar, then clicks its equipment slot.</summary>
    public void Equip(string id)
    {
        var slot = P.InventorySlot(id);
        P.Click(slot);
        Assert.Same(slot, ItemSlotPanel.GetSelectedSlotInAllPanels());
        P.Click(P.EquipmentSlot(ItemData.Get(id)!.equip_slot));
        P.Frames(2);
        Assert.Null(ItemSlotPanel.GetSelectedSlotInAllPanels());
        Assert.Equal(0, P.Inventory.InventoryData.CountItem(id));
        Assert.Equal(id, P.Inventory.EquipData.GetEquippedWeaponData()?.id);
        Assert.Equal(id, P.Inventory.GetEquippedWeaponMesh()?.data?.id);
    }

    public void FellWithAxe()
    {
        var axe = P.Inventory.EquipData.items.Values.First(i => i.item_id == "axe");
        float durability = axe.durability;
        FellNearest(Tree);
        Assert.True(axe.durability < durability, "the axe wore with use");
        PickUpAll("wood");
    }

    /// <summary>Picks the construction in the crafting menu, taps open ground, and waits until it stands in the save.</summary>
    public void Build(string id, Vector3 where)
    {
        var data = ConstructionData.Get(id) ?? throw new StepFailed("no construction " + id);
        var craft = P.Player.Crafting!;
        int built = P.Save.built_constructions.Values.Count(c => c.construction_id == id);
        P.OpenCraftMenu(byKey: false);
        P.ClickRecipeAndCraft(data);
        P.Until(() => craft.CanBuild(), 5, "build mode is ready");
        // the menu down the left would take the taps meant for the ground
        P.CloseCraftMenu();
        Assert.True(craft.IsBuildMode(), "closing the menu keeps build mode");
        // as a player does: move the pointer round the wanted spot until the preview shows it can stand there
        var ground = OpenGround(craft, P.Player.GetPosition() + where);
        P.Tap(ground);
        P.Until(() => P.Save.built_constructions.Values.Count(c => c.construction_id == id) == built + 1, 30, id + " built");
        Assert.False(craft.IsBuildMode());
        P.Frames(2);
        var record = P.Save.built_constructions.Values.Last(c => c.construction_id == id);
        Assert.True(Vector3.Distance(record.pos, ground) < 1.5f, id + " stands where it was tapped");
        Assert.NotNull(Construction.GetByUID(record.uid));
    }

    /// <summary>The first point on a small spiral round <paramref name="wanted"/> where the build preview can stand.</summary>
    private Vector3 OpenGround(PlayerCharacterCraft craft, Vector3 wanted)
    {
        for (int i = 0; i < 24; i++)
        {
            float angle = i * 2.4f, radius = 0.6f * MathF.Sqrt(i);
            var p = wanted + new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
            P.Input.MovePointer(P.ScreenOf(p));
            P.Frames(3);
            if (craft.GetCurrentBuildable()?.CheckIfCanBuild() == true) return p;
        }
        throw new StepFailed("no open ground for the preview near " + wanted);
    }

    /// <summary>Selects the food with a click in the inventory bar and eats it as its action menu's Eat would; hunger rises.</summary>
    public void Eat(string id)
    {
        var hunger = P.Player.Attributes!;
        // hunger falls by the hour; a night's wait shows it
        float before = hunger.GetAttributeValue(AttributeType.Hunger);
        int had = P.Count(id);
        var slot = P.InventorySlot(id);
        P.Click(slot);
        Assert.Same(slot, ItemSlotPanel.GetSelectedSlotInAllPanels());
        // joins here: the item action menu (a right click on the slot, then Eat)
        P.Inventory.EatItem(slot.GetInventory(), slot.index);
        P.Frames(2);
        Assert.Equal(had - 1, P.Count(id));
        Assert.Equal(P.Count(id), SavedCount(id));
        float after = P.Hero.attributes[AttributeType.Hunger];
        Assert.True(after > before || after >= hunger.GetAttributeMax(AttributeType.Hunger), "eating fed the hero");
        // the last one eaten, the emptied slot drops the selection at the panel's next refresh
        P.Frames(10);
        Assert.Null(ItemSlotPanel.GetSelectedSlotInAllPanels());
    }

    /// <summary>Runs the clock fast until the next morning; the saved day and clock move on and hunger falls.</summary>
    public void WaitThroughNight()
    {
        var settings = GameData.Get()!;
        float mult = settings.game_time_mult;
        int day = P.Save.day;
        float hunger = P.Hero.attributes[AttributeType.Hunger];
        // a day of 24 game hours in about 20 s of frames
        settings.game_time_mult = 24f * 180f;
        try
        {
            P.Until(() => P.Save.day == day + 1 && P.Save.day_time >= 6f, 60, "the next morning");
        }
        finally { settings.game_time_mult = mult; }
        Assert.True(P.Hero.attributes[AttributeType.Hunger] < hunger, "hunger fell through the night");
    }

    public void Pause()
    {
        P.Key(Key.Escape);
        P.Seconds(0.5f);
        Assert.True(P.Game.IsPausedByPlayer());
        Assert.True(PausePanel.Get()!.IsFullyVisible());
    }

    public void SaveFromPause()
    {
        var path = P.SavePath();
        P.Click("Pause Panel/Window/Save");
        Assert.True(File.Exists(path), "the save file is written");
        SavedWorld = DescribeWorld();
        var read = SaveSystem.LoadFile(PlayerData.DefaultSaveName) ?? throw new StepFailed("the written save does not read back");
        Assert.Equal(P.Save.day, read.day);
        Assert.Equal(P.Save.built_constructions.Count, read.built_constructions.Count);
        Assert.Equal(P.Save.removed_objects.Count, read.removed_objects.Count);
    }

    public void MenuFromPause()
    {
        P.Click("Pause Panel/Window/Menu");
        P.Until(() => Scenes.ActiveName == "MainMenu", 10, "the start menu comes back");
        P.Frames(2);
        Assert.Null(PlayerData.Get());
    }

    public void LoadFromMenuAndCompare()
    {
        Assert.NotNull(SavedWorld);
        P.Click("Buttons/Load", "Menu UI");
        P.WaitForGameScene();
        SameWorld(SavedWorld!, DescribeWorld());
    }

    /// <summary>Fails with the lines one world has and the other lacks.</summary>
    public static void SameWorld(string expected, string actual)
    {
        if (expected == actual) return;
        var e = expected.Split('\n');
        var a = actual.Split('\n');
        var lost = e.Except(a).Take(12);
        var gained = a.Except(e).Take(12);
        throw new StepFailed("the world differs.\n  saved but missing:\n    " + string.Join("\n    ", lost)
            + "\n  present but never saved:\n    " + string.Join("\n    ", gained));
    }

    // --- looking at the world ---

    /// <summary>Whether the destructible's loot names the item, directly or through a loot entry.</summary>
    public static bool Drops(Destructible d, string itemId) =>
        (d.loots ?? []).Any(l => l is ItemData i ? i.id == itemId : l is LootData loot && loot.item?.id == itemId);

    /// <summary>The item's count in the hero's inventories as the save graph holds them.</summary>
    public int SavedCount(string itemId)
    {
        int n = 0;
        var mine = new[] { P.Inventory.InventoryData, P.Inventory.EquipData };
        foreach (var inv in P.Save.inventories.Values.Where(i => mine.Contains(i)))
            foreach (var i in inv.items.Values)
                if (i.item_id == itemId) n += i.quantity;
        return n;
    }

    /// <summary>
    /// Every saved object with its place, every inventory entry and every attribute and level of the hero, as text:
    /// two equal texts mean the same world.
    /// </summary>
    public string DescribeWorld()
    {
        var s = new StringBuilder();
        var save = P.Save;
        static string V(Vector3 v) => string.Format(CultureInfo.InvariantCulture, "({0:F2},{1:F2},{2:F2})", R(v.X), R(v.Y), R(v.Z));
        // no minus sign on a zero
        static float R(float f) => MathF.Round(f, 2) + 0f;
        s.Append("day ").Append(save.day).Append('\n');
        var hero = P.Player;
        s.Append("hero at ").Append(V(hero.GetPosition())).Append('\n');
        // creatures walk while the game runs, so only that they are there is compared
        // joins here: creature records keep their place across a save
        foreach (var o in Selectable.GetAll().Where(EngineObject.Alive)
                     .Select(o => (uid: o.GetUID(), pos: o.Transform.Position, moves: o.GetComponent<Character>() != null))
                     .Where(o => !string.IsNullOrEmpty(o.uid)).OrderBy(o => o.uid, StringComparer.Ordinal))
            s.Append(o.moves ? "creature " : "object ").Append(o.uid).Append(o.moves ? "" : " " + V(o.pos)).Append('\n');
        foreach (var kv in save.removed_objects.OrderBy(k => k.Key, StringComparer.Ordinal)) s.Append("removed ").Append(kv.Key).Append('\n');
        foreach (var c in save.built_constructions.Values.OrderBy(c => c.uid, StringComparer.Ordinal))
            s.Append("built ").Append(c.construction_id).Append(' ').Append(c.uid).Append(' ').Append(V(c.pos)).Append('\n');
        foreach (var d in save.dropped_items.Values.OrderBy(c => c.uid, StringComparer.Ordinal))
            s.Append("dropped ").Append(d.item_id).Append(" x").Append(d.quantity).Append(' ').Append(V(d.pos)).Append('\n');
        foreach (var p in save.sowed_plants.OrderBy(k => k.Key, StringComparer.Ordinal))
            s.Append("plant ").Append(p.Key).Append(" stage ").Append(p.Value.growth_stage).Append('\n');
        foreach (var inv in save.inventories.OrderBy(k => k.Key, StringComparer.Ordinal))
            foreach (var i in inv.Value.items)
                s.Append("inventory ").Append(inv.Key).Append('[').Append(i.Key).Append("] ").Append(i.Value.item_id)
                    .Append(" x").Append(i.Value.quantity).Append(string.Format(CultureInfo.InvariantCulture, " {0:F1}", i.Value.durability)).Append('\n');
        var attrs = hero.Attributes!;
        foreach (var a in P.Hero.attributes.Keys.OrderBy(k => k))
            s.Append("attribute ").Append(a).Append(string.Format(CultureInfo.InvariantCulture, " {0:F0}", attrs.GetAttributeValue(a))).Append('\n');
        foreach (var l in P.Hero.levels.OrderBy(k => k.Key, StringComparer.Ordinal))
            s.Append("level ").Append(l.Key).Append(' ').Append(attrs.GetLevel(l.Key)).Append(" xp ").Append(attrs.GetXP(l.Key)).Append('\n');
        return s.ToString();
    }

    public void Dispose() => P.Dispose();
}
