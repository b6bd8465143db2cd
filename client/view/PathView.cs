using Morvale.Client.Engine;
using Morvale.Data;

namespace Morvale.Client.View;

/// <summary>The path line of a chosen road, through the cell centres. The single instance is <see cref="instance"/>.</summary>
public sealed class PathView : Component
{
    /// <summary>The single path view.</summary>
    public static PathView? instance
    {
        get => InstanceRegistry.Get<PathView>();
        set => InstanceRegistry.Set(value);
    }

    /// <summary>The path line.</summary>
    public LineStrip? line;

    protected internal override void Awake() => instance = this;

    private bool hasPath;

    // Starts hidden; a road set before the first frame stays.
    protected internal override void Start()
    {
        if (line != null && !hasPath)
            line.Enabled = false;
    }

    protected internal override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    /// <summary>Draws the road: one point per cell, at the cell's centre, then shows the line.</summary>
    public void SetPath(List<Vector2w> road)
    {
        if (line == null)
            return;
        hasPath = true;
        line.PositionCount = road.Count;
        for (int i = 0; i < road.Count; i++)
            line.SetPosition(i, MapManager.ConvPos(road[i]));
        line.Object.SetShown(true);
        line.Enabled = true;
        line.GetComponent<LineShadow>()?.Sync();
    }
}
