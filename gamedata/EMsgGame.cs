namespace Morvale.Data;

/// <summary>Kinds of message on the server's internal queue (<see cref="MsgGame"/>).</summary>
public enum EMsgGame
{
    userStatusConnect = 0,
    loadUser = 1,
    userData = 2,
    saveUser = 3,
    loginUserCode = 4,
    loadUnit = 5,
    saveUnit = 6,
    deleteBot = 7,
    requestUserName = 8,
    unloadUser = 9,
    loadAllBots = 10,
    getUnit = 11,
    getUser = 12,
    transitionUser = 13,
}
