using Morvale.Client.Engine;
using Morvale.Client.Game;

namespace Morvale.Client.UI;

/// <summary>
/// The last lines of the combat log: who came into sight or went, who shot whom for how much,
/// misses, kills, doors, and the turn's recap. Its header folds it away and back.
/// </summary>
public sealed class UICombatLog : Component
{
    /// <summary>Lines shown when open.</summary>
    public const int ShownLines = 8;

    public static readonly Color ColorInfo = Color.FromHex(0xC9D3DF);
    public static readonly Color ColorHurt = Color.FromHex(0xFF6A5A);
    public static readonly Color ColorScored = Color.FromHex(0x7BE38C);
    public static readonly Color ColorTurn = Color.FromHex(0xF1B040);

    /// <summary>The header's text, which names the state it toggles to.</summary>
    public UILabel? textHeader;

    /// <summary>The lines' container, hidden when folded.</summary>
    public SceneObject? body;

    /// <summary>The line labels, top to bottom.</summary>
    public List<UILabel> lines = new();

    /// <summary>Folded away: only the header shows.</summary>
    public bool isCollapsed;

    private IReadOnlyList<CombatLine> shown = Array.Empty<CombatLine>();

    /// <summary>Shows the last <see cref="ShownLines"/> of <paramref name="log"/>, the newest at the bottom.</summary>
    public void Show(IReadOnlyList<CombatLine> log)
    {
        shown = log;
        // The newest line sits at the bottom, next to the header; a short log leaves the top lines empty.
        int first = log.Count - lines.Count;
        for (int i = 0; i < lines.Count; i++)
        {
            int at = first + i;
            var label = lines[i];
            if (at >= 0)
            {
                label.Text = log[at].text;
                label.Color = log[at].kind switch
                {
                    CombatLineKind.Hurt => ColorHurt,
                    CombatLineKind.Scored => ColorScored,
                    CombatLineKind.Turn => ColorTurn,
                    _ => ColorInfo,
                };
            }
            else
            {
                label.Text = "";
            }
            // Empty lines take no room, so a short log is a small box over the map.
            label.Object.SetShown(at >= 0);
        }
        SetHeader();
    }

    /// <summary>The header's button: folds the log away or opens it.</summary>
    public void Toggle()
    {
        isCollapsed = !isCollapsed;
        body?.SetShown(!isCollapsed);
        // The header sits below the lines, so it stays under the pointer as the panel folds.
        SetHeader();
    }

    private void SetHeader()
    {
        if (textHeader != null)
            textHeader.Text = isCollapsed ? "COMBAT LOG  [+]" + (shown.Count > 0 ? "  " + shown[^1].text : "") : "COMBAT LOG  [-]";
    }
}
