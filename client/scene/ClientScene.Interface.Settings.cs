/*
 * Builds the Esc menu and the settings dialog as modals under the HUD, both left hidden and handed
 * to the UIManager. BuildSettings fills a General page and a Keys page; the row helpers below it
 * lay out each control, bind its click to UIPanelSettings and return the label or input that the
 * panel keeps. Value, key and status labels start empty, so no current value is written here. It
 * runs while the HUD is still hidden, so the panel's fields are set before its components wake.
 */
using System.Numerics;
using Morvale.Client.Art;
using Morvale.Client.Engine;
using Morvale.Client.UI;

namespace Morvale.Client.Scene;

public static partial class ClientScene
{
    /// <summary>
    /// Shared by the stepper and toggle rows and their labels; their 30-high buttons must fit
    /// inside it. Field rows use their own height of 38.
    /// </summary>
    private const float SettingsRow = 34f;

    private static void BuildSettings(UiKit kit, SceneObject hud, UIManager ui)
    {
        var (menu, menuCard) = Modal(kit, hud, "EscMenu", 320f);
        Title(kit, menuCard, "MENU");
        // Resume hides the modal directly and does not go through the UIManager, unlike the
        // Settings button below.
        Bind(kit.Button(menuCard, "Resume", "Back to the battle  [Esc]", 44f), () => menu.SetShown(false));
        Bind(kit.Button(menuCard, "Settings", "Settings", 44f), ui.OnSettings);
        menu.SetShown(false);
        ui.panelEscMenu = menu;
        // The shade's rect is registered, not the card's, so the entry covers the whole HUD area
        // and not just the visible box.
        ui.uiRects.Add(Rect(menu));

        var (modal, card) = Modal(kit, hud, "Settings", 600f);
        // In the middle: the screen is the tallest dialog.
        Rect(card).AnchoredPosition = Vector2.Zero;
        // The panel sits on the modal, so it is shown and hidden with it. It has to exist before
        // the controls, because their click handlers are bound to its methods.
        var panel = modal.AddComponent<UIPanelSettings>();
        Title(kit, card, "SETTINGS");
        var tabs = Row(card, "Tabs", 40f);
        var generalTab = Bind(kit.Button(tabs, "General", "General", 36f), () => panel.ShowPage(keys: false));
        Place(generalTab, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(180f, 36f));
        var keysTab = Bind(kit.Button(tabs, "Keys", "Keys", 36f), () => panel.ShowPage(keys: true));
        // The second tab starts at 190: the first is 180 wide, which leaves a gap of 10.
        Place(keysTab, new Vector2(0f, 0.5f), new Vector2(190f, 0f), new Vector2(180f, 36f));
        panel.tabGeneral = generalTab.Object.GetComponentInChildren<UILabel>();
        panel.tabKeys = keysTab.Object.GetComponentInChildren<UILabel>();

        var general = new SceneObject("General", card);
        general.AddComponent<UIRect>().SizeDelta = new Vector2(0f, 10f);
        kit.List(general).PaddingLeft = 0f;
        panel.pageGeneral = general;
        panel.textMaster = Stepper(kit, general, "Master volume", panel.OnMaster);
        panel.textEffects = Stepper(kit, general, "Effects volume", panel.OnEffects);
        panel.textMute = Toggle(kit, general, "Sound", panel.OnMute);
        panel.textScale = Stepper(kit, general, "Interface size", panel.OnScale);
        panel.textFullscreen = Toggle(kit, general, "Full screen", panel.OnFullscreen);
        panel.textFrameLimit = Toggle(kit, general, "Frame limit", panel.OnFrameLimit);
        panel.textColourBlind = Toggle(kit, general, "Colour-blind friendly colours", panel.OnColourBlind);
        (panel.inputServer, panel.textServerStatus) = Field(kit, general, "Server", "embedded or HOST:PORT", "Save", panel.OnSaveServer);
        panel.inputServer.MaxLength = 255;
        (panel.inputName, panel.textNameStatus) = Field(kit, general, "Name", "Your new name", "Rename", panel.OnRename);
        // The limit is read from the name rule instead of being repeated here, so a change to the
        // rule reaches this field too.
        panel.inputName.MaxLength = Data.NameRule.MaxLength;

        var keys = new SceneObject("KeysPage", card);
        keys.AddComponent<UIRect>().SizeDelta = new Vector2(0f, 10f);
        var list = kit.List(keys);
        list.PaddingLeft = 0f;
        list.PaddingTop = list.PaddingBottom = 2f;
        panel.pageKeys = keys;
        // Two columns, so the whole table fits on a small window.
        var table = new SceneObject("Table", keys);
        table.AddComponent<UIRect>().SizeDelta = new Vector2(0f, 10f);
        // Two cells of 276 and the spacing of 20 take 572 of the card's 600 width. Widening a cell
        // or adding a column has to stay within that.
        var grid = kit.Grid(table, new Vector2(276f, 30f));
        grid.Columns = 2;
        grid.PaddingLeft = grid.PaddingRight = 0f;
        grid.PaddingTop = grid.PaddingBottom = 2f;
        grid.Spacing = new Vector2(20f, 4f);
        foreach (var action in KeyBindings.Actions)
        {
            var row = new SceneObject(action.ToString(), table);
            row.AddComponent<UIRect>();
            var name = kit.Label(row, "Label", KeyBindings.Label(action), 16f);
            // The name takes the left 150 of the 276 cell, leaving 126 for key buttons. Two slots
            // need 120; a third would run into the name.
            name.Rect.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(150f, 30f));
            int slots = KeyBindings.Slots(action);
            for (int slot = 0; slot < slots; slot++)
            {
                // The click handler needs its own copy: a for loop has one shared variable, so
                // every button would otherwise report the final value, slots, instead of its own
                // slot.
                int s = slot;
                var b = kit.Button(row, "Key" + slot, "", 28f);
                // Slots are placed from the right edge, with the last one at offset 0. With two
                // slots, slot 0 sits at -62 and slot 1 at 0; buttons 58 wide leave a gap of 4. An
                // action with a single slot lines up with the last column.
                Place(Bind(b, () => panel.OnKey(action, s)), new Vector2(1f, 0.5f), new Vector2(-62f * (slots - 1 - slot), 0f), new Vector2(58f, 28f));
                var label = b.Object.GetComponentInChildren<UILabel>()!;
                label.FontSize = 16f;
                // Keyed by action and slot, the same pair OnKey receives, so the panel can find
                // the label of the button that was clicked.
                panel.keyLabels[(action, slot)] = label;
            }
        }
        panel.textKeyStatus = Status(kit, keys);
        Place(Bind(kit.Button(Row(keys, "ResetRow", 36f), "Reset", "Default keys", 32f), panel.OnResetKeys), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(200f, 32f));

