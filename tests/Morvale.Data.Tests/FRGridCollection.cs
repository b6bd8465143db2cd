namespace Morvale.Data.Tests;

/// <summary>
/// The path finder's work grid is one static shared by every search, so the tests that search
/// run one after another, never beside each other.
/// </summary>
[CollectionDefinition(Name)]
public sealed class FRGridCollection
{
    public const string Name = "FR work grid";
}
