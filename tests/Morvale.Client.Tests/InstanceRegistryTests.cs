/*
 * Checks that static instance properties such as MapManager.instance answer for the engine that is
 * current, not for the whole process. Making a TestWorld, stepping it or calling MakeCurrent makes
 * its engine current, and objects created afterwards join that engine. The tests therefore depend
 * on the order of these calls. Parallel flows each have a current engine of their own.
 */
using Morvale.Client.Engine;
using Morvale.Client.Game;
using Morvale.Client.View;

namespace Morvale.Client.Tests;

public class InstanceRegistryTests
{
    [Fact]
    public void Each_engine_answers_with_its_own_instances_and_the_one_stepping_is_current()
    {
        using var a = new TestWorld();
        var mapA = new SceneObject("Map A").AddComponent<MapManager>();
        using var b = new TestWorld();
        // b is current since it was made: a's map view is not b's.
        Assert.Null(MapManager.instance);
        var mapB = new SceneObject("Map B").AddComponent<MapManager>();
        Assert.Same(mapB, MapManager.instance);

        a.Step();
        Assert.Same(mapA, MapManager.instance);
        var seen = new List<MapManager?>();
        new SceneObject("Watcher").AddComponent<Watcher>().seen = seen;
        b.Step();
        a.Step();
        // The watcher lives in a's scene (a was current when it was made) and reads a's map in a's frame.
        Assert.Equal([mapA], seen);
        b.engine.MakeCurrent();
        Assert.Same(mapB, MapManager.instance);

        // Destroying one engine's copy leaves the other's published.
        SceneObject.Destroy(mapB.Object);
        // Destroy takes effect at the end of a frame, so the instance is gone after this step and
        // not before it.
        b.Step();
        Assert.Null(MapManager.instance);
        a.engine.MakeCurrent();
        Assert.Same(mapA, MapManager.instance);
    }

    [Fact]
    public async Task Without_an_engine_every_instance_is_absent_and_none_can_be_published()
    {
        var flow = await Task.Run(() =>
        {
            Assert.Null(GameEngine.CurrentOrNull);
            Assert.Null(GameManager.instance);
            // Clearing an instance is allowed without an engine, while publishing one below
            // throws.
            GameManager.instance = null;
            return Assert.Throws<InvalidOperationException>(() => InstanceRegistry.Set(new object()));
        });
        Assert.Contains("No engine", flow.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Engines_on_parallel_flows_never_see_each_other()
    {
        var seen = Enumerable.Range(0, 4).Select(i => Task.Run(() =>
        {
            using var w = new TestWorld();
            var map = new SceneObject("Map " + i).AddComponent<MapManager>();
            for (int f = 0; f < 50; f++)
            {
                w.Step();
                // Compared after every frame, so a single mix-up with one of the three other flows
                // in any of 50 frames fails the test.
                if (!ReferenceEquals(MapManager.instance, map))
                    return false;
            }
            return true;
        })).ToArray();
        Assert.All(await Task.WhenAll(seen), Assert.True);
    }

    private sealed class Watcher : Component
    {
        /// <summary>
        /// The test replaces this list right after AddComponent, which is in time because Update
        /// first runs on a later step.
        /// </summary>
        public List<MapManager?> seen = new();

        protected internal override void Update() => seen.Add(MapManager.instance);
    }
}
