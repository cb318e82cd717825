using Pemberloo.Engine;
using Pemberloo.Platform.Network;

namespace Pemberloo.Desktop.Window;

/// <summary>
/// Runs the game with no window and no raylib call: frames of 1/60 s of the engine's clock, one
/// after another as fast as they go, until --frames, --seconds or the game quits.
/// </summary>
internal static class HeadlessLoop
{
    public const float FrameSeconds = 1f / 60f;

    public static int Run(DesktopOptions options, int sceneIndex)
    {
        EngineLoop.Render = null;
        Input.Source = null;
        SceneManager.WaitForPreparation = true;
        SceneManager.LoadScene(sceneIndex);
        SceneManager.ProcessSceneChange();
        var frames = 0;
        while (true)
        {
            EngineLoop.Tick(FrameSeconds);
            frames++;
            // F9 from the input frame (the monkey's): the network goes away until F9 again, as in the window.
            if (Input.GetKeyDown(KeyCode.F9)) Reachability.Toggle();
            if (options.Frames is { } n && frames >= n) break;
            if (options.Seconds is { } s && Time.realtimeSinceStartup >= s - 1e-4f) break;
            if (Application.QuitRequested || DesktopApp.StopRequested) break;
        }
        Debug.Log($"Headless run ended after {frames} frames ({Time.realtimeSinceStartup:F2} s).");
        return DesktopApp.ExitOk;
    }
}
