/*
 * Builds the advert layer, the item catalogue and the HUD with its panels, and holds the small
 * helpers the panel builders share. BuildInterface creates the adverts first, because the menu and
 * the dialogs take them, then fills the hidden HUD through one builder per group of panels. Each
 * builder hands its panels and rects to the one UIManager, and the HUD is shown only after the
 * last of them. Objects are built hidden and shown once their fields are set; keep that order when
 * adding components.
 */
using System.Numerics;
using Morvale.Client.Ads;
using Morvale.Client.Art;
using Morvale.Client.Engine;
using Morvale.Client.UI;
using Morvale.Data.Net;

namespace Morvale.Client.Scene;

public static partial class ClientScene
{
    /// <summary>Drawn over the battlefield and its floating texts; adverts go over this.</summary>
    public const int OrderInterface = 20;

    /// <summary>The advertising layer, over everything.</summary>
    public const int OrderAds = 100;

    static partial void BuildInterface(GameScene scene)
    {
        var ads = BuildAds(scene);
        var items = new SceneObject("Items");
        // ItemManager would wake as soon as it was added to a shown object, before its list is
        // assigned.
        items.SetShown(false);
        items.AddComponent<ItemManager>().items = ItemManager.Standard(scene.Art.ItemIcons);
        items.SetShown(true);

        // Built hidden, so every component wakes with its fields set, as a loaded scene would.
        var hud = new SceneObject("Hud") { SortOrder = OrderInterface };
        hud.SetShown(false);
        var rect = hud.AddComponent<UIRect>();
        rect.Fill();
        // Laid out above the banner strip, so an advert never covers a game button.
        rect.SizeDelta = new Vector2(0f, -LocalAdService.BannerHeight);
        // Shrinking about the centre frees half the strip's height at each end; lifting by half
        // moves all of it to the bottom. With a strip of 60, the HUD loses 60 in height and rises
        // 30, so its top edge stays put.
        rect.AnchoredPosition = new Vector2(0f, LocalAdService.BannerHeight * 0.5f);
        var ui = hud.AddComponent<UIManager>();
        var kit = scene.Ui;
        BuildMenu(kit, hud, ui, ads);
        BuildBattle(kit, scene, hud, ui);
        BuildSettings(kit, hud, ui);
        BuildDialogs(kit, hud, ui, ads);
        // Null when no ads instance is published or its service is of another kind; then no advert
        // rect is registered. Each rect is also checked by itself.
        var local = Ads.Ads.instance?.service as LocalAdService;
        if (local?.BannerRect != null)
            ui.uiRects.Add(local.BannerRect);
        if (local?.OverlayRect != null)
            ui.uiRects.Add(local.OverlayRect);
        hud.SetShown(true);
    }

    private static Ads.Ads BuildAds(GameScene scene)
    {
        // A root object of its own, not a child of the HUD, so it fills the whole window,
        // including the strip the HUD leaves free.
        var o = new SceneObject("Ads") { SortOrder = OrderAds };
        o.SetShown(false);
        o.AddComponent<UIRect>().Fill();
        var ads = o.AddComponent<Ads.Ads>();
        var local = o.AddComponent<LocalAdService>();
        local.kit = scene.Ui;
        local.bannerPlate = HouseAdArt.Banner(Palette.Amber);
        local.fullPlate = HouseAdArt.Full(Palette.Teal);
        var art = scene.Art;
        // The adverts pick icons by fixed index, so reordering ItemIcons changes their pictures,
        // and fewer than five icons would make this method throw.
        local.adverts.Add(new HouseAdvert("MARKSMAN ROUNDS", "Match-grade. They fly true down the longest corridor.", art.ItemIcons[2], Palette.Teal));
        local.adverts.Add(new HouseAdvert("FRAG GRENADES", "Ten splinters, six cells. Clear the room.", art.ItemIcons[4], Palette.Amber));
        local.adverts.Add(new HouseAdvert("PLAYER VS PLAYER", "Two clients, one server: bring a friend to the grid.", art.PlayerIdle[0], Palette.Player));
        local.adverts.Add(new HouseAdvert("FIELD MEDKIT", "Back on your feet with 50 health, mid-fight.", art.ItemIcons[3], Palette.Green));
        ads.Apply(AdSettings.Load(AdSettings.DefaultPath));
        ads.service = local;
        ads.stats = new UsageStatsFile(UsageStatsFile.DefaultPath);
        // Earning a reward only sends a request without a body; this handler credits nothing
        // itself.
        ads.RewardEarned += () => UiNet.Send(MsgType.GetReward, null);
        o.SetShown(true);
        // A published instance takes precedence; the new component is returned only when there is
        // none.
        return Ads.Ads.instance ?? ads;
    }

    /// <summary>
    /// Fills its parent, not the window: under the HUD, a modal's shade ends above the banner
    /// strip.
    /// </summary>
    private static SceneObject Full(SceneObject parent, string name)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UIRect>().Fill();
        return o;
    }

    /// <summary>
    /// A dialog: a full-screen shade that keeps the pointer from what lies behind, with the card
    /// in the middle. The shade is the object that is shown and hidden.
    /// </summary>
    private static (SceneObject modal, SceneObject card) Modal(UiKit kit, SceneObject parent, string name, float width)
    {
        var modal = Full(parent, name);
        modal.AddComponent<UIPanel>().Color = new Color(0f, 0f, 0f, 0.55f);
        var card = kit.Panel(modal, "Card", new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(width, 10f));
        // With the list in place, callers only add children in the order they should appear.
        kit.List(card);
        return (modal, card);
    }

    /// <summary>
    /// Adds to the handlers already on the button, so binding twice runs both. Returning the button
    /// lets the call nest inside Place.
    /// </summary>
    private static UIButton Bind(UIButton b, Action a)
    {
        b.Click += a;
        return b;
    }

    /// <summary>
    /// The component's object must carry a UIRect; without one this throws.
    /// </summary>
    private static void Place(Component c, Vector2 anchor, Vector2 pos, Vector2 size) =>
        c.GetComponent<UIRect>()!.Place(anchor, pos, size);

    private static UILabel Title(UiKit kit, SceneObject parent, string text)
    {
        var l = kit.Label(parent, "Title", text, 15f, TextAnchor.MiddleLeft, 22f);
        l.Color = Palette.Teal;
        return l;
    }

    private static UIButton CloseButton(UiKit kit, SceneObject panel, UIManager ui, Action close)
    {
        var b = kit.Button(panel, "Close", "Close", 36f);
        // The dialog's own close action runs first, and ClickClose follows only if it did not
        // throw.
        Bind(b, () =>
        {
            close();
            ui.ClickClose();
        });
        return b;
    }
}
