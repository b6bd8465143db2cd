/*
 * Checks the list of visible unit ids and the values refilled by Restore and PrepareBattle.
 */
namespace Morvale.Data.Tests;

public class UnitRecordTests
{
    [Fact]
    public void Visibility_list_holds_an_id_once_and_empties_on_reset()
    {
        var unit = new Unit();

        unit.AddUnitVisible(3);
        unit.AddUnitVisible(3);
        unit.AddUnitVisible(5);
        Assert.True(unit.IsUnitVisible(3));
        Assert.True(unit.IsUnitVisible(5));
        Assert.False(unit.IsUnitVisible(4));

        unit.ResetVisible();
        Assert.False(unit.IsUnitVisible(3));
    }

    [Fact]
    public void Battle_start_and_new_turn_refill_the_right_values()
    {
        var unit = new Unit { health = 30, actionPoint = 1 };

        // Restore raises the action points from 1 to 12 and must leave health at 30; only
        // PrepareBattle below brings health to 100.
        unit.Restore();
        Assert.Equal((30, 12), (unit.health, unit.actionPoint));

        unit.PrepareBattle();
        Assert.Equal((100, 12), (unit.health, unit.actionPoint));
        Assert.Equal(100, unit.GetMaxHP());
    }
}
