using System.Numerics;
using Morvale.Client.Art;
using Morvale.Client.Engine;
using Morvale.Client.View;

namespace Morvale.Client.Scene;

/// <summary>
/// The battlefield scene: the main camera with its controller, the map view with its templates,
/// overlays and fog, and the templates later parts of the client copy (unit figures, projectile,
/// floating text). Templates live under a hidden root, so they never draw or run.
/// </summary>
public sealed partial class GameScene
{
    // Drawing order, low to high.
    public const int OrderFloor = 0;
    public const int OrderLowBlock = 1;
    public const int OrderBlock = 2;
    public const int OrderUnit = 5;
    public const int OrderShot = 6;
    public const int OrderFog = 10;
    public const int OrderOutline = 12;
    public const int OrderAttack = 13;
    public const int OrderMarker = 14;
    public const int OrderPath = 16;

    /// <summary>Enough strips for the outline of any reachable region with holes.</summary>
    public const int OutlineStrips = 32;

    /// <summary>The camera starts at 1.5 screen pixels per art pixel: 48 px cells, 26 × 15 cells on a 1280×720 window.</summary>
    public const float DefaultViewHalfHeight = 2.4f;

    public ArtBook Art { get; }
    public UiKit Ui { get; }
    public SceneObject Templates { get; }
    public SceneObject CameraObject { get; }
    public Camera Camera { get; }
    public CameraController CameraController { get; }
    public SceneObject MapObject { get; }
    public MapManager MapManager { get; }
    public SceneObject PrefabUnitPlayer { get; }
    public SceneObject PrefabUnitEnemy { get; }
    public SceneObject PrefabShot { get; }
    public SceneObject InterfaceRoot { get; }

    /// <summary>Builds the scene in the running engine.</summary>
    public GameScene(ArtBook art)
    {
        Art = art;
        Ui = new UiKit(art);
        Templates = new SceneObject("Templates");
        Templates.SetShown(false);

        CameraObject = new SceneObject("Main Camera") { LocalPosition = new Vector3(0f, 0f, -10f) };
        Camera = CameraObject.AddComponent<Camera>();
        Camera.Background = Palette.Void;
        Camera.OrthographicSize = DefaultViewHalfHeight;
        CameraController = CameraObject.AddComponent<CameraController>();

        PrefabUnitPlayer = UnitTemplate("UnitPlayer", art.PlayerIdle);
        PrefabUnitEnemy = UnitTemplate("UnitEnemy", art.EnemyIdle);
        PrefabShot = SpriteTemplate("Shot", art.Projectile, OrderShot);
        PrefabShot.AddComponent<Shot>();
        InterfaceRoot = Ui.Root("Interface", 10);

        // Fields are set while the map object is hidden, so its Awake sees them, as a loaded scene would.
        MapObject = new SceneObject("Map");
        MapObject.SetShown(false);
        MapManager = MapObject.AddComponent<MapManager>();
        FillMapManager(MapManager);
        MapObject.SetShown(true);
    }

    private void FillMapManager(MapManager mm)
    {
        var art = Art;
        // The map's layers hardly ever change: they draw from baked chunk pictures.
        for (int i = 0; i < art.Floors.Length; i++)
            mm.prefabFloors.Add(SpriteTemplate("Floor" + i, art.Floors[i], OrderFloor, isStatic: true));

        var wall = SpriteTemplate("Wall", art.Walls[0], OrderBlock, isStatic: true);
        wall.AddComponent<WallBlock>().sprites = art.Walls.ToArray();
        mm.prefabBlock.Add(wall);

        var door = SpriteTemplate("Door", art.DoorClosed[0], OrderBlock, isStatic: true);
        var d = door.AddComponent<DoorBlock>();
        d.sprites = art.DoorClosed.ToArray();
        d.spritesOpen = art.DoorOpen.ToArray();
        d.doorHor = art.DoorHorFrames.ToArray();
        d.doorVert = art.DoorVertFrames.ToArray();
        mm.prefabBlock.Add(door);

        for (int code = 3; code <= ArtBook.MaxBlockCode; code++)
            mm.prefabBlock.Add(SpriteTemplate("Block" + code, art.Blocks[code]!, PropArt.IsLow(code) ? OrderLowBlock : OrderBlock, isStatic: true));

        // The fog objects mark their cells in one fog field, which shades everything below it in the
        // same draws: a fog change bakes nothing again and costs no layer of its own.
        var fog = new SceneObject("Fog", Templates) { SortOrder = OrderFog };
        fog.AddComponent<FogCell>();
        mm.prefabMapView = fog;
        mm.rootUnitView = new SceneObject("FogRoot") { SortOrder = OrderFog };
        var field = mm.rootUnitView.AddComponent<FogField>();
        field.Pattern = art.Fog;
        field.CellSize = MapManager.CellSize;

        var marker = new SceneObject("SelectCell") { SortOrder = OrderMarker };
        var markerSprite = marker.AddComponent<SpriteRenderer>();
        markerSprite.Sprite = art.SelectMarker;
        marker.AddComponent<SelectCell>().select = markerSprite;
        mm.selectCell = marker;

        mm.lineAttack = Line("LineAttack", Palette.Red.WithAlpha(0.85f), 0.035f, false, OrderAttack);
        mm.shotHitColor = Palette.Red.WithAlpha(0.9f);
        mm.shotMissColor = Palette.TextDim.WithAlpha(0.75f);
        mm.lineShotHit = Line("LineShotHit", Palette.Red, 0.04f, true, OrderAttack);
        mm.lineAttackRange = Line("LineAttackRange", Palette.Amber.WithAlpha(0.55f), 0.025f, true, OrderAttack);
        // The outline's dark under-stroke keeps the bright line readable on both floor variants.
        for (int i = 0; i < OutlineStrips; i++)
            mm.unitMoveField.Add(OutlineStrip(i));

        mm.prefabFlyText = FlyTextTemplate();
        var flyRoot = new SceneObject("FlyTexts", InterfaceRoot);
        flyRoot.AddComponent<UIRect>().Fill();
        mm.rootFlyText = flyRoot;
    }

