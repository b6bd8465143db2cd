using Morvale.Client.Engine;

namespace Morvale.Client.View;

/// <summary>
/// The fog object of one cell: while it is shown, its cell of the parent's <see cref="FogField"/>
/// is fogged. The field draws every fogged cell at once, so the fog objects draw nothing themselves.
/// </summary>
public sealed class FogCell : Component
{
    [NotCopied]
    private FogField? field;
    private int generation;

    internal override void OnActivated()
    {
        field = Object.Parent?.GetComponent<FogField>();
        if (field == null)
            return;
        generation = field.Generation;
        Mark(true);
    }

    // A copy destroyed with an old map goes at the end of the frame, maybe after the next map's fog was drawn.
    internal override void OnDeactivated()
    {
        if (field != null && field.Generation == generation)
            Mark(false);
    }

    private void Mark(bool fogged)
    {
        var (x, y) = field!.CellAt(Object.Position);
        field.Set(x, y, fogged);
    }
}
