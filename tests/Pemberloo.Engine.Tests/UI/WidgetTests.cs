/*
 * Exercises the engine's button, toggle, slider, scroll view and event type the way a game would,
 * and checks what each does with odd input. A test creates its own EngineHost first, builds a
 * small canvas with the Ui helpers, then taps, drags or sets properties and reads the widget back.
 * Tests that touch the screen call Ui.Events() before the canvas is built; those that only set
 * properties go without it. Changes made by touch are read after the host has stepped, while a
 * property write is often checked straight away.
 */
using System.Numerics;
using Pemberloo.Engine;

namespace Pemberloo.Engine.Tests.UI;

public class WidgetTests
{
    /// <summary>
    /// The Button sits on the same object as its Image, which is why tests can get the tinted
    /// graphic with GetComponent&lt;Image&gt;. The default size of 300 by 150 at the origin covers
    /// the tap point (50, 50) used throughout.
    /// </summary>
    private static Button MakeButton(Transform parent, string name, float x, float y, float w = 300, float h = 150)
    {
        var image = Ui.Image(name, parent, x, y, w, h);
        return image.gameObject.AddComponent<Button>();
    }

    [Fact]
    public void OnClickListenersCanBeAddedRemovedAndClearedAndCopiesStartWithNone()
    {
        using var host = new EngineHost();
        Ui.Events();
        var canvas = Ui.Canvas();
        var button = MakeButton(canvas.transform, "play", 0, 0);
        var calls = new List<string>();
        void A() => calls.Add("a");
        Action b = () => calls.Add("b");
        // Each use of A here creates a new delegate that equals the others by target and method,
        // so the removal further down has to match by equality and not by reference.
        button.onClick.AddListener(A);
        button.onClick.AddListener(b);
        button.onClick.AddListener(A);

        host.Tap(new Vector2(50, 50));
        Assert.Equal(["a", "b", "a"], calls);

        calls.Clear();
        button.onClick.RemoveListener(A); // the latest one
        // A lambda that was never added matches nothing, so this call must leave the list alone.
        // From a, b, a only the last a has gone.
        button.onClick.RemoveListener(() => calls.Add("never added"));
        host.Tap(new Vector2(50, 50));
        Assert.Equal(["a", "b"], calls);

        // The copy is made while the original still holds two listeners, so a count of zero shows
        // that listeners are not carried over. Its target graphic has to be its own Image, or the
        // copy would tint the original.
        var copy = Object.Instantiate(button.gameObject, canvas.transform).GetComponent<Button>()!;
        Assert.Equal(0, copy.onClick.listenerCount);
        Assert.NotSame(button.onClick, copy.onClick);
        Assert.Same(copy.GetComponent<Image>(), copy.targetGraphic);

        button.onClick.RemoveAllListeners();
        calls.Clear();
        host.Tap(new Vector2(50, 50)); // the copy lies on top and has no listeners
        ((RectTransform)copy.transform).anchoredPosition = new Vector2(600, 0);
        // With the copy moved 600 aside, past the button's width of 300, this tap reaches the
        // original, whose listeners were cleared above. The check below covers both taps.
        host.Tap(new Vector2(50, 50));
        Assert.Empty(calls);
    }

    /// <summary>
    /// The broken listener comes first in the list, so the values in got can only arrive if Invoke
    /// carries on after the exception. It throws on both calls, which gives the two log entries.
    /// </summary>
    [Fact]
    public void AThrowingListenerIsLoggedAndTheOthersStillRun()
    {
        using var host = new EngineHost();
        var ev = new UiEvent<int>();
        var got = new List<int>();
        ev.AddListener(_ => throw new InvalidOperationException("listener broke"));
        ev.AddListener(got.Add);
        Action<int>? selfRemoving = null;
        // Removes itself while Invoke is still going through the listeners. It adds -3 on the
        // first call and is gone by the second, so -4 never appears.
        selfRemoving = v => { got.Add(-v); ev.RemoveListener(selfRemoving!); };
        ev.AddListener(selfRemoving);
        ev.Invoke(3);
        ev.Invoke(4);
        Assert.Equal([3, -3, 4], got);
        Assert.Equal(2, host.Log.Count("listener broke"));
    }

