/*
 * Checks how StaticGroups divides mesh renderers between groups, which keep a box and an instance
 * entry for each member, and the loose list that is drawn one by one. The tests build objects
 * under an EngineHost, call Sync and read Groups and Loose; after an edit they call Sync again
 * before checking. Cube makes most of the renderers, while Grouped and IsLoose tell which side one
 * is on. The last two tests cover what a steady Sync allocates and which detail level a member
 * gets.
 */
using System.Numerics;
using Pemberloo.Desktop.Rendering;
using Pemberloo.Engine;
using EMaterial = Pemberloo.Engine.Material;

namespace Pemberloo.Desktop.Tests;

/// <summary>Static meshes kept by cell: who joins, who is given back to be drawn one by one, and what a view reads of them.</summary>
[Collection(InProcessEngine.Name)]
public class StaticGroupsTests
{
    /// <summary>
    /// The position is local to the parent, and the static flag is set on the cube itself, whatever
    /// its parent has.
    /// </summary>
    private static MeshRenderer Cube(string name, Vector3 position, EMaterial material, Transform? parent = null, bool isStatic = true)
    {
        var go = Primitives.Create(PrimitiveType.Cube, name);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.isStatic = isStatic;
        var r = go.GetComponent<MeshRenderer>()!;
        // Assigned as the shared material, so a later edit of that same object reaches the
        // renderer; the "colour", "texture" and "transparent" edits count on this.
        r.sharedMaterial = material;
        return r;
    }

    /// <summary>
    /// Searches the Renderers of the groups in turn; a member's index there also addresses its
    /// Boxes and Instances.
    /// </summary>
    private static bool Grouped(StaticGroups statics, MeshRenderer r)
    {
        foreach (var g in statics.Groups)
            if (Array.IndexOf(g.Renderers, r) >= 0) return true;
        return false;
    }

    /// <summary>
    /// False does not mean grouped: a disabled or inactive renderer is on neither side.
    /// </summary>
    private static bool IsLoose(StaticGroups statics, MeshRenderer r) => statics.Loose.ToArray().Contains(r);

