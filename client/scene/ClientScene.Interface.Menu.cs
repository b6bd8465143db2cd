/*
 * Builds the hangar: the pilot panel with its buttons, the rating, player info and stock panels,
 * the battle type choice and the replays panel. The Build methods create the widgets, hand them to
 * a component and return the panel or component, which BuildMenu stores in the UIManager and
 * registers in uiRects. Lists follow one pattern: ListBox makes the container, and a hidden
 * template inside it serves as prefabItem. Rect and ListBox are shared with the other builders of
 * this class.
 */
using System.Numerics;
using Morvale.Client.Art;
using Morvale.Client.Engine;
using Morvale.Client.UI;

namespace Morvale.Client.Scene;

public static partial class ClientScene
{
    private static void BuildMenu(UiKit kit, SceneObject hud, UIManager ui, Ads.Ads ads)
    {
        var menu = Full(hud, "PanelMenu");
        ui.PanelMenu = menu;

        var pilot = kit.Panel(menu, "Pilot", new Vector2(0f, 1f), new Vector2(20f, -20f), new Vector2(300f, 10f));
        kit.List(pilot);
        Title(kit, pilot, "MORVALE  ·  HANGAR");
        ui.textName = kit.Label(pilot, "Name", "", 30f, TextAnchor.MiddleLeft, 42f);
        ui.buttonBattle = Bind(kit.Button(pilot, "Battle", "To battle", 48f), ui.OnBattle).Object;
        Bind(kit.Button(pilot, "Info", "Player info"), ui.OnInfo);
        Bind(kit.Button(pilot, "Stock", "Stock"), ui.OnStock);
        // The Replays button comes before the panel it opens, because the panel must be built
        // last. The lambda captures the variable and not its value, so it finds the panel assigned
        // at the end of this method; a click before that does nothing.
        UIPanelReplays? replays = null;
        Bind(kit.Button(pilot, "Replays", "Replays"), () => replays?.Open());
        // Bound to whichever advertising component is in charge when clicked: it outlives the scene.
        Bind(kit.Button(pilot, "Video", "Watch a video"), () => Ads.Ads.instance?.ShowRewarded());
        Bind(kit.Button(pilot, "Settings", "Settings"), ui.OnSettings);
        var hint = kit.Label(pilot, "Hint", "Enter confirm  ·  Esc close", 14f, TextAnchor.MiddleLeft, 20f);
        hint.Color = Palette.TextDim;
        ui.uiRects.Add(Rect(pilot));

        // BuildRating returns the component, while the player info and stock builders return the
        // scene object, hence the longer way to the rectangle on the next line.
        ui.panelRating = BuildRating(kit, menu);
        ui.uiRects.Add(ui.panelRating.Object.GetComponent<UIRect>()!);
        ui.panelUserInfo = BuildUserInfo(kit, menu, ui);
        ui.uiRects.Add(Rect(ui.panelUserInfo));
        ui.panelStock = BuildStock(kit, menu, ui);
        ui.uiRects.Add(Rect(ui.panelStock));

        var (type, card) = Modal(kit, menu, "BattleType", 360f);
        Title(kit, card, "CHOOSE A BATTLE");
        Bind(kit.Button(card, "Normal", "Normal battle", 44f), ui.OnBattleNormal);
        Bind(kit.Button(card, "PvP", "Player vs player", 44f), ui.OnBattlePvP);
        // Closing only hides the dialog, so the same object is shown again the next time.
        CloseButton(kit, card, ui, () => type.SetShown(false));
        type.SetShown(false);
        ui.panelBattleType = type;
        ui.uiRects.Add(Rect(type));
        // Built last, so it draws over the rating and the other hangar panels.
        replays = BuildReplays(kit, menu, ui);
    }

    /// <summary>
    /// The mark after the call only quiets the compiler. An object without a UIRect would give null
    /// here and put that null into uiRects, so add the rectangle first.
    /// </summary>
    private static UIRect Rect(SceneObject o) => o.GetComponent<UIRect>()!;

    private static UIPanelRating BuildRating(UiKit kit, SceneObject menu)
    {
        var panel = kit.Panel(menu, "Rating", new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(400f, 10f));
        kit.List(panel);
        Title(kit, panel, "RATING");
        // The header is built by the same method as the rows, so its columns line up with theirs.
        // It sits in the panel and not in the row container, which keeps it apart from the
        // entries.
        var header = RatingRow(kit, panel, "Header");
        header.textPlace!.Text = "#";
        header.textName!.Text = "Player";
        header.textRating!.Text = "Rating";
        foreach (var l in new[] { header.textPlace, header.textName, header.textRating })
            l.Color = Palette.TextDim;
        var rows = ListBox(panel, "Rows");
        var template = RatingRow(kit, rows, "Row");
        // Hidden because it is only the pattern for the rating rows.
        template.Object.SetShown(false);
        var rating = panel.AddComponent<UIPanelRating>();
        rating.rootItems = rows;
        rating.prefabItem = template.Object;
        return rating;
    }

