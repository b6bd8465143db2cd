using System.Globalization;
using Morvale.Client.Engine;

namespace Morvale.Client.UI;

/// <summary>
/// The key table: each action has one or two keys (pan and zoom have a second), and no key does
/// two things. Kept in settings.json as the action's name and its keys' names.
/// </summary>
public sealed class KeyBindings
{
    /// <summary>Keys with a meaning of their own that no action may take.</summary>
    public static readonly IReadOnlyDictionary<Key, string> Reserved = new Dictionary<Key, string>
    {
        [Key.Escape] = "the menu",
        [Key.Enter] = "confirming",
        [Key.KeypadEnter] = "confirming",
        [Key.Backspace] = "text fields",
        [Key.F11] = "full screen",
        [Key.F12] = "the window library",
    };

    private static readonly (GameAction action, string label, Key[] keys)[] table =
    [
        (GameAction.CentreUnit, "Centre on the unit", [Key.C]),
        (GameAction.NextEnemy, "Next visible enemy", [Key.Tab]),
        (GameAction.Move, "Move", [Key.D1]),
        (GameAction.Shoot, "Shoot", [Key.D2]),
        (GameAction.Door, "Door", [Key.D3]),
        (GameAction.UseItem, "Use item", [Key.D4]),
        (GameAction.EndTurn, "End turn", [Key.Space]),
        (GameAction.ZoomIn, "Zoom in", [Key.Equal, Key.KeypadAdd]),
        (GameAction.ZoomOut, "Zoom out", [Key.Minus, Key.KeypadSubtract]),
        (GameAction.PanUp, "Pan up", [Key.Up, Key.W]),
        (GameAction.PanLeft, "Pan left", [Key.Left, Key.A]),
        (GameAction.PanDown, "Pan down", [Key.Down, Key.S]),
        (GameAction.PanRight, "Pan right", [Key.Right, Key.D]),
        (GameAction.Mute, "Mute", [Key.M]),
        (GameAction.Screenshot, "Screenshot", [Key.P]),
    ];

    private readonly Key[][] keys;

    /// <summary>The default table.</summary>
    public KeyBindings() => keys = table.Select(t => t.keys.ToArray()).ToArray();

    /// <summary>Every action, in the table's order.</summary>
    public static IEnumerable<GameAction> Actions => table.Select(t => t.action);

    /// <summary>What the settings screen calls an action.</summary>
    public static string Label(GameAction action) => table[(int)action].label;

    /// <summary>How many keys an action has.</summary>
    public static int Slots(GameAction action) => table[(int)action].keys.Length;

    public static Key Default(GameAction action, int slot) => table[(int)action].keys[slot];

    /// <summary>The key in one of an action's slots; <see cref="Key.None"/> when it has none.</summary>
    public Key Get(GameAction action, int slot = 0) => keys[(int)action][slot];

    /// <summary>The action a key is bound to, if any.</summary>
    public GameAction? ActionOf(Key key)
    {
        for (int a = 0; a < keys.Length; a++)
        {
            if (Array.IndexOf(keys[a], key) >= 0)
                return (GameAction)a;
        }
        return null;
    }

    /// <summary>
    /// Binds a key to one slot of an action; refused, with the reason for the player, when another
    /// action (or the other slot) already has the key or the key is reserved.
    /// </summary>
    public bool TryBind(GameAction action, int slot, Key key, out string? refusal)
    {
        refusal = null;
        if (key == Key.None)
        {
            refusal = "No key";
            return false;
        }
        if (Reserved.TryGetValue(key, out string? use))
        {
            refusal = KeyName(key) + " is kept for " + use;
            return false;
        }
        var slots = keys[(int)action];
        if (slots[slot] == key)
            return true;
        if (ActionOf(key) is { } other)
        {
            refusal = KeyName(key) + " is already bound to " + Label(other);
            return false;
        }
        slots[slot] = key;
        return true;
    }

    /// <summary>Puts every action back on its default keys.</summary>
    public void Reset()
    {
        for (int a = 0; a < keys.Length; a++)
            keys[a] = table[a].keys.ToArray();
    }

    /// <summary>An action's key went down this frame, and no text field has focus.</summary>
    public bool Pressed(GameAction action)
    {
        foreach (var k in keys[(int)action])
        {
            if (k != Key.None && Input.GetCommandKeyDown(k))
                return true;
        }
        return false;
    }

    /// <summary>An action's key is held, and no text field has focus.</summary>
    public bool Held(GameAction action)
    {
        if (Ui.Focused != null)
            return false;
        foreach (var k in keys[(int)action])
        {
            if (k != Key.None && Input.GetKey(k))
                return true;
        }
        return false;
    }

    /// <summary>The keys of an action as the player reads them: "C", "Up / W".</summary>
    public string Describe(GameAction action) => string.Join(" / ", keys[(int)action].Where(k => k != Key.None).Select(KeyName));

    /// <summary>The table as settings.json keeps it: action name to key names.</summary>
    public SortedDictionary<string, string[]> ToSettings()
    {
        var d = new SortedDictionary<string, string[]>(StringComparer.Ordinal);
        for (int a = 0; a < keys.Length; a++)
            d[((GameAction)a).ToString()] = keys[a].Select(k => k.ToString()).ToArray();
        return d;
    }

    /// <summary>
    /// Reads a table from settings.json. What cannot be used (an unknown action or key, a key bound
    /// twice or reserved) keeps the default and is said in <paramref name="problems"/>.
    /// </summary>
    public static KeyBindings FromSettings(IReadOnlyDictionary<string, string[]> stored, List<string> problems)
    {
        var b = new KeyBindings();
        // Every stored key is placed first, so a swap of two keys reads back whatever the order.
        var wanted = new Dictionary<(GameAction, int), Key>();
        foreach (var (name, names) in stored)
        {
            if (!Enum.TryParse(name, ignoreCase: false, out GameAction action) || !Enum.IsDefined(action))
            {
                problems.Add("unknown action \"" + name + "\"");
                continue;
            }
            for (int slot = 0; slot < Math.Min(names.Length, Slots(action)); slot++)
            {
                if (!Enum.TryParse(names[slot], ignoreCase: false, out Key key) || !Enum.IsDefined(key) || int.TryParse(names[slot], NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
                    problems.Add("unknown key \"" + names[slot] + "\" for " + name);
                else
                    wanted[(action, slot)] = key;
            }
        }
        foreach (var (at, _) in wanted)
            b.keys[(int)at.Item1][at.Item2] = Key.None;
        foreach (var ((action, slot), key) in wanted)
        {
            if (key == Key.None)
                continue;
            if (!b.TryBind(action, slot, key, out string? why))
            {
                problems.Add(why!);
                var fallback = Default(action, slot);
                if (b.ActionOf(fallback) == null)
                    b.keys[(int)action][slot] = fallback;
            }
        }
        return b;
    }

    /// <summary>A key's name on a button: "1", "Space", "=", "Num +".</summary>
    public static string KeyName(Key key) => key switch
    {
        >= Key.D0 and <= Key.D9 => ((int)key - (int)Key.D0).ToString(CultureInfo.InvariantCulture),
        Key.Equal => "=",
        Key.Minus => "-",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Backslash => "\\",
        Key.Grave => "`",
        Key.KeypadAdd => "Num +",
        Key.KeypadSubtract => "Num -",
        Key.Escape => "Esc",
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Left => "←",
        Key.Right => "→",
        Key.LeftShift or Key.RightShift => "Shift",
        Key.LeftControl or Key.RightControl => "Ctrl",
        Key.None => "none",
        _ => key.ToString(),
    };
}
