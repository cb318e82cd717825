namespace Pemberloo.Game.Flow;

/// <summary>
/// The connection guard, alive for the whole run: each frame it compares the device's network
/// reachability with the last one applied, and on a change (or when its alert had to be created) sets
/// the time scale — <see cref="TimeScaleWhenNoInternet"/> freezes the game while the network is gone —
/// and shows or hides the connection alert. The only component of the game that sets the time scale.
/// </summary>
public sealed class InternetConnectionChecker : Behaviour
{
    public const string AlertResource = "Popup_ConnectionAlert";

    public float TimeScaleWhenInternet = 1f;
    public float TimeScaleWhenNoInternet = 0f;
    public GameObject? ConnectionAlert;
    public bool previousConnectionStatus = true;

    // A newcomer's destruction is carried out after the frame's late update; it must not act before then.
    private bool _leaving;

    protected override void Awake()
    {
        if (FindObjectsOfType<InternetConnectionChecker>().Length > 1)
        {
            _leaving = true;
            Destroy(gameObject);
            return;
        }
        DontDestroyOnLoad(gameObject);
    }

    protected override void Update()
    {
        if (_leaving) return;
        CheckInternetConnection();
    }

    public void CheckInternetConnection()
    {
        var forced = false;
        if (ConnectionAlert is null || !ConnectionAlert)
        {
            var template = Resources.Load<GameObject>(AlertResource);
            ConnectionAlert = template is null ? null : Instantiate(template);
            if (ConnectionAlert is not null)
            {
                DontDestroyOnLoad(ConnectionAlert);
                ConnectionAlert.SetActive(false);
            }
            forced = true;
        }

        var reachable = Application.internetReachability != NetworkReachability.NotReachable;
        if (reachable == previousConnectionStatus && !forced) return;

        Time.timeScale = reachable ? TimeScaleWhenInternet : TimeScaleWhenNoInternet;
        if (ConnectionAlert is not null && ConnectionAlert) ConnectionAlert.SetActive(!reachable);
        previousConnectionStatus = reachable;
    }
}
