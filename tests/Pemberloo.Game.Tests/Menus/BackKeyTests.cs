/*
 * Presses back in real scenes run by a MenusRig and checks both the reported Outcome and the state
 * the press leaves behind. The main theory arranges a screen by its case name, steps a frame,
 * presses, then uses the same name to choose the follow-up checks. The smaller tests cover other
 * keys and gamepad buttons, the quit prompt's Yes, and leaving a paused run for the map. Panels
 * are reached through singletons such as UIManager.Instance, so the rig has to load the scene
 * before they are read.
 */
using Pemberloo.Engine;
using Pemberloo.Platform.Screens;
using Outcome = Pemberloo.Game.Flow.BackNavigator.Outcome;
using Pemberloo.Game.Favorability;
using Pemberloo.Game.Flow;
using Pemberloo.Game.Rewards;
using Pemberloo.Game.Runner;
using Pemberloo.Game.Scenes;
using Pemberloo.Game.Ui;

namespace Pemberloo.Game.Tests.Menus;

/// <summary>The back key on each screen and panel: what it presses, opens or leaves.</summary>
public class BackKeyTests
{
    /// <summary>
    /// Tests the reference, then whether the engine object is still alive, then whether it and its
    /// parents are active. A panel destroyed with its scene therefore counts as closed.
    /// </summary>
    private static bool Open(GameObject? panel) => panel is not null && panel && panel.activeInHierarchy;

