using Morvale.Client.Engine;
using Morvale.Client.Game;

namespace Morvale.Client.UI;

public partial class UIManager
{
    /// <summary>The settings screen.</summary>
    public UIPanelSettings? panelSettings;

    /// <summary>The battle's menu, which Esc opens when nothing else is open.</summary>
    public SceneObject? panelEscMenu;

    /// <summary>The settings screen is open (it takes the keys it binds).</summary>
    public bool IsSettingsOpen => Shown(panelSettings?.Object);

    /// <summary>Opens the settings screen, over the hangar or over the battle's menu.</summary>
    public void OnSettings()
    {
        panelEscMenu?.SetShown(false);
        panelSettings?.Object.SetShown(true);
    }

    /// <summary>Closes the settings screen; in a battle the menu it came from is back.</summary>
    public void CloseSettings()
    {
        panelSettings?.Object.SetShown(false);
        if (modeSource() == GameMode.game)
            panelEscMenu?.SetShown(true);
    }

    /// <summary>Opens or closes the battle's menu.</summary>
    public void OnEscMenu() => panelEscMenu?.SetShown(!Shown(panelEscMenu));

    private bool CloseSettingsOrMenu()
    {
        if (panelSettings != null && panelSettings.IsCapturing)
            panelSettings.CancelCapture();
        else if (Shown(panelSettings?.Object))
            CloseSettings();
        else if (Shown(panelEscMenu))
            panelEscMenu!.SetShown(false);
        else
            return false;
        return true;
    }
}
