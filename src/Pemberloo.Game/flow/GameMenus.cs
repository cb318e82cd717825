using Pemberloo.Game.Common;
using Pemberloo.Game.Content.Art;
using Pemberloo.Game.Services;
using Pemberloo.Game.Ui;

namespace Pemberloo.Game.Flow;

/// <summary>
/// The game's own menus over every scene: the course's pause panel, the settings panel, the world map's
/// quit prompt and the reset confirmation, on one canvas above the scenes' own. It lives for the whole
/// run (with the back key's handler, the focus mark and the music on the same object) and builds its
/// panels the first time one is shown. A scene change closes them all.
/// </summary>
public sealed class GameMenus : Behaviour
{
    public const int SortingOrder = 90;

    private static GameMenus? _instance;

    public static GameMenus? Instance => _instance ? _instance : null;

    public GameObject? pausePanel;
    public GameObject? settingsPanel;
    public GameObject? quitPanel;
    public GameObject? resetPanel;

    private Canvas? _canvas;
    private float _timeScaleBeforePause = 1f;
    private bool _paused;

    /// <summary>The menus, created once for the run.</summary>
    public static GameMenus Ensure()
    {
        if (Instance is { } menus) return menus;
        var canvas = Kit.ScreenCanvas("GameMenus", SortingOrder);
        var go = canvas.gameObject;
        DontDestroyOnLoad(go);
        menus = go.AddComponent<GameMenus>();
        menus._canvas = canvas;
        go.AddComponent<BackNavigator>();
        go.AddComponent<FocusHighlight>();
        go.AddComponent<MusicPlayer>();
        return menus;
    }

    protected override void Awake()
    {
        if (Instance is not null && !ReferenceEquals(_instance, this))
        {
            Destroy(gameObject);
            return;
        }
        _instance = this;
        SceneManager.sceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        SceneManager.sceneLoaded -= OnSceneLoaded;
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode) => CloseAll();

    /// <summary>True while the pause panel holds the course.</summary>
    public bool IsPaused => _paused;

    /// <summary>One of the menus is open.</summary>
    public bool AnyOpen => IsOpen(pausePanel) || IsOpen(settingsPanel) || IsOpen(quitPanel) || IsOpen(resetPanel);

    private static bool IsOpen(GameObject? panel) => panel is not null && panel && panel.activeSelf;

    private Transform Root
    {
        get
        {
            if (pausePanel is null)
            {
                // The panels are painted art: paint it now if no scene has yet.
                SceneArt.Ensure(ArtGroup.Ui);
                var root = (_canvas ??= GetComponent<Canvas>())!.transform;
                pausePanel = MenuPanels.Pause(root, this);
                quitPanel = MenuPanels.Quit(root, this);
                settingsPanel = MenuPanels.Settings(root, this);
                resetPanel = MenuPanels.ResetConfirm(root, this);
            }
            return transform;
        }
    }

    private void Open(ref GameObject? panel, string what)
    {
        _ = Root;
        panel!.transform.SetAsLastSibling();
        panel.SetActive(true);
        Debug.Log($"Menus: {what} open.");
    }

    /// <summary>Holds the course (time stands still) under the pause panel.</summary>
    public void ShowPause()
    {
        if (!_paused)
        {
            _timeScaleBeforePause = Time.timeScale;
            Time.timeScale = 0f;
            _paused = true;
        }
        Open(ref pausePanel, "pause");
    }

    /// <summary>Closes the pause panel and lets the course run on where it stood.</summary>
    public void Resume()
    {
        if (pausePanel is not null) pausePanel.SetActive(false);
        if (settingsPanel is not null) settingsPanel.SetActive(false);
        Unpause();
        Debug.Log("Menus: resumed.");
    }

    private void Unpause()
    {
        if (!_paused) return;
        _paused = false;
        Time.timeScale = _timeScaleBeforePause;
    }

    /// <summary>Leaves the course for the world map; the run is not recorded (nothing is saved here).</summary>
    public void BackToMap()
    {
        CloseAll();
        Debug.Log("Menus: back to the map; the run is not recorded.");
        SceneManager.LoadScene(SceneNames.StageSelect);
    }

    public void ShowSettings() => Open(ref settingsPanel, "settings");

    public void CloseSettings()
    {
        if (settingsPanel is not null) settingsPanel.SetActive(false);
    }

    public void ShowQuit() => Open(ref quitPanel, "quit prompt");

    public void CloseQuit()
    {
        if (quitPanel is not null) quitPanel.SetActive(false);
    }

    public void QuitGame()
    {
        Debug.Log("Menus: quitting.");
        Application.Quit();
    }

    public void ShowResetConfirm() => Open(ref resetPanel, "reset confirmation");

    public void CloseResetConfirm()
    {
        if (resetPanel is not null) resetPanel.SetActive(false);
    }

    /// <summary>Empties the save and starts again on the world map; the settings stay.</summary>
    public void ConfirmReset()
    {
        CloseAll();
        ProgressReset.ClearSave();
        SceneManager.LoadScene(SceneNames.StageSelect);
    }

    public const string PrivacyNotRequired = "Privacy options are not required in your region.";

    /// <summary>The consent flow's privacy options form; where the region needs none, the settings panel says so.</summary>
    public void ShowPrivacyOptions()
    {
        if (!GDPR.PrivacyOptionsAvailable)
        {
            SetPrivacyNote(PrivacyNotRequired);
            Debug.Log("Menus: privacy options are not required here.");
            return;
        }
        SetPrivacyNote("");
        GDPR.ShowPrivacyOptions();
    }

    private void SetPrivacyNote(string text)
    {
        if (settingsPanel is not null && settingsPanel && settingsPanel.GetComponent<SettingsPanel>() is { privacyNote: { } note }) note.text = text;
    }

    /// <summary>Closes every menu and lets time run again.</summary>
    public void CloseAll()
    {
        foreach (var p in new[] { pausePanel, settingsPanel, quitPanel, resetPanel })
            if (p is not null && p) p.SetActive(false);
        Unpause();
    }
}
