namespace Morvale.Data.Tests;

public class GameConstTests
{
    [Fact]
    public void Ban_lengths_are_six_and_increasing()
    {
        Assert.Equal(6, GameConst.timeBan.Length);
        Assert.Equal(GameConst.timeBan.Order(), GameConst.timeBan);
        Assert.Equal(GameConst.timeBan.Distinct(), GameConst.timeBan);
    }

    // The server's attack range (16, in its attack tests) reaches one cell past what a unit sees.
    [Theory]
    [InlineData(15, 0, true)]
    [InlineData(16, 0, false)]
    [InlineData(15, 15, true)]
    [InlineData(16, 15, false)]
    public void Sight_reaches_fifteen_cells_on_open_floor(int x, int y, bool seen)
    {
        var map = TestMaps.Empty(20, 20);
        Assert.Equal(seen, map.IsVisible(new Vector2w(0, 0), new Vector2w(x, y)));
    }
}
