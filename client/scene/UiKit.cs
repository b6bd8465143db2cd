using System.Numerics;
using Morvale.Client.Art;
using Morvale.Client.Engine;

namespace Morvale.Client.Scene;

/// <summary>Makes interface objects in the game's skin: panels, labels, buttons, inputs, bars and lists.</summary>
public sealed class UiKit
{
    private readonly ArtBook art;

    public UiKit(ArtBook art) => this.art = art;

    /// <summary>The pictures the kit paints with.</summary>
    public ArtBook Art => art;

    /// <summary>A full-screen interface root that catches nothing itself.</summary>
    public SceneObject Root(string name, int sortOrder = 0)
    {
        var o = new SceneObject(name) { SortOrder = sortOrder };
        o.AddComponent<UIRect>().Fill();
        return o;
    }

    public SceneObject Panel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        var p = o.AddComponent<UIPanel>();
        p.Sprite = art.Panel;
        p.Rect.Place(anchor, position, size);
        return o;
    }

    public UILabel Label(SceneObject parent, string name, string text, float fontSize = 20f, TextAnchor align = TextAnchor.MiddleLeft, float height = 26f)
    {
        var o = new SceneObject(name, parent);
        var l = o.AddComponent<UILabel>();
        l.Text = text;
        l.FontSize = fontSize;
        l.Alignment = align;
        l.Color = Palette.Text;
        // The width of 200 is only a starting value; callers replace it through Fill or a new
        // SizeDelta, as Button does for its caption.
        l.Rect.SizeDelta = new Vector2(200f, height);
        return l;
    }

    public UIButton Button(SceneObject parent, string name, string text, float height = 40f)
    {
        var o = new SceneObject(name, parent);
        var b = o.AddComponent<UIButton>();
        b.Normal = art.ButtonNormal;
        b.Hover = art.ButtonHover;
        b.Pressed = art.ButtonPressed;
        b.Rect.SizeDelta = new Vector2(160f, height);
        // The caption is a child object stretched over the button, so it stays centred when the
        // button is resized later.
        var label = Label(o, "Text", text, 20f, TextAnchor.MiddleCenter);
        label.Rect.Fill();
        return b;
    }

    public UITextInput Input(SceneObject parent, string name, string placeholder, float height = 40f)
    {
        var o = new SceneObject(name, parent);
        var t = o.AddComponent<UITextInput>();
        t.Background = art.InputField;
        t.Placeholder = placeholder;
        t.TextColor = Palette.Text;
        t.Rect.SizeDelta = new Vector2(240f, height);
        return t;
    }

    public UIFillBar Bar(SceneObject parent, string name, Color color, float height = 14f)
    {
        var o = new SceneObject(name, parent);
        var f = o.AddComponent<UIFillBar>();
        // Only colour and size are set here; the fill level is left to whoever holds the returned
        // bar.
        f.Color = color;
        f.Rect.SizeDelta = new Vector2(200f, height);
        return f;
    }

    public UIImage Image(SceneObject parent, string name, Sprite sprite, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        var i = o.AddComponent<UIImage>();
        i.Sprite = sprite;
        // The size comes from the caller, not from the sprite's own pixels, so a mismatched ratio
        // is not corrected here.
        i.Rect.SizeDelta = size;
        return i;
    }

    /// <summary>
    /// A scrolled list inside <paramref name="parent"/>: the returned view clips and scrolls; add the
    /// entries under its <see cref="UIScrollView.Content"/>, which stacks them from the top.
    /// </summary>
    public UIScrollView ScrollList(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        var view = o.AddComponent<UIScrollView>();
        view.Rect.Place(anchor, position, size);
        view.BarColor = Palette.PanelEdge;
        var content = new SceneObject("Content", o);
        view.Content = content.AddComponent<UIRect>();
        List(content);
        return view;
    }

    /// <summary>Adds a grid to a panel so its children sit in rows of cells from the top left.</summary>
    public UIGridLayout Grid(SceneObject panel, Vector2 cellSize, bool fitHeight = true)
    {
        var g = panel.AddComponent<UIGridLayout>();
        g.CellSize = cellSize;
        g.FitHeight = fitHeight;
        g.PaddingTop = g.PaddingBottom = 12f;
        g.PaddingLeft = g.PaddingRight = 14f;
        return g;
    }

    /// <summary>Adds a vertical list to a panel so its children stack from the top.</summary>
    public UIVerticalList List(SceneObject panel, bool fitHeight = true)
    {
        // The list goes on the panel's own object, not on a child, so call this once per panel and
        // parent the entries to that same panel.
        var l = panel.AddComponent<UIVerticalList>();
        l.FitHeight = fitHeight;
        l.PaddingTop = l.PaddingBottom = 12f;
        l.PaddingLeft = l.PaddingRight = 14f;
        return l;
    }
}
