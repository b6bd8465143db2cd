namespace Morvale.Client.Engine;

/// <summary>Base of interface widgets: drawn in screen space over the world, in hierarchy order.</summary>
public abstract class UIWidget : Component
{
    private UIRect? rect;

    /// <summary>Tint or colour of the widget.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the widget catches the pointer (counts for <see cref="Ui.IsPointerOverInterface"/>).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The widget's rectangle, added with the widget when missing.</summary>
    public UIRect Rect => rect ??= Object.GetComponent<UIRect>() ?? AddRect();

    /// <summary>Size multiplier from the object's scale, for text and borders.</summary>
    protected float ObjectScale => Object.LocalScale.Y;

    internal override void OnAttached()
    {
        // A copy already points at its own copied rectangle; a new widget finds or adds one.
        rect ??= Object.GetComponent<UIRect>() ?? AddRect();
    }

    private UIRect AddRect()
    {
        var r = new UIRect();
        Object.Attach(r);
        return r;
    }

    /// <summary>Draws the widget into its screen rectangle.</summary>
    internal abstract void Draw(IBackend backend, ScreenRect r, float scale);
}
