using System.Collections.Concurrent;
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server.Accounts;
using Morvale.Server.Net;
using Orleans.Runtime;

namespace Morvale.Server.Cluster;

/// <summary>
/// A node's UDP front: it turns a player's envelopes into calls on the player's account grain (a
/// battle's requests straight on the battle that last wrote to the connection) and the grains'
/// envelopes back into UDP. It owns no game state. The socket is driven by one thread
/// (<see cref="Run"/>), which sleeps until a datagram or a grain's envelope wakes it; grains reach
/// it from theirs through a queue that thread drains.
/// </summary>
internal sealed class ClusterFront : IFront, IConnectionHandler, IDisposable
{
    private readonly NetHost host;
    private readonly IGrainFactory grains;
    private readonly SiloAddress silo;
    private readonly Action<string> log;
    /// <summary>
    /// The longest sleep between steps: budgets, login limits and kept results only need steps
    /// this often. A player's datagram and a grain's envelope wake the loop at once.
    /// </summary>
    private static readonly TimeSpan IdleStep = TimeSpan.FromMilliseconds(10);

    private readonly ConcurrentQueue<Action> work = new();
    // No spinning before it sleeps: a spinning wait cost the node more processor time than all its players.
    private readonly ManualResetEventSlim wake = new(false, spinCount: 0);
    // Set on the receive thread when a datagram came in that the next poll may not hold yet.
    private int datagramWaiting;
    // Set by the first wake since the loop last woke: the others need not touch the event, whose
    // lock many grains' threads would otherwise queue on.
    private int wakeAsked;
    private readonly Dictionary<Connection, Lane> lanes = new();
    private readonly Dictionary<long, Connection> byTag = new();
    private IFront? self;
    private long lastTag;
    // Calls to the cluster sent and not yet answered, over all lanes.
    private int inFlight;

    public ClusterFront(ServerLimits limits, IGrainFactory grains, SiloAddress silo, Action<string> log)
    {
        host = new NetHost(limits, log, OnDatagram);
        this.grains = grains;
        this.silo = silo;
        this.log = log;
    }

    public int Port => host.Port;

    /// <summary>Open UDP connections, logged in or not.</summary>
    public int ConnectionCount => host.Connections.Count;

    /// <summary>
    /// No call of a player waits on the cluster and no answer waits for the loop: what a test that
    /// steps the game's clock waits for, so real latency never shows as game time.
    /// </summary>
    public bool IsIdle => Volatile.Read(ref inFlight) == 0 && work.IsEmpty;

    public void Start(System.Net.IPAddress bind, int port)
    {
        self = grains.CreateObjectReference<IFront>(this);
        host.Start(bind, port, this);
    }

