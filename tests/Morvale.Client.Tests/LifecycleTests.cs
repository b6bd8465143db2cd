/*
 * Checks the life of scene objects and components: when callbacks run, what hiding, destroying,
 * copying, reparenting and loading a scene do, and how routines and time advance. Small private
 * components record what happens to them, and the tests compare those records after a known number
 * of steps. AddComponent already runs Awake and OnEnable on a shown object, while Start and Update
 * wait for a step. Whatever a component needs in Awake must therefore be set up before it is
 * added, which MakeProbe does for Probe through static fields.
 */
using System.Collections;
using System.Numerics;
using Morvale.Client.Engine;

namespace Morvale.Client.Tests;

public class LifecycleTests
{
    /// <summary>Writes every callback it gets into a shared journal.</summary>
    private sealed class Probe : Component
    {
        // AddComponent wakes the probe before it returns, so the journal is handed over beforehand.
        public static List<string> nextJournal = new();
        public static string nextTag = "";

        /// <summary>
        /// The initialisers read the static values while the probe is constructed, which is before
        /// Awake. Later changes to the statics do not reach this probe.
        /// </summary>
        public List<string> journal = nextJournal;
        public string tag = nextTag;
        /// <summary>
        /// This field and the three after it give the copy test one of each kind to follow: an
        /// object, a component, an array and a list.
        /// </summary>
        public SceneObject? other;
        public Probe? peer;
        public int[] numbers = { 1, 2 };
        public List<SceneObject> list = new();

        protected internal override void Awake() => journal.Add(tag + ":Awake");
        protected internal override void OnEnable() => journal.Add(tag + ":OnEnable");
        protected internal override void Start() => journal.Add(tag + ":Start");
        protected internal override void Update() => journal.Add(tag + ":Update");
        protected internal override void OnDisable() => journal.Add(tag + ":OnDisable");
        protected internal override void OnDestroy() => journal.Add(tag + ":OnDestroy");
    }

    /// <summary>
    /// Both statics must be set before AddComponent, since Awake writes to the journal inside that
    /// call.
    /// </summary>
    private static Probe MakeProbe(SceneObject o, List<string> journal, string tag)
    {
        Probe.nextJournal = journal;
        Probe.nextTag = tag;
        return o.AddComponent<Probe>();
    }

