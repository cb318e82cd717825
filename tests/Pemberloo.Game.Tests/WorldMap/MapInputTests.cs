/*
 * Checks how the world map answers gestures and how its buttons are laid out, on the real scene
 * built headless by MapRig. Each test builds a rig, feeds it pinches, drags or setting changes
 * through the host, steps frames so the scene can react, then reads the map's transform, focus and
 * cameras. The map, the UI hub and the system-screen stack are reached through statics, so a rig
 * is disposed before another is built, and pushed screens are removed in a finally block. Small
 * helpers turn world-space and screen-space buttons into rectangles that can be compared.
 */
using System.Numerics;
using Pemberloo.Engine;
using Pemberloo.Game.Ui;
using Pemberloo.Game.WorldMap;
using Pemberloo.Platform.Screens;
using Pemberloo.Platform;

namespace Pemberloo.Game.Tests.WorldMap;

/// <summary>The map's own input and framing on the real scene: zoom only over the map, no stage under a fixed button, the mode from the settings.</summary>
public sealed class MapInputTests
{
    /// <summary>
    /// Horizontally this is the middle of the 1080-wide screen; the first spread in the zoom test
    /// proves the point is open map, which the refusals that follow depend on.
    /// </summary>
    private static readonly Vector2 OverMap = new(540f, 1150f);

    private static float MapScale(MapRig rig) => rig.Drag.mapRectTransform!.localScale.X;

    /// <summary>A wheel-like spread at <paramref name="at"/>; answers whether the map's scale grew.</summary>
    private static bool SpreadZooms(MapRig rig, Vector2 at)
    {
        // Scale and position are reset first, so a zoom left by an earlier call can't count as
        // growth in this one. The fingers go from 200 to 500 apart, a ratio of 2.5, so a real zoom
        // ends far above the 1.01 limit, which only absorbs rounding.
        var map = rig.Drag.mapRectTransform!;
        map.localScale = Vector3.One;
        map.anchoredPosition = Vector2.Zero;
        rig.Host.Pinch(at, 200f, 500f);
        rig.Host.Step(2);
        return MapScale(rig) > 1.01f;
    }

    [Fact]
    public void Zoom_acts_over_the_map_only_never_through_a_book_the_info_panel_or_a_system_screen()
    {
        using var rig = new MapRig();
        rig.Settle();
        Assert.True(SpreadZooms(rig, OverMap), "a spread over the map did not zoom");

        var hub = UIManager.Instance!;
        // The step after each switch gives the scene a frame to notice that the album opened or
        // closed before the next gesture.
        hub.collection!.SetActive(true);
        rig.Host.Step();
        Assert.False(SpreadZooms(rig, OverMap), "zoomed through the open album");
        hub.collection.SetActive(false);
        rig.Host.Step();

        var panel = MapRig.ScreenCentre(rig.Set.stageInfoPanel!.transform);
        Assert.False(SpreadZooms(rig, panel), "zoomed through the stage info panel");

        var screen = new SystemScreen("test", "Title", "Text", pausesApplication: false);
        // The stack of system screens is static, so the finally block takes the screen off even
        // when the assertion throws; otherwise it would go on blocking input in later tests.
        SystemScreens.Push(screen);
        try { Assert.False(SpreadZooms(rig, OverMap), "zoomed behind a system screen"); }
        finally { SystemScreens.Remove(screen); }
        // Repeating the first probe shows that the refusals came from what was covering the map
        // and left no lasting block behind.
        Assert.True(SpreadZooms(rig, OverMap));
    }

    [Fact]
    public void A_drag_does_nothing_behind_a_system_screen()
    {
        using var rig = new MapRig(dragMode: true);
        var screen = new SystemScreen("test", "Title", "Text", pausesApplication: false);
        SystemScreens.Push(screen);
        try { rig.Host.Drag(new Vector2(500f, 1100f), new Vector2(800f, 1100f)); }
        finally { SystemScreens.Remove(screen); }
        Assert.Equal(Vector2.Zero, rig.Drag.mapRectTransform!.anchoredPosition);
        // The same drag is repeated with the screen gone. Without this control the zero position
        // above could just mean that the gesture never moves the map.
        rig.Host.Drag(new Vector2(500f, 1100f), new Vector2(800f, 1100f));
        Assert.NotEqual(Vector2.Zero, rig.Drag.mapRectTransform!.anchoredPosition);
    }