    [Fact]
    public void AButtonTintsByStateAndIgnoresTheClickWhenNotInteractable()
    {
        using var host = new EngineHost();
        Ui.Events();
        var canvas = Ui.Canvas();
        var behind = new List<string>();
        // Fills the area behind the button and would write to the journal if a press got through
        // to it. The journal has to stay empty even while the button is disabled.
        var back = Ui.Image("behind", canvas.transform, 0, 0, 1080, 1920).gameObject.AddComponent<Presses>();
        back.journal = behind;
        var button = MakeButton(canvas.transform, "ok", 0, 0);
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var graphic = button.GetComponent<Image>()!;
        host.Step();
        Assert.Equal(button.colors.normalColor, graphic.tintColor);

        // The finger stays down over a whole step so that the pressed state can be seen; the click
        // counts only after the release has been stepped too.
        host.Touches.Down(0, new Vector2(50, 50));
        host.Step();
        Assert.Equal(SelectionState.Pressed, button.currentSelectionState);
        Assert.Equal(button.colors.pressedColor, graphic.tintColor);
        host.Touches.Up(0);
        host.Step();
        Assert.Equal(1, clicks);
        Assert.Equal(button.colors.normalColor, graphic.tintColor);

        button.interactable = false;
        // No step lies between the write and this check, so the setter itself must apply the
        // disabled tint.
        Assert.Equal(button.colors.disabledColor, graphic.tintColor);
        host.Tap(new Vector2(50, 50));

        // Switched off by a group above: the tint follows at the next layout pass.
        button.interactable = true;
        // The button's own flag is on again, so only the group can block this tap. The click count
        // stays at 1 from the first press.
        var group = canvas.gameObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        host.Tap(new Vector2(50, 50));
        Assert.Equal(button.colors.disabledColor, graphic.tintColor);
        Assert.Equal(1, clicks);
        Assert.Empty(behind); // a disabled button still covers what lies behind it
    }

    [Fact]
    public void AToggleFlipsOnClickAndShowsItsCheckMarkWhileOn()
    {
        using var host = new EngineHost();
        Ui.Events();
        var canvas = Ui.Canvas();
        var box = Ui.Image("sound", canvas.transform, 0, 0, 100, 100);
        var check = Ui.Image("check", box.transform, 10, 10, 80, 80);
        // The check mark covers the tap point, so it is taken out of hit testing and the tap lands
        // on the box that carries the toggle.
        check.raycastTarget = false;
        var toggle = box.gameObject.AddComponent<Toggle>();
        toggle.graphic = check;
        var values = new List<bool>();
        toggle.onValueChanged.AddListener(values.Add);
        host.Step();
        Assert.False(check.enabled);

        host.Tap(new Vector2(50, 50));
        Assert.True(toggle.isOn);
        Assert.True(check.enabled);
        host.Tap(new Vector2(50, 50));
        // The second tap has switched the toggle off; this turns it on again silently. The check
        // mark must follow, yet no third value may reach the listener.
        toggle.SetIsOnWithoutNotify(true);
        Assert.Equal([true, false], values);
        Assert.True(check.enabled);
    }

    // min, max, whole numbers, value set -> value read
    [Theory]
    [InlineData(0f, 1f, false, 0.25f, 0.25f)]
    [InlineData(0f, 1f, false, 5f, 1f)]
    [InlineData(0f, 1f, false, -3f, 0f)]
    [InlineData(0f, 10f, true, 3.6f, 4f)]
    [InlineData(0f, 10f, true, 12.4f, 10f)]
    [InlineData(-5f, 5f, false, float.NegativeInfinity, -5f)]
    [InlineData(2f, 2f, false, 7f, 2f)]
    [InlineData(0.2f, 0.8f, true, 0.5f, 0.8f)]
    public void ASliderValueIsClampedToItsRange(float min, float max, bool whole, float input, float expected)
    {
        // With whole numbers the value is rounded first and clamped second: in the range 0.2 to
        // 0.8, an input of 0.5 rounds to 1 and is then cut to 0.8, which is not whole. The empty
        // range 2 to 2 also checks that normalizedValue stays between 0 and 1 when maximum minus
        // minimum is zero.
        using var host = new EngineHost();
        var slider = Ui.Canvas().gameObject.AddComponent<Slider>();
        // The maximum goes first so that the range never stands the wrong way round on the way: a
        // minimum of 2 set first would lie above the starting maximum of 1.
        slider.maxValue = max;
        slider.minValue = min;
        slider.wholeNumbers = whole;
        slider.value = input;
        Assert.Equal(expected, slider.value, 4);
        Assert.InRange(slider.normalizedValue, 0f, 1f);
    }

