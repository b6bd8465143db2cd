namespace Morvale.Data;

/// <summary>Where a user is on the server: hangar, waiting room or battle.</summary>
public enum UserState
{
    hangar = 0,
    prepare = 1,
    battle = 2,
}
