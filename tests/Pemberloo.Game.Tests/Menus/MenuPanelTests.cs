/*
 * Drives the real menu panels through MenusRig with key presses, back presses and click events,
 * then checks keyboard focus, stored settings, saved progress and the consent form. Each test
 * builds its own rig on a new data folder and disposes it at the end. Input is followed by frames
 * stepped on the rig's host before results are read. GameSettings and SaveStore are reached
 * through static members, so a test reads them back through those same members after the panel has
 * acted.
 */
using Pemberloo.Engine;
using Pemberloo.Game.Flow;
using Pemberloo.Game.Scenes;
using Pemberloo.Game.Ui;
using Pemberloo.Platform;

namespace Pemberloo.Game.Tests.Menus;

/// <summary>The menus from the keyboard (every button reached), the settings they store, and the reset of progress.</summary>
public class MenuPanelTests
{
    /// <summary>
    /// Any missing link gives null, so a lost selection shows up as a null entry in the compared
    /// sequence and not as an exception.
    /// </summary>
    private static string? Selected() => EventSystem.current?.currentSelectedGameObject?.name;

    [Theory]
    [InlineData("pause", GameScene.SceneName, new[] { "ResumeButton", "SettingsButton", "MapButton" })]
    [InlineData("quit", StageSelectScene.SceneName, new[] { "YesButton", "NoButton" })]
    [InlineData("settings", StageSelectScene.SceneName, new[] { "MusicSlider", "SoundSlider", "FullScreenButton", "MapModeButton", "PrivacyButton", "ResetProgressButton", "DoneButton" })]
    [InlineData("reset", StageSelectScene.SceneName, new[] { "ResetButton", "CancelButton" })]
    public void Tab_reaches_every_control_of_a_panel_and_nothing_behind_it(string panel, string scene, string[] controls)
    {
        using var rig = new MenusRig(scene);
        var menus = rig.Menus;
        switch (panel)
        {
            case "pause": menus.ShowPause(); break;
            case "quit": menus.ShowQuit(); break;
            case "settings": menus.ShowSettings(); break;
            // The confirmation is opened on top of the settings panel, yet the expected list holds
            // just its own two buttons. That makes this the row that proves Tab cannot reach a
            // panel behind the open one.
            case "reset": menus.ShowSettings(); menus.ShowResetConfirm(); break;
        }
        rig.Host.Step();

        var seen = new List<string?>();
        // One press more than there are controls, to see the wrap. The pause panel has three
        // buttons, so i runs from 0 to 3 and the fourth Tab must land on ResumeButton again.
        for (var i = 0; i <= controls.Length; i++)
        {
            rig.Host.PressKey(KeyCode.Tab);
            seen.Add(Selected());
        }

        // In reading order, then round to the first again.
        Assert.Equal([.. controls, controls[0]], seen);
        // The focus mark must have followed the last Tab, or the player would see one control
        // marked while Enter presses another.
        Assert.Equal(EventSystem.current!.currentSelectedGameObject, menus.GetComponent<FocusHighlight>()!.shownOn);
    }

