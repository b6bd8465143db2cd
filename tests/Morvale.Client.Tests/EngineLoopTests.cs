/*
 * Checks the order of work in the engine's loop: clicks before updates, the callbacks when the
 * loop ends, and log lines from other threads written by the main thread. Small components such as
 * `Watcher`, `Journal` and `Stopper` are attached to scene objects and either record what they see
 * or end the loop, and `ThreadSink` does the recording for the log. One test stops a real client
 * process from outside instead.
 */
using System.Globalization;
using System.Numerics;
using Morvale.Client.Engine;
using Morvale.Client.Scene;
using Morvale.Testing;

namespace Morvale.Client.Tests;

/// <summary>
/// xUnit never runs tests of one collection side by side. These need that, since the log and
/// `Journal.lines` are static and shared by the process.
/// </summary>
[Collection(ProcessWide.Name)]
public class EngineLoopTests
{
    /// <summary>Looks, in its own Update, at what a button click of the same frame did.</summary>
    private sealed class Watcher : Component
    {
        /// <summary>
        /// Has to be set before the first release, as Update calls it then without a null check.
        /// </summary>
        public Func<bool>? clicked;
        public readonly List<(bool clicked, bool overInterface)> releases = new();

        protected internal override void Update()
        {
            if (Input.PointerUp)
                releases.Add((clicked!(), Ui.IsPointerOverInterface()));
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_click_runs_before_every_Update_and_its_release_belongs_to_the_interface_whatever_the_order(bool watcherFirst)
    {
        using var w = new TestWorld();
        // Created before or after the interface, so the result cannot depend on the order in which
        // objects were made.
        Watcher? watcher = watcherFirst ? new SceneObject("watcher").AddComponent<Watcher>() : null;
        var kit = new UiKit(TestWorld.Art);
        var root = kit.Root("ui");
        var panel = kit.Panel(root, "window", Vector2.Zero, Vector2.Zero, new Vector2(400f, 300f));
        var button = kit.Button(panel, "close", "Close");
        button.Rect.Place(Vector2.Zero, new Vector2(100f, 100f), new Vector2(200f, 50f));
        bool clicked = false;
        // The button closes its own window, as a close button does.
        button.Click += () =>
        {
            clicked = true;
            panel.SetShown(false);
        };
        watcher ??= new SceneObject("watcher").AddComponent<Watcher>();
        watcher.clicked = () => clicked;
        var at = new Vector2(150f, 120f);
        w.backend.MovePointer(at);
        w.Step();
        w.backend.PressPointer(at);
        w.Step();
        w.backend.ReleasePointer(at);
        w.Step();
        // The click has already run when Update sees the release, and the release still counts as
        // over the interface although the click has just hidden the panel.
        Assert.Equal(new[] { (true, true) }, watcher.releases);
        // The window is gone: the next release there is the map's.
        w.backend.PressPointer(at);
        w.Step();
        w.backend.ReleasePointer(at);
        w.Step();
        // `clicked` stays true from the first round, as nothing resets it; only the second value
        // tells something new here.
        Assert.Equal((true, false), watcher.releases[1]);
    }

    private sealed class Journal : Component
    {
        /// <summary>
        /// Static, so the journals of all objects write into one list and their order can be
        /// compared. The test clears it before use.
        /// </summary>
        public static readonly List<string> lines = new();

        protected internal override void OnDisable() => lines.Add(Object.Name + ":OnDisable");

        protected internal override void OnDestroy() => lines.Add(Object.Name + ":OnDestroy");
    }

    [Theory]
    [InlineData("quit")]
    [InlineData("close")]
    [InlineData("frames")]
    public void The_end_of_the_loop_disables_and_destroys_every_live_component(string how)
    {
        using var w = new TestWorld();
        Journal.lines.Clear();
        var kept = new SceneObject("kept");
        kept.KeepOnLoad();
        kept.AddComponent<Journal>();
        var parent = new SceneObject("parent");
        // The parent has no journal of its own; the child's lines show that the end of the loop
        // reaches below the roots.
        new SceneObject("child", parent).AddComponent<Journal>();
        var hidden = new SceneObject("hidden");
        hidden.SetShown(false);
        hidden.AddComponent<Journal>();
        var templates = new SceneObject("templates");
        templates.SetShown(false);
        var stopper = new SceneObject("stopper").AddComponent<Stopper>();
        stopper.how = how;
        stopper.backend = w.backend;
        if (how == "frames")
            w.engine.FrameLimit = 3;
        // Shown once and hidden again: disabled already, so only destroyed at the end.
        hidden.SetShown(true);
        hidden.SetShown(false);
        // Drops the OnDisable line that hiding the object has just written, so the list holds only
        // what Run causes.
        Journal.lines.Clear();
        w.engine.Run();
        Assert.True(w.engine.IsShutDown);
        // Objects come in the order they were created, each disabled before it is destroyed. The
        // hidden one is not disabled a second time, and KeepOnLoad does not save `kept` from the
        // end.
        Assert.Equal(new[] { "kept:OnDisable", "kept:OnDestroy", "child:OnDisable", "child:OnDestroy", "hidden:OnDestroy" }, Journal.lines);
        Assert.Empty(w.engine.Roots);
        // A second shutdown must do nothing: the journal stays at five lines.
        w.engine.Shutdown();
        Assert.Equal(5, Journal.lines.Count);
    }

    private sealed class Stopper : Component
    {
        public string how = "";
        public HeadlessBackend? backend;

        protected internal override void Update()
        {
            // Lets the loop run before ending it. In the "frames" case this component does
            // nothing, and the engine's own limit of 3 stops the loop.
            if (Time.FrameCount < 2)
                return;
            if (how == "quit")
                GameEngine.Current.Quit();
            else if (how == "close")
                backend!.CloseRequested = true;
        }
    }

    [Fact]
    public void SIGTERM_ends_the_loop_and_the_components_are_destroyed()
    {
        if (!OperatingSystem.IsLinux())
            return;
        using var folder = new TempFolder("morvale-term-");
        // The huge frame count keeps the limit from ending the run before the signal does.
        using var p = GameProcess.Headless("client", folder.Path, "--map", "24", "24", "3", "--frames", "1000000");
        // Waiting for this line makes sure that the stop arrives while the loop runs, not during
        // start-up.
        string shown = p.WaitFor(l => l.StartsWith("Map 24x24 seed 3 shown", StringComparison.Ordinal), "the map", 60);
        Assert.Equal(0, p.Stop(30));
        var rest = p.Lines.SkipWhile(l => l != shown).Skip(1).ToList();
        Assert.Contains(rest, l => l.Contains("Map viewer closed", StringComparison.Ordinal));
        Assert.DoesNotContain(rest, l => l.Contains("frame limit", StringComparison.Ordinal));
    }

    /// <summary>Notes the thread of every line and whether two writers were ever inside at once.</summary>
    private sealed class ThreadSink : ILogSink
    {
        private int inside;
        public readonly List<(int thread, string text)> lines = new();
        public bool overlapped;

        public void Write(LogLevel level, string text)
        {
            // The counter goes above 1 only if a second thread enters before the first has left.
            // The list has no lock, so it too depends on writes coming one at a time.
            if (Interlocked.Increment(ref inside) > 1)
                overlapped = true;
            lines.Add((Environment.CurrentManagedThreadId, text));
            Interlocked.Decrement(ref inside);
        }
    }

    [Fact]
    public void Lines_from_other_threads_wait_for_the_main_thread_and_are_written_there_one_at_a_time()
    {
        using var w = new TestWorld();
        var sink = new ThreadSink();
        Log.AddSink(sink);
        try
        {
            int main = Environment.CurrentManagedThreadId;
            var t = new Thread(() => Log.Info("from the server"));
            t.Start();
            // Joining first makes the next checks certain: the line has been logged, yet it sits
            // in the queue until a step writes it.
            Assert.True(t.Join(TimeSpan.FromSeconds(30)), "the logging thread did not finish");
            Assert.Empty(sink.lines);
            Assert.Equal(1, Log.QueuedCount);
            w.Step();
            Assert.Equal(new[] { (main, "from the server") }, sink.lines);

            sink.lines.Clear();
            var writers = Enumerable.Range(0, 4).Select(n => new Thread(() =>
            {
                for (int i = 0; i < 500; i++)
                    Log.Info($"t{n} {i}");
            })).ToList();
            writers.ForEach(x => x.Start());
            // Steps while the writers are still logging, so the queue is filled and emptied at the
            // same time.
            while (writers.Exists(x => x.IsAlive))
            {
                Log.Info("main");
                w.Step();
            }
            // Lines queued after the last step are still waiting; Shutdown has to write them, or
            // the count below falls short of 4 × 500 = 2000.
            w.engine.Shutdown();
            Assert.False(sink.overlapped);
            Assert.All(sink.lines, l => Assert.Equal(main, l.thread));
            Assert.Equal(2000, sink.lines.Count(l => l.text.StartsWith('t')));
            // Each thread's lines keep their order.
            var t0 = sink.lines.Where(l => l.text.StartsWith("t0 ", StringComparison.Ordinal)).Select(l => int.Parse(l.text[3..], CultureInfo.InvariantCulture)).ToList();
            Assert.Equal(Enumerable.Range(0, 500), t0);
            // With no engine running, a line is written at once.
            var late = new Thread(() => Log.Info("after"));
            late.Start();
            Assert.True(late.Join(TimeSpan.FromSeconds(30)), "the late logging thread did not finish");
            // No step has run since, so the line can only have been written during the Info call
            // itself.
            Assert.Equal("after", sink.lines[^1].text);
        }
        finally
        {
            // The log outlives the test, so a sink left behind would go on collecting lines from
            // later ones.
            Log.RemoveSink(sink);
        }
    }
}
