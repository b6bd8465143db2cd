namespace Morvale.Client.Engine;

/// <summary>What the headless backend "baked": the pictures and where they go in the layer.</summary>
internal sealed record HeadlessLayer(int width, int height, BakeItem[] items);
