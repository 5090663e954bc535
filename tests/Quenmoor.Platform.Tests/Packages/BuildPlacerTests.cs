/*
 * Checks how building parts are previewed, checked and placed. The constructor lays the shared
 * world: flat ground, a steep slope and a BuildPlacer that ignores the pointer. A test calls
 * Select, which sets the mode and then picks the template, aims the preview with MovePreview, and
 * ends with CheckPlacing or PlaceWithUid. What gets placed is observed through BuildPlacer's
 * static PlacingPart and OnPartPlaced. Destroyed objects and navigation changes are looked at
 * after host.Step has run a frame.
 */
using System.Numerics;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.Hosting;
using Quenmoor.Platform.Navigation;
using Quenmoor.Platform.Packages;
using Quenmoor.Platform.Physics;
using Quenmoor.Platform.Rendering;
using Quenmoor.Platform.Tests.Content;
using P = Quenmoor.Platform.Physics.Physics;

namespace Quenmoor.Platform.Tests.Packages;

public sealed class BuildPlacerTests : IDisposable
{
    /// <summary>
    /// Created by a field initializer, so the host and its content exist before the constructor
    /// adds objects and asks Assets for a template.
    /// </summary>
    private readonly HeadlessHost host = ContentFixture.Host("content-building");
    private readonly BuildPlacer placer;
    private readonly Template block;

