/*
 * Pins the integer arithmetic of WRect, a rectangle given by corner and size whose far edge,
 * corner plus size, lies just past the last covered cell. The cases concentrate on edges, negative
 * sizes and 16-bit overflow, where a small change of rounding or comparison would show. Most build
 * their rectangles through R and compare whole values, so they rely on the equality tested near
 * the end.
 */
namespace Morvale.Data.Tests;

public class WRectTests
{
    private static WRect R(int x, int y, int w, int h) => new(x, y, w, h);

    /// <summary>
    /// The expected hashes are fixed numbers and not recomputed, so a changed formula fails even if
    /// it is consistent with itself.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, 10, 260575112)]
    [InlineData(1, 2, 3, 4, -1783133244)]
    public void Hash_matches_the_peers_value(int x, int y, int w, int h, int expected)
    {
        Assert.Equal(expected, R(x, y, w, h).GetHashCode());
    }

    [Theory]
    [InlineData(4, 4, true)]
    [InlineData(0, 0, true)]
    [InlineData(5, 0, false)]
    [InlineData(0, 5, false)]
    [InlineData(-1, 2, false)]
    public void Contains_point_takes_the_first_row_and_column_but_not_the_far_edge(int x, int y, bool expected)
    {
        var rect = R(0, 0, 5, 5);

        Assert.Equal(expected, rect.Contains(x, y));
        // The int, short and Vector2w overloads must agree on each point.
        Assert.Equal(expected, rect.Contains((short)x, (short)y));
        Assert.Equal(expected, rect.Contains(new Vector2w(x, y)));
    }

    /// <summary>
    /// The test goes by corners, and the far corner counts as one: x -3 with width 3 gives far edge
    /// 0, which lies in column 0, though the last covered column is -1. The plus-sign case shares
    /// cells but has no corner inside on either side, so it is false.
    /// </summary>
    [Theory]
    [InlineData(-3, 0, 3, 3, true)]   // far corner touches (0, 0)
    [InlineData(5, 0, 3, 3, false)]   // begins where this one ends
    [InlineData(1, 1, 2, 2, true)]    // all corners inside
    [InlineData(-1, -1, 7, 7, true)]  // includes this one
    [InlineData(2, -3, 1, 11, false)] // crosses like a plus sign
    [InlineData(0, -3, 2, 3, true)]   // ends on the first row
    public void Contains_rect_is_touch_or_overlap(int x, int y, int w, int h, bool expected)
    {
        Assert.Equal(expected, R(0, 0, 5, 5).Contains(R(x, y, w, h)));
    }

    /// <summary>
    /// Far edges may coincide: 4 + 1 = 5 still fits, while 3 + 3 = 6 passes the edge at 5.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 2, 2, true)]
    [InlineData(0, 0, 5, 5, true)]
    [InlineData(3, 3, 3, 1, false)]
    [InlineData(-1, 0, 2, 2, false)]
    [InlineData(4, 4, 1, 1, true)]
    [InlineData(0, 5, 1, 1, false)]
    public void IncludeRect_only_when_wholly_inside(int x, int y, int w, int h, bool expected)
    {
        Assert.Equal(expected, R(0, 0, 5, 5).IncludeRect(R(x, y, w, h)));
    }

    /// <summary>
    /// The rectangle covers 2 to 4 on both axes, so 10 clips to 4, the last covered cell, and not
    /// to the far edge 5.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 4, 4)]
    [InlineData(0, 0, 2, 2)]
    [InlineData(3, 9, 3, 4)]
    [InlineData(3, 3, 3, 3)]
    public void Clip_pos_gives_the_nearest_covered_cell(int x, int y, int cx, int cy)
    {
        var pos = new Vector2w(x, y);

        var clipped = R(2, 2, 3, 3).Clip(pos);

        Assert.Equal(new Vector2w(cx, cy), clipped);
        // Even a point already inside comes back as a new object, and the argument keeps its
        // values.
        Assert.NotSame(pos, clipped);
        Assert.Equal(new Vector2w(x, y), pos);
    }

