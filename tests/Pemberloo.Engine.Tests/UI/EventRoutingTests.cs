/*
 * Plays touches and mouse moves into a test host and checks which UI or world object receives the
 * resulting pointer events, and in what order. A test creates the EngineHost first, then as a rule
 * an event system and canvases, and hangs handlers on images through With. The handlers append
 * entries such as "front.Down" to a shared list; where a test compares that whole list, a surplus
 * or misplaced event fails like a missing one. Touches set by hand are followed by a Step, while
 * Tap and Drag advance frames themselves. Positions are pixels on a 1080 by 1920 screen, y growing
 * upwards.
 */
using System.Numerics;
using Pemberloo.Engine;

namespace Pemberloo.Engine.Tests.UI;

public class EventRoutingTests
{
    /// <summary>
    /// The journal is set by reflection because the constraint promises only a Behaviour: T must
    /// have a public field named journal that accepts the list, or the lookup yields null and the
    /// call throws. The list arrives after AddComponent returns, so T must not need it while it is
    /// being added.
    /// </summary>
    private static T With<T>(Component c, List<string> journal) where T : Behaviour, new()
    {
        var b = c.gameObject.AddComponent<T>();
        typeof(T).GetField("journal")!.SetValue(b, journal);
        return b;
    }

    [Fact]
    public void TheTopMostGraphicTakesThePointer()
    {
        using var host = new EngineHost();
        Ui.Events();
        var journal = new List<string>();
        // Created first, but sorted above the other canvas.
        var top = Ui.Canvas("top", sortingOrder: 5);
        // No sorting order is given here, and the test relies on the default being lower than 5.
        var below = Ui.Canvas("below");
        With<Presses>(Ui.Image("back", below.transform, 0, 0, 500, 500), journal);
        With<Presses>(Ui.Image("front", below.transform, 100, 100, 200, 200), journal); // later sibling: drawn above
        With<Presses>(Ui.Image("overlay", top.transform, 0, 0, 120, 120), journal);
        var hidden = Ui.Image("invisible to the pointer", below.transform, 0, 0, 500, 500);
        // This image is the last sibling and covers the whole of "back", so with raycastTarget
        // left on it would take the taps meant for "front" and "back".
        hidden.raycastTarget = false;

        // At (150, 150) both "back" and "front" are hit and the later sibling wins; "overlay" ends
        // at 120. At (50, 400) only "back" is left, since "front" starts at x 100. At (110, 110)
        // all three overlap and the canvas with sorting order 5 wins over sibling order.
        foreach (var (at, expected) in new[] { (new Vector2(150, 150), "front"), (new Vector2(50, 400), "back"), (new Vector2(110, 110), "overlay") })
        {
            journal.Clear();
            host.Tap(at);
            Assert.Equal([expected + ".Down", expected + ".Up", expected + ".Click"], journal);
        }

        journal.Clear();
        host.Tap(new Vector2(800, 800));
        Assert.Empty(journal);
    }

    [Fact]
    public void ATurnedGraphicIsHitOverItsTurnedQuadOnly()
    {
        using var host = new EngineHost();
        Ui.Events();
        var journal = new List<string>();
        var canvas = Ui.Canvas();
        var diamond = Ui.Rect("diamond", canvas.transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(200, 200));
        diamond.localEulerAngles = new Vector3(0, 0, 45);
        // The half side becomes 100 × 1.5 = 150, so the tips lie 150 × √2 ≈ 212 from the centre. A
        // point is inside when its horizontal and vertical offsets add up to less than that: 140 +
        // 140 = 280 misses, 0 + 200 hits.
        diamond.localScale = new Vector3(1.5f, 1.5f, 1);
        With<Presses>(diamond.gameObject.AddComponent<Image>(), journal);

        host.Tap(new Vector2(540 + 140, 960 + 140)); // inside the bounding box, outside the diamond
        Assert.Empty(journal);
        host.Tap(new Vector2(540, 960 + 200)); // near the top tip (at 212 above the centre)
        Assert.Equal(["diamond.Down", "diamond.Up", "diamond.Click"], journal);
    }

