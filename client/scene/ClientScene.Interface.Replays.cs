/*
 * Builds the hangar's list of recorded battles. A scroll view holds the rows, and a hidden row
 * with its text and buttons is the template that UIPanelReplays receives. The panel is returned so
 * that BuildMenu can connect its Replays button to it.
 */
using System.Numerics;
using Morvale.Client.Art;
using Morvale.Client.Engine;
using Morvale.Client.UI;

namespace Morvale.Client.Scene;

public static partial class ClientScene
{
    /// <summary>The hangar's replays panel, hidden until its button opens it.</summary>
    private static UIPanelReplays BuildReplays(UiKit kit, SceneObject menu, UIManager ui)
    {
        var panel = kit.Panel(menu, "Replays", new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(620f, 10f));
        kit.List(panel);
        Title(kit, panel, "REPLAYS");
        var status = kit.Label(panel, "Status", "", 14f, TextAnchor.MiddleLeft, 20f);
        status.Color = Palette.TextDim;
        var view = kit.ScrollList(panel, "List", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0f, 420f));
        // Rows go into the view's content object and not the view itself, so that they scroll.
        var rows = view.Content!.Object;

        var row = new SceneObject("Row", rows);
        row.AddComponent<UIRect>().SizeDelta = new Vector2(0f, 52f);
        var item = row.AddComponent<UIReplayItem>();
        item.textLine = kit.Label(row, "Line", "", 17f);
        item.textLine.Rect.Place(new Vector2(0f, 1f), new Vector2(0f, -2f), new Vector2(380f, 24f));
        item.textDetail = kit.Label(row, "Detail", "", 14f);
        item.textDetail.Color = Palette.TextDim;
        // In the 52 pixel row the upper line covers 2 to 26 from the top and this one 28 to 48.
        item.textDetail.Rect.Place(new Vector2(0f, 0f), new Vector2(0f, 4f), new Vector2(380f, 20f));
        item.buttonWatch = kit.Button(row, "Watch", "Watch", 36f);
        // Save is 106 wide at the right edge, so ending at 110 leaves 4 pixels between the
        // buttons.
        item.buttonWatch.Rect.Place(new Vector2(1f, 0.5f), new Vector2(-110f, 0f), new Vector2(90f, 36f));
        item.buttonSave = kit.Button(row, "Save", "Save to file", 36f);
        item.buttonSave.Rect.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(106f, 36f));
        row.SetShown(false);

        var replays = panel.AddComponent<UIPanelReplays>();
        replays.rootItems = rows;
        replays.prefabItem = row;
        replays.textStatus = status;
        // Closing goes through the component's own Close, not a plain hide as in the stock panel.
        CloseButton(kit, panel, ui, replays.Close);
        panel.SetShown(false);
        ui.uiRects.Add(Rect(panel));
        return replays;
    }
}