    [Fact]
    public void ASliderNotifiesChangesOnlyReclampsOnANewRangeAndSurvivesBadInput()
    {
        using var host = new EngineHost();
        var canvas = Ui.Canvas();
        var slider = Ui.Box("volume", canvas.transform, 0, 0, 400, 40).gameObject.AddComponent<Slider>();
        var fill = Ui.Fill("fill", slider.transform);
        slider.fillRect = fill;
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);

        // Of these four writes only two are heard: 0.5, then 2 clamped to 1. The repeated 0.5
        // changes nothing, and the last write is silent but still moves the fill to a quarter of
        // 400, or 100 pixels.
        slider.value = 0.5f;
        slider.value = 0.5f;
        slider.value = 2f;
        slider.SetValueWithoutNotify(0.25f);
        Assert.Equal([0.5f, 1f], seen);
        Assert.Equal(new Vector2(0.25f, 1f), fill.anchorMax);
        Assert.Equal(100f, fill.rect.width, 3);

        slider.maxValue = 0.1f; // the value follows the new range and says so
        Assert.Equal(0.1f, slider.value);
        Assert.Equal(0.1f, seen[^1]);

        // NaN is refused and the old value kept. The second write checks that the warning is
        // logged once and not per write.
        slider.value = float.NaN;
        slider.value = float.NaN;
        Assert.Equal(0.1f, slider.value);
        Assert.Equal(1, host.Log.Count("not a number"));