    [Fact]
    public void AGroupThatDoesNotBlockRaycastsIsPassedThroughUnlessAChildGroupIgnoresIt()
    {
        using var host = new EngineHost();
        Ui.Events();
        var journal = new List<string>();
        var canvas = Ui.Canvas();
        With<Presses>(Ui.Image("back", canvas.transform, 0, 0, 400, 400), journal);
        var glass = Ui.Box("glass", canvas.transform, 0, 0, 400, 400);
        // The flag also governs the children: "pane" is drawn above "back" and has handlers, yet a
        // tap on it falls through to "back".
        glass.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        With<Presses>(Ui.Image("pane", glass, 0, 0, 400, 200), journal);
        var solid = Ui.Image("solid", glass, 0, 200, 400, 200);
        With<Presses>(solid, journal);
        var own = solid.gameObject.AddComponent<CanvasGroup>();
        // Ignoring the parent groups cuts "solid" off from the glass's setting, so its own group
        // decides and the upper half of the glass takes hits again.
        own.ignoreParentGroups = true;

        host.Tap(new Vector2(100, 100));
        Assert.Equal(["back.Down", "back.Up", "back.Click"], journal);

        journal.Clear();
        host.Tap(new Vector2(100, 300));
        Assert.Equal(["solid.Down", "solid.Up", "solid.Click"], journal);

        // Without its own group the solid pane is under the glass's rule again.
        own.enabled = false;
        journal.Clear();
        host.Tap(new Vector2(100, 300));
        Assert.Equal(["back.Down", "back.Up", "back.Click"], journal);
    }

    [Fact]
    public void EachEventBubblesToTheNearestAncestorThatHandlesIt()
    {
        using var host = new EngineHost();
        Ui.Events();
        var journal = new List<string>();
        var canvas = Ui.Canvas();
        var row = Ui.Image("row", canvas.transform, 0, 0, 600, 300);
        With<ClickOnly>(row, journal);
        var cell = Ui.Image("cell", row.transform, 0, 0, 300, 300);
        With<DownOnly>(cell, journal);
        // The tap at (100, 100) lands on this icon, which spans 50 to 150. The search for a
        // handler then climbs separately for the press and the click: "cell" takes Down and stops
        // there, while Click passes "cell" and reaches "row".
        Ui.Image("icon", cell.transform, 50, 50, 100, 100); // no handlers of its own

        host.Tap(new Vector2(100, 100));
        Assert.Equal(["cell.Down", "row.Click"], journal);
    }

    [Fact]
    public void AClickNeedsTheReleaseOverTheObjectThatWasPressed()
    {
        using var host = new EngineHost();
        Ui.Events();
        var journal = new List<string>();
        var canvas = Ui.Canvas();
        var a = With<Presses>(Ui.Image("a", canvas.transform, 0, 0, 200, 200), journal);
        With<Presses>(Ui.Image("b", canvas.transform, 400, 0, 200, 200), journal);

        // The release happens over "b", but Up still goes to "a", which holds the press. "b" gets
        // nothing because it was never pressed, and without a release over "a" there is no Click.
        host.Drag(new Vector2(100, 100), new Vector2(500, 100));
        Assert.Equal(["a.Down", "a.Up"], journal);

        // Leaving and coming back before the release still clicks.
        journal.Clear();
        // The finger is moved by hand with a Step after each change, so that the pointer really
        // spends a frame over "b" before it returns to "a".
        host.Touches.Down(0, new Vector2(100, 100));
        host.Step();
        host.Touches.Move(0, new Vector2(500, 100));
        host.Step();
        host.Touches.Move(0, new Vector2(150, 150));
        host.Step();
        host.Touches.Up(0);
        host.Step();
        Assert.Equal(["a.Down", "a.Up", "a.Click"], journal);

        // Two quick taps count as a double click.
        host.Tap(new Vector2(100, 100));
        // The first click of the pair is the one from the gesture above, which ended just before
        // this tap.
        Assert.Equal(2, a.lastClickCount);
        // Half a second is long enough to end the click series, so the next tap counts from 1
        // again.
        host.StepSeconds(0.5f);
        host.Tap(new Vector2(100, 100));
        Assert.Equal(1, a.lastClickCount);
    }

