using Morvale.Client.Engine;

namespace Morvale.Client.Game;

/// <summary>
/// The window around the game: its title names the player once the account is known, and F11
/// switches between the window and full screen. Nothing happens without a window.
/// </summary>
public sealed class GameWindow : Component
{
    public const string BaseTitle = "Morvale";

    public const Key FullscreenKey = Key.F11;

    private string? shownName;

    /// <summary>The title for a player's name: "Morvale" alone until the name is known.</summary>
    public static string TitleFor(string? name) => string.IsNullOrEmpty(name) ? BaseTitle : BaseTitle + " - " + name;

    protected internal override void Update()
    {
        var window = GameEngine.Current.Window;
        if (window == null)
            return;
        if (Input.GetCommandKeyDown(FullscreenKey))
        {
            window.ToggleFullscreen();
            Log.Info(window.IsFullscreen ? "Full screen" : "Windowed");
            UI.GameSettings.instance?.NoteFullscreen(window.IsFullscreen);
        }
        string? name = GameManager.instance?.GetUser()?.name;
        if (name != shownName)
        {
            shownName = name;
            window.SetTitle(TitleFor(name));
            // Drawn with the name this very frame: the moment a player sees the hangar as theirs.
            Log.Info("Window title: " + TitleFor(name));
        }
    }
}
