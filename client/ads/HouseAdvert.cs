using Morvale.Client.Engine;

namespace Morvale.Client.Ads;

/// <summary>One of our own adverts: a headline, a line of copy, a picture and an accent colour.</summary>
public sealed record HouseAdvert(string title, string line, Sprite? picture, Color accent);
