using Morvale.Client.Engine;

namespace Morvale.Client.UI;

public partial class UIManager
{
    /// <summary>
    /// Esc closes the topmost open panel, Enter confirms the open dialog, the end-turn key ends the
    /// turn while its button is shown. An advert on screen keeps the keys to itself.
    /// </summary>
    private void HandleKeys()
    {
        if (Ads.Ads.KeepsKeys)
            return;
        // Keys typed into the name field belong to the field.
        if (Ui.Focused != null)
            return;
        if (Input.GetKeyDown(Key.Escape))
            CloseTopPanel();
        else if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter))
            ConfirmTopPanel();
        else if (GameSettings.Keys.Pressed(GameAction.EndTurn) && IsEndTurnReady() && !IsSettingsOpen && !Shown(panelEscMenu) && !Shown(panelLeave))
            EndTurn();
    }

    // Shown and taking presses (it rests while offline).
    private bool IsEndTurnReady() =>
        buttonEndTurn != null && buttonEndTurn.IsShownInHierarchy && buttonEndTurn.GetComponent<UIButton>() is not { Interactable: false };

    /// <summary>
    /// Closes the topmost closable panel; false when none is open. A key has no pointer release
    /// to guard, so the click mark stays as it was.
    /// </summary>
    public bool CloseTopPanel()
    {
        bool mark = isWindowClick;
        bool closed = CloseTop();
        isWindowClick = mark;
        return closed;
    }

    /// <summary>Confirms the open dialog, the result panel or the name entry, leaving the click mark as it was.</summary>
    public bool ConfirmTopPanel()
    {
        bool mark = isWindowClick;
        bool confirmed = ConfirmTop();
        isWindowClick = mark;
        return confirmed;
    }

    private bool CloseTop()
    {
        if (Shown(panelLeave))
        {
            OnLeaveNo();
            return true;
        }
        if (CloseSettingsOrMenu())
            return true;
        if (Shown(panelNotice))
            CloseNotice();
        else if (Shown(panelBattleResult?.Object))
            panelBattleResult!.OnOk();
        else if (Shown(panelSelectItem))
            HideSelectItem();
        else if (Shown(actionPanel?.Object))
            CloseActionPanel();
        else if (Shown(panelBattleType))
            panelBattleType!.SetShown(false);
        else if (Shown(panelPrepareBattle?.Object))
            panelPrepareBattle!.OnClose();
        else if (Shown(panelStock))
            panelStock!.SetShown(false);
        else if (Shown(panelUserInfo))
            panelUserInfo!.SetShown(false);
        else if (modeSource() == Game.GameMode.game && panelEscMenu != null)
            // Nothing left to close in a battle: Esc brings up its menu.
            panelEscMenu.SetShown(true);
        else
            return false;
        return true;
    }

    private bool ConfirmTop()
    {
        if (Shown(panelNotice))
            CloseNotice();
        else if (Shown(panelBattleResult?.Object))
            panelBattleResult!.OnOk();
        else if (Shown(panelEnterName))
            panelEnterName!.GetComponent<UIPanelEnterName>()?.OnOk();
        else
            return false;
        return true;
    }

    private static bool Shown(SceneObject? o) => o != null && o.IsShownInHierarchy;
}
