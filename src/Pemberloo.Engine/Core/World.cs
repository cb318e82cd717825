/*
 * Keeps the shared static state of a game world and drives each behaviour from creation to
 * destruction. Objects enter through Register or Reparent, components through OnComponentAdded,
 * and both lead to Awake, OnEnable and a queued Start once the object is active and no batch or
 * template scope holds them back. Flags on the objects (awakened, enabledCalled, started,
 * destroyed) record how far each has come, so the paths can overlap without repeating a call. The
 * Run methods walk cached lists that EnsureCallLists refreshes, while destroys wait in queues
 * until FlushDestroys.
 */
namespace Pemberloo.Engine;

/// <summary>
/// The live object graph and the lifecycle bookkeeping: roots in order, pending awakes, starts and
/// destroys, and the per-frame call lists (rebuilt only when the hierarchy changes).
/// </summary>
internal static class World
{
    /// <summary>The root objects in hierarchy order (O(1) to add and remove: scene loads drop hundreds).</summary>
    internal static readonly LiveList<GameObject> Roots = new(256);
    private static readonly List<Behaviour> PendingStarts = new(256);
    /// <summary>
    /// Holds starts queued during RunPendingStarts while the main list is cleared, then hands them
    /// back. It is a field so that its storage is reused.
    /// </summary>
    private static readonly List<Behaviour> PendingStartsNext = new(256);
    private static readonly List<Object> PendingDestroys = new(64);
    private static readonly List<Object> DestroyBuffer = new(64);
    /// <summary>
    /// The time is absolute, on the Time.time clock, and entries are unordered because
    /// FlushDestroys removes by swapping.
    /// </summary>
    private static readonly List<(Object target, float at)> TimedDestroys = new();

    internal static readonly List<Behaviour> FixedUpdaters = new(256);
    internal static readonly List<Behaviour> Updaters = new(1024);
    internal static readonly List<Behaviour> LateUpdaters = new(256);
    internal static readonly List<Behaviour> AllBehaviours = new(1024);
    /// <summary>
    /// Starts one ahead of _listsVersion so that the first EnsureCallLists builds the lists. The
    /// two are only compared for equality.
    /// </summary>
    private static int _version = 1;
    private static int _listsVersion;

    /// <summary>
    /// Both this and _templateMode are nesting depths, not flags: an inner scope that closes leaves
    /// the outer one in force.
    /// </summary>
    private static int _suspendAwake;
    private static int _templateMode;

    /// <summary>Counts structural changes (objects, components, parents); per-frame lists follow it.</summary>
    internal static int Version => _version;

    internal static void HierarchyChanged() => _version++;

    static World() => EngineRuntime.Register(Reset, ResetStage.World);

    internal static void Reset()
    {
        // Walks a copy because DestroyNow takes each root out of Roots. This runs before the
        // queues are cleared, so whatever the OnDisable and OnDestroy handlers queue is dropped
        // with the rest.
        foreach (var root in Roots.ToArray()) DestroyNow(root);
        Roots.Clear();
        PendingStarts.Clear();
        PendingStartsNext.Clear();
        PendingDestroys.Clear();
        TimedDestroys.Clear();
        FixedUpdaters.Clear();
        Updaters.Clear();
        LateUpdaters.Clear();
        AllBehaviours.Clear();
        _suspendAwake = 0;
        _templateMode = 0;
        _templateCollector = null;
        OuterCollectors.Clear();
        // Makes the version differ from _listsVersion, so the emptied call lists are collected
        // again at the next phase.
        _version++;
    }

    // --- registration and hierarchy ---------------------------------------------------------------

    internal static void Register(GameObject go)
    {
        EngineRuntime.AssertMainThread("Creating", go);
        // A template gets no root entry and no version change, so neither EnumerateAll nor Collect
        // reaches it. Its cached active flag stays false, which also keeps AwakenSubtree away from
        // it.
        if (_templateMode > 0)
        {
            _templateCollector?.Add(go);
            go.isTemplate = true;
            go.activeInHierarchyCached = false;
            return;
        }
        go.sceneRef = SceneManager.ActiveSceneRef;
        go.activeInHierarchyCached = true;
        Roots.Add(go);
        _version++;
    }

