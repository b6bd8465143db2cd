using System.Globalization;
using System.Numerics;
using Morvale.Client.Engine;
using Morvale.Client.View;
using Morvale.Data;

namespace Morvale.Client.Viewer;

/// <summary>
/// The map viewer: shows a map of a size and seed, opens and closes doors on a click, draws a new
/// seed on R or the "New map" button, saves a screenshot on S or F12 and quits on Esc. Its overlay shows
/// size, seed, the cell under the pointer and the frame rate.
/// </summary>
public sealed class MapViewer : Component
{
    /// <summary>A press and release closer than this many pixels is a click, not a drag.</summary>
    public const float ClickDistance = 5f;

    public Vector2w size = new(40, 40);
    public int seed;

    /// <summary>Put crates on each map as a battle does, their mix drawn from the seed.</summary>
    public bool isBoxes;

    public UILabel? labelMap;
    public UILabel? labelCell;
    public UILabel? labelFps;
    public UILabel? labelStatus;
    public UIButton? buttonNewMap;

    /// <summary>Shows how far a big map's build has come.</summary>
    public UIFillBar? barBuild;

    /// <summary>What the player reads when a size and seed give no map; the generator's reason goes to the log.</summary>
    public const string UnbuildableText = "No map can be laid out at this size with this seed. Press R for another seed, or choose a bigger size.";

    private bool announced;

    private Vector2 pressPos;
    private bool pressOnInterface;
    private float fpsTime;
    private int fpsFrames;
    private float fps;

    protected internal override void Start()
    {
        if (buttonNewMap != null)
            buttonNewMap.Click += NewSeed;
        Show(seed);
    }

    /// <summary>Builds and shows the map of the viewer's size and a seed, and centres the camera on it.</summary>
    public void Show(int newSeed)
    {
        var mm = MapManager.instance;
        if (mm == null)
            return;
        seed = newSeed;
        mm.Clear();
        mm.Init(size, seed, isBoxes ? MapBoxes.Choose(size, new Random(seed)) : null);
        if (labelMap != null)
            labelMap.Text = string.Create(CultureInfo.InvariantCulture, $"Map {size.x} × {size.y} · seed {seed}{(isBoxes ? " · crates" : "")}");
        announced = false;
        if (labelStatus != null)
        {
            labelStatus.Text = mm.Map == null ? UnbuildableText : "";
            labelStatus.Rect.Object.SetShown(mm.Map == null);
        }
        // A jump, not a glide: on a big map a glide from the origin would take seconds.
        if (mm.Map != null)
            CameraController.instance?.SetPos(MapManager.ConvPos(new Vector2w(size.x / 2, size.y / 2)));
        ShowBuild(mm);
    }

    /// <summary>The build bar while a big map is placed; the log line once the map is all there.</summary>
    private void ShowBuild(MapManager mm)
    {
        bool building = mm.Map != null && mm.IsBuilding;
        if (barBuild != null)
        {
            barBuild.Object.SetShown(building);
            barBuild.Fill = mm.BuildProgress;
        }
        if (building && labelStatus != null)
        {
            labelStatus.Text = string.Create(CultureInfo.InvariantCulture, $"Building the map… {(int)(mm.BuildProgress * 100f)} %");
            labelStatus.Rect.Object.SetShown(true);
        }
        if (mm.Map == null || building || announced)
            return;
        announced = true;
        labelStatus?.Rect.Object.SetShown(false);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Map {size.x}x{size.y} seed {seed} shown"));
    }

    /// <summary>Shows the same size with the next seed of the engine's start-up random source.</summary>
    public void NewSeed() => Show(GameEngine.Current.Random.Next());

    protected internal override void Update()
    {
        if (Input.GetKeyDown(Key.Escape))
            GameEngine.Current.Quit();
        if (Input.GetKeyDown(Key.R))
            NewSeed();
        // F12 is where players look for a screenshot; the window keeps it from the library's own.
        // Each key is its own request: both within one frame make two files.
        if (Input.GetKeyDown(Key.S))
            GameEngine.Current.RequestScreenshot();
        if (Input.GetKeyDown(Key.F12))
            GameEngine.Current.RequestScreenshot();
        var cam = Camera.Main;
        var mm = MapManager.instance;
        Vector2w? cell = null;
        if (cam != null && mm?.Map != null)
        {
            var c = MapManager.WorldToCell(cam.ScreenToWorldPoint(Input.PointerPosition3));
            if (mm.Map.IsMap(c))
                cell = c;
        }
        if (mm != null)
            ShowBuild(mm);
        HandleClick(mm, cell);
        UpdateLabels(mm, cell);
    }

    private void HandleClick(MapManager? mm, Vector2w? cell)
    {
        if (Input.PointerDown)
        {
            pressPos = Input.PointerPosition;
            pressOnInterface = Ui.IsPointerOverInterface();
        }
        if (!Input.PointerUp || pressOnInterface || Ui.IsPointerOverInterface())
            return;
        if (Vector2.Distance(pressPos, Input.PointerPosition) >= ClickDistance)
            return;
        if (mm?.Map == null || cell == null || !mm.Map.IsDoor(cell))
            return;
        // A closed door opens, an open one closes.
        bool open = mm.Map.GetMapItem(cell).isClose;
        mm.SwitchBlock(cell, open);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Door {cell.x}, {cell.y} {(open ? "opened" : "closed")}"));
    }

    protected internal override void OnDestroy() => Log.Info("Map viewer closed");

    private void UpdateLabels(MapManager? mm, Vector2w? cell)
    {
        fpsTime += Time.UnscaledDeltaTime;
        fpsFrames++;
        if (fpsTime >= 0.5f)
        {
            fps = fpsFrames / fpsTime;
            fpsTime = 0f;
            fpsFrames = 0;
        }
        if (labelFps != null)
            labelFps.Text = string.Create(CultureInfo.InvariantCulture, $"{fps:0} fps · {GameEngine.Current.SpritesDrawn} sprites · {GameEngine.Current.LayersDrawn} layers");
        if (labelCell == null)
            return;
        if (cell == null || mm?.Map == null)
        {
            labelCell.Text = "Cell —";
            return;
        }
        var item = mm.Map.GetMapItem(cell);
        string what = item.block switch
        {
            0 => "floor",
            1 => "wall",
            2 => item.isClose ? "door, closed" : "door, open",
            _ => "block " + item.block,
        };
        labelCell.Text = string.Create(CultureInfo.InvariantCulture, $"Cell {cell.x}, {cell.y} · {what}");
    }
}
