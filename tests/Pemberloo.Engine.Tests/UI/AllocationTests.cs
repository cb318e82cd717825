/*
 * Guards the per-frame user interface work against garbage by driving a busy screen and reading
 * the thread's allocation counter around that work. The screen combines a masked scrolling list of
 * wrapped rich text, a slider and a grid, and a held finger keeps the list moving so that layout
 * has something to do. The same list for draw items is reused from frame to frame, since its
 * growth would count as well.
 */
using System.Numerics;
using Pemberloo.Engine;

namespace Pemberloo.Engine.Tests.UI;

public class AllocationTests
{
    [Fact]
    public void LayoutEventsScrollingAndDrawListsAllocateNothingOnceWarm()
    {
        using var host = new EngineHost();
        Ui.Events();
        var canvas = Ui.Canvas();
        var view = Ui.Image("view", canvas.transform, 100, 100, 600, 800);
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = Ui.Rect("content", view.transform, new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        scroll.content = content;
        var group = content.gameObject.AddComponent<VerticalLayoutGroup>();
        group.childControlWidth = group.childForceExpandWidth = true;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        var labels = new List<TextLabel>();
        for (var i = 0; i < 30; i++)
        {
            var row = Ui.Image("row" + i, content, 0, 0, 0, 90);
            row.gameObject.AddComponent<Button>().onClick.AddListener(() => { });
            var label = Ui.Fill("label", row.transform).gameObject.AddComponent<TextLabel>();
            label.text = $"<b>Row</b> <color=#FFCC00>{i}</color> with some words to wrap";
            labels.Add(label);
        }
        var slider = Ui.Image("slider", canvas.transform, 100, 1000, 600, 40).gameObject.AddComponent<Slider>();
        slider.fillRect = Ui.Fill("fill", slider.transform);
        var grid = Ui.Box("grid", canvas.transform, 100, 1100, 600, 600).gameObject.AddComponent<GridLayoutGroup>();
        for (var i = 0; i < 12; i++) Ui.Image("cell" + i, grid.transform, 0, 0, 10, 10);
        var items = new List<UiDrawItem>();

        // A finger held on the list, dragging it slowly, frame after frame.
        host.Touches.Down(0, new Vector2(300, 500));
        // A whole frame handles the press before the moves begin, so that they continue a touch
        // already held.
        host.Step();
        long allocated = 0;
        for (var frame = 0; frame < 120; frame++)
        {
            // The product is taken before the remainder, so the finger moves 3 units a frame from
            // y = 500 and jumps back once the offset passes 200.
            host.Touches.Move(0, new Vector2(300, 500 + frame * 3 % 200));
            // Input is polled before the counter is read, which keeps the simulated touches out of
            // the measurement.
            Input.Poll();
            var before = GC.GetAllocatedBytesForCurrentThread();
            UiRunner.ProcessPointerEvents();
            World.RunLateUpdate();
            Canvas.ForceUpdateCanvases();
            canvas.GetDrawItems(items);
            foreach (var l in labels) l.GetLayout();
            var spent = GC.GetAllocatedBytesForCurrentThread() - before;
            // The first 20 frames are left out, as buffers may still grow and code paths run for
            // the first time.
            if (frame >= 20) allocated += spent;
        }
        // Without a drag in progress the zero would prove little, because the scrolling path would
        // not have run.
        Assert.True(scroll.isDragging);
        Assert.Equal(0, allocated);
    }
}
