namespace Pemberloo.Engine;

/// <summary>
/// The layout pass over every active root canvas: the canvas is sized for the screen, then each object,
/// parents before children, has its rectangle brought up to date, its content-size fitters applied, then
/// its layout groups and widgets (<see cref="UiBehaviour.OnLayoutPass"/>) run. Writes only what changed,
/// and allocates nothing.
/// </summary>
internal static class UiLayout
{
    private static bool _running;

    internal static void Run()
    {
        if (_running) return;
        _running = true;
        try
        {
            var canvases = Canvas.All;
            for (var i = 0; i < canvases.Count; i++)
            {
                var c = canvases[i];
                if (!c.isActiveAndEnabled || !c.isRootCanvas) continue;
                c.RefreshRoot();
                Visit(c.transform);
            }
        }
        finally
        {
            _running = false;
        }
    }

    private static void Visit(Transform t)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.destroyed) return;
        if (t is RectTransform rt) rt.SyncLocal();
        var list = go.ComponentList;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is ContentSizeFitter { enabled: true, destroyed: false } f) Guard(f);
        for (var i = 0; i < list.Count; i++)
            if (list[i] is UiBehaviour { enabled: true, destroyed: false } b and not ContentSizeFitter) Guard(b);
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i]);
    }

    private static void Guard(UiBehaviour b)
    {
        try { b.OnLayoutPass(); }
        catch (Exception e) { World.LogException(b, "layout", e); }
    }
}
