namespace Morvale.Client.Game;

/// <summary>Where the player is: the hangar menu or a battle.</summary>
public enum GameMode
{
    angar = 0,
    game = 1,
}