        CloseButton(kit, card, ui, ui.CloseSettings);
        // Hidden on its own account, so that showing the HUD at the end of the build does not open
        // the dialog.
        modal.SetShown(false);
        ui.panelSettings = panel;
        ui.uiRects.Add(Rect(modal));
    }

    /// <summary>
    /// Sets only the height and leaves the width delta at 0; the callers here pass a parent that
    /// has a kit list.
    /// </summary>
    private static SceneObject Row(SceneObject parent, string name, float height)
    {
        var row = new SceneObject(name, parent);
        row.AddComponent<UIRect>().SizeDelta = new Vector2(0f, height);
        return row;
    }

    private static UILabel RowLabel(UiKit kit, SceneObject row, string text)
    {
        var l = kit.Label(row, "Label", text, 18f);
        // The label takes 260 from the left and the controls of a stepper or toggle take 244 from
        // the right, so a row needs at least 504 to keep them apart.
        l.Rect.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(260f, SettingsRow));
        return l;
    }

    // A value between a minus and a plus button.
    private static UILabel Stepper(UiKit kit, SceneObject parent, string text, Action<int> step)
    {
        var row = Row(parent, text, SettingsRow);
        RowLabel(kit, row, text);
        // The handler gets only a direction, -1 or 1; the size of a step and any limits are its
        // own business. Measured from the right edge, plus covers 0 to 44, the value 54 to 194 and
        // minus 200 to 244.
        Place(Bind(kit.Button(row, "Less", "-", 30f), () => step(-1)), new Vector2(1f, 0.5f), new Vector2(-200f, 0f), new Vector2(44f, 30f));
        var value = kit.Label(row, "Value", "", 18f, TextAnchor.MiddleCenter);
        value.Rect.Place(new Vector2(1f, 0.5f), new Vector2(-54f, 0f), new Vector2(140f, 30f));
        value.Color = Palette.Amber;
        Place(Bind(kit.Button(row, "More", "+", 30f), () => step(1)), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(44f, 30f));
        return value;
    }

    // A button whose label is the setting's value; clicking moves it on.
    private static UILabel Toggle(UiKit kit, SceneObject parent, string text, Action click)
    {
        var row = Row(parent, text, SettingsRow);
        RowLabel(kit, row, text);
        var b = kit.Button(row, "Value", "", 30f);
        // The width of 244 equals the full span of a stepper's controls, so both kinds of row line
        // up on the page.
        Place(Bind(b, click), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(244f, 30f));
        // The text is a child of the button, and the caller gets that label, not the button,
        // because only the text changes later.
        var label = b.Object.GetComponentInChildren<UILabel>()!;
        label.FontSize = 18f;
        return label;
    }

    // A text field with its button, and a status line under it.
    private static (UITextInput input, UILabel status) Field(UiKit kit, SceneObject parent, string text, string placeholder, string action, Action click)
    {
        var row = Row(parent, text, 38f);
        var label = kit.Label(row, "Label", text, 18f);
        label.Rect.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(90f, 38f));
        var input = kit.Input(row, "Input", placeholder, 36f);
        input.FontSize = 18f;
        // The input covers 96 to 456 from the left, after a label of 90, and the button takes 100
        // from the right. That is why this row has a narrower label than RowLabel gives.
        input.GetComponent<UIRect>()!.Place(new Vector2(0f, 0.5f), new Vector2(96f, 0f), new Vector2(360f, 36f));
        Place(Bind(kit.Button(row, "Do", action, 36f), click), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(100f, 36f));
        // The status goes into the parent, not the row, so the parent's list stacks it below the
        // row just added; creating it earlier would put it above.
        return (input, Status(kit, parent));
    }

    private static UILabel Status(UiKit kit, SceneObject parent)
    {
        var status = kit.Label(parent, "Status", "", 14f, TextAnchor.MiddleLeft, 20f);
        status.Color = Palette.TextDim;
        return status;
    }
}
