using Morvale.Client.Engine;

namespace Morvale.Client.UI;

/// <summary>A label that shows keys of the key table, written again whenever the settings change.</summary>
public sealed class KeyLabel : Component
{
    public UILabel? label;

    /// <summary>The label's text for a key table.</summary>
    public Func<KeyBindings, string> text = static _ => "";

    private int shown = -1;

    protected internal override void Update()
    {
        int revision = GameSettings.instance?.Revision ?? 0;
        if (revision == shown || label == null)
            return;
        shown = revision;
        label.Text = text(GameSettings.Keys);
    }

    /// <summary>Puts a key label on <paramref name="label"/>'s object, its text written at once.</summary>
    public static KeyLabel On(UILabel label, Func<KeyBindings, string> text)
    {
        var k = label.Object.AddComponent<KeyLabel>();
        k.label = label;
        k.text = text;
        label.Text = text(GameSettings.Keys);
        return k;
    }
}
