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
    public static readonly Func<Destructible, bool> Grass = t => Drops(t, "fibre") && (Drops(t, "carrot_seed") || Drops(t, "wheat_seed"));
    private static readonly string[] Seeds = ["carrot_seed", "wheat_seed"];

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
        new("cut grass with taps until six fibre and a seed are held", d => d.CutGrass(6)),
        new("sow the seed: Farming, its crop, Craft, a tap on open ground", d => d.Sow(new Vector3(0f, 0f, -3f))),
        new("fell trees until the bed's four wood are held", d => d.FellUntil("wood", 4)),
        new("build a bed from the crafting menu", d => d.Build("bed", new Vector3(3f, 0f, -2.5f))),
        new("eat the cooked meat: select it in the inventory bar, then eat it", d => d.Eat("cooked_meat")),
        new("walk to the bed and sleep in it through the night", d => d.SleepThroughNight()),
        new("wake with a tap on the ground and find the crop grown in the night", d => d.WakeAndSeeTheCrop()),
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
    /// <summary>The save file as the pause screen's Save wrote it.</summary>
    public byte[]? SavedBytes { get; private set; }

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
        StrikeUntilGone(target, 60);
        Assert.True(P.Save.IsObjectRemoved(uid), "the fallen object is marked removed in the save");
        if (!string.IsNullOrEmpty(xpType)) Assert.True(P.Player.Attributes!.GetXP(xpType) > xp, "felling gave " + xpType + " xp");
        P.Seconds(0.5f);
    }

    /// <summary>
    /// Taps the thing and keeps at it until it is gone, as a player does: a new tap when the hero stops short of it or
    /// the animal runs out of reach, the attack key when an animal at the hero's feet leaves no spot to click.
    /// </summary>
    private void StrikeUntilGone(Destructible target, float seconds)
    {
        string name = target.SceneObject.Name;
        var combat = P.Player.GetComponent<PlayerCharacterCombat>()!;
        for (int i = 0; i < seconds * 2 && EngineObject.Alive(target); i++)
        {
            if (P.Player.GetAutoAttackTarget() != target || (!P.Player.IsAutoMove() && !combat.IsAttackTargetInRange(target)))
            {
                if (Vector3.Distance(target.Transform.Position, P.Player.GetPosition()) < 2f && !P.InView(target.Transform.Position, target.GetComponent<Selectable>()))
                    P.Key(Key.LeftShift);
                else
                    P.TapThing(target);
            }
            P.Seconds(0.5f);
        }
        if (EngineObject.Alive(target)) throw new StepFailed("the " + name + " still stands after " + seconds + " s of strikes");
    }

    /// <summary>Taps each dropped item of the kind until none lies near; the inventory in the save holds them.</summary>
    public void PickUpAll(string itemId, float range = 6f, bool required = true)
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
            P.TapThing(item);
            P.Until(() => !EngineObject.Alive(item), 20, "the tapped " + itemId + " is taken");
            Assert.False(P.Save.dropped_items.ContainsKey(uid), "a taken item leaves the save's dropped items");
        }
        if (!tapped && !required) return;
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
        StrikeUntilGone(prey, 180);
        hero.onDamaged -= Hit;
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

    /// <summary>Walks up to the construction, then crafts there.</summary>
    public void CraftAt(string id, string station)
    {
        WalkUpTo(station);
        Craft(id);
    }

    /// <summary>Walks into the use range of the nearest such construction with taps on the ground round it (a tap on it would strike it).</summary>
    private Construction WalkUpTo(string station)
    {
        var c = P.Nearest(Construction.GetAll(), c => c.data?.id == station, station, mustReach: false);
        var select = c.GetComponent<Selectable>()!;
        P.WalkIntoView(c.Transform.Position);
        var away = P.Player.GetPosition() - c.Transform.Position;
        float start = MathF.Atan2(away.Z, away.X);
        // from the side the hero comes from, round it until a spot lets the hero stand close enough
        for (int i = 0; i < 8 && !select.IsInUseRange(P.Player); i++)
        {
            float a = start + (i % 2 == 0 ? 1 : -1) * ((i + 1) / 2) * MathF.PI / 4f;
            if (!P.TapGround([c.Transform.Position + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 1.1f])) continue;
            P.Frames(10);
            P.Until(() => !P.Player.IsAutoMove(), 20, "the walk to the " + station);
        }
        Assert.True(EngineObject.Alive(c) && select.IsInUseRange(P.Player), "the hero stands at the " + station);
        return c;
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

    /// <summary>Picks the construction or crop in the crafting menu, taps open ground, and waits until it stands in the save.</summary>
    public void Build(string id, Vector3 where)
    {
        var data = CraftData.Get(id) ?? throw new StepFailed("no recipe " + id);
        var craft = P.Player.Crafting!;
        int built = Placed(id).Count();
        P.OpenCraftMenu(byKey: false);
        P.ClickRecipeAndCraft(data);
        P.Until(() => craft.CanBuild(), 5, "build mode is ready");
        // the menu down the left would take the taps meant for the ground
        P.CloseCraftMenu();
        Assert.True(craft.IsBuildMode(), "closing the menu keeps build mode");
        // as a player does: move the pointer round the wanted spot until the preview shows it can stand there
        var ground = OpenGround(craft, P.Player.GetPosition() + where);
        P.Tap(ground);
        P.Until(() => Placed(id).Count() == built + 1, 30, id + " built");
        Assert.False(craft.IsBuildMode());
        P.Frames(2);
        var (uid, pos) = Placed(id).Last();
        Assert.True(Vector3.Distance(pos, ground) < 1.5f, id + " stands where it was tapped");
        Assert.True(data is PlantData ? Plant.GetByUID(uid) != null : Construction.GetByUID(uid) != null, "the " + id + " stands in the world");
    }

    /// <summary>The saved records of the construction or crop, in the order they were placed.</summary>
    private IEnumerable<(string uid, Vector3 pos)> Placed(string id) =>
        CraftData.Get(id) is PlantData
            ? P.Save.sowed_plants.Values.Where(p => p.plant_id == id).Select(p => (p.uid, (Vector3)p.pos))
            : P.Save.built_constructions.Values.Where(c => c.construction_id == id).Select(c => (c.uid, (Vector3)c.pos));

    /// <summary>Cuts the nearest grass tufts and takes what they drop until the fibre and a seed are held.</summary>
    public void CutGrass(int fibre)
    {
        for (int i = 0; i < 16 && (P.Count("fibre") < fibre || !Seeds.Any(id => P.Count(id) > 0)); i++)
        {
            FellNearest(Grass);
            foreach (var id in Seeds.Prepend("fibre")) PickUpAll(id, required: false);
        }
        Assert.True(P.Count("fibre") >= fibre, fibre + " fibre from sixteen tufts");
        Assert.True(Seeds.Any(id => P.Count(id) > 0), "a seed from sixteen tufts");
    }

    /// <summary>Sows the crop of the seed held, from the crafting menu into build mode; the crop is saved at its first stage.</summary>
    public void Sow(Vector3 where)
    {
        var crop = PlantData.GetAll().FirstOrDefault(p => p.craftable && P.Player.Crafting!.CanCraft(p))
            ?? throw new StepFailed("no crop can be sown with what is held");
        string seed = crop.GetCraftCost().craft_items.Keys.First().id;
        int seeds = P.Count(seed);
        Build(crop.id, where);
        Assert.Equal(seeds - 1, P.Count(seed));
        Assert.Equal(0, P.Save.sowed_plants.Values.Last(p => p.plant_id == crop.id).growth_stage);
        sown = crop.id;
    }

    private string? sown;

    /// <summary>Fells trees with the axe until enough of the item is held.</summary>
    public void FellUntil(string itemId, int need)
    {
        for (int i = 0; i < 4 && P.Count(itemId) < need; i++) FellWithAxe();
        Assert.True(P.Count(itemId) >= need, need + " " + itemId + " from four trees");
    }

    /// <summary>The first point on a small spiral round <paramref name="wanted"/> where the build preview can stand.</summary>
    private Vector3 OpenGround(PlayerCharacterCraft craft, Vector3 wanted)
    {
        for (int i = 0; i < 24; i++)
        {
            float angle = i * 2.4f, radius = 0.6f * MathF.Sqrt(i);
            var p = wanted + new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
            // a spot under the HUD's panels would take the click meant for the ground
            if (!P.ClearOnScreen(p)) continue;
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

    /// <summary>
    /// Walks to the bed and lies down as its action menu's Sleep would; the clock runs fast (the fixture) until the next
    /// morning: the saved day moves on, the hero sleeps throughout, health and happiness rise and hunger falls.
    /// </summary>
    public void SleepThroughNight()
    {
        var bed = WalkUpTo("bed");
        var select = bed.GetComponent<Selectable>()!;
        var sleep = select.actions.OfType<ActionSleep>().FirstOrDefault() ?? throw new StepFailed("the bed offers no sleep");
        // the hero comes to a stop and ends what it was doing while the player reaches for the menu
        P.Seconds(0.5f);
        P.Until(() => !P.Player.IsDoingAction(), 5, "the hero is done with what it was doing");
        // joins here: the world action menu (a click on the bed, then Sleep)
        sleep.DoAction(P.Player, select);
        Assert.True(P.Player.IsSleeping(), "the hero lies down");
        var attrs = P.Hero.attributes;
        float health = attrs[AttributeType.Health], hunger = attrs[AttributeType.Hunger], happy = attrs[AttributeType.Happiness];
        var settings = GameData.Get()!;
        float mult = settings.game_time_mult;
        int day = P.Save.day;
        // a day of 24 game hours in a few seconds of frames, on top of the bed's own speed-up
        settings.game_time_mult = 24f * 90f;
        try
        {
            P.Until(() => (P.Save.day == day + 1 && P.Save.day_time >= 6f) || !P.Player.IsSleeping(), 60, "the next morning");
        }
        finally { settings.game_time_mult = mult; }
        Assert.True(P.Player.IsSleeping(), $"the hero slept until morning (woke day {P.Save.day} at {P.Save.day_time:F1}, health {attrs[AttributeType.Health]:F0}, hunger {attrs[AttributeType.Hunger]:F0}, moving {P.Player.IsMoving()})");
        var max = P.Player.Attributes!;
        Assert.True(attrs[AttributeType.Health] > health || attrs[AttributeType.Health] >= max.GetAttributeMax(AttributeType.Health), "sleep healed the hero");
        Assert.True(attrs[AttributeType.Happiness] > happy || attrs[AttributeType.Happiness] >= max.GetAttributeMax(AttributeType.Happiness), "sleep cheered the hero");
        Assert.True(attrs[AttributeType.Hunger] < hunger, "hunger fell through the night");
    }

    /// <summary>A tap on the ground beside the bed ends the sleep; the crop sown the day before has grown a stage or more.</summary>
    public void WakeAndSeeTheCrop()
    {
        var at = P.Player.GetPosition();
        var around = Enumerable.Range(0, 8).Select(i => at + new Vector3(MathF.Cos(i * MathF.PI / 4f), 0f, MathF.Sin(i * MathF.PI / 4f)) * 2f);
        Assert.True(P.TapGround(around), "open ground beside the bed");
        P.Until(() => !P.Player.IsSleeping(), 5, "the hero gets up");
        P.Until(() => !P.Player.IsAutoMove(), 10, "the hero steps off the bed");
        P.Seconds(0.5f);
        Assert.Equal(1f, TheGame.Get()!.speed_multiplier);
        Assert.NotNull(sown);
        var crop = P.Save.sowed_plants.Values.Single(p => p.plant_id == sown);
        Assert.True(crop.growth_stage > 0, "the " + sown + " grew in the night");
        Assert.Equal(crop.growth_stage, Plant.GetByUID(crop.uid)!.growth_stage);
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
        SavedBytes = File.ReadAllBytes(path);
        SavedWorld = DescribeWorld();
        SavedCreatures = Creatures();
        Assert.NotEmpty(SavedCreatures);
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
        // animals wander off as soon as the world is back, so where they stand is read the moment it is
        Dictionary<string, Vector3>? rebuilt = null;
        P.Until(() => Scenes.ActiveName == TheGame.GameSceneName && TheGame.Get() != null, 10, "the game scene opens");
        P.Game.OnEndSpawning += () => rebuilt = Creatures();
        P.WaitForGameScene();
        SameWorld(SavedWorld!, DescribeWorld());
        Assert.NotNull(rebuilt);
        foreach (var (uid, at) in SavedCreatures!)
        {
            Assert.True(rebuilt!.TryGetValue(uid, out var now), "creature " + uid + " is back");
            Assert.True(Vector3.Distance(at, now) < 0.1f, $"creature {uid} is back where it stood: saved at {at}, back at {now}");
        }
    }

    /// <summary>Where each live creature stands, by uid, as the pause screen's Save found them.</summary>
    public Dictionary<string, Vector3>? SavedCreatures { get; private set; }

    private static Dictionary<string, Vector3> Creatures() =>
        Character.GetAll().Where(EngineObject.Alive).Select(c => (uid: c.GetUID() ?? "", c.Transform.Position))
            .Where(c => c.uid != "").ToDictionary(c => c.uid, c => c.Position);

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
        // creatures walk while the game runs: here only that they are there; where they stood is compared on load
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
