namespace OrbLegion.Platform;

// Creation, activation, start, destruction and reload: when each hook runs.
public sealed partial class Scene
{
    // Teardown hooks that keep creating what is being torn down are cut off after this many rounds.
    private const int MaxTeardownPasses = 16;

    private readonly List<Behaviour> _pendingStart = [];
    private readonly List<Behaviour> _awaitingBatch = [];
    private List<GameObject> _pendingDestroy = [];

    // The list a flush works through, kept for the next: emptying a holder queues hundreds at once.
    private List<GameObject>? _spareDestroy = [];
    private int _batchDepth;

    // Bumped by every object created, component added or parent changed, so a teardown can tell
    // whether its hooks changed the tree it is tearing down.
    private int _structureEdits;

    // Bumped by everything that can change what a scene-order search finds: an object created, a
    // component added, a parent changed, an object switched on or off, an object destroyed.
    private int _treeEdits;
    private List<GameObject>? _activeChanges;

    /// <summary>Builds the scene from its builder; creation hooks run once the whole scene exists.</summary>
    internal void Load()
    {
        AttachEngineServices();
        LoadCount++;
        BeginBatch();
        try
        {
            _builder(this);
        }
        finally
        {
            EndBatch(null);
        }
    }

    internal void BeginBatch() => _batchDepth++;

    /// <summary>Runs the deferred creation and enable hooks of a finished batch, in scene order.</summary>
    internal void EndBatch(GameObject? root)
    {
        if (--_batchDepth > 0 || _awaitingBatch.Count == 0)
        {
            return;
        }
        var pending = _awaitingBatch.ToArray();
        _awaitingBatch.Clear();
        // Scene order: roots in order, depth first, an object's components in order. An
        // instantiated tree only walks itself, not the whole scene.
        if (root is null)
        {
            foreach (var r in _roots.ToArray())
            {
                ActivateAwaiting(r);
            }
        }
        else
        {
            ActivateAwaiting(root);
        }
        // Components the batch added to objects outside the walked trees.
        foreach (var b in pending)
        {
            if (b.AwaitingBatch)
            {
                b.AwaitingBatch = false;
                Activate(b);
            }
        }
    }

