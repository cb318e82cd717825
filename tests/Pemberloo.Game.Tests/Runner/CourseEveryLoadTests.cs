using System.Globalization;
using System.Numerics;
using System.Text;
using Pemberloo.Engine;
using Pemberloo.Game.Launch;
using Pemberloo.Game.Runner;
using Pemberloo.Game.Scenes;
using Pemberloo.Platform;
using Pemberloo.Platform.Storage;
using Object = Pemberloo.Engine.Object;

namespace Pemberloo.Game.Tests.Runner;

/// <summary>
/// The scenes a player meets are the same on every load: after a rehearsal of their build on the map, and
/// the course after a played run (the cached course-map templates are not changed by play).
/// </summary>
public sealed class CourseEveryLoadTests : IDisposable
{
    private readonly EngineHost _host = new();

    public CourseEveryLoadTests()
    {
        SaveStore.UseMemory();
        GameScenes.RegisterAll(new GameLaunchOptions { Autoplay = true, AdsSettings = "latency=0.05,fill=0", Stage = 0 });
        Application.ReachabilityProvider = static () => NetworkReachability.ReachableViaLocalAreaNetwork;
        SceneManager.WaitForPreparation = true;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Loads a scene and steps its first frames (the course: its interface shown, its map spawned). Six frames
    /// of 1/60 s are five physics steps of 1/50 s, so every load (begun at a multiple of six frames) sees the
    /// same steps.
    /// </summary>
    private string Load(string scene)
    {
        SceneManager.LoadScene(scene);
        _host.Step(6);
        Assert.Equal(scene, SceneManager.GetActiveScene().name);
        return Digest();
    }

    private string LoadCourse()
    {
        var digest = Load(GameScene.SceneName);
        Assert.True(GameManager.Instance!.CurrentMap);
        return digest;
    }

    /// <summary>
    /// Every object of the scene in hierarchy order: its path, whether it is active, its local placement,
    /// its components (enabled or not) with what they show (texts, sprites, textures, material colours) and their
    /// click listeners.
    /// </summary>
    private static string Digest()
    {
        var sb = new StringBuilder();
        foreach (var root in SceneManager.GetActiveScene().GetRootGameObjects()) Write(sb, root.transform, root.name);
        return sb.ToString();
    }

    private static void Write(StringBuilder sb, Transform t, string path)
    {
        var go = t.gameObject;
        sb.Append(CultureInfo.InvariantCulture, $"{path} {(go.activeSelf ? "on" : "off")} {F(t.localPosition)} {F(t.localEulerAngles)} {F(t.localScale)}");
        foreach (var c in go.GetComponents<Component>())
        {
            sb.Append(' ').Append(c.GetType().Name);
            if (c is Behaviour b && !b.enabled) sb.Append("(off)");
            switch (c)
            {
                case TextLabel label: sb.Append('"').Append(label.text).Append('"'); break;
                case Image image: sb.Append('[').Append(image.sprite?.name).Append(']'); break;
                case RawImage raw: sb.Append('[').Append(raw.texture?.name).Append(']'); break;
                case Button button: sb.Append(CultureInfo.InvariantCulture, $"<{button.onClick.listenerCount}>"); break;
                case MeshRenderer renderer: sb.Append('[').Append(renderer.sharedMaterial?.color.ToString()).Append(']'); break;
            }
        }
        sb.Append('\n');
        for (var i = 0; i < t.childCount; i++) Write(sb, t.GetChild(i), path + "/" + t.GetChild(i).name);
    }

    private static string F(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:F2},{v.Y:F2},{v.Z:F2})");

    [Fact]
    public void The_course_is_the_same_after_a_played_run()
    {
        var first = LoadCourse();
        Assert.Contains("Canvas on", first); // the interface is shown by the end of the first frame
        Assert.Contains("CardPackButton", first);

        // A run played for a while: gems taken, gates passed, the card moved along the path.
        var gm = GameManager.Instance!;
        _host.Step(720);
        Assert.True(gm.player!.transform.position.Z > 50f, "the autoplayer ran the course");
        Assert.Equal(first, LoadCourse());
    }

    [Theory]
    [InlineData(GameScene.SceneName)]
    [InlineData(TradeScene.SceneName)]
    [InlineData(FavorabilityScene.SceneName)]
    public void A_rehearsal_of_a_scene_s_build_on_the_map_changes_neither_the_map_nor_the_scene_s_next_load(string scene)
    {
        Load(StageSelectScene.SceneName); // opened from the map, as the player opens them (their way back says so)
        var first = Load(scene);
        Load(StageSelectScene.SceneName);
        var map = Digest();
        Assert.True(SceneManager.RehearseBuild(scene));
        Assert.Equal(map, Digest());
        Assert.Equal(first, Load(scene));
    }
}