    /// <summary>A world-space stage button's bounds on the screen, through the camera's own projection.</summary>
    private static Rect ScreenBounds(Camera cam, GameObject button)
    {
        var rt = (RectTransform)button.transform;
        // One half-size serves both axes, so the button is taken as square. A width of 100 at a
        // world scale of 0.5 gives 25 to each side of the centre.
        var half = rt.rect.width * rt.lossyScale.X / 2f;
        var p = button.transform.position;
        var a = cam.WorldToScreenPoint(p - new Vector3(half, half, 0f));
        var b = cam.WorldToScreenPoint(p + new Vector3(half, half, 0f));
        // Projected corners may come back in either order, so minimum and maximum are taken per
        // axis to keep the rectangle from having a negative size.
        return Rect.MinMaxRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>A fixed button's rectangle with its caption.</summary>
    private static Rect WithCaption(RectTransform rt)
    {
        var r = rt.GetScreenRect();
        // Grows the rectangle to the union with its direct children; deeper descendants are not
        // visited.
        for (var i = 0; i < rt.childCount; i++)
        {
            var c = ((RectTransform)rt.GetChild(i)).GetScreenRect();
            r = Rect.MinMaxRect(MathF.Min(r.xMin, c.xMin), MathF.Min(r.yMin, c.yMin), MathF.Max(r.xMax, c.xMax), MathF.Max(r.yMax, c.yMax));
        }
        return r;
    }

    [Fact]
    public void At_each_of_the_ten_focuses_no_stage_button_lies_under_a_side_button_or_an_arrow()
    {
        // Progress 2 on all ten stages gives each button its finished look while the focus is
        // moved across the map.
        using var rig = new MapRig(progress: Enumerable.Repeat(2, 10).ToList());
        var hub = UIManager.Instance!;
        GameObject[] fixedButtons = [hub.CollectionButton!, hub.EpicCollectionButton!, hub.TradeButton!, hub.favorBtn!,
            rig.Set.moveNextBtn!.gameObject, rig.Set.movePrevBtn!.gameObject];
        var cam = Camera.main!;
        var panel = ((RectTransform)rig.Set.stageInfoPanel!.transform).GetScreenRect();
        // Collisions are gathered, not asserted one by one, so a single run lists each bad pair of
        // focus and button.
        var problems = new List<string>();
        for (var focus = 0; focus < 10; focus++)
        {
            rig.Set.FocusStage(focus);
            rig.Host.StepSeconds(3f); // the growth and the camera's glide
            Assert.Same(rig.Set.stageBtnList[focus].transform, rig.FocusTarget);
            var focused = ScreenBounds(cam, rig.Set.stageBtnList[focus]);
            // In the clear means off the info panel and within 0 to 1080 horizontally; the
            // vertical edges are not checked.
            if (focused.Overlaps(panel) || focused.xMin < 0f || focused.xMax > 1080f) problems.Add($"focus {focus}: the focused button is not in the clear");
            for (var j = 0; j < 10; j++)
            {
                var bounds = ScreenBounds(cam, rig.Set.stageBtnList[j]);
                foreach (var b in fixedButtons)
                    if (bounds.Overlaps(WithCaption((RectTransform)b.transform))) problems.Add($"focus {focus}: stage {j} under {b.name}");
            }
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void The_mode_comes_from_the_players_settings_and_the_open_map_follows_their_changes()
    {
        // The block disposes this rig before the next one is built, since both would answer
        // through the same static instances.
        using (var authored = new MapRig(dragMode: false))
        {
            // An authored mode does not follow the settings.
            GameSettings.Change(s => s with { MapDragMode = true });
            Assert.False(authored.Drag.isDragMode);
        }
        // A null dragMode hands the choice to the settings, and beforeLoad sets them before the
        // scene is built, so drag mode must hold from the first frame.
        using var rig = new MapRig(progress: [2, 2, 1, 0], dragMode: null,
            beforeLoad: static () => GameSettings.Change(s => s with { MapDragMode = true }));
        Assert.True(rig.Drag.isDragMode);
        Assert.True(rig.Set.isDragMode);
        Assert.False(rig.Set.moveNextBtn!.gameObject.activeSelf);
        rig.Settle();
        Assert.Empty(rig.ActiveButtons());

        GameSettings.Change(s => s with { MapDragMode = false });
        rig.Settle();
        Assert.False(rig.Drag.isDragMode);
        Assert.True(rig.Set.moveNextBtn.gameObject.activeSelf);
        Assert.True(rig.Set.movePrevBtn!.gameObject.activeSelf);
        // Leaving drag mode puts the focus on stage 0, not on index 2, the first stage below
        // progress 2 in this save.
        Assert.Equal([0], rig.ActiveButtons());
        // The focus camera's priority shows which mode is in force: 10 while the map follows a
        // stage, 0 while the player drags.
        Assert.Equal(10, CameraMovingManager.instance!.focusVCam!.Priority);
        rig.Set.moveNextBtn.onClick.Invoke();
        rig.Settle();
        Assert.Equal(1, rig.Set.focusIdx);

        GameSettings.Change(s => s with { MapDragMode = true });
        rig.Settle();
        Assert.True(rig.Set.isDragMode);
        Assert.False(rig.Set.moveNextBtn.gameObject.activeSelf);
        Assert.Empty(rig.ActiveButtons());
        Assert.Equal(0, CameraMovingManager.instance.focusVCam.Priority);
    }
}
