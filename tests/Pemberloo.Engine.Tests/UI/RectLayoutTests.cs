/*
 * Checks how anchors, pivot, offsets, size, scale and rotation of nested rectangles resolve to
 * screen or world coordinates. Each test opens its own EngineHost before it creates objects,
 * builds a small tree with the Ui helpers, changes it, and compares GetScreenRect, GetWorldCorners
 * or the layout properties with figures worked out by hand. Coordinates run from the lower left
 * with y upwards. Tests that set no screen size expect 1080 x 1920, where one canvas unit is one
 * pixel.
 */
using System.Numerics;
using Pemberloo.Engine;

namespace Pemberloo.Engine.Tests.UI;

public class RectLayoutTests
{
    /// <summary>
    /// Serves both as a centre anchor and as a centre pivot. With it in all three places, a zero
    /// position puts the middle of the rectangle on the middle of its parent.
    /// </summary>
    private static readonly Vector2 Half = new(0.5f);

    // One rectangle on a screen canvas, and the screen rectangle it covers at three screen sizes:
    // the reference 1080 x 1920 (scale 1), 540 x 960 (scale 0.5) and a square 1080 x 1080, where the default
    // match of 0.5 gives the geometric mean of 1 and 1080/1920: 0.75 (the canvas is 1440 x 1440 units).
    private static readonly (string name, Vector2 min, Vector2 max, Vector2 pivot, Vector2 pos, Vector2 size, float scale, Rect full, Rect half, Rect square)[] Cases =
    [
        ("centred", Half, Half, Half, Vector2.Zero, new(200, 100), 1f,
            new(440, 910, 200, 100), new(220, 455, 100, 50), new(465, 502.5f, 150, 75)),
        ("bottom-left corner", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(100, 50), 1f,
            new(10, 20, 100, 50), new(5, 10, 50, 25), new(7.5f, 15, 75, 37.5f)),
        ("top-right corner", Vector2.One, Vector2.One, Vector2.One, new(-10, -20), new(100, 50), 1f,
            new(970, 1850, 100, 50), new(485, 925, 50, 25), new(997.5f, 1027.5f, 75, 37.5f)),
        ("top bar, stretched across", new(0, 1), Vector2.One, new(0.5f, 1), Vector2.Zero, new(0, 150), 1f,
            new(0, 1770, 1080, 150), new(0, 885, 540, 75), new(0, 967.5f, 1080, 112.5f)),
        ("pivot at lower left, scaled 2", Half, Half, Vector2.Zero, Vector2.Zero, new(100, 100), 2f,
            new(540, 960, 200, 200), new(270, 480, 100, 100), new(540, 540, 150, 150)),
        ("right half, pivot right, moved", new(0.5f, 0), Vector2.One, new(1, 0.5f), new(-40, 0), new(-20, -100), 1f,
            new(520, 50, 520, 1820), new(260, 25, 260, 910), new(525, 37.5f, 525, 1005)),
    ];

