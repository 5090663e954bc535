/*
 * Checks the animator's state choice, triggers, timing, footfall events and limb poses. Each test
 * puts an animator on a new object, sets parameters, steps the host by fixed frames of Dt and
 * reads the result, because parameters act only when a frame updates the animator. The pose test
 * also builds a render list to read the final world matrices. The test framework makes a new
 * instance per test, so no test inherits another's host.
 */
using System.Numerics;
using Quenmoor.Platform.Animation;
using Quenmoor.Platform.Hosting;
using Quenmoor.Platform.Rendering;

namespace Quenmoor.Platform.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// Seconds per frame, so 20 frames make one second; the step counts below are worked out from
    /// it.
    /// </summary>
    private const float Dt = 0.05f;
    private readonly HeadlessHost host = HeadlessHost.Create();

    public void Dispose() => host.Dispose();

    private static Animator Make(Action<Animator>? init = null) => new SceneObject("Model").AddComponent(init);

    [Fact]
    public void A_trigger_is_consumed_by_the_next_update_and_plays_its_one_shot_state_once()
    {
        var a = Make(x => x.actionDuration = 0.5f);
        host.Step(1, Dt);
        a.SetTrigger("Attack");
        Assert.True(a.IsTriggerSet("Attack"));

        host.Step(1, Dt);
        // State names are the lower-case form of the trigger or bool that leads to them.
        Assert.Equal("attack", a.CurrentStateName);
        Assert.False(a.IsTriggerSet("Attack"));

        // Ten more frames bring the total to 0.55 s since the attack began, past its 0.5 s
        // duration.
        host.Step(10, Dt);
        Assert.Equal(Animator.Idle, a.CurrentStateName);
    }

    [Fact]
    public void A_disabled_animator_holds_its_state_and_keeps_its_triggers_until_enabled()
    {
        var a = Make();
        a.SetBool("Move", true);
        host.Step(1, Dt);
        a.Enabled = false;
        // Compared exactly below, since a disabled animator must not advance its time at all.
        float held = a.StateTime;
        a.SetTrigger("Take");

        host.Step(5, Dt);
        Assert.Equal("move", a.CurrentStateName);
        Assert.Equal(held, a.StateTime);
        Assert.True(a.IsTriggerSet("Take"));

        a.Enabled = true;
        host.Step(1, Dt);
        // Move is still true here, so this also shows that a waiting trigger wins over a
        // locomotion bool.
        Assert.Equal("take", a.CurrentStateName);
    }

    [Fact]
    public void Death_stays_until_revive_and_other_triggers_are_dropped_meanwhile()
    {
        var a = Make();
        a.SetTrigger("Death");
        host.Step(1, Dt);
        Assert.Equal("death", a.CurrentStateName);

        a.SetTrigger("Damaged");
        a.SetBool("Move", true);
        host.Step(20, Dt);
        Assert.Equal("death", a.CurrentStateName);
        // The trigger is dropped, not queued, so it can't play after the revival.
        Assert.False(a.IsTriggerSet("Damaged"));

        a.SetTrigger("Revive");
        host.Step(1, Dt);
        // The bool set during death was kept, so the revived animator goes straight to move
        // instead of idle.
        Assert.Equal("move", a.CurrentStateName);
    }

    /// <summary>
    /// The winner comes from a fixed ranking, not from the order of setting: Move is set first in
    /// two rows, yet Run and Swim beat it, and Sleep beats Craft.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Move" }, "move")]
    [InlineData(new[] { "Move", "Run" }, "run")]
    [InlineData(new[] { "Move", "Swim" }, "swim")]
    [InlineData(new[] { "Craft", "Sleep" }, "sleep")]
    [InlineData(new string[0], "idle")]
    public void The_state_follows_the_first_true_locomotion_bool(string[] on, string expected)
    {
        var a = Make();
        foreach (var b in on) a.SetBool(b, true);
        host.Step(1, Dt);
        Assert.Equal(expected, a.CurrentStateName);
    }

    [Fact]
    public void Declared_parameters_ignore_every_other_name()
    {
        // Once names are declared, setting any other name is silently ignored, and reading it
        // gives false or zero instead of throwing.
        var a = Make(x => x.parameters = new[] { "Move", "Attack" });
        a.SetBool("Run", true);
        a.SetTrigger("Dig");
        a.SetFloat("MoveX", 1f);

        Assert.False(a.HasParameter("Run"));
        Assert.True(a.HasParameter("Attack"));
        Assert.False(a.GetBool("Run"));
        Assert.False(a.IsTriggerSet("Dig"));
        Assert.Equal(0f, a.GetFloat("MoveX"));
    }

    [Fact]
    public void Speed_scales_how_long_a_one_shot_lasts()
    {
        var a = Make(x => { x.actionDuration = 1f; x.speed = 2f; });
        a.SetTrigger("Use");
        host.Step(1, Dt);
        host.Step(8, Dt); // 0.45 s of engine time in all, 0.9 s of animation
        Assert.Equal("use", a.CurrentStateName);
        // Eleven frames are 0.55 s, which at speed 2 is 1.1 s of animation and so past the 1 s
        // duration.
        host.Step(2, Dt);
        Assert.Equal(Animator.Idle, a.CurrentStateName);
    }

    [Fact]
    public void Walking_raises_a_footfall_event_twice_per_cycle()
    {
        var a = Make();
        var events = new List<string>();
        a.AnimationEvent += events.Add;
        a.SetBool("Move", true);

        host.Step(20, Dt); // 1 s at 1.6 cycles per second
        // 1.6 cycles with two footfalls each make 3.2, so three whole footfalls have happened.
        Assert.Equal(3, events.Count);
        Assert.All(events, e => Assert.Equal("WalkEvent", e));
    }

    [Fact]
    public void Walking_swings_the_left_and_right_legs_opposite_ways_and_dying_lays_the_body_down()
    {
        var model = new SceneObject("Hero");
        var a = model.AddComponent<Animator>(x => x.deathDuration = 0.5f);
        // The limbs are created after the animator, so it must still find them later, and their
        // names decide which way they swing.
        var left = new SceneObject("Left Leg", model.Transform);
        left.Transform.LocalPosition = new Vector3(-0.2f, 0.25f, 0);
        left.AddComponent<MeshRenderer>();
        var right = new SceneObject("Right Leg", model.Transform);
        right.Transform.LocalPosition = new Vector3(0.2f, 0.25f, 0);
        right.AddComponent<MeshRenderer>();
        var body = new SceneObject("Body", model.Transform);
        body.Transform.LocalPosition = new Vector3(0, 1, 0);
        body.AddComponent<MeshRenderer>();
        var list = new RenderList();

        a.SetBool("Move", true);
        // Three frames are 0.15 s, or 0.24 of a cycle at 1.6 cycles per second.
        host.Step(3, Dt); // a quarter cycle in: the legs are far apart
        list.Build();
        var byName = list.Items.ToArray().ToDictionary(i => i.Renderer!.Name);
        // The point half a unit below the centre is the foot end of the leg. Opposite swings put
        // the two feet on opposite sides of z = 0, so their product is negative.
        float leftFoot = Vector3.Transform(new Vector3(0, -0.5f, 0), byName["Left Leg"].World).Z;
        float rightFoot = Vector3.Transform(new Vector3(0, -0.5f, 0), byName["Right Leg"].World).Z;
        Assert.True(leftFoot * rightFoot < 0, $"feet at z {leftFoot} and {rightFoot}");

        a.SetTrigger("Death");
        // One second is twice the death duration, so the fall is complete. The list must then be
        // built again to pick up the new matrices.
        host.Step(20, Dt);
        list.Build();
        // TransformNormal leaves out the translation, so only the body's tilt counts; an up vector
        // with almost no Y means it lies flat.
        var up = Vector3.TransformNormal(Vector3.UnitY, list.Items.ToArray().First(i => i.Renderer!.Name == "Body").World);
        Assert.True(MathF.Abs(up.Y) < 0.05f, $"the body's up is {up} after the fall");
    }

    /// <summary>
    /// A side is needed as well as a limb word: "LegL" and "Right Boot" have both, while "Armour"
    /// merely begins with "Arm" and gives None.
    /// </summary>
    [Theory]
    [InlineData("Left Arm", Limb.LeftArm)]
    [InlineData("Right Boot", Limb.RightLeg)]
    [InlineData("LegL", Limb.LeftLeg)]
    [InlineData("ArmR", Limb.RightArm)]
    [InlineData("Armour", Limb.None)]
    [InlineData("Head", Limb.None)]
    public void Limbs_are_known_by_their_names(string name, Limb expected)
    {
        var r = new SceneObject(name).AddComponent<MeshRenderer>();
        Assert.Equal(expected, r.Limb);
    }
}
