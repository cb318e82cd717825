/*
 * Checks map dragging and pinch zoom by feeding touches to a headless host and stepping frames.
 * The drag tests use MapRig, which builds the real map in drag or normal mode, while the zoom
 * tests use the nested ZoomRig, which holds just a canvas, a rectangle and the zoom component.
 * Positions are screen pixels on a 1080 by 1920 screen, and expected offsets follow from clamping
 * to half the map's size or to half of what the zoom adds.
 */
using System.Numerics;
using Pemberloo.Engine;
using Pemberloo.Game.WorldMap;

namespace Pemberloo.Game.Tests.WorldMap;

/// <summary>Drag mode on the real map, the drag clamp, and the pinch zoom on a plain rectangle.</summary>
public sealed class DragAndZoomTests
{
    private static readonly Vector2 ScreenMiddle = new(540f, 960f);

    [Fact]
    public void Drag_mode_hides_the_arrows_focuses_nothing_and_a_drag_end_grows_the_buttons_near_the_centre_and_a_tap_selects_one()
    {
        using var rig = new MapRig(dragMode: true);
        Assert.True(rig.Set.isDragMode);
        Assert.False(rig.Set.moveNextBtn!.gameObject.activeSelf);
        Assert.False(rig.Set.movePrevBtn!.gameObject.activeSelf);
        rig.Settle();
        Assert.Empty(rig.ActiveButtons());
        Assert.Equal(10, CameraMovingManager.instance!.mainVCam!.Priority); // cameras as authored

        // Bring Korea (stage 0) about 40 units from the screen centre with one-finger drags.
        var korea = rig.Set.stageBtnList[0].transform.position;
        // The total move takes the button to x 40, y 0 and is split into three equal swipes
        // centred on the screen middle. From (300, -150) the total is (-260, 150), about (-87, 50)
        // a swipe. One pixel of drag moves the map one unit.
        var segment = new Vector2(-korea.X + 40f, -korea.Y) / 3f;
        for (var i = 0; i < 3; i++) rig.Host.Drag(ScreenMiddle - segment / 2f, ScreenMiddle + segment / 2f);
        rig.Settle();

        var centre = Camera.main!.ScreenToWorldPoint(new Vector3(540f, 960f, 0f));
        // The converted point carries the camera's depth, which would otherwise count in the
        // distances to the buttons.
        centre.Z = 0f;
        var near = Enumerable.Range(0, 10)
            .Where(i => Vector3.Distance(centre, rig.Set.stageBtnList[i].transform.position) <= rig.Set.radius).ToArray();
        Assert.Contains(0, near);
        // An upper bound below ten shows that the radius leaves some buttons out, so the match
        // that follows cannot pass by activating them all.
        Assert.InRange(near.Length, 1, 9);
        Assert.Equal(near, rig.ActiveButtons());
        foreach (var i in near) Assert.True(rig.Set.stageBtnList[i].GetComponent<Button>()!.interactable);
        Assert.True(rig.Host.Log.Contains("center : ("));

        // Tapping an active button focuses the button its id names (id = stage index + 1) ...
        var k = near.Max();
        var at = Camera.main.WorldToScreenPoint(rig.Set.stageBtnList[k].transform.position);
        rig.Host.Tap(new Vector2(at.X, at.Y));
        Assert.True(rig.Host.Log.Contains($"Stage {k + 1} Button Clicked!"));
        Assert.Same(rig.Set.stageBtnList[k].transform, rig.FocusTarget);
        rig.Settle();
        Assert.Equal([k], rig.ActiveButtons());
        // ... and makes it the stage the info panel shows and the start button plays (drag mode has no arrows).
        Assert.Equal(k, rig.Set.focusIdx);
        Assert.True(rig.Set.stageInfoPanel!.activeSelf);
        Assert.Equal(rig.Set.stageDatas[k].stageName, rig.Set.stageName_TMP!.text);
    }