    /// <summary>Network events, then whatever the grains asked for, on the calling thread.</summary>
    public void Step(float dt)
    {
        Poll();
        host.Tick(dt);
        while (work.TryDequeue(out var action))
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                log($"A front task failed; going on ({Faults.Describe(e)})");
            }
        }
        host.Flush();
    }

    /// <summary>Steps until <paramref name="stop"/>; a grain's envelope wakes the loop at once.</summary>
    public void Run(TimeProvider time, CancellationToken stop, Action<float>? afterStep = null)
    {
        var clock = new StepClock(time);
        while (!stop.IsCancellationRequested)
        {
            var dt = clock.Next();
            // Reset before the queue is drained: a grain's envelope posted from now on ends the wait below.
            wake.Reset();
            Interlocked.Exchange(ref wakeAsked, 0);
            try
            {
                Step(dt);
                afterStep?.Invoke(dt);
            }
            catch (Exception e)
            {
                log($"A front step failed; going on ({Faults.Describe(e)})");
            }
            wake.Wait(IdleStep);
        }
    }

    public Task Deliver(long connection, Envelope[] envelopes)
    {
        Post(() =>
        {
            if (!byTag.TryGetValue(connection, out var c))
                return;
            foreach (var envelope in envelopes)
                host.Send(c, envelope.ToMsg(c.UserId));
        });
        return Task.CompletedTask;
    }

    public Task DeliverBattle(long connection, string battle, Envelope[] envelopes)
    {
        Post(() =>
        {
            if (!byTag.TryGetValue(connection, out var c) || !lanes.TryGetValue(c, out var lane))
                return;
            lane.SetBattle(envelopes.Any(e => e.Type == MsgType.ExitBattle) ? null : battle, grains);
            foreach (var envelope in envelopes)
                host.Send(c, envelope.ToMsg(c.UserId));
        });
        return Task.CompletedTask;
    }

    public Task CloseReplaced(long connection)
    {
        Post(() =>
        {
            if (byTag.TryGetValue(connection, out var c))
                host.CloseReplaced(c);
        });
        return Task.CompletedTask;
    }

    public bool OnMessage(Connection connection, MsgClient msg)
    {
        if (!lanes.TryGetValue(connection, out var lane))
        {
            lane = new Lane(++lastTag, log, this);
            lanes[connection] = lane;
            byTag[lane.Tag] = connection;
        }
        if (msg.type == MsgType.Login)
        {
            Login(connection, lane, msg);
            return false;
        }
        if (lane.Account is not { } account)
        {
            host.Strike(connection, LoginRequest.BeforeLogin(msg.type));
            return false;
        }
        var size = connection.LastEnvelopeSize;
        var type = msg.type;
        var json = msg.json;
        // A battle's requests skip the account: the battle checks the connection itself.
        if (lane.Battle is { } battle && connection.UserId != 0 && Battles.BattleRoom.IsAction(type))
        {
            var from = lane.Link! with { UserId = connection.UserId };
            lane.Enqueue(async () =>
            {
                var done = await battle.Act(from, type, json);
                PostAnswer(connection, done ? RequestAnswer.CarriedOut : RequestAnswer.Done, size);
            });
            return false;
        }
        // Whatever the account makes of it, a player who asks to leave plays no more moves there.
        if (type == MsgType.ExitBattle)
            lane.SetBattle(null, grains);
        lane.Enqueue(async () =>
        {
            var answer = await account.Request(lane.Link!, type, json);
            PostAnswer(connection, answer, size);
        });
        return false;
    }

    public void OnClosed(Connection connection)
    {
        if (!lanes.Remove(connection, out var lane))
            return;
        byTag.Remove(lane.Tag);
        if (lane.Account is { } account)
            lane.Enqueue(() => account.Dropped(lane.Link!));
    }

    public void Dispose()
    {
        host.Dispose();
        if (self is not null)
            grains.DeleteObjectReference<IFront>(self);
        wake.Dispose();
    }

    private void Login(Connection connection, Lane lane, MsgClient msg)
    {
        if (LoginRequest.Token(msg.json, out var strike) is not { } token)
        {
            host.Strike(connection, strike!);
            return;
        }
        var key = Convert.ToHexString(TokenHash.Of(token));
        if (lane.AccountKey is not null && lane.AccountKey != key)
        {
            host.Strike(connection, LoginRequest.SecondAccount);
            return;
        }
        var account = grains.GetGrain<IAccountGrain>(key);
        lane.AccountKey = key;
        lane.Account = account;
        var link = new PlayerLink { Front = self!, Connection = lane.Tag, Account = account, Silo = silo };
        lane.Link = link;
        lane.Enqueue(async () =>
        {
            var userId = await account.Login(link, token);
            Post(() =>
            {
                if (userId != 0 && connection.IsOpen)
                {
                    connection.UserId = userId;
                    log($"User {userId} logged in on {connection}");
                }
            });
        });
    }

    // A plain answer only gives the budget back, which can wait for the next step: waking the loop
    // for it would cost a step per request. A strike or a close wakes it.
    private void PostAnswer(Connection connection, RequestAnswer answer, int size)
    {
        if (answer.Strike is null && answer.Close is null)
            work.Enqueue(() => Answered(connection, answer, size));
        else
            Post(() => Answered(connection, answer, size));
    }

    private void Answered(Connection connection, RequestAnswer answer, int size)
    {
        if (!connection.IsOpen)
            return;
        if (answer.IsCarriedOut)
            connection.Budget.Refund(size);
        if (answer.Strike is { } why)
            host.Strike(connection, why);
        if (answer.Close is { } reason)
            host.Close(connection, reason);
    }

    // The library queues a datagram's event just after its receive thread has told us of it: a
    // poll that finds nothing yet looks again for a moment instead of leaving it to the next step.
    private void Poll()
    {
        var woken = Interlocked.Exchange(ref datagramWaiting, 0) == 1;
        if (host.Poll() > 0 || !woken)
            return;
        var spin = new SpinWait();
        for (var i = 0; i < 20 && host.Poll() == 0; i++)
            spin.SpinOnce(sleep1Threshold: -1);
    }

    private void OnDatagram()
    {
        Volatile.Write(ref datagramWaiting, 1);
        Wake();
    }

    private void Post(Action action)
    {
        work.Enqueue(action);
        Wake();
    }

    private void Wake()
    {
        if (Interlocked.Exchange(ref wakeAsked, 1) == 1)
            return;
        try
        {
            wake.Set();
        }
        catch (ObjectDisposedException)
        {
            // Stopping: nothing is read or sent any more.
        }
    }

    /// <summary>
    /// One connection's calls, one after another: a grain sees a player's requests in the order
    /// they arrived, whatever the thread pool does with the answers.
    /// </summary>
    private sealed class Lane
    {
        private readonly Action<string> log;
        private readonly ClusterFront front;
        private readonly Lock gate = new();
        private Task tail = Task.CompletedTask;

        public Lane(long tag, Action<string> log, ClusterFront front)
        {
            Tag = tag;
            this.log = log;
            this.front = front;
        }

        public long Tag { get; }

        public string? AccountKey { get; set; }

        public IAccountGrain? Account { get; set; }

        /// <summary>How grains reach this connection, once it has asked to log in.</summary>
        public PlayerLink? Link { get; set; }

        /// <summary>The battle whose messages came here last, until it said "exit_battle".</summary>
        public IBattleGrain? Battle { get; private set; }

        private string? battleKey;

        /// <summary>A reference is made once per battle, not per request: making one reads the interface's attributes.</summary>
        public void SetBattle(string? key, IGrainFactory grains)
        {
            if (key == battleKey)
                return;
            battleKey = key;
            Battle = key is null ? null : grains.GetGrain<IBattleGrain>(key);
        }

        public void Enqueue(Func<Task> call)
        {
            Interlocked.Increment(ref front.inFlight);
            lock (gate)
            {
                // Nothing before it still runs: the call is sent from here, without a hop to the
                // pool first; the grain still sees the requests in order.
                tail = tail.IsCompleted ? Guarded(call) : tail.ContinueWith(_ => Guarded(call), TaskScheduler.Default).Unwrap();
            }
        }

        private async Task Guarded(Func<Task> call)
        {
            try
            {
                await call();
            }
            catch (Exception e)
            {
                // A grain that failed or a node that died: this request is lost, the next one is tried.
                log($"Connection {Tag}: a call to the cluster failed ({e.GetType().Name}: {e.Message})");
            }
            finally
            {
                Interlocked.Decrement(ref front.inFlight);
            }
        }
    }
}
