namespace Pemberloo.Game.Flow;

/// <summary>
/// The loading overlay that survives scene changes. Asked to load a scene by name, it fades in over the
/// current scene, loads the named scene with activation held back, fills its bar, lets the scene activate
/// on the boot screen's rule, and once that scene has loaded fades out, switches itself off and asks for
/// the app-open advertisement (shown only if none was shown yet this launch). It is made on first use from the resource "LoadingUI_Prefab".
/// </summary>
public sealed class LoadingSceneController : Behaviour
{
    public const string PrefabName = "LoadingUI_Prefab";

    public static LoadingSceneController? instance;

    public CanvasGroup? canvasGroup;
    public Image? progressBar;
    public string loadSceneName = "";

    /// <summary>Real seconds since the load first reported 90 %.</summary>
    public float timer;

    /// <summary>Longest wait for an app-open advertisement after 90 %, in real seconds.</summary>
    public float maxWaitTime = 5f;

    /// <summary>The one overlay: a loaded one if there is any, otherwise a new one from the resource.</summary>
    public static LoadingSceneController Instance
    {
        get
        {
            if (!instance)
            {
                var found = FindObjectOfType<LoadingSceneController>(includeInactive: true);
                instance = found ? found : Create();
            }
            return instance!;
        }
    }

    public static LoadingSceneController Create()
    {
        var prefab = Resources.Load<LoadingSceneController>(PrefabName)
            ?? throw new InvalidOperationException($"The resource '{PrefabName}' has no {nameof(LoadingSceneController)}.");
        return Instantiate(prefab);
    }

    protected override void Awake()
    {
        if (!ReferenceEquals(Instance, this))
        {
            Destroy(gameObject);
            return;
        }
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        SceneManager.sceneLoaded -= OnSceneLoaded;
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void LoadScene(string sceneName)
    {
        gameObject.SetActive(true);
        SceneManager.sceneLoaded += OnSceneLoaded;
        loadSceneName = sceneName;
        StartCoroutine(LoadSceneProcess());
    }

    public IEnumerator LoadSceneProcess()
    {
        if (progressBar) progressBar!.fillAmount = 0f;
        if (canvasGroup) canvasGroup!.blocksRaycasts = true;
        yield return Fade(true);

        var op = SceneManager.LoadSceneAsync(loadSceneName);
        if (op is null)
        {
            // The engine has logged the unknown name; give the player the scene back rather than a stuck overlay.
            SceneManager.sceneLoaded -= OnSceneLoaded;
            yield return Fade(false);
            yield break;
        }
        op.allowSceneActivation = false;
        timer = 0f;
        maxWaitTime = 5f;

        while (!op.isDone)
        {
            yield return null;
            var p = op.progress;
            if (p < LoadFill.Held)
            {
                if (progressBar) progressBar!.fillAmount = p;
                continue;
            }
            timer += Time.unscaledDeltaTime;
            var fill = LoadFill.AfterHeld(timer);
            if (progressBar) progressBar!.fillAmount = fill;
            if (fill >= 1f && !AppOpenGate.IsAnswerPending() && (AppOpenGate.ReadyForLoadingScreen() || timer > maxWaitTime))
            {
                op.allowSceneActivation = true;
                yield break;
            }
        }
    }

    public void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        _ = mode;
        if (scene.name != loadSceneName) return;
        StartCoroutine(Fade(false));
        AppOpenGate.ShowFromLoadingScreen();
        SceneManager.sceneLoaded -= OnSceneLoaded;
    }

    public IEnumerator Fade(bool isFadeIn) => LoadFill.Fade(canvasGroup, isFadeIn, () =>
    {
        if (canvasGroup) canvasGroup!.blocksRaycasts = false;
        gameObject.SetActive(false);
    });
}
