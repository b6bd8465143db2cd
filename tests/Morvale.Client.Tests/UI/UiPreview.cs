/*
 * Builds the client scene in a window, feeds it a scripted player or battle according to the mode
 * on the command line, and leaves pictures, rectangles and texts for a test to read. Main opens
 * the window, builds the scene, fills the managers' shared instances and then stages the mode. The
 * shot, leave, palette and settings modes hand over to a method of their own and return its code.
 * The rest share one frame loop, which signals that the window is ready, picks a frame for the
 * picture and writes the results. The scene must be built before the managers are used, and a
 * battle must be staged before its panels are changed.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Morvale.Client.Art;
using Morvale.Client.Engine;
using Morvale.Client.Game;
using Morvale.Client.Net;
using Morvale.Client.Scene;
using Morvale.Client.UI;
using Morvale.Client.View;
using Morvale.Data;
using Morvale.Data.Net;

namespace Morvale.Client.Tests.UI;

/// <summary>
/// A developer scene for the window tests: the real client scene in a real window, fed with a
/// scripted player and battle instead of a server, so the interface can be looked at on its own.
/// Run as its own process: <c>dotnet Morvale.Client.Tests.dll --ui-preview hangar|battle|advert|result|name|waiting DIR</c>.
/// It writes DIR/ready (the Stock button in window pixels, top-left origin) once the window is up,
/// then, in the hangar, waits for the stock to be opened by a real click; DIR/rects.json and
/// DIR/shot.png follow.
/// </summary>
public static partial class UiPreview
{
    /// <summary>
    /// Bounds the shared loop, so a click that never comes ends the run instead of hanging it. The
    /// shot must also fit in: a stock first seen open at frame 519 is shot at 599, the last frame,
    /// and one opened later is not shot.
    /// </summary>
    private const int MaxFrames = 600;

    /// <summary>
    /// Returns 0 after a shot, 2 for bad arguments, 3 without a display or window and 4 when the
    /// shared loop ends without a shot. The window test accepts only 0.
    /// </summary>
    public static int Main(string[] args)
    {
        // Handled before any window is opened, so a script can run the same assembly a second time
        // to close the window of a preview that is still running.
        if (args.Length == 2 && args[0] == "--close-window")
            return X11Close.Send(args[1]);
        // A new mode has to be added to this list and to the usage text below, as well as to the
        // branches that stage it.
        if (args.Length != 3 || args[0] != "--ui-preview" || !new[] { "hangar", "battle", "advert", "result", "name", "waiting", "turns", "folded", "shot", "leave", "replays", "settings", "palette" }.Contains(args[1]))
        {
            Console.Error.WriteLine("usage: --ui-preview hangar|battle|advert|result|name|waiting|turns|folded|shot|leave|replays|settings|palette DIR, or --close-window WINDOW-ID");
            return 2;
        }
        string dir = args[2];
        Directory.CreateDirectory(dir);
        Log.AddSink(new ConsoleLogSink());
        if (!RaylibBackend.DisplayAvailable())
        {
            Log.Error("The preview needs a display.");
            return 3;
        }
        using var backend = new RaylibBackend(Fonts.Regular(), "Morvale", 1280, 720, Fonts.ExtraCodepoints);
        if (!backend.Open())
            return 3;
        var engine = new GameEngine(backend, 1, 1f / 60f);
        var scene = new GameScene(new ArtBook());
        // The scene comes first: the managers are looked up through their static instances just
        // below, and the network and game managers are added only when the scene did not bring
        // them.
        ClientScene.Build(scene, UiWorld.Link);
        var net = NetManager.instance ?? new SceneObject("Net").AddComponent<NetManager>();
        if (GameManager.instance == null)
            new SceneObject("Game").AddComponent<GameManager>();
        var ui = UIManager.instance!;
        var user = Player();
        var mode = GameMode.angar;
        ui.userSource = () => user;
        // The lambda captures the local variable, not its present value, so assigning mode further
        // down is enough to switch what the interface reads.
        ui.modeSource = () => mode;
        ui.loginSource = () => true;
        net.LoginDone();

        ui.SetName(user.name);
        ui.ShowButtonBattle(true);
        ui.UpdateRating(Rating());
        // These five modes start from the same staged battle; the branches below either run their
        // own preview on it or change it for the shared loop.
        if (args[1] is "battle" or "result" or "shot" or "leave" or "palette")
        {
            mode = GameMode.game;
            Battle(scene, ui);
        }
        if (args[1] is "turns" or "folded")
        {
            mode = GameMode.game;
            Turns(scene, ui, folded: args[1] == "folded");
        }
        if (args[1] == "shot")
            return ShotPreview(engine, scene, ui, dir);
        if (args[1] == "leave")
            return LeavePreview(engine, ui, net, dir);
        if (args[1] == "palette")
            return PalettePreview(engine, scene, ui, dir);
        if (args[1] == "settings")
            return SettingsPreview(engine, ui, dir);
        if (args[1] == "result")
        {
            // Works on the battle state that Battle filled above, where Bea is one of the three
            // listed names.
            GameManager.instance!.Battle.Seat("Bea", "left", 0);
            ui.ShowBattleResult(false, 2, 140);
        }
        if (args[1] == "name")
            ui.ShowPanelEnterName();
        if (args[1] == "replays")
            Replays();
        if (args[1] == "waiting")
        {
            ui.ShowPrepareBattlePanel(new MsgServerPrepareBattle
            {
                time = 10f,
                List = new List<MsgServerPrepareBattleItem> { new() { userId = 7, userName = "Ada" }, new() { userId = 3, userName = "Bea" } },
            });
        }

        // The other modes need no click: they are shot once the window has settled.
        bool battle = args[1] is not ("hangar" or "advert"), advert = args[1] == "advert";
        // Minus one means that no shot is planned yet. The frame is chosen once, when the awaited
        // state is first seen, and later frames leave it alone.
        int shotAt = -1;
        for (int frame = 0; frame < MaxFrames && !engine.IsQuitting; frame++)
        {
            engine.Step();
            if (frame == 10)
                WriteReady(dir, ui);
            // The advert waits for its video to load, then plays it half way.
            if (advert && frame == 90)
                Ads.Ads.instance!.ShowRewarded();
            // A mode that needs no click is planned at frame 11 and shot at 91; the advert is
            // planned at 91 and shot at 241; the hangar is shot 80 frames after the stock is first
            // seen open.
            if (shotAt < 0 && frame > 10 && (battle || ui.panelStock!.IsShown || (advert && frame > 90)))
                shotAt = frame + (advert ? 150 : 80);
            if (frame == shotAt)
            {
                WriteRects(dir, ui);
                // The shot is only requested here, so one more step gives the engine a frame to
                // take it in before the process ends.
                engine.RequestScreenshot(Path.Combine(dir, "shot.png"));
                engine.Step();
                return 0;
            }
        }
        // Reached when the frames run out or the engine quits before the planned shot.
        Log.Error("The stock was never opened.");
        return 4;
    }

    /// <summary>
    /// The id, name and rating agree with the Ada row in Rating, which the test expects to find in
    /// green as the player's own.
    /// </summary>
    private static User Player()
    {
        var u = new User { id = 7, name = "Ada", rating = 1210, countBattles = 12, countWin = 7, countLose = 5, countKills = 19, timeGame = 5400 };
        u.Items!.Add(new Item { type = 0, count = 1 });
        u.Items.Add(new Item { type = 2, count = 5, isSelect = true });
        u.Items.Add(new Item { type = 3, count = 2, isSelect = false });
        u.Items.Add(new Item { type = 4, count = 3, isSelect = true });
        return u;
    }

    /// <summary>
    /// The rows are added from the highest rating to the lowest, with the player's own in third
    /// place.
    /// </summary>
    private static UserRatingList Rating()
    {
        var list = new UserRatingList();
        (uint id, string name, int rating)[] rows = { (3, "Bea", 1540), (11, "Cid", 1385), (7, "Ada", 1210), (5, "Dov", 990) };
        foreach (var (id, name, rating) in rows)
            list.List!.Add(new UserRatingListItem { userId = id, name = name, rating = rating });
        return list;
    }

    /// <summary>
    /// Tells a battle on the player's own turn. Health 75 and 6 action points are what the test
    /// reads back as "HP: 75" and "AP: 6" and as bars three quarters and half full, so change both
    /// sides together.
    /// </summary>
    private static void Battle(GameScene scene, UIManager ui)
    {
        var mm = MapManager.instance!;
        mm.Init(new Vector2w(24, 16), 7);
        var map = mm.Map!;
        // The unit stands on the floor cell nearest the middle; the panel opens two cells right of it.
        var unitPos = Nearest(map, new Vector2w(12, 8));
        scene.CameraObject.LocalPosition = MapManager.ConvPos(unitPos) with { Z = -10f };
        var unit = new Unit { id = 1, userId = 7, pos = unitPos, health = 75, actionPoint = 6 };
        ui.StartBattle();
        // Told through the battle state, as the messages would: the panels follow it.
        GameManager.instance!.Mode = GameMode.game;
        var state = GameManager.instance.Battle;
        // Reset goes first, as the calls after it fill in the names, the turn and the clock of the
        // new battle.
        state.Reset(map.Size, 7, map);
        state.SetBattleList(new List<string> { "Ada", "Bea", "Bot 3" }, 0);
        state.SetTurn(true);
        state.SetClock(GameConst.timeTurn);
        // The unit's own record, as the "unit" message brings it: the fog lifts around it.
        GameManager.instance.ApplyMsg(new MsgServer(7, MsgType.Unit, unit));
        // A cell that can be walked to but not paid for makes the panel show its price in red,
        // which the test counts.
        ui.SetActionPanel(BeyondReach(map, unit), unit);
    }

    // The nearest cell right of the unit that a walk reaches but the unit's points do not pay for.
    private static CellOptions BeyondReach(Map map, Unit unit)
    {
        var own = new[] { (unit.id, unit.pos!) };
        // Goes column by column to the right and returns the first match: r = 2 tries the cells
        // two to the right, from two rows below the unit's y to two above it.
        for (int r = 1; r < 12; r++)
        {
            for (int dy = -r; dy <= r; dy++)
            {
                var o = CellOptions.For(map, unit, new Vector2w(unit.pos!.x + r, unit.pos.y + dy), own);
                if (o.isMove && !o.isMoveAffordable)
                    return o;
            }
        }
        // Throws rather than settling for another cell, since the red price would then be missing
        // from the picture.
        throw new InvalidOperationException("no cell beyond the unit's reach on the preview map");
    }

    // A battle told through the battle state, as the playback would: the enemy in sight and selected,
    // a turn's hits in the log, a player who lost the connection, and the clock nearly out.
    private static void Turns(GameScene scene, UIManager ui, bool folded)
    {
        var mm = MapManager.instance!;
        mm.Init(new Vector2w(24, 16), 7);
        var map = mm.Map!;
        var unitPos = Nearest(map, new Vector2w(12, 8));
        // Aims three cells to the right of the unit and takes the closest open cell when that one
        // is blocked.
        var enemyPos = Nearest(map, new Vector2w(unitPos.x + 3, unitPos.y));
        scene.CameraObject.LocalPosition = MapManager.ConvPos(unitPos) with { Z = -10f };
        ui.StartBattle();
        GameManager.instance!.Mode = GameMode.game;
        var state = GameManager.instance.Battle;
        state.Reset(map.Size, 7, map);
        state.SetBattleList(new List<string> { "Ada", "Bea", "Bot 3" }, 0);
        state.SetPlayer(new Unit { id = 1, userId = 7, pos = unitPos, health = 100, actionPoint = 12 });
        state.UnitSeen(1, true, unitPos);
        UnitManager.instance!.VisibleUnit(1, true, unitPos);
        // The enemy's shots have to fall between this call and SetTurn(true), because the line
        // logged at the start of the turn sums up what happened while the player waited.
        state.SetTurn(false);
        state.UnitSeen(3, false, enemyPos);
        UnitManager.instance.VisibleUnit(3, false, enemyPos);
        state.Shot(enemyPos, unitPos);
        state.Damage(unitPos, 35);
        state.Shot(enemyPos, unitPos);
        // Zero damage is logged as a miss, so the two shots give one hit for 35 and one miss.
        state.Damage(unitPos, 0);
        // The health follows from the hit above: 100 - 35 = 65.
        state.SetPlayer(new Unit { id = 1, userId = 7, pos = unitPos, health = 65, actionPoint = 12 });
        state.SetTurn(true);
        // Set before the player's shot, since the log line for the hit names this weapon.
        state.OwnWeapon = "Rifle rounds";
        state.Shot(unitPos, enemyPos);
        state.Damage(enemyPos, 40);
        state.Seat("Bea", "lost", 45);
        // The clock runs on until the shot, so the start values leave room: the test accepts 5 to
        // 9 s when folded, for amber, and 0 to 4 s otherwise, for red.
        state.SetClock(folded ? 8.4f : 4.4f);
        mm.SetSelectCell(enemyPos);
        if (folded)
            ui.combatLog!.Toggle();
    }

    /// <summary>
    /// Finds the closest cell that is on the map and has block 0, measured in growing squares: r =
    /// 0 is the cell itself, r = 1 adds its eight neighbours. Among equally close cells the lowest
    /// y wins, then the lowest x.
    /// </summary>
    private static Vector2w Nearest(Map map, Vector2w near)
    {
        for (int r = 0; r < 24; r++)
        {
            for (int y = near.y - r; y <= near.y + r; y++)
            {
                for (int x = near.x - r; x <= near.x + r; x++)
                {
                    var p = new Vector2w(x, y);
                    // The bounds check comes first, so cells outside the map are not looked up.
                    if (map.IsMap(p) && map.GetMapItem(p).block == 0)
                        return p;
                }
            }
        }

        // With no open cell within 23 the starting cell is returned, blocked or not.
        return near;
    }

    /// <summary>
    /// The file is both signal and data: the script waits for it to exist, then reads the click
    /// position from it.
    /// </summary>
    private static void WriteReady(string dir, UIManager ui)
    {
        var stock = ui.PanelMenu!.FindChild("Pilot")!.FindChild("Stock")!.GetComponent<UIRect>()!.ScreenRect.Center;
        // Interface y grows upwards and window y downwards, hence the flip: in a window 720 high,
        // y = 700 becomes 20.
        float h = GameEngine.Current.ScreenSize.Y;
        File.WriteAllText(Path.Combine(dir, "ready"), string.Create(CultureInfo.InvariantCulture, $"{(int)stock.X} {(int)(h - stock.Y)}\n"));
    }

    /// <summary>Screen rectangles of what the test looks for, in image pixels (top-left origin).</summary>
    private static void WriteRects(string dir, UIManager ui)
    {
        float h = GameEngine.Current.ScreenSize.Y;
        var rects = new Dictionary<string, int[]>();
        void Add(string name, Component? c)
        {
            var r = c?.GetComponent<UIRect>();
            // A missing or hidden element gets no entry, so the test can take the presence of a
            // key as proof that the element is shown.
            if (r == null || !r.Object.IsShownInHierarchy)
                return;
            var s = r.ScreenRect;
            // The top edge is yMax before the flip, so it gives the y of the image rectangle; the
            // order is x, y, width, height.
            rects[name] = new[] { (int)MathF.Round(s.x), (int)MathF.Round(h - s.yMax), (int)MathF.Round(s.w), (int)MathF.Round(s.h) };
        }
        Add("rating", ui.panelRating);
        Add("stock", ui.panelStock?.GetComponent<UIPanelStock>());
        Add("pilot", ui.PanelMenu!.FindChild("Pilot")!.GetComponent<UIRect>());
        Add("sign", ui.textSignTurn);
        Add("hp", ui.progressHP);
        Add("ap", ui.progressAP);
        Add("time", ui.textTime);
        Add("action", ui.actionPanel);
        Add("endTurn", ui.buttonEndTurn?.GetComponent<UIRect>());
        // Only the local advert service has this rectangle; with another service the value is null
        // and no entry is written.
        Add("banner", (Ads.Ads.instance?.service as Ads.LocalAdService)?.BannerRect);
        Add("log", ui.combatLog);
        Add("seat", ui.panelSeat?.GetComponent<UIRect>());
        Add("list", ui.battleList);
        File.WriteAllText(Path.Combine(dir, "rects.json"), JsonSerializer.Serialize(rects));
        // Must stay one line with this prefix and be printed once per run, as the test picks it
        // out of the console output by the prefix. The badge is empty unless unit 3 has one with
        // its name showing.
        Console.WriteLine("TEXTS " + JsonSerializer.Serialize(new
        {
            name = ui.textName!.Text,
            sign = ui.textSignTurn!.Text,
            hp = ui.textHP!.Text,
            ap = ui.textAP!.Text,
            time = ui.textTime!.Text,
            move = ui.actionPanel!.textCostRoad!.Text,
            seat = ui.textSeat?.Text,
            list = string.Join("|", ui.battleList!.items.Select(o => o.GetComponent<UILabel>()?.Text)),
            log = string.Join("|", ui.combatLog!.lines.Select(l => l.Text)),
            badge = UnitManager.instance!.GetComponent<UnitBadges>()?.BadgeOf(3) is { } b && b.name.Object.IsShownInHierarchy ? b.name.Text : "",
        }));
    }
}