    internal static int RootIndex(GameObject go) => Roots.IndexOf(go);

    internal static void SetRootIndex(GameObject go, int index)
    {
        if (!Roots.Contains(go)) return;
        Roots.Remove(go);
        // The clamp uses the count after the removal. With three roots, an index of 9 is clamped
        // to 2, which puts the object last.
        Roots.Insert(Math.Clamp(index, 0, Roots.Count), go);
        _version++;
    }

    /// <summary>
    /// Moves an object between parents, or between a parent and Roots. The links, template flag and
    /// scene must be settled before RefreshActivation, which reads the new parent and the flag and
    /// may run Awake, OnEnable or OnDisable at once. A template moved to no parent stays out of
    /// Roots.
    /// </summary>
    internal static void Reparent(Transform t, Transform? newParent)
    {
        var go = t.gameObject;
        EngineRuntime.AssertMainThread("Reparenting", go);
        if (t.parentRef is not null) t.parentRef.Children.Remove(t);
        else Roots.Remove(go);
        t.parentRef = newParent;
        if (newParent is not null)
        {
            newParent.Children.Add(t);
            var parentGo = newParent.gameObject;
            if (parentGo.isTemplate != go.isTemplate) SetTemplateRecursive(go, parentGo.isTemplate);
            SetSceneRecursive(go, parentGo.sceneRef);
        }
        else if (!go.isTemplate)
        {
            Roots.Add(go);
        }
        _version++;
        RefreshActivation(go);
    }

