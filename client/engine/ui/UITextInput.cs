using System.Numerics;
using System.Text;

namespace Morvale.Client.Engine;

/// <summary>
/// A one-line text input: a press on it focuses it and a press elsewhere leaves it, typed characters go in at the caret, Backspace and
/// Delete remove, Left, Right, Home and End move the caret, Enter submits. The caret blinks in
/// unscaled time.
/// </summary>
public sealed class UITextInput : UIWidget
{
    private readonly StringBuilder text = new();
    private float blink;

    public Sprite? Background { get; set; }

    public Color TextColor { get; set; } = Color.White;

    public Color PlaceholderColor { get; set; } = new(1f, 1f, 1f, 0.4f);

    public float FontSize { get; set; } = 22f;

    /// <summary>Shown in the empty field while it is not focused.</summary>
    public string Placeholder { get; set; } = "";

    /// <summary>Most characters the field takes; 0 for no limit.</summary>
    public int MaxLength { get; set; }

    /// <summary>Caret index, 0 to the text length.</summary>
    public int Caret { get; private set; }

    public bool IsFocused => Ui.Focused == this;

    public event Action<string>? Changed;

    public event Action<string>? Submitted;

    public string Text
    {
        get => text.ToString();
        set
        {
            text.Clear();
            text.Append(Clip(value ?? ""));
            Caret = text.Length;
        }
    }

    public void Focus()
    {
        Ui.Focused = this;
        blink = 0f;
    }

    protected internal override void Update()
    {
        // Focus follows the pointer in the interface phase, before this runs.
        if (!IsFocused)
            return;
        blink += Time.UnscaledDeltaTime;
        bool changed = false;
        // In the order they were made: keys landing in one frame still edit one after another.
        foreach (var edit in Input.TextEdits)
            changed |= edit.IsKey ? ApplyKey(edit.key) : Insert(edit.text);
        if (changed)
        {
            blink = 0f;
            Changed?.Invoke(Text);
        }
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter))
            Submitted?.Invoke(Text);
    }

    private bool Insert(string typed)
    {
        bool changed = false;
        foreach (var ch in typed)
        {
            if (char.IsControl(ch) || (MaxLength > 0 && text.Length >= MaxLength))
                continue;
            text.Insert(Caret++, ch);
            changed = true;
        }
        return changed;
    }

    // True when the text changed.
    private bool ApplyKey(Key key)
    {
        switch (key)
        {
            case Key.Backspace when Caret > 0:
                text.Remove(--Caret, 1);
                return true;
            case Key.Delete when Caret < text.Length:
                text.Remove(Caret, 1);
                return true;
            case Key.Left:
                Caret = Math.Max(0, Caret - 1);
                break;
            case Key.Right:
                Caret = Math.Min(text.Length, Caret + 1);
                break;
            case Key.Home:
                Caret = 0;
                break;
            case Key.End:
                Caret = text.Length;
                break;
        }
        return false;
    }

    protected internal override void OnDisable()
    {
        if (IsFocused)
            Ui.Focused = null;
    }

    internal override void Draw(IBackend backend, ScreenRect r, float scale)
    {
        if (Background != null)
            backend.DrawNineSlice(Background, r, Color, scale);
        else
            backend.DrawRect(r, Color);
        float size = MathF.Round(FontSize * scale);
        float pad = MathF.Round(10f * scale);
        var inner = new ScreenRect(r.x + pad, r.y, MathF.Max(0, r.w - 2 * pad), r.h);
        float y = MathF.Round(r.y + (r.h - size) * 0.5f);
        string shown = Text;
        if (shown.Length == 0 && !IsFocused)
        {
            backend.DrawText(Placeholder, new Vector2(inner.x, y), size, PlaceholderColor);
            return;
        }
        // Keep the caret in view: drop characters from the left while the text before it is too wide.
        int start = 0;
        while (start < Caret && backend.MeasureText(shown[start..Caret], size).X > inner.w)
            start++;
        backend.BeginClip(inner);
        backend.DrawText(shown[start..], new Vector2(inner.x, y), size, TextColor);
        if (IsFocused && blink % 1f < 0.5f)
        {
            float cx = inner.x + backend.MeasureText(shown[start..Caret], size).X + 1f;
            backend.DrawRect(new ScreenRect(MathF.Round(cx), y, MathF.Max(1f, MathF.Round(2f * scale)), size), TextColor);
        }
        backend.EndClip();
    }

    private string Clip(string s) => MaxLength > 0 && s.Length > MaxLength ? s[..MaxLength] : s;
}
