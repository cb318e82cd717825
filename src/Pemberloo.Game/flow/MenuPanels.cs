/*
 * Builds the pause, quit, reset and settings menus as hidden object trees under a root the caller
 * supplies. Each menu builder calls Panel for the frame, adds labels and buttons to the box it
 * gets back, and returns the full-screen object, still inactive, for the caller to switch on. No
 * built menu is remembered here: presses go to the GameMenus passed in or, for the settings
 * toggles, to the SettingsPanel component that holds its widgets. Rows are placed by hand, so
 * adding one means choosing its offset and perhaps enlarging the box.
 */
using Pemberloo.Game.Content.Art;
using Pemberloo.Game.Ui;

namespace Pemberloo.Game.Flow;

/// <summary>
/// Builders of the game's own menus, in the look of the world map: a dim over the screen, a cream panel
/// under a ribbon title, skinned buttons. The way out of each panel is marked for the back key.
/// </summary>
internal static class MenuPanels
{
    /// <summary>
    /// Alpha 0.78 lets about a fifth of the screen behind show through.
    /// </summary>
    private static readonly Color Dim = new(0.05f, 0.03f, 0.12f, 0.78f);

    /// <summary>A hidden full-screen panel: the dim, the box and its ribbon; answers the box.</summary>
    public static RectTransform Panel(Transform root, string name, string title, Vector2 size, out GameObject panel)
    {
        var rt = Kit.Fill(name, root);
        // The dim takes raycasts, so clicks beside the box stop here instead of reaching the
        // screen underneath.
        Kit.Image(rt, null, Dim, raycast: true);
        var box = Kit.At("Box", rt, Kit.Center, new Vector2(0f, -20f), size);
        MapUi.Panel(box);
        var ribbon = Kit.At("Title", box, new Vector2(0.5f, 1f), new Vector2(0f, 10f), new Vector2(760f, 190f));
        MapUi.SlicedImage(ribbon, ArtNames.Ribbon);
        Kit.Text(Kit.At("Text", ribbon, Kit.Center, new Vector2(0f, 12f), new Vector2(640f, 110f)), title, 66f);
        panel = rt.gameObject;
        // Hidden before the caller adds anything, so components added later get no OnEnable until
        // the panel is first shown. Settings relies on this.
        panel.SetActive(false);
        return box;
    }

    /// <summary>
    /// Offsets run from the box's top centre, so y is negative going down. The height is fixed at
    /// 150: rows 200 apart, as in Pause, leave a gap of 50.
    /// </summary>
    public static Button Button(RectTransform box, string name, string label, UiColor skin, Vector2 at, Action onClick, float width = 620f, float fontSize = 60f) =>
        MapUi.TextButton(Kit.At(name, box, new Vector2(0.5f, 1f), at, new Vector2(width, 150f)), skin, label, fontSize, onClick);

    /// <summary>
    /// Uses the same top-centre offsets as Button. The label is returned so that callers can
    /// recolour it or keep it for later updates.
    /// </summary>
    public static TextLabel Label(RectTransform box, string name, string text, Vector2 at, Vector2 size, float fontSize, TextAnchor align = TextAnchor.MiddleCenter, bool bold = true)
    {
        var label = Kit.Text(Kit.At(name, box, new Vector2(0.5f, 1f), at, size), text, fontSize, MapUi.Ink, align, bold);
        return label;
    }

    /// <summary>The pause panel of the course: resume, settings, back to the map.</summary>
    public static GameObject Pause(Transform root, GameMenus menus)
    {
        var box = Panel(root, "PausePanel", "PAUSED", new Vector2(860f, 900f), out var panel);
        // The back key's target is the button that resumes, not the one that leaves the course.
        BackTarget.Mark(Button(box, "ResumeButton", "RESUME", UiColor.Green, new Vector2(0f, -250f), menus.Resume));
        Button(box, "SettingsButton", "SETTINGS", UiColor.Blue, new Vector2(0f, -450f), menus.ShowSettings);
        Button(box, "MapButton", "BACK TO THE MAP", UiColor.Yellow, new Vector2(0f, -650f), menus.BackToMap, fontSize: 54f);
        Label(box, "Note", "Nothing of this run is kept.", new Vector2(0f, -790f), new Vector2(760f, 60f), 36f, bold: false).color = MapUi.SoftInk;
        return panel;
    }

    /// <summary>The quit prompt of the world map.</summary>
    public static GameObject Quit(Transform root, GameMenus menus)
    {
        var box = Panel(root, "QuitPanel", "LEAVING?", new Vector2(860f, 640f), out var panel);
        Label(box, "Question", "Quit Pemberloo?", new Vector2(0f, -220f), new Vector2(760f, 110f), 70f);
        Button(box, "YesButton", "YES", UiColor.Red, new Vector2(-190f, -450f), menus.QuitGame, width: 330f);
        // Back means NO, so the back key cannot confirm quitting. Two buttons 330 wide, set 380
        // apart, leave 50 between them.
        BackTarget.Mark(Button(box, "NoButton", "NO", UiColor.Green, new Vector2(190f, -450f), menus.CloseQuit, width: 330f));
        return panel;
    }

