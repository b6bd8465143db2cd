using System.Collections;
using System.Numerics;

namespace Morvale.Client.Engine;

/// <summary>The objects of one engine: roots, the per-frame lists, and what waits for the end of the frame.</summary>
internal sealed class Scene
{
    private readonly List<SceneObject> roots = new();
    private readonly List<Component> updateList = new();
    private readonly List<Component> startQueue = new();
    private readonly List<Routine> routines = new();
    private readonly List<SceneObject> destroyQueue = new();
    private long seq;

    internal readonly SpriteIndex sprites = new();
    internal readonly StaticBatcher statics = new();
    internal readonly List<LineStrip> lines = new();
    internal readonly List<UIRect> uiRects = new();

    /// <summary>The active fog over the world, if any.</summary>
    internal FogField? fog;

    public IReadOnlyList<SceneObject> Roots => roots;

    internal long NextSeq() => ++seq;

    internal void AddRoot(SceneObject o) => roots.Add(o);

    internal void RemoveRoot(SceneObject o) => SceneObject.RemoveFromEnd(roots, o);

    /// <summary>Wakes and enables a component whose object is shown, or disables it, as its state now asks.</summary>
    internal void RefreshActive(Component c)
    {
        var o = c.Object;
        if (o.dead)
            return;
        if (o.shownInHierarchy && !c.awoken)
        {
            c.awoken = true;
            Guard(c, "Awake", static x => x.Awake());
        }
        bool want = o.shownInHierarchy && c.Enabled && !o.dead;
        if (want == c.active)
            return;
        c.active = want;
        if (want)
        {
            if (!c.started && !c.queuedForStart)
            {
                c.queuedForStart = true;
                startQueue.Add(c);
            }
            if (c.HasUpdate && !c.inUpdateList)
            {
                c.inUpdateList = true;
                updateList.Add(c);
            }
            c.OnActivated();
            Guard(c, "OnEnable", static x => x.OnEnable());
        }
        else
        {
            StopRoutines(c);
            c.OnDeactivated();
            Guard(c, "OnDisable", static x => x.OnDisable());
        }
    }

    /// <summary>Start for every component that has not had its first frame, then Update for every active one.</summary>
    internal void RunUpdates()
    {
        // Start may create objects whose components want Start too; run until none is left.
        for (int i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            c.queuedForStart = false;
            if (c.started || !c.active || c.Object.dead)
                continue;
            c.started = true;
            Guard(c, "Start", static x => x.Start());
        }
        startQueue.RemoveAll(static c => c.started || !c.queuedForStart);

        int n = updateList.Count;
        bool compact = false;
        for (int i = 0; i < n; i++)
        {
            var c = updateList[i];
            if (!c.active || c.Object.dead)
            {
                compact = true;
                continue;
            }
            // A component made active during this pass gets its Start and first Update next frame.
            if (!c.started)
                continue;
            Guard(c, "Update", static x => x.Update());
        }
        if (compact)
        {
            updateList.RemoveAll(static c =>
            {
                bool drop = !c.active || c.Object.dead;
                if (drop)
                    c.inUpdateList = false;
                return drop;
            });
        }
    }

    internal Routine StartRoutine(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        // Awake runs just before the component turns active, and may start routines too.
        if (!owner.Object.shownInHierarchy || !owner.Enabled || owner.Object.dead)
        {
            r.IsDone = true;
            return r;
        }
        routines.Add(r);
        return r;
    }

    internal void StopRoutines(Component owner)
    {
        foreach (var r in routines)
        {
            if (r.owner == owner)
                r.IsDone = true;
        }
    }

