using System.Numerics;

namespace Morvale.Client.Engine;

/// <summary>
/// Fog over a grid of world cells: each cell is fogged or clear, and a fogged cell is shaded with
/// a picture tiled once per cell. The fog covers whatever draws below this object's sort order
/// (floors, blocks, figures, projectiles) and nothing above it. A backend with fog shading applies
/// it while those draw, so the fog costs no layer of its own; another backend draws the picture
/// over every fogged cell in view at the fog's order, which looks the same.
/// Cell (x, y) has its centre at <see cref="Origin"/> + (x·<see cref="CellSize"/>, −y·<see cref="CellSize"/>).
/// </summary>
public sealed class FogField : Component
{
    private byte[] cells = Array.Empty<byte>();

    /// <summary>The picture over each fogged cell (straight alpha).</summary>
    public Sprite? Pattern { get; set; }

    /// <summary>World position of the centre of cell (0, 0).</summary>
    public Vector2 Origin { get; set; }

    /// <summary>Side of a cell in world units.</summary>
    public float CellSize { get; set; } = 0.32f;

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Goes up with every change, so a backend knows when to upload the cells again.</summary>
    internal int Version { get; private set; }

    /// <summary>One byte per cell, row by row from y = 0: 255 fogged, 0 clear.</summary>
    internal byte[] Cells => cells;

    /// <summary>Where the backend keeps its uploads of this field.</summary>
    internal object? BackendData { get; set; }

    /// <summary>Cells fogged now.</summary>
    public int FoggedCount { get; private set; }

    /// <summary>Goes up with every <see cref="Resize"/>: marks of an older grid are stale.</summary>
    internal int Generation { get; private set; }

    /// <summary>Makes a grid of the size with every cell clear.</summary>
    public void Resize(int width, int height)
    {
        Generation++;
        Width = Math.Max(0, width);
        Height = Math.Max(0, height);
        cells = new byte[Width * Height];
        FoggedCount = 0;
        Version++;
    }

    public bool IsFogged(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height && cells[y * Width + x] != 0;

    public void Set(int x, int y, bool fogged)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            return;
        ref byte c = ref cells[y * Width + x];
        byte want = fogged ? (byte)255 : (byte)0;
        if (c == want)
            return;
        c = want;
        FoggedCount += fogged ? 1 : -1;
        Version++;
    }

    /// <summary>The cell under a world point (may lie outside the grid).</summary>
    public (int x, int y) CellAt(Vector3 world) =>
        ((int)MathF.Floor((world.X - Origin.X) / CellSize + 0.5f), (int)MathF.Floor((Origin.Y - world.Y) / CellSize + 0.5f));

    internal override void OnActivated() => Object.Scene.fog = this;

    internal override void OnDeactivated()
    {
        if (Object.Scene.fog == this)
            Object.Scene.fog = null;
    }
}
