/*
 * Checks the state of a fresh Unit, its record of visible ids, and which values a battle start and
 * a new turn refill.
 */
namespace Morvale.Data.Tests;

public class UnitTests
{
    [Fact]
    public void A_new_unit_has_no_position_and_sees_nobody()
    {
        var unit = new Unit();

        Assert.Null(unit.pos);
        // Id 0 is the default of an integer, so it must not count as seen before it is added.
        Assert.False(unit.IsUnitVisible(0));
    }

    [Fact]
    public void Visibility_holds_each_id_once_until_reset()
    {
        var unit = new Unit();

        unit.AddUnitVisible(4);
        unit.AddUnitVisible(4);
        unit.AddUnitVisible(9);

        Assert.True(unit.IsUnitVisible(4));
        Assert.True(unit.IsUnitVisible(9));
        Assert.False(unit.IsUnitVisible(5));

        unit.ResetVisible();

        Assert.False(unit.IsUnitVisible(4));
        Assert.False(unit.IsUnitVisible(9));
    }

    [Fact]
    public void Battle_start_fills_health_and_a_new_turn_only_action_points()
    {
        var unit = new Unit { health = 3, actionPoint = 1 };

        unit.PrepareBattle();
        Assert.Equal(unit.GetMaxHP(), unit.health);
        Assert.Equal(100, unit.health);
        Assert.Equal(12, unit.actionPoint);

        // The value 40 differs from the full 100, so a Restore that also refilled health would be
        // caught.
        unit.health = 40;
        unit.actionPoint = 0;
        unit.Restore();
        Assert.Equal(40, unit.health);
        Assert.Equal(12, unit.actionPoint);
    }
}
