/*
 * Drives components from registration to destruction and reports exceptions from their callbacks
 * to the engine instead of letting them escape. A registered component waits in a pending list
 * until a creation pass finds its object active; it then joins the sorted callback lists it asks
 * for and gets OnEnable if it is enabled. The Notified flag records whether a component currently
 * counts as enabled, and the frame, late-frame and pause passes skip those without it. Destruction
 * has two stages: requests only mark and queue, and a flush later runs the callbacks and purges
 * the lists. Delayed requests reach that queue only when due entries are moved over, so this must
 * happen before the flush that should handle them.
 */
namespace Platform.Core;

/// <summary>Every live object and component of an engine, the frame callback lists and the destroy queues.</summary>
internal sealed class ObjectWorld
{
    private static readonly Predicate<Component> IsGone = c => c.Destroyed;
    /// <summary>
    /// A component on an inactive object matches none of these, so it stays pending until the
    /// object is activated.
    /// </summary>
    private static readonly Predicate<Component> LeftPending = c => c.Created || c.Destroyed || c.DestroyRequested;

    private readonly Engine engine;
    private readonly List<Component> pending = new();
    private readonly List<Component> frameList = new();
    private readonly List<Component> lateList = new();
    private readonly List<Component> pauseList = new();
    private readonly List<SceneObject> objectQueue = new();
    private readonly List<Component> componentQueue = new();
    private readonly List<TimedDestroy> timed = new();
    /// <summary>
    /// Grows by one per registration and breaks ties between components of equal execution order.
    /// </summary>
    private long nextSequence;
    /// <summary>
    /// Lets CreatePending return at once when nothing was registered and no object tree was
    /// refreshed since its last pass.
    /// </summary>
    private bool pendingMayBeReady;
    /// <summary>
    /// Destroyed components stay in the callback lists until the end of a flush; this flag tells
    /// the flush that a purge is needed.
    /// </summary>
    private bool listsHoldDestroyed;

    public ObjectWorld(Engine engine)
    {
        this.engine = engine;
    }

    /// <summary>Root objects in order of arrival at the root.</summary>
    public List<SceneObject> Roots { get; } = new();

    public void AddRoot(SceneObject obj) => Roots.Add(obj);

    public void RemoveRoot(SceneObject obj) => Roots.Remove(obj);

    public void Register(SceneObject owner, Component component)
    {
        component.Attach(owner, nextSequence++);
        owner.Components.Add(component);
        pending.Add(component);
        pendingMayBeReady = true;
    }

    /// <summary>Calls OnEnable or OnDisable when the component's active-and-enabled state changed.</summary>
    public void Refresh(Component c)
    {
        var should = c.Created && !c.Destroyed && c.Enabled && c.SceneObject.ActiveInHierarchy;
        if (should == c.Notified)
        {
            return;
        }

        // Recorded before the callback, so a nested Refresh for the same state does nothing and a
        // callback that throws is not called again for this change.
        c.Notified = should;
        try
        {
            if (should)
            {
                c.CallEnable();
            }
            else
            {
                c.CallDisable();
            }
        }
        catch (Exception ex)
        {
            engine.ReportFailure(Describe(c, should ? "OnEnable" : "OnDisable"), ex);
        }
    }

    /// <summary>Re-checks the state of every component on and below the object (after activation or reparenting).</summary>
    public void RefreshTree(SceneObject obj)
    {
        // Components waiting on an object that just became active can now be created, so the next
        // creation pass must scan the list.
        pendingMayBeReady = true;
        var components = obj.Components;
        // The count is read again on each turn because OnEnable or OnDisable may add components,
        // which would make a foreach throw.
        for (var i = 0; i < components.Count; i++)
        {
            Refresh(components[i]);
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            RefreshTree(children[i].SceneObject);
        }
    }