    [Fact]
    public void The_arrows_walk_the_pause_panel_and_enter_presses_resume()
    {
        using var rig = new MenusRig(GameScene.SceneName);
        rig.PressBack();
        // Nothing has been selected yet, so the first Down must enter the panel at its first
        // button and not skip to the second.
        rig.Host.PressKey(KeyCode.DownArrow);
        Assert.Equal("ResumeButton", Selected());
        rig.Host.PressKey(KeyCode.DownArrow);
        rig.Host.PressKey(KeyCode.DownArrow);
        Assert.Equal("MapButton", Selected());
        // Two steps up undo the two steps down, so Return lands on ResumeButton. Resuming is then
        // proved by its effects: the pause flag is cleared and the time scale is back at 1.
        rig.Host.PressKey(KeyCode.UpArrow);
        rig.Host.PressKey(KeyCode.UpArrow);
        rig.Host.PressKey(KeyCode.Return);
        Assert.False(rig.Menus.IsPaused);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Changes_on_the_settings_panel_are_stored_in_settings_json_and_read_back()
    {
        using var rig = new MenusRig(StageSelectScene.SceneName);
        rig.Menus.ShowSettings();
        rig.Host.Step();
        rig.Host.PressKey(KeyCode.Tab); // music
        // Two steps down must end at 0.4 for the music and one step at 0.9 for the sound. These
        // numbers rest on the default volumes and the slider step, so a change to either changes
        // the expectations below.
        rig.Host.PressKey(KeyCode.LeftArrow);
        rig.Host.PressKey(KeyCode.LeftArrow);
        rig.Host.PressKey(KeyCode.Tab); // sound
        rig.Host.PressKey(KeyCode.LeftArrow);
        rig.Host.PressKey(KeyCode.Tab); // full screen
        rig.Host.PressKey(KeyCode.Return);
        rig.Host.PressKey(KeyCode.Tab); // map mode
        rig.Host.PressKey(KeyCode.Space);

        var file = File.ReadAllText(Path.Combine(rig.DataFolder, GameSettings.FileName));
        Assert.Contains("\"musicVolume\": 0.4", file);
        Assert.Contains("\"soundVolume\": 0.9", file);
        // After the reset, Current has to come up with the values from the file. Without it the
        // check would merely compare the settings still held in memory with themselves.
        GameSettings.Reset();
        var read = GameSettings.Current;
        Assert.Equal((0.4f, 0.9f, true, true), (read.MusicVolume, read.SoundVolume, read.FullScreen, read.MapDragMode));
        // Applied at once: the mixer follows, and the panel shows what is stored.
        rig.Host.Step();
        Assert.Equal(0.4f, AudioMixer.GetVolume(AudioGroup.Music), 4);
        Assert.Equal(0.9f, AudioMixer.GetVolume(AudioGroup.Effects), 4);
        Assert.Equal("40%", GameObject.Find("MusicValue")!.GetComponent<TextLabel>()!.text);
        // The label is the visible side of MapDragMode: true, as asserted above, must read FREE
        // DRAG.
        Assert.Equal("FREE DRAG", GameObject.Find("MapModeButton")!.GetComponentInChildren<TextLabel>()!.text);
        Assert.Equal("ON", GameObject.Find("FullScreenButton")!.GetComponentInChildren<TextLabel>()!.text);
        // Settings belong to the file alone. A volume key in the progress save would be lost when
        // the player resets progress.
        Assert.False(rig.Save.KeyExists("MusicVolume"));
    }

    [Fact]
    public void Reset_progress_asks_first_then_empties_the_save_and_keeps_the_settings()
    {
        using var rig = new MenusRig(StageSelectScene.SceneName);
        // The game's own kind of save: a file in the data folder.
        var file = Pemberloo.Platform.Storage.SaveStore.UseFile(Path.Combine(rig.DataFolder, "save.db"));
        // Set before the reset, so that the last assertion can show the settings outlive the
        // emptied save.
        GameSettings.Change(s => s with { MusicVolume = 0.3f });
        file.Save("gems", 120);
        file.Save("StageImageProcess", new List<int> { 3, 2, 1, 0, 0, 0, 0, 0, 0, 0 });
        rig.Menus.ShowSettings();
        rig.Host.Step();
        // The button must do no more than open the confirmation, which is why the 120 gems are
        // still expected in the save two steps further on.
        GameObject.Find("ResetProgressButton")!.GetComponent<Button>()!.onClick.Invoke();
        rig.Host.Step();
        Assert.Contains("favorability", GameObject.Find("Warning")!.GetComponent<TextLabel>()!.text);
        Assert.Equal(120, file.Load<int>("gems"));

        // Back on the confirmation cancels it.
        Assert.Equal(BackNavigator.Outcome.PressedWayOut, rig.PressBack());
        Assert.Equal("CancelButton", rig.Back.lastPressed);
        Assert.Equal(120, Pemberloo.Platform.Storage.SaveStore.Default.Load<int>("gems"));

        rig.Menus.ShowResetConfirm();
        GameObject.Find("ResetButton")!.GetComponent<Button>()!.onClick.Invoke();
        rig.Host.Step(3);

        var save = Pemberloo.Platform.Storage.SaveStore.Default;
        // What the map seeds again on a new start, and nothing of before.
        Assert.Equal(0, save.KeyExists("gems") ? save.Load<int>("gems") : 0);
        // Stage 0 stood at 3 before, so a 0 here shows the list was seeded afresh and not carried
        // over.
        Assert.Equal(0, save.Load<List<int>>("StageImageProcess")[0]);
        Assert.Equal(StageSelectScene.SceneName, rig.Scene);
        Assert.False(rig.Menus.AnyOpen);
        Assert.Equal(0.3f, GameSettings.Current.MusicVolume);
    }
}

/// <summary>The settings panel's privacy entry opens the consent flow's privacy options, or says why it cannot.</summary>
public class PrivacyEntryTests
{
    /// <summary>
    /// Goes through the settings panel as a player would, then runs one second of frames, so that
    /// the form or the note has had time to appear before the caller looks for it.
    /// </summary>
    private static void PressPrivacy(MenusRig rig)
    {
        rig.Menus.ShowSettings();
        rig.Host.Step();
        GameObject.Find("PrivacyButton")!.GetComponent<Button>()!.onClick.Invoke();
        rig.Host.StepSeconds(1f);
    }

    [Fact]
    public void In_the_eea_privacy_opens_the_privacy_options_form()
    {
        using var rig = new MenusRig(StageSelectScene.SceneName);
        var updated = false;
        // The debug geography puts the run in the EEA whatever the machine's location. The update
        // answers through a callback, so frames are run until it has come before the button is
        // pressed.
        Pemberloo.Platform.Consent.ConsentInformation.Update(new Pemberloo.Platform.Consent.ConsentRequestParameters
        {
            ConsentDebugSettings = new Pemberloo.Platform.Consent.ConsentDebugSettings { DebugGeography = Pemberloo.Platform.Consent.DebugGeography.EEA },
        }, _ => updated = true);
        rig.Host.RunUntil(() => updated);

        PressPrivacy(rig);

        var form = Pemberloo.Platform.Screens.SystemScreens.Find(Pemberloo.Platform.Consent.ConsentForm.ScreenKind);
        Assert.NotNull(form);
        // Form and note exclude each other: when the form opens, the note must stay empty.
        Assert.Equal("", GameObject.Find("PrivacyNote")!.GetComponent<TextLabel>()!.text);
    }

    [Fact]
    public void Where_no_privacy_options_are_needed_the_panel_says_so()
    {
        // No consent update with an EEA geography is made here, which is the one difference in
        // setup from the test above.
        using var rig = new MenusRig(StageSelectScene.SceneName);

        PressPrivacy(rig);

        Assert.Null(Pemberloo.Platform.Screens.SystemScreens.Find(Pemberloo.Platform.Consent.ConsentForm.ScreenKind));
        Assert.Contains("not required", GameObject.Find("PrivacyNote")!.GetComponent<TextLabel>()!.text);
    }
}
