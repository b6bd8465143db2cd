namespace Morvale.Data;

/// <summary>The game's fixed numbers, shared by client and server.</summary>
public static class GameConst
{
    /// <summary>UDP port of the game server.</summary>
    public const int port = 45678;

    /// <summary>Server side only.</summary>
    public const int countNetThreadConnect = 2048;

    /// <summary>Application identifier sent in the connection handshake.</summary>
    public const string serverName = "Quillmar";

    /// <summary>Server side only.</summary>
    public const float timeDisconnectUnload = 1.0f;

    /// <summary>Waiting-room countdown of a normal battle, in seconds.</summary>
    public const float timeStartBattleNormal = 10.0f;

    /// <summary>Waiting-room countdown of a player-against-player battle, in seconds.</summary>
    public const float timeStartBattlePvp = 10.0f;

    /// <summary>Length of a turn in seconds.</summary>
    public const float timeTurn = 30.0f;

    /// <summary>Action points for opening or closing a door.</summary>
    public const int switchAp = 2;

    /// <summary>Action points for an attack.</summary>
    public const int attackAp = 4;

    /// <summary>Server side only: the ban lengths, in increasing order.</summary>
    public static readonly int[] timeBan = [5, 10, 30, 60, 300, 1440];

    /// <summary>Server side only.</summary>
    public const float timeRemoveEmptyNetThread = 5.0f;

    /// <summary>Server side only.</summary>
    public const int netServerCount = 1;

    /// <summary>Attack range in cells, along x and along y.</summary>
    public const int attackLen = 16;

    /// <summary>View range in cells: nothing farther by <see cref="Vector2w.GetR"/> is ever seen.</summary>
    public const int viewLen = 15;
}
