namespace Morvale.Client.Engine;

/// <summary>
/// One step of typing, in the order the keyboard gave it: either characters (a typed code point)
/// or a key press or repeat (Backspace, the arrows, anything a text field may act on).
/// </summary>
public readonly record struct TextEdit(string text, Key key)
{
    /// <summary>Typed characters.</summary>
    public static TextEdit Chars(string text) => new(text, Key.None);

    /// <summary>A key that went down or repeated.</summary>
    public static TextEdit Press(Key key) => new("", key);

    public bool IsKey => key != Key.None;
}
