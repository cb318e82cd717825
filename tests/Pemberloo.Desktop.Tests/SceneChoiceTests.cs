/*
 * Checks how the desktop program picks its opening scene and its data folder, and that its own
 * scenes build and run without a window. The scene tests fill the process-wide
 * SceneManager.BuildOrder, through RegisterScenes or Register, and then ask ChooseScene for an
 * index into that order. Each of them opens an EngineHost before registering. The folder test
 * needs no host: it changes the static SaveStore instead and puts it back on memory when done.
 */
using Pemberloo.Desktop.Showcase;
using Pemberloo.Engine;
using Pemberloo.Platform.Storage;

namespace Pemberloo.Desktop.Tests;

[Collection(InProcessEngine.Name)]
public class SceneChoiceTests
{
    /// <summary>
    /// Builds nothing, so the tests that register it depend only on names and their order.
    /// </summary>
    private sealed class Named(string name) : SceneDefinition
    {
        public override string Name => name;
        public override void Build(Scene scene) { }
    }

    [Fact]
    public void The_showcase_is_registered_after_the_game_and_opens_when_the_game_has_none()
    {
        using var host = new EngineHost();
        var first = DesktopApp.RegisterScenes(new Pemberloo.Game.Launch.GameLaunchOptions());
        Assert.Equal([ShowcaseScene.SceneName, RenderCheckScene.SceneName, TextWrapCheckScene.SceneName], SceneManager.BuildOrder.TakeLast(3).Select(s => s.Name));
        // The last three entries were just shown to be the desktop's, so the rest are the game's:
        // with nine in the order, indices 0 to 5 are game scenes.
        var game = SceneManager.BuildOrder.Count - 3;
        var chosen = DesktopApp.ChooseScene(null, first, out var error);
        Assert.Null(error);
        Assert.Equal(game == 0 ? 0 : first, chosen);
        Assert.True(chosen < game || game == 0, "the game's first scene opens when the game has scenes");
    }

    [Fact]
    public void A_named_scene_is_found_and_an_unknown_one_is_named_in_the_error()
    {
        using var host = new EngineHost();
        SceneManager.Register(new Named("Boot"));
        SceneManager.Register(new Named("GameScene"));
        SceneManager.Register(new ShowcaseScene());
        Assert.Equal(1, DesktopApp.ChooseScene("GameScene", 0, out _));
        Assert.Equal(2, DesktopApp.ChooseScene("Showcase", 0, out _));
        Assert.Equal(0, DesktopApp.ChooseScene(null, 0, out _));
        // Only the case of one letter differs from GameScene, so names must match exactly. The
        // error lists the scenes in the order they were registered.
        Assert.Equal(-1, DesktopApp.ChooseScene("Gamescene", 0, out var error));
        Assert.Equal("Unknown scene 'Gamescene'. Scenes: Boot, GameScene, Showcase.", error);
    }

    [Fact]
    public void The_first_scene_named_before_registering_is_the_one_registration_opens()
    {
        using var host = new EngineHost();
        var first = DesktopApp.RegisterScenes(new Pemberloo.Game.Launch.GameLaunchOptions());
        // No --scene: the window's plain frame is drawn for the scene that is then chosen.
        Assert.Equal(SceneManager.BuildOrder[DesktopApp.ChooseScene(null, first, out _)].Name, DesktopApp.FirstSceneBeforeRegistering(null));
        // Every registered name is known beforehand, so none of them waits for the scenes before the window opens.
        foreach (var scene in SceneManager.BuildOrder)
            Assert.Equal(scene.Name, DesktopApp.FirstSceneBeforeRegistering(scene.Name));
        // A name registration would refuse is not known: it is reported before any window opens.
        foreach (var unknown in new[] { "Gamescene", "NoSuchScene", "" })
        {
            // The two answers must agree: -1 from the choice after registering goes with null from
            // the lookup before it.
            Assert.Equal(-1, DesktopApp.ChooseScene(unknown, first, out _));
            Assert.Null(DesktopApp.FirstSceneBeforeRegistering(unknown));
        }
    }

    [Theory]
    [InlineData("save.db", true)]
    [InlineData("sub/dir/../my save.db", true)]
    [InlineData("x.db", false)]
    public void The_data_folder_known_before_the_save_opens_is_the_one_the_save_store_takes(string name, bool relative)
    {
        var dir = Directory.CreateTempSubdirectory("pemberloo-folder-");
        try
        {
            // A relative path is taken from the working directory, which other tests' processes share: it stays as it is.
            var full = Path.Combine(dir.FullName, name);
            // GetRelativePath also resolves the "..", so the second case becomes a path inside
            // sub, a folder that does not exist yet.
            var path = relative ? Path.GetRelativePath(Directory.GetCurrentDirectory(), full) : full;
            // Asked before UseFile, so the answer cannot come from a store that is already open.
            var before = DesktopApp.FolderOfSave(path);
            SaveStore.UseFile(path);
            Assert.Equal(SaveStore.DataFolder, before);
        }
        finally
        {
            // The store leaves the file before its folder is deleted, and later tests do not
            // inherit a store on a deleted path.
            SaveStore.UseMemory();
            dir.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData(ShowcaseScene.SceneName, "Cube")]
    [InlineData(RenderCheckScene.SceneName, "Steps")]
    [InlineData(TextWrapCheckScene.SceneName, "World label")]
    public void The_desktop_scenes_build_headless_and_run(string scene, string anObject)
    {
        using var host = new EngineHost();
        SceneManager.Register(new ShowcaseScene());
        SceneManager.Register(new RenderCheckScene());
        SceneManager.Register(new TextWrapCheckScene());
        SceneManager.LoadScene(scene);
        // The log is read after these steps, so an error or warning logged while the scene runs
        // fails the test, as one from building it does.
        host.Step(30);
        Assert.Equal(scene, SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find(anObject));
        Assert.DoesNotContain(host.Log.Entries, e => e.Level is LogLevel.Error or LogLevel.Warning);
    }
}