    public BuildPlacerTests()
    {
        var ground = new SceneObject("ground") { Layer = 9, IsStatic = true };
        // The top face is at y = 0 and the ground ends 50 units from the middle, so a ray at x =
        // 500 finds nothing.
        ground.AddComponent<BoxCollider>(c => { c.Size = new Vector3(100, 1, 100); c.Center = new Vector3(0, -0.5f, 0); });
        // On the same layer as the ground, so it counts as floor and can fail only for its 40
        // degree tilt.
        var slope = new SceneObject("slope") { Layer = 9 };
        slope.Transform.Position = new Vector3(40, 0, 0);
        slope.Transform.Rotation = Quat.Euler(0, 0, 40);
        slope.AddComponent<BoxCollider>(c => c.Size = new Vector3(6, 0.2f, 6));
        // With pointer following off, a frame does not move the preview away from where a test put
        // it.
        placer = new SceneObject("placer").AddComponent<BuildPlacer>(p => p.follow_pointer = false);
        block = Assets.Get<Template>("block")!;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A ray from 20 units up, straight down, so x and z name the spot where the preview should
    /// land.
    /// </summary>
    private static Ray Down(float x, float z) => new(new Vector3(x, 20, z), -Vector3.UnitY);

    /// <summary>
    /// The mode is set before the part is picked. The returned preview belongs to the placer, which
    /// destroys it when the mode goes to None.
    /// </summary>
    private BuildingPart Select()
    {
        placer.ChangeMode(PlacementMode.Placement);
        Assert.True(placer.SelectPart(block));
        return placer.Preview!;
    }

    /// <summary>
    /// The collider is lifted by half its height, so the given position is the foot of the rock.
    /// </summary>
    private static SceneObject Obstacle(Vector3 pos, bool trigger = false, int layer = 0)
    {
        var o = new SceneObject("rock") { Layer = layer };
        o.Transform.Position = pos;
        o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.8f, 2, 0.8f); c.Center = new Vector3(0, 1, 0); c.IsTrigger = trigger; });
        return o;
    }

    /// <summary>
    /// The ray below uses the mask ~(1 &lt;&lt; 9), which leaves out the ground's layer, so only
    /// the preview's own collider could be hit.
    /// </summary>
    [Fact]
    public void Preview_follows_the_ray_onto_the_floor_and_its_own_colliders_leave_the_world()
    {
        var preview = Select();
        placer.MovePreview(Down(3, -2));
        Assert.True(Vector3.Distance(new Vector3(3, 0, -2), preview.Transform.Position) < 1e-3f);
        Assert.Equal(PartState.Preview, preview.State);
        // the preview's own box must not catch the next ray
        Assert.False(P.Raycast(new Vector3(3, 5, -2), -Vector3.UnitY, out var hit, 10, ~(1 << 9)));
        // The preview must not count itself as an obstacle either.
        Assert.True(placer.CheckPlacing());
    }

    [Theory]
    [InlineData(0.5f, false, 0, false)]   // a solid rock in the way
    [InlineData(0.5f, true, 0, true)]     // a trigger never blocks
    [InlineData(0.5f, false, 9, true)]    // floor layers never block
    [InlineData(0.9f, false, 0, true)]    // only touching (within the margin) does not block
    [InlineData(3f, false, 0, true)]      // far away
    public void Check_fails_only_on_solid_obstacles(float dx, bool trigger, int layer, bool expected)
    {
        // The rock is 0.8 wide, so its near face lies dx - 0.4 from the preview's centre: 0.1 for
        // dx = 0.5, which overlaps, and 0.5 for dx = 0.9, which only touches.
        Obstacle(new Vector3(5 + dx, 0, 0), trigger, layer);
        Select();
        placer.MovePreview(Down(5, 0));
        Assert.Equal(expected, placer.CheckPlacing());
    }

    [Fact]
    public void Check_fails_off_the_floor_on_a_steep_slope_beyond_the_distance_and_for_NaN()
    {
        Select();
        // A good spot first, so each failure below comes from the one thing changed.
        placer.MovePreview(Down(0, 0));
        Assert.True(placer.CheckPlacing());

        placer.MovePreview(Down(500, 0));
        Assert.False(placer.HasFloor);
        Assert.False(placer.CheckPlacing());

        placer.MovePreview(Down(40, 0));
        // The floor is found here, which shows that the tilt alone makes the check fail.
        Assert.True(placer.HasFloor);
        Assert.False(placer.CheckPlacing());

        placer.max_distance = 8f;
        // The ray starts 9 above the ground, one more than the limit of 8.
        placer.MovePreview(new Ray(new Vector3(0, 9, 0), -Vector3.UnitY));
        Assert.False(placer.CheckPlacing());

        // Raised again so that distance cannot be the cause and only the NaN origin is tested.
        placer.max_distance = 60f;
        placer.MovePreview(new Ray(new Vector3(float.NaN, 9, 0), -Vector3.UnitY));
        Assert.False(placer.CheckPlacing());
    }

    [Fact]
    public void Tint_is_green_where_it_can_be_placed_and_red_where_not()
    {
        Obstacle(new Vector3(10, 0, 0));
        var preview = Select();
        placer.follow_pointer = false;
        var renderer = preview.GetComponent<MeshRenderer>()!;

        placer.MovePreview(Down(0, 0));
        // Tint and renderer colour are read after a frame has run with the preview in its new
        // place.
        host.Step();
        Assert.True(placer.PreviewTint);
        // Only the stronger channel is compared, so the exact shades can change freely.
        Assert.True(renderer.color.g > renderer.color.r);

        placer.MovePreview(Down(10, 0));
        host.Step();
        Assert.False(placer.PreviewTint);
        Assert.True(renderer.color.r > renderer.color.g);
    }

    [Fact]
    public void Rotate_turns_the_preview_by_yaw()
    {
        var preview = Select();
        placer.MovePreview(Down(0, 0));
        placer.RotatePreview(90);
        Assert.Equal(90f, preview.Transform.EulerAngles.Y, 2);
        // Moving must keep the yaw already set.
        placer.MovePreview(Down(1, 0));
        Assert.Equal(90f, preview.Transform.EulerAngles.Y, 2);
        // A NaN turn must leave the yaw as it was and not spoil the rotation.
        placer.RotatePreview(float.NaN);
        Assert.Equal(90f, preview.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void Place_with_uid_makes_a_fresh_part_at_the_preview_pose_then_drops_the_preview()
    {
        var preview = Select();
        placer.MovePreview(Down(2, 2));
        placer.RotatePreview(45);
        var order = new List<string>();
        BuildingPart? grouped = null;
        // Both callbacks write to one list, so the assertion can check that grouping comes before
        // the placed notice.
        BuildPlacer.PlacingPart = (p, owner) => { order.Add("group " + p.uid); grouped = owner; };
        var placedParts = new List<BuildingPart>();
        BuildPlacer.OnPartPlaced += p => { order.Add("placed " + p.uid); placedParts.Add(p); };

        Assert.True(placer.PlaceWithUid("abc"));
        host.Step();

        Assert.False(EngineObject.Alive(preview));
        Assert.Null(placer.Preview);
        Assert.Equal(new[] { "group abc", "placed abc" }, order);
        // No socket caught the preview, so there is no owner to group with.
        Assert.Null(grouped);
        var placed = Assert.Single(placedParts);
        Assert.Equal("abc", placed.uid);
        Assert.Equal(PartState.Placed, placed.State);
        Assert.True(Vector3.Distance(new Vector3(2, 0, 2), placed.Transform.Position) < 1e-3f);
        Assert.Equal(45f, placed.Transform.EulerAngles.Y, 2);
        // the placed part is solid again
        Assert.True(P.Raycast(new Vector3(2, 5, 2), -Vector3.UnitY, out var hit, 10, ~(1 << 9)));
    }

    [Fact]
    public void Place_keeps_the_preview_when_the_previous_mode_was_edit()
    {
        // Select switches to Placement afterwards, which leaves Edit as the previous mode. Placing
        // then returns to Edit and keeps the preview, where the test above sees it dropped.
        placer.ChangeMode(PlacementMode.Edit);
        Select();
        Assert.Equal(PlacementMode.Edit, placer.PreviousMode);
        placer.MovePreview(Down(0, 0));
        Assert.True(placer.PlaceWithUid("u1"));
        Assert.Equal(PlacementMode.Edit, placer.Mode);
        Assert.NotNull(placer.Preview);
    }

    [Fact]
    public void Nothing_is_placed_without_a_preview_or_where_the_check_fails()
    {
        // Nothing has been selected yet, so there is no preview to place.
        Assert.False(placer.PlaceWithUid("x"));
        Obstacle(new Vector3(0, 0, 0));
        Select();
        placer.MovePreview(Down(0, 0));
        int placed = 0;
        BuildPlacer.OnPartPlaced += _ => placed++;
        // Counted as a baseline, so warnings logged earlier do not matter and exactly one new one
        // is expected.
        int warnings = host.Log.Count(LogLevel.Warning);
        Assert.False(placer.PlaceWithUid("x"));
        Assert.Equal(warnings + 1, host.Log.Count(LogLevel.Warning));
        Assert.Equal(0, placed);
        Assert.NotNull(placer.Preview);
    }

    [Fact]
    public void A_preview_snaps_to_a_socket_that_accepts_its_kind_and_the_placed_part_names_the_socket_owner()
    {
        BuildingPart? first = null;
        // Keeps only the first part: the handler stays attached and is called again when the
        // second one is placed.
        BuildPlacer.OnPartPlaced += p => first ??= p;
        Select();
        placer.MovePreview(Down(0, 0));
        Assert.True(placer.PlaceWithUid("first"));
        host.Step();

        // Placing dropped the first preview, so a new one has to be selected.
        var preview = Select();
        placer.MovePreview(Down(1.3f, 0.2f));
        Assert.NotNull(placer.PreviewSocket);
        // Aimed at (1.3, 0.2), about 0.36 away, the preview must jump to (1, 0, 0), one unit from
        // the first part.
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), preview.Transform.Position) < 1e-3f);
        BuildingPart? owner = null;
        BuildPlacer.PlacingPart = (_, o) => owner = o;
        Assert.True(placer.PlaceWithUid("second"));
        // The owner handed to PlacingPart must be the very object placed first, not just an equal
        // one.
        Assert.Same(first, owner);

        // a socket for another kind, or out of reach, does not catch the preview
        Select();
        placer.MovePreview(Down(0.1f, 0.1f));
        Assert.Null(placer.PreviewSocket);
    }

    [Fact]
    public void Mode_none_destroys_the_preview_and_a_template_without_a_part_is_refused()
    {
        var preview = Select();
        placer.ChangeMode(PlacementMode.None);
        Assert.Equal(PlacementMode.Placement, placer.PreviousMode);
        host.Step();
        Assert.False(EngineObject.Alive(preview));

        int warnings = host.Log.Count(LogLevel.Warning);
        Assert.False(placer.SelectPart(Assets.Get<Template>("plain")));
        Assert.Null(placer.Preview);
        Assert.Equal(warnings + 1, host.Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void A_placed_static_part_turns_paths_round_it_and_taking_it_away_opens_the_way_again()
    {
        // Baked while only the ground is static, so the way between the two points starts out
        // straight.
        Assert.True(NavMesh.Bake(new NavMeshBuildSettings { AgentRadius = 0.5f }));
        var from = new Vector3(-8, 0, 0);
        var to = new Vector3(8, 0, 0);
        // Asks for a new path on each call, so it reflects the mesh as it is at that moment.
        float Widest()
        {
            var path = new NavMeshPath();
            NavMesh.CalculatePath(from, to, 1, path);
            return path.Corners.Max(c => MathF.Abs(c.Z));
        }
        Assert.True(Widest() < 0.5f);

        BuildingPart? placed = null;
        BuildPlacer.OnPartPlaced += p => placed = p;
        placer.ChangeMode(PlacementMode.Placement);
        Assert.True(placer.SelectPart(Assets.Get<Template>("wall")));
        host.Step(); // the preview's start re-bakes nothing
        Assert.True(Widest() < 0.5f);
        placer.MovePreview(Down(0, 0));
        Assert.True(placer.PlaceWithUid("w"));
        host.Step();
        // The test calls no re-bake itself; placing the part and running a frame must be enough to
        // update the mesh.
        Assert.True(Widest() > 3f, "the path goes round the placed wall");

        EngineObject.Destroy(placed!.SceneObject);
        host.Step();
        Assert.True(Widest() < 0.5f);
    }

    [Fact]
    public void A_socket_that_accepts_no_kind_takes_nothing_and_warns_once_per_part()
    {
        for (int i = 0; i < 3; i++)
        {
            // The three parts share a name and a kind, differing only as objects.
            var part = new SceneObject("shelf").AddComponent<BuildingPart>(p => p.KindId = "block");
            var child = new SceneObject("Empty socket");
            child.Transform.SetParent(part.Transform, false);
            // Added after the child is parented, so the socket already sits under its part.
            var socket = child.AddComponent<Socket>();
            Assert.False(socket.Accepts("block"));
        }
        // Three refusals leave a single warning, so it is given once for this sort of part and not
        // once per object.
        Assert.Single(host.Log.At(LogLevel.Warning), m => m.Contains("accepts no kind"));
    }
}
