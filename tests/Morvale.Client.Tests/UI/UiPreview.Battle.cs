using System.Globalization;
using System.Text.Json;
using Morvale.Client.Engine;
using Morvale.Client.Game;
using Morvale.Client.Net;
using Morvale.Client.UI;
using Morvale.Client.View;
using Morvale.Data;
using Morvale.Data.Net;

namespace Morvale.Client.Tests.UI;

// The battle previews of the cell actions: a shot's line of fire, and the question on closing the window.
public static partial class UiPreview
{
    /// <summary>
    /// An enemy in line of fire of the player's unit, the cell tapped: the panel opens with the
    /// line of fire drawn to the enemy. Writes DIR/cells.json (the unit's, the enemy's and the
    /// panel's rectangles, image pixels) and DIR/shot.png.
    /// </summary>
    private static int ShotPreview(GameEngine engine, Scene.GameScene scene, UIManager ui, string dir)
    {
        var gm = GameManager.instance!;
        var map = MapManager.instance!.Map!;
        var unit = gm.Unit!;
        ui.CloseActionPanel();
        gm.ApplyMsg(new MsgServer(7, MsgType.TurnActive, new MsgServerBool { val = true }));
        var enemy = EnemyInLineOfFire(map, unit) ?? throw new InvalidOperationException("no cell for an enemy in line of fire");
        UnitManager.instance!.VisibleUnit(unit.id, true, unit.pos!);
        UnitManager.instance.VisibleUnit(2, false, enemy);
        gm.ActionCell(enemy);
        for (int frame = 0; frame < 60; frame++)
            engine.Step();
        float h = engine.ScreenSize.Y;
        int[] Image(ScreenRect r) => new[] { (int)r.x, (int)(h - r.yMax), (int)r.w, (int)r.h };
        var cam = scene.Camera;
        var cells = new Dictionary<string, int[]>
        {
            ["unit"] = Image(PanelPlacement.CellOnScreen(cam, unit.pos!, 0f)),
            ["enemy"] = Image(PanelPlacement.CellOnScreen(cam, enemy, 0f)),
            ["panel"] = Image(ui.actionPanel!.rectTransform!.ScreenRect),
        };
        File.WriteAllText(Path.Combine(dir, "cells.json"), JsonSerializer.Serialize(cells));
        Console.WriteLine("TEXTS " + JsonSerializer.Serialize(new
        {
            shoot = ui.actionPanel.buttonAttackSnap!.IsShownInHierarchy ? ui.actionPanel.textAttackSnap!.Text : "",
            move = ui.actionPanel.buttonMove!.IsShownInHierarchy,
        }));
        engine.RequestScreenshot(Path.Combine(dir, "shot.png"));
        engine.Step();
        return 0;
    }

    // The nearest cell where an enemy would be hit by a shot of the unit.
    private static Vector2w? EnemyInLineOfFire(Map map, Unit unit)
    {
        for (int r = 2; r <= 8; r++)
        {
            for (int dx = -r; dx <= r; dx++)
            {
                for (int dy = -r; dy <= r; dy++)
                {
                    var c = new Vector2w(unit.pos!.x + dx, unit.pos.y + dy);
                    if (Math.Max(Math.Abs(dx), Math.Abs(dy)) != r || !map.IsMap(c) || !map.IsMoveBlock(c, false))
                        continue;
                    var o = CellOptions.For(map, unit, c, new[] { (unit.id, unit.pos), (2, c) });
                    if (o.shot is { IsHit: true } && o.shot.endCell == c)
                        return c;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// A battle waiting for the window's close button. Each time the question shows it writes
    /// DIR/asked (then DIR/asked2) with the No (then Yes) button in image pixels, and the first
    /// time DIR/leave.png; once No took it away, DIR/stayed. Ends when the window closes after Yes,
    /// printing what was sent.
    /// </summary>
    private static int LeavePreview(GameEngine engine, UIManager ui, NetManager net, string dir)
    {
        const int maxLeaveFrames = 3000;
        int stage = 0, shownAt = -1;
        float h = engine.ScreenSize.Y;
        string Button(string name)
        {
            var c = ui.panelLeave!.FindChild("Card")!.FindChild(name)!.GetComponent<UIRect>()!.ScreenRect.Center;
            return string.Create(CultureInfo.InvariantCulture, $"{(int)c.X} {(int)(h - c.Y)}\n");
        }
        for (int frame = 0; frame < maxLeaveFrames && !engine.IsQuitting; frame++)
        {
            engine.Step();
            if (frame == 10)
                WriteReady(dir, ui);
            bool asked = ui.panelLeave!.IsShownInHierarchy;
            if (stage is 0 or 2 && asked)
            {
                stage++;
                shownAt = frame;
            }
            if (stage == 1 && frame == shownAt + 20)
            {
                engine.RequestScreenshot(Path.Combine(dir, "leave.png"));
                engine.Step();
                File.WriteAllText(Path.Combine(dir, "asked"), Button("No"));
                stage = 10;
            }
            if (stage == 10 && !asked)
            {
                Console.WriteLine("STAYED quitting=" + engine.IsQuitting);
                File.WriteAllText(Path.Combine(dir, "stayed"), "\n");
                stage = 2;
            }
            if (stage == 3 && frame == shownAt + 20)
            {
                File.WriteAllText(Path.Combine(dir, "asked2"), Button("Yes"));
                stage = 4;
            }
        }
        net.netMsg.ToWork();
        var sent = net.netMsg.GetWork().Select(m => m.type);
        Console.WriteLine("LEFT quitting=" + engine.IsQuitting + " stage=" + stage + " sent=" + string.Join(",", sent));
        return engine.IsQuitting && stage == 4 ? 0 : 5;
    }
}
