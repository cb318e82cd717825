/*
 * Sends keys, gamepad input and taps to a small set of buttons and checks which object the current
 * event system has selected afterwards. Grid builds the host, the event system and four buttons,
 * runs one frame and hands the host to the test, which must dispose it. Buttons report presses by
 * adding their name to a list, so focus and clicks are checked separately. When nothing is
 * selected, the first navigation key only shows the focus, so tests either spend a key on that or
 * select a button directly.
 */
using System.Numerics;
using Pemberloo.Engine;

namespace Pemberloo.Engine.Tests.UI;

/// <summary>Keyboard and gamepad navigation: the selection, reading order, directions, covered widgets, submit and the pointer taking over.</summary>
public class NavigationTests
{
    /// <summary>
    /// Adds the button's name to the given list on a click, so the list also shows the order and
    /// number of presses.
    /// </summary>
    private static Button NewButton(string name, Transform parent, float x, float y, List<string> clicks, float w = 200, float h = 100)
    {
        var image = Ui.Image(name, parent, x, y, w, h);
        var b = image.gameObject.AddComponent<Button>();
        b.onClick.AddListener(() => clicks.Add(name));
        return b;
    }

    /// <summary>
    /// Returns null when nothing is selected, but needs a current event system.
    /// </summary>
    private static string? Selected() => EventSystem.current!.currentSelectedGameObject?.name;

    /// <summary>A 2 × 2 grid of buttons: a b on the upper row, c d below.</summary>
    private static (EngineHost Host, List<string> Clicks, Canvas Canvas) Grid()
    {
        var host = new EngineHost();
        Ui.Events();
        var clicks = new List<string>();
        var canvas = Ui.Canvas();
        // The buttons are created as c, a, d, b, so reading order has to come from their positions
        // and not from sibling order. With y growing upwards, those at y 600 form the upper row.
        NewButton("c", canvas.transform, 100, 300, clicks);
        NewButton("a", canvas.transform, 100, 600, clicks);
        NewButton("d", canvas.transform, 500, 300, clicks);
        NewButton("b", canvas.transform, 500, 600, clicks);
        host.Step();
        return (host, clicks, canvas);
    }

    [Fact]
    public void Tab_walks_every_button_in_reading_order_and_wraps_and_shift_tab_walks_back()
    {
        var (host, _, _) = Grid();
        // A deconstructed value cannot itself be declared with using, so a second variable takes
        // over the disposal.
        using var _h = host;
        Assert.Null(Selected());
        var seen = new List<string?>();
        // Five presses on four buttons show the wrap from "d" back to "a".
        for (var i = 0; i < 5; i++)
        {
            host.PressKey(KeyCode.Tab);
            seen.Add(Selected());
        }
        // The first key only shows the focus on the first button.
        Assert.Equal(["a", "b", "c", "d", "a"], seen);

        // Shift stays held while Tab is pressed; stepping back from "a" wraps to "d".
        host.Touches.KeyDown(KeyCode.LeftShift);
        host.PressKey(KeyCode.Tab);
        Assert.Equal("d", Selected());
    }

    [Theory]
    // from, key, to (no button that way: stays)
    [InlineData("a", KeyCode.RightArrow, "b")]
    [InlineData("a", KeyCode.DownArrow, "c")]
    [InlineData("d", KeyCode.UpArrow, "b")]
    [InlineData("d", KeyCode.LeftArrow, "c")]
    [InlineData("a", KeyCode.UpArrow, "a")]
    [InlineData("b", KeyCode.RightArrow, "b")]
    public void Arrows_move_to_the_nearest_button_that_way(string from, KeyCode key, string to)
    {
        var (host, _, _) = Grid();
        using var _h = host;
        // Selecting directly means the key below moves at once instead of only showing the focus.
        EventSystem.current!.SetSelectedGameObject(GameObject.Find(from));
        host.PressKey(key);
        Assert.Equal(to, Selected());
    }

