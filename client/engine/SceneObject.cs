using System.Numerics;

namespace Morvale.Client.Engine;

/// <summary>
/// An object of the scene: a name, its own shown flag, a parent and children, a local position
/// and scale (no rotation), a sort order for drawing and its components. World x runs right and
/// y up. Templates are ordinary objects kept under a hidden parent and copied with
/// <see cref="Instantiate(SceneObject, SceneObject?)"/>.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = new();
    private readonly List<Component> components = new();
    private Vector3 localPosition;
    private Vector3 localScale = Vector3.One;
    private Vector3 worldPosition;
    private Vector3 worldScale = Vector3.One;
    private bool worldDirty = true;
    private bool shown = true;

    internal readonly long seq;
    internal bool shownInHierarchy;
    internal bool markedForDestroy;
    internal bool dead;

    public string Name { get; set; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => children;

    public IReadOnlyList<Component> Components => components;

    /// <summary>Drawing order: higher numbers are drawn over lower ones.</summary>
    public int SortOrder { get; set; }

    /// <summary>Kept when a new scene is loaded (root objects only).</summary>
    public bool KeepAcrossLoads { get; private set; }

    /// <summary>Destroy was called; the object goes at the end of the frame.</summary>
    public bool IsDestroyed => markedForDestroy || dead;

    internal Scene Scene { get; }

    /// <summary>Creates an object in the running engine's scene, under <paramref name="parent"/> or at the root.</summary>
    public SceneObject(string name = "Object", SceneObject? parent = null)
        : this(GameEngine.Current.Scene, name, parent)
    {
    }

    internal SceneObject(Scene scene, string name, SceneObject? parent)
    {
        Scene = scene;
        seq = scene.NextSeq();
        Name = name;
        Parent = parent;
        if (parent == null)
            scene.AddRoot(this);
        else
            parent.children.Add(this);
        shownInHierarchy = parent == null || parent.shownInHierarchy;
    }

    /// <summary>The object's own shown flag.</summary>
    public bool IsShown => shown;

    /// <summary>Shown itself and every parent shown.</summary>
    public bool IsShownInHierarchy => shownInHierarchy;

    /// <summary>Shows or hides the object; components react with OnEnable / OnDisable.</summary>
    public void SetShown(bool value)
    {
        if (shown == value)
            return;
        shown = value;
        RefreshShown();
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkMoved();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkMoved();
        }
    }

    /// <summary>World position: the parent's position plus the parent's world scale times the local position.</summary>
    public Vector3 Position
    {
        get
        {
            if (worldDirty)
                Recompute();
            return worldPosition;
        }
        set
        {
            if (Parent == null)
            {
                LocalPosition = value;
                return;
            }
            var s = Parent.WorldScale;
            LocalPosition = SafeDivide(value - Parent.Position, s);
        }
    }

    public Vector3 WorldScale
    {
        get
        {
            if (worldDirty)
                Recompute();
            return worldScale;
        }
    }

    private void Recompute()
    {
        if (Parent == null)
        {
            worldPosition = localPosition;
            worldScale = localScale;
        }
        else
        {
            var ps = Parent.WorldScale;
            worldPosition = Parent.Position + ps * localPosition;
            worldScale = ps * localScale;
        }
        worldDirty = false;
    }

    /// <summary>Moves the object under another parent (null: the root), keeping its world position unless told otherwise.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPosition = true)
    {
        if (parent == Parent)
            return;
        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this)
                throw new InvalidOperationException("An object cannot be put under itself or its children.");
        }

        var world = Position;
        if (Parent == null)
            Scene.RemoveRoot(this);
        else
            RemoveFromEnd(Parent.children, this);
        Parent = parent;
        if (parent == null)
            Scene.AddRoot(this);
        else
            parent.children.Add(this);
        if (keepWorldPosition)
            Position = world;
        else
            MarkMoved();
        RefreshShown();
    }

    /// <summary>Adds a new component; it wakes at once if the object is shown in the hierarchy.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        if (shownInHierarchy)
            Scene.RefreshActive(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t)
                return t;
        }

        return null;
    }

    /// <summary>The first component of the type on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null)
            return own;
        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>();
            if (found != null)
                return found;
        }
        return null;
    }

    /// <summary>Every component of the type on this object and below it, depth first.</summary>
    public List<T> GetComponentsInChildren<T>() where T : class
    {
        var list = new List<T>();
        Collect(list);
        return list;
    }

    /// <summary>A direct child by name, or null.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var child in children)
        {
            if (child.Name == name)
                return child;
        }

        return null;
    }

    /// <summary>Marks a root object to survive scene loads.</summary>
    public void KeepOnLoad()
    {
        if (Parent != null)
            throw new InvalidOperationException("Only root objects are kept across scene loads.");
        KeepAcrossLoads = true;
    }

    /// <summary>Copies a template with its children and components under <paramref name="parent"/>.</summary>
    public static SceneObject Instantiate(SceneObject template, SceneObject? parent = null) =>
        template.Scene.Instantiate(template, parent, null);

    /// <summary>Copies a template and puts the copy at a world position under <paramref name="parent"/>.</summary>
    public static SceneObject Instantiate(SceneObject template, Vector3 position, SceneObject? parent = null) =>
        template.Scene.Instantiate(template, parent, position);

    /// <summary>Removes the object and its children at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.markedForDestroy || obj.dead)
            return;
        obj.markedForDestroy = true;
        obj.Scene.QueueDestroy(obj);
    }

    public override string ToString() => Name;

    internal void Attach(Component c)
    {
        c.Object = this;
        components.Add(c);
        c.OnAttached();
    }

    internal void SetShownRaw(bool value) => shown = value;

    internal void SetLocalRaw(Vector3 position, Vector3 scale, int sortOrder)
    {
        localPosition = position;
        localScale = scale;
        SortOrder = sortOrder;
        worldDirty = true;
    }

    internal void RefreshShown()
    {
        bool now = shown && (Parent == null || Parent.shownInHierarchy);
        if (now == shownInHierarchy)
            return;
        shownInHierarchy = now;
        foreach (var c in components)
            Scene.RefreshActive(c);
        foreach (var child in children)
            child.RefreshShown();
    }

    internal void MarkMoved()
    {
        // Always walk the whole subtree: only small objects move every frame, and a stale
        // renderer position would put a sprite in the wrong culling bucket.
        worldDirty = true;
        foreach (var c in components)
            c.OnMoved();
        foreach (var child in children)
            child.MarkMoved();
    }

    internal void DropDeadChildren() => children.RemoveAll(static c => c.dead);

    internal void DetachFromParentNow()
    {
        if (Parent == null)
            Scene.RemoveRoot(this);
        else
            RemoveFromEnd(Parent.children, this);
    }

    private void Collect<T>(List<T> list) where T : class
    {
        foreach (var c in components)
        {
            if (c is T t)
                list.Add(t);
        }

        foreach (var child in children)
            child.Collect(list);
    }

    internal static void RemoveFromEnd(List<SceneObject> list, SceneObject obj)
    {
        // Children are usually added and moved in order, so the one to remove is near the end.
        int i = list.LastIndexOf(obj);
        if (i >= 0)
            list.RemoveAt(i);
    }

    private static Vector3 SafeDivide(Vector3 v, Vector3 s) =>
        new(s.X == 0 ? 0 : v.X / s.X, s.Y == 0 ? 0 : v.Y / s.Y, s.Z == 0 ? 0 : v.Z / s.Z);
}
