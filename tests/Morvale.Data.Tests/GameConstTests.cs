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

    [Fact]
    public void Attack_reaches_one_cell_past_sight()
    {
        Assert.Equal(GameConst.viewLen + 1, GameConst.attackLen);
    }
}