    [Fact]
    public void Callbacks_come_in_order_and_Start_precedes_the_first_Update()
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        var o = new SceneObject("a");
        MakeProbe(o, journal, "a");
        Assert.Equal(new[] { "a:Awake", "a:OnEnable" }, journal);
        // Start runs once, within the first of these steps and ahead of its Update.
        w.Step(2);
        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "a:Start", "a:Update", "a:Update" }, journal);
    }

    [Fact]
    public void A_hidden_object_wakes_when_first_shown_and_hiding_disables_its_subtree()
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        var parent = new SceneObject("p");
        // The parent is hidden before the probe exists; otherwise the probe would wake as soon as
        // it is added.
        parent.SetShown(false);
        var child = new SceneObject("c", parent);
        MakeProbe(child, journal, "c");
        w.Step();
        Assert.Empty(journal);
        // IsShown is the child's own flag, while IsShownInHierarchy also takes its parents into
        // account.
        Assert.True(child.IsShown);
        Assert.False(child.IsShownInHierarchy);

        parent.SetShown(true);
        Assert.True(child.IsShownInHierarchy);
        w.Step();
        parent.SetShown(false);
        w.Step();
        // One Update for the one shown frame. The step after hiding adds none, and OnDisable comes
        // without OnDestroy.
        Assert.Equal(new[] { "c:Awake", "c:OnEnable", "c:Start", "c:Update", "c:OnDisable" }, journal);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_with_the_children()
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent);
        var killer = new SceneObject("k");
        MakeProbe(parent, journal, "p");
        MakeProbe(child, journal, "c");
        w.Step();
        journal.Clear();
        SceneObject.Destroy(parent);
        // The mark is set at once, but the object stays among the roots until the frame ends.
        Assert.True(parent.IsDestroyed);
        Assert.Contains(parent, w.engine.Roots);
        w.Step();
        // Still updated in the frame of the call, then disabled and destroyed, leaves last.
        Assert.Equal(new[] { "p:Update", "c:Update", "p:OnDisable", "c:OnDisable", "c:OnDestroy", "p:OnDestroy" }, journal);
        Assert.DoesNotContain(parent, w.engine.Roots);
        Assert.Contains(killer, w.engine.Roots);
        journal.Clear();
        // A further frame shows that nothing is called on destroyed components.
        w.Step();
        Assert.Empty(journal);
    }

    [Fact]
    public void Instantiate_copies_the_tree_and_points_inner_references_at_the_copies()
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        var templates = new SceneObject("templates");
        // The hidden parent keeps the template asleep while t itself stays marked as shown, so a
        // copy placed under a shown parent wakes at once.
        templates.SetShown(false);
        var outside = new SceneObject("outside");
        var t = new SceneObject("t", templates) { LocalPosition = new Vector3(1, 2, 0), SortOrder = 3 };
        var tChild = new SceneObject("tc", t);
        var probe = MakeProbe(t, journal, "t");
        var childProbe = MakeProbe(tChild, journal, "tc");
        probe.other = tChild;
        probe.peer = childProbe;
        probe.list.Add(tChild);
        probe.list.Add(outside);
        childProbe.other = outside;
        w.Step();
        Assert.Empty(journal);

        var parent = new SceneObject("parent") { LocalPosition = new Vector3(10, 0, 0) };
        // The position given is a world position: the copy ends up at (5, 5, 0) although its
        // parent stands at x = 10, and the template's own (1, 2, 0) is not used.
        var copy = SceneObject.Instantiate(t, new Vector3(5, 5, 0), parent);
        var cp = copy.GetComponent<Probe>()!;
        var cChild = copy.Children.Single();
        Assert.Equal(parent, copy.Parent);
        Assert.Equal(new Vector3(5, 5, 0), copy.Position);
        Assert.Equal(3, copy.SortOrder);
        // References into the copied tree lead to the matching copies, while those leading out of
        // it, such as outside, stay as they are. The list below holds one of each.
        Assert.Same(cChild, cp.other);
        Assert.Same(cChild.GetComponent<Probe>(), cp.peer);
        Assert.Same(outside, cChild.GetComponent<Probe>()!.other);
        Assert.Equal(new[] { cChild, outside }, cp.list);
        Assert.NotSame(probe.list, cp.list);
        // Writing to the copy's array must leave the template's untouched, which shows that the
        // array was duplicated.
        cp.numbers[0] = 99;
        Assert.Equal(1, probe.numbers[0]);
        // Copies wake after the whole tree exists (each keeps a list of its own); the template never does.
        Assert.Equal(new[] { "t:Awake", "t:OnEnable" }, cp.journal);
        Assert.Equal(new[] { "tc:Awake", "tc:OnEnable" }, cChild.GetComponent<Probe>()!.journal);
        // The copies wrote to journals of their own, so this one, shared by the template's two
        // probes, is still empty.
        Assert.Empty(journal);
        Assert.False(probe.IsActive);
    }

    [Fact]
    public void SetParent_keeps_the_world_position_and_shown_state_follows_the_new_parent()
    {
        using var w = new TestWorld();
        var a = new SceneObject("a") { LocalPosition = new Vector3(1, 1, 0), LocalScale = new Vector3(2, 2, 1) };
        var hidden = new SceneObject("h");
        hidden.SetShown(false);
        var o = new SceneObject("o") { LocalPosition = new Vector3(3, 5, 0) };
        o.SetParent(a);
        Assert.Equal(new Vector3(3, 5, 0), o.Position);
        // To stay at (3, 5) under a parent at (1, 1) with scale 2, the local position becomes (2,
        // 4) / 2 = (1, 2).
        Assert.Equal(new Vector3(1, 2, 0), o.LocalPosition);
        a.LocalPosition = new Vector3(0, 0, 0);
        // With the parent at the origin, the local (1, 2) times 2 gives (2, 4): the object now
        // moves with its parent.
        Assert.Equal(new Vector3(2, 4, 0), o.Position);
        o.SetParent(hidden, keepWorldPosition: false);
        Assert.False(o.IsShownInHierarchy);
        // o is a child of hidden, so this would close a loop in the tree and is refused.
        Assert.Throws<InvalidOperationException>(() => hidden.SetParent(o));
    }

    private sealed class Waiter : Component
    {
        public List<float> times = new();

        protected internal override void Start() => StartRoutine(Run());

        private IEnumerator Run()
        {
            times.Add(Time.TimeSinceStart);
            yield return new WaitSeconds(0.2f);
            times.Add(Time.TimeSinceStart);
            yield return null;
            times.Add(Time.TimeSinceStart);
        }
    }

    [Fact]
    public void A_routine_resumes_after_its_wait_and_stops_with_its_object()
    {
        using var w = new TestWorld(0.05f);
        var o = new SceneObject("w");
        var waiter = o.AddComponent<Waiter>();
        w.Step(8);
        // With frames of 0.05 s the routine starts in the first frame, resumes 0.2 s later at
        // 0.25, and after yield return null in the next frame at 0.30. Rounding removes the float
        // error of the summed time.
        Assert.Equal(new[] { 0.05f, 0.25f, 0.30f }, waiter.times.Select(t => MathF.Round(t, 3)).ToArray());

        var o2 = new SceneObject("w2");
        var w2 = o2.AddComponent<Waiter>();
        w.Step();
        // Hidden during the 0.2 s wait. The ten frames after it cover 0.5 s, so a routine still
        // alive would have recorded a second time.
        o2.SetShown(false);
        w.Step(10);
        Assert.Single(w2.times);
    }

    [Fact]
    public void Objects_kept_across_loads_survive_and_the_rest_go()
    {
        using var w = new TestWorld();
        var kept = new SceneObject("kept");
        kept.KeepOnLoad();
        var gone = new SceneObject("gone");
        SceneObject? made = null;
        // The action builds the new scene. Of the objects made earlier, the one marked with
        // KeepOnLoad remains.
        w.engine.LoadScene(() => made = new SceneObject("new"));
        w.Step();
        Assert.Contains(kept, w.engine.Roots);
        Assert.DoesNotContain(gone, w.engine.Roots);
        Assert.Contains(made!, w.engine.Roots);
        // A child cannot be kept by itself; the call throws on an object that has a parent.
        Assert.Throws<InvalidOperationException>(() => new SceneObject("child", kept).KeepOnLoad());
    }

    [Fact]
    public void Time_scales_the_delta_but_not_the_unscaled_delta()
    {
        using var w = new TestWorld(0.05f);
        Time.TimeScale = 0.5f;
        w.Step();
        // Half of the 0.05 s frame; the unscaled delta keeps the full value.
        Assert.Equal(0.025f, Time.DeltaTime, 5);
        Assert.Equal(0.05f, Time.UnscaledDeltaTime, 5);
        // A negative scale is raised to zero, so time can stand still but not run backwards.
        Time.TimeScale = -1f;
        Assert.Equal(0f, Time.TimeScale);
    }

    private sealed class EarlyStarter : Component
    {
        public int steps;

        /// <summary>
        /// Awake runs inside AddComponent, so this routine is started before the object has had a
        /// frame.
        /// </summary>
        protected internal override void Awake() => StartRoutine(Count());

        private IEnumerator Count()
        {
            // The endless loop is harmless because each yield hands control back until the next
            // frame.
            while (true)
            {
                steps++;
                yield return null;
            }
        }
    }

    [Fact]
    public void A_routine_started_in_Awake_runs()
    {
        using var w = new TestWorld();
        var c = new SceneObject("e").AddComponent<EarlyStarter>();
        w.Step(3);
        // One count for each of the three steps: starting in Awake neither loses the first frame
        // nor adds an extra count.
        Assert.Equal(3, c.steps);
    }

    private sealed class Faulty : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("broken on purpose");
    }

    private sealed class Counter : Component
    {
        public int updates;

        protected internal override void Update() => updates++;
    }

    [Fact]
    public void A_component_that_throws_is_logged_and_the_frame_goes_on()
    {
        using var w = new TestWorld();
        // Added before the counter, so a failure that ended the frame early could keep the counter
        // from reaching 3.
        new SceneObject("bad").AddComponent<Faulty>();
        var counter = new SceneObject("good").AddComponent<Counter>();
        w.Step(3);
        Assert.Equal(3, counter.updates);
        // Every frame's failure is told, none swallowed after the first.
        Assert.Equal(counter.updates, w.log.Errors.Count(e => e.Contains("Faulty.Update") && e.Contains("broken on purpose")));
    }
}