    public void RequestDestroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.DestroyRequested)
        {
            return;
        }

        obj.DestroyRequested = true;
        objectQueue.Add(obj);
    }

    /// <summary>
    /// Leaves DestroyRequested unset, so the object works normally until it is due and an immediate
    /// request can still overtake the delay. Several delays may be stored for one object; the
    /// earliest wins and later ones are ignored when they fall due.
    /// </summary>
    public void RequestDestroy(SceneObject obj, float delaySeconds)
    {
        if (obj.IsDestroyed || obj.DestroyRequested)
        {
            return;
        }

        timed.Add(new TimedDestroy(engine.Clock.Elapsed + delaySeconds, obj));
    }

    public void RequestDestroy(Component component)
    {
        if (component.Destroyed || component.DestroyRequested)
        {
            return;
        }

        component.DestroyRequested = true;
        componentQueue.Add(component);
    }

    /// <summary>Creates the components added since the last frame whose objects are active: OnCreate, then OnEnable.</summary>
    public void CreatePending()
    {
        if (!pendingMayBeReady)
        {
            return;
        }

        // Cleared before the loop, so an activation or registration made by a callback sets it
        // again and the next pass scans once more.
        pendingMayBeReady = false;

        // Components added by OnCreate are appended and created in the same pass.
        for (var i = 0; i < pending.Count; i++)
        {
            var c = pending[i];
            if (c.Created || c.Destroyed || c.DestroyRequested || c.SceneObject.DestroyRequested || !c.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            // Set before OnCreate because Refresh treats a component that isn't created as
            // disabled. If OnCreate throws, the component still counts as created and can still be
            // enabled.
            c.Created = true;
            AddToCallbackLists(c);
            try
            {
                c.CallCreate();
            }
            catch (Exception ex)
            {
                engine.ReportFailure(Describe(c, "OnCreate"), ex);
            }

            Refresh(c);
        }

        pending.RemoveAll(LeftPending);
    }

    /// <summary>
    /// A component switched off by an earlier callback in the same pass is skipped, while one that
    /// is only queued for destruction keeps running until the flush.
    /// </summary>
    public void RunFrameCallbacks()
    {
        for (var i = 0; i < frameList.Count; i++)
        {
            var c = frameList[i];
            if (!c.Notified)
            {
                continue;
            }

            try
            {
                c.CallFrame();
            }
            catch (Exception ex)
            {
                engine.ReportFailure(Describe(c, "OnFrame"), ex);
            }
        }
    }

    public void RunLateFrameCallbacks()
    {
        for (var i = 0; i < lateList.Count; i++)
        {
            var c = lateList[i];
            if (!c.Notified)
            {
                continue;
            }

            try
            {
                c.CallLateFrame();
            }
            catch (Exception ex)
            {
                engine.ReportFailure(Describe(c, "OnLateFrame"), ex);
            }
        }
    }

    public void SendAppPause(bool paused)
    {
        for (var i = 0; i < pauseList.Count; i++)
        {
            var c = pauseList[i];
            if (!c.Notified)
            {
                continue;
            }

            try
            {
                c.CallAppPause(paused);
            }
            catch (Exception ex)
            {
                engine.ReportFailure(Describe(c, "OnAppPause"), ex);
            }
        }
    }

    /// <summary>Moves the delayed destroys whose time has come (in game time) to the destroy queue.</summary>
    public void QueueDueTimedDestroys(double now)
    {
        if (timed.Count == 0)
        {
            return;
        }

        // Compacts the list in place, keeping the order of entries not yet due. With due times 1,
        // 5, 2 and now = 2, the first and third are queued, 5 moves to index 0, keep ends at 1 and
        // the last two slots are removed.
        var keep = 0;
        for (var i = 0; i < timed.Count; i++)
        {
            var entry = timed[i];
            if (entry.Due <= now)
            {
                RequestDestroy(entry.Target);
            }
            else
            {
                timed[keep++] = entry;
            }
        }

        timed.RemoveRange(keep, timed.Count - keep);
    }

    /// <summary>Destroys everything queued, children first, OnDisable then OnDestroy; destroys requested meanwhile follow.</summary>
    public void FlushDestroys()
    {
        // Requests made by callbacks are appended to the queues. The inner loops pick up additions
        // to their own queue, and the outer loop repeats when destroying a component has queued an
        // object.
        while (objectQueue.Count > 0 || componentQueue.Count > 0)
        {
            for (var i = 0; i < objectQueue.Count; i++)
            {
                DestroyTree(objectQueue[i]);
            }

            objectQueue.Clear();
            for (var i = 0; i < componentQueue.Count; i++)
            {
                DestroyOne(componentQueue[i]);
            }

            componentQueue.Clear();
        }

        // Purging waits until both queues are empty, so each list is filtered once per flush,
        // however many components went.
        if (listsHoldDestroyed)
        {
            listsHoldDestroyed = false;
            frameList.RemoveAll(IsGone);
            lateList.RemoveAll(IsGone);
            pauseList.RemoveAll(IsGone);
            pending.RemoveAll(IsGone);
        }
    }

    /// <summary>Destroys the root objects that are not kept across scene loads.</summary>
    public void DestroySceneObjects()
    {
        foreach (var root in Roots.ToArray())
        {
            if (!root.Kept)
            {
                RequestDestroy(root);
            }
        }

        FlushDestroys();
    }

    /// <summary>
    /// Kept roots go too. The limit of eight rounds ends the loop even if destroy callbacks create
    /// new roots every time.
    /// </summary>
    public void DestroyEverything()
    {
        // Destroy callbacks may create objects; a few rounds clear those too.
        for (var round = 0; round < 8 && Roots.Count > 0; round++)
        {
            foreach (var root in Roots.ToArray())
            {
                RequestDestroy(root);
            }

            FlushDestroys();
        }

        timed.Clear();
    }

    private void DestroyTree(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        // Also marks children reached by recursion, so a destroy request for them from a callback
        // is ignored.
        obj.DestroyRequested = true;
        var children = obj.Transform.Children;
        // The loop takes index 0 each time, relying on a destroyed child leaving the list. The
        // guard bounds it if one stays or callbacks add more: with 3 children it makes at most 4
        // passes.
        var guard = children.Count + 1;
        while (children.Count > 0 && guard-- > 0)
        {
            DestroyTree(children[0].SceneObject);
        }

        // Every OnDisable on the object runs before the first OnDestroy.
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Notified)
            {
                c.Notified = false;
                Call(c, "OnDisable", static x => x.CallDisable());
            }
        }

        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Created && !c.Destroyed)
            {
                Call(c, "OnDestroy", static x => x.CallDestroy());
            }
        }

        // Marked only after all callbacks, because GetComponent skips destroyed components and an
        // OnDestroy may still look up its siblings. Components added by those callbacks are in the
        // list by now and are marked too.
        foreach (var c in components)
        {
            c.Destroyed = true;
        }

        obj.IsDestroyed = true;
        obj.Transform.DetachForDestroy();
        listsHoldDestroyed = true;
    }

    /// <summary>
    /// A component queued on its own may already have gone with its object, in which case nothing
    /// is left to do. One that was never created gets no OnDestroy.
    /// </summary>
    private void DestroyOne(Component c)
    {
        if (c.Destroyed)
        {
            return;
        }

        if (c.Notified)
        {
            c.Notified = false;
            Call(c, "OnDisable", static x => x.CallDisable());
        }

        if (c.Created)
        {
            Call(c, "OnDestroy", static x => x.CallDestroy());
        }

        c.Destroyed = true;
        c.SceneObject.Components.Remove(c);
        listsHoldDestroyed = true;
    }

    /// <summary>
    /// Catches the failure here so that the remaining callbacks and the destruction itself still go
    /// through.
    /// </summary>
    private void Call(Component c, string name, Action<Component> callback)
    {
        try
        {
            callback(c);
        }
        catch (Exception ex)
        {
            engine.ReportFailure(Describe(c, name), ex);
        }
    }

    private void AddToCallbackLists(Component c)
    {
        if ((c.Callbacks & ComponentCallbacks.Frame) != 0)
        {
            InsertInOrder(frameList, c);
        }

        if ((c.Callbacks & ComponentCallbacks.LateFrame) != 0)
        {
            InsertInOrder(lateList, c);
        }

        if ((c.Callbacks & ComponentCallbacks.AppPause) != 0)
        {
            InsertInOrder(pauseList, c);
        }
    }

    /// <summary>Keeps a callback list sorted by execution order, then by the order the components were added.</summary>
    private static void InsertInOrder(List<Component> list, Component c)
    {
        // Binary search for the first entry that must not come before the new one. With (order,
        // sequence) entries (0,1), (0,2), (10,3) and a new (0,7), the middle entry (0,2) moves lo
        // to 2, then (10,3) sets hi to 2, so it is inserted at index 2. A component created late
        // because its object was inactive still lands by its registration sequence.
        var lo = 0;
        var hi = list.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            var other = list[mid];
            var before = other.Order < c.Order || (other.Order == c.Order && other.Sequence < c.Sequence);
            if (before)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        list.Insert(lo, c);
    }

    private static string Describe(Component c, string callback) => c.GetType().Name + "." + callback + " on '" + c.SceneObject.Name + "'";

    /// <summary>
    /// Due is on the scale of the engine clock's Elapsed, the request time plus the delay.
    /// </summary>
    private readonly record struct TimedDestroy(double Due, SceneObject Target);
}
