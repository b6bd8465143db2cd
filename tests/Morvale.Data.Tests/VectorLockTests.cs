/*
 * Checks a list that hands objects from producer threads to a consumer in two steps. Add, AddFast
 * and AddFastList append to a waiting side, ToWork and ToWorkFast move what waits to the work
 * side, and GetWork takes the work and leaves it empty. The operations with Fast in their name
 * report by their return value and give up when another thread holds Locker, whereas Add waits for
 * it.
 */
namespace Morvale.Data.Tests;

public class VectorLockTests
{
    // Long enough for a loaded machine; a thread still stuck after it is a fault, not slowness.
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);

    [Fact]
    public void ToWorkFast_on_nothing_new_returns_false_and_keeps_work()
    {
        var list = new VectorLock<string>();
        list.Add("A");
        Assert.True(list.ToWorkFast());

        // Nothing waits after the first move, so false here means that nothing was moved; the "A"
        // moved earlier must still be there to take.
        Assert.False(list.ToWorkFast());

        Assert.True(list.IsWork());
        Assert.Equal(["A"], list.GetWork());
    }

    [Fact]
    public void Objects_leave_in_the_order_they_were_appended()
    {
        var list = new VectorLock<string>();
        list.Add("A");
        Assert.True(list.AddFast("B"));
        // "A" and "B" are moved but not taken, so the later move of "C" and "D" has to append
        // behind them and not replace them.
        list.ToWork();
        Assert.True(list.AddFastList(["C", "D"]));
        Assert.True(list.ToWorkFast());

        Assert.Equal(["A", "B", "C", "D"], list.GetWork());
        Assert.Empty(list.GetWork());
    }

    [Fact]
    public void IsWork_after_a_move_and_not_after_taking()
    {
        var list = new VectorLock();
        Assert.False(list.IsWork());

        list.Add(1);
        // An object that was only appended does not count as work until a move.
        Assert.False(list.IsWork());
        list.ToWork();
        Assert.True(list.IsWork());

        var taken = list.GetWork();
        Assert.False(list.IsWork());
        Assert.Equal([(object)1], taken);
    }

    [Fact]
    public void GetWork_returns_a_list_of_its_own()
    {
        var list = new VectorLock<int>();
        list.Add(1);
        list.ToWork();

        var first = list.GetWork();
        // If GetWork handed out a list it goes on using, this 99 would turn up beside the 2 below.
        first.Add(99);
        list.Add(2);
        list.ToWork();

        Assert.Equal([2], list.GetWork());
    }

    [Fact]
    public void The_lock_is_reentrant_on_its_own_thread()
    {
        var list = new VectorLock<int>();

        lock (list.Locker)
        {
            Assert.True(list.AddFast(1));
            Assert.True(list.ToWorkFast());
        }

        Assert.Equal([1], list.GetWork());
    }

    [Fact]
    public void A_failing_append_passes_the_failure_on_and_releases_the_lock()
    {
        var list = new VectorLock<int>();

        Assert.Throws<InvalidOperationException>(() => list.AddFastList(Failing()));
        Assert.Throws<ArgumentNullException>(() => list.AddFastList(null!));

        // The thread only records; an assertion thrown on it would take the test host down.
        bool added = false;
        // The lock is reentrant, so the test's own thread would get in even if the failed append
        // had kept it. On a second thread, a lock still held makes AddFast return false.
        var other = new Thread(() => added = list.AddFast(7)) { IsBackground = true };
        other.Start();
        Assert.True(other.Join(Bound), "the other thread did not finish");
        Assert.True(added);
        list.ToWork();
        // Contains and not Equal: the 1 yielded before the failure may or may not have stayed in
        // the list, and this test leaves that open.
        Assert.Contains(7, list.GetWork());

        static IEnumerable<int> Failing()
        {
            yield return 1;
            throw new InvalidOperationException("producer failed");
        }
    }

    [Fact]
    public void While_another_thread_holds_the_lock_the_try_operations_fail_and_Add_waits()
    {
        var list = new VectorLock<string>();
        list.Add("before");
        using var held = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        // Background threads with bounded waits: a failed assertion below cannot leave the holder
        // parked for good, and the finally lets it go whatever happens.
        var holder = new Thread(() =>
        {
            lock (list.Locker)
            {
                // Set only inside the lock, so whoever has waited for it knows the lock is taken.
                held.Set();
                release.Wait(Bound);
            }
        })
        { IsBackground = true };
        var adder = new Thread(() => list.Add("waited")) { IsBackground = true };
        holder.Start();
        try
        {
            Assert.True(held.Wait(Bound));

            Assert.False(list.AddFast("fast"));
            Assert.False(list.AddFastList(["list"]));
            // "before" is waiting to be moved, so false can only come from the held lock, not from
            // an empty list.
            Assert.False(list.ToWorkFast());
            Assert.False(list.IsWork());

            adder.Start();
            // The adder must be parked on the lock before the holder lets go.
            Assert.True(SpinWait.SpinUntil(
                () => (adder.ThreadState & ThreadState.WaitSleepJoin) != 0, Bound));
            Assert.True(adder.IsAlive);
        }
        finally
        {
            release.Set();
        }
        Assert.True(holder.Join(Bound), "the holder did not let go");
        Assert.True(adder.Join(Bound), "the adder did not get the lock");

        Assert.True(list.ToWorkFast());
        // The refused "fast" and "list" must have left nothing behind, and "waited" comes after
        // "before".
        Assert.Equal(["before", "waited"], list.GetWork());
    }
}
