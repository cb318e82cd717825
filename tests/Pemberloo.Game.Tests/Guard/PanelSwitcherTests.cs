/*
 * Builds a small tabbed canvas in code and checks how SceneController wires and switches it.
 * ThreeTabs creates the pairs and activates the controller last, which is when it adds its click
 * handlers and looks for an event system. Tests then click a tab, either by invoking onClick or by
 * a simulated tap, and AssertSelected checks every pair. A test that wants an existing EventSystem
 * must therefore create it before calling ThreeTabs.
 */
using Pemberloo.Engine;
using Pemberloo.Game.Flow;

namespace Pemberloo.Game.Tests.Guard;

/// <summary>The panel switcher: tabs made of a selected look, a clickable look and a panel.</summary>
public sealed class PanelSwitcherTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The object is made with a RectTransform, which the tap test relies on when it casts the
    /// transform.
    /// </summary>
    private static Button NewButton(string name, Transform parent, bool active)
    {
        var go = new GameObject(name, rect: true);
        go.transform.SetParent(parent, false);
        var button = go.AddComponent<Button>();
        go.SetActive(active);
        return button;
    }

    /// <summary>Three tabs as a scene would author them: the first selected, the others clickable.</summary>
    private static (SceneController controller, List<ScenePair> pairs) ThreeTabs()
    {
        var canvas = new GameObject("Canvas", rect: true);
        canvas.AddComponent<Canvas>();
        var pairs = new List<ScenePair>();
        for (var i = 0; i < 3; i++)
        {
            var panel = new GameObject($"Panel{i}", rect: true);
            panel.transform.SetParent(canvas.transform, false);
            panel.SetActive(i == 0);
            pairs.Add(new ScenePair
            {
                activeButton = NewButton($"Tab{i}On", canvas.transform, i == 0),
                inactiveButton = NewButton($"Tab{i}Off", canvas.transform, i != 0),
                Panel = panel,
            });
        }
        var host = new GameObject("SceneController");
        // Inactive while Pairs is assigned, because the handlers are added on activation and would
        // otherwise be set up without the list.
        host.SetActive(false);
        var controller = host.AddComponent<SceneController>();
        controller.Pairs = pairs;
        host.SetActive(true);
        return (controller, pairs);
    }

    /// <summary>
    /// Demands exactly one selected tab. With selected = 1, pair 1 must show its active look and
    /// panel, while pairs 0 and 2 show the clickable look and keep their panels hidden.
    /// </summary>
    private static void AssertSelected(List<ScenePair> pairs, int selected)
    {
        for (var i = 0; i < pairs.Count; i++)
        {
            Assert.Equal(i == selected, pairs[i].activeButton!.gameObject.activeSelf);
            Assert.Equal(i != selected, pairs[i].inactiveButton!.gameObject.activeSelf);
            Assert.Equal(i == selected, pairs[i].Panel!.activeSelf);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void ClickingATabShowsItsPanelAndSelectedLookAndTheOthersClickable(int tab)
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var (_, pairs) = ThreeTabs();
        AssertSelected(pairs, 0); // the authored state stands until the first click
        // Drops the setup messages so the count below covers the single click that follows.
        _host.Log.Clear();
        pairs[tab].inactiveButton!.onClick.Invoke();
        AssertSelected(pairs, tab);
        Assert.Equal(1, _host.Log.Count("Button Clicked"));
        // Tab 0 lost its selection, so its clickable look is now the visible one and can lead
        // back.
        pairs[0].inactiveButton!.onClick.Invoke();
        AssertSelected(pairs, 0);
    }

    [Fact]
    public void EachPairGetsOneHandlerOnItsClickableLookOnly()
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var (_, pairs) = ThreeTabs();
        // No frame has been stepped yet: the handlers are already in place when ThreeTabs returns,
        // one message for each of the three pairs.
        Assert.Equal(3, _host.Log.Count("Button Func Added"));
        Assert.All(pairs, p => Assert.Equal(1, p.inactiveButton!.onClick.listenerCount));
        Assert.All(pairs, p => Assert.Equal(0, p.activeButton!.onClick.listenerCount));
        Assert.False(_host.Log.Contains("There is no EventSystem"));
        Assert.Single(Pemberloo.Engine.Object.FindObjectsOfType<EventSystem>());
    }

    [Fact]
    public void WithoutAnEventSystemOneIsCreatedByNameAndTheTabsTakeRealClicks()
    {
        // No EventSystem exists at this point, which forces the controller to make its own.
        var (_, pairs) = ThreeTabs();
        Assert.Contains(_host.Log.Entries, e => e.Level == LogLevel.Error && e.Message == "There is no EventSystem Create One");
        var created = GameObject.Find("EventSystem");
        Assert.NotNull(created);
        Assert.NotNull(created!.GetComponent<EventSystem>());
        Assert.Same(created.GetComponent<EventSystem>(), EventSystem.current);

        // A tap on tab 2's clickable look reaches the switcher through the created event system.
        var rt = (RectTransform)pairs[2].inactiveButton!.transform;
        // With both anchors at the same point, sizeDelta is the full size, so the button becomes
        // 400 by 200 around the canvas centre and the tap below can hit it.
        rt.anchorMin = rt.anchorMax = new System.Numerics.Vector2(0.5f, 0.5f);
        rt.sizeDelta = new System.Numerics.Vector2(400f, 200f);
        // The button was built without a graphic; a tap needs a raycast target to land on.
        pairs[2].inactiveButton!.gameObject.AddComponent<Image>().raycastTarget = true;
        // One frame passes after the layout change before the tap, and another after it so the
        // click is handled before the check.
        _host.Step();
        _host.Tap(new System.Numerics.Vector2(540f, 960f));
        _host.Step();
        AssertSelected(pairs, 2);
    }
}
