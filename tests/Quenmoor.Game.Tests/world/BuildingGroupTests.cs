/*
 * Drives the build placer with a ray instead of a pointer and checks how placed pieces are
 * gathered under a group object, saved and brought back. Build places one piece, TwoFloorsAndAWall
 * uses it for the three-piece layout most tests start from, and GroupOf reads the group off a
 * piece's parent. The checks compare views that must agree: the scene hierarchy, the static
 * lookups of BuildingGroup, and Save.unique_groups, which is keyed by piece uid. Each test first
 * lays the ground through its own WorldFixture.
 */
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Packages;
using Quenmoor.Platform.Physics;
using QuenmoorEngine;
using static Quenmoor.Game.Tests.World.WorldFixture;

namespace Quenmoor.Game.Tests.World;

/// <summary>Pieces placed against each other share one building group, saved once and rebuilt once.</summary>
public sealed class BuildingGroupTests
{
    private static void Ground()
    {
        // The box is 1 high and centred at -0.5, so its top lies at y = 0 and a floor placed on it
        // gets y = 0. It reaches 30 units each way from the origin, which bounds the x and z that
        // Build can use.
        var ground = new SceneObject("Ground") { Layer = 9, IsStatic = true };
        ground.AddComponent<BoxCollider>(c => { c.Size = new Vector3(60, 1, 60); c.Center = new Vector3(0, -0.5f, 0); });
    }

    /// <summary>The player's build of <paramref name="id"/> with the placer's ray pointing down at (x, z).</summary>
    private static Construction Build(WorldFixture world, string id, float x, float z)
    {
        // One player serves all builds of a test: the first call makes it, later calls find it
        // again.
        var player = PlayerCharacter.GetFirst() ?? MakePlayer(new Vector3(0, 0, -3));
        var placer = BuildPlacer.GetOrCreate();
        placer.follow_pointer = false;
        placer.ChangeMode(PlacementMode.Placement);
        var data = ConstructionData.Get(id)!;
        Assert.True(placer.SelectPart(data.construction_prefab));
        var preview = Get<Construction>(placer.Preview!.SceneObject);
        preview.data = data;
        preview.was_spawned = true;
        var buildable = Get<Buildable>(preview.SceneObject);
        buildable.StartBuild(player);
        // The ray starts 10 above the ground and points straight down, so x and z alone pick the
        // spot. Sockets may still pull the preview away from it.
        placer.MovePreview(new Ray(new Vector3(x, 10, z), -Vector3.UnitY));
        Assert.True(placer.CheckPlacing(), "cannot place " + id + " at " + x + ", " + z);
        Construction? placed = null;
        Action<BuildingPart> grab = p => placed = p.GetComponent<Construction>();
        // The event is static, so the handler is attached just around FinishBuild and taken off
        // again. Left attached, it would go on receiving parts placed by later builds. The part
        // has to be announced during FinishBuild, or placed stays null.
        BuildPlacer.OnPartPlaced += grab;
        buildable.FinishBuild();
        BuildPlacer.OnPartPlaced -= grab;
        world.Host.Step();
        return placed!;
    }

    /// <summary>
    /// Relies on the piece being a direct child of its group object; a piece without a parent
    /// throws here.
    /// </summary>
    private static BuildingGroup GroupOf(Construction c) => c.Transform.Parent!.SceneObject.GetComponent<BuildingGroup>()!;

    /// <summary>
    /// The second and third aim points are slightly off on purpose: (5.8, 4.1) must snap to (6, 4)
    /// and (4.1, 4.9) to (4, 5). Exact positions therefore show that a socket was used and not the
    /// raw ray point.
    /// </summary>
    private static (Construction A, Construction B, Construction Wall) TwoFloorsAndAWall(WorldFixture world)
    {
        var a = Build(world, "floor", 4, 4);
        // near the first floor's east socket, then near the socket on its north edge
        var b = Build(world, "floor", 5.8f, 4.1f);
        var wall = Build(world, "wall", 4.1f, 4.9f);
        return (a, b, wall);
    }

    [Fact]
    public void Two_floors_and_a_wall_placed_by_sockets_form_one_group_with_one_shared_record()
    {
        using var world = new WorldFixture(Ground);
        var (a, b, wall) = TwoFloorsAndAWall(world);

        Assert.Equal(new Vector3(6, 0, 4), b.Transform.Position);
        Assert.Equal(new Vector3(4, 0.2f, 5), wall.Transform.Position);
        var group = GroupOf(a);
        Assert.Same(group, GroupOf(b));
        Assert.Same(group, GroupOf(wall));
        Assert.Equal(BuildingGroup.NamePrefix + group.Identifier + ")", group.SceneObject.Name);
        Assert.InRange(group.Identifier.Length, 11, 16);
        // The group object stands where its first piece was placed, not at the middle of the
        // three.
        Assert.Equal(new Vector3(4, 0, 4), group.Transform.Position);
        Assert.Equal(3, group.RegisteredParts.Count);
        // Each piece has its own key, but the value is one shared instance, so a change made
        // through one piece's entry is seen through the others.
        var record = Save.unique_groups[a.GetUID()];
        Assert.Same(record, Save.unique_groups[b.GetUID()]);
        Assert.Same(record, Save.unique_groups[wall.GetUID()]);
        Assert.Equal(group.Identifier, record.uid);
        Assert.Same(group, BuildingGroup.IDToGroup[group.Identifier]);
    }

