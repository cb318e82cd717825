/*
 * Checks where layout groups, grids and the content size fitter put their children, by comparing
 * screen rectangles after the host has run a frame. Children creates rectangles of given sizes at
 * a position far from the expected one, so a child that the layout did not place is noticed. The
 * groups are configured before the first Step, because the layout is applied while a frame runs
 * and not when a property is set. Screen y grows upwards, so a list that runs down the screen has
 * falling y values.
 */
using System.Numerics;
using Pemberloo.Engine;

namespace Pemberloo.Engine.Tests.UI;

public class LayoutGroupTests
{
    /// <summary>
    /// Names run c0, c1 and so on in sibling order, which is the order the groups lay them out in.
    /// ToArray is essential: Select is lazy, and enumerating it again would create a second set of
    /// children.
    /// </summary>
    private static RectTransform[] Children(RectTransform parent, params (float w, float h)[] sizes) =>
        sizes.Select((s, i) => Ui.Rect("c" + i, parent, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(999, 999), new Vector2(s.w, s.h))).ToArray();

    /// <summary>
    /// Compares as many pairs as there are rectangles, so expected must be at least that long.
    /// </summary>
    private static void AssertRects(Rect[] expected, RectTransform[] rects, string label)
    {
        for (var i = 0; i < rects.Length; i++) Ui.AssertRect(expected[i], rects[i].GetScreenRect(), $"{label}: {rects[i].name}");
    }

    // Panel 400 x 1000 at the screen's lower left; padding left 10, right 20, top 30, bottom 40; spacing 5.
    [Theory]
    [InlineData(TextAnchor.UpperLeft, false, false, "10,920,100,50 10,855,200,60 10,780,300,70")]
    [InlineData(TextAnchor.UpperCenter, false, false, "145,920,100,50 95,855,200,60 45,780,300,70")]
    [InlineData(TextAnchor.LowerRight, false, false, "280,180,100,50 180,115,200,60 80,40,300,70")]
    [InlineData(TextAnchor.UpperLeft, true, false, "10,920,370,50 10,855,370,60 10,780,370,70")]
    [InlineData(TextAnchor.MiddleLeft, false, true, "10,517.5,100,50 0,0,0,0 10,442.5,300,70")]
    public void AVerticalGroupStacksItsChildrenFromTheTop(TextAnchor alignment, bool controlAndExpandWidth, bool skipMiddle, string expected)
    {
        using var host = new EngineHost();
        var canvas = Ui.Canvas();
        var panel = Ui.Box("panel", canvas.transform, 0, 0, 400, 1000);
        var group = panel.gameObject.AddComponent<VerticalLayoutGroup>();
        group.padding = new RectOffset(10, 20, 30, 40);
        // For the upper left case the first child's y is 1000 - 30 - 50 = 920, the next 920 - 5 -
        // 60 = 855 and the last 855 - 5 - 70 = 780.
        group.spacing = 5;
        // The children are aligned as one block inside the padding. At the lower right the block
        // is 50 + 60 + 70 + 2 × 5 = 190 high and rests on y 40, so the first child sits at 40 +
        // 190 - 50 = 180. Across, children align one by one: centred, the first is at 10 + (370 -
        // 100) / 2 = 145.
        group.childAlignment = alignment;
        // A controlled and expanded width fills the space between the paddings, 400 - 10 - 20 =
        // 370, whatever the child's own width.
        group.childControlWidth = group.childForceExpandWidth = controlAndExpandWidth;
        var kids = Children(panel, (100, 50), (200, 60), (300, 70));
        var hidden = Ui.Rect("hidden", panel, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(5, 5), new Vector2(10, 10));
        hidden.gameObject.SetActive(false);
        var ignored = Ui.Rect("ignored", panel, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(5, 5), new Vector2(10, 10));
        ignored.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        // An inactive child takes neither a slot nor a spacing: the block is then 50 + 5 + 70 =
        // 125 high, centred on y 505, which puts the first child at 567.5 - 50 = 517.5.
        if (skipMiddle) kids[1].gameObject.SetActive(false);
        host.Step();

        var want = expected.Split(' ').Select(r => r.Split(',').Select(float.Parse).ToArray()).Select(v => new Rect(v[0], v[1], v[2], v[3])).ToArray();
        var shown = kids.Where(k => k.gameObject.activeSelf).ToArray();
        var got = shown.Select(r => r.GetScreenRect()).ToArray();
        // The expected text has an entry for the middle child even when it is off, so that entry
        // is dropped to line up with the children shown.
        if (skipMiddle) want = [want[0], want[2]];
        for (var i = 0; i < shown.Length; i++) Ui.AssertRect(want[i], got[i], $"{alignment} child {shown[i].name}");
        Ui.AssertRect(new Rect(5, 5, 10, 10), ignored.GetScreenRect(), "ignored child stays put");
        // Preferred width: the widest child plus padding; a child whose width the group controls counts its own preferred width (none here).
        Assert.Equal(controlAndExpandWidth ? 30f : 330f, group.GetPreferredSize(0), 3);
    }

