/*
 * Builds the widgets for the bottom banner strip and the full-screen advert layer, then fills them
 * with the text and picture of the current advert. Awake runs BuildViews once; after that
 * ShowBanner and RotateBanner call FillBanner, while Open and RunOverlay drive FillFull,
 * SetStatus, the progress bar and the close button. The widget fields are shared with the rest of
 * the service, which shows and hides them. They stay null when no kit was supplied, so code that
 * touches them checks for null first.
 */
using System.Numerics;
using Morvale.Client.Art;
using Morvale.Client.Engine;
using Morvale.Client.Scene;

namespace Morvale.Client.Ads;

public sealed partial class LocalAdService
{
    private SceneObject? bannerContent;
    private UIImage? bannerIcon;
    private UILabel? bannerTitle;
    private UILabel? bannerLine;
    private UILabel? bannerTag;
    private SceneObject? overlay;
    private UIImage? fullIcon;
    private UILabel? fullTitle;
    private UILabel? fullLine;
    private UILabel? fullTag;
    private UILabel? fullStatus;
    private UIFillBar? videoBar;
    private UIButton? closeButton;

    private void BuildViews()
    {
        // The kit and both plates must be assigned before Awake, because nothing builds the views
        // later. Without a kit, BannerRect and OverlayRect stay null too.
        if (kit == null)
            return;
        var root = Object;
        if (root.GetComponent<UIRect>() == null)
            root.AddComponent<UIRect>().Fill();

        // The strip is there from the start, so nothing else is ever laid out under it.
        var strip = new SceneObject("Banner", root);
        var back = strip.AddComponent<UIPanel>();
        back.Color = Palette.Void;
        var r = back.Rect;
        // The anchors span the whole bottom edge, so the zero width in SizeDelta adds nothing to
        // the screen width and only the height is fixed.
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = new Vector2(1f, 0f);
        r.Pivot = new Vector2(0.5f, 0f);
        r.AnchoredPosition = Vector2.Zero;
        r.SizeDelta = new Vector2(0f, BannerHeight);
        BannerRect = r;

        // Showing and hiding a banner toggles this child alone; the strip behind it stays visible
        // and keeps its space.
        bannerContent = new SceneObject("Content", strip);
        var plate = bannerContent.AddComponent<UIImage>();
        plate.Sprite = bannerPlate;
        plate.PreserveAspect = false;
        // With a BannerHeight of 50 the plate is 44 high, which leaves 3 units of strip above and
        // below it.
        plate.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(960f, BannerHeight - 6f));
        // The plate is only a first picture for the icon; FillBanner replaces it before the
        // content is shown.
        bannerIcon = kit.Image(bannerContent, "Icon", bannerPlate!, new Vector2(40f, 40f));
        bannerIcon.Rect.Place(new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(40f, 40f));
        bannerTitle = kit.Label(bannerContent, "Title", "", 18f);
        bannerTitle.Rect.Place(new Vector2(0f, 0.5f), new Vector2(72f, 0f), new Vector2(250f, 30f));
        bannerTitle.Color = Palette.Amber;
        bannerLine = kit.Label(bannerContent, "Line", "", 16f);
        bannerLine.Rect.Place(new Vector2(0f, 0.5f), new Vector2(320f, 0f), new Vector2(520f, 30f));
        bannerTag = kit.Label(bannerContent, "Tag", "", 12f, TextAnchor.MiddleRight);
        bannerTag.Rect.Place(new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(160f, 24f));
        bannerTag.Color = Palette.TextDim;
        bannerContent.SetShown(false);

