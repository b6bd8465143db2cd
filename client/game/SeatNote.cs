namespace Morvale.Client.Game;

/// <summary>Another player's seat that changed: gone for good, or kept while the connection is away.</summary>
public sealed class SeatNote
{
    public SeatNote(string name, bool isLeft, float secondsLeft)
    {
        this.name = name;
        this.isLeft = isLeft;
        this.secondsLeft = secondsLeft;
    }

    public readonly string name;

    /// <summary>Left for good; otherwise the connection is lost and the seat kept.</summary>
    public bool isLeft;

    /// <summary>Seconds the seat is still kept, counted down here between the server's notes.</summary>
    public float secondsLeft;

    /// <summary>The words the others see.</summary>
    public string Text => isLeft
        ? name + " left the battle"
        : name + " lost the connection: the seat is kept for " + Math.Max(0, (int)MathF.Ceiling(secondsLeft)).ToString(System.Globalization.CultureInfo.InvariantCulture) + " s";
}
