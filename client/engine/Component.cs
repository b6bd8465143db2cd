using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Morvale.Client.Engine;

/// <summary>
/// Base of everything that lives on a <see cref="SceneObject"/>. The engine calls
/// <see cref="Awake"/> when the component first exists in a shown object, <see cref="OnEnable"/>
/// whenever it becomes active, <see cref="Start"/> before its first frame, <see cref="Update"/>
/// every frame while it is enabled and its object is shown in the hierarchy,
/// <see cref="OnDisable"/> when it stops being active and <see cref="OnDestroy"/> when its object
/// is removed at the end of a frame.
/// </summary>
public abstract class Component
{
    private static readonly ConcurrentDictionary<Type, bool> updates = new();

    private bool enabled = true;

    internal bool awoken;
    internal bool started;
    internal bool active;
    internal bool queuedForStart;
    internal bool inUpdateList;

    /// <summary>The object this component is on.</summary>
    public SceneObject Object { get; internal set; } = null!;

    /// <summary>Whether the component runs; a disabled component gets no <see cref="Update"/> and draws nothing.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            Object?.Scene.RefreshActive(this);
        }
    }

    /// <summary>Enabled and on an object shown in the hierarchy.</summary>
    public bool IsActive => active;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Another component on the same object.</summary>
    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();

    /// <summary>
    /// Runs a routine: it resumes every frame after the components' updates, or after the wait it
    /// yields (<see cref="WaitSeconds"/>, <see cref="WaitUnscaledSeconds"/>, <see cref="WaitUntil"/>;
    /// null waits one frame). It stops when this component becomes inactive or is destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => Object.Scene.StartRoutine(this, routine);

    /// <summary>Stops every routine this component started.</summary>
    public void StopAllRoutines() => Object.Scene.StopRoutines(this);

    /// <summary>Called when the object's world position may have changed.</summary>
    internal virtual void OnMoved() { }

    /// <summary>Called when the component joins an object (also for copies).</summary>
    internal virtual void OnAttached() { }

    /// <summary>The engine's own work when the component turns active, before OnEnable.</summary>
    internal virtual void OnActivated() { }

    /// <summary>The engine's own work when the component stops being active, before OnDisable.</summary>
    internal virtual void OnDeactivated() { }

    /// <summary>Called when the component's object is removed for good.</summary>
    internal virtual void OnDetached() { }

    internal bool HasUpdate => updates.GetOrAdd(GetType(), static t =>
        t.GetMethod(nameof(Update), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)!
            .DeclaringType != typeof(Component));

    internal Component CloneShallow()
    {
        var copy = (Component)MemberwiseClone();
        copy.awoken = false;
        copy.started = false;
        copy.active = false;
        copy.queuedForStart = false;
        copy.inUpdateList = false;
        copy.Object = null!;
        return copy;
    }
}
