using System.Diagnostics;
using System.Numerics;
using Pemberloo.Desktop.Showcase;
using Pemberloo.Engine;
using Xunit.Abstractions;
using UiLayout = Pemberloo.Desktop.Showcase.ShowcaseScene.UiLayout;

namespace Pemberloo.Desktop.Tests;

/// <summary>
/// The real executable in a real window under Xvfb: screenshots checked pixel by pixel at the
/// places the showcase puts things, a click through the window, GPU resources over scene loads.
/// </summary>
public class WindowTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private const int W = 540, H = 960;

    private static string RequireDisplay()
    {
        var (display, unavailable) = VirtualDisplay.For(typeof(WindowTests));
        Assert.True(display is not null, $"Window tests need a display and none could be made ({unavailable}).");
        return display!;
    }

    /// <summary>A point of the 1080 × 1920 reference canvas (origin bottom left) in window pixels of the 540 × 960 window.</summary>
    private static (int X, int Y) Px(float refX, float refY) => ((int)(refX * W / 1080f), (int)(H - refY * H / 1920f));

    private static (int X, int Y) Center(Rect r) => Px(r.center.X, r.center.Y);

    private static (int R, int G, int B) Rgb(Color c) { var k = c.ToColor32(); return (k.r, k.g, k.b); }

    private ProcessResult RunShowcase(string shot, params string[] extra)
    {
        var display = RequireDisplay();
        var r = DesktopProcess.Run(["--scene", "Showcase", "--screenshot", shot, .. extra], display, Timeout);
        output.WriteLine(r.All);
        Assert.False(r.TimedOut, "the window run did not end");
        Assert.True(r.ExitCode == 0, r.All);
        return r;
    }

    [WindowFact]
    public void The_showcase_screenshot_shows_the_cube_the_panel_the_bar_and_the_button_label()
    {
        var shot = Path.Combine(DesktopProcess.NewDataFolder(), "showcase.png");
        RunShowcase(shot, "--frames", "30");
        var s = Screenshot.Load(shot);
        Assert.Equal((W, H), (s.Width, s.Height));

        // The cube: lit checker squares, orange and blue, around its centre.
        var cube = ShowcaseScene.Layout.CubeCenter;
        var (cx, cy) = ((int)(cube.X * W), (int)(H - cube.Y * H));
        var orange = s.Share(cx - 40, cy - 40, 80, 80, (r, g, b) => r > 110 && r > g + 30 && g > b + 20);
        var blue = s.Share(cx - 40, cy - 40, 80, 80, (r, g, b) => b > 100 && b > r + 50);
        Assert.True(orange > 0.15 && blue > 0.15 && orange + blue > 0.7, $"cube region: {orange:P0} orange, {blue:P0} blue");

        // The background beside it, left of the cube, is the camera's clear colour.
        Assert.True(Screenshot.Near(s.At(20, Px(0, 1250).Y), Rgb(ShowcaseScene.Layout.Background)), $"background {s.At(20, Px(0, 1250).Y)}");

        // The sliced panel: its colour inside, away from its text.
        var (panelX, panelY) = Px(UiLayout.Panel.x + 40, UiLayout.Panel.y + 25);
        Assert.True(Screenshot.Near(s.At(panelX, panelY), Rgb(UiLayout.PanelColor)), $"panel {s.At(panelX, panelY)}");
        // Its rounded corner lets the background through.
        var (cornerX, cornerY) = Px(UiLayout.Panel.x + 2, UiLayout.Panel.yMax - 2);
        Assert.False(Screenshot.Near(s.At(cornerX, cornerY), Rgb(UiLayout.PanelColor), 40), $"panel corner {s.At(cornerX, cornerY)}");

        // The bar: filled to 70 %, the rest its dark back.
        var barY = UiLayout.Bar.center.Y;
        var filled = Px(UiLayout.Bar.x + UiLayout.Bar.width * UiLayout.BarFill * 0.5f, barY);
        var empty = Px(UiLayout.Bar.x + UiLayout.Bar.width * (UiLayout.BarFill + 1f) * 0.5f, barY);
        Assert.True(Screenshot.Near(s.At(filled.X, filled.Y), Rgb(UiLayout.BarFillColor)), $"bar fill {s.At(filled.X, filled.Y)}");
        Assert.True(Screenshot.Near(s.At(empty.X, empty.Y), Rgb(UiLayout.BarBackColor)), $"bar back {s.At(empty.X, empty.Y)}");
        var edge = Px(UiLayout.Bar.x + UiLayout.Bar.width * UiLayout.BarFill, barY);
        Assert.True(Screenshot.Near(s.At(edge.X - 3, edge.Y), Rgb(UiLayout.BarFillColor)) && Screenshot.Near(s.At(edge.X + 3, edge.Y), Rgb(UiLayout.BarBackColor)),
            "the fill ends at 70 % of the bar");

        // The button and its white label over it.
        var b = UiLayout.Button;
        var (bx, by) = Px(b.x + 20, b.center.Y);
        Assert.True(Screenshot.Near(s.At(bx, by), Rgb(UiLayout.ButtonColor)), $"button {s.At(bx, by)}");
        var (lx, ly) = Px(b.x + 60, b.yMax - 35);
        var white = s.Share(lx, ly, (int)((b.width - 120) / 2), (int)((b.height - 70) / 2), (r, g, bl) => r > 200 && g > 200 && bl > 200);
        Assert.True(white is > 0.08 and < 0.6, $"label pixels: {white:P1} white");
    }

    [WindowFact]
    public void A_click_on_the_showcase_button_changes_its_label()
    {
        var display = RequireDisplay();
        var before = Path.Combine(DesktopProcess.NewDataFolder(), "before.png");
        RunShowcase(before, "--frames", "20");

        var after = Path.Combine(DesktopProcess.NewDataFolder(), "after.png");
        var (bx, by) = Center(UiLayout.Button);
        ProcessResult r;
        var xdotool = VirtualDisplay.FindOnPath("xdotool");
        if (xdotool is not null)
        {
            output.WriteLine("Clicking through the X server with xdotool.");
            r = RunAndClickWithXdotool(display, xdotool, after, bx, by);
        }
        else
        {
            output.WriteLine("xdotool is not installed: the click goes in through the input backend (--test-click).");
            r = DesktopProcess.Run(["--scene", "Showcase", "--frames", "40", "--screenshot", after, "--test-click", $"{bx},{by}@10"], display, Timeout);
        }
        output.WriteLine(r.All);
        Assert.True(r.ExitCode == 0, r.All);
        Assert.Contains("Showcase: button clicked, label 'Clicked 1'", r.Stdout);

        var s0 = Screenshot.Load(before);
        var s1 = Screenshot.Load(after);
        var b = UiLayout.Button;
        var (lx, ly) = Px(b.x + 30, b.yMax - 30);
        var changed = s1.Differences(s0, lx, ly, (int)((b.width - 60) / 2), (int)((b.height - 60) / 2));
        Assert.True(changed > 150, $"only {changed} pixels of the label changed");
        // Nothing else of the screen moved: the panel's title is the same.
        var (tx, ty) = Px(UiLayout.Panel.x + 100, UiLayout.Panel.yMax - 60);
        Assert.True(s1.Differences(s0, tx, ty, 300, 40) < 10);
    }

    /// <summary>Starts the showcase, waits for its window, then presses and releases the left button over the point.</summary>
    private ProcessResult RunAndClickWithXdotool(string display, string xdotool, string shot, int x, int y) =>
        XdotoolRun.Run(display, xdotool, ["--scene", "Showcase", "--seconds", "6", "--screenshot", shot], DesktopProcess.NewDataFolder(), window =>
        {
            XdotoolRun.Key(xdotool, display, "mousemove", "--window", window, x.ToString(), y.ToString());
            Thread.Sleep(200);
            XdotoolRun.Key(xdotool, display, "mousedown", "1");
            Thread.Sleep(150);
            XdotoolRun.Key(xdotool, display, "mouseup", "1");
        });

    [WindowFact(NeedsXdotool = true)]
    public void F12_saves_a_screenshot_in_the_data_folder()
    {
        var display = RequireDisplay();
        var xdotool = VirtualDisplay.FindOnPath("xdotool");
        Assert.True(xdotool is not null, "the key test presses F12 through xdotool, which is not installed");
        var data = DesktopProcess.NewDataFolder();
        var workingDirectory = DesktopProcess.NewDataFolder();
        var r = XdotoolRun.Run(display, xdotool, ["--scene", "Showcase", "--seconds", "4"], data, window =>
        {
            XdotoolRun.Key(xdotool, display, "mousemove", "--window", window, "20", "20");
            Thread.Sleep(200);
            XdotoolRun.Key(xdotool, display, "key", "--window", window, "F12");
        }, workingDirectory);
        output.WriteLine(r.All);
        Assert.True(r.ExitCode == 0, r.All);
        Assert.Contains("Screenshot saved: ", r.Stdout);
        // Our capture only: raylib's own F12 file (screenshot000.png) is neither in the data folder nor where the game was started.
        var folder = Path.Combine(data, "pemberloo");
        var files = Directory.GetFiles(folder, "screenshot*.png");
        var shot = Screenshot.Load(Assert.Single(files, f => Path.GetFileName(f).StartsWith("screenshot-", StringComparison.Ordinal)));
        Assert.Single(files);
        Assert.Empty(Directory.GetFileSystemEntries(workingDirectory));
        Assert.Equal((W, H), (shot.Width, shot.Height));
    }

    [WindowFact]
    public void A_wide_window_keeps_a_centred_portrait_area_with_bars() => CheckBars(1200, 720, "--width", "1200", "--height", "720");

    [WindowFact]
    public void Full_screen_fills_the_display_with_the_portrait_area_in_the_middle() => CheckBars(1280, 1024, "--fullscreen");

    private void CheckBars(int ww, int wh, params string[] args)
    {
        var shot = Path.Combine(DesktopProcess.NewDataFolder(), "wide.png");
        RunShowcase(shot, ["--frames", "10", .. args]);
        var s = Screenshot.Load(shot);
        Assert.Equal((ww, wh), (s.Width, s.Height));
        var areaW = (int)MathF.Round(wh * 9f / 16f);
        var left = (ww - areaW) / 2;
        var k = wh / 1920f;
        // Bars are black from top to bottom; the area shows the scene's background.
        foreach (var y in new[] { 5, wh / 2, wh - 5 })
        {
            Assert.True(Screenshot.Near(s.At(left / 2, y), (0, 0, 0), 0), $"left bar at {y}: {s.At(left / 2, y)}");
            Assert.True(Screenshot.Near(s.At(ww - left / 2, y), (0, 0, 0), 0), $"right bar at {y}: {s.At(ww - left / 2, y)}");
        }
        Assert.True(Screenshot.Near(s.At(left + 8, (int)(wh - 1250 * k)), Rgb(ShowcaseScene.Layout.Background)));
        // The canvas keeps its place and scale in the area: the bar's fill, its back, the panel.
        var fill = new Vector2(UiLayout.Bar.x + 40, UiLayout.Bar.center.Y) * k;
        Assert.True(Screenshot.Near(s.At(left + (int)fill.X, wh - (int)fill.Y), Rgb(UiLayout.BarFillColor)), "bar fill");
        var back = new Vector2(UiLayout.Bar.xMax - 40, UiLayout.Bar.center.Y) * k;
        Assert.True(Screenshot.Near(s.At(left + (int)back.X, wh - (int)back.Y), Rgb(UiLayout.BarBackColor)), "bar back");
        var panel = new Vector2(UiLayout.Panel.xMax - 40, UiLayout.Panel.y + 25) * k;
        Assert.True(Screenshot.Near(s.At(left + (int)panel.X, wh - (int)panel.Y), Rgb(UiLayout.PanelColor)), "panel");
    }

    [WindowFact]
    public void A_system_screen_is_drawn_over_the_game_and_its_button_closes_it()
    {
        // The showcase's Dialog button puts up a dialog; its Close button sits at reference (540, 640).
        var (dx, dy) = Center(UiLayout.DialogButton);
        var (cx, cy) = Px(540, 640);
        var open = Path.Combine(DesktopProcess.NewDataFolder(), "open.png");
        RunShowcase(open, "--frames", "30", "--test-click", $"{dx},{dy}@5");
        var closed = Path.Combine(DesktopProcess.NewDataFolder(), "closed.png");
        RunShowcase(closed, "--frames", "60", "--test-click", $"{dx},{dy}@5", "--test-click", $"{cx},{cy}@30");

        var s0 = Screenshot.Load(open);
        var s1 = Screenshot.Load(closed);
        var (px, py) = Px(200, 1300);
        Assert.True(Screenshot.Near(s0.At(px, py), (250, 250, 252), 6), $"dialog panel {s0.At(px, py)}");
        Assert.True(Screenshot.Near(s0.At(cx, cy - 30), (40, 120, 230), 12), $"close button {s0.At(cx, cy - 30)}");
        // The game behind is dimmed: the bar's fill shows darker outside the dialog.
        var fill = Px(UiLayout.Bar.x + 40, UiLayout.Bar.center.Y);
        var dimmed = s0.At(fill.X, fill.Y);
        Assert.True(dimmed.G < 150 && dimmed.G > 40, $"dimmed bar {dimmed}");
        // Closed: the game shows again, undimmed.
        Assert.False(Screenshot.Near(s1.At(px, py), (250, 250, 252), 40), $"after closing {s1.At(px, py)}");
        Assert.True(Screenshot.Near(s1.At(fill.X, fill.Y), Rgb(UiLayout.BarFillColor)), $"bar after closing {s1.At(fill.X, fill.Y)}");
    }

    [WindowFact]
    public void Button_clicks_play_their_sound_through_an_audio_device()
    {
        // No sound card here: ALSA's null device stands in for one, so the sound path runs for real.
        var display = RequireDisplay();
        var data = DesktopProcess.NewDataFolder();
        var conf = Path.Combine(data, "asound.conf");
        File.WriteAllText(conf, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        var (bx, by) = Center(UiLayout.Button);
        var r = DesktopProcess.Run(["--scene", "Showcase", "--frames", "120", "--test-click", $"{bx},{by}@10", "--test-click", $"{bx},{by}@40", "--test-click", $"{bx},{by}@70"],
            display, Timeout, data, new Dictionary<string, string> { ["PEMBERLOO_AUDIO"] = "on", ["ALSA_CONFIG_PATH"] = conf });
        output.WriteLine(r.Stdout);
        Assert.True(r.ExitCode == 0, r.All);
        if (r.Stdout.Contains("Audio: no playback device could be opened", StringComparison.Ordinal))
        {
            // This machine's sound library could not open even the null device: the silent path ran instead.
            Assert.Contains("label 'Clicked 3'", r.Stdout);
            return;
        }
        Assert.Contains("Audio: playback device open.", r.Stdout);
        Assert.Contains("Audio: 3 voices played", r.Stdout);
    }

    [WindowFact]
    public void Audio_can_be_switched_off()
    {
        var display = RequireDisplay();
        var r = DesktopProcess.Run(["--scene", "Showcase", "--frames", "5"], display, Timeout, environment: new Dictionary<string, string> { ["PEMBERLOO_AUDIO"] = "off" });
        Assert.True(r.ExitCode == 0, r.All);
        Assert.Contains("Audio: off (PEMBERLOO_AUDIO=off); the game runs silent.", r.Stdout);
        Assert.DoesNotContain("ALSA", r.Stderr);
    }

    /// <summary>Window pixel of a world point seen by the render check's camera.</summary>
    private static (int X, int Y) Project(Vector3 p)
    {
        var f = (H / 2f) / MathF.Tan(RenderCheckScene.FieldOfView * 0.5f * MathF.PI / 180f);
        var d = p.Z - RenderCheckScene.CameraZ;
        return ((int)MathF.Round(W / 2f + p.X / d * f), (int)MathF.Round(H / 2f - p.Y / d * f));
    }

    [WindowFact]
    public void The_world_keeps_its_handedness_depth_order_and_front_faces()
    {
        var shot = Path.Combine(DesktopProcess.NewDataFolder(), "check.png");
        var display = RequireDisplay();
        var r = DesktopProcess.Run(["--scene", RenderCheckScene.SceneName, "--frames", "5", "--screenshot", shot], display, Timeout);
        output.WriteLine(r.All);
        Assert.True(r.ExitCode == 0, r.All);
        var s = Screenshot.Load(shot);
        (byte, byte, byte) At(Vector3 world) { var (x, y) = Project(world); return s.At(x, y); }

        // Left is left: the red quad at negative x is on the left half, and faces the camera.
        var red = At(RenderCheckScene.FrontQuad + new Vector3(0.42f, 0f, 0f));
        Assert.True(Screenshot.Near(red, (255, 0, 0)), $"front quad {red}");
        Assert.True(Project(RenderCheckScene.FrontQuad).X < W / 2);
        // A half-transparent white quad before it blends.
        var glass = At(RenderCheckScene.GlassQuad);
        Assert.True(Screenshot.Near(glass, (255, 128, 128), 12), $"glass over red {glass}");
        // A one-sided quad turned away is culled.
        var back = At(RenderCheckScene.BackQuad);
        Assert.True(Screenshot.Near(back, (0, 0, 0), 4), $"back quad {back}");
        // The nearer of two quads hides the farther one; the farther one shows round it.
        var near = At(RenderCheckScene.Near);
        Assert.True(Screenshot.Near(near, (0, 0, 255)), $"near quad {near}");
        var far = At(RenderCheckScene.Far + new Vector3(-1f, 0f, 0f));
        Assert.True(Screenshot.Near(far, (255, 235, 4), 16), $"far quad {far}");
        // Inside one mesh the part at local z -1 is nearer than the part at +1.
        var overlap = At(RenderCheckScene.Steps + new Vector3(-0.25f, 0f, -1f));
        Assert.True(Screenshot.Near(overlap, (255, 0, 255)), $"mesh overlap {overlap}");
        var cyan = At(RenderCheckScene.Steps + new Vector3(0.3f, 0.3f, 1f));
        Assert.True(Screenshot.Near(cyan, (0, 255, 255)), $"mesh far part {cyan}");

        // The orthographic inset: its own clear colour, one unit of height over half of its 192 pixels, its layer only.
        var insetH = (int)(H * RenderCheckScene.InsetViewport.height);
        var insetW = (int)(W * RenderCheckScene.InsetViewport.width);
        var grey = Rgb(RenderCheckScene.InsetBackground);
        var orange = Rgb(RenderCheckScene.InsetColor);
        Assert.True(Screenshot.Near(s.At(insetW / 2, insetH / 2), orange), $"inset centre {s.At(insetW / 2, insetH / 2)}");
        Assert.True(Screenshot.Near(s.At(3, 3), grey), $"inset corner {s.At(3, 3)}");
        var quarter = insetH / 4;
        Assert.True(Screenshot.Near(s.At(insetW / 2, quarter - 6), grey), "above the orthographic quad");
        Assert.True(Screenshot.Near(s.At(insetW / 2, quarter + 6), orange), "inside the orthographic quad");
        var other = (X: insetW / 2 + (int)(0.35f * insetH / 2), Y: insetH / 2 - (int)(0.7f * insetH / 2));
        Assert.True(Screenshot.Near(s.At(other.X, other.Y), grey), $"another layer in the inset {s.At(other.X, other.Y)}");
        // The main camera's red quad goes on below the inset, and is covered inside it.
        var redX = Project(RenderCheckScene.FrontQuad).X - 60;
        Assert.True(Screenshot.Near(s.At(redX, insetH + 20), (255, 0, 0)), $"main view below the inset {s.At(redX, insetH + 20)}");
        Assert.True(Screenshot.Near(s.At(redX, insetH - 10), grey), $"main view under the inset {s.At(redX, insetH - 10)}");

        // The picture's top-left quadrant shows top left, and so on, as a texture, a sprite and a raw image.
        var q = RenderCheckScene.PictureSize / 4f;
        var corners = new[] { new Vector3(-q, q, 0), new Vector3(q, q, 0), new Vector3(-q, -q, 0), new Vector3(q, -q, 0) };
        for (var i = 0; i < 4; i++)
        {
            var want = RenderCheckScene.QuadrantColors[i];
            var expected = ((int)want.r, (int)want.g, (int)want.b);
            var mesh = At(RenderCheckScene.TexturedQuad + corners[i]);
            Assert.True(Screenshot.Near(mesh, expected), $"texture quadrant {i}: {mesh}");
            var sprite = At(RenderCheckScene.SpriteAt + corners[i]);
            Assert.True(Screenshot.Near(sprite, expected), $"sprite quadrant {i}: {sprite}");
            var box = RenderCheckScene.RawImageRect;
            var (rx, ry) = Px(box.center.X + (i % 2 == 0 ? -1 : 1) * box.width / 4, box.center.Y + (i < 2 ? 1 : -1) * box.height / 4);
            Assert.True(Screenshot.Near(s.At(rx, ry), expected), $"raw image quadrant {i}: {s.At(rx, ry)}");
        }
    }

    [WindowFact]
    public void Fog_tints_surfaces_with_and_without_a_texture_alike()
    {
        var shot = Path.Combine(DesktopProcess.NewDataFolder(), "fog.png");
        var display = RequireDisplay();
        var r = DesktopProcess.Run(["--scene", RenderCheckScene.SceneName, "--frames", "5", "--screenshot", shot], display, Timeout);
        output.WriteLine(r.All);
        Assert.True(r.ExitCode == 0, r.All);
        var s = Screenshot.Load(shot);
        (byte R, byte G, byte B) At(Vector3 world) { var (x, y) = Project(world); return s.At(x, y); }

        // Linear fog by the distance from the eye: red mixed that far towards the fog's blue.
        var distance = (RenderCheckScene.FoggedPlain - new Vector3(0f, 0f, RenderCheckScene.CameraZ)).Length();
        var f = (distance - RenderCheckScene.FogStart) / (RenderCheckScene.FogEnd - RenderCheckScene.FogStart);
        var expected = ((int)MathF.Round(255f * (1f - f)), 0, (int)MathF.Round(255f * f));
        var plain = At(RenderCheckScene.FoggedPlain);
        var textured = At(RenderCheckScene.FoggedTextured);
        Assert.True(Screenshot.Near(plain, expected, 6), $"plain quad {plain}, expected {expected}");
        Assert.True(Screenshot.Near(textured, expected, 6), $"textured quad {textured}, expected {expected}");
        Assert.True(Screenshot.Near(plain, (textured.R, textured.G, textured.B), 2), $"plain {plain} and textured {textured} differ");
    }

    [WindowFact]
    public void Gpu_textures_do_not_pile_up_over_repeated_scene_loads()
    {
        var display = RequireDisplay();
        var r = DesktopProcess.Run(["--scene", "Showcase", "--frames", "130", "--test-reload-every", "12"], display, Timeout);
        output.WriteLine(r.All);
        Assert.True(r.ExitCode == 0, r.All);
        var counts = r.Stdout.Split('\n')
            .Where(l => l.StartsWith("Renderer: scene 'Showcase' loaded; releasing ", StringComparison.Ordinal))
            .Select(l => int.Parse(l.Split(' ')[5]))
            .ToList();
        // The first load happens before anything is drawn; every later one frees what the last scene used.
        Assert.True(counts.Count >= 10, $"{counts.Count} scene loads seen");
        Assert.Equal(0, counts[0]);
        var used = counts.Skip(1).ToList();
        Assert.All(used, c => Assert.True(c > 0));
        // A leak grows by a scene's worth of textures at every load; a texture the first frames of a
        // load did not draw yet (the sparks' dot before the first spark) may be one short.
        Assert.True(used.Max() - used.Min() <= 1, $"live GPU textures at the loads: {string.Join(", ", used)}");
        var closing = r.Stdout.Split('\n').Single(l => l.StartsWith("Window: closing after", StringComparison.Ordinal));
        var atClose = int.Parse(closing.Split(" with ")[1].Split(' ')[0]);
        Assert.InRange(atClose, used.Min() - 1, used.Max());
    }
}
