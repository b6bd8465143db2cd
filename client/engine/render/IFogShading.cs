namespace Morvale.Client.Engine;

/// <summary>
/// Where a fog's cells lie on screen: the top-left corner of cell (0, 0) and a cell's side, in screen
/// pixels; and the texels per cell of the map's baked pictures at this zoom, which the fog's
/// edges are filtered at, as the map's are.
/// </summary>
internal readonly record struct FogView(float cornerX, float cornerY, float cellPixels, float texelsPerCell);

/// <summary>A backend that shades fogged cells in the draws themselves (a fragment shader).</summary>
internal interface IFogShading
{
    /// <summary>Whether fog shading works now; false sends the fog back to drawn pictures.</summary>
    bool CanShadeFog { get; }

    /// <summary>Draws from here on are shaded by the fog until <see cref="EndFog"/>.</summary>
    void BeginFog(FogField fog, FogView view);

    void EndFog();
}
