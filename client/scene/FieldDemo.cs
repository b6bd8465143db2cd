using System.Globalization;
using Morvale.Client.Art;
using Morvale.Client.Engine;
using Morvale.Client.View;
using Morvale.Data;

namespace Morvale.Client.Scene;

/// <summary>
/// A developer's scripted battlefield, to look at the field view without a server: a generated
/// map, the player's unit with its movement outline, attack range and fog, enemies (one in sight,
/// hit and shot at over and over), a path line and the selected-cell marker. Started with
/// <c>--field-demo [--frames N] [--screenshot PATH] [--frame-stats] [--walk] [--seed S]</c>; it prints
/// one line with the cells and camera it used, so a window test can find them on the screenshot.
/// </summary>
public static class FieldDemo
{
    public const string Option = "--field-demo";

    public const int MapSide = 40;

    public static int Run(IReadOnlyList<string> args)
    {
        int frames = 120, seed = 7;
        string? screenshot = null;
        bool stats = false, walk = false;
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--frames" when i + 1 < args.Count:
                    frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--seed" when i + 1 < args.Count:
                    seed = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--screenshot" when i + 1 < args.Count:
                    screenshot = args[++i];
                    break;
                case "--frame-stats":
                    stats = true;
                    break;
                case "--walk":
                    walk = true;
                    break;
                default:
                    Console.Error.WriteLine("field demo: unknown option " + args[i]);
                    return 2;
            }
        }
        if (!RaylibBackend.DisplayAvailable())
        {
            Console.Error.WriteLine("The field demo needs a display (run it under xvfb-run).");
            return 3;
        }
        Log.AddSink(new ConsoleLogSink());
        var backend = new RaylibBackend(Fonts.Regular(), "Morvale field demo", 1280, 720, Fonts.ExtraCodepoints);
        if (!backend.Open())
            return 3;
        var engine = new GameEngine(backend, seed) { FrameLimit = frames, ExitScreenshotPath = screenshot, CollectStats = stats };
        var layout = Build(new GameScene(new ArtBook()), seed, walk);
        Console.WriteLine(layout);
        engine.Run();
        if (stats)
            Console.WriteLine(engine.Stats.Line());
        backend.Dispose();
        return 0;
    }

    /// <summary>Builds the scripted battle into the running engine; returns the layout line.</summary>
    public static string Build(GameScene scene, int seed, bool walk)
    {
        var (units, path) = ClientScene.BuildUnitsAndPath(scene);
        var mm = scene.MapManager;
        mm.Init(new Vector2w(MapSide, MapSide), seed);
        var map = mm.Map!;
        var player = PlayerCell(map);
        var unit = new Unit { id = 1, pos = player, actionPoint = 12, health = 100 };
        var enemy = EnemyCell(map, player);
        var target = PathTarget(map, player, enemy);

        scene.CameraObject.Position = MapManager.ConvPos(player) + new System.Numerics.Vector3(0f, 0f, -10f);
        units.VisibleUnit(unit.id, true, player);
        scene.CameraController.isMove = false;
        units.VisibleUnit(2, false, enemy);
        // Six more figures anywhere on the map: a full battle has eight.
        var rnd = new Random(seed);
        var others = new List<Vector2w>();
        while (others.Count < 6)
        {
            var c = new Vector2w(rnd.Next(MapSide), rnd.Next(MapSide));
            if (map.IsMoveBlock(c, false) && c != player && c != enemy && !others.Contains(c))
                others.Add(c);
        }
        for (int i = 0; i < others.Count; i++)
            units.VisibleUnit(3 + i, false, others[i]);

        mm.UpdateUnitMove(unit);
        mm.SetUnitView(unit);
        mm.SetLineAttackRange(player, GameConst.attackLen);
        mm.SetLineAttack(player, enemy);
        mm.SetSelectCell(enemy);
        var road = new List<Vector2w>();
        FR.Find(player, target, mm.GetMapRect(), road, 0, map);
        path.SetPath(road);
        mm.AddFlyText(enemy, 5);
        mm.AddFlyText(enemy, 7);

        var director = new SceneObject("FieldDemoDirector").AddComponent<FieldDemoDirector>();
        director.player = player;
        director.enemy = enemy;
        director.walkers = walk ? others : new List<Vector2w>();

        var cam = scene.CameraObject.Position;
        return string.Create(CultureInfo.InvariantCulture,
            $"field-demo: player {player.x} {player.y} enemy {enemy.x} {enemy.y} target {target.x} {target.y} camera {cam.X:R} {cam.Y:R} ppu {scene.Camera.PixelsPerUnit:R}");
    }

    // The passable cell nearest the map's centre with room around it: most of its window passable.
    private static Vector2w PlayerCell(Map map)
    {
        Vector2w? best = null;
        int bestScore = int.MinValue;
        int mid = MapSide / 2;
        for (int x = 6; x < MapSide - 6; x++)
        {
            for (int y = 6; y < MapSide - 6; y++)
            {
                var c = new Vector2w(x, y);
                if (!map.IsMoveBlock(c, false))
                    continue;
                int open = 0;
                for (int dx = -3; dx <= 3; dx++)
                {
                    for (int dy = -3; dy <= 3; dy++)
                        open += map.IsMoveBlock(new Vector2w(x + dx, y + dy), false) ? 1 : 0;
                }

                int score = open * 4 - Math.Abs(x - mid) - Math.Abs(y - mid);
                if (score > bestScore)
                    (best, bestScore) = (c, score);
            }
        }

        return best ?? new Vector2w(mid, mid);
    }

    // A passable cell in sight, four or five cells away.
    private static Vector2w EnemyCell(Map map, Vector2w player)
    {
        foreach (int r in new[] { 4, 5, 3, 6 })
        {
            for (int dx = -r; dx <= r; dx++)
            {
                for (int dy = -r; dy <= r; dy++)
                {
                    var c = new Vector2w(player.x + dx, player.y + dy);
                    if (Math.Max(Math.Abs(dx), Math.Abs(dy)) == r && dy < 0 && map.IsMap(c) && map.IsMoveBlock(c, false) && map.IsVisible(player, c))
                        return c;
                }
            }
        }

        return new Vector2w(player.x + 1, player.y);
    }

    // A reachable cell below the unit, for the path line, away from the enemy.
    private static Vector2w PathTarget(Map map, Vector2w player, Vector2w enemy)
    {
        var road = new List<Vector2w>();
        foreach (var (dx, dy) in new[] { (2, 3), (-2, 3), (3, 2), (-3, 2), (1, 3), (0, 3), (2, 2), (1, 1) })
        {
            var c = new Vector2w(player.x + dx, player.y + dy);
            road.Clear();
            if (c != enemy && map.IsMap(c) && map.IsMoveBlock(c, false) && FR.Find(player, c, new WRect(0, 0, MapSide, MapSide), road, 0, map) && road.Count >= 3)
                return c;
        }
        return new Vector2w(player.x + 1, player.y + 1);
    }
}
