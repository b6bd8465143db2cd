namespace Morvale.Server.Storage;

/// <summary>One line of the rating table.</summary>
public sealed record RatingEntry(uint UserId, string Name, int Rating);
