using Morvale.Client.Engine;

namespace Morvale.Client.View;

/// <summary>
/// A wider, darker copy of the line strip on the same object, drawn under it, so a thin bright
/// line reads on light and dark floor alike. It follows the strip's points and whether it is shown.
/// </summary>
public sealed class LineShadow : Component
{
    /// <summary>The copy drawn under the strip.</summary>
    public LineStrip? shadow;

    private LineStrip? strip;

    protected internal override void Awake() => strip = GetComponent<LineStrip>();

    protected internal override void Update() => Sync();

    /// <summary>Copies the strip's points, loop flag and enabled state to the shadow now.</summary>
    public void Sync()
    {
        strip ??= GetComponent<LineStrip>();
        if (strip == null || shadow == null)
            return;
        shadow.Enabled = strip.Enabled;
        if (!strip.Enabled)
            return;
        shadow.Loop = strip.Loop;
        shadow.PositionCount = strip.PositionCount;
        for (int i = 0; i < strip.PositionCount; i++)
            shadow.SetPosition(i, strip.GetPosition(i));
    }
}
