using Morvale.Client.Engine;
using Morvale.Data;

namespace Morvale.Client.View;

/// <summary>The path line of a chosen road. The single instance is <see cref="instance"/>.</summary>
public sealed class PathView : Component
{
    /// <summary>The single path view.</summary>
    public static PathView? instance;

    /// <summary>The path line.</summary>
    public LineStrip? line;

    protected internal override void Awake() => instance = this;

    protected internal override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    /// <summary>Draws the road.</summary>
    public void SetPath(List<Vector2w> road) { }
}