    [Fact]
    public void ADragBeginsPastTheThresholdMovesEndsWithADropAndTracksWhatIsUnderThePointer()
    {
        using var host = new EngineHost();
        Ui.Events();
        var journal = new List<string>();
        var canvas = Ui.Canvas();
        // The table has no handlers and lies behind the other two. It gives the pointer something
        // to be over in the gap between x 300 and 600, which the check on underPointer looks for.
        Ui.Image("table", canvas.transform, 0, 0, 1080, 1920);
        var card = With<AllEvents>(Ui.Image("card", canvas.transform, 100, 100, 200, 200), journal);
        // With logDrag off the per-frame drag events stay out of the journal, so the sequence
        // below holds only the turning points; the frames are counted through underPointer
        // instead.
        card.logDrag = false;
        With<AllEvents>(Ui.Image("slot", canvas.transform, 600, 100, 200, 200), journal);

        host.Drag(new Vector2(200, 200), new Vector2(700, 200), seconds: 0.3f);

        // The order is the contract: the card is left before the slot is entered, Up comes before
        // Drop, and Drop before EndDrag, so a drop target acts while the drag is still open.
        // Lifting the finger ends the hover, hence the closing Exit. No Click follows a drag.
        Assert.Equal(
            ["card.Enter", "card.Down", "card.BeginDrag", "card.Exit", "slot.Enter", "card.Up", "slot.Drop(card)", "card.EndDrag", "slot.Exit"],
            journal);
        // 0.3 seconds at 60 frames a second make 18 drag frames. The pointer covers 500 pixels in
        // them, about 28 a frame, so the first move already passes the drag threshold and no frame
        // is lost.
        Assert.Equal(18, card.underPointer.Count);
        Assert.Equal("card", card.underPointer[0]);
        Assert.Contains("table", card.underPointer);
        Assert.Equal("slot", card.underPointer[^1]);
    }

    [Fact]
    public void AMoveBelowTheThresholdIsStillAClickAndTheThresholdScalesWithTheScreen()
    {
        using var host = new EngineHost();
        Ui.Events();
        var journal = new List<string>();
        var canvas = Ui.Canvas();
        With<AllEvents>(Ui.Image("card", canvas.transform, 0, 0, 400, 400), journal);

        // Eight pixels stay under the threshold, which is 10 at full size (twice the 5 pixels that
        // apply at half size below).
        host.Drag(new Vector2(100, 100), new Vector2(108, 100), seconds: 1f / 60f);
        Assert.DoesNotContain("card.BeginDrag", journal);
        Assert.Contains("card.Click", journal);

        // At half the reference resolution the threshold is 5 pixels.
        Screen.SetSize(540, 960);
        journal.Clear();
        // Six pixels would be a click at full size, but exceed the 5 that apply now.
        host.Drag(new Vector2(50, 50), new Vector2(56, 50), seconds: 1f / 60f);
        Assert.Contains("card.BeginDrag", journal);
    }

    [Fact]
    public void ADragHandlerAboveTheButtonTakesThePressOver()
    {
        using var host = new EngineHost();
        Ui.Events();
        var journal = new List<string>();
        var canvas = Ui.Canvas();
        var list = With<AllEvents>(Ui.Image("list", canvas.transform, 0, 0, 600, 600), journal);
        list.logDrag = false;
        // The item lies on the list and handles presses only, so Down stops at the item while the
        // drag events climb to the list.
        With<Presses>(Ui.Image("item", list.transform, 0, 0, 600, 100), journal);

        host.Drag(new Vector2(100, 50), new Vector2(100, 80), seconds: 0.1f);
        // Once the list begins its drag, the item gets an early Up and no Click, so a button
        // inside a scrolling list is not pressed by scrolling. The list receives its own Drop
        // because the pointer is still over it at the release.
        Assert.Equal(["list.Enter", "item.Down", "list.BeginDrag", "item.Up", "list.Drop(list)", "list.EndDrag", "list.Exit"], journal);
    }

    [Fact]
    public void ADraggedItemThatLetsThePointerThroughIsDroppedOnWhatLiesBelow()
    {
        using var host = new EngineHost();
        Ui.Events();
        var journal = new List<string>();
        var canvas = Ui.Canvas();
        With<DropOnly>(Ui.Image("slot", canvas.transform, 600, 100, 200, 200), journal);
        // The card is a later sibling and follows the pointer, so at the release it lies on top of
        // the slot. The slot can get the drop only if the card's CanvasGroup does not block
        // raycasts at that moment.
        var card = Ui.Image("card", canvas.transform, 100, 100, 200, 200);
        card.gameObject.AddComponent<CanvasGroup>();
        With<DragMover>(card, journal);

        host.Drag(new Vector2(200, 200), new Vector2(700, 200));

        Assert.Equal(["card.BeginDrag", "slot.Drop(card)", "card.EndDrag"], journal);
        // The card moved by the full 500 pixels, from x 100 to 600, so the distance covered before
        // the drag began is not lost.
        Ui.AssertRect(new Rect(600, 100, 200, 200), card.rectTransform.GetScreenRect(), "the card followed the pointer", 0.5f);
        // Raycasts must block again after the drag, or the card could not be picked up a second
        // time.
        Assert.True(card.gameObject.GetComponent<CanvasGroup>()!.blocksRaycasts);
    }