    [Fact]
    public void Dragging_far_past_the_bounds_stops_at_half_the_map_and_normal_mode_ignores_drags()
    {
        using (var rig = new MapRig(dragMode: true))
        {
            // With a size of 2000 by 1200 the position is limited to 1000 either way in x and 600
            // in y. The first drag asks for 5900 to the right and stops at 1000; the second
            // overshoots on both axes and reaches the opposite corner.
            var map = rig.Drag.mapRectTransform!;
            map.sizeDelta = new Vector2(2000f, 1200f);
            rig.Host.Drag(new Vector2(100f, 960f), new Vector2(6000f, 960f));
            Assert.Equal(new Vector2(1000f, 0f), map.anchoredPosition);
            // The map now spans world x 0..2000: start on it, just right of the screen's middle.
            rig.Host.Drag(new Vector2(700f, 960f), new Vector2(-9000f, -9000f));
            Assert.Equal(new Vector2(-1000f, -600f), map.anchoredPosition);
        }
        using (var rig = new MapRig())
        {
            rig.Host.Drag(new Vector2(300f, 1300f), new Vector2(900f, 1500f));
            Assert.Equal(Vector2.Zero, rig.Drag.mapRectTransform!.anchoredPosition);
        }
    }

    [Fact]
    public void Drag_sensitivity_scales_the_pointer_movement()
    {
        using var rig = new MapRig(dragMode: true);
        var drag = rig.Drag;
        drag.dragSensitivity = 2f;
        // The handlers are called directly, so the numbers are exact: 10 pixels at sensitivity 2
        // move the map 20, while lastDragPosition keeps the raw pointer position for the next
        // difference.
        drag.OnBeginDrag(new PointerEventData(0) { position = new Vector2(500f, 900f) });
        drag.OnDrag(new PointerEventData(0) { position = new Vector2(510f, 900f) });
        Assert.Equal(new Vector2(20f, 0f), drag.mapRectTransform!.anchoredPosition);
        Assert.Equal(new Vector2(510f, 900f), drag.lastDragPosition);
        // The limits are half of the map's own 4096 by 3072 size, and even an infinite input ends
        // on them.
        Assert.Equal(new Vector2(2048f, -1536f), drag.ClampMapPosition(new Vector2(1e9f, float.NegativeInfinity)));
    }

    /// <summary>A rectangle at its parent's centre under a screen canvas, with the zoom on it; frames of one physics step.</summary>
    private sealed class ZoomRig : HostRig
    {
        public RectTransform Target { get; }
        public PinchToZoom Zoom { get; }

        public ZoomRig()
            : base(frameSeconds: 0.02f)
        {
            var canvas = new GameObject("Canvas", rect: true).AddComponent<Canvas>();
            var go = new GameObject("Zoomed", rect: true);
            Target = (RectTransform)go.transform;
            Target.SetParent(canvas.transform, false);
            // Both anchors sit at the parent's centre, so anchoredPosition is the offset from the
            // centre and sizeDelta is the real size.
            Target.anchorMin = Target.anchorMax = new Vector2(0.5f, 0.5f);
            Target.sizeDelta = new Vector2(1080f, 1920f);
            Zoom = new GameObject("Pinch").AddComponent<PinchToZoom>();
            Zoom._zoomTargetRt = Target;
        }

        /// <summary>Two fingers on the middle row at normalised x ±a, then moved to ±b (and shifted by <paramref name="shift"/>).</summary>
        public void Pinch(float a, float b, Vector2 shift = default)
        {
            // The first step records where the fingers are and the second sees them moved, so the
            // zoom has a previous gap to compare with. For a = 0.25 the fingers start at x 405 and
            // 675.
            Host.Touches.Down(0, new Vector2(540f - a * 540f, 960f));
            Host.Touches.Down(1, new Vector2(540f + a * 540f, 960f));
            Host.Step();
            // The shift is the same for both fingers, so it pans without changing the gap between
            // them.
            Host.Touches.Move(0, new Vector2(540f - b * 540f, 960f) + shift);
            Host.Touches.Move(1, new Vector2(540f + b * 540f, 960f) + shift);
            Host.Step();
        }

        /// <summary>
        /// Steps a frame after the release so that the same finger ids can be pressed again by a
        /// later pinch.
        /// </summary>
        public void Lift()
        {
            Host.Touches.Up(0);
            Host.Touches.Up(1);
            Host.Step();
        }
    }

