using System.Globalization;
using Morvale.Client.Engine;
using Morvale.Client.Game;
using Morvale.Client.View;

namespace Morvale.Client.Autoplay;

public sealed partial class AutoPlayer
{
    private readonly List<double> battleFrames = new();

    // With --frame-stats: the cost of every frame of a battle once its map is built.
    private void MeasureFrame()
    {
        var engine = GameEngine.Current;
        if (!engine.CollectStats || GameManager.instance?.Mode != GameMode.game)
            return;
        var map = MapManager.instance;
        if (map?.Map == null || map.IsBuilding)
            return;
        battleFrames.Add(engine.Stats.LastMillis);
    }

    private void ReportFrames()
    {
        if (battleFrames.Count == 0)
            return;
        // The frame that built the map comes before the first one counted here.
        var sorted = battleFrames.Skip(1).DefaultIfEmpty(0).ToArray();
        Array.Sort(sorted);
        double P(double p) => sorted[Math.Clamp((int)Math.Ceiling(p / 100.0 * sorted.Length) - 1, 0, sorted.Length - 1)];
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Autoplay: battle frames={sorted.Length} p50={P(50):0.000} p95={P(95):0.000} p99={P(99):0.000} max={sorted[^1]:0.000} over50={sorted.Count(f => f > 50)}"));
        battleFrames.Clear();
    }

    // After each battle, once the old battle's objects are gone: what the process holds.
    private void ReportMemory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Autoplay: memory after battle {battlesOver}: rss={Environment.WorkingSet / 1048576.0:0.0} MB managed={GC.GetTotalMemory(false) / 1048576.0:0.0} MB objects={CountObjects()}"));
    }

    private static int CountObjects()
    {
        int n = 0;
        var stack = new Stack<SceneObject>(GameEngine.Current.Roots);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            n++;
            foreach (var c in o.Children)
                stack.Push(c);
        }
        return n;
    }
}
