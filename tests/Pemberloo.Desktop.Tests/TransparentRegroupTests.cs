using System.Numerics;
using Pemberloo.Desktop.Rendering;
using Pemberloo.Engine;
using EMaterial = Pemberloo.Engine.Material;
using EMesh = Pemberloo.Engine.Mesh;

namespace Pemberloo.Desktop.Tests;

/// <summary>Transparent items brought together for shared draws without changing the order of any two that overlap.</summary>
[Collection(InProcessEngine.Name)]
public class TransparentRegroupTests
{
    private static readonly EMesh Quad = new();
    private static readonly EMaterial GlassA = new() { mainTexture = new Pemberloo.Engine.Texture2D(2, 2) };
    private static readonly EMaterial GlassB = new() { mainTexture = new Pemberloo.Engine.Texture2D(2, 2) };

    // Fixture letters: T a label, A and B glass of two looks of one mesh, P particles (never grouped).
    private static DrawItem Item(char kind, int id) => kind switch
    {
        'T' => new DrawItem { Kind = DrawItemKind.Text, Order = id },
        'A' => new DrawItem { Kind = DrawItemKind.Mesh, Mesh = Quad, Material = GlassA, Order = id },
        'B' => new DrawItem { Kind = DrawItemKind.Mesh, Mesh = Quad, Material = GlassB, Order = id },
        _ => new DrawItem { Kind = DrawItemKind.Particles, Order = id },
    };

    private static Vector4 At(float x) => new(x, 0f, x + 1f, 1f);
    private static readonly Vector4 Unknown = new(float.NaN);

    public static TheoryData<string, float[], string> Cases => new()
    {
        // Two gates side by side, each label on its own glass of another look: the first label goes forward to meet the second.
        { "A T B T", [0, 0, 5, 5], "A B T T" },
        // The label touches nothing between: it comes back to follow the last label.
        { "T A T", [0, 0, 5], "T T A" },
        // Glass of one look after glass it does not touch, past a label.
        { "A T A", [0, 0, 5], "A A T" },
        // Everything on one spot: the order stays.
        { "A T B T", [0, 0, 0, 0], "A T B T" },
        // A footprint not known touches everything.
        { "T A T", [0, float.NaN, 5], "T A T" },
        // The last label's unknown footprint keeps it in place, but the first may still go forward past glass it does not touch.
        { "T A T", [0, 5, float.NaN], "A T T" },
        { "T A T", [5, 5, float.NaN], "T A T" },
        // Particles are never grouped, but labels move past them when they do not touch.
        { "T P T", [0, 5, 9], "T T P" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Items_move_next_to_their_kind_only_past_items_they_do_not_touch(string fixture, float[] xs, string expected)
    {
        var kinds = fixture.Replace(" ", "");
        var items = kinds.Select((k, i) => Item(k, i)).ToArray();
        var rects = xs.Select(x => float.IsNaN(x) ? Unknown : At(x)).ToArray();

        new TransparentRegroup().Regroup(items, rects);

        Assert.Equal(expected, string.Join(' ', items.Select(i => kinds[i.Order])));
        // Each footprint moved with its item.
        for (var i = 0; i < items.Length; i++)
            Assert.Equal(float.IsNaN(xs[items[i].Order]) ? float.NaN : xs[items[i].Order], rects[i].X);
    }

    [Fact]
    public void Random_scenes_keep_the_order_of_every_overlapping_pair_and_bring_kinds_together()
    {
        var random = new System.Random(11);
        var switchesBefore = 0;
        var switchesAfter = 0;
        for (var scene = 0; scene < 300; scene++)
        {
            var n = random.Next(3, 60);
            var items = new DrawItem[n];
            var rects = new Vector4[n];
            for (var i = 0; i < n; i++)
            {
                items[i] = Item("TTABP"[random.Next(5)], i);
                var x = random.Next(0, 40) * 1f;
                var y = random.Next(0, 6) * 1f;
                rects[i] = random.Next(30) == 0 ? Unknown : new Vector4(x, y, x + random.Next(1, 6), y + random.Next(1, 3));
            }
            var original = (Vector4[])rects.Clone();
            switchesBefore += Switches(items);

            new TransparentRegroup().Regroup(items, rects);

            switchesAfter += Switches(items);
            Assert.Equal(Enumerable.Range(0, n), items.Select(i => i.Order).Order());
            var place = new int[n];
            for (var i = 0; i < n; i++) place[items[i].Order] = i;
            for (var a = 0; a < n; a++)
                for (var b = a + 1; b < n; b++)
                    if (TransparentRegroup.Overlap(original[a], original[b]))
                        Assert.True(place[a] < place[b], $"scene {scene}: items {a} and {b} overlap and changed places");
        }
        Assert.True(switchesAfter < switchesBefore * 0.8, $"{switchesAfter} changes of kind after, {switchesBefore} before");
    }

    /// <summary>Neighbours that cannot share a draw.</summary>
    private static int Switches(DrawItem[] items)
    {
        var n = 0;
        for (var i = 1; i < items.Length; i++)
            if (!TransparentRegroup.SameKind(items[i - 1], items[i])) n++;
        return n;
    }

    [Fact]
    public void A_box_reaching_behind_the_eye_has_no_footprint_and_boxes_side_by_side_do_not_touch()
    {
        var camera = new GameObject("Eye").AddComponent<Camera>();
        var view = new TransparentRegroup.ScreenProjection(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, camera, 960);
        var left = view.Rect(new Bounds(new Vector3(-6f, 0f, 50f), new Vector3(4f)));
        var right = view.Rect(new Bounds(new Vector3(6f, 0f, 50f), new Vector3(4f)));
        var farBehindRight = view.Rect(new Bounds(new Vector3(12f, 0f, 100f), new Vector3(4f)));
        var across = view.Rect(new Bounds(new Vector3(0f, 0f, 0.5f), new Vector3(2f)));

        Assert.False(TransparentRegroup.Overlap(left, right));
        // Twice as far, twice the offset: the same place on the screen.
        Assert.True(TransparentRegroup.Overlap(right, farBehindRight));
        Assert.True(float.IsNaN(across.X));
        Assert.True(TransparentRegroup.Overlap(across, left));
    }
}