    [Fact]
    public void Spreading_from_half_to_six_tenths_zooms_by_eight_percent_toward_the_pointer()
    {
        using var z = new ZoomRig();
        // Across a screen running from -1 to 1 the gap grows from 0.5 to 0.6, and that 0.1 adds
        // 0.08 to the scale. The pan limit is half the added width, 0.08 × 1080 / 2 = 43.2.
        z.Pinch(0.25f, 0.3f);
        Assert.True(z.Zoom._isZooming);
        Assert.Equal(1.08f, z.Target.localScale.X, 4);
        Assert.Equal(z.Target.localScale.X, z.Target.localScale.Z);
        // Pointer (the first finger) at x 378: shift −0.08 × (378 − 540) / 1.08 = 12, inside the limit of 43.2.
        Assert.Equal(12f, z.Target.anchoredPosition.X, 3);
        Assert.Equal(0f, z.Target.anchoredPosition.Y, 3);
    }

    [Fact]
    public void Pinching_at_scale_1_keeps_the_scale_drops_the_shift_and_holds_the_centre()
    {
        using var z = new ZoomRig();
        // Starts off centre on purpose: at scale 1 the pan limit is zero, so both this offset and
        // the fingers' shift must vanish, while the closing gap cannot take the scale below 1.
        z.Target.anchoredPosition = new Vector2(30f, 40f);
        z.Pinch(0.3f, 0.25f, shift: new Vector2(200f, 200f));
        Assert.Equal(1f, z.Target.localScale.X);
        Assert.Equal(Vector2.Zero, z.Target.anchoredPosition);
    }

    [Theory]
    [InlineData(2000f, 3000f, 540f, 960f)]
    [InlineData(-2000f, -3000f, -540f, -960f)]
    [InlineData(100f, -50f, 100f, -50f)]
    public void At_scale_2_the_fingers_pan_within_540_by_960(float dx, float dy, float x, float y)
    {
        using var z = new ZoomRig();
        z.Target.localScale = new Vector3(2f, 2f, 2f);
        // Equal gaps leave the scale at 2, where the limits are (2 - 1) × 1080 / 2 = 540 and (2 -
        // 1) × 1920 / 2 = 960. A shift inside them, such as (100, -50), passes through unchanged.
        z.Pinch(0.25f, 0.25f, shift: new Vector2(dx, dy));
        Assert.Equal(2f, z.Target.localScale.X);
        Assert.Equal(x, z.Target.anchoredPosition.X, 3);
        Assert.Equal(y, z.Target.anchoredPosition.Y, 3);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void One_or_three_fingers_do_not_zoom(int fingers)
    {
        using var z = new ZoomRig();
        // Set beforehand so that the later check proves the flag is cleared, not merely never set.
        z.Zoom._isZooming = true;
        for (var i = 0; i < fingers; i++) z.Host.Touches.Down(i, new Vector2(300f + 200f * i, 900f));
        z.Host.Step();
        // With three fingers the first two spread from 200 to 400 pixels apart, which would zoom
        // if only that pair were read.
        for (var i = 0; i < fingers; i++) z.Host.Touches.Move(i, new Vector2(100f + 400f * i, 900f));
        z.Host.Step();
        Assert.False(z.Zoom._isZooming);
        Assert.Equal(1f, z.Target.localScale.X);
        Assert.Equal(Vector2.Zero, z.Target.anchoredPosition);
    }

    [Fact]
    public void A_spread_far_past_the_screen_stops_at_the_largest_scale_and_an_inactive_target_is_left_alone()
    {
        using var z = new ZoomRig();
        z.Pinch(0.1f, 4000f);
        Assert.Equal(2f, z.Target.localScale.X);
        Assert.InRange(z.Target.anchoredPosition.X, -540f, 540f);
        Assert.InRange(z.Target.anchoredPosition.Y, -960f, 960f);
        z.Lift();

        // The scale is put back to 1 and the target switched off; the spread that follows would
        // enlarge an active target, so an unchanged 1 shows it was skipped.
        z.Target.gameObject.SetActive(false);
        z.Target.localScale = Vector3.One;
        z.Pinch(0.25f, 0.5f);
        Assert.Equal(1f, z.Target.localScale.X);
    }
}
