/*
 * Exercises the stack of system screens through a live PlatformScope, which supplies the frames,
 * the clock and the pointer. Most tests build a screen, push it on SystemScreens, then move time
 * with Step or Run, or send a Tap, and check what the screen did. Between them they cover pausing,
 * button presses, countdowns, hit areas, star rating and automatic answers. The layout test is the
 * exception: it needs no scope and only compares rectangles in the 1080 by 1920 reference space.
 */
using System.Numerics;
using Pemberloo.Engine;
using Pemberloo.Platform.Screens;
using Pemberloo.Platform.Tests.Threading;

namespace Pemberloo.Platform.Tests.Screens;

public class SystemScreensTests
{
    /// <summary>
    /// Gives three buttons in a known order: index 0 is Yes, 1 is No and 2 is Later, which is
    /// disabled. Each action appends its own label to the list, so the list shows which presses got
    /// through and in what order.
    /// </summary>
    private static SystemScreen Dialog(List<string> pressed, bool pauses = true)
    {
        var s = new SystemScreen("test", "Title", "Text", pausesApplication: pauses);
        s.AddButton("Yes", () => pressed.Add("Yes"));
        s.AddButton("No", () => pressed.Add("No"));
        s.AddButton("Later", () => pressed.Add("Later"), enabled: false);
        return s;
    }

    [Fact]
    public void Pausing_screens_pause_the_application_once_and_resume_it_when_the_last_leaves()
    {
        using var scope = new PlatformScope();
        var events = new EventLog();
        new GameObject("recorder").AddComponent<PauseRecorder>().Events = events;
        var a = new SystemScreen("a", "A", "");
        var b = new SystemScreen("b", "B", "");
        var dialog = new SystemScreen("c", "C", "", pausesApplication: false);

        // The screen that does not pause goes first, so the empty event log shows that capturing
        // input and pausing are separate effects.
        SystemScreens.Push(dialog);
        scope.Step();
        Assert.Empty(events.Names);
        Assert.True(SystemScreens.CapturesInput);

        SystemScreens.Push(a);
        SystemScreens.Push(b);
        scope.Step();
        Assert.Equal(["pause"], events.Names);
        Assert.Same(b, SystemScreens.Top);
        Assert.Equal([dialog, a, b], SystemScreens.All);

        // Closing a screen from the middle of the stack must not resume: b still holds the pause,
        // so the log keeps its single entry until b is popped.
        a.Close();
        scope.Step();
        Assert.Equal(["pause"], events.Names);
        Assert.Same(b, SystemScreens.Pop());
        dialog.Close();
        scope.Step();
        Assert.Equal(["pause", "resume"], events.Names);
        Assert.False(SystemScreens.CapturesInput);
        Assert.Null(SystemScreens.Top);
    }

    [Fact]
    public void Buttons_are_pressed_by_label_or_index_and_disabled_ones_refuse()
    {
        using var scope = new PlatformScope();
        var pressed = new List<string>();
        var s = Dialog(pressed);
        SystemScreens.Push(s);

        // The label is matched without regard to case, so "yes" finds Yes. The index 1 then finds
        // No.
        Assert.True(s.Press("yes"));
        Assert.True(s.Press(1));
        Assert.False(s.Press("Later"));
        Assert.False(s.Press("Missing"));
        // An index past the last button, here 7 of three, returns false instead of throwing.
        Assert.False(s.Press(7));
        Assert.Equal(["Yes", "No"], pressed);

        s.Close();
        Assert.False(s.Press("Yes"));
        Assert.Equal(2, pressed.Count);
    }

