using System.Numerics;
using Quenmoor.Game.Tests.Core;
using Quenmoor.Game.Tests.Day;
using Quenmoor.Platform;
using Quenmoor.Platform.Content;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.Player;

/// <summary>The player's own constructions on the hand-made island: a tap uses them and never strikes them; wild animals still may.</summary>
public sealed class ConstructionTapTests
{
    // open ground on the island, clear of its trees, rocks and loose items
    private static readonly Vector3 Spot = new(-3.5f, 0f, -3f);

    private static DayPlayer Island()
    {
        var d = new DayPlayer(seed: 1);
        Screen.SetSize(1280, 720);
        new SceneObject("TheData").AddComponent<TheData>(t => t.data = Assets.Get<GameData>("settings/game_data"));
        d.Host.LoadScene(FixtureScenes.Register(d.Host));
        d.Frames();
        GameHost.StepUntilSpawned(d.Host, TheGame.Get()!);
        // the island's own animals would wander in and bite
        foreach (var c in Character.GetAll().ToList()) EngineObject.Destroy(c.SceneObject);
        d.Frames(30);
        return d;
    }

    private static Construction Build(string id, Vector3 at)
    {
        var c = Construction.Create(ConstructionData.Get(id), at);
        Assert.NotNull(c);
        return c!;
    }

    [Theory]
    [InlineData("campfire")]
    [InlineData("workbench")]
    [InlineData("chest")]
    [InlineData("bed")]
    [InlineData("wood_wall")]
    [InlineData("wood_floor")]
    [InlineData("wood_roof")]
    [InlineData("door")]
    [InlineData("fence")]
    [InlineData("drying_rack")]
    [InlineData("bait")]
    public void A_tap_on_a_placed_construction_walks_the_hero_up_to_it_and_leaves_it_whole(string id)
    {
        using var d = Island();
        var c = Build(id, Spot);
        var hurt = c.GetComponent<Destructible>()!;
        int hits = 0;
        d.Player.Combat!.onAttackHit += _ => hits++;
        d.Frames(2);

        d.TapThing(c);
        Assert.Null(d.Player.GetAutoAttackTarget());
        d.Seconds(3f);

        Assert.True(EngineObject.Alive(c));
        Assert.Equal((hurt.GetMaxHP(), 0), (hurt.hp, hits));
        Assert.True(c.GetComponent<Selectable>()!.IsInUseRange(d.Player), "the hero stands at the " + id);
        if (id == "campfire") Assert.True(d.Player.IsNearGroup(Assets.Get<GroupData>("groups/fire")!), "the campfire is the fire to cook at");
        if (id == "chest") Assert.True(StoragePanel.IsAnyVisible(), "the chest opens its storage");
    }

    [Fact]
    public void An_aggressive_wolf_beside_a_campfire_attacks_it()
    {
        using var d = Island();
        // the fire is nearer the wolf than the hero is, so it is the threat the wolf takes
        var wolf = Assets.Get<Template>("creatures/wolf")!.Instantiate(new Vector3(-6f, 0f, -3.5f));
        var wild = wolf.GetComponent<AnimalWild>()!;
        Assert.Equal(AnimalBehavior.Aggressive, wild.behavior);
        // in front of it, inside its sight
        var ahead = wolf.Transform.Forward;
        ahead.Y = 0f;
        var fire = Build("campfire", wolf.Transform.Position + Vector3.Normalize(ahead) * 2.5f);
        var hurt = fire.GetComponent<Destructible>()!;

        Assert.True(d.Host.StepUntil(() => !EngineObject.Alive(fire) || hurt.hp < hurt.GetMaxHP(), 60 * 20), "the wolf never struck the campfire");
    }
}