    [Fact]
    public void AHorizontalGroupGivesSpareSpaceToFlexibleChildrenWhenItControlsTheirWidths()
    {
        using var host = new EngineHost();
        var canvas = Ui.Canvas();
        var row = Ui.Box("row", canvas.transform, 0, 0, 600, 100);
        var group = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        group.spacing = 10;
        group.childControlWidth = true;
        group.childControlHeight = true;
        group.childForceExpandHeight = true;
        var kids = Children(row, (1, 1), (1, 1), (1, 1));
        kids[0].gameObject.AddComponent<LayoutElement>().preferredWidth = 100;
        var flex = kids[1].gameObject.AddComponent<LayoutElement>();
        flex.preferredWidth = 50;
        // Of the 600 pixels, 20 go to spacing and 100 + 50 + 44 = 194 to preferred widths. The
        // remaining 386 go to the only flexible child, making it 50 + 386 = 436 wide.
        flex.flexibleWidth = 1;
        var label = kids[2].gameObject.AddComponent<TextLabel>();
        label.fontSize = 20;
        label.text = "abcd"; // 44 wide in the headless measurer
        host.Step();
        AssertRects([new Rect(0, 0, 100, 100), new Rect(110, 0, 436, 100), new Rect(556, 0, 44, 100)], kids, "left to right");

        // Reversing changes the order alone: widths stay, and the last child now starts at x 0.
        group.reverseArrangement = true;
        host.Step();
        AssertRects([new Rect(500, 0, 100, 100), new Rect(54, 0, 436, 100), new Rect(0, 0, 44, 100)], kids, "reversed");
    }

    // Panel 350 wide, 7 children, cells 100 x 100 with 10 between: column index, row index of child 4.
    [Theory]
    [InlineData(GridConstraint.Flexible, 0, TextAnchor.UpperLeft, 110, 110)]
    [InlineData(GridConstraint.FixedColumnCount, 2, TextAnchor.UpperLeft, 0, 220)]
    [InlineData(GridConstraint.FixedRowCount, 2, TextAnchor.UpperLeft, 0, 110)]
    [InlineData(GridConstraint.Flexible, 0, TextAnchor.UpperCenter, 125, 110)]
    public void AGridFillsRowsFromTheUpperLeft(GridConstraint constraint, int count, TextAnchor alignment, float left, float top)
    {
        using var host = new EngineHost();
        var canvas = Ui.Canvas();
        var panel = Ui.Box("grid", canvas.transform, 0, 1000, 350, 900);
        var grid = panel.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(100, 100);
        grid.spacing = new Vector2(10, 10);
        grid.constraint = constraint;
        grid.constraintCount = count;
        grid.childAlignment = alignment;
        // The children's own size of 5 by 5 has no effect, as cellSize replaces it.
        var kids = Children(panel, Enumerable.Repeat((5f, 5f), 7).ToArray());
        // Flexible fits three columns (3 × 100 + 2 × 10 = 320, a fourth needs 430), so child 4 is
        // in column 1, row 1. Two fixed columns put it in column 0, row 2. Two fixed rows for 7
        // children need four columns, hence column 0, row 1. Centring shifts the 320 wide block by
        // 15, from 110 to 125.
        host.Step();
        // The expected left and top are pixel offsets from the panel's upper left corner. The
        // panel's top edge is at 1000 + 900 = 1900, and the cell height is subtracted to get the
        // lower edge.
        Ui.AssertRect(new Rect(left, 1900 - top - 100, 100, 100), kids[4].GetScreenRect(), $"child 4 with {constraint} {count}");
    }

    [Fact]
    public void AGridWithZeroSizeCellsOrABadCountLaysOutSafelyAndSaysSoOnce()
    {
        using var host = new EngineHost();
        var canvas = Ui.Canvas();
        var panel = Ui.Box("grid", canvas.transform, 0, 0, 300, 300);
        var grid = panel.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = Vector2.Zero;
        var kids = Children(panel, (5, 5), (5, 5), (5, 5));
        // Three frames are run so that a message repeated per frame would be counted more than
        // once.
        host.Step(3);
        foreach (var k in kids)
        {
            var r = k.GetScreenRect();
            Assert.True(float.IsFinite(r.x) && float.IsFinite(r.y), $"{k.name} at {r}");
            Assert.Equal(0f, r.width);
        }
        Assert.Equal(1, host.Log.Count("has cell size"));

        grid.cellSize = new Vector2(float.NaN, 50);
        grid.constraint = GridConstraint.FixedColumnCount;
        grid.constraintCount = 0;
        host.Step(3);
        Assert.Equal(1, host.Log.Count("constraint count 0"));
        // Only y is checked here, since the cell width is not a number while the height is a valid
        // 50.
        Assert.All(kids, k => Assert.True(float.IsFinite(k.GetScreenRect().y)));
    }

    [Fact]
    public void AFitterSizesAListToItsContentSoItCanScroll()
    {
        using var host = new EngineHost();
        var canvas = Ui.Canvas();
        var view = Ui.Box("view", canvas.transform, 0, 0, 400, 300);
        // The content is anchored along the view's top edge with its pivot there too, so it takes
        // the view's width and grows downwards when the fitter sets its height.
        var content = Ui.Rect("content", view, new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 0));
        var group = content.gameObject.AddComponent<VerticalLayoutGroup>();
        group.padding = new RectOffset(0, 0, 10, 10);
        group.spacing = 4;
        group.childControlWidth = true;
        group.childForceExpandWidth = true;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        for (var i = 0; i < 5; i++) Ui.Rect("row" + i, content, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0, 80));
        host.Step();
        Assert.Equal(10 + 5 * 80 + 4 * 4 + 10, content.rect.height);
        // The last row's y is 300 - 10 - 400 - 16 = -126, below the view's lower edge, which is
        // what leaves something to scroll.
        Ui.AssertRect(new Rect(0, 300 - 10 - 80 * 5 - 16, 400, 80), ((RectTransform)content.GetChild(4)).GetScreenRect(), "last row");
    }
}
