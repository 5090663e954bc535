/*
 * Checks the shipped player and bed templates themselves, not a player put together in code. The
 * tests create a host over the game assembly, load templates through Assets, instantiate them and
 * read the resulting components. The first two look at the state right after instantiation, while
 * the sleeping test also starts a game and steps the host so that attributes can change over time.
 */
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.Hosting;
using Quenmoor.Platform.Physics;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.Player;

public sealed class PlayerTemplateTests
{
    [Fact]
    public void The_player_template_makes_player_zero_with_its_body_controls_and_hidden_level_up_effect()
    {
        using var host = HeadlessHost.Create(null, new[] { typeof(TheData).Assembly });
        var template = Assets.Get<Template>("player");
        Assert.NotNull(template);
        var o = template!.Instantiate(new Vector3(1f, 0f, 2f), Quaternion.Identity);

        Assert.Equal(Layers.NameToLayer("Player"), o.Layer);
        var p = o.GetComponent<PlayerCharacter>()!;
        Assert.Equal(0, p.player_id);
        // The static lookups must find this very instance, here and for the controls below,
        // because other code reaches the player through them.
        Assert.Same(p, PlayerCharacter.GetFirst());
        Assert.NotNull(p.Body);
        Assert.NotNull(p.Capsule);
        Assert.NotNull(p.Combat);
        Assert.Equal(0.9f, p.GetColliderCenter().Y, 3);
        Assert.Same(o.GetComponent<PlayerControls>(), PlayerControls.Get(0));
        Assert.NotNull(p.levelUpFX);
        // The effect must exist but start inactive, or it would show as soon as the player
        // appears.
        Assert.False(p.levelUpFX!.ActiveSelf);
        var anim = o.GetComponentInChildren<Quenmoor.Platform.Animation.Animator>();
        Assert.NotNull(anim);
        Assert.True(anim!.HasParameter("Move") && anim.HasParameter("Attack"));
        Assert.Empty(host.Log.At(LogLevel.Warning));
        Assert.Empty(host.Log.At(LogLevel.Error));
    }

    [Fact]
    public void The_player_has_health_and_hunger_and_thirst_that_run_out_in_about_two_game_days_and_then_hurt()
    {
        using var host = HeadlessHost.Create(null, new[] { typeof(TheData).Assembly });
        var o = Assets.Get<Template>("player")!.Instantiate(Vector3.Zero, Quaternion.Identity);
        var attr = o.GetComponent<PlayerCharacterAttribute>()!;
        Assert.Same(attr, o.GetComponent<PlayerCharacter>()!.Attributes);
        Assert.True(attr.HasAttribute(AttributeType.Health)); // without it the death check kills at once
        foreach (var type in new[] { AttributeType.Hunger, AttributeType.Thirst })
        {
            var a = attr.GetAttribute(type)!;
            // Maximum divided by loss per hour is the time from full to empty: 100 losing 2 an
            // hour lasts 50 hours. The rate must be negative, since a positive one makes the
            // quotient negative and fails the range.
            Assert.InRange(a.max_value / -a.value_per_hour, 36f, 60f);
            Assert.True(a.deplete_hp_loss < 0f);
        }
    }

    [Fact]
    public void Sleeping_in_the_shipped_bed_heals_and_restores_energy_at_the_faster_game_speed()
    {
        using var host = HeadlessHost.Create(null, new[] { typeof(TheData).Assembly });
        // The game settings are put in place before the game starts and the templates are
        // instantiated.
        new SceneObject("Data").AddComponent<TheData>(d => d.data = Assets.Get<GameData>("settings/game"));
        Quenmoor.Game.Tests.Core.GameHost.StartGame(new PlayerData("player"));
        var bed = Assets.Get<Template>("world/bed")!.Instantiate(new Vector3(3f, 0f, 0f), Quaternion.Identity);
        var player = Assets.Get<Template>("player")!.Instantiate(Vector3.Zero, Quaternion.Identity).GetComponent<PlayerCharacter>()!;
        host.Step();
        var data = PlayerCharacterData.Get(0)!;
        // Both values are lowered first so that a gain can be seen; the checks at the end compare
        // against these same numbers.
        data.attributes[AttributeType.Health] = 50f;
        data.attributes[AttributeType.Energy] = 20f;

        var select = bed.GetComponent<Selectable>()!;
        var sleep = select.actions.OfType<ActionSleep>().Single();
        player.Sleep(sleep, select);
        // Long enough for sleep to begin and raise both attributes, yet short enough that the
        // player is still asleep afterwards.
        host.Step(130);

        Assert.True(player.IsSleeping());
        Assert.True(data.GetAttributeValue(AttributeType.Health) > 50f);
        Assert.True(data.GetAttributeValue(AttributeType.Energy) > 20f);
    }
}
