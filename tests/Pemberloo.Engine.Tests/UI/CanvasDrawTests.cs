/*
 * Checks what a canvas hands to the drawing code: the order of canvases, the list of draw items
 * with colour and clipping, and the geometry of filled, fitted and sliced images. No pixels are
 * compared; hierarchies are built with the Ui helpers and the resulting lists and rectangles are
 * read back. Colour and interaction depend on the chain of parent CanvasGroups, and clipping on
 * the masks above a graphic, so the tests nest objects and work out the expected product or
 * rectangle. Each test runs inside its own EngineHost.
 */
using System.Numerics;
using Pemberloo.Engine;

namespace Pemberloo.Engine.Tests.UI;

public class CanvasDrawTests
{
    [Fact]
    public void CanvasesDrawWorldAndCameraOnesFirstThenOverlaysBySortingOrderThenCreation()
    {
        using var host = new EngineHost();
        var a = Ui.Canvas("a", 2);
        var b = Ui.Canvas("b", -1);
        var world = Ui.Canvas("world", 10, RenderMode.WorldSpace);
        var c = Ui.Canvas("c", 2);
        var cam = Ui.Canvas("cam", 0, RenderMode.ScreenSpaceCamera);
        var nested = Ui.Canvas("nested", 99);
        nested.transform.SetParent(a.transform, false);
        var off = Ui.Canvas("off", 50);
        off.gameObject.SetActive(false);

        var order = new List<Canvas>();
        Canvas.GetDrawOrder(order);
        // The overlays sort as -1, 2, 2, and the tie goes to a because it was created before c.
        // The nested canvas is missing in spite of its order of 99, since only root canvases are
        // listed, and so is the inactive one.
        Assert.Equal(["cam", "world", "b", "a", "c"], order.Select(x => x.name));
        Assert.False(nested.isRootCanvas);
        Assert.Same(a, nested.rootCanvas);

        a.sortingOrder = -5;
        Object.DestroyImmediate(c.gameObject);
        // The same list is passed again and is refilled, not appended to. The new order and the
        // immediate destruction count at once, without a frame in between.
        Canvas.GetDrawOrder(order);
        Assert.Equal(["cam", "world", "a", "b"], order.Select(x => x.name));
    }