        overlay = new SceneObject("AdOverlay", root);
        var shade = overlay.AddComponent<UIPanel>();
        shade.Color = new Color(0f, 0f, 0f, 0.88f);
        shade.Rect.Fill();
        OverlayRect = shade.Rect;
        var card = new SceneObject("Card", overlay);
        var cardImage = card.AddComponent<UIImage>();
        cardImage.Sprite = fullPlate;
        cardImage.PreserveAspect = false;
        cardImage.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(800f, 450f));
        fullTag = kit.Label(card, "Tag", "", 15f);
        fullTag.Rect.Place(new Vector2(0f, 1f), new Vector2(40f, -20f), new Vector2(500f, 26f));
        fullTag.Color = Palette.TextDim;
        fullIcon = kit.Image(card, "Icon", fullPlate!, new Vector2(192f, 192f));
        fullIcon.Rect.Place(new Vector2(0f, 0.5f), new Vector2(60f, 10f), new Vector2(192f, 192f));
        fullTitle = kit.Label(card, "Title", "", 40f);
        fullTitle.Rect.Place(new Vector2(0f, 0.5f), new Vector2(290f, 60f), new Vector2(480f, 56f));
        fullTitle.Color = Palette.Amber;
        fullTitle.Shadow = true;
        fullLine = kit.Label(card, "Line", "", 22f);
        fullLine.Rect.Place(new Vector2(0f, 0.5f), new Vector2(290f, -10f), new Vector2(480f, 60f));
        // Open shows the bar for videos only, and RunOverlay moves its fill from 0 to 1.
        videoBar = kit.Bar(card, "Progress", Palette.Teal, 14f);
        videoBar.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(700f, 14f));
        fullStatus = kit.Label(card, "Status", "", 18f, TextAnchor.MiddleCenter);
        fullStatus.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(700f, 28f));
        closeButton = kit.Button(card, "Close", "Close", 40f);
        closeButton.Rect.Place(new Vector2(1f, 1f), new Vector2(-16f, -12f), new Vector2(120f, 40f));
        closeButton.Click += OnClose;
        // Open decides when this appears: at once for a video, after closeDelay for an
        // interstitial. Esc also depends on it being shown.
        closeButton.Object.SetShown(false);
        overlay.SetShown(false);
    }

    private void FillBanner()
    {
        // The remainder keeps the index valid if the list has shrunk: index 5 with 3 adverts picks
        // entry 2. An empty list gives null, hence the fallback title, blank line and no picture.
        var ad = adverts.Count == 0 ? null : adverts[bannerAdvert % adverts.Count];
        if (bannerTitle != null)
            bannerTitle.Text = ad?.title ?? "MORVALE";
        if (bannerLine != null)
            bannerLine.Text = ad?.line ?? "";
        if (bannerIcon != null)
            bannerIcon.Sprite = ad?.picture;
        // ShowBanner sets the banner before calling here, so the tag carries the new unit id.
        if (bannerTag != null && banner != null)
            bannerTag.Text = Tag(banner);
    }

    /// <summary>
    /// The advert supplies the content and may be null when the list is empty; the source supplies
    /// the unit id and decides the tag's wording.
    /// </summary>
    private void FillFull(HouseAdvert? ad, LocalAd source)
    {
        if (fullTitle != null)
            fullTitle.Text = ad?.title ?? "MORVALE";
        if (fullLine != null)
            fullLine.Text = ad?.line ?? "";
        if (fullIcon != null)
            fullIcon.Sprite = ad?.picture;
        if (fullTag != null)
            fullTag.Text = source is LocalRewardedVideo ? Tag(source) + "  ·  rewarded video" : Tag(source);
    }

    /// <summary>
    /// Runs every frame while a video counts down; an interstitial passes an empty text once, which
    /// clears what the last video left.
    /// </summary>
    private void SetStatus(string text)
    {
        if (fullStatus != null)
            fullStatus.Text = text;
    }

    /// <summary>
    /// A unit id of "test-1" gives "Test advert  ·  test-1".
    /// </summary>
    private static string Tag(LocalAd ad) => (ad.IsTest ? "Test advert" : "Advert") + "  ·  " + ad.AdUnitId;
}
