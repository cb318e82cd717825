using System.Globalization;
using Pemberloo.Platform;

namespace Pemberloo.Game.Flow;

/// <summary>
/// The settings panel's widgets over <see cref="GameSettings"/>: redrawn from the settings each time the
/// panel opens, and every change stored at once (settings.json), where the game applies it.
/// </summary>
public sealed class SettingsPanel : Behaviour
{
    public Slider? musicSlider;
    public Slider? soundSlider;
    public TextLabel? musicValue;
    public TextLabel? soundValue;
    public Button? fullScreenButton;
    public TextLabel? fullScreenLabel;
    public Button? mapModeButton;
    public TextLabel? mapModeLabel;

    /// <summary>Why the privacy options could not open, under their button; empty otherwise.</summary>
    public TextLabel? privacyNote;

    private bool _listening;

    protected override void OnEnable()
    {
        if (!_listening)
        {
            _listening = true;
            musicSlider?.onValueChanged.AddListener(v => GameSettings.Change(s => s with { MusicVolume = v / 100f }));
            soundSlider?.onValueChanged.AddListener(v => GameSettings.Change(s => s with { SoundVolume = v / 100f }));
        }
        if (privacyNote is not null) privacyNote.text = "";
        Redraw();
    }

    protected override void Update()
    {
        // Another way of changing a setting (F11, the window's own full-screen) shows here too.
        Redraw();
    }

    public void ToggleFullScreen() => GameSettings.Change(s => s with { FullScreen = !s.FullScreen });

    public void ToggleMapMode() => GameSettings.Change(s => s with { MapDragMode = !s.MapDragMode });

    private void Redraw()
    {
        var s = GameSettings.Current;
        Show(musicSlider, musicValue, s.MusicVolume);
        Show(soundSlider, soundValue, s.SoundVolume);
        SetText(fullScreenLabel, s.FullScreen ? "ON" : "OFF");
        SetText(mapModeLabel, s.MapDragMode ? "FREE DRAG" : "ARROWS");
    }

    private static void Show(Slider? slider, TextLabel? label, float volume)
    {
        var percent = MathF.Round(volume * 100f);
        if (slider is not null && slider.value != percent) slider.SetValueWithoutNotify(percent);
        SetText(label, Percent(percent));
    }

    private static readonly string[] Percents = Enumerable.Range(0, 101).Select(i => i.ToString(CultureInfo.InvariantCulture) + "%").ToArray();

    private static string Percent(float percent) => Percents[(int)Math.Clamp(percent, 0f, 100f)];

    private static void SetText(TextLabel? label, string text)
    {
        if (label is not null && label.text != text) label.text = text;
    }
}
