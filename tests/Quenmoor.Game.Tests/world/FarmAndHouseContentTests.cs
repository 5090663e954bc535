/*
 * Tests the game's own crop and building content on a headless host. Yard builds the common ground
 * for the tests: a data registry, a new save, and a scene with a manager, a flat floor and a build
 * placer. The crop theory creates plants straight from their data, the house test sends each piece
 * through Place and the placer's preview, and the last test drives a plant through a player's use.
 * Frames advance only when a test steps the host, so what needs game time shows up after a Step.
 */
using System.Numerics;
using Quenmoor.Game.Tests.Core;
using Quenmoor.Platform;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.Hosting;
using Quenmoor.Platform.Packages;
using Quenmoor.Platform.Physics;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.World;

/// <summary>The game's own crops and house pieces: every stage exists, and a small house goes up by its sockets.</summary>
public sealed class FarmAndHouseContentTests
{
    /// <summary>
    /// The registry and the save are set up before the scene loads, so both exist when its builder
    /// runs. The caller owns the returned host and disposes it.
    /// </summary>
    private static HeadlessHost Yard()
    {
        var host = HeadlessHost.Create(null, new[] { typeof(TheData).Assembly });
        new SceneObject("Data").AddComponent<TheData>(d => d.data = Assets.Get<GameData>("settings/game_data"));
        PlayerData.NewGame("farmtest");
        Scenes.Register("Yard", () =>
        {
            new SceneObject("TheGame").AddComponent<TheGame>();
            var ground = new SceneObject("Ground") { Layer = 9, IsStatic = true };
            // A box one unit high centred at -0.5 puts its top face at y = 0, which is the height
            // the floor positions below rely on.
            ground.AddComponent<BoxCollider>(c => { c.Size = new Vector3(60, 1, 60); c.Center = new Vector3(0, -0.5f, 0); });
            new SceneObject("Placer").AddComponent<BuildPlacer>(p => p.follow_pointer = false);
        });
        host.LoadScene("Yard");
        GameHost.StepUntilSpawned(host, TheGame.Get()!);
        return host;
    }

    [Theory]
    [InlineData("carrot_seed", "carrot_plant", "carrot", true)]
    [InlineData("wheat_seed", "wheat_plant", "wheat", true)]
    [InlineData("berry", "berry_bush", "berry", false)]
    public void Each_crop_has_its_stages_and_its_last_stage_bears_the_harvest_item(string seed, string plant, string fruit, bool dies)
    {
        using var host = Yard();
        var data = PlantData.Get(plant)!;
        // A seed without plant data of its own passes through the fallback; one that names a plant
        // must name this very instance.
        Assert.Same(data, ItemData.Get(seed)!.plant_data ?? data);
        Assert.InRange(data.growth_stage_prefabs.Length, 3, 4);
        for (int stage = 0; stage < data.growth_stage_prefabs.Length; stage++)
        {
            var p = Plant.Create(data, new Vector3(stage * 3, 0, 0), stage)!;
            Assert.Equal((stage, data), (p.growth_stage, p.data));
            Assert.NotNull(p.GetComponent<BuildingPart>());
            bool last = stage == data.growth_stage_prefabs.Length - 1;
            // Stages before the last must have no fruit at all, so with three stages only stage 2
            // carries the harvest item.
            Assert.Equal(last ? ItemData.Get(fruit) : null, p.fruit);
            if (!last) continue;
            Assert.Equal(dies, p.death_on_harvest);
            Assert.NotNull(p.fruit_model);
            Assert.Contains(p.GetSelectable()!.actions, a => a is ActionHarvest);
        }
        host.Step();
        Assert.Empty(host.Log.At(LogLevel.Warning));
    }