    [Fact]
    public void EachFingerIsItsOwnPointer()
    {
        using var host = new EngineHost();
        Ui.Events();
        var journal = new List<string>();
        var canvas = Ui.Canvas();
        With<Presses>(Ui.Image("left", canvas.transform, 0, 0, 300, 300), journal);
        With<Presses>(Ui.Image("right", canvas.transform, 600, 0, 300, 300), journal);

        // Both fingers go down before a single Step and so arrive in the same frame. They lift in
        // the opposite order, which shows that an Up is matched by finger and not by sequence.
        host.Touches.Down(0, new Vector2(100, 100));
        host.Touches.Down(1, new Vector2(700, 100));
        host.Step();
        host.Touches.Up(1);
        host.Step();
        host.Touches.Up(0);
        host.Step();
        // Each finger presses and releases its own object; two fingers down together are a gesture, not taps.
        Assert.Equal(["left.Down", "right.Down", "right.Up", "left.Up"], journal);
    }

    [Fact]
    public void AFingerThatWasDownWithAnotherNeverClicksButTapsBeforeAndAfterDo()
    {
        using var host = new EngineHost();
        Ui.Events();
        var journal = new List<string>();
        var canvas = Ui.Canvas();
        With<Presses>(Ui.Image("button", canvas.transform, 0, 0, 400, 400), journal);
        var center = new Vector2(200, 200);

        // A short pinch about the button (both fingers land and lift within a few frames).
        host.Touches.Down(0, center - new Vector2(90, 0));
        host.Touches.Down(1, center + new Vector2(90, 0));
        host.Step();
        host.Touches.Move(0, center - new Vector2(110, 0));
        host.Touches.Move(1, center + new Vector2(110, 0));
        host.Step();
        host.Touches.Up(0);
        host.Touches.Up(1);
        host.Step();
        host.Step();
        Assert.DoesNotContain("button.Click", journal);

        // A press joined by a second finger that lifts first: the first finger's later release clicks nothing.
        journal.Clear();
        host.Touches.Down(0, center);
        host.Step();
        host.Step();
        // The second finger lands on empty screen, away from the button, and still spoils the
        // first finger's click.
        host.Touches.Down(1, new Vector2(900, 900));
        host.Step();
        host.Touches.Up(1);
        host.Step();
        host.Step();
        host.Touches.Up(0);
        host.Step();
        Assert.Equal(["button.Down", "button.Up"], journal);

        // Taps one after the other, each alone on the screen, still click.
        journal.Clear();
        host.Tap(center);
        host.StepSeconds(0.5f);
        // Finger 1 is used on purpose: it clicks when alone, so the rule concerns fingers held
        // together and not the finger's number.
        host.Touches.Down(1, center);
        host.Step();
        host.Touches.Up(1);
        host.Step();
        Assert.Equal(["button.Down", "button.Up", "button.Click", "button.Down", "button.Up", "button.Click"], journal);
    }

    [Fact]
    public void PointerOverUiAndRaycastAllAnswerTopMostFirst()
    {
        using var host = new EngineHost();
        var events = Ui.Events();
        var canvas = Ui.Canvas();
        Ui.Image("back", canvas.transform, 0, 0, 500, 500);
        Ui.Image("front", canvas.transform, 0, 0, 200, 200);

        var seen = new List<bool>();
        var probe = new GameObject("probe").AddComponent<Probe>();
        probe.events = events;
        probe.seen = seen;
        // A tap runs two frames, one down and one up, and the extra Step adds one more, which
        // gives the five samples. The first sample is true, so the answer is already right in the
        // Update of the frame in which the finger lands.
        host.Tap(new Vector2(100, 100));
        host.Tap(new Vector2(900, 900));
        host.Step();
        // Down and up frames over the UI, then over nothing, then no finger.
        Assert.Equal([true, true, false, false, false], seen);

        var hits = new List<RaycastResult>();
        // The query uses only the position in the event data; no finger is down. The index in a
        // result is its rank, 0 being the topmost.
        events.RaycastAll(new PointerEventData(0) { position = new Vector2(100, 100) }, hits);
        Assert.Equal(["front", "back"], hits.Select(h => h.gameObject!.name));
        Assert.Equal([0, 1], hits.Select(h => h.index));
    }

