/*
 * Instantiates templates from the content-templates fixture and checks pose, references, nesting,
 * creation order and fault messages. Tests get their host from the local Host method, which adds a
 * layer resolver to the shared fixture. The probes record what OnCreate saw, so most checks
 * compare a Seen field or ProbeBehaviour.Log with the finished object tree.
 */
using System.Numerics;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.Hosting;

namespace Quenmoor.Platform.Tests.Content;

public sealed class TemplateTests
{
    private static HeadlessHost Host()
    {
        // "Props" becomes layer 12 and other names give -1, which content reports as unknown. The
        // resolver goes in through Boot.Initializers because layer names are already checked while
        // the host starts; the static list is restored as soon as the host exists.
        Action<BootOptions> layers = _ => ContentTypes.LayerResolver = name => name == "Props" ? 12 : -1;
        Boot.Initializers.Add(layers);
        try { return ContentFixture.Host("content-templates"); }
        finally { Boot.Initializers.Remove(layers); }
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Instantiate_runs_OnCreate_inside_with_pose_and_designer_values_already_set()
    {
        using var host = Host();
        var gem = Assets.Get<TestItemData>("things/gem")!;
        var root = gem.prefab!.Instantiate(new Vector3(10, 0, 0), Quat.Euler(0, 45, 0));

        var probe = root.GetComponent<ProbeBehaviour>()!;
        // The Seen fields were copied inside OnCreate, so these checks fail if values or pose are
        // applied only after the creation step.
        Assert.Equal(42, probe.SeenValue);
        Near(new Vector3(10, 0, 0), probe.SeenPosition);
        Assert.Equal(3, probe.SeenLayer);
        Assert.True(probe.SeenStatic);
        Assert.Same(root.Transform.Find("Lid/Knob"), probe.SeenHead);
        Assert.Same(gem, probe.data);
        // No Step has run yet, so OnStart has not been called.
        Assert.False(probe.HasStarted);
        Assert.Equal(new Vector3(2, 2, 2), root.Transform.LocalScale);
        // The rotation passed in replaces the template's own 90 degrees; the scale above still
        // comes from the template.
        Assert.True(Quat.Angle(Quat.Euler(0, 45, 0), root.Transform.Rotation) < 0.1f);
        Assert.Equal(12, root.Transform.Find("Lid/Knob")!.SceneObject.Layer);
    }

    [Fact]
    public void OnCreate_runs_for_inactive_objects_in_create_order_then_tree_order()
    {
        using var host = Host();
        var root = Assets.Get<Template>("props/crate")!.Instantiate(Vector3.Zero);
        var hidden = root.Transform.Find("Hidden")!.SceneObject;
        Assert.False(hidden.ActiveSelf);
        // 7 is the knob's EarlyProbe, put first by its create order; then the root's 42 and the
        // hidden child's 1 follow in tree order.
        Assert.Equal(new[] { 7, 42, 1 }, ProbeBehaviour.Log.Select(p => p.SeenValue));
        host.Step();
        // Being inactive holds back OnStart but not OnCreate.
        Assert.False(hidden.GetComponent<ProbeBehaviour>()!.HasStarted);
        Assert.True(root.GetComponent<ProbeBehaviour>()!.HasStarted);
    }

    [Fact]
    public void Instantiate_with_a_position_only_keeps_the_templates_rotation()
    {
        using var host = Host();
        var root = Assets.Get<Template>("props/crate")!.Instantiate(new Vector3(1, 2, 3));
        Assert.Equal(new Vector3(1, 2, 3), root.Transform.Position);
        Assert.True(Quat.Angle(Quat.Euler(0, 90, 0), root.Transform.Rotation) < 0.1f);
    }

    [Fact]
    public void Instantiate_under_a_parent_places_the_root_at_the_world_pose()
    {
        using var host = Host();
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(100, 0, 0);
        parent.Transform.Rotation = Quat.Euler(0, 90, 0);
        var root = Assets.Get<Template>("props/crate")!.Instantiate(new Vector3(5, 0, 5), Quaternion.Identity, parent.Transform);
        Assert.Same(parent.Transform, root.Transform.Parent);
        Near(new Vector3(5, 0, 5), root.Transform.Position);
        // The pose must already be in world space during OnCreate. Were (5, 0, 5) taken as local
        // to the parent, the root would land near x = 100.
        Near(new Vector3(5, 0, 5), root.GetComponent<ProbeBehaviour>()!.SeenPosition);
        Assert.True(Quat.Angle(Quaternion.Identity, root.Transform.Rotation) < 0.1f);
    }

    [Fact]
    public void Relative_references_point_into_each_instance_not_a_shared_one()
    {
        using var host = Host();
        var template = Assets.Get<Template>("props/crate")!;
        var first = template.Instantiate(Vector3.Zero);
        var second = template.Instantiate(Vector3.One);
        foreach (var root in new[] { first, second })
        {
            var probe = root.GetComponent<ProbeBehaviour>()!;
            Assert.Same(root, probe.owner);
            Assert.Same(root.Transform.Find("Lid/Knob"), probe.head);
            Assert.Same(probe.head!.SceneObject.GetComponent<EarlyProbe>(), probe.knob);
        }
        // Guards against references resolved once in the template and then shared by its
        // instances.
        Assert.NotSame(first.GetComponent<ProbeBehaviour>()!.head, second.GetComponent<ProbeBehaviour>()!.head);
    }

    [Fact]
    public void A_nested_template_is_built_in_place_with_its_overrides_applied()
    {
        using var host = Host();
        var cart = Assets.Get<Template>("props/cart")!.Instantiate(Vector3.Zero);
        var load = cart.Transform.Find("Load")!.SceneObject;
        var cartProbe = cart.GetComponent<ProbeBehaviour>()!;
        var loadProbe = load.GetComponent<ProbeBehaviour>()!;

        Assert.Equal(new Vector3(0, 2, 0), load.Transform.LocalPosition);
        // The crate's own value is 42, so 99 shows that the override was in place before OnCreate
        // ran.
        Assert.Equal(99, loadProbe.SeenValue);
        // the nested template's own references resolve inside the nested instance
        Assert.Same(load, loadProbe.owner);
        Assert.Same(load.Transform.Find("Lid/Knob"), loadProbe.head);
        // values written in the outer file resolve against the outer instance
        Assert.Same(cartProbe, loadProbe.partner);
        Assert.Same(loadProbe, cartProbe.partner);
        Assert.False(load.Transform.Find("Lid")!.SceneObject.ActiveSelf);
        // One probe on the cart and three in the nested crate. The override that switches Lid off
        // does not stop the creation step of the knob below it.
        Assert.Equal(4, ProbeBehaviour.Log.Count);
    }

    [Fact]
    public void Inside_an_open_batch_the_creation_steps_wait_for_the_batch_to_close()
    {
        using var host = Host();
        World.BeginBatch();
        var root = Assets.Get<Template>("props/crate")!.Instantiate(Vector3.Zero);
        // The tree is already built and returned at this point; only its creation steps are held
        // back until EndBatch.
        Assert.Empty(ProbeBehaviour.Log);
        World.EndBatch();
        Assert.Equal(3, ProbeBehaviour.Log.Count);
        // Index 0 is the knob's EarlyProbe, so the root comes second even when the steps were
        // delayed.
        Assert.Same(root, ProbeBehaviour.Log[1].SceneObject);
    }

    [Fact]
    public void A_template_that_nests_itself_is_cut_with_an_error()
    {
        using var host = Host();
        var root = Assets.Get<Template>("loop")!.Instantiate(Vector3.Zero);
        // The outer level is still built and returned; the error replaces what would otherwise be
        // endless nesting.
        Assert.Equal("Loop", root.Name);
        Assert.Contains(host.Log.At(LogLevel.Error), l => l.Contains("Template 'loop' nests itself"));
    }

    /// <summary>
    /// Nothing is instantiated here, so these messages must come from the host's start. A fault on
    /// the object reads 'Odd.field', one on a component 'Odd:ProbeBehaviour.field'.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Warning, "templates/odd.json: unknown field 'Odd.colour'")]
    [InlineData(LogLevel.Warning, "templates/odd.json: field 'Odd.layer': unknown layer 'Nowhere'; layer 0 used")]
    [InlineData(LogLevel.Error, "templates/odd.json: unknown component \"$type\" 'NoSuchComponent' on 'Odd'")]
    [InlineData(LogLevel.Warning, "templates/odd.json: field 'Odd:ProbeBehaviour.value' expects a whole number")]
    [InlineData(LogLevel.Warning, "templates/odd.json: unknown field 'Odd:ProbeBehaviour.speed' on ProbeBehaviour")]
    [InlineData(LogLevel.Warning, "templates/odd.json: field 'Odd:ProbeBehaviour.HasStarted' on ProbeBehaviour is run-time state, not a designer field; ignored")]
    public void Template_faults_are_logged_naming_file_and_field(LogLevel level, string message)
    {
        using var host = Host();
        Assert.Contains(host.Log.At(level), l => l.StartsWith(message, StringComparison.Ordinal));
    }

    [Fact]
    public void A_faulty_template_still_builds_what_it_can()
    {
        using var host = Host();
        var root = Assets.Get<Template>("odd")!.Instantiate(Vector3.Zero);
        var probe = root.GetComponent<ProbeBehaviour>()!;
        // The resolver returns -1 for the layer name in this file, and content falls back to layer
        // 0.
        Assert.Equal(0, root.Layer);
        Assert.Null(probe.head);
        // run-time state named by content keeps its default
        Assert.False(probe.HasStarted);
        Assert.Contains(host.Log.At(LogLevel.Warning), l => l.StartsWith("templates/odd.json: field 'Odd:ProbeBehaviour.head': reference '#Missing' does not resolve"));
    }
}
