namespace Morvale.Data;

/// <summary>
/// Hands objects from producers on any thread to one consumer: producers append under a
/// re-entrant lock, the consumer moves everything appended so far into its own list in one short
/// locked step and works through it without the lock. The try operations never block, so a
/// consumer inside a frame loop never waits; whatever they fail to move stays for a later step.
/// </summary>
/// <typeparam name="T">The kind of object exchanged.</typeparam>
public class VectorLock<T>
{
    // The consumer's list: touched on the consumer's thread only.
    private readonly List<T> work = [];

    // The producers' list: touched only while locker is held.
    private readonly List<T> temp = [];

    private readonly object locker = new();

    /// <summary>The lock guarding the producers' list, for tests that must hold it from another thread.</summary>
    internal object Locker => locker;

    /// <summary>Producer: waits for the lock and appends <paramref name="inObj"/>.</summary>
    public void Add(T inObj)
    {
        lock (locker)
        {
            temp.Add(inObj);
        }
    }

    /// <summary>Producer: appends <paramref name="inObj"/> unless the lock is held elsewhere; never waits.</summary>
    /// <returns>False, with nothing appended, when the lock was busy.</returns>
    public bool AddFast(T inObj)
    {
        if (!TryLock())
        {
            return false;
        }
        try
        {
            temp.Add(inObj);
        }
        finally
        {
            Monitor.Exit(locker);
        }
        return true;
    }

    /// <summary>Producer: appends every element of <paramref name="inList"/> in order unless the lock is held elsewhere; never waits.</summary>
    /// <returns>False, with nothing appended, when the lock was busy.</returns>
    public bool AddFastList(IEnumerable<T> inList)
    {
        ArgumentNullException.ThrowIfNull(inList);
        if (!TryLock())
        {
            return false;
        }
        try
        {
            temp.AddRange(inList);
        }
        finally
        {
            Monitor.Exit(locker);
        }
        return true;
    }

    /// <summary>Consumer: waits for the lock and moves everything appended so far behind the consumer's list.</summary>
    public void ToWork()
    {
        lock (locker)
        {
            MoveTempToWork();
        }
    }

    /// <summary>Consumer: moves everything appended so far, without waiting.</summary>
    /// <returns>True when something was moved; false when nothing was new or the lock was busy.</returns>
    public bool ToWorkFast()
    {
        if (!TryLock())
        {
            return false;
        }
        try
        {
            if (temp.Count == 0)
            {
                return false;
            }
            MoveTempToWork();
            return true;
        }
        finally
        {
            Monitor.Exit(locker);
        }
    }

    /// <summary>Consumer: a new list of everything moved and not yet taken, in order; empties the consumer's list.</summary>
    public List<T> GetWork()
    {
        var result = new List<T>(work);
        work.Clear();
        return result;
    }

    /// <summary>Consumer: whether something has been moved and not yet taken.</summary>
    public bool IsWork() => work.Count > 0;

    private bool TryLock()
    {
        bool taken = false;
        Monitor.TryEnter(locker, 0, ref taken);
        return taken;
    }

    private void MoveTempToWork()
    {
        work.AddRange(temp);
        temp.Clear();
    }
}
