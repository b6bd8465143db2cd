namespace Morvale.Client.Engine;

/// <summary>
/// One engine's single-instance components: each class-wide <c>instance</c> of the game reads and
/// writes its engine's registry, so two engines in one process (two clients in a test, tests side
/// by side) never answer for each other.
/// </summary>
/// <remarks>
/// Which engine is "current" is a property of the calling flow, not of the process: an engine is
/// current on the thread (and the async flow) that made it, that made it current last
/// (<see cref="GameEngine.MakeCurrent"/>) or that is stepping it; <see cref="GameEngine.Step"/> and
/// <see cref="GameEngine.Shutdown"/> make their engine current for the flow. So everything a frame
/// runs reads its own engine's instances, and a test that steps two clients reads the one it
/// stepped last until it makes the other current. With no engine current, every instance is absent.
/// </remarks>
public sealed class InstanceRegistry
{
    private readonly Dictionary<Type, object> published = new();

    /// <summary>The instance published under <typeparamref name="T"/> in the current engine, if any.</summary>
    public static T? Get<T>()
        where T : class => GameEngine.CurrentOrNull?.Instances.Find<T>();

    /// <summary>Publishes (or, with null, forgets) the current engine's instance under <typeparamref name="T"/>.</summary>
    /// <exception cref="InvalidOperationException">A component is published with no engine running.</exception>
    public static void Set<T>(T? value)
        where T : class
    {
        if (GameEngine.CurrentOrNull is { } engine)
            engine.Instances.Put(value);
        else if (value != null)
            throw new InvalidOperationException("No engine is running to publish " + typeof(T).Name + " in.");
    }

    /// <summary>How many instances are published.</summary>
    public int Count => published.Count;

    public T? Find<T>()
        where T : class => published.TryGetValue(typeof(T), out var o) ? (T)o : null;

    public void Put<T>(T? value)
        where T : class
    {
        if (value == null)
            published.Remove(typeof(T));
        else
            published[typeof(T)] = value;
    }

    /// <summary>Forgets every instance, so nothing of a scene that is gone answers for the next one.</summary>
    public void Clear() => published.Clear();
}
