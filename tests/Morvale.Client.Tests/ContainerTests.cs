/*
 * Checks the scroll list and the grid by building them in a headless world and stepping frames
 * before reading positions, draws and clicks. Layout, scrolling and clicks are worked out during a
 * step, so the asserts come after one. Screen y grows upwards, while both containers lay out their
 * entries from the top down.
 */
using System.Numerics;
using Morvale.Client.Engine;
using Morvale.Client.Scene;

namespace Morvale.Client.Tests;

public class ContainerTests
{
    [Fact]
    public void A_scroll_list_clips_its_entries_scrolls_with_the_wheel_and_only_shown_entries_catch_the_pointer()
    {
        using var w = new TestWorld();
        var kit = new UiKit(TestWorld.Art);
        var root = kit.Root("ui");
        var view = kit.ScrollList(root, "rating", new Vector2(0f, 0f), new Vector2(100f, 100f), new Vector2(300f, 200f));
        var clicks = new List<int>();
        for (int i = 0; i < 20; i++)
        {
            int n = i;
            var b = kit.Button(view.Content!.Object, "row" + i, "Row " + i, 40f);
            b.Click += () => clicks.Add(n);
        }
        w.Step();
        // 12 + 20 × 40 + 19 × 6 + 12 units of content in a 200-unit view.
        Assert.Equal(938f, view.ContentHeight);
        Assert.Equal(738f, view.MaxScroll);
        var texts = w.backend.Draws.Where(d => d.kind == DrawKind.Text).Select(d => d.text).ToList();
        // The top of row i is at 300 - 12 - 46i. Row 4 starts at 104 and shows 4 units above the
        // view's lower edge at 100; row 5 starts at 58 and is not drawn.
        Assert.Equal(new[] { "Row 0", "Row 1", "Row 2", "Row 3", "Row 4" }, texts);
        Assert.Contains(w.backend.Draws, d => d.kind == DrawKind.ClipBegin && d.rect == new ScreenRect(100f, 100f, 300f, 200f));

        // Row 5 lies below the view: a click there goes to nothing.
        var below = new Vector2(250f, 90f);
        // The height 90 falls on row 4's clipped part, which runs from 104 down to 64, so hit
        // testing has to respect the clip as drawing does.
        Click(w, below);
        Assert.Empty(clicks);
        Assert.False(Ui.IsOverInterface(below));

        w.backend.MovePointer(new Vector2(250f, 200f));
        // Three notches move the list 180 units, 60 each; the later 100 notches stop at MaxScroll.
        w.backend.Scroll(-3f);
        w.Step(2);
        Assert.Equal(180f, view.ScrollPosition);
        // The view's top edge is now 180 units into the content: row 4 spans 284 to 244 on screen.
        Click(w, new Vector2(250f, 280f));
        Assert.Equal(new[] { 4 }, clicks);

        w.backend.Scroll(-100f);
        w.Step(2);
        Assert.Equal(738f, view.ScrollPosition);
        Assert.Contains("Row 19", w.backend.Draws.Where(d => d.kind == DrawKind.Text).Select(d => d.text));
    }

    /// <summary>
    /// Gives the move, the press and the release a frame each, so the interface sees three separate
    /// pointer states.
    /// </summary>
    private static void Click(TestWorld w, Vector2 at)
    {
        w.backend.MovePointer(at);
        w.Step();
        w.backend.PressPointer(at);
        w.Step();
        w.backend.ReleasePointer(at);
        w.Step();
    }

    /// <summary>
    /// Side paddings of 14 leave 306 of the 334 units. With Columns at 0 the width decides: three
    /// cells of 96 with two gaps of 6 take 300, a fourth would need 402. Filling shares 306 - 12 =
    /// 294 out as 98 per cell.
    /// </summary>
    [Theory]
    [InlineData(0, false, 3, 96f)]
    [InlineData(2, false, 2, 96f)]
    [InlineData(0, true, 3, 98f)]
    public void A_grid_fills_rows_from_the_top_left_and_fits_its_height(int columns, bool fill, int expectedColumns, float cellWidth)
    {
        using var w = new TestWorld();
        var kit = new UiKit(TestWorld.Art);
        var panel = kit.Panel(kit.Root("ui"), "stock", new Vector2(0f, 1f), Vector2.Zero, new Vector2(334f, 10f));
        var grid = kit.Grid(panel, new Vector2(96f, 50f));
        grid.Columns = columns;
        grid.FillWidth = fill;
        var cells = Enumerable.Range(0, 7).Select(i => kit.Image(panel, "item" + i, TestWorld.Art.Fog, Vector2.One)).ToList();
        var hidden = kit.Image(panel, "hidden", TestWorld.Art.Fog, Vector2.One);
        hidden.Object.SetShown(false);
        w.Step();
        Assert.Equal(expectedColumns, grid.ColumnCount);
        int rows = (7 + expectedColumns - 1) / expectedColumns;
        Assert.Equal(24f + rows * 50f + (rows - 1) * 6f, panel.GetComponent<UIRect>()!.ScreenRect.h);
        var r4 = cells[4].Rect.ScreenRect;
        Assert.Equal(14f + (4 % expectedColumns) * (cellWidth + 6f), r4.x, 1);
        Assert.Equal(720f - 12f - (4 / expectedColumns) * 56f, r4.yMax, 1);
        Assert.Equal(cellWidth, r4.w, 1);
    }
}