    internal void RunRoutines(float dt, float unscaledDt)
    {
        int n = routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = routines[i];
            if (r.IsDone)
                continue;
            if (!r.owner.active || r.owner.Object.dead)
            {
                // Not yet active (started in Awake) is fine; stopped for good is not.
                if (r.owner.Object.dead || !r.owner.Object.shownInHierarchy || !r.owner.Enabled)
                    r.IsDone = true;
                continue;
            }
            try
            {
                r.Step(dt, unscaledDt);
            }
            catch (Exception e)
            {
                r.IsDone = true;
                Report(r.owner, "routine", e);
            }
        }
        routines.RemoveAll(static r => r.IsDone);
    }

    /// <summary>
    /// Calls one lifecycle method; an exception is written to the error log and the frame goes on,
    /// so one faulty component cannot stop the game.
    /// </summary>
    private static void Guard(Component c, string what, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            Report(c, what, e);
        }
    }

    private static void Report(Component c, string what, Exception e) =>
        Log.Error($"{c.GetType().Name}.{what} on \"{c.Object?.Name}\" failed: {e}");

    internal void QueueDestroy(SceneObject o) => destroyQueue.Add(o);

    /// <summary>Removes every object destroyed during the frame, children with it.</summary>
    internal void FlushDestroyed()
    {
        while (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            var parents = new HashSet<SceneObject>();
            bool rootsTouched = false;
            foreach (var o in batch)
            {
                if (o.dead)
                    continue;
                if (o.Parent == null)
                    rootsTouched = true;
                else if (!o.Parent.dead)
                    parents.Add(o.Parent);
                Kill(o);
            }
            // One sweep per parent instead of one search per removed child keeps clearing a big map linear.
            foreach (var p in parents)
                p.DropDeadChildren();
            if (rootsTouched)
                roots.RemoveAll(static r => r.dead);
        }
    }

    private void Kill(SceneObject o)
    {
        // Hidden first so every active component sees OnDisable, then OnDestroy from the leaves up.
        foreach (var c in o.Components)
        {
            if (c.active)
            {
                c.active = false;
                StopRoutines(c);
                c.OnDeactivated();
                Guard(c, "OnDisable", static x => x.OnDisable());
            }
        }
        foreach (var child in o.Children)
        {
            if (!child.dead)
                Kill(child);
        }

        foreach (var c in o.Components)
        {
            if (c.awoken)
                Guard(c, "OnDestroy", static x => x.OnDestroy());
        }

        o.dead = true;
        o.markedForDestroy = true;
        foreach (var c in o.Components)
            c.OnDetached();
    }

    /// <summary>Destroys every root that is not kept across loads.</summary>
    internal void DestroyForLoad()
    {
        foreach (var r in roots.ToArray())
        {
            if (!r.KeepAcrossLoads)
                SceneObject.Destroy(r);
        }

        FlushDestroyed();
    }

    /// <summary>Destroys every root, kept across loads or not (the engine is shutting down).</summary>
    internal void DestroyAll()
    {
        foreach (var r in roots.ToArray())
            SceneObject.Destroy(r);
        FlushDestroyed();
        routines.Clear();
    }

    internal SceneObject Instantiate(SceneObject template, SceneObject? parent, Vector3? position)
    {
        if (template.dead)
            throw new InvalidOperationException("Cannot copy a destroyed object.");
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<(SceneObject obj, Component comp)>();
        var root = CloneTree(template, parent, map, copies);
        if (position is { } p)
            root.Position = p;
        foreach (var (_, comp) in copies)
            ComponentCopier.Remap(comp, map);
        foreach (var (obj, comp) in copies)
            obj.Attach(comp);
        foreach (var (obj, comp) in copies)
        {
            if (obj.shownInHierarchy && !obj.dead)
                RefreshActive(comp);
        }

        return root;
    }

    private SceneObject CloneTree(SceneObject src, SceneObject? parent, Dictionary<object, object> map,
        List<(SceneObject, Component)> copies)
    {
        var o = new SceneObject(this, src.Name, parent);
        o.SetShownRaw(src.IsShown);
        o.shownInHierarchy = src.IsShown && (parent == null || parent.shownInHierarchy);
        o.SetLocalRaw(src.LocalPosition, src.LocalScale, src.SortOrder);
        map[src] = o;
        foreach (var c in src.Components)
        {
            var copy = c.CloneShallow();
            map[c] = copy;
            copies.Add((o, copy));
        }
        foreach (var child in src.Children)
        {
            if (!child.dead)
                CloneTree(child, o, map, copies);
        }

        return o;
    }
}
