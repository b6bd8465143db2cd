/*
 * Lays out the map viewer's overlay and hands its widgets to a new MapViewer, which drives them
 * from then on. Build creates the panel and hint bar under the scene's interface root, then the
 * viewer object, which is shown only after its fields are filled. The viewer's Start then hooks up
 * the button and shows the first map, and its Update refreshes the labels and build bar.
 */
using System.Numerics;
using Morvale.Client.Art;
using Morvale.Client.Engine;
using Morvale.Client.Scene;
using Morvale.Client.View;
using Morvale.Data;

namespace Morvale.Client.Viewer;

/// <summary>The map viewer on top of the battlefield scene: its overlay panel, hint bar and controller.</summary>
public static class ViewerScene
{
    public static MapViewer Build(GameScene scene, Vector2w size, int seed, bool boxes = false)
    {
        var ui = scene.Ui;
        var root = scene.InterfaceRoot;
        var panel = ui.Panel(root, "ViewerPanel", new Vector2(0f, 1f), new Vector2(14f, -14f), new Vector2(330f, 10f));
        ui.List(panel);
        var title = ui.Label(panel, "Title", "MORVALE · MAP VIEWER", 15f, TextAnchor.MiddleLeft, 20f);
        title.Color = Palette.Teal;
        var map = ui.Label(panel, "Map", "", 22f, TextAnchor.MiddleLeft, 30f);
        var cell = ui.Label(panel, "Cell", "Cell —", 18f, TextAnchor.MiddleLeft, 24f);
        var fps = ui.Label(panel, "Fps", "", 16f, TextAnchor.MiddleLeft, 22f);
        fps.Color = Palette.TextDim;
        var status = ui.Label(panel, "Status", "", 18f, TextAnchor.MiddleLeft, 24f);
        status.Color = Palette.Amber;
        // Room for the two lines of the message a player reads when a map cannot be made.
        status.Rect.SizeDelta = new Vector2(200f, 44f);
        // Hidden until MapViewer has an unbuildable map or build progress to report; it toggles
        // the label itself.
        status.Object.SetShown(false);
        var bar = ui.Bar(panel, "Build", Palette.Teal, 10f);
        bar.Object.SetShown(false);
        var button = ui.Button(panel, "NewMap", "New map", 42f);

        var hintBar = ui.Panel(root, "Hints", new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(860f, 40f));
        // Fixed text: MapViewer.Update handles these keys, so a key changed there must be changed
        // here too.
        var hint = ui.Label(hintBar, "Text", "Drag to pan  ·  Wheel to zoom  ·  Click a door  ·  R new seed  ·  S screenshot  ·  Esc quit",
            16f, TextAnchor.MiddleCenter);
        hint.Color = Palette.TextDim;
        hint.Rect.Fill();

        var o = new SceneObject("Viewer");
        // Hidden while it is wired: a Start run before the fields are set would show the default
        // 40 by 40 map with seed 0 and leave the button without its handler.
        o.SetShown(false);
        var viewer = o.AddComponent<MapViewer>();
        viewer.size = size;
        viewer.seed = seed;
        viewer.isBoxes = boxes;
        viewer.labelMap = map;
        viewer.labelCell = cell;
        viewer.labelFps = fps;
        viewer.labelStatus = status;
        viewer.buttonNewMap = button;
        viewer.barBuild = bar;
        o.SetShown(true);
        return viewer;
    }
}