    /// <summary>
    /// Worked example, "right half": the anchors span x 540 to 1080 and the full height, and the
    /// size (-20, -100) is added to that span, giving 520 x 1820. The pivot is the middle of the
    /// right edge, moved by -40 to x 1040, so the rectangle starts at 520. On the square screen the
    /// same steps run on 1440 units, giving left edge 700 and width 700, and both become 525 pixels
    /// at 0.75.
    /// </summary>
    [Fact]
    public void AnchorsPivotSizeAndScaleGiveTheScreenRectangleAtEachScreenSize()
    {
        using var host = new EngineHost();
        var canvas = Ui.Canvas();
        var rects = Cases.Select(c =>
        {
            // All cases are siblings under one canvas, so one screen change moves them together.
            // The local scale grows a rectangle about its pivot: 100 units at scale 2 with a
            // lower-left pivot extend 200 to the right and up.
            var rt = Ui.Rect(c.name, canvas.transform, c.min, c.max, c.pivot, c.pos, c.size);
            rt.localScale = new Vector3(c.scale);
            return rt;
        }).ToArray();

        // The rectangles are built once and kept through all three sizes, so a result left over
        // from the previous size would fail here. The delegates pick the expected column of the
        // table by case index.
        foreach (var (w, h, pick) in new (int, int, Func<int, Rect>)[] { (1080, 1920, i => Cases[i].full), (540, 960, i => Cases[i].half), (1080, 1080, i => Cases[i].square) })
        {
            Screen.SetSize(w, h);
            host.Step();
            for (var i = 0; i < Cases.Length; i++) Ui.AssertRect(pick(i), rects[i].GetScreenRect(), $"{Cases[i].name} at {w}x{h}");
        }
        // The loop ends on the square screen, so this reads the scale for 1080 x 1080. Reordering
        // the sizes would change the expected value.
        Assert.Equal(0.75f, canvas.scaleFactor, 4);
    }

    /// <summary>
    /// With anchors at the parent's corners, offsetMin and offsetMax are the distances of the
    /// lower-left and upper-right corners from those anchors. Here x runs from 10 to 1080 - 30 =
    /// 1050, and y from 20 to 1920 - 40 = 1880.
    /// </summary>
    [Fact]
    public void OffsetsOfAStretchedRectangleMoveItsEdges()
    {
        using var host = new EngineHost();
        var canvas = Ui.Canvas();
        var rt = Ui.Fill("panel", canvas.transform);
        rt.offsetMin = new Vector2(10, 20);
        rt.offsetMax = new Vector2(-30, -40);
        Ui.AssertRect(new Rect(10, 20, 1040, 1860), rt.GetScreenRect(), "offsets");
        // The size delta is offsetMax minus offsetMin: (-30 - 10, -40 - 20). With a centred pivot
        // the anchored position is the mean of the two offsets: ((10 - 30) / 2, (20 - 40) / 2).
        Assert.Equal(new Vector2(-40, -60), rt.sizeDelta);
        Ui.AssertNear(new Vector2(-10, -10), rt.anchoredPosition, "anchored position");
        Ui.AssertNear(new Vector2(10, 20), rt.offsetMin, "offsetMin read back");
        Ui.AssertNear(new Vector2(-30, -40), rt.offsetMax, "offsetMax read back");
        // The local rectangle starts at minus pivot times size, so half of 1040 x 1860 lies to the
        // left of and below the origin.
        Ui.AssertRect(new Rect(-520, -930, 1040, 1860), rt.rect, "local rect, relative to the centred pivot");
    }

    /// <summary>
    /// Reads the innermost rectangle straight after a change two levels above it, with no host.Step
    /// anywhere in the test. It therefore fails if layout is only refreshed once per frame.
    /// </summary>
    [Fact]
    public void NestedStretchedRectanglesFollowTheirParentsWhenTheyResizeOrTheScreenChanges()
    {
        using var host = new EngineHost();
        var canvas = Ui.Canvas();
        var panel = Ui.Fill("panel", canvas.transform);
        panel.offsetMin = new Vector2(100, 100);
        panel.offsetMax = new Vector2(-100, -100);
        var inner = Ui.Fill("inner", panel);
        inner.offsetMin = new Vector2(10, 10);
        inner.offsetMax = new Vector2(-10, -10);
        // Anchor and pivot are both the lower-right corner, so the badge keeps its distance of 5
        // from that corner however wide the inner rectangle gets. The inner right edge is at 970,
        // which puts the badge between 915 and 965.
        var badge = Ui.Rect("badge", inner, new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-5, 5), new Vector2(50, 50));

        Ui.AssertRect(new Rect(110, 110, 860, 1700), inner.GetScreenRect(), "inner");
        Ui.AssertRect(new Rect(1080 - 110 - 5 - 50, 115, 50, 50), badge.GetScreenRect(), "badge at the inner's lower right");