    private void ActivateAwaiting(GameObject go)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour { AwaitingBatch: true } b)
            {
                b.AwaitingBatch = false;
                Activate(b);
            }
        }
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            ActivateAwaiting(t.GetChild(i).GameObject);
        }
    }

    internal void OnComponentAdded(Component component)
    {
        _structureEdits++;
        _treeEdits++;
        if (component is not Behaviour b)
        {
            return;
        }
        b.Overrides = HookTable.For(b);
        if (_batchDepth > 0)
        {
            b.AwaitingBatch = true;
            _awaitingBatch.Add(b);
            return;
        }
        Activate(b);
    }

    internal void OnActiveSelfChanged(GameObject go)
    {
        _treeEdits++;
        UpdateHierarchyActive(go);
    }

    internal void OnParentChanged(GameObject go)
    {
        _structureEdits++;
        _treeEdits++;
        UpdateHierarchyActive(go);
    }

    private void UpdateHierarchyActive(GameObject top)
    {
        var parent = top.Transform.Parent;
        var parentActive = parent is null || parent.GameObject.ActiveInHierarchy;
        // Pooled objects are switched all game long: the list is reused unless a hook switches
        // another object from inside this pass.
        var changed = _activeChanges ?? [];
        _activeChanges = null;
        try
        {
            CollectActiveChanges(top, parentActive, changed);
            foreach (var go in changed)
            {
                if (go.IsDestroyed)
                {
                    continue;
                }
                // Components only ever get appended; one added by a hook here has had its own hooks.
                var components = go.Components;
                var count = components.Count;
                for (var i = 0; i < count; i++)
                {
                    if (components[i] is not Behaviour b)
                    {
                        continue;
                    }
                    if (go.ActiveInHierarchy)
                    {
                        Activate(b);
                    }
                    else
                    {
                        Refresh(b);
                        // Routines belong to an active object; deactivation ends them.
                        Routines.StopOwnedBy(b);
                    }
                }
            }
        }
        finally
        {
            changed.Clear();
            _activeChanges = changed;
        }
    }

    private static void CollectActiveChanges(GameObject go, bool parentActive, List<GameObject> changed)
    {
        var now = parentActive && go.ActiveSelf && !go.IsDestroyed;
        if (now != go.ActiveInHierarchy)
        {
            go.ActiveInHierarchy = now;
            changed.Add(go);
        }
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            CollectActiveChanges(t.GetChild(i).GameObject, now, changed);
        }
    }

    /// <summary>Creates the behaviour if its object is active for the first time, then brings its enabled state up to date.</summary>
    private void Activate(Behaviour b)
    {
        if (b.AwaitingBatch || b.BeingDestroyed || !b.GameObject.ActiveInHierarchy)
        {
            return;
        }
        if (!b.Created)
        {
            b.Created = true;
            try
            {
                b.RunCreated();
            }
            catch (Exception e)
            {
                ReportFailure(b, "OnCreated", e);
            }
        }
        Refresh(b);
    }

    /// <summary>Runs OnEnabled or OnDisabled when the behaviour's enabled-and-active state changed.</summary>
    internal void Refresh(Behaviour b)
    {
        var go = b.GameObject;
        var want = b.Created && !b.AwaitingBatch && !b.BeingDestroyed && b.Enabled && go.ActiveInHierarchy && !go.IsDestroyed;
        if (want == b.EnabledNotified)
        {
            return;
        }
        b.EnabledNotified = want;
        if (want)
        {
            // Lists first: a hook that disables the behaviour again must find it there.
            if (b.Started)
            {
                AddToLists(b);
            }
            else if (!b.StartQueued)
            {
                b.StartQueued = true;
                _pendingStart.Add(b);
            }
            try
            {
                b.RunEnabled();
            }
            catch (Exception e)
            {
                ReportFailure(b, "OnEnabled", e);
            }
        }
        else
        {
            RemoveFromLists(b);
            try
            {
                b.RunDisabled();
            }
            catch (Exception e)
            {
                ReportFailure(b, "OnDisabled", e);
            }
        }
    }

    /// <summary>Start hooks of everything enabled since the last pass; objects created by a start hook start in the same pass.</summary>
    internal void RunPendingStarts()
    {
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            b.StartQueued = false;
            if (b.Started || !b.EnabledNotified)
            {
                // Disabled before it could start: it is queued again when enabled.
                continue;
            }
            b.Started = true;
            try
            {
                b.RunStarted();
            }
            catch (Exception e)
            {
                ReportFailure(b, "OnStarted", e);
            }
            if (b.EnabledNotified)
            {
                AddToLists(b);
            }
        }
        _pendingStart.Clear();
    }

    /// <summary>Destructions requested this frame take effect; hooks may request more, which follow at once.</summary>
    internal void FlushDestroyed()
    {
        while (_pendingDestroy.Count > 0)
        {
            // Hooks queue their destructions on a fresh list; the batch is taken whole, as before.
            var batch = _pendingDestroy;
            _pendingDestroy = _spareDestroy ?? [];
            _spareDestroy = null;
            try
            {
                for (var i = 0; i < batch.Count; i++)
                {
                    var go = batch[i];
                    if (!go.IsDestroyed)
                    {
                        DestroyTree(go);
                    }
                }
            }
            finally
            {
                batch.Clear();
                _spareDestroy = batch;
            }
        }
    }

    // The lists a destruction works in, kept for the next: emptying a holder destroys hundreds of
    // small trees in one frame. Taken while in use (a teardown within a teardown), fresh ones are made.
    private List<GameObject>? _spareTree = [];
    private List<Behaviour>? _spareBehaviours = [];

    private void DestroyTree(GameObject root)
    {
        var tree = _spareTree ?? [];
        var behaviours = _spareBehaviours ?? [];
        (_spareTree, _spareBehaviours) = (null, null);
        try
        {
            DestroyTree(root, tree, behaviours);
        }
        finally
        {
            tree.Clear();
            behaviours.Clear();
            (_spareTree, _spareBehaviours) = (tree, behaviours);
        }
    }

    private void DestroyTree(GameObject root, List<GameObject> tree, List<Behaviour> behaviours)
    {
        Collect(root, tree);
        var edits = _structureEdits;
        // The hooks may add objects or components to the dying tree (an effect under itself, a
        // pool return); those go with it, their own hooks included, or they would live on unseen.
        for (var pass = 0; ; pass++)
        {
            behaviours.Clear();
            foreach (var go in tree)
            {
                foreach (var c in go.Components)
                {
                    if (c is Behaviour b && !b.BeingDestroyed)
                    {
                        behaviours.Add(b);
                    }
                }
            }
            if (behaviours.Count == 0)
            {
                break;
            }
            if (pass == MaxTeardownPasses)
            {
                Log.Warning($"Destroying '{root.Name}': its hooks keep adding to it; {behaviours.Count} behaviours dropped without their hooks.");
                foreach (var b in behaviours)
                {
                    b.BeingDestroyed = true;
                    b.EnabledNotified = false;
                    RemoveFromLists(b);
                }
                break;
            }
            var editsBefore = _structureEdits;
            RunTeardown(behaviours);
            if (editsBefore == _structureEdits)
            {
                // Nothing was created, attached or moved meanwhile: the usual case needs no second look.
                break;
            }
            var grown = new List<GameObject>();
            Collect(root, grown);
            var known = new HashSet<GameObject>(tree);
            foreach (var go in grown)
            {
                if (known.Add(go))
                {
                    tree.Add(go);
                }
            }
        }
        foreach (var go in tree)
        {
            go.IsDestroyed = true;
            go.IsDestroyPending = false;
            go.ActiveInHierarchy = false;
        }
        _treeEdits++;
        if (edits == _structureEdits)
        {
            LeaveParent(root);
            return;
        }
        // The hooks moved things: whatever of the tree now sits at the root or under a live parent leaves it.
        foreach (var go in tree)
        {
            var parent = go.Transform.Parent;
            if (parent is null)
            {
                _rootsDirty = true;
            }
            else if (!parent.GameObject.IsDestroyed)
            {
                parent.RemoveDestroyedChildren();
            }
        }
    }

    /// <summary>Only the root left its parent: dropping it alone keeps emptying a big holder linear.</summary>
    private void LeaveParent(GameObject root)
    {
        var parent = root.Transform.Parent;
        if (parent is null)
        {
            _rootsDirty = true;
        }
        else if (!parent.GameObject.IsDestroyed)
        {
            parent.ChildDestroyed();
        }
    }

    private void RunTeardown(List<Behaviour> behaviours)
    {
        foreach (var b in behaviours)
        {
            b.BeingDestroyed = true;
            Refresh(b);
            Routines.StopOwnedBy(b);
            Routines.CancelCalls(b, null);
        }
        foreach (var b in behaviours)
        {
            if (b.Created)
            {
                try
                {
                    b.RunDestroyed();
                }
                catch (Exception e)
                {
                    ReportFailure(b, "OnDestroyed", e);
                }
            }
        }
    }

    private void DropWithoutHooks(GameObject root)
    {
        _treeEdits++;
        var tree = new List<GameObject>();
        Collect(root, tree);
        foreach (var go in tree)
        {
            foreach (var c in go.Components)
            {
                if (c is Behaviour b)
                {
                    b.BeingDestroyed = true;
                    b.EnabledNotified = false;
                    RemoveFromLists(b);
                }
            }
            go.IsDestroyed = true;
            go.IsDestroyPending = false;
            go.ActiveInHierarchy = false;
        }
    }

    private static void Collect(GameObject go, List<GameObject> into)
    {
        if (go.IsDestroyed)
        {
            return;
        }
        into.Add(go);
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            Collect(t.GetChild(i).GameObject, into);
        }
    }

    /// <summary>Destroys everything (hooks run), drops the services and builds the scene again.</summary>
    internal void Reload()
    {
        DestroyAll();
        // A teardown hook that asks for a reload (a manager saving and restarting on its way out)
        // asks for the one under way; kept, it would reload again every frame.
        ReloadRequested = false;
        Load();
    }

    /// <summary>Destroys every object with its hooks and drops every per-scene service.</summary>
    internal void DestroyAll()
    {
        // Destruction hooks may create objects at the root (an effect, a pool return); they belong
        // to the scene being dropped and go the same way, or they would live on into the next load.
        for (var pass = 0; ; pass++)
        {
            CompactRoots();
            if (_roots.Count == 0)
            {
                break;
            }
            if (pass == MaxTeardownPasses)
            {
                Log.Warning($"Scene teardown: destruction hooks keep creating objects; {_roots.Count} dropped without their hooks.");
                foreach (var root in _roots)
                {
                    DropWithoutHooks(root);
                }
                _roots.Clear();
                break;
            }
            foreach (var root in _roots.ToArray())
            {
                Destroy(root);
            }
            FlushDestroyed();
        }
        _pendingDestroy.Clear();
        Routines.Clear();
        _pendingStart.Clear();
        foreach (var service in _services.Values)
        {
            try
            {
                service.Dispose();
            }
            catch (Exception e)
            {
                Log.Warning($"{service.GetType().Name} threw while being dropped: {e.Message}");
            }
        }
        _services.Clear();
        _engineAttached = false;
        foreach (var phase in _phases)
        {
            phase.Clear();
        }
        foreach (var list in _lists)
        {
            list.Clear();
        }
    }
}