    /// <summary>
    /// Clip changes the rectangle it is called on. In the second case the start is max(0, 5) = 5
    /// and the end min(3, 7) = 3, so the size becomes -2 and is not raised to zero.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, 10, 5, 5, 10, 10, 5, 5, 5, 5)]
    [InlineData(0, 0, 3, 3, 5, 5, 2, 2, 5, 5, -2, -2)]
    [InlineData(2, 2, 3, 3, 0, 0, 10, 10, 2, 2, 3, 3)]
    [InlineData(-4, 1, 20, 2, 0, 0, 8, 8, 0, 1, 8, 2)]
    public void Clip_rect_becomes_the_intersection_unclamped(
        int x, int y, int w, int h, int bx, int by, int bw, int bh, int ex, int ey, int ew, int eh)
    {
        var rect = R(x, y, w, h);

        rect.Clip(R(bx, by, bw, bh));

        Assert.Equal(R(ex, ey, ew, eh), rect);
    }

    /// <summary>
    /// The size is halved first and then added: -3 / 2 is -1, so 10 gives 9, whereas halving the
    /// sum 10 + 7 would give 8.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 5, 4, 2, 2)]
    [InlineData(10, 10, -3, 1, 9, 10)]
    [InlineData(-5, -5, -3, -3, -6, -6)]
    public void GetCenter_truncates_towards_zero(int x, int y, int w, int h, int cx, int cy)
    {
        Assert.Equal(new Vector2w(cx, cy), R(x, y, w, h).GetCenter());
    }

    /// <summary>
    /// The edges are at 2 and 7: position 4 is 2 from the left and 3 from the right, so the result
    /// is 2.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 0)]
    [InlineData(4, 2)]
    [InlineData(6, 1)]
    public void GetDistanceToEdgeX_measures_to_the_line_past_the_last_column(int posX, int expected)
    {
        Assert.Equal(expected, R(2, 0, 5, 1).GetDistanceToEdgeX(posX));
    }

    [Fact]
    public void GetDistanceToEdge_takes_the_nearer_axis()
    {
        var rect = R(0, 0, 10, 6);

        Assert.Equal(2, rect.GetDistanceToEdgeY(4));
        Assert.Equal(2, rect.GetDistanceToEdge(new Vector2w(5, 4)));
        Assert.Equal(1, rect.GetDistanceToEdge(new Vector2w(9, 3)));
    }

    /// <summary>
    /// Directions 0 to 3 change one coordinate only: 0 gives y = 10 - 2 = 8, 1 gives x = 10 - 3 =
    /// 7, and 2 and 3 give 10 + 4 = 14. Other values return the rectangle where it was.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 8, 3, 2)]
    [InlineData(1, 7, 0, 3, 2)]
    [InlineData(2, 0, 14, 3, 2)]
    [InlineData(3, 14, 0, 3, 2)]
    [InlineData(7, 0, 0, 3, 2)]
    [InlineData(255, 0, 0, 3, 2)]
    public void OffsetRectToFree_places_against_one_side(byte dir, int x, int y, int w, int h)
    {
        Assert.Equal(R(x, y, w, h), WRect.OffsetRectToFree(R(0, 0, 3, 2), R(10, 10, 4, 4), dir));
    }

    [Fact]
    public void Far_edges_wrap_to_16_bits()
    {
        // 32767 + 1 wraps to -32768, and -32768 - 1 wraps to 32767; the constructor wraps too, so
        // 65537 becomes 1.
        var rect = R(32767, -32768, 1, -1);

        Assert.Equal((short)-32768, rect.MaxX);
        Assert.Equal((short)32767, rect.MaxY);
        Assert.Equal(R(1, 2, 3, 4), new WRect(65537, 65538, 3, 4));
    }

    [Fact]
    public void Is_a_value_compared_field_by_field()
    {
        var a = R(1, 2, 3, 4);
        var copy = new WRect(a);
        // Changing the copy must leave the source alone, which the text of a below confirms.
        copy.w = 9;

        Assert.Equal("1,2,3,4", a.ToString());
        Assert.True(a == R(1, 2, 3, 4));
        Assert.True(a != copy);
        Assert.True(a.Equals((object)R(1, 2, 3, 4)));
        Assert.False(a.Equals(new Vector2w(1, 2)));
        Assert.False(a.Equals(null));
    }

    [Fact]
    public void Position_moves_the_corner_and_keeps_the_size()
    {
        var rect = R(1, 2, 3, 4);

        rect.position = new Vector2w(-5, 6);

        Assert.Equal(R(-5, 6, 3, 4), rect);
        Assert.Equal(new Vector2w(-5, 6), rect.position);
        Assert.Equal((short)-5, rect.MinX);
        Assert.Equal((short)6, rect.MinY);
        // The far edges follow the moved corner: -5 + 3 = -2 and 6 + 4 = 10.
        Assert.Equal((short)-2, rect.MaxX);
        Assert.Equal((short)10, rect.MaxY);
    }
}