    /// <summary>
    /// Samples the pointer query once per Update. The events field must be set before the first
    /// frame runs, since Update uses it without a null check.
    /// </summary>
    private sealed class Probe : Behaviour
    {
        public EventSystem? events;
        public List<bool> seen = new();
        protected override void Update() => seen.Add(events!.IsPointerOverGameObject());
    }

    [Fact]
    public void AMaskStopsHitsOutsideItsRectangle()
    {
        using var host = new EngineHost();
        Ui.Events();
        var journal = new List<string>();
        var canvas = Ui.Canvas();
        With<Presses>(Ui.Image("behind", canvas.transform, 0, 0, 1080, 1920), journal);
        // The viewport spans 100 to 500 both ways. The content reaches beyond it, so the tap at y
        // 300 hits the content, while the one at y 700 is cut off by the mask and falls to
        // "behind".
        var viewport = Ui.Box("viewport", canvas.transform, 100, 100, 400, 400);
        viewport.gameObject.AddComponent<RectMask2D>();
        With<Presses>(Ui.Image("content", viewport, 0, -200, 400, 1000), journal);

        host.Tap(new Vector2(300, 300));
        host.Tap(new Vector2(300, 700)); // on the content, but outside the viewport
        Assert.Equal(["content.Down", "content.Up", "content.Click", "behind.Down", "behind.Up", "behind.Click"], journal);
    }

    [Fact]
    public void APressOverNoUiReachesTheWorldObjectUnderIt()
    {
        using var host = new EngineHost();
        Ui.Events();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        // The camera looks from z -10 at the cube, which stays at the origin, so the cube appears
        // at the screen centre (540, 960).
        cam.transform.position = new Vector3(0, 0, -10);
        var cube = new GameObject("cube");
        cube.AddComponent<BoxCollider>();
        var calls = cube.AddComponent<MouseCalls>();
        var canvas = Ui.Canvas();
        Ui.Image("button", canvas.transform, 0, 0, 300, 300);
        var centre = new Vector2(540, 960);

        // Five pixels are too few to start a UI drag, but the world object gets a Drag in both
        // frames without any threshold.
        host.Drag(centre, centre + new Vector2(5, 0), seconds: 2f / 60f);
        Assert.Equal(["Down", "Drag", "Drag", "Up"], calls.journal);

        // UI in front of the object takes the press.
        calls.journal.Clear();
        ((RectTransform)canvas.transform.GetChild(0)).anchoredPosition = new Vector2(400, 800);
        // The button now spans x 400 to 700 and y 800 to 1100, which includes the screen centre.
        host.Tap(centre);
        Assert.Empty(calls.journal);

        // A press beside the object hits nothing.
        host.Tap(new Vector2(1000, 1800));
        Assert.Empty(calls.journal);
    }

    [Fact]
    public void WithoutAnEventSystemTheUiIsQuietAndSaysWhyOnce()
    {
        using var host = new EngineHost();
        var journal = new List<string>();
        var canvas = Ui.Canvas();
        With<Presses>(Ui.Image("button", canvas.transform, 0, 0, 300, 300), journal);
        host.Tap(new Vector2(100, 100));
        host.Tap(new Vector2(100, 100));
        Assert.Empty(journal);
        // Two taps were made without an event system, and the explanation is still logged a single
        // time.
        Assert.Equal(1, host.Log.Count("no enabled EventSystem"));

        // The latest enabled event system takes over.
        var first = Ui.Events();
        var second = Ui.Events();
        Assert.Same(second, EventSystem.current);
        // Disabling the newer system hands control back to the older one, which then serves the
        // tap below without further setup.
        second.enabled = false;
        Assert.Same(first, EventSystem.current);
        host.Tap(new Vector2(100, 100));
        Assert.Equal(["button.Down", "button.Up", "button.Click"], journal);
    }

