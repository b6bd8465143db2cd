namespace Morvale.Client.Engine;

/// <summary>
/// A button: a nine-slice picture for normal, hover and pressed states. It is clicked when the
/// pointer goes down and up again over it while it is the topmost widget there; clicks run in the
/// interface phase before any component's Update (see <see cref="InterfaceState.DispatchPointer"/>).
/// </summary>
public sealed class UIButton : UIWidget
{

    public Sprite? Normal { get; set; }
    public Sprite? Hover { get; set; }
    public Sprite? Pressed { get; set; }

    /// <summary>A button that is not interactable is drawn dimmed and ignores the pointer.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Called on every click.</summary>
    public event Action? Click;

    /// <summary>The sound every button click asks for (by name); none when null.</summary>
    public static string? ClickSound { get; set; }

    public bool IsHovered => Ui.Hovered == this || (Ui.Hovered != null && IsChild(Ui.Hovered.Object));

    public bool IsPressed => Ui.PressedButton == this;

    /// <summary>Clicks the button as if by the pointer.</summary>
    public void InvokeClick()
    {
        if (!Interactable)
            return;
        if (ClickSound != null)
            Audio.Play(ClickSound, 0.6f, 0f, isEffect: false);
        Click?.Invoke();
    }

    protected internal override void OnDisable() => GameEngine.Current.Interface.ReleaseButton(this);

    internal override void Draw(IBackend backend, ScreenRect r, float scale)
    {
        var sprite = !Interactable ? Normal : IsPressed && IsHovered ? Pressed ?? Normal : IsHovered ? Hover ?? Normal : Normal;
        var tint = Interactable ? Color : Color * new Color(0.6f, 0.6f, 0.6f, 0.8f);
        if (sprite == null)
            backend.DrawRect(r, tint);
        else
            backend.DrawNineSlice(sprite, r, tint, scale);
    }

    private bool IsChild(SceneObject o)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
        {
            if (p == Object)
                return true;
        }

        return false;
    }
}
