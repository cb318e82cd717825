namespace Pemberloo.Game.Flow;

/// <summary>
/// Turns <see cref="Pairs"/> into tabs: a click on a tab's clickable look selects that tab and shows its
/// panel, and every other tab shows its clickable look with its panel hidden. Makes sure the scene has an
/// event system so that the tabs receive clicks at all.
/// </summary>
public sealed class SceneController : Behaviour
{
    public List<ScenePair> Pairs = new();

    protected override void Awake()
    {
        if (EventSystem.current is null)
        {
            Debug.LogError("There is no EventSystem Create One");
            new GameObject("EventSystem").AddComponent<EventSystem>();
        }
        foreach (var pair in Pairs)
        {
            if (pair.inactiveButton is null) continue;
            var clicked = pair;
            pair.inactiveButton.onClick.AddListener(() => OnButtonClicked(clicked));
            Debug.Log("Button Func Added");
        }
    }

    public void OnButtonClicked(ScenePair clickedPair)
    {
        Debug.Log("Button Clicked");
        InActivateAll();
        clickedPair.activeButton?.gameObject.SetActive(true);
        clickedPair.inactiveButton?.gameObject.SetActive(false);
        clickedPair.Panel?.SetActive(true);
    }

    public void InActivateAll()
    {
        foreach (var pair in Pairs)
        {
            pair.activeButton?.gameObject.SetActive(false);
            pair.inactiveButton?.gameObject.SetActive(true);
            pair.Panel?.SetActive(false);
        }
    }
}
