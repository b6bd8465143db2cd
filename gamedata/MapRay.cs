namespace Morvale.Data;

/// <summary>
/// The ray walk of sight and shots, in 32-bit floats: the major axis advances exactly one cell
/// per step and the minor step is added to the walking point each time, so its rounding error
/// accumulates the same way on every peer. The point is never recomputed from the start.
/// </summary>
internal struct MapRay
{
    internal float px;
    internal float py;
    internal readonly float sx;
    internal readonly float sy;

    internal MapRay(float startX, float startY, float endX, float endY)
    {
        px = startX;
        py = startY;
        float dx = endX - startX;
        float dy = endY - startY;
        float ax = MathF.Abs(dx);
        float ay = MathF.Abs(dy);
        if (ax > ay)
        {
            sx = dx < 0f ? -1f : 1f;
            sy = ay > 0.001f ? dy / ax : 0f;
        }
        else
        {
            sy = dy < 0f ? -1f : 1f;
            sx = ax > 0.001f ? dx / ay : 0f;
        }
    }

    internal readonly int CellX => (int)MathF.Floor(px);

    internal readonly int CellY => (int)MathF.Floor(py);

    internal void Step()
    {
        px += sx;
        py += sy;
    }

    internal void StepBack()
    {
        px -= sx;
        py -= sy;
    }
}
