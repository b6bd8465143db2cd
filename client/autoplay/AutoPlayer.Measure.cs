using System.Globalization;
using Morvale.Client.Engine;
using Morvale.Client.Game;
using Morvale.Client.View;
using Morvale.Data;

namespace Morvale.Client.Autoplay;

public sealed partial class AutoPlayer
{
    private readonly List<double> battleFrames = new();
    private Map? measuredMap;
    private int mapSeenFrame;
    private double firstBattleFrame;

    // With --frame-stats: the cost of every frame of a battle drawn after the one that showed its
    // map first. That frame handled the map message (building and baking the view) and is
    // reported on its own. Each sample read here is the previous frame's.
    private void MeasureFrame()
    {
        var engine = GameEngine.Current;
        if (!engine.CollectStats || GameManager.instance?.Mode != GameMode.game)
            return;
        var map = MapManager.instance;
        if (map?.Map == null || map.IsBuilding)
            return;
        int measured = Time.FrameCount - 1;
        if (!ReferenceEquals(map.Map, measuredMap))
        {
            measuredMap = map.Map;
            mapSeenFrame = Time.FrameCount;
            firstBattleFrame = 0;
            return;
        }
        if (measured <= mapSeenFrame)
        {
            // The map arrived in this frame or in the one before, depending on which component updates first.
            firstBattleFrame = Math.Max(firstBattleFrame, engine.Stats.LastMillis);
            return;
        }
        battleFrames.Add(engine.Stats.LastMillis);
        // A frame past two of 60 a second is worth a line saying what it did.
        if (engine.Stats.LastMillis > SlowFrameMillis)
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"Autoplay: slow battle frame {engine.Stats.LastMillis:0.0} ms: layers baked {engine.LayersBaked}, drawn {engine.LayersDrawn}, sprites {engine.SpritesDrawn}, panels painted {engine.PanelsPainted}"));
        }
    }

    private const double SlowFrameMillis = 33.3;

    private void ReportFrames()
    {
        if (battleFrames.Count == 0)
            return;
        var sorted = battleFrames.ToArray();
        Array.Sort(sorted);
        double P(double p) => sorted[Math.Clamp((int)Math.Ceiling(p / 100.0 * sorted.Length) - 1, 0, sorted.Length - 1)];
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Autoplay: battle frames={sorted.Length} p50={P(50):0.000} p95={P(95):0.000} p99={P(99):0.000} max={sorted[^1]:0.000} over33={sorted.Count(f => f > 33)} over50={sorted.Count(f => f > 50)} first={firstBattleFrame:0.000}"));
        battleFrames.Clear();
        measuredMap = null;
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