    [Fact]
    public void Countdowns_run_on_unscaled_time_and_only_on_the_top_screen()
    {
        using var scope = new PlatformScope();
        // With the scale at zero, scaled time stands still, so a countdown that moves must be
        // reading unscaled time.
        Time.timeScale = 0f;
        var below = new SystemScreen("below", "", "");
        below.StartCountdown(1f);
        var top = new SystemScreen("top", "", "");
        top.StartCountdown(1f);
        var finished = 0;
        top.CountdownFinished += _ => finished++;
        SystemScreens.Push(below);
        SystemScreens.Push(top);

        scope.Run(0.5f);
        // One second less half a second leaves about 0.5, and the margin of 0.05 allows for whole
        // frames. The covered screen must not lose even one frame, hence the exact 1.
        Assert.InRange(top.Countdown!.Remaining, 0.45f, 0.55f);
        Assert.Equal(1f, below.Countdown!.Remaining);
        // The total is now 1.1 s, past the one-second countdown. The further half second below
        // shows that the finished event is not raised again.
        scope.Run(0.6f);
        Assert.True(top.Countdown.Finished);
        scope.Run(0.5f);
        Assert.Equal(1, finished);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(1280, 1024)]
    public void A_tap_on_a_button_as_drawn_presses_it_at_any_window_size(int width, int height)
    {
        using var scope = new PlatformScope();
        Screen.SetSize(width, height);
        var pressed = new List<string>();
        var s = Dialog(pressed);
        SystemScreens.Push(s);

        // Button rectangles are in reference units while taps are in window pixels, so each must
        // be converted first. A 540 by 960 window is the reference canvas at half scale, and 1280
        // by 1024 has a different shape altogether.
        var no = SystemScreens.ReferenceToScreen(s.Button("No")!.Rect);
        scope.Host.Tap(no.center);
        Assert.Equal(["No"], pressed);

        // Down on one button, up on another: nothing.
        var yes = SystemScreens.ReferenceToScreen(s.Button("Yes")!.Rect);
        scope.Host.Drag(yes.center, no.center, 0.1f);
        // A disabled button and empty space: nothing.
        scope.Host.Tap(SystemScreens.ReferenceToScreen(s.Button("Later")!.Rect).center);
        scope.Host.Tap(new Vector2(1, 1));
        Assert.Equal(["No"], pressed);
    }

    [Fact]
    public void Layout_keeps_every_control_inside_its_panel_without_overlaps()
    {
        var dialog = new SystemScreen("d", "T", "X");
        dialog.AddStars();
        dialog.StartCountdown(3f);
        for (var i = 0; i < 3; i++) dialog.AddButton("B" + i, () => { });
        var full = new SystemScreen("f", "T", "X", fullScreen: true);
        full.StartCountdown(5f);
        full.AddButton("Close", () => { }, corner: true);
        full.AddButton("Visit", () => { });

        foreach (var s in new[] { dialog, full })
        {
            var rects = new List<Rect> { s.TitleRect, s.TextRect, s.CountdownRect };
            rects.AddRange(s.Buttons.Select(b => b.Rect));
            if (s.Stars is { } stars) rects.AddRange(Enumerable.Range(0, stars.Max).Select(stars.StarRect));
            var canvas = new Rect(0, 0, 1080, 1920);
            // The upper edges are compared inclusively, so a panel that fills the canvas exactly
            // still passes.
            Assert.True(canvas.Contains(s.PanelRect.min) && s.PanelRect.xMax <= 1080 && s.PanelRect.yMax <= 1920);
            foreach (var r in rects)
            {
                Assert.True(r.width > 0 && r.height > 0);
                Assert.True(r.xMin >= s.PanelRect.xMin && r.xMax <= s.PanelRect.xMax && r.yMin >= s.PanelRect.yMin && r.yMax <= s.PanelRect.yMax, $"{r} outside {s.PanelRect}");
            }
            // Starting j at i + 1 checks each pair once and keeps a rectangle from being compared
            // with itself.
            for (var i = 0; i < rects.Count; i++)
                for (var j = i + 1; j < rects.Count; j++)
                    Assert.False(rects[i].Overlaps(rects[j]), $"{rects[i]} overlaps {rects[j]}");
        }
        var close = full.Button("Close")!.Rect;
        Assert.True(close.xMax > 1000 && close.yMax > 1850, "the close button sits in the top-right corner");
    }

    [Fact]
    public void A_star_tap_rates_and_an_auto_answer_runs_once_when_due()
    {
        using var scope = new PlatformScope();
        var s = new SystemScreen("r", "Rate", "");
        s.AddStars();
        var answered = 0;
        s.AddButton("Done", () => { answered++; s.Close(); });
        s.SetAutoAnswer(x => x.Press("Done"), delay: 0.5f);
        SystemScreens.Push(s);

        // Star rectangles count from zero, so the tap on index 3 gives a rating of 4. Rating alone
        // must not answer the screen.
        scope.Host.Tap(SystemScreens.ReferenceToScreen(s.Stars!.StarRect(3)).center);
        Assert.Equal(4, s.Stars.Value);
        Assert.Equal(0, answered);
        // 0.6 s passes the 0.5 s delay. The answer presses Done, whose action closes the screen.
        scope.Run(0.6f);
        Assert.Equal(1, answered);
        Assert.False(s.IsOpen);
    }
}
