using Morvale.Data;
using Morvale.Data.Net;

namespace Morvale.Client.Game;

/// <summary>
/// The screen as the game manager drives it: what a message or a tap opens, closes or fills.
/// The interface implements it and publishes it beside its own instance, so the game calls the
/// interface without knowing it (the interface reads the game, never the other way round).
/// </summary>
public interface IGameScreen
{
    /// <summary>The published screen of the current engine, if any.</summary>
    static IGameScreen? Current => Engine.InstanceRegistry.Get<IGameScreen>();

    void ShowPanelEnterName();

    void SetName(string? userName);

    void ShowButtonBattle(bool isShow);

    void UpdateRating(UserRatingList list);

    void UpdateStock();

    void ShowPrepareBattlePanel(MsgServerPrepareBattle msg);

    /// <summary>Closes the waiting room if it is open; true when it was.</summary>
    bool LeaveWaitingRoom();

    void StartBattle();

    void ToMenu();

    void ShowNotice(string text);

    void ShowBattleResult(bool isWin, int killed, int score);

    /// <summary>Adds a battle's earnings to its result panel.</summary>
    void SetEarned(IReadOnlyList<string>? lines);

    /// <summary>Whether the pointer is over a shown interface rectangle.</summary>
    bool IsOverInterface();

    /// <summary>True once after an interface action, whose pointer release is no tap on the map.</summary>
    bool TakeWindowClick();

    /// <summary>The action panel or the item choice is open.</summary>
    bool IsChoiceOpen { get; }

    bool IsActionPanelShown { get; }

    void SetActionPanel(CellOptions options, Unit unit);

    void CloseActionPanel();

    /// <summary>Hides the action panel alone, leaving the marker and lines to the caller.</summary>
    void HideActionPanel();

    void HideSelectItem();

    void ShowHoverPrice(Vector2w cell, int cost, bool affordable, Vector2w? unitCell, IReadOnlyList<Vector2w> road);

    void HideHoverPrice();

    /// <summary>The name of an item type, as the stock shows it.</summary>
    string ItemName(int itemId);
}