    /// <summary>
    /// Place takes 0 to 40 from the left and name 44 to 284, while the rating fills the last 90
    /// pixels from the right. A change of width here moves the header and the rows together.
    /// </summary>
    private static UIPanelRatingItem RatingRow(UiKit kit, SceneObject parent, string name)
    {
        var row = new SceneObject(name, parent);
        row.AddComponent<UIRect>().SizeDelta = new Vector2(0f, 26f);
        var item = row.AddComponent<UIPanelRatingItem>();
        item.textPlace = kit.Label(row, "Place", "", 18f);
        item.textPlace.Rect.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(40f, 26f));
        item.textName = kit.Label(row, "Name", "", 18f);
        item.textName.Rect.Place(new Vector2(0f, 0.5f), new Vector2(44f, 0f), new Vector2(240f, 26f));
        item.textRating = kit.Label(row, "Rating", "", 18f, TextAnchor.MiddleRight);
        item.textRating.Rect.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(90f, 26f));
        return item;
    }

    /// <summary>A container that stacks its entries and grows with them, inside a listed panel.</summary>
    private static SceneObject ListBox(SceneObject parent, string name)
    {
        var o = new SceneObject(name, parent);
        // The height of 10 is only a start, since FitHeight makes the container as tall as its
        // entries.
        o.AddComponent<UIRect>().SizeDelta = new Vector2(0f, 10f);
        var list = o.AddComponent<UIVerticalList>();
        list.FitHeight = true;
        // The enclosing panel's list already has its padding, so more here would indent the
        // entries against the panel's other lines.
        list.PaddingTop = list.PaddingBottom = list.PaddingLeft = list.PaddingRight = 0f;
        list.Spacing = 4f;
        return o;
    }

    private static SceneObject BuildUserInfo(UiKit kit, SceneObject menu, UIManager ui)
    {
        // The pilot panel ends at 20 + 300 = 320, so starting at 340 leaves a gap of 20 beside it.
        var panel = kit.Panel(menu, "UserInfo", new Vector2(0f, 1f), new Vector2(340f, -20f), new Vector2(300f, 10f));
        kit.List(panel);
        Title(kit, panel, "PLAYER");
        var info = panel.AddComponent<UIPanelUserInfo>();
        info.textName = kit.Label(panel, "Name", "", 26f, TextAnchor.MiddleLeft, 34f);
        info.textRating = kit.Label(panel, "Rating", "");
        info.textBattles = kit.Label(panel, "Battles", "");
        info.textWins = kit.Label(panel, "Wins", "");
        info.textLoses = kit.Label(panel, "Loses", "");
        info.textKills = kit.Label(panel, "Kills", "");
        info.textTime = kit.Label(panel, "Time", "");
        CloseButton(kit, panel, ui, () => panel.SetShown(false));
        panel.SetShown(false);
        return panel;
    }

    private static SceneObject BuildStock(UiKit kit, SceneObject menu, UIManager ui)
    {
        var art = Placeholder(kit);
        var panel = kit.Panel(menu, "Stock", new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(360f, 10f));
        kit.List(panel);
        Title(kit, panel, "STOCK");
        var hint = kit.Label(panel, "Hint", "Tap an item to take it into battle or leave it", 14f, TextAnchor.MiddleLeft, 20f);
        hint.Color = Palette.TextDim;
        var none = kit.Label(panel, "NoAccount", UIManager.NoAccountTitle + ": no stock to show.", 15f, TextAnchor.MiddleLeft, 22f);
        none.Color = Palette.Amber;
        // The line without an account starts hidden and is given to UIPanelStock below, together
        // with the rows it stands in for.
        none.Object.SetShown(false);
        var rows = ListBox(panel, "Items");

        var entry = kit.Button(rows, "Entry", "", 52f).Object;
        var item = entry.AddComponent<UIStockItem>();
        // The overlay marks an item taken into battle. It is added before the picture and the
        // texts, so its tint lies under them.
        var over = new SceneObject("Over", entry);
        var tint = over.AddComponent<UIPanel>();
        tint.Color = Palette.Teal.WithAlpha(0.22f);
        // The tint covers the whole entry, so it must not catch the pointer, or the button beneath
        // would get no taps while the item is marked.
        tint.RaycastTarget = false;
        tint.Rect.Fill();
        // Beside the count, clear of the line that says what the item does.
        var taken = kit.Label(over, "Taken", "in battle", 12f, TextAnchor.MiddleRight);
        taken.Color = Palette.Teal;
        // The box ends 52 pixels from the right edge and the count's text ends at 12. Both are
        // aligned right, so a count up to 40 pixels wide stays clear of the words.
        taken.Rect.Place(new Vector2(1f, 0.5f), new Vector2(-52f, 9f), new Vector2(100f, 16f));
        item.panelOver = over;
        item.image = kit.Image(entry, "Image", art, new Vector2(40f, 40f));
        item.image.Rect.Place(new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(40f, 40f));
        item.itemName = kit.Label(entry, "Name", "", 19f);
        // Name and effect meet at 3 pixels below the row's middle (9 - 12 and -12 + 9), so neither
        // can grow in height without overlapping the other.
        item.itemName.Rect.Place(new Vector2(0f, 0.5f), new Vector2(58f, 9f), new Vector2(200f, 24f));
        item.itemEffect = kit.Label(entry, "Effect", "", 13f);
        item.itemEffect.Color = Palette.TextDim;
        item.itemEffect.Rect.Place(new Vector2(0f, 0.5f), new Vector2(58f, -12f), new Vector2(290f, 18f));
        item.itemCount = kit.Label(entry, "Count", "", 19f, TextAnchor.MiddleRight);
        item.itemCount.Rect.Place(new Vector2(1f, 0.5f), new Vector2(-12f, 9f), new Vector2(80f, 24f));
        // The finished entry is hidden, as it serves only as the template handed to UIPanelStock.
        entry.SetShown(false);

        var stock = panel.AddComponent<UIPanelStock>();
        stock.prefabItem = entry;
        stock.rootItems = rows;
        stock.textNoAccount = none;
        CloseButton(kit, panel, ui, () => panel.SetShown(false));
        panel.SetShown(false);
        return panel;
    }

    /// <summary>A stand-in picture for templates; every entry gets its item's own when filled.</summary>
    private static Sprite Placeholder(UiKit kit) => kit.Art.ItemIcons[0];
}