        // The panel narrows: everything below follows at once, before any frame.
        panel.offsetMax = new Vector2(-300, -100);
        // The panel's right edge is now at 780 and the inner one at 770, so the badge starts at
        // 770 - 5 - 50 = 715.
        Ui.AssertRect(new Rect(1080 - 310 - 55, 115, 50, 50), badge.GetScreenRect(), "badge after the panel narrowed");

        Screen.SetSize(540, 960);
        // The inner rectangle is 660 x 1700 units after the narrowing, and every figure halves at
        // this screen size.
        Ui.AssertRect(new Rect(55, 55, 330, 850), inner.GetScreenRect(), "inner at half scale, read before a frame");
        Ui.AssertRect(new Rect(540 - 155 - 27.5f, 57.5f, 25, 25), badge.GetScreenRect(), "badge at half scale");
    }

    /// <summary>
    /// The anchored position and the transform's local position describe the same placement, so a
    /// write to one must show in the other. The second argument of SetParent decides which is kept:
    /// the anchored position (false) or the place in the world (true).
    /// </summary>
    [Fact]
    public void MovingTheTransformMovesTheAnchoredPositionAndReparentingKeepsIt()
    {
        using var host = new EngineHost();
        var canvas = Ui.Canvas();
        var left = Ui.Box("left", canvas.transform, 0, 0, 400, 400);
        var right = Ui.Box("right", canvas.transform, 600, 0, 400, 400);
        var child = Ui.Rect("child", left, Half, Half, Half, Vector2.Zero, new Vector2(100, 100));

        // Tweens and game code move transforms: the layout takes the move in.
        child.localPosition += new Vector3(30, -20, 0);
        // The child's anchor is the centre of the left box, (200, 200), so the move puts its
        // centre at (230, 180) and its lower-left corner at (180, 130).
        Ui.AssertNear(new Vector2(30, -20), child.anchoredPosition, "anchored position after a local move");
        Ui.AssertRect(new Rect(180, 130, 100, 100), child.GetScreenRect(), "after a local move");

        // Reparenting without keeping the world position keeps the anchored position in the new parent.
        child.SetParent(right, false);
        Ui.AssertRect(new Rect(780, 130, 100, 100), child.GetScreenRect(), "in the right box");

        // Keeping the world position changes the anchored position to match.
        child.SetParent(left, true);
        Ui.AssertRect(new Rect(780, 130, 100, 100), child.GetScreenRect(), "back in the left box, same place");
        // The child's centre is at (830, 180) and the left box's centre at (200, 200), which
        // leaves (630, -20).
        Ui.AssertNear(new Vector2(630, -20), child.anchoredPosition, "anchored position in the left box");
    }

    /// <summary>
    /// Both setters take a wanted size and work out the size delta and position behind it, one axis
    /// per call.
    /// </summary>
    [Fact]
    public void SetSizeWithCurrentAnchorsAndParentEdgeInsets()
    {
        using var host = new EngineHost();
        var canvas = Ui.Canvas();
        var parent = Ui.Box("parent", canvas.transform, 100, 100, 600, 400);
        var stretched = Ui.Fill("stretched", parent);
        stretched.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 200);
        // The anchors span the parent's 600 units, so a width of 200 needs a delta of 200 - 600.
        // The height still follows the parent because only the horizontal axis was set.
        Assert.Equal(-400, stretched.sizeDelta.X);
        Assert.Equal(200, stretched.rect.width);
        Assert.Equal(400, stretched.rect.height);

        var edge = Ui.Rect("edge", parent, Half, Half, Half, Vector2.Zero, new Vector2(10, 10));
        edge.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, 20, 50);
        // The second call must leave the vertical placement of the first alone. The two together
        // replace the centred 10 x 10 rectangle: its top is 20 below y 500 and its right edge 30
        // left of x 700.
        edge.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Right, 30, 80);
        Ui.AssertRect(new Rect(100 + 600 - 30 - 80, 100 + 400 - 20 - 50, 80, 50), edge.GetScreenRect(), "inset from top right");
    }

    [Fact]
    public void RotationTurnsTheCornersAndTheScreenRectangleIsTheirBounds()
    {
        using var host = new EngineHost();
        var canvas = Ui.Canvas();
        var rt = Ui.Rect("bar", canvas.transform, Half, Half, Half, Vector2.Zero, new Vector2(200, 100));
        rt.localEulerAngles = new Vector3(0, 0, 90);
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        // Bottom-left corner (-100, -50) turned a quarter anticlockwise lands at (50, -100) from the centre.
        Ui.AssertNear(new Vector2(590, 860), new Vector2(corners[0].X, corners[0].Y), "rotated bottom-left corner");
        // An axis-aligned box has to enclose the turned corners, so width and height swap: 100 x
        // 200 about the centre (540, 960).
        Ui.AssertRect(new Rect(490, 860, 100, 200), rt.GetScreenRect(), "bounds of the rotated bar");
    }

    /// <summary>
    /// Covers two ways for a rectangle to come about other than being built directly: cloning one,
    /// and adding a RectTransform to an object that began with a plain transform.
    /// </summary>
    [Fact]
    public void CopiesKeepTheLayoutAndAPromotedTransformKeepsItsPlace()
    {
        using var host = new EngineHost();
        var canvas = Ui.Canvas();
        var original = Ui.Rect("card", canvas.transform, new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-10, 10), new Vector2(120, 80));
        var copy = Object.Instantiate(original.gameObject, canvas.transform);
        var rt = (RectTransform)copy.transform;
        Assert.Equal(original.anchorMin, rt.anchorMin);
        Assert.Equal(original.pivot, rt.pivot);
        Ui.AssertRect(new Rect(950, 10, 120, 80), rt.GetScreenRect(), "copy");

        var plain = new GameObject("plain");
        plain.transform.SetParent(canvas.transform, false);
        plain.transform.localPosition = new Vector3(100, 50, 0);
        // No size or anchors are set after this. The checks below expect a 100 x 100 rectangle
        // centred on the old local position, measured from the middle of the canvas.
        var promoted = plain.AddComponent<RectTransform>();
        Ui.AssertNear(new Vector2(100, 50), promoted.anchoredPosition, "promoted transform's anchored position");
        Ui.AssertRect(new Rect(540 + 100 - 50, 960 + 50 - 50, 100, 100), promoted.GetScreenRect(), "promoted transform");
    }

    /// <summary>
    /// The canvas is 400 x 200 units at scale 0.01, so 4 x 2 world units about the origin, with its
    /// lower-left corner at (-2, -1). The camera turns that into 192 pixels left of and 96 below
    /// the screen centre, and the child's 100 units into 96 pixels.
    /// </summary>
    [Fact]
    public void WorldSpaceCanvasRectanglesAreInWorldUnitsAndProjectThroughTheCamera()
    {
        using var host = new EngineHost();
        var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 10; // 20 units tall over 1920 px: 96 px per unit
        var canvas = Ui.Canvas("world", mode: RenderMode.WorldSpace);
        var crt = canvas.rectTransform;
        crt.sizeDelta = new Vector2(400, 200);
        crt.localScale = new Vector3(0.01f);
        crt.position = new Vector3(0, 0, 5);
        var child = Ui.Rect("child", crt, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100));
        var corners = new Vector3[4];
        child.GetWorldCorners(corners);
        Ui.AssertNear(new Vector2(-2, -1), new Vector2(corners[0].X, corners[0].Y), "world corner");
        Ui.AssertRect(new Rect(540 - 192, 960 - 96, 96, 96), child.GetScreenRect(), "projected screen rectangle", 0.1f);
    }
}
