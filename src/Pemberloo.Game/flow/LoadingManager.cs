namespace Pemberloo.Game.Flow;

/// <summary>
/// The boot loading screen: fades in, loads the next scene in build order with activation held back,
/// shows the progress as a bar and a percentage, and lets the scene activate once the bar is full and an
/// app-open advertisement is ready (or one was already shown this launch) or five seconds have passed since
/// 90 %. When that scene has loaded it asks for the app-open advertisement once, which shows only if none was
/// shown yet this launch. It also shows the application's version.
/// </summary>
public sealed class LoadingManager : Behaviour
{
    public CanvasGroup? canvasGroup;
    public Slider? progressBar;
    public TextLabel? progressText;
    public TextLabel? versionText;
    public AsyncOperation? op;

    /// <summary>Real seconds since the load first reported 90 %.</summary>
    public float timer;

    /// <summary>Longest wait for an app-open advertisement after 90 %, in real seconds.</summary>
    public float MaxTimer = 5f;

    protected override void Start()
    {
        // Stays registered past this scene's end: it runs once, for the scene that replaces this one.
        SceneManager.sceneLoaded += ShowAppOpenAd;
        StartCoroutine(LoadSceneProcess());
        if (versionText) versionText!.text = "Ver. " + Application.version;
    }

    public IEnumerator LoadSceneProcess()
    {
        SetBar(0f);
        yield return Fade(true);

        op = SceneManager.LoadSceneAsync(SceneManager.GetActiveScene().buildIndex + 1);
        if (op is null) yield break;
        op.allowSceneActivation = false;
        timer = 0f;
        MaxTimer = 5f;

        while (!op.isDone)
        {
            yield return null;
            var p = op.progress;
            if (p < LoadFill.Held)
            {
                SetBar(p);
                continue;
            }
            timer += Time.unscaledDeltaTime;
            var fill = LoadFill.AfterHeld(timer);
            SetBar(fill);
            if (fill >= 1f && !AppOpenGate.IsAnswerPending() && (timer > MaxTimer || AppOpenGate.ReadyForLoadingScreen()))
            {
                op.allowSceneActivation = true;
                yield break;
            }
        }
    }

    public void ShowAppOpenAd(Scene scene, LoadSceneMode mode)
    {
        _ = scene;
        _ = mode;
        AppOpenGate.ShowFromLoadingScreen();
        SceneManager.sceneLoaded -= ShowAppOpenAd;
    }

    public IEnumerator Fade(bool isFadeIn) => LoadFill.Fade(canvasGroup, isFadeIn, () => gameObject.SetActive(false));

    private int _shownTenths = -1;

    private void SetBar(float value)
    {
        if (progressBar) progressBar!.value = value;
        // The label changes only when its tenth of a per cent does, so a held bar makes no new text each frame.
        var tenths = (int)MathF.Round(value * 1000f);
        if (tenths == _shownTenths || !progressText) return;
        _shownTenths = tenths;
        progressText!.text = LoadFill.Percent(value);
    }
}
