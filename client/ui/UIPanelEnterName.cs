using Morvale.Client.Engine;
using Morvale.Data.Net;

namespace Morvale.Client.UI;

/// <summary>The name entry: sends the typed name, never an empty one.</summary>
public sealed class UIPanelEnterName : Component
{
    public UITextInput? inputField;

    protected internal override void Awake()
    {
        if (inputField != null)
            inputField.Submitted += _ => OnOk();
    }

    // The field takes the keys at once, so the player can type and press Enter.
    protected internal override void OnEnable() => inputField?.Focus();

    public void OnOk()
    {
        string text = inputField?.Text ?? "";
        if (text.Length == 0)
            return;
        UiNet.Send(MsgType.SetName, new MsgClientName { name = text });
        Object.SetShown(false);
        if (UIManager.instance != null)
            UIManager.instance.isWindowClick = true;
    }
}
