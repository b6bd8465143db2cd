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

// The settings previews: the screen opened by a real click and changed by a real key, and the
// battlefield in both looks.
public static partial class UiPreview
{
    /// <summary>
    /// The hangar with the settings kept in the config folder. Writes DIR/ready-settings (the
    /// Settings button, image pixels), waits for a real click to open the screen and a real M to
    /// mute, then writes DIR/settings.png and prints what the screen shows.
    /// </summary>
    private static int SettingsPreview(GameEngine engine, UIManager ui, string dir)
    {
        var settings = GameSettings.instance!;
        settings.folder = ConfigFolder.Default;
        for (int frame = 0; frame < MaxFrames * 2 && !engine.IsQuitting; frame++)
        {
            engine.Step();
            if (frame == 10)
            {
                var b = ui.PanelMenu!.FindChild("Pilot")!.FindChild("Settings")!.GetComponent<UIRect>()!.ScreenRect.Center;
                float h = engine.ScreenSize.Y;
                File.WriteAllText(Path.Combine(dir, "ready-settings"), string.Create(CultureInfo.InvariantCulture, $"{(int)b.X} {(int)(h - b.Y)}\n"));
            }
            if (ui.IsSettingsOpen && !File.Exists(Path.Combine(dir, "opened")))
                File.WriteAllText(Path.Combine(dir, "opened"), "");
            if (ui.IsSettingsOpen && settings.settings.muted)
            {
                for (int i = 0; i < 10; i++)
                    engine.Step();
                var p = ui.panelSettings!;
                Console.WriteLine("TEXTS " + JsonSerializer.Serialize(new
                {
                    mute = p.textMute!.Text,
                    master = p.textMaster!.Text,
                    frames = p.textFrameLimit!.Text,
                    centre = p.keyLabels[(GameAction.CentreUnit, 0)].Text,
                }));
                engine.RequestScreenshot(Path.Combine(dir, "settings.png"));
                engine.Step();
                return 0;
            }
        }
        Log.Error("The settings were never opened and muted.");
        return 4;
    }

    /// <summary>
    /// The battle with the player's unit and an enemy in line of fire, the enemy's cell tapped: the
    /// movement outline, the range square and the line of fire are drawn. Shot in the usual look
    /// (DIR/palette-off.png) and in the colour-blind friendly one (DIR/palette-on.png); DIR/cells.json
    /// holds the two units' cells in image pixels.
    /// </summary>
    private static int PalettePreview(GameEngine engine, Scene.GameScene scene, UIManager ui, string dir)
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
        // A short range, so the whole square is on the screen.
        MapManager.instance.SetLineAttackRange(unit.pos!, 3);
        for (int frame = 0; frame < 60; frame++)
            engine.Step();
        float h = engine.ScreenSize.Y;
        int[] Image(ScreenRect r) => new[] { (int)r.x, (int)(h - r.yMax), (int)r.w, (int)r.h };
        var cells = new Dictionary<string, int[]>
        {
            ["unit"] = Image(PanelPlacement.CellOnScreen(scene.Camera, unit.pos!, 0f)),
            ["enemy"] = Image(PanelPlacement.CellOnScreen(scene.Camera, enemy, 0f)),
            ["sign"] = Image(ui.textSignTurn!.Rect.ScreenRect),
        };
        File.WriteAllText(Path.Combine(dir, "cells.json"), JsonSerializer.Serialize(cells));
        engine.RequestScreenshot(Path.Combine(dir, "palette-off.png"));
        engine.Step();
        var settings = GameSettings.instance!;
        settings.settings.colourBlind = true;
        settings.Apply();
        for (int frame = 0; frame < 10; frame++)
            engine.Step();
        Console.WriteLine("TEXTS " + JsonSerializer.Serialize(new { sign = ui.textSignTurn.Text }));
        engine.RequestScreenshot(Path.Combine(dir, "palette-on.png"));
        engine.Step();
        return 0;
    }
}
