using System.Numerics;
using Morvale.Client.Engine;
using Morvale.Data;

namespace Morvale.Client.View;

/// <summary>
/// The map view: builds the battle map from its size and seed, places a floor copy on every cell
/// and a block copy on every cell with a block, converts between cells and world positions, and
/// switches doors. The single instance is <see cref="instance"/>. Its object stands at the world
/// origin, so the local positions of its copies are world positions.
/// </summary>
public partial class MapManager : Component
{
    /// <summary>Half a cell in world units; cells are 0.32 wide.</summary>
    public const float HalfCell = 0.16f;

    /// <summary>One cell in world units.</summary>
    public const float CellSize = 0.32f;

    /// <summary>The single map view.</summary>
    public static MapManager? instance;

    /// <summary>The battle map, or null before the first map and after a map that could not be built.</summary>
    public Map? map;

    /// <summary>Floor templates by floor variant.</summary>
    public List<SceneObject> prefabFloors = new();

    /// <summary>Block templates by block code − 1 (null where a code has no template).</summary>
    public List<SceneObject?> prefabBlock = new();

    /// <summary>The attack line.</summary>
    public LineStrip? lineAttack;

    /// <summary>The selected-cell marker.</summary>
    public SceneObject? selectCell;

    /// <summary>The floating text template.</summary>
    public SceneObject? prefabFlyText;

    /// <summary>Parent of the floating texts.</summary>
    public SceneObject? rootFlyText;

    /// <summary>Line strips of the movement outline.</summary>
    public List<LineStrip> unitMoveField = new();

    /// <summary>The square of the attack range.</summary>
    public LineStrip? lineAttackRange;

    /// <summary>Every floor and block copy placed by <see cref="DrawMap"/>, in placing order.</summary>
    public List<SceneObject> objects = new();

    /// <summary>The block copy on each cell that has a block.</summary>
    public Dictionary<Vector2w, SceneObject> blocks = new();

    /// <summary>The live floating text of each cell.</summary>
    public Dictionary<Vector2w, FlyText> flyTexts = new();

    /// <summary>Cells the player's unit can reach, size.x × size.y.</summary>
    public bool[,] unitMove = new bool[0, 0];

    /// <summary>Cells the player's unit sees, size.x × size.y.</summary>
    public bool[,] unitView = new bool[0, 0];

    /// <summary>Parent of the fog objects.</summary>
    public SceneObject? rootUnitView;

    /// <summary>One fog object per cell.</summary>
    public Dictionary<Vector2w, SceneObject> mapView = new();

    /// <summary>The fog template.</summary>
    public SceneObject? prefabMapView;

    /// <summary>
    /// Fog every cell from the moment a map is built until the unit's sight says otherwise, so a
    /// player waiting for the first turn never sees the map bare. The battle sets it; the map
    /// viewer shows the whole map.
    /// </summary>
    public bool fogUntilSeen;

    private readonly HashSet<int> missingTemplates = new();

    /// <summary>The battle map (read-only).</summary>
    public Map? Map => map;

    protected internal override void Awake()
    {
        instance = this;
        selectCell?.SetShown(false);
    }

    protected internal override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    /// <summary>
    /// Builds the map of a new battle from the map message's size and seed, puts its boxes on it
    /// in the message's order, allocates the reach and sight grids, draws the map and creates the
    /// hidden fog. A size, seed or box list that cannot be built, or a missing size, is logged as
    /// an error and leaves no map drawn. The map message handler passes the body's <c>size</c>,
    /// <c>seed</c> and <c>boxes</c>.
    /// </summary>
    public void Init(Vector2w? size, int seed, IReadOnlyList<int>? boxes = null)
    {
        Map built;
        try
        {
            built = MapBoxes.Build(size!, seed, boxes);
        }
        catch (Exception e) when (e is MapGenerationException or ArgumentException)
        {
            string crates = boxes is null ? "" : $" with {boxes.Count} boxes";
            Log.Error($"Map {size?.x}x{size?.y} seed {seed}{crates} cannot be built: {e.Message}");
            // Nothing of an earlier map may stay on screen as if it were this one.
            Clear();
            map = null;
            unitMove = new bool[0, 0];
            unitView = new bool[0, 0];
            return;
        }
        map = built;
        unitMove = new bool[built.Size.x, built.Size.y];
        unitView = new bool[built.Size.x, built.Size.y];
        if (StartBuild())
            return;
        DrawMap();
        InitMapView();
        // The map's pictures paint on worker threads while the rest of this frame runs.
        GameEngine.Current.PrebakeStatics();
    }