    private static void SetTemplateRecursive(GameObject go, bool template)
    {
        // Must be set before the loop, since Attach refuses components whose owner is still a
        // template.
        go.isTemplate = template;
        if (!template && go.sceneRef is null) go.sceneRef = SceneManager.ActiveSceneRef;
        var list = go.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            if (template) Detach(list[i]);
            else Attach(list[i]);
        }
        foreach (var c in go.transform.Children) SetTemplateRecursive(c.gameObject, template);
    }

    /// <summary>Registers a component with its engine module; only components of world objects are registered.</summary>
    private static void Attach(Component c)
    {
        // The attached flag pairs OnAttached with OnDetached, so repeated calls on the same
        // component do nothing.
        if (c.attached || c.destroyed || c.owner is not { isTemplate: false }) return;
        c.attached = true;
        c.OnAttached();
    }

    private static void Detach(Component c)
    {
        if (!c.attached) return;
        c.attached = false;
        c.OnDetached();
    }

    internal static void SetSceneRecursive(GameObject go, Scene? scene)
    {
        go.sceneRef = scene;
        foreach (var c in go.transform.Children) SetSceneRecursive(c.gameObject, scene);
    }

    /// <summary>
    /// Swaps an object's Transform for a RectTransform without disturbing order: the new one takes
    /// the old one's slot among its siblings and in the component list. Children are moved by hand,
    /// and no activation runs because the object's active state does not change.
    /// </summary>
    internal static RectTransform PromoteToRectTransform(GameObject go)
    {
        var old = go.transform;
        var rt = new RectTransform { gameObject = go, name = go.name };
        rt.CopyLocalFrom(old);
        rt.parentRef = old.parentRef;
        if (old.parentRef is not null)
        {
            var siblings = old.parentRef.Children;
            siblings[siblings.IndexOf(old)] = rt;
        }
        foreach (var child in old.Children)
        {
            child.parentRef = rt;
            rt.Children.Add(child);
        }
        old.Children.Clear();
        go.ComponentList[go.ComponentList.IndexOf(old)] = rt;
        go.ReplaceTransform(rt);
        // Flagged directly because DestroyNow refuses a Transform. Holders of the old reference
        // can then tell that it is dead.
        old.destroyed = true;
        rt.MarkDirty();
        _version++;
        return rt;
    }

    /// <summary>Preorder walk of every live object in the world (not templates).</summary>
    internal static IEnumerable<GameObject> EnumerateAll()
    {
        // Pushing in reverse makes the first sibling pop first. For roots A (children B, C) and D
        // the stack yields A, B, C, D. The walk is lazy: children are read only when the caller
        // asks for the next object, and the destroyed check skips those that died in between.
        var stack = new Stack<Transform>();
        for (var i = Roots.Count - 1; i >= 0; i--) stack.Push(Roots[i].transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (t.destroyed) continue;
            yield return t.gameObject;
            for (var i = t.Children.Count - 1; i >= 0; i--) stack.Push(t.Children[i]);
        }
    }

    // --- awakening and activation -------------------------------------------------------------------

    /// <summary>While suspended, new components wait for <see cref="EndBatch"/> before their Awake.</summary>
    internal static void BeginBatch() => _suspendAwake++;

    internal static void EndBatch(IReadOnlyList<GameObject>? only = null)
    {
        // Only the outermost call awakens anything, and it uses its own list: objects named by an
        // inner call wake here only if this list or the walk over all roots covers them. An empty
        // list awakens nothing, while null means every root.
        if (--_suspendAwake > 0) return;
        if (only is { Count: 0 }) return;
        if (only is not null)
        {
            foreach (var go in only) AwakenSubtree(go);
        }
        else
        {
            for (var i = 0; i < Roots.Count; i++) AwakenSubtree(Roots[i]);
        }
    }

    internal static bool AwakeSuspended => _suspendAwake > 0;

    /// <summary>Awakens one new subtree (a fresh copy) unless an outer batch is still open.</summary>
    internal static void EndBatchFor(GameObject root)
    {
        // Reads the depth without lowering it, so this call does not close a batch; a BeginBatch
        // still needs its EndBatch.
        if (_suspendAwake == 0) AwakenSubtree(root);
    }

    /// <summary>
    /// New objects become templates (kept out of the world) until the matching <see cref="EndTemplates"/>;
    /// with a <paramref name="collector"/>, each is also added to it (a rehearsal's objects, see
    /// <see cref="Resources.Rehearse"/>). Templates made inside are the inner call's alone: a kept template
    /// built while a rehearsal runs is not collected with it.
    /// </summary>
    internal static void BeginTemplates(List<GameObject>? collector = null)
    {
        _templateMode++;
        // Saves the enclosing collector, even when it is null, so that each EndTemplates has one
        // entry to pop. After Begin(A) and Begin(), new objects go to no collector; the first End
        // restores A and the second restores null.
        OuterCollectors.Push(_templateCollector);
        _templateCollector = collector;
    }

    internal static void EndTemplates()
    {
        _templateMode--;
        _templateCollector = OuterCollectors.Count > 0 ? OuterCollectors.Pop() : null;
    }

    private static List<GameObject>? _templateCollector;
    private static readonly Stack<List<GameObject>?> OuterCollectors = new();

    /// <summary>
    /// Wakes parents before children and skips inactive branches, which wake later through
    /// Activate. The indexed loops read the live counts, so components and children added by an
    /// Awake are visited too; the flags in AwakenAndEnable stop a second call.
    /// </summary>
    private static void AwakenSubtree(GameObject go)
    {
        if (go.destroyed || !go.activeInHierarchyCached) return;
        var list = go.ComponentList;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is Behaviour b) AwakenAndEnable(b);
        var children = go.transform.Children;
        for (var i = 0; i < children.Count; i++)
            if (i < children.Count) AwakenSubtree(children[i].gameObject);
    }

    internal static void OnComponentAdded(Component c)
    {
        _version++;
        // Attaching comes first, so OnAttached has run by the time Awake does.
        Attach(c);
        if (c is Behaviour b && !_suspendAwakeOr(c.gameObject) && c.gameObject.activeInHierarchyCached)
            AwakenAndEnable(b);
    }

    private static bool _suspendAwakeOr(GameObject go) => _suspendAwake > 0 || go.isTemplate;

    /// <summary>
    /// Awake runs once even on a disabled behaviour; OnEnable and the queued Start need it enabled.
    /// Each flag is set before its callback, so a handler that leads back here cannot trigger the
    /// same call twice.
    /// </summary>
    private static void AwakenAndEnable(Behaviour b)
    {
        if (b.destroyed) return;
        if (!b.awakened)
        {
            b.awakened = true;
            b.CallAwake();
            // Awake may have destroyed the behaviour or deactivated its object, and then OnEnable
            // must not follow. A later activation picks it up from there.
            if (b.destroyed || !b.gameObject.activeInHierarchyCached) return;
        }
        if (b.enabled && !b.enabledCalled)
        {
            b.enabledCalled = true;
            b.CallOnEnable();
            QueueStart(b);
        }
    }

    private static void QueueStart(Behaviour b)
    {
        // A behaviour disabled and enabled again before its Start still has startQueued set, so it
        // keeps its single entry.
        if (b.started || b.startQueued) return;
        b.startQueued = true;
        PendingStarts.Add(b);
    }

    internal static void OnBehaviourEnabledChanged(Behaviour b)
    {
        var go = b.gameObject;
        // Before Awake there is nothing to call: AwakenAndEnable reads the enabled value when it
        // gets there.
        if (!go.activeInHierarchyCached || !b.awakened) return;
        if (b.enabled && !b.enabledCalled)
        {
            b.enabledCalled = true;
            b.CallOnEnable();
            QueueStart(b);
        }
        else if (!b.enabled && b.enabledCalled)
        {
            b.enabledCalled = false;
            b.CallOnDisable();
        }
    }

    internal static void RefreshActivation(GameObject go)
    {
        var parent = go.transform.parentRef;
        // An object is active only if it is no template, is itself switched on and has an active
        // parent or none. Turning on a child of an inactive parent therefore changes nothing until
        // the parent is activated.
        var shouldBeActive = !go.isTemplate && go.activeSelf && (parent is null || parent.gameObject.activeInHierarchyCached);
        if (shouldBeActive == go.activeInHierarchyCached) return;
        if (shouldBeActive) Activate(go);
        else Deactivate(go);
    }

    private static void Activate(GameObject go)
    {
        go.activeInHierarchyCached = true;
        var list = go.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            list[i].OnActiveChanged(true);
            if (list[i] is Behaviour b && !_suspendAwakeOr(go)) AwakenAndEnable(b);
            // A callback may have deactivated this object again. Deactivate has then already
            // handled the subtree, so going on would wake children under an inactive parent.
            if (!go.activeInHierarchyCached) return;
        }
        var children = go.transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (child.activeSelf && !child.activeInHierarchyCached) Activate(child);
        }
    }

    private static void Deactivate(GameObject go)
    {
        // Cleared before the callbacks, so an OnDisable handler already sees the object as
        // inactive.
        go.activeInHierarchyCached = false;
        var list = go.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            c.OnActiveChanged(false);
            if (c is Behaviour b)
            {
                CoroutineScheduler.StopAll(b);
                if (b.enabledCalled)
                {
                    b.enabledCalled = false;
                    b.CallOnDisable();
                }
            }
        }
        var children = go.transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (child.activeInHierarchyCached) Deactivate(child);
        }
    }

    // --- per-frame lists ---------------------------------------------------------------------------

    internal static void EnsureCallLists()
    {
        if (_listsVersion == _version) return;
        _listsVersion = _version;
        FixedUpdaters.Clear();
        Updaters.Clear();
        LateUpdaters.Clear();
        AllBehaviours.Clear();
        for (var i = 0; i < Roots.Count; i++) Collect(Roots[i].transform);
    }

    /// <summary>
    /// Takes inactive and disabled behaviours too, parents before children. Switching them on or
    /// off therefore needs no rebuild, because the Run methods filter with IsRunnable.
    /// </summary>
    private static void Collect(Transform t)
    {
        var list = t.gameObject.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || b.destroyed) continue;
            AllBehaviours.Add(b);
            if (b.hooks.FixedUpdate) FixedUpdaters.Add(b);
            if (b.hooks.Update) Updaters.Add(b);
            if (b.hooks.LateUpdate) LateUpdaters.Add(b);
        }
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i]);
    }

    /// <summary>
    /// Checked just before each call, so a behaviour destroyed or disabled by an earlier one in the
    /// same pass is skipped. Requiring started keeps updates from coming before Start.
    /// </summary>
    internal static bool IsRunnable(Behaviour b) =>
        b.started && b.enabledCalled && !b.destroyed && b.owner is { activeInHierarchyCached: true };

    // --- the frame's lifecycle phases ------------------------------------------------------------

    internal static void RunPendingStarts()
    {
        // Fixes the batch size. If three are queued and the second one's Start enables a fourth,
        // the loop still ends after three and the fourth is carried over.
        var count = PendingStarts.Count;
        if (count == 0) return;
        PendingStartsNext.Clear();
        for (var i = 0; i < count; i++)
        {
            var b = PendingStarts[i];
            if (b.destroyed || b.started) { b.startQueued = false; continue; }
            if (!b.enabledCalled || !b.gameObject.activeInHierarchyCached)
            {
                // Disabled or inactive: it starts when it is next enabled.
                b.startQueued = false;
                continue;
            }
            b.started = true;
            b.startQueued = false;
            b.CallStart();
        }
        // Starts queued while the loop ran belong to the next frame.
        for (var i = count; i < PendingStarts.Count; i++) PendingStartsNext.Add(PendingStarts[i]);
        PendingStarts.Clear();
        PendingStarts.AddRange(PendingStartsNext);
    }

    internal static void RunFixedUpdate()
    {
        EnsureCallLists();
        var list = FixedUpdaters;
        for (var i = 0; i < list.Count; i++)
            if (IsRunnable(list[i])) list[i].CallFixedUpdate();
    }

    internal static void RunUpdate()
    {
        EnsureCallLists();
        var list = Updaters;
        for (var i = 0; i < list.Count; i++)
            if (IsRunnable(list[i])) list[i].CallUpdate();
    }

    /// <summary>The frame update of the behaviours that keep running while the application is paused.</summary>
    internal static void RunPausedUpdate()
    {
        EnsureCallLists();
        var list = Updaters;
        for (var i = 0; i < list.Count; i++)
            if (list[i].updatesWhilePaused && IsRunnable(list[i])) list[i].CallUpdate();
    }

    internal static void RunLateUpdate()
    {
        EnsureCallLists();
        var list = LateUpdaters;
        for (var i = 0; i < list.Count; i++)
            if (IsRunnable(list[i])) list[i].CallLateUpdate();
    }

    internal static void NotifyPause(bool paused)
    {
        EnsureCallLists();
        var list = AllBehaviours;
        var n = list.Count;
        for (var i = 0; i < n && i < list.Count; i++)
        {
            var b = list[i];
            // Looser than IsRunnable: a disabled or not yet started behaviour is told as well,
            // provided it is awake and its object active.
            if (b.awakened && !b.destroyed && b.owner is { activeInHierarchyCached: true }) b.CallPause(paused);
        }
    }

    internal static void NotifyFocus(bool focused)
    {
        EnsureCallLists();
        var list = AllBehaviours;
        var n = list.Count;
        for (var i = 0; i < n && i < list.Count; i++)
        {
            var b = list[i];
            if (b.awakened && !b.destroyed && b.owner is { activeInHierarchyCached: true }) b.CallFocus(focused);
        }
    }

    // --- destruction -------------------------------------------------------------------------------

    internal static void ScheduleDestroy(Object o, float delay)
    {
        EngineRuntime.AssertMainThread("Destroying", o);
        if (delay > 0f)
        {
            // destroyPending stays unset here, so an immediate destroy can still overtake the
            // timed one; the flush then skips the dead target.
            TimedDestroys.Add((o, Time.time + delay));
            return;
        }
        if (o.destroyPending) return;
        o.destroyPending = true;
        PendingDestroys.Add(o);
    }

    internal static void FlushDestroys()
    {
        if (TimedDestroys.Count > 0)
        {
            // Runs backwards for the swap-remove. At time 6 with A due at 5, B at 9 and C at 3, C
            // is dropped first, B stays, then B moves into A's slot and is left alone in the list.
            for (var i = TimedDestroys.Count - 1; i >= 0; i--)
            {
                if (TimedDestroys[i].at > Time.time) continue;
                var target = TimedDestroys[i].target;
                // Swap-remove: the entry moved in from the end has been looked at already.
                TimedDestroys[i] = TimedDestroys[^1];
                TimedDestroys.RemoveAt(TimedDestroys.Count - 1);
                if (!target.destroyed) ScheduleDestroy(target, 0f);
            }
        }
        // Destroy handlers may destroy more; those run in the same flush.
        while (PendingDestroys.Count > 0)
        {
            DestroyBuffer.Clear();
            // The batch is copied out because handlers add to PendingDestroys, and changing a list
            // during its own foreach throws.
            DestroyBuffer.AddRange(PendingDestroys);
            PendingDestroys.Clear();
            foreach (var o in DestroyBuffer) DestroyNow(o);
        }
    }

    internal static void DestroyNow(Object o)
    {
        EngineRuntime.AssertMainThread("Destroying", o);
        if (o.destroyed) return;
        switch (o)
        {
            case GameObject go:
                DestroyGameObject(go);
                break;
            // Must come before the Component case, which would also match. Clearing destroyPending
            // lets a later request be queued and reported again.
            case Transform t:
                Debug.LogError($"Can't destroy the Transform of '{t.gameObject.name}'; destroy the game object instead.");
                o.destroyPending = false;
                return;
            case Component c:
                DestroyComponent(c);
                break;
            default:
                o.destroyed = true;
                if (o is IDisposable d) d.Dispose();
                break;
        }
        _version++;
    }

    private static void DestroyGameObject(GameObject go)
    {
        // Deactivating the whole tree first means every OnDisable in it runs before the first
        // OnDestroy.
        if (go.activeInHierarchyCached) Deactivate(go);
        DestroyTree(go);
        var t = go.transform;
        if (t.parentRef is not null) t.parentRef.Children.Remove(t);
        else Roots.Remove(go);
        t.parentRef = null;
    }

    private static void DestroyTree(GameObject go)
    {
        var children = go.transform.Children;
        foreach (var c in go.ComponentList)
        {
            if (c is Behaviour b)
            {
                CoroutineScheduler.StopAll(b);
                // A behaviour that never had Awake gets no OnDestroy. The destroyed flag is set
                // after the handler, so the component does not yet count as destroyed while it
                // runs.
                if (b.awakened) b.CallOnDestroy();
            }
            Detach(c);
            c.destroyed = true;
        }
        for (var i = 0; i < children.Count; i++) DestroyTree(children[i].gameObject);
        go.destroyed = true;
    }

    private static void DestroyComponent(Component c)
    {
        if (c is Behaviour b)
        {
            CoroutineScheduler.StopAll(b);
            if (b.enabledCalled)
            {
                b.enabledCalled = false;
                b.CallOnDisable();
            }
            if (b.awakened) b.CallOnDestroy();
        }
        Detach(c);
        c.destroyed = true;
        c.owner?.ComponentList.Remove(c);
    }

    // --- error guard -------------------------------------------------------------------------------

    internal static void Guard(Behaviour b, string method, Action<Behaviour> call)
    {
        // Logs and swallows the exception, so a failing callback does not stop the caller's loop
        // over the other behaviours.
        try { call(b); }
        catch (Exception e) { LogException(b, method, e); }
    }

    internal static void LogException(Component c, string method, Exception e)
    {
        var objectName = c.owner?.name ?? c.name;
        Debug.LogError($"{e.GetType().Name} in {c.GetType().Name}.{method} on '{objectName}': {e.Message}\n{e.StackTrace}");
    }
}
