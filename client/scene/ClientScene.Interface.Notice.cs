using System.Numerics;
using Morvale.Client.Art;
using Morvale.Client.Engine;
using Morvale.Client.UI;

namespace Morvale.Client.Scene;

public static partial class ClientScene
{
    // A notice in the middle of the screen, clear of the hangar's panels; it goes by itself.
    private static void BuildNotice(UiKit kit, SceneObject hud, UIManager ui)
    {
        var panel = kit.Panel(hud, "Notice", new Vector2(0.5f, 0.5f), new Vector2(0f, -60f), new Vector2(660f, 10f));
        kit.List(panel);
        Title(kit, panel, "NOTICE");
        var text = kit.Label(panel, "Text", "", 18f, TextAnchor.MiddleCenter, 30f);
        text.Color = Palette.Amber;
        Bind(kit.Button(panel, "Ok", "OK", 36f), ui.CloseNotice);
        panel.SetShown(false);
        ui.panelNotice = panel;
        ui.textNotice = text;
        ui.uiRects.Add(Rect(panel));
    }
}