    /// <summary>
    /// The case text is a key into both switches below. A row without an arranging label, such as
    /// "map" or "trading table", starts from the scene as loaded; a misspelt one would pass through
    /// both switches and have just its outcome and pressed button checked.
    /// </summary>
    [Theory]
    // case, scene, what the press did, the button it pressed (when it pressed one)
    [InlineData("map", StageSelectScene.SceneName, Outcome.AskedToQuit, null)]
    [InlineData("map, quit prompt open", StageSelectScene.SceneName, Outcome.PressedWayOut, "NoButton")]
    [InlineData("map, album open", StageSelectScene.SceneName, Outcome.PressedWayOut, "CloseButton")]
    [InlineData("map, picture viewer over the three-card view", StageSelectScene.SceneName, Outcome.PressedWayOut, "Dim")]
    [InlineData("map, settings open from the gear", StageSelectScene.SceneName, Outcome.PressedWayOut, "DoneButton")]
    [InlineData("map, a system screen in front", StageSelectScene.SceneName, Outcome.Nothing, null)]
    [InlineData("course running", GameScene.SceneName, Outcome.Paused, null)]
    [InlineData("course paused", GameScene.SceneName, Outcome.PressedWayOut, "ResumeButton")]
    [InlineData("course, settings over the pause panel", GameScene.SceneName, Outcome.PressedWayOut, "DoneButton")]
    [InlineData("course, ending panel before its no-thanks shows", GameScene.SceneName, Outcome.Nothing, null)]
    [InlineData("course, ending panel", GameScene.SceneName, Outcome.PressedWayOut, "ContinueButton")]
    [InlineData("trading table", TradeScene.SceneName, Outcome.LeftScreen, null)]
    [InlineData("trading table, no-deal panel", TradeScene.SceneName, Outcome.PressedWayOut, "GoRunButton")]
    [InlineData("favorability", FavorabilityScene.SceneName, Outcome.LeftScreen, null)]
    [InlineData("favorability, picture viewer", FavorabilityScene.SceneName, Outcome.PressedWayOut, "CloseButton")]
    public void Back_does_what_the_screen_or_its_top_panel_offers(string @case, string scene, Outcome expected, string? pressed)
    {
        using var rig = new MenusRig(scene);
        var hub = UIManager.Instance!;
        switch (@case)
        {
            case "map, quit prompt open": rig.Menus.ShowQuit(); break;
            case "map, album open": hub.collection!.SetActive(true); break;
            case "map, picture viewer over the three-card view":
                // Two layers are opened, the three-card view and the picture over it, so the press
                // has to choose the upper one.
                var three = MenusRig.Find<ShowThree>()!;
                three.gameObject.SetActive(true);
                three.ShowCurrentCard!.SetActive(true);
                break;
            case "map, settings open from the gear":
                // Opened by clicking the gear, so the way the panel was reached is part of the
                // case.
                GameObject.Find("SettingsButton")!.GetComponent<Button>()!.onClick.Invoke();
                break;
            case "map, a system screen in front": SystemScreens.Push(new SystemScreen("test", "A form", "In front")); break;
            case "course paused": rig.Menus.ShowPause(); break;
            case "course, settings over the pause panel":
                // Pause comes first and settings second, which puts settings on top for the press
                // to close.
                rig.Menus.ShowPause();
                rig.Menus.ShowSettings();
                break;
            case "course, ending panel before its no-thanks shows":
            case "course, ending panel":
                Player.Instance!.IsStart = false;
                hub.EngindUI!.SetActive(true);
                // The way out appears some time after the panel does: at 0.5 seconds back finds
                // nothing to press, at 2.2 seconds it finds ContinueButton.
                rig.Host.StepSeconds(@case == "course, ending panel" ? 2.2f : 0.5f);
                break;
            case "trading table, no-deal panel": hub.tradeEndingUI!.SetActive(true); break;
            case "favorability, picture viewer": FavorabilityManager.Instance!.showCurrentImg!.SetActive(true); break;
        }
        // Gives the arranged panels a frame to take effect before the key arrives.
        rig.Host.Step();

        var outcome = rig.PressBack();

        Assert.Equal(expected, outcome);
        // Expected to be null where back opened a panel, left the screen or did nothing, so a
        // stray button press is caught as well.
        Assert.Equal(pressed, rig.Back.lastPressed);
        // A press may have started a scene change; these frames let it finish before the scene and
        // panels are inspected.
        rig.Host.Step(2);
        var menus = rig.Menus;
        switch (@case)
        {
            case "map":
                Assert.True(Open(menus.quitPanel));
                // Back on the map asks first; the quit itself needs the prompt's Yes.
                Assert.False(Application.QuitRequested);
                break;
            case "map, quit prompt open": Assert.False(Open(menus.quitPanel)); break;
            case "map, album open":
                Assert.False(Open(hub.collection));
                // Closing the album must use up the press, or the same key would also bring up the
                // quit prompt.
                Assert.False(Open(menus.quitPanel));
                break;
            case "map, picture viewer over the three-card view":
                var three = MenusRig.Find<ShowThree>()!;
                Assert.False(Open(three.ShowCurrentCard));
                Assert.True(Open(three.gameObject));
                // The next press closes the three-card view under it.
                Assert.Equal(Outcome.PressedWayOut, rig.PressBack());
                Assert.False(Open(three.gameObject));
                break;
            case "map, settings open from the gear": Assert.False(Open(menus.settingsPanel)); break;
            // The press belongs to the screen in front, so the map beneath must not react with its
            // quit prompt.
            case "map, a system screen in front": Assert.False(Open(menus.quitPanel)); break;
            case "course running":
                Assert.True(Open(menus.pausePanel));
                // The pause panel and the stopped time scale go together; a panel without the 0
                // would let the course run on behind it.
                Assert.Equal(0f, Time.timeScale);
                break;
            case "course paused":
                Assert.False(Open(menus.pausePanel));
                Assert.Equal(1f, Time.timeScale);
                break;
            case "course, settings over the pause panel":
                Assert.False(Open(menus.settingsPanel));
                // One press closes one layer: settings goes, while the pause panel and the stopped
                // time stay.
                Assert.True(Open(menus.pausePanel));
                Assert.Equal(0f, Time.timeScale);
                break;
            case "course, ending panel before its no-thanks shows":
                Assert.True(Open(hub.EngindUI));
                // Nothing must mean nothing: back neither dismisses the ending panel nor opens
                // pause on top of it.
                Assert.False(Open(menus.pausePanel));
                break;
            case "course, ending panel":
                // The no-thanks choice records the level reached and returns to the map.
                Assert.Equal(StageSelectScene.SceneName, rig.Scene);
                Assert.True(rig.Save.KeyExists("StageImageProcess"));
                Assert.False(rig.Save.Load<bool>("isCardPackOpened"));
                break;
            case "trading table":
            case "trading table, no-deal panel":
                // Both trading rows end in the course, one by leaving the screen and the other
                // through the panel's GoRunButton.
                Assert.Equal(GameScene.SceneName, rig.Scene);
                break;
            case "favorability": Assert.Equal(GameScene.SceneName, rig.Scene); break;
            case "favorability, picture viewer":
                Assert.False(Open(FavorabilityManager.Instance!.showCurrentImg));
                // Closing the viewer stays in the scene; a second press would be needed to leave
                // it.
                Assert.Equal(FavorabilityScene.SceneName, rig.Scene);
                break;
        }
    }

