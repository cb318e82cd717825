/*
 * Compares the engine's live counts before and after templates are built, copied, moved and
 * destroyed. A template tree must add nothing to the counts, while a copy or a template moved
 * under a world object must add its parts and give them back later. Tests take a baseline first
 * and check differences from it, stepping the host so that deferred work is done. The last two
 * tests cover named template sets, built whole or one member at a time.
 */
using System.Numerics;
using Pemberloo.Engine;

namespace Pemberloo.Engine.Tests.Core;

/// <summary>Templates stay out of the engine's registries; copies and templates brought into the world join them.</summary>
public class TemplateTests
{
    /// <summary>
    /// One map is four objects with one renderer, on Road, and one collider, on Gate. The children
    /// must keep their order, because the tests reach Gate as child 1 and Label as child 2.
    /// </summary>
    private static GameObject BuildMap(string name)
    {
        var root = new GameObject(name);
        var road = Primitives.Create(PrimitiveType.Cube, "Road");
        road.transform.SetParent(root.transform, false);
        var gate = new GameObject("Gate");
        gate.transform.SetParent(root.transform, false);
        gate.AddComponent<BoxCollider>().isTrigger = true;
        gate.AddComponent<Recorder>();
        var label = new GameObject("Label", typeof(RectTransform));
        label.transform.SetParent(root.transform, false);
        label.AddComponent<Canvas>();
        label.AddComponent<Camera>();
        return root;
    }

    private static (int objects, int renderers, int colliders, int behaviours) Census() =>
        (LiveCounts.Objects, LiveCounts.Renderers, LiveCounts.Colliders, LiveCounts.Behaviours);

    [Fact]
    public void ATemplateRegistersNothingAndEachCopyRegistersAndReleasesItsOwn()
    {
        using var host = new EngineHost();
        var empty = Census();
        var template = Resources.BuildTemplate(() => BuildMap("Map"));
        host.Step();
        Assert.Equal(empty, Census());
        Assert.Empty(Object.FindObjectsOfType<Canvas>(includeInactive: true));
        Assert.IsType<RectTransform>(template.transform.GetChild(2)); // widgets still get their rectangle

        var copies = Enumerable.Range(0, 3).Select(_ => Object.Instantiate(template)).ToList();
        host.Step();
        var withCopies = Census();
        // Three copies of four objects make 12, and one renderer and one collider per copy make 3
        // each. The template itself adds nothing.
        Assert.Equal((empty.objects + 12, empty.renderers + 3, empty.colliders + 3), (withCopies.objects, withCopies.renderers, withCopies.colliders));
        Assert.Equal(3, Object.FindObjectsOfType<Canvas>().Length);
        Assert.Equal(3, Camera.allCameras.Count);

        foreach (var c in copies) Object.Destroy(c);
        // Destroy takes effect at the end of a frame, so the counts return to the baseline only
        // after this step.
        host.Step();
        Assert.Equal(empty, Census());
        Assert.Empty(Camera.allCameras);
    }

    [Fact]
    public void ATemplateMovedIntoTheWorldRegistersAndOneMovedBackUnregisters()
    {
        using var host = new EngineHost();
        var template = Resources.BuildTemplate(() => BuildMap("Map"));
        var holder = new GameObject("Holder");
        var before = Census();

        // A world object as the new parent brings the whole tree into the world, so its renderer
        // and collider are counted from here on.
        template.transform.SetParent(holder.transform, false);
        host.Step();
        var inWorld = Census();
        Assert.Equal((before.renderers + 1, before.colliders + 1), (inWorld.renderers, inWorld.colliders));
        Assert.True(template.transform.GetChild(1).gameObject.activeInHierarchy);

        var shelf = Resources.BuildTemplate(() => new GameObject("Shelf"));
        // The shelf is itself a template, so moving the tree under it takes the tree out of the
        // world again.
        template.transform.SetParent(shelf.transform, false);
        host.Step();
        Assert.Equal(before.renderers, LiveCounts.Renderers);
        Assert.Equal(before.colliders, LiveCounts.Colliders);
        Assert.False(template.transform.GetChild(1).gameObject.activeInHierarchy);

        // A copy of the template, now on a template shelf, still lives in the world.
        var copy = Object.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        host.Step();
        // The shelved original still counts for nothing, so the one extra collider belongs to the
        // copy.
        Assert.Equal(before.colliders + 1, LiveCounts.Colliders);
        Assert.True(copy.activeInHierarchy);
    }

    [Fact]
    public void NamedTemplateSetsAreBuiltOnceAndRebuiltWhenOneWasDestroyed()
    {
        using var host = new EngineHost();
        var builds = 0;
        IEnumerable<GameObject> Factory()
        {
            builds++;
            return [new GameObject("A"), new GameObject("B")];
        }
        var first = Resources.LoadTemplates("Maps", Factory);
        var second = Resources.LoadTemplates("Maps", Factory);
        Assert.Equal(1, builds);
        // Compares the lists element by element, so both calls hand out the same templates.
        Assert.Equal(first, second);
        Assert.NotSame(first, second); // each caller gets its own list
        Assert.Equal(0, LiveCounts.Objects);

        // Destroys at once, so the next load meets a dead member without a step in between. This
        // kind of set has one factory for all its members, so a single loss runs the whole factory
        // again.
        Object.DestroyImmediate(first[0]);
        var third = Resources.LoadTemplates("Maps", Factory);
        Assert.Equal(2, builds);
        Assert.True(third.TrueForAll(t => t));
    }

    [Fact]
    public void A_set_built_one_member_at_a_time_is_the_set_the_load_returns_and_missing_members_are_rebuilt()
    {
        using var host = new EngineHost();
        var builds = new List<int>();
        GameObject Build(int i)
        {
            builds.Add(i);
            return new GameObject($"M{i}");
        }
        // Each call builds one missing member and returns whether the set is now complete: false
        // after the first and second of three.
        Assert.False(Resources.BuildNextTemplate("Steps", 3, Build));
        Assert.False(Resources.BuildNextTemplate("Steps", 3, Build));
        Assert.Equal([0, 1], builds);
        Assert.Equal(0, LiveCounts.Objects); // built as templates, outside the world

        // The load builds only what is missing, then the set is complete.
        var set = Resources.LoadTemplates("Steps", 3, Build);
        Assert.Equal([0, 1, 2], builds);
        Assert.Equal(["M0", "M1", "M2"], set.Select(t => t.name));
        // With nothing missing it returns true and builds nothing, so the count stays at 3.
        Assert.True(Resources.BuildNextTemplate("Steps", 3, Build));
        Assert.Equal(3, builds.Count);

        // A destroyed member is built again, in its place.
        Object.DestroyImmediate(set[1]);
        // Member 1 was the only gap, so filling it completes the set and the same call returns
        // true.
        Assert.True(Resources.BuildNextTemplate("Steps", 3, Build));
        var again = Resources.LoadTemplates("Steps", 3, Build);
        Assert.Equal([0, 1, 2, 1], builds);
        // Unlike the factory for a whole set, this form keeps the surviving members: only index 1
        // is built a second time.
        Assert.Same(set[0], again[0]);
        Assert.Equal("M1", again[1].name);
    }
}
