namespace Morvale.Client.Autoplay;

/// <summary>The battles autoplay asks for.</summary>
public enum AutoplayKind
{
    /// <summary>Against the server's bots.</summary>
    Normal,

    /// <summary>Player against player.</summary>
    Pvp,
}