    [Fact]
    public void A_part_placed_freely_starts_its_own_group()
    {
        using var world = new WorldFixture(Ground);
        var a = Build(world, "floor", 4, 4);
        var far = Build(world, "floor", -10, -10);
        Assert.NotSame(GroupOf(a), GroupOf(far));
        Assert.Equal(2, BuildingGroup.IDToGroup.Count);
    }

    [Fact]
    public void After_save_and_reload_one_group_object_holds_all_three_pieces_at_their_poses()
    {
        using var world = new WorldFixture(Ground);
        var (a, b, wall) = TwoFloorsAndAWall(world);
        string groupId = GroupOf(a).Identifier;
        // the group moved (a drivable platform would): the save takes the group's and the pieces' new poses
        GroupOf(a).Transform.Position += new Vector3(0, 0, 10);
        // Positions are taken after the move and keyed by uid, because the reload replaces the
        // piece objects and only the uids link old to new. The group went from (4, 0, 4) to (4, 0,
        // 14).
        var poses = new[] { a, b, wall }.ToDictionary(c => c.GetUID(), c => c.Transform.Position);
        // Emptied so that the single "Loaded Group" line expected below can come from the reload
        // alone.
        world.Host.Log.Clear();

        world.SaveAndReload();
        var pieces = Construction.GetAll();
        Assert.Equal(3, pieces.Count);
        var group = Assert.Single(BuildingGroup.IDToGroup.Values);
        Assert.Equal(groupId, group.Identifier);
        Assert.Equal(new Vector3(4, 0, 14), group.Transform.Position);
        foreach (var piece in pieces)
        {
            Assert.Same(group, GroupOf(piece));
            Assert.True(Vector3.Distance(poses[piece.GetUID()], piece.Transform.Position) < 1e-4f);
        }
        Assert.Equal(3, group.RegisteredParts.Count);
        Assert.Single(world.Host.Log.At(LogLevel.Info), m => m == "Loaded Group : " + groupId);
        // Sharing must survive loading too: the pieces point at one record again, not at equal
        // copies.
        Assert.Same(Save.unique_groups[pieces[0].GetUID()], Save.unique_groups[pieces[1].GetUID()]);
    }

    [Fact]
    public void Removing_pieces_keeps_the_group_until_the_last_one_goes()
    {
        using var world = new WorldFixture(Ground);
        var (a, b, wall) = TwoFloorsAndAWall(world);
        var group = GroupOf(a);
        string id = group.Identifier;
        // The first floor goes last, so the group is seen to outlive the wall and the second
        // floor. The 30 steps give each removal time to take effect before the group is checked.
        foreach (var piece in new[] { wall, b })
        {
            piece.Kill();
            world.Host.Step(30);
            Assert.True(EngineObject.Alive(group));
        }
        a.Kill();
        world.Host.Step(30);
        Assert.False(EngineObject.Alive(group));
        Assert.False(BuildingGroup.IDToGroup.ContainsKey(id));
        Assert.Empty(BuildingGroup.PartToGroup);
        Assert.Empty(Save.unique_groups);
    }

    [Fact]
    public void A_group_record_whose_pieces_are_gone_makes_no_object_and_a_broken_one_leaves_its_pieces_ungrouped()
    {
        using var world = new WorldFixture(Ground);
        var (a, _, _) = TwoFloorsAndAWall(world);
        Save.unique_groups["no_such_piece"] = new SceneObjectData { uid = "lonely", scene = SceneName };
        // Kept for its uid alone. The records to break are looked up again by that uid after the
        // reload, in the save that is live by then.
        var record = Save.unique_groups[a.GetUID()];
        world.SaveAndReload();
        Assert.Single(BuildingGroup.IDToGroup);
        Assert.False(BuildingGroup.IDToGroup.ContainsKey("lonely"));
        // nothing lost: the orphan record stays saved
        Assert.True(Save.unique_groups.ContainsKey("no_such_piece"));

        // a group record with a broken pose: one warning, its pieces come back under the spawn root
        foreach (var r in Save.unique_groups.Values.Where(r => r.uid == record.uid)) r.pos = new Vector3(float.NaN, 0, 0);
        world.Host.Log.Clear();
        // the live save, re-created without saving (a save would write the live group's pose back)
        world.Host.LoadScene(SceneName);
        // Loading the scene does not finish the spawning, so the pieces can be counted only after
        // this wait.
        world.WaitForSpawning();
        Assert.Equal(3, Construction.GetAll().Count);
        Assert.Empty(BuildingGroup.IDToGroup);
        Assert.Single(world.Host.Log.At(LogLevel.Warning), m => m.Contains("building group " + record.uid));
        Assert.All(Construction.GetAll(), c => Assert.Equal(TheGame.SpawnRootName, c.Transform.Parent!.SceneObject.Name));
    }
}
