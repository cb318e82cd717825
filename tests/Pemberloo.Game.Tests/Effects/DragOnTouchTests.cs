/*
 * Tests the drag handle on a small canvas built afresh for each test, as xUnit creates a new
 * instance every time. Most tests hand OnDrag a movement directly and read the picture's local
 * position at once, which keeps the sums exact. One test sends a real pointer drag through the
 * host, and so also covers the event system, the canvas and the raycast target.
 */
using System.Numerics;
using Pemberloo.Engine;
using Pemberloo.Game.Common;

namespace Pemberloo.Game.Tests.Effects;

/// <summary>The drag handle: moves its image by the pointer's movement × frame time × 30, within [min, max] on x and y.</summary>
public sealed class DragOnTouchTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly DragOnTouch _drag;
    private readonly GameObject _image;

    public DragOnTouchTests()
    {
        // Needed by the real pointer drag; the direct OnDrag calls do not pass through it.
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new GameObject("Canvas", rect: true);
        canvas.AddComponent<Canvas>().renderMode = RenderMode.ScreenSpaceOverlay;
        var handle = new GameObject("Handle", rect: true);
        var rt = (RectTransform)handle.transform;
        rt.SetParent(canvas.transform, false);
        // Anchors at opposite corners with no extra size stretch the handle over the whole canvas,
        // so the pointer drag below starts on it.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        handle.AddComponent<Image>().raycastTarget = true;
        _image = new GameObject("Picture", rect: true);
        _image.transform.SetParent(handle.transform, false);
        // A depth other than zero lets the tests see that dragging leaves z alone.
        _image.transform.localPosition = new Vector3(0f, 0f, 7f);
        _drag = handle.AddComponent<DragOnTouch>();
        _drag.ImagePosition = _image;
        _drag.min = -50f;
        _drag.max = 50f;
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Calls the handler without a raycast or drag threshold, so the whole delta counts.
    /// </summary>
    private void DragBy(float dx, float dy) => _drag.OnDrag(new PointerEventData(0) { delta = new Vector2(dx, dy) });

    [Theory]
    [InlineData(60f, -30f, 30f, -15f)]     // one frame of 1/60 s: step = delta × 0.5
    [InlineData(40f, 0f, 20f, 0f)]
    [InlineData(400f, 20f, 50f, 10f)]     // past max on x: held at max
    [InlineData(-20f, -400f, -10f, -50f)] // past min on y: held at min
    public void MovesTheImageAndClampsBothAxesToTheSameBounds(float dx, float dy, float x, float y)
    {
        // For 60 the sum is 60 * 1/60 * 30 = 30. For 400 it would be 200, which is cut to 50,
        // while y still moves by its own 10.
        DragBy(dx, dy);
        var p = _image.transform.localPosition;
        Assert.Equal(x, p.X, 1e-3f);
        Assert.Equal(y, p.Y, 1e-3f);
        Assert.Equal(7f, p.Z);
    }

    [Fact]
    public void LogsTheKoreanDragWordAndBothSteps()
    {
        // Drops whatever the setup logged, because the list must match exactly and in order.
        _host.Log.Clear();
        DragBy(60f, -30f);
        var lines = _host.Log.Messages.ToList();
        Assert.Equal(["드래그", "30", "-15"], lines);
    }

    [Fact]
    public void AnImageSwitchedOffIsNotMoved()
    {
        _image.SetActive(false);
        _host.Log.Clear();
        DragBy(60f, 60f);
        // Neither a move nor a log line is allowed, so the handler has to check the picture before
        // doing either.
        Assert.Equal(new Vector3(0f, 0f, 7f), _image.transform.localPosition);
        Assert.False(_host.Log.Contains("드래그"));
    }

    [Fact]
    public void ARealPointerDragOverTheHandleMovesTheImageUpToMax()
    {
        // 600 pixels at half a unit each would come to 300, far beyond max, so pixels lost before
        // the drag begins do not alter the result.
        _host.Drag(new Vector2(300f, 900f), new Vector2(900f, 900f), seconds: 0.3f);
        _host.Step();
        var p = _image.transform.localPosition;
        Assert.Equal(50f, p.X, 1e-3f);
        Assert.Equal(0f, p.Y, 1e-3f);
        Assert.True(_host.Log.Contains("드래그"));
    }
}