        slider.minValue = 1f; // now above the maximum: the range is read the other way round, reported once
        // The limits are now 1 and 0.1, read as 0.1 to 1, so 0.5 is kept and 3 is cut to 1.
        slider.value = 0.5f;
        Assert.Equal(0.5f, slider.value);
        slider.value = 3f;
        Assert.Equal(1f, slider.value);
        Assert.Equal(1, host.Log.Count("is below minValue"));
    }

    [Fact]
    public void PressingAndDraggingAlongASliderSetsItsValue()
    {
        using var host = new EngineHost();
        Ui.Events();
        var canvas = Ui.Canvas();
        var slider = Ui.Image("speed", canvas.transform, 100, 100, 400, 40).gameObject.AddComponent<Slider>();
        slider.maxValue = 10;
        slider.wholeNumbers = true;
        var area = Ui.Fill("handle area", slider.transform);
        // The handle is 20 wide and as high as its area. The slider places it by moving its
        // anchors, so at the end it is centred on x = 500 and spans 490 to 510.
        var handle = Ui.Rect("handle", area, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(20, 0));
        slider.handleRect = handle;

        host.Touches.Down(0, new Vector2(200, 120));
        host.Step();
        Assert.Equal(3f, slider.value); // a quarter of the way: 2.5 rounds up
        // The slider spans x 100 to 500, so 420 is 320 / 400 = 0.8 of the way, or 8 out of 10.
        host.Touches.Move(0, new Vector2(420, 120));
        host.Step();
        Assert.Equal(8f, slider.value);
        host.Touches.Move(0, new Vector2(900, 120)); // past the end
        host.Step();
        host.Touches.Up(0);
        host.Step();
        Assert.Equal(10f, slider.value);
        Assert.Equal(1f, handle.anchorMin.X);
        Ui.AssertRect(new Rect(490, 100, 20, 40), handle.GetScreenRect(), "handle at the end");
    }

    /// <summary>
    /// Builds a 400 by 400 view over content 1000 high that hangs from the view's top edge, which
    /// leaves 600 to scroll. The item fills the top 200 of the content, so at rest a drag from
    /// (300, 450) starts on it and could be mistaken for a click.
    /// </summary>
    private static (ScrollRect scroll, RectTransform content, Button item) MakeList(ScrollMovementType movement, bool inertia)
    {
        var canvas = Ui.Canvas();
        var view = Ui.Image("view", canvas.transform, 100, 100, 400, 400);
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = Ui.Rect("content", view.transform, new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 1000));
        scroll.content = content;
        scroll.horizontal = false;
        scroll.movementType = movement;
        scroll.inertia = inertia;
        var item = MakeButton(content, "item", 0, 800, 400, 200);
        return (scroll, content, item);
    }

    [Fact]
    public void DraggingAScrollViewMovesItsContentWithinItsEdgesAndDoesNotClickItsItems()
    {
        using var host = new EngineHost();
        Ui.Events();
        var (scroll, content, item) = MakeList(ScrollMovementType.Clamped, inertia: false);
        var clicks = 0;
        item.onClick.AddListener(() => clicks++);
        Assert.Equal(1f, scroll.verticalNormalizedPosition);

        // 300 px up over 18 frames; the content follows from where the drag began (one step past the press).
        host.Drag(new Vector2(300, 450), new Vector2(300, 750), seconds: 0.3f);
        // 300 / 18 is 16.67 per frame, and that first step is not followed, so the content ends at
        // 283.33.
        Assert.Equal(300f - 300f / 18f, content.anchoredPosition.Y, 2);
        Assert.Equal(0, clicks);

        // Far past the bottom end: stopped there (600 = 1000 of content - 400 of view).
        host.Drag(new Vector2(300, 150), new Vector2(300, 1350), seconds: 0.3f);
        Assert.Equal(600f, content.anchoredPosition.Y, 2);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
        Assert.Equal(0f, content.anchoredPosition.X);

        // Past the top end.
        host.Drag(new Vector2(300, 450), new Vector2(300, -1000), seconds: 0.3f);
        Assert.Equal(0f, content.anchoredPosition.Y, 2);

        // Position 1 is the top and 0 the bottom, so a half puts the content at half of the 600 it
        // can travel.
        scroll.verticalNormalizedPosition = 0.5f;
        Assert.Equal(300f, content.anchoredPosition.Y, 2);
    }

    [Fact]
    public void AnElasticContentStretchesPastItsEndAndSpringsBack()
    {
        using var host = new EngineHost();
        Ui.Events();
        var (_, content, _) = MakeList(ScrollMovementType.Elastic, inertia: false);

        // The finger is kept down because the stretch can only be read before the release. The
        // content must pass 600 but stay below 1000, although the pointer travels 1200.
        host.Drag(new Vector2(300, 150), new Vector2(300, 1350), seconds: 0.3f, release: false);
        var stretched = content.anchoredPosition.Y;
        Assert.InRange(stretched, 620f, 1000f); // past the end, but less than the pointer moved
        host.Touches.Up(0);
        // The spring has to work with inertia off, and one second is enough to bring the content
        // back to 600.
        host.StepSeconds(1f);
        Assert.Equal(600f, content.anchoredPosition.Y, 1);
    }

    [Fact]
    public void AFlickGlidesOnAndSlowsToAStop()
    {
        using var host = new EngineHost();
        Ui.Events();
        var (scroll, content, _) = MakeList(ScrollMovementType.Clamped, inertia: true);

        // 100 pixels in 0.1 s is a flick of roughly 1000 pixels per second, far above the 100
        // asked for below.
        host.Drag(new Vector2(300, 150), new Vector2(300, 250), seconds: 0.1f);
        var atRelease = content.anchoredPosition.Y;
        Assert.True(scroll.velocity.Y > 100f, $"velocity {scroll.velocity}");
        host.StepSeconds(0.2f);
        Assert.True(content.anchoredPosition.Y > atRelease + 20f, $"{content.anchoredPosition.Y} after {atRelease}");
        host.StepSeconds(6f);
        // The speed must end at exactly zero, not merely become small, and the glide may not carry
        // the content past its end at 600.
        Assert.Equal(Vector2.Zero, scroll.velocity);
        Assert.InRange(content.anchoredPosition.Y, atRelease, 600f);

        // Paused game: the list still scrolls.
        Time.timeScale = 0f;
        host.Drag(new Vector2(300, 150), new Vector2(300, 250), seconds: 0.1f);
        Assert.True(content.anchoredPosition.Y > atRelease);
    }
}
