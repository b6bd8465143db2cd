namespace Morvale.Client.Engine;

/// <summary>Per-frame cost (update plus draw, in milliseconds) and sprites drawn, for the frame-stats line.</summary>
public sealed class FrameStats
{
    private readonly List<double> millis = new();
    private readonly List<int> sprites = new();

    public int Frames => millis.Count;

    /// <summary>The cost of the last frame counted, in milliseconds; 0 before the first.</summary>
    public double LastMillis => millis.Count == 0 ? 0 : millis[^1];

    public void Add(double ms, int spritesDrawn)
    {
        millis.Add(ms);
        sprites.Add(spritesDrawn);
    }

    public double Percentile(double p) => Percentile(millis, p);

    /// <summary>Frames that cost more than <paramref name="ms"/> milliseconds.</summary>
    public int Over(double ms) => millis.Count(m => m > ms);

    public int MedianSprites => sprites.Count == 0 ? 0 : (int)Percentile(sprites.Select(s => (double)s).ToList(), 50);

    /// <summary>"frame-stats: frames=N p50=X p95=Y p99=Z sprites=K".</summary>
    public string Line() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"frame-stats: frames={Frames} p50={Percentile(50):0.000} p95={Percentile(95):0.000} p99={Percentile(99):0.000} sprites={MedianSprites}");

    private static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0)
            return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        // Nearest rank: the smallest value with at least p percent of the frames at or below it.
        int rank = (int)Math.Ceiling(p / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