    /// <summary>
    /// Each name must match a case label in the test below. The switch has no default, so a
    /// misspelt name would edit nothing and fail because the cube is still grouped.
    /// </summary>
    public static TheoryData<string> Edits() => new()
    {
        "move", "move parent", "reparent", "disable renderer", "deactivate parent", "destroy", "colour", "texture",
        "transparent", "swap material", "own material", "swap mesh", "edit mesh", "layer", "not static",
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void A_static_member_that_changes_leaves_its_group_and_is_drawn_like_any_renderer(string edit)
    {
        using var host = new EngineHost();
        var shared = new EMaterial { color = Color.red };
        var holder = new GameObject("Holder") { isStatic = true };
        var edited = Cube("Edited", new Vector3(1f, 0f, 1f), shared, holder.transform);
        // Has its own material and no parent, so edits to the shared material or to the holder do
        // not touch it and it must stay grouped.
        var neighbour = Cube("Neighbour", new Vector3(3f, 0f, 1f), new EMaterial { color = Color.red });
        var statics = new StaticGroups();
        statics.Sync();
        // Without this check, a renderer that was never grouped would pass the test that it has
        // left.
        Assert.True(Grouped(statics, edited) && Grouped(statics, neighbour));
        Assert.False(IsLoose(statics, edited));

        switch (edit)
        {
            case "move": edited.transform.localPosition += Vector3.UnitY; break;
            // The cube's local position stays the same; only its place in the world changes.
            case "move parent": holder.transform.position = new Vector3(0f, 0f, 5f); break;
            // The holder is at the origin and the local position is kept, so the cube stays at (1,
            // 0, 1): the new parent alone must take it out.
            case "reparent": edited.transform.SetParent(null, false); break;
            case "disable renderer": edited.enabled = false; break;
            case "deactivate parent": holder.SetActive(false); break;
            case "destroy":
                Pemberloo.Engine.Object.Destroy(edited.gameObject);
                // Gives the engine a frame to carry out the destruction before Sync looks again.
                host.Step();
                break;
            case "colour": shared.color = Color.blue; break;
            case "texture": shared.mainTexture = new Texture2D(2, 2); break;
            case "transparent": shared.blend = MaterialBlend.Transparent; break;
            case "swap material": edited.sharedMaterial = new EMaterial { color = Color.green }; break;
            case "own material": edited.material.color = Color.green; break;
            case "swap mesh": edited.GetComponent<MeshFilter>()!.sharedMesh = Primitives.GetMesh(PrimitiveType.Sphere); break;
            case "edit mesh":
                // Reading mesh already gives the filter its own copy, so the cube has to leave at
                // the next Sync, before anything is edited. Marking the copy modified afterwards
                // must not bring it back.
                var own = edited.GetComponent<MeshFilter>()!.mesh!;
                statics.Sync();
                Assert.False(Grouped(statics, edited), "taking the filter's own copy changes the mesh drawn");
                own.MarkModified();
                break;
            case "layer": edited.gameObject.layer = 3; break;
            case "not static": edited.gameObject.isStatic = false; break;
        }
        statics.Sync();

        Assert.False(Grouped(statics, edited), $"{edit}: still drawn from its group");
        Assert.True(Grouped(statics, neighbour), $"{edit}: the neighbour left too");
        // Drawn one by one from now on whenever it is drawn at all.
        Assert.Equal(edited.isActiveAndEnabled, IsLoose(statics, edited));
        Assert.False(IsLoose(statics, neighbour));
    }

    [Fact]
    public void A_disabled_member_drawn_again_later_is_drawn_where_it_is_then()
    {
        using var host = new EngineHost();
        var r = Cube("Block", Vector3.Zero, new EMaterial());
        var statics = new StaticGroups();
        statics.Sync();
        r.gameObject.SetActive(false);
        statics.Sync();
        // While inactive it is not drawn at all, so it is not loose either.
        Assert.False(IsLoose(statics, r));
        r.transform.position = new Vector3(10f, 0f, 0f);
        r.gameObject.SetActive(true);
        statics.Sync();
        // Still static, yet it comes back loose and not in a group: it was grouped at (0, 0, 0)
        // and now stands at (10, 0, 0).
        Assert.True(IsLoose(statics, r));
        Assert.False(Grouped(statics, r));
    }

    [Fact]
    public void Groups_hold_each_members_box_and_instance_entry_and_split_by_cell_and_look()
    {
        using var host = new EngineHost();
        var plain = new EMaterial { color = Color.red };
        var root = new GameObject("Course") { isStatic = true };
        var a = Cube("A", new Vector3(1f, 0f, 1f), plain, root.transform);
        var b = Cube("B", new Vector3(2f, 0f, 3f), new EMaterial { color = Color.green }, root.transform); // same look, same cell
        // Same material as A but three cell sizes further along z, so only the cell can separate
        // them.
        var far = Cube("Far", new Vector3(1f, 0f, 1f + 3f * StaticGroups.DefaultCellSize), plain, root.transform);
        var doubleSided = Cube("Sides", new Vector3(1f, 0f, 2f), new EMaterial { doubleSided = true }, root.transform);
        // A static parent does not make it static: its own flag keeps it out of the groups.
        var moving = Cube("Moving", new Vector3(1f, 0f, 2f), plain, root.transform, isStatic: false);
        var glass = Cube("Glass", new Vector3(1f, 0f, 2f), new EMaterial { blend = MaterialBlend.Transparent }, root.transform);
        // A copy made and moved in the frame it is drawn is grouped where it stands.
        var copy = Pemberloo.Engine.Object.Instantiate(root);
        copy.transform.position = new Vector3(40f, 0f, 0f);
        var statics = new StaticGroups();
        statics.Sync();

        Assert.True(copy.isStatic);
        // Add throws on a key it already has, so filling this also proves that no renderer is in
        // two groups.
        var groupOf = new Dictionary<MeshRenderer, StaticGroup>();
        foreach (var g in statics.Groups)
            foreach (var r in g.Renderers) groupOf.Add(r, g);
        Assert.Same(groupOf[a], groupOf[b]);
        Assert.NotSame(groupOf[a], groupOf[far]);
        Assert.NotSame(groupOf[a], groupOf[doubleSided]);
        Assert.False(groupOf.ContainsKey(moving) || groupOf.ContainsKey(glass));
        Assert.True(IsLoose(statics, moving) && IsLoose(statics, glass));
        // A, B, Far and Sides, once under the root and once under its copy; Moving and Glass stay
        // out in both.
        Assert.Equal(8, groupOf.Count);

        foreach (var (r, g) in groupOf)
        {
            var i = Array.IndexOf(g.Renderers, r);
            Assert.Equal(r.bounds, g.Boxes[i]);
            // The stored entry must equal what the world pass computes for the renderer on its
            // own, or grouping would change how it looks.
            var expected = WorldPass.Instance(r.localToWorldMatrix, r.sharedMaterial);
            Assert.Equal(expected.Model, g.Instances[i].Model);
            Assert.Equal(expected.Color, g.Instances[i].Color);
            Assert.True(g.Bounds.Contains(g.Boxes[i].min) && g.Bounds.Contains(g.Boxes[i].max));
        }
        // Child 1 is B, the second cube created under the root. Its (2, 0, 3) plus the copy's (40,
        // 0, 0) gives the centre (42, 0, 3).
        var copyOfB = copy.transform.GetChild(1).GetComponent<MeshRenderer>()!;
        Assert.Equal(new Vector3(42f, 0f, 3f), groupOf[copyOfB].Boxes[Array.IndexOf(groupOf[copyOfB].Renderers, copyOfB)].center);
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        using var host = new EngineHost();
        var material = new EMaterial();
        for (var i = 0; i < 200; i++) Cube("Block", new Vector3(i * 3f, 0f, i * 5f), material);
        for (var i = 0; i < 50; i++) Cube("Loose", new Vector3(i, 0f, 0f), material, isStatic: false);
        var statics = new StaticGroups();
        statics.Sync();
        // Two runs come before the measurement, so building the groups and growing the lists are
        // not counted.
        statics.Sync();
        // Counts this thread only, so allocations on other threads do not disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++) statics.Sync();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The counts show that the measured calls had real members and loose renderers to go
        // through.
        Assert.Equal(200, statics.Members);
        Assert.Equal(50, statics.Loose.Length);
    }

    [Theory]
    [InlineData(PrimitiveType.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Sphere, 9f, 8f, 9f)]
    [InlineData(PrimitiveType.Cylinder, 0.6f, 18f, 0.6f)]
    [InlineData(PrimitiveType.Sphere, 10f, 1.2f, 3f)]
    public void A_members_detail_level_is_the_one_its_mesh_would_choose_alone(PrimitiveType type, float sx, float sy, float sz)
    {
        using var host = new EngineHost();
        var go = Primitives.Create(type, "Round");
        go.transform.localScale = new Vector3(sx, sy, sz);
        // A rotation on top of uneven scales, so the level has to be chosen from the full world
        // matrix.
        go.transform.localEulerAngles = new Vector3(0f, 30f, -12f);
        go.isStatic = true;
        var statics = new StaticGroups();
        statics.Sync();
        var g = Assert.Single(statics.Groups.ToArray());
        // With a single level the comparison below would hold whatever was chosen.
        Assert.True(g.LevelCount > 1);
        var mesh = go.GetComponent<MeshFilter>()!.sharedMesh!;
        var world = go.transform.localToWorldMatrix;
        var levelsSeen = new HashSet<int>();
        // Grows by 7% a step, about 194 steps from 0.01 to 5000, fine enough to land on each
        // level; the last assertion fails if one is skipped.
        for (var ppu = 0.01f; ppu < 5000f; ppu *= 1.07f)
        {
            var level = g.LevelFor(0, ppu);
            levelsSeen.Add(level);
            // Compares mesh instances, not level numbers: the link at the group's level must be
            // the very mesh that DetailFor returns.
            Assert.Same(mesh.DetailFor(world, ppu, FrameContext.DetailTolerancePixels), g.Links[level]);
        }
        Assert.Equal(0, g.LevelFor(0, float.PositiveInfinity));
        Assert.Equal(g.LevelCount, levelsSeen.Count);
    }
}
