/*
 * Checks how templates, their copies and rehearsed builds affect the engine's live counts. Most of
 * the work follows one pattern: take a census, build or move something through Resources, step the
 * host if the change needs a frame, and compare. BuildMap supplies a small hierarchy with a
 * renderer, a collider, a canvas and a camera, so that one object tree touches several registries
 * at once. Later tests cover named template sets, which are cached and repaired, and rehearsals,
 * which must leave the counts as they were.
 */
using System.Numerics;
using Pemberloo.Engine;

namespace Pemberloo.Engine.Tests.Core;

/// <summary>Templates stay out of the engine's registries; copies and templates brought into the world join them.</summary>
public class TemplateTests
{
    /// <summary>
    /// Makes four objects, with one renderer (the cube's) and one collider (the gate's); the
    /// expected counts are multiples of these. Children are read by index elsewhere, so their order
    /// matters: Road 0, Gate 1, Label 2.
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

    /// <summary>
    /// Tuples compare by value, so a whole census can be checked with one Equal.
    /// </summary>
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

        // ToList runs the lazy query once. Without it the foreach below would instantiate three
        // new copies and destroy those, leaving the counted ones alive.
        var copies = Enumerable.Range(0, 3).Select(_ => Object.Instantiate(template)).ToList();
        host.Step();
        var withCopies = Census();
        // Three copies of four objects give 12, with one renderer and one collider each. The
        // template itself adds nothing.
        Assert.Equal((empty.objects + 12, empty.renderers + 3, empty.colliders + 3), (withCopies.objects, withCopies.renderers, withCopies.colliders));
        Assert.Equal(3, Object.FindObjectsOfType<Canvas>().Length);
        Assert.Equal(3, Camera.allCameras.Count);

        foreach (var c in copies) Object.Destroy(c);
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
        // Taken after Holder is made, so the differences below come from the template alone.
        var before = Census();

        template.transform.SetParent(holder.transform, false);
        host.Step();
        var inWorld = Census();
        Assert.Equal((before.renderers + 1, before.colliders + 1), (inWorld.renderers, inWorld.colliders));
        Assert.True(template.transform.GetChild(1).gameObject.activeInHierarchy);

        // A second template serves as a parent outside the world; moving the map under it must
        // bring the counts back to the earlier census.
        var shelf = Resources.BuildTemplate(() => new GameObject("Shelf"));
        template.transform.SetParent(shelf.transform, false);
        host.Step();
        Assert.Equal(before.renderers, LiveCounts.Renderers);
        Assert.Equal(before.colliders, LiveCounts.Colliders);
        Assert.False(template.transform.GetChild(1).gameObject.activeInHierarchy);

        // A copy of the template, now on a template shelf, still lives in the world.
        var copy = Object.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        host.Step();
        // Exactly one more collider: the copy's gate counts, while the shelved template's gate
        // still does not.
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
            // Factory returns a finished collection and is no iterator, so this counts calls. With
            // yield it would count enumerations instead.
            builds++;
            return [new GameObject("A"), new GameObject("B")];
        }
        var first = Resources.LoadTemplates("Maps", Factory);
        var second = Resources.LoadTemplates("Maps", Factory);
        Assert.Equal(1, builds);
        Assert.Equal(first, second);
        Assert.NotSame(first, second); // each caller gets its own list
        Assert.Equal(0, LiveCounts.Objects);

        // One dead member is enough to make the next load call the factory again, and afterwards
        // no member may read as destroyed, which the bool conversion in TrueForAll tests.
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
        // Each call builds the lowest missing index and returns whether the set is then complete:
        // after 0 and 1 are built, 2 is still missing, hence false twice.
        Assert.False(Resources.BuildNextTemplate("Steps", 3, Build));
        Assert.False(Resources.BuildNextTemplate("Steps", 3, Build));
        Assert.Equal([0, 1], builds);
        Assert.Equal(0, LiveCounts.Objects); // built as templates, outside the world

        // The load builds only what is missing, then the set is complete.
        var set = Resources.LoadTemplates("Steps", 3, Build);
        Assert.Equal([0, 1, 2], builds);
        Assert.Equal(["M0", "M1", "M2"], set.Select(t => t.name));
        Assert.True(Resources.BuildNextTemplate("Steps", 3, Build));
        Assert.Equal(3, builds.Count);

        // A destroyed member is built again, in its place.
        Object.DestroyImmediate(set[1]);
        // Only index 1 is missing, so this one call rebuilds it and already returns true. The load
        // after it finds nothing to build, and the survivors keep their identity.
        Assert.True(Resources.BuildNextTemplate("Steps", 3, Build));
        var again = Resources.LoadTemplates("Steps", 3, Build);
        Assert.Equal([0, 1, 2, 1], builds);
        Assert.Same(set[0], again[0]);
        Assert.Equal("M1", again[1].name);
    }

    [Fact]
    public void ARehearsalRunsTheBuilderAndLeavesNothingBehindButTheTemplatesItKeeps()
    {
        using var host = new EngineHost();
        var journal = Recorder.BeginJournal();
        var before = Census();
        // Declared outside the builder so that what it made can be examined after the rehearsal
        // has ended.
        Tween? pulse = null;
        GameObject? kept = null, canvas = null;
        var keptBuilds = 0;
        Resources.Register("Kept", () => { keptBuilds++; return BuildMap("Kept"); });

        var made = Resources.Rehearse(() =>
        {
            var map = BuildMap("Map");
            canvas = new GameObject("Canvas", typeof(RectTransform));
            var button = new GameObject("Button", typeof(RectTransform));
            button.transform.SetParent(canvas.transform, false);
            // Loops without end, so the tween cannot have finished by itself in the three frames
            // below; if it is inactive, it ended with its object.
            pulse = button.transform.DOScale(new Vector3(1.1f), 0.5f).SetLoops(-1, LoopType.Yoyo);
            kept = Resources.Load<GameObject>("Kept");
            Assert.Equal(Vector3.Zero, map.transform.position);
        });
        host.Step(3);

        Assert.Equal(6, made); // the map's four objects, the canvas and its button; not the kept template
        Assert.Equal(before, Census());
        Assert.Empty(journal); // no Awake, OnEnable or Start ran
        Assert.False(canvas, "the rehearsal's objects are destroyed");
        Assert.False(pulse!.IsActive(), "their tweens end with them");
        Assert.True(kept, "a kept template built inside the rehearsal stays");
        Assert.Same(kept, Resources.Load<GameObject>("Kept"));
        Assert.Equal(1, keptBuilds);

        // Template mode ends with the rehearsal: objects made afterwards are in the world.
        var after = new GameObject("After");
        after.AddComponent<Recorder>();
        // Both callbacks run inside AddComponent, with no frame stepped, so the journal shows at
        // once that the object is in the world.
        Assert.Equal(["After.Awake", "After.OnEnable"], journal);
        Assert.Equal(before.objects + 1, LiveCounts.Objects);
    }
}