    /// <summary>
    /// Aims a ray straight down from y = 10 at the given x and z, then places what the preview
    /// settled on. The part is caught through the static OnPartPlaced event, so the handler is
    /// attached just before placing and removed right after.
    /// </summary>
    private static BuildingPart Place(HeadlessHost host, string id, float x, float z)
    {
        var placer = BuildPlacer.Instance!;
        placer.ChangeMode(PlacementMode.Placement);
        Assert.True(placer.SelectPart(ConstructionData.Get(id)!.construction_prefab));
        placer.MovePreview(new Ray(new Vector3(x, 10, z), -Vector3.UnitY));
        BuildingPart? placed = null;
        Action<BuildingPart> grab = p => placed = p;
        BuildPlacer.OnPartPlaced += grab;
        Assert.True(placer.PlaceWithUid(""), "cannot place " + id);
        BuildPlacer.OnPartPlaced -= grab;
        host.Step();
        return placed!;
    }

    [Fact]
    public void A_small_house_goes_up_piece_by_piece_on_its_sockets_as_one_group()
    {
        using var host = Yard();
        // The points asked for are slightly off on purpose for the snapping to correct: 5.9
        // becomes 6, the wall's z of 4.9 becomes 5, and the door's 6.9 and 4.1 become 7 and 4.
        // Each piece needs the earlier ones standing, so the order matters.
        var floor = Place(host, "wood_floor", 4, 4);
        var floor2 = Place(host, "wood_floor", 5.9f, 4);
        var north = Place(host, "wood_wall", 4, 4.9f);
        var east = Place(host, "door", 6.9f, 4.1f);
        var roof = Place(host, "wood_roof", 4, 4.2f);

        Assert.Equal(new Vector3(6, 0, 4), floor2.Transform.Position);
        Assert.True(Vector3.Distance(new Vector3(4, 0.2f, 5), north.Transform.Position) < 1e-3f);
        Assert.True(Vector3.Distance(new Vector3(7, 0.2f, 4), east.Transform.Position) < 1e-3f);
        // the roof sits over the floor the wall stands on, on top of the wall
        Assert.True(Vector3.Distance(new Vector3(4, 2.2f, 4), roof.Transform.Position) < 1e-3f, roof.Transform.Position.ToString());
        var group = floor.Transform.Parent!.SceneObject.GetComponent<BuildingGroup>()!;
        Assert.All(new[] { floor2, north, east, roof }, p => Assert.Same(group, p.Transform.Parent!.SceneObject.GetComponent<BuildingGroup>()));
    }

    [Fact]
    public void Using_a_crop_waters_it_with_an_equipped_can_and_harvests_it_once_it_bears()
    {
        using var host = Yard();
        var obj = new SceneObject("Player");
        var player = obj.AddComponent<PlayerCharacter>();
        var inventory = obj.AddComponent<PlayerCharacterInventory>();
        host.Step();
        var plant = Plant.Create(PlantData.Get("carrot_plant"), new Vector3(1, 0, 0), 2)!;
        host.Step();

        // without a can nothing is offered
        Assert.Null(plant.GetSelectable()!.FindAutoAction(player));
        var can = ItemData.Get("watering_can")!;
        inventory.EquipData.EquipItem(can.equip_slot, can.id, can.durability, "can1");
        plant.GetSelectable()!.Use(player, plant.Transform.Position);
        Assert.True(plant.HasWater());
        // Watering costs the can one point of durability, so it is compared with the full value it
        // was equipped with.
        Assert.Equal(can.durability - 1, inventory.EquipData.GetEquippedItem(can.equip_slot)!.durability);

        // bearing, the same use harvests: the carrot is gained and the plant dies of it
        plant.GrowFruit();
        host.Step(70);
        plant.GetSelectable()!.Use(player, plant.Transform.Position);
        host.Step(60);
        Assert.Equal(1, inventory.CountItem(ItemData.Get("carrot")));
        // The list empties because carrot_plant dies on harvest; a berry_bush would still be
        // standing here.
        Assert.Empty(Plant.GetAll());
    }
}
