/*
 * Checks Movement's prices for a listed road, for a single step given as two cells or as a
 * direction index, and for an open walk given only by its offsets.
 */
namespace Morvale.Data.Tests;

/// <summary>The step and road prices every side charges, and the two forms of a step agreeing.</summary>
public class MovementTests
{
    /// <summary>
    /// The cells are flat x, y pairs: (0,0) (1,1) (2,2) (2,3) costs 3 + 3 + 2 = 8, and a repeated
    /// cell still costs 2.
    /// </summary>
    [Theory]
    [InlineData(6, new[] { 0, 0, 1, 0, 2, 0, 3, 0 })]
    [InlineData(8, new[] { 0, 0, 1, 1, 2, 2, 2, 3 })]
    [InlineData(0, new[] { 4, 4 })]
    [InlineData(0, new int[0])]
    [InlineData(2, new[] { 4, 4, 4, 4 })]
    public void A_road_costs_2_per_straight_and_3_per_diagonal_step(int price, int[] cells)
    {
        var road = new List<Vector2w>();
        for (int i = 0; i < cells.Length; i += 2)
            road.Add(new Vector2w(cells[i], cells[i + 1]));
        Assert.Equal(price, Movement.Road(road));
    }

    [Fact]
    public void A_direction_costs_what_the_step_between_its_cells_costs()
    {
        var map = new Map(new Vector2w(8, 8), 1);
        var at = new Vector2w(4, 4);
        for (int d = 0; d < 8; d++)
            Assert.Equal(Movement.Step(at, at + map.offset[d]), Movement.Step(d));
    }

    /// <summary>
    /// For (4, -1) that is one diagonal and three straight steps: 3 + 6 = 9.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(3, 0, 6)]
    [InlineData(-2, 2, 6)]
    [InlineData(4, -1, 9)]
    public void An_open_walk_goes_diagonal_first_then_straight(int dx, int dy, int price) =>
        Assert.Equal(price, Movement.Open(dx, dy));
}