    /// <summary>Places the floor and block copies, cell by cell in x-major order.</summary>
    public void DrawMap()
    {
        if (map == null)
            return;
        DrawCells(0, map.Size.x * map.Size.y);
    }

    /// <summary>Places the floor and block copies of the cells with x-major index from <paramref name="from"/> up to <paramref name="to"/>.</summary>
    private void DrawCells(int from, int to)
    {
        var m = map!;
        int h = m.Size.y;
        for (int i = from; i < to; i++)
        {
            var cell = new Vector2w(i / h, i % h);
            var item = m.GetMapItem(cell);
            var pos = ConvPos(cell);
            var floor = Template(prefabFloors, item.floor, "floor variant");
            if (floor != null)
                objects.Add(SceneObject.Instantiate(floor, pos, Object));
            int b = item.block;
            if (b <= 0)
                continue;
            var blockTemplate = Template(prefabBlock, b - 1, "block code", b);
            if (blockTemplate == null)
                continue;
            var copy = SceneObject.Instantiate(blockTemplate, pos, Object);
            objects.Add(copy);
            blocks[cell] = copy;
            if (b == 1)
                copy.GetComponent<WallBlock>()?.Init(cell);
            else if (b == 2)
                copy.GetComponent<DoorBlock>()?.Init(cell);
        }
    }

    /// <summary>Creates one hidden fog copy per cell under <see cref="rootUnitView"/>.</summary>
    public void InitMapView()
    {
        if (map == null || prefabMapView == null)
            return;
        rootUnitView?.GetComponent<FogField>()?.Resize(map.Size.x, map.Size.y);
        FogCells(0, map.Size.x * map.Size.y);
        IndexFog(map.Size);
        if (fogUntilSeen)
            DrawMapView();
    }

    private void FogCells(int from, int to)
    {
        if (prefabMapView == null)
            return;
        int h = map!.Size.y;
        for (int i = from; i < to; i++)
        {
            var cell = new Vector2w(i / h, i % h);
            var copy = SceneObject.Instantiate(prefabMapView, ConvPos(cell), rootUnitView);
            copy.SetShown(false);
            mapView[cell] = copy;
        }
    }

    /// <summary>The world position of a cell's centre: (0.32·x, −0.32·y, 0).</summary>
    public static Vector3 ConvPos(Vector2w pos) => new(CellSize * pos.x, -CellSize * pos.y, 0f);

    /// <summary>The world position of grid point (x, y), the top-left corner of cell (x, y).</summary>
    public static Vector3 ConvGridPoint(int x, int y) => new(CellSize * x - HalfCell, -CellSize * y + HalfCell, 0f);

    /// <summary>The cell under a world point: floor((x + 0.16) / 0.32), floor((y − 0.16) / −0.32).</summary>
    public static Vector2w WorldToCell(Vector3 world) =>
        new((int)MathF.Floor((world.X + HalfCell) / CellSize), (int)MathF.Floor((world.Y - HalfCell) / -CellSize));

    /// <summary>The whole map as a rectangle (0, 0, size.x, size.y); empty without a map.</summary>
    public WRect GetMapRect() => map == null ? default : new WRect(0, 0, (int)map.Size.x, (int)map.Size.y);

    /// <summary>Opens or closes the door on a cell; a cell without a door is left alone.</summary>
    public void SwitchBlock(Vector2w pos, bool isOpen)
    {
        if (blocks.TryGetValue(pos, out var block))
            block.GetComponent<DoorBlock>()?.Switch(isOpen);
    }

    /// <summary>Removes the drawn map and the fog; the map, the grids and the floating texts stay.</summary>
    public void Clear()
    {
        StopBuild();
        foreach (var o in objects)
            SceneObject.Destroy(o);
        objects.Clear();
        blocks.Clear();
        foreach (var fog in mapView.Values)
            SceneObject.Destroy(fog);
        mapView.Clear();
        rootUnitView?.GetComponent<FogField>()?.Resize(0, 0);
        ForgetFog();
    }

    private SceneObject? Template(IReadOnlyList<SceneObject?> list, int index, string what, int? code = null)
    {
        if (index >= 0 && index < list.Count && list[index] is { } t)
            return t;
        // Say it once per missing template, not once per cell.
        int key = (what.Length << 16) ^ (code ?? index);
        if (missingTemplates.Add(key))
            Log.Error($"No template for {what} {code ?? index}; those cells are drawn without it.");
        return null;
    }
}
