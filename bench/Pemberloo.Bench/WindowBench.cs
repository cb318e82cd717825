/*
 * Compares two frame loops by running each in a child process and reading back one median per run.
 * WindowBench.Run plays two parts: called normally it is the parent, which secures a display,
 * launches the children through RunChild and prints the ratio; called with --bare it is one of
 * those children and runs BareRaylib.Run itself. The two sides meet only in the "bench-timing"
 * text line on standard output, so its format must stay in step with the parsing in RunChild. The
 * display has to exist before the first child starts, because children find it through the
 * inherited DISPLAY variable.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Pemberloo.Bench;

/// <summary>
/// The window's frame time against raylib on its own: the showcase scene runs in the real
/// executable (a child process, <c>--bench-timing</c> prints its median frame time), and a bare
/// raylib loop of ours, in this process, draws the same kinds of things (a textured cube, a
/// sprite, labels, particles, a sliced panel, a bar, a button, a clipped list, a world-space
/// panel) in a window of the same size. Both run unthrottled; frame time is the time between
/// the starts of successive frames. Starts Xvfb when there is no DISPLAY.
/// Usage: <c>Pemberloo.Bench window [frames]</c>.
/// </summary>
public sealed class WindowBench : IBench
{
    private const int Width = 540, Height = 960;

    public string Name => "window";

    public int Run(string[] args)
    {
        // The parent launches the child with "window --bare N", so the benchmark's name must
        // already be stripped from args here: exactly two remain.
        if (args.Length == 2 && args[0] == "--bare" && int.TryParse(args[1], CultureInfo.InvariantCulture, out var bareFrames))
        {
            // The bare loop's own process: print its median like the executable's --bench-timing does.
            var samples = new List<double>(bareFrames);
            BareRaylib.Run(bareFrames, samples);
            // The first quarter of the run, at most 60 samples, stays out of the median: 1200
            // frames give 1199 samples, of which 1139 count, while 100 frames skip 25. Samples are
            // in seconds, hence the factor 1000, and the invariant culture keeps the decimal point
            // that RunChild parses.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"bench-timing median-ms={Median(samples.Skip(Math.Min(60, bareFrames / 4)).ToList()) * 1000.0:F4} frames={bareFrames}"));
            return 0;
        }
        // A missing, unreadable or too small count falls back to 1200: "59" runs 1200 frames, "60"
        // runs 60.
        var frames = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var f) && f >= 60 ? f : 1200;
        // Disposed on every return below, by which time RunChild has waited for its child, so a
        // server started here outlives its clients.
        using var display = XDisplay.Ensure();
        if (display.Error is not null)
        {
            Console.Error.WriteLine(display.Error);
            return 1;
        }
        Console.WriteLine($"display {Environment.GetEnvironmentVariable("DISPLAY")}, {frames} frames each, window {Width} x {Height}");

        // Each loop runs in a process of its own (raylib opens one window per process); they
        // alternate, three times each, and the best round of each counts (the machine may be busy).
        var bare = new List<double>();
        var window = new List<double>();
        var bench = typeof(WindowBench).Assembly.Location;
        var dll = Path.Combine(AppContext.BaseDirectory, "Pemberloo.Desktop.dll");
        var n = frames.ToString(CultureInfo.InvariantCulture);
        for (var round = 0; round < 3; round++)
        {
            // The children run one after the other, so they don't compete with each other for the
            // machine. A failure of either ends the benchmark, with the reason already printed by
            // RunChild.
            var w = RunChild([dll, "--scene", "Showcase", "--frames", n, "--bench-timing"]);
            var b = RunChild([bench, "window", "--bare", n]);
            if (w is null || b is null) return 1;
            window.Add(w.Value);
            bare.Add(b.Value);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"round {round + 1}: window {w:F3} ms, bare raylib {b:F3} ms"));
        }
        // The two minimums may come from different rounds. Medians of 3.2, 3.0 and 3.4 ms against
        // 2.1, 2.0 and 2.0 ms give 3.0 / 2.0, a ratio of 1.50; above 1 the game's window is the
        // slower one.
        var wm = window.Min();
        var bm = bare.Min();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"window frame: {wm:F3} ms, bare raylib: {bm:F3} ms, ratio {wm / bm:F2}"));
        return 0;
    }

    /// <summary>Runs <c>dotnet ARGS</c> and reads the median from its "bench-timing" line.</summary>
    private static double? RunChild(string[] args)
    {
        // Redirected output and a changed environment both require UseShellExecute to be false.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The child's environment begins as a copy of this process's, which is how DISPLAY reaches
        // it; only the base folder for user data is pointed at a temporary place.
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(Path.GetTempPath(), "pemberloo-window-bench");
        using var p = Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read to its end.
        // Reading them in turn, or waiting for the exit first, could hang once the child fills a
        // pipe nobody empties.
        var errTask = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("bench-timing ", StringComparison.Ordinal));
        // A non-zero exit code discards the result even when a timing line was printed.
        if (p.ExitCode != 0 || line is null)
        {
            Console.Error.WriteLine($"{Path.GetFileName(args[0])} failed ({p.ExitCode}):\n{output}\n{errTask.Result}");
            return null;
        }
        // From "bench-timing median-ms=4.1667 frames=1200" the second token is picked and its
        // prefix cut, leaving "4.1667".
        var value = line.Split(' ').First(t => t.StartsWith("median-ms=", StringComparison.Ordinal))["median-ms=".Length..];
        return double.Parse(value, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Sorts the caller's list in place, so pass a copy if its order matters. An even count
    /// averages the middle pair: 4, 1, 3, 2 sorts to 1, 2, 3, 4, mid is 2 and the result is (2 + 3)
    /// / 2 = 2.5. An empty list gives 0.
    /// </summary>
    internal static double Median(List<double> values)
    {
        if (values.Count == 0) return 0;
        values.Sort();
        var mid = values.Count / 2;
        return values.Count % 2 == 1 ? values[mid] : (values[mid - 1] + values[mid]) / 2;
    }

    /// <summary>Raylib by itself: the showcase's kinds of drawing with plain raylib calls.</summary>
    private static class BareRaylib
    {
        /// <summary>
        /// Adds the seconds between successive frame starts to collect, or only draws when it is
        /// null. Everything loaded to the graphics card needs the context InitWindow creates, so
        /// loading comes after it and unloading before CloseWindow.
        /// </summary>
        public static void Run(int frames, List<double>? collect)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib.InitWindow(Width, Height, "bare raylib");
            // Zero switches off raylib's own frame limiter, which would otherwise set the measured
            // time.
            Raylib.SetTargetFPS(0);
            var font = File.Exists("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf")
                ? Raylib.LoadFontEx("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", 32, null!, 0)
                : Raylib.GetFontDefault();
            // Without the bold file this is the same font as above, sharing its texture; the
            // unloading at the end depends on telling these cases apart.
            var bold = File.Exists("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf")
                ? Raylib.LoadFontEx("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", 48, null!, 0)
                : font;
            var checkerImage = Raylib.GenImageChecked(64, 64, 16, 16, new Color(255, 140, 40, 255), new Color(40, 90, 220, 255));
            var checker = Raylib.LoadTextureFromImage(checkerImage);
            Raylib.UnloadImage(checkerImage);
            var dotImage = Raylib.GenImageGradientRadial(32, 32, 0f, Color.White, Color.Blank);
            var dot = Raylib.LoadTextureFromImage(dotImage);
            Raylib.UnloadImage(dotImage);
            // Plain white, so the tint passed to each draw call becomes the colour and one texture
            // serves several panels and a button.
            var panelImage = Raylib.GenImageColor(64, 64, Color.White);
            var panel = Raylib.LoadTextureFromImage(panelImage);
            Raylib.UnloadImage(panelImage);
            var cube = Raylib.GenMeshCube(1f, 1f, 1f);
            var material = Raylib.LoadMaterialDefault();
            unsafe { material.Maps[(int)MaterialMapIndex.Albedo].Texture = checker; }
            var camera = new Camera3D(new Vector3(0, 0, 6), Vector3.Zero, Vector3.UnitY, 50f, CameraProjection.Perspective);
            // The fixed seed gives each run the same starting sparks.
            var random = new System.Random(7);
            var sparks = new Vector3[50];
            for (var i = 0; i < sparks.Length; i++) sparks[i] = new Vector3(-1.45f + (float)random.NextDouble() * 0.3f, (float)random.NextDouble() * 2f - 0.2f, 0f);
            // The 16-pixel borders keep their size and only the middle stretches: drawn at 480 x
            // 150, the centre grows from 32 x 32 to 448 x 118.
            var npatch = new NPatchInfo { Source = new Rectangle(0, 0, 64, 64), Left = 16, Top = 16, Right = 16, Bottom = 16, Layout = NPatchLayout.NinePatch };

            var clock = Stopwatch.StartNew();
            var last = clock.Elapsed.TotalSeconds;
            for (var frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
            {
                var now = clock.Elapsed.TotalSeconds;
                // The first frame has no predecessor, so N frames yield N - 1 samples. Each covers
                // the whole previous pass, including its EndDrawing.
                if (frame > 0) collect?.Add(now - last);
                last = now;
                // Degrees, at 20 per second of clock time, so the turning speed doesn't depend on
                // the frame rate.
                var angle = (float)now * 20f;

                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(34, 40, 64, 255));
                Raylib.BeginMode3D(camera);
                // System.Numerics multiplies row vectors, so scale, rotation and translation read
                // left to right and the translation sits in the last row; raylib expects it in the
                // last column, hence the transpose.
                var model = Matrix4x4.Transpose(Matrix4x4.CreateScale(1.2f) * Matrix4x4.CreateFromYawPitchRoll(angle * MathF.PI / 180f, 0.35f, 0f) * Matrix4x4.CreateTranslation(0, 0.4f, 0));
                Raylib.DrawMesh(cube, material, model);
                Raylib.DrawBillboard(camera, dot, new Vector3(1.25f, 0.15f, 0.5f), 0.5f, Color.Gold);
                Raylib.BeginBlendMode(BlendMode.Additive);
                for (var i = 0; i < sparks.Length; i++)
                {
                    var p = sparks[i];
                    p.Y = (p.Y + 0.01f) % 2f - 0.2f;
                    // Vector3 is a struct and p a copy, so the moved position has to be written
                    // back.
                    sparks[i] = p;
                    Raylib.DrawBillboard(camera, dot, p, 0.2f, Color.Orange);
                }
                Raylib.EndBlendMode();
                Raylib.DrawBillboardRec(camera, panel, new Rectangle(0, 0, 64, 64), new Vector3(-0.95f, -1.6f, 0f), new Vector2(1.2f, 0.64f), new Color(26, 153, 153, 216));
                Raylib.EndMode3D();

                // The world label with its outline (eight offset copies under it) and the world panel's text.
                for (var i = 0; i < 8; i++)
                {
                    // Steps of 45 degrees on a circle of 3 pixels: i = 1 shifts the copy by about
                    // 2.1 pixels both right and down. The white text must follow, or the copies
                    // would cover it.
                    var (sin, cos) = MathF.SinCos(i * MathF.PI / 4f);
                    Raylib.DrawTextEx(bold, "Pemberloo", new Vector2(80 + 3 * cos, 610 + 3 * sin), 58, 0, Color.Black);
                }
                Raylib.DrawTextEx(bold, "Pemberloo", new Vector2(80, 610), 58, 0, Color.White);
                Raylib.DrawTextEx(font, "World canvas", new Vector2(345, 740), 24, 0, Color.White);
                // The panel with its texts, the bar, the buttons, the list.
                Raylib.DrawTextureNPatch(panel, npatch, new Rectangle(30, 30, 480, 150), Vector2.Zero, 0f, new Color(236, 240, 248, 255));
                Raylib.DrawTextEx(bold, "Showcase", new Vector2(110, 60), 36, 0, Color.DarkGray);
                Raylib.DrawTextEx(font, "colour", new Vector2(290, 60), 36, 0, Color.Blue);
                Raylib.DrawTextEx(font, "small", new Vector2(390, 75), 20, 0, Color.DarkGray);
                Raylib.DrawTextEx(font, "Sliced panel, wrapped text that runs on to a second", new Vector2(62, 110), 20, 0, Color.Gray);
                Raylib.DrawTextEx(font, "line.", new Vector2(255, 130), 20, 0, Color.Gray);
                Raylib.DrawRectangle(70, 212, 400, 28, new Color(70, 20, 30, 255));
                Raylib.DrawRectangle(70, 212, 280, 28, new Color(60, 200, 90, 255));
                Raylib.DrawTextureNPatch(panel, npatch, new Rectangle(300, 855, 210, 75), Vector2.Zero, 0f, new Color(220, 40, 120, 255));
                Raylib.DrawTextEx(bold, "Click me", new Vector2(340, 875), 32, 0, Color.White);
                Raylib.DrawRectangle(400, 250, 110, 40, new Color(90, 100, 130, 255));
                Raylib.DrawTextEx(font, "Dialog", new Vector2(420, 258), 22, 0, Color.White);
                Raylib.DrawRectangle(30, 700, 240, 230, new Color(20, 24, 40, 255));
                // Clips to y 705 to 925. Rows start 50 apart, so the fifth, at 905, is cut and
                // later ones are invisible though still submitted. Left open, the clipping would
                // also limit the next frame's clear.
                Raylib.BeginScissorMode(35, 705, 230, 220);
                for (var i = 0; i < 14; i++)
                {
                    Raylib.DrawRectangle(35, 705 + i * 50, 230, 45, i % 2 == 0 ? new Color(70, 85, 140, 255) : new Color(50, 60, 100, 255));
                    Raylib.DrawTextEx(font, "List item " + (i + 1).ToString(CultureInfo.InvariantCulture), new Vector2(45, 715 + i * 50), 22, 0, Color.White);
                }
                Raylib.EndScissorMode();
                Raylib.EndDrawing();
            }

            Raylib.UnloadTexture(checker);
            Raylib.UnloadTexture(dot);
            Raylib.UnloadTexture(panel);
            Raylib.UnloadMesh(cube);
            // The default font belongs to raylib, which frees it on closing, so only a loaded one
            // is unloaded here.
            if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(font);
            // The first test prevents unloading a shared font twice; font is a struct, so its
            // texture id is still readable after the unload.
            if (bold.Texture.Id != font.Texture.Id && bold.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(bold);
            Raylib.CloseWindow();
        }
    }
}