    [Fact]
    public void The_gamepad_moves_with_its_d_pad_and_its_stick_and_presses_with_a()
    {
        var (host, clicks, _) = Grid();
        using var _h = host;
        host.PressGamepad(GamepadButton.DPadDown); // shows the focus
        host.PressGamepad(GamepadButton.DPadDown);
        Assert.Equal("c", Selected());
        // The stick leans slightly up as well, but the larger horizontal part decides, so the
        // focus goes right from "c" to "d".
        host.Touches.GamepadLeftStick = new Vector2(0.9f, 0.1f);
        host.Step(3); // held: one move only
        host.Touches.GamepadLeftStick = Vector2.Zero;
        host.Step();
        Assert.Equal("d", Selected());
        host.PressGamepad(GamepadButton.South);
        Assert.Equal(["d"], clicks);
    }

    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.Space)]
    public void Enter_and_space_press_the_selected_button_unless_it_is_not_interactable(KeyCode key)
    {
        var (host, clicks, _) = Grid();
        using var _h = host;
        var b = GameObject.Find("b")!.GetComponent<Button>()!;
        b.Select();
        host.PressKey(key);
        Assert.Equal(["b"], clicks);
        Assert.Equal(SelectionState.Selected, b.currentSelectionState);

        // The key that follows must press nothing: "b" refuses it, and "a", which receives the
        // focus, is not clicked by the same press.
        b.interactable = false;
        host.PressKey(key);
        // A widget that cannot be pressed cannot keep the focus either: it moves to the first one that can.
        Assert.Equal(["b"], clicks);
        Assert.Equal("a", Selected());
    }

    [Fact]
    public void A_panel_over_the_buttons_keeps_the_focus_inside_it_and_closing_it_brings_it_back()
    {
        var (host, _, canvas) = Grid();
        using var _h = host;
        var clicks = new List<string>();
        GameObject.Find("a")!.GetComponent<Button>()!.Select();
        host.Step();
        // The panel is a later sibling and spans x 50 to 750 and y 250 to 750, so it covers all
        // four buttons of the grid.
        var panel = Ui.Image("panel", canvas.transform, 50, 250, 700, 500);
        NewButton("ok", panel.transform, 100, 400, clicks);
        NewButton("cancel", panel.transform, 400, 400, clicks);
        host.Step();
        // The selected button is covered: the focus moves into the panel.
        Assert.Equal("ok", Selected());
        var seen = new HashSet<string?>();
        // Four presses go round the panel's two buttons twice, so a focus that escaped to a
        // covered button would show up in the set.
        for (var i = 0; i < 4; i++)
        {
            host.PressKey(KeyCode.Tab);
            seen.Add(Selected());
        }
        Assert.Equal(["cancel", "ok"], seen.Order());

        panel.gameObject.SetActive(false);
        host.Step();
        Assert.Equal("a", Selected());
    }

    [Fact]
    public void A_press_of_the_pointer_clears_the_focus()
    {
        var (host, _, _) = Grid();
        using var _h = host;
        host.PressKey(KeyCode.Tab);
        Assert.Equal("a", Selected());
        // The point lies on no button: a press on empty screen is enough to clear the focus.
        host.Tap(new Vector2(900, 1500));
        Assert.Null(Selected());
    }

    [Fact]
    public void Left_and_right_move_a_selected_slider_and_up_and_down_leave_it()
    {
        var (host, _, canvas) = Grid();
        using var _h = host;
        var track = Ui.Image("slider", canvas.transform, 100, 900, 600, 60);
        var slider = track.gameObject.AddComponent<Slider>();
        slider.minValue = 0;
        slider.maxValue = 100;
        slider.wholeNumbers = true;
        slider.value = 50;
        slider.Select();
        host.Step();

        host.PressKey(KeyCode.RightArrow);
        host.PressKey(KeyCode.RightArrow);
        host.PressKey(KeyCode.LeftArrow);
        // One key press moves the value by 10, a tenth of the range, even with whole numbers: 50 +
        // 10 + 10 - 10 = 60.
        Assert.Equal(60f, slider.value);
        Assert.Equal("slider", Selected());
        host.PressKey(KeyCode.DownArrow);
        // The slider's centre is at x 400, equally far across from "a" (200) and "b" (600), and
        // "a" is the one chosen.
        Assert.Equal("a", Selected());
    }

    [Fact]
    public void Keeping_a_focus_allocates_nothing_frame_after_frame()
    {
        var (host, _, _) = Grid();
        using var _h = host;
        // With a gamepad connected, its navigation input is part of the measured work too.
        host.Touches.GamepadConnected = true;
        host.PressKey(KeyCode.Tab);
        // A few frames run first, so that one-time allocations are over before the measuring
        // starts.
        host.Step(5);
        long allocated = 0;
        for (var frame = 0; frame < 60; frame++)
        {
            // Polling stays outside the measured span; only the allocations of
            // ProcessPointerEvents on this thread are added up, and over 60 frames they must come
            // to exactly zero.
            Input.Poll();
            var before = GC.GetAllocatedBytesForCurrentThread();
            UiRunner.ProcessPointerEvents();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal("a", Selected());
        Assert.Equal(0, allocated);
    }
}