    /// <summary>The confirmation in front of resetting progress: it says what goes and what stays.</summary>
    public static GameObject ResetConfirm(Transform root, GameMenus menus)
    {
        var box = Panel(root, "ResetPanel", "RESET?", new Vector2(900f, 900f), out var panel);
        // The text lives beside the code that clears the save; if what a reset erases changes,
        // change it there.
        Label(box, "Warning", ProgressReset.WhatIsLost, new Vector2(0f, -330f), new Vector2(780f, 360f), 42f, bold: false);
        Button(box, "ResetButton", "RESET", UiColor.Red, new Vector2(-200f, -700f), menus.ConfirmReset, width: 350f);
        BackTarget.Mark(Button(box, "CancelButton", "CANCEL", UiColor.Green, new Vector2(200f, -700f), menus.CloseResetConfirm, width: 350f));
        return panel;
    }

    /// <summary>The settings panel: volumes, full screen, map mode, privacy, reset.</summary>
    public static GameObject Settings(Transform root, GameMenus menus)
    {
        var box = Panel(root, "SettingsPanel", "SETTINGS", new Vector2(940f, 1500f), out var panel);
        // Added while the panel is inactive, so SettingsPanel.OnEnable first runs with the fields
        // below filled in. On an active panel it would run at once, find null sliders, mark itself
        // as listening and never attach their handlers.
        var view = panel.AddComponent<SettingsPanel>();
        view.musicSlider = VolumeRow(box, "Music", -220f, out view.musicValue);
        view.soundSlider = VolumeRow(box, "Sound", -380f, out view.soundValue);

        Label(box, "FullScreenLabel", "Full screen", new Vector2(-190f, -540f), new Vector2(420f, 100f), 52f, TextAnchor.MiddleLeft);
        // Calls MapUi directly because Button would force a height of 150. The caption "OFF" lasts
        // only until the first Redraw, which writes the stored setting.
        view.fullScreenButton = MapUi.TextButton(Kit.At("FullScreenButton", box, new Vector2(0.5f, 1f), new Vector2(230f, -540f), new Vector2(340f, 130f)),
            UiColor.Blue, "OFF", 52f, view.ToggleFullScreen);
        // The true argument includes inactive objects; the panel is hidden at this point, so the
        // search could otherwise miss the label.
        view.fullScreenLabel = view.fullScreenButton.GetComponentInChildren<TextLabel>(true);

        Label(box, "MapModeLabel", "Map", new Vector2(-190f, -700f), new Vector2(420f, 100f), 52f, TextAnchor.MiddleLeft);
        view.mapModeButton = MapUi.TextButton(Kit.At("MapModeButton", box, new Vector2(0.5f, 1f), new Vector2(230f, -700f), new Vector2(340f, 130f)),
            UiColor.Blue, "ARROWS", 46f, view.ToggleMapMode);
        view.mapModeLabel = view.mapModeButton.GetComponentInChildren<TextLabel>(true);

        Button(box, "PrivacyButton", "PRIVACY", UiColor.Blue, new Vector2(0f, -860f), menus.ShowPrivacyOptions);
        view.privacyNote = Label(box, "PrivacyNote", "", new Vector2(0f, -965f), new Vector2(840f, 56f), 30f, bold: false);
        view.privacyNote.color = MapUi.SoftInk;
        // Wired to the confirmation step, not to ConfirmReset, so one press here doesn't erase
        // progress.
        Button(box, "ResetProgressButton", "RESET PROGRESS", UiColor.Red, new Vector2(0f, -1060f), menus.ShowResetConfirm, fontSize: 54f);
        BackTarget.Mark(Button(box, "DoneButton", "DONE", UiColor.Green, new Vector2(0f, -1280f), menus.CloseSettings));
        return panel;
    }

    /// <summary>A label, a slider 0..100 and its value in per cent.</summary>
    private static Slider VolumeRow(RectTransform box, string name, float y, out TextLabel value)
    {
        // The name serves as both the visible caption and the prefix of the object names: "Music"
        // gives MusicLabel, MusicSlider and MusicValue.
        Label(box, name + "Label", name, new Vector2(-300f, y), new Vector2(240f, 100f), 52f, TextAnchor.MiddleLeft);
        var track = Kit.At(name + "Slider", box, new Vector2(0.5f, 1f), new Vector2(70f, y), new Vector2(420f, 70f));
        // The track takes raycasts so that presses along the bar, not just on the handle, can
        // reach the slider.
        MapUi.SlicedImage(track, ArtNames.ProgressBack, raycast: true);
        var fillArea = Kit.Fill("FillArea", track, 10f);
        var fill = Kit.Fill("Fill", fillArea);
        MapUi.SlicedImage(fill, ArtNames.ProgressFill);
        var handleArea = Kit.Fill("HandleArea", track);
        // The slider stretches its handle over the track's height: 26 more makes it a 96 px disc.
        var handle = Kit.At("Handle", handleArea, Kit.Center, Vector2.Zero, new Vector2(96f, 26f));
        Kit.Image(handle, MapUi.Disc(), Kit.Rgb(255, 206, 84));
        var slider = track.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.minValue = 0f;
        slider.maxValue = 100f;
        // Whole steps match SettingsPanel, which stores value / 100 and redraws the rounded
        // percentage each frame: 37 is stored as 0.37 and comes back as 37. A fractional 37.4
        // would be pulled back to 37.
        slider.wholeNumbers = true;
        // Needs the image placed on the track above, so that step must come first.
        slider.targetGraphic = track.GetComponent<Image>();
        value = Label(box, name + "Value", "100%", new Vector2(405f, y), new Vector2(130f, 100f), 42f);
        return slider;
    }
}
