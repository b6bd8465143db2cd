using Morvale.Client.Engine;
using Morvale.Data;
using Morvale.Data.Net;

namespace Morvale.Client.UI;

/// <summary>The interface: hangar menu, battle screen, panels and the action panel. The single instance is <see cref="instance"/>.</summary>
public partial class UIManager : Component
{
    /// <summary>The single interface manager.</summary>
    public static UIManager? instance;

    /// <summary>Set by interface actions so that the next pointer release is not a map tap.</summary>
    public bool isWindowClick;

    /// <summary>The mode of the item choice: attack (true) or use.</summary>
    public bool isShotMode;

    protected internal override void Awake() => instance = this;

    protected internal override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    public void ShowConnected() { }
    public void ShowPanelEnterName() { }
    public void SetName(string? userName) { }
    public void ShowButtonBattle(bool isShow) { }
    public void UpdateRating(UserRatingList list) { }
    public void UpdateStock() { }
    public void ShowPrepareBattlePanel(MsgServerPrepareBattle msg) { }
    public void StartBattle() { }
    public void ToMenu() { }
    public void UpdateTime(float time) { }
    public void UpdateUnit(Unit unit) { }
    public void UpdateSignTurn(bool isYou) { }
    public bool IsOverInterface() => false;
    public void SetActionPanel(Vector2w pos, int costAp, bool isFullMove, Unit unit) { }
    public void CloseActionPanel() { }
    public void ShowSelectItem(bool isAttack) { }
    public void HideSelectItem() { }
    public void ShowBattleResult(bool isWin, int killed, int score) { }
    public void UpdateBattleList(List<string> names, int index) { }
}