    private SceneObject UnitTemplate(string name, Sprite[] idle)
    {
        var o = SpriteTemplate(name, idle[0], OrderUnit);
        o.AddComponent<UnitController>();
        var anim = o.AddComponent<SpriteAnimator>();
        anim.sprites = idle.ToList();
        anim.speed = UnitIdleFrameSeconds;
        return o;
    }

    /// <summary>Seconds per idle frame of a figure: a slow breath.</summary>
    public const float UnitIdleFrameSeconds = 0.35f;

    /// <summary>Screen size of the damage numbers in reference pixels.</summary>
    public const float FlyTextSize = 30f;

    // A strip with a darker, wider copy under it as its child: the copy is hidden and shown with it.
    private static LineStrip OutlineStrip(int i)
    {
        var strip = Line("UnitMove" + i, Palette.Outline, 0.03f, false, OrderOutline);
        var under = new SceneObject("Under", strip.Object) { SortOrder = OrderOutline - 1 };
        var u = under.AddComponent<LineStrip>();
        u.Color = Palette.OutlineShade;
        u.Width = 0.06f;
        u.Enabled = false;
        strip.Object.AddComponent<LineShadow>().shadow = u;
        return strip;
    }

    // The damage number: a bright label with a dark outline ring that reads over floor, walls and
    // fog alike, and stays one ring (not a doubled shadow) as the number grows.
    private SceneObject FlyTextTemplate()
    {
        var fly = new SceneObject("FlyText", Templates);
        var rect = fly.AddComponent<UIRect>();
        rect.SizeDelta = new Vector2(160f, 40f);
        var f = fly.AddComponent<FlyText>();
        f.rectTransform = rect;
        var main = new SceneObject("Text", fly);
        var label = main.AddComponent<UILabel>();
        label.FontSize = FlyTextSize;
        label.Color = Palette.FlyText;
        label.Outline = true;
        label.OutlineColor = Palette.FlyTextOutline;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Rect.Fill();
        f.text = label;
        return fly;
    }

    /// <summary>The path line: a light line with a dark under-stroke, above the outline and below the marker.</summary>
    public static LineStrip PathLine()
    {
        var strip = Line("PathLine", Palette.Path, 0.04f, false, OrderPath);
        var under = new SceneObject("Under", strip.Object) { SortOrder = OrderPath - 1 };
        var u = under.AddComponent<LineStrip>();
        u.Color = Palette.PathShade;
        u.Width = 0.075f;
        u.Enabled = false;
        strip.Object.AddComponent<LineShadow>().shadow = u;
        return strip;
    }

    private SceneObject SpriteTemplate(string name, Sprite sprite, int order, bool isStatic = false)
    {
        var o = new SceneObject(name, Templates) { SortOrder = order };
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.IsStatic = isStatic;
        return o;
    }

    private static LineStrip Line(string name, Color color, float width, bool loop, int order)
    {
        var o = new SceneObject(name) { SortOrder = order };
        var l = o.AddComponent<LineStrip>();
        l.Color = color;
        l.Width = width;
        l.Loop = loop;
        l.Enabled = false;
        return l;
    }
}