    [Fact]
    public void AWorldSpaceCanvasIsHitAlongTheCameraRayAndOverlaysStayInFront()
    {
        using var host = new EngineHost();
        Ui.Events();
        var journal = new List<string>();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        var board = Ui.Canvas("board", mode: RenderMode.WorldSpace).rectTransform;
        board.sizeDelta = new Vector2(400, 200);
        // At this scale the 400 by 200 board measures 4 by 2 world units in front of the camera.
        board.localScale = new Vector3(0.01f);
        board.position = new Vector3(0.5f, 0, 2);
        board.localEulerAngles = new Vector3(0, 30, 0); // turned away a little: the ray meets it off-centre
        With<Presses>(Ui.Image("left half", board, 0, 0, 200, 200), journal);

        var leftCentre = board.TransformPoint(new Vector3(-100, 0, 0));
        // Nothing is drawn on the right half, so this tap must add no entry: the canvas rectangle
        // alone takes no hits.
        var rightCentre = board.TransformPoint(new Vector3(100, 0, 0));
        var onLeft = cam.WorldToScreenPoint(leftCentre);
        host.Tap(new Vector2(onLeft.X, onLeft.Y));
        var onRight = cam.WorldToScreenPoint(rightCentre);
        host.Tap(new Vector2(onRight.X, onRight.Y));
        Assert.Equal(["left half.Down", "left half.Up", "left half.Click"], journal);

        var hits = new List<RaycastResult>();
        EventSystem.current!.RaycastAll(new PointerEventData(0) { position = new Vector2(onLeft.X, onLeft.Y) }, hits);
        var ray = cam.ScreenPointToRay(new Vector2(onLeft.X, onLeft.Y));
        // Distance is measured from the origin of the camera ray to the hit point. Single also
        // fails if anything but the left half is hit.
        Assert.Equal(Vector3.Distance(ray.origin, leftCentre), hits.Single().distance, 3);
        // Comparing x and z tests the turn as well: the point lies 1 unit from the board's centre,
        // so at 30 degrees its z differs by 0.5 from the centre's.
        Ui.AssertNear(new Vector2(leftCentre.X, leftCentre.Z), new Vector2(hits[0].worldPosition.X, hits[0].worldPosition.Z), "hit point");

        var overlay = Ui.Canvas("hud");
        With<Presses>(Ui.Image("hud button", overlay.transform, 0, 0, 1080, 1920), journal);
        journal.Clear();
        // This is the same point that hit the board before; now the overlay takes the tap and the
        // board gets nothing.
        host.Tap(new Vector2(onLeft.X, onLeft.Y));
        Assert.Equal(["hud button.Down", "hud button.Up", "hud button.Click"], journal);
    }

    /// <summary>
    /// An input source with a mouse and no touches. The test changes its fields between steps, and
    /// a button held down stays down until the field is cleared.
    /// </summary>
    private sealed class MouseOnly : IInputSource
    {
        public Vector2 position;
        public bool left;

        public void ReadFrame(InputFrame frame)
        {
            frame.MousePresent = true;
            frame.MousePosition = position;
            frame.MouseButtons[0] = left;
        }
    }

    [Fact]
    public void AMouseHoversEntersAndExitsAndClicksWithoutAFinger()
    {
        using var host = new EngineHost();
        Ui.Events();
        var journal = new List<string>();
        var canvas = Ui.Canvas();
        var button = With<AllEvents>(Ui.Image("b", canvas.transform, 0, 0, 200, 200), journal);
        // The mouse starts away from the button, so Enter comes from the move and not from the
        // first frame.
        var mouse = new MouseOnly { position = new Vector2(900, 900) };
        Input.Source = mouse;
        host.Step();
        mouse.position = new Vector2(50, 50);
        host.Step();
        Assert.True(EventSystem.current!.IsPointerOverGameObject());
        mouse.left = true;
        host.Step();
        mouse.left = false;
        host.Step();
        mouse.position = new Vector2(600, 600);
        host.Step();
        // Unlike a finger, the mouse goes on hovering after the release, so Exit comes only when
        // it moves away.
        Assert.Equal(["b.Enter", "b.Down", "b.Up", "b.Click", "b.Exit"], journal);
        Assert.False(EventSystem.current.IsPointerOverGameObject());
        // Nothing was dragged, so no drag frame was recorded.
        Assert.Empty(button.underPointer);
    }
}