    [Theory]
    [InlineData(KeyCode.MouseBack)]
    [InlineData(KeyCode.Escape)]
    public void The_mouse_back_button_and_the_gamepad_back_buttons_are_back_keys_too(KeyCode key)
    {
        using var rig = new MenusRig(StageSelectScene.SceneName);
        // The presses alternate: this one opens the quit prompt, the gamepad's Back closes it, and
        // East opens it again. Each assertion thus depends on the press before it.
        Assert.Equal(Outcome.AskedToQuit, rig.PressBack(key));
        rig.Host.PressGamepad(GamepadButton.Back);
        Assert.False(GameMenus.Instance!.AnyOpen);
        rig.Host.PressGamepad(GamepadButton.East);
        Assert.True(rig.Menus.quitPanel!.activeSelf);
    }

    [Fact]
    public void The_gamepad_start_button_pauses_and_resumes_the_course()
    {
        using var rig = new MenusRig(GameScene.SceneName);
        rig.Host.PressGamepad(GamepadButton.Start);
        Assert.True(rig.Menus.IsPaused);
        Assert.True(rig.Menus.pausePanel!.activeSelf);
        // The same button has to undo its own pause, including the time scale, which is checked
        // below.
        rig.Host.PressGamepad(GamepadButton.Start);
        Assert.False(rig.Menus.IsPaused);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Yes_on_the_quit_prompt_quits()
    {
        using var rig = new MenusRig(StageSelectScene.SceneName);
        // Opens the prompt first, so that YesButton belongs to a panel on show.
        rig.PressBack();
        GameObject.Find("YesButton")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void Back_to_the_map_from_the_pause_panel_records_nothing_of_the_run()
    {
        using var rig = new MenusRig(GameScene.SceneName);
        // Lets the course run for a second first, so anything saved at its start is already in the
        // snapshot taken next.
        rig.Host.StepSeconds(1f);
        // ToList fixes the lines as they are now, for comparison after the run is abandoned.
        var before = rig.Save.DumpLines().ToList();
        // Gives the run something to show for itself; gem lines are left out of the comparison
        // below, so this gain may be kept.
        GameManager.Instance!.GainGems(5);
        rig.PressBack();
        // Read after the pause. A whole second of stepping must leave the distance exactly equal,
        // which proves the runner is halted and not merely slowed.
        var pausedAt = Player.Instance!.follower!.distance;
        rig.Host.StepSeconds(1f);
        Assert.Equal(pausedAt, Player.Instance.follower.distance);

        GameObject.Find("MapButton")!.GetComponent<Button>()!.onClick.Invoke();
        rig.Host.Step(2);

        Assert.Equal(StageSelectScene.SceneName, rig.Scene);
        // The pause had set the scale to 0, and it must be restored on the way out or the map
        // would start frozen.
        Assert.Equal(1f, Time.timeScale);
        var after = rig.Save.DumpLines().ToList();
        // Compares the remaining save lines in order, so an added, missing or changed entry fails
        // the test, whichever key it belongs to.
        Assert.Equal(before.Where(l => !l.StartsWith("gems", StringComparison.Ordinal)), after.Where(l => !l.StartsWith("gems", StringComparison.Ordinal)));
    }
}