    [Fact]
    public void DrawItemsComeInHierarchyOrderWithGroupAlphaTintAndMaskClipping()
    {
        using var host = new EngineHost();
        var canvas = Ui.Canvas();
        var panel = Ui.Image("panel", canvas.transform, 100, 100, 600, 600);
        panel.color = new Color(1, 0, 0, 0.5f);
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0.5f;
        var view = Ui.Image("view", panel.transform, 100, 100, 200, 200);
        // The mask goes on clipping its children while its own graphic is left out of the items,
        // which is why "view" is missing below.
        view.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        // The row sticks out 50 units on either side of the 200 wide view, so it needs clipping.
        var row = Ui.Image("row", view.transform, -50, 0, 300, 50);
        row.tintColor = new Color(0.5f, 0.5f, 0.5f);
        var inner = Ui.Box("inner", view.transform, 0, 0, 100, 100);
        inner.gameObject.AddComponent<RectMask2D>();
        var deep = Ui.Image("deep", inner, 0, 0, 50, 50);
        var solo = Ui.Image("solo", deep.transform, 0, 0, 10, 10);
        solo.gameObject.AddComponent<CanvasGroup>().ignoreParentGroups = true;
        var disabled = Ui.Image("disabled", canvas.transform, 0, 0, 10, 10);
        disabled.enabled = false;
        Ui.Image("last", canvas.transform, 0, 0, 10, 10);
        Canvas.ForceUpdateCanvases();

        var items = new List<UiDrawItem>();
        canvas.GetDrawItems(items);
        // Parents come before children and siblings follow their order, so later items are painted
        // over earlier ones. The disabled image yields no item.
        Assert.Equal(["panel", "row", "deep", "solo", "last"], items.Select(i => i.Graphic.name));
        // The image's own alpha of 0.5 times the group's 0.5.
        Assert.Equal(new Color(1, 0, 0, 0.25f), items[0].Color);
        Assert.False(items[0].Clipped);
        // Modulate holds the tint with the group alpha. Color also includes the graphic's own
        // colour, and the two agree here because the row's is white.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), items[1].Modulate);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), items[1].Color);
        Assert.True(items[1].Clipped);
        // The clip rectangle is the mask's, not the row's: the panel at 100 plus the view at 100
        // gives 200. For "deep" the inner mask narrows it further to 100 x 100.
        Assert.Equal(new Rect(200, 200, 200, 200), items[1].ClipRect);
        Assert.Equal(new Rect(200, 200, 100, 100), items[2].ClipRect);
        // Ignoring the parent groups takes "solo" out of the panel's fade, so it is opaque inside
        // a half transparent branch.
        Assert.Equal(1f, items[3].Color.a);
        Assert.Equal(0.5f, CanvasGroup.GetEffectiveAlpha(deep.gameObject));
        Assert.Equal(1f, CanvasGroup.GetEffectiveAlpha(solo.gameObject));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), row.GetDrawColor());
        Assert.Same(canvas, row.canvas);
    }

    [Fact]
    public void CanvasGroupsGateInteractionDownTheBranchUnlessAChildGroupIgnoresThem()
    {
        using var host = new EngineHost();
        var root = new GameObject("root");
        var mid = new GameObject("mid");
        mid.transform.SetParent(root.transform);
        var leaf = new GameObject("leaf");
        leaf.transform.SetParent(mid.transform);
        var top = root.AddComponent<CanvasGroup>();
        top.interactable = false;
        top.alpha = 0.4f;
        Assert.False(CanvasGroup.IsInteractable(leaf));
        var own = mid.AddComponent<CanvasGroup>();
        own.alpha = 0.5f;
        // The new group allows interaction itself, but one blocking group further up is enough to
        // refuse it. Alphas multiply along the same chain: 0.4 · 0.5 = 0.2.
        Assert.False(CanvasGroup.IsInteractable(leaf));
        Assert.Equal(0.2f, CanvasGroup.GetEffectiveAlpha(leaf), 5);
        // The walk up the parents now ends at this group, so neither the blocking nor the 0.4 of
        // the top reaches the leaf.
        own.ignoreParentGroups = true;
        Assert.True(CanvasGroup.IsInteractable(leaf));
        Assert.Equal(0.5f, CanvasGroup.GetEffectiveAlpha(leaf), 5);
        // Alpha is clamped to at most 1 when set.
        top.alpha = 7f;
        Assert.Equal(1f, top.alpha);
    }

    [Fact]
    public void ImageFillsGiveThePartToDraw()
    {
        using var host = new EngineHost();
        var canvas = Ui.Canvas();
        var tex = new Texture2D(100, 50);
        var image = Ui.Image("bar", canvas.transform, 0, 0, 200, 100);
        image.sprite = Sprite.Create(tex);
        image.type = ImageType.Filled;
        // Out-of-range amounts are clamped, here to 1.
        image.fillAmount = 1.7f;
        Assert.Equal(1f, image.fillAmount);
        image.fillAmount = 0.25f;

        Assert.True(image.TryGetLinearFill(out var local, out var uv));
        // A quarter of the 200 wide bar is 50, and the texture part is cut by the same quarter, so
        // the picture is uncovered rather than squeezed.
        Assert.Equal(new Rect(0, 0, 50, 100), local);
        Assert.Equal(new Rect(0, 0, 0.25f, 1), uv);
        image.fillOrigin = (int)OriginHorizontal.Right;
        image.TryGetLinearFill(out local, out uv);
        // Filling from the right keeps the far quarter: x from 150 to 200 and u from 0.75 to 1.
        Assert.Equal(new Rect(150, 0, 50, 100), local);
        Assert.Equal(new Rect(0.75f, 0, 0.25f, 1), uv);

        // A quarter sweep clockwise from the top: centre, top middle, top-right corner, right middle.
        image.fillMethod = FillMethod.Radial360;
        image.fillOrigin = (int)Origin360.Top;
        var points = new List<Vector2>();
        var uvs = new List<Vector2>();
        // The points form a fan around the first one, the centre. The corner has to be a point of
        // its own, or the edge would cut straight across from the top middle to the right middle.
        image.GetRadialFill(points, uvs);
        var expected = new[] { new Vector2(100, 50), new Vector2(100, 100), new Vector2(200, 100), new Vector2(200, 50) };
        Assert.Equal(expected.Length, points.Count);
        for (var i = 0; i < expected.Length; i++) Ui.AssertNear(expected[i], points[i], $"fan point {i}");
        Ui.AssertNear(new Vector2(1, 1), uvs[2], "uv of the corner");
        image.fillAmount = 0f;
        image.GetRadialFill(points, uvs);
        // An amount of zero empties the list, so the points of the previous call are not drawn
        // again.
        Assert.Empty(points);

        // Keeping the sprite's 2:1 aspect in a square: a 200 x 100 band, placed by the pivot.
        image.type = ImageType.Simple;
        image.preserveAspect = true;
        image.rectTransform.sizeDelta = new Vector2(200, 200);
        // The full width of 200 at 2:1 needs a height of 100. With the pivot at the bottom the
        // band sits at the bottom; with a centred pivot it is centred, from -50 to 50.
        Assert.Equal(new Rect(0, 0, 200, 100), image.GetDrawingRect());
        image.rectTransform.pivot = new Vector2(0.5f);
        Assert.Equal(new Rect(-100, -50, 200, 100), image.GetDrawingRect());

        // No sprite: a plain rectangle, no error.
        image.sprite = null;
        // Without a sprite there is no aspect to keep, so the full rectangle is used although
        // preserveAspect is still on.
        Assert.Equal(new Rect(-100, -100, 200, 200), image.GetDrawingRect());
        Assert.Equal(Vector4.Zero, image.GetSlicedBorder());
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void SlicedBordersShrinkToFitASmallRectangle()
    {
        using var host = new EngineHost();
        var canvas = Ui.Canvas();
        var image = Ui.Image("frame", canvas.transform, 0, 0, 300, 30);
        image.sprite = Sprite.Create(new Texture2D(64, 64), new Vector4(20, 10, 20, 30));
        image.type = ImageType.Sliced;
        var b = image.GetSlicedBorder();
        // Each axis is fitted separately. The vertical borders need 10 + 30 = 40 but only 30 is
        // there, so both shrink by 0.75 to 7.5 and 22.5; the horizontal pair fits into 300 and
        // stays as it is.
        Assert.Equal(new Vector4(20, 7.5f, 20, 22.5f), b);
        // On the horizontal axis a sliced image asks for just its two borders, 20 + 20, and not
        // for the 64 pixels of its texture.
        Assert.Equal(40f, image.GetPreferredSize(0));
    }
}
