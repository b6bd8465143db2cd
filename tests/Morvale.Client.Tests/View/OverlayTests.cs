/*
 * Checks what the map view lays over the map: the attack square and line, the blinking cell marker
 * and the fog. The tests call MapManager directly in a headless world and read back its lines,
 * sprites and fog objects. The fog is kept in two opposite forms, unitView true for a seen cell
 * and the mapView object shown for an unseen one, and the FogField on the fog's parent has to
 * agree with those objects.
 */
using System.Numerics;
using Morvale.Client.Engine;
using Morvale.Client.Game;
using Morvale.Client.View;
using Morvale.Data;

namespace Morvale.Client.Tests;

public class OverlayTests
{
    /// <summary>
    /// The corners are x, y pairs, counterclockwise from the lower left. Cell (2, 3) has its centre
    /// at (0.64, -0.96); range 1 adds (1 + 0.5) * 0.32 = 0.48 each way, so x runs from 0.16 to 1.12
    /// and y from -1.44 to -0.48.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, new[] { -0.16f, -0.16f, 0.16f, -0.16f, 0.16f, 0.16f, -0.16f, 0.16f })]
    [InlineData(2, 3, 1, new[] { 0.16f, -1.44f, 1.12f, -1.44f, 1.12f, -0.48f, 0.16f, -0.48f })]
    [InlineData(0, 0, 16, new[] { -5.28f, -5.28f, 5.28f, -5.28f, 5.28f, 5.28f, -5.28f, 5.28f })]
    public void The_attack_range_is_a_closed_square_on_the_outer_cell_borders(int x, int y, int range, float[] xy)
    {
        using var w = new TestWorld();
        var mm = w.Scene().MapManager;
        mm.SetLineAttackRange(new Vector2w(x, y), range);
        var l = mm.lineAttackRange!;
        Assert.True(l.Enabled);
        // Looping draws the side from the last corner back to the first, which is why four points
        // suffice.
        Assert.True(l.Loop);
        Assert.Equal(4, l.PositionCount);
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(xy[2 * i], l.GetPosition(i).X, 4);
            Assert.Equal(xy[2 * i + 1], l.GetPosition(i).Y, 4);
        }
        mm.HideLineAttackRange();
        Assert.False(l.Enabled);
    }

    [Fact]
    public void The_attack_line_joins_two_cell_centres()
    {
        using var w = new TestWorld();
        var mm = w.Scene().MapManager;
        mm.SetLineAttack(new Vector2w(1, 1), new Vector2w(4, 2));
        Assert.True(mm.lineAttack!.Enabled);
        Assert.Equal(new[] { MapManager.ConvPos(new Vector2w(1, 1)), MapManager.ConvPos(new Vector2w(4, 2)) },
            new[] { mm.lineAttack.GetPosition(0), mm.lineAttack.GetPosition(1) });
        mm.HideLineAttack();
        Assert.False(mm.lineAttack.Enabled);
    }

    [Fact]
    public void The_marker_fades_in_and_out_once_a_second_and_keeps_its_phase_while_hidden()
    {
        // Frames of a quarter second make four steps one whole fade.
        using var w = new TestWorld(0.25f);
        var mm = w.Scene().MapManager;
        Assert.False(mm.selectCell!.IsShown);
        var sprite = mm.selectCell.GetComponent<SpriteRenderer>()!;
        mm.SetSelectCell(new Vector2w(3, 2));
        Assert.Equal(MapManager.ConvPos(new Vector2w(3, 2)), mm.selectCell.Position);
        var seen = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            w.Step();
            seen.Add(sprite.Color.a);
        }
        // After 0.25, 0.5, 0.75 and 1 s of shown time.
        Assert.Equal(new[] { 0.5f, 1f, 0.5f, 0f }, seen.Select(a => MathF.Round(a, 4)));
        Assert.Equal(0f, SelectCell.Opacity(0f, 0.5f));
        // The three hidden frames, 0.75 s, must not count: the next shown frame takes the time
        // from 1 to 1.25 s and the opacity to 0.5. Had they counted, the time would be 2 s and the
        // marker invisible.
        mm.HideSelectCell();
        w.Step(3);
        mm.SetSelectCell(new Vector2w(0, 0));
        w.Step();
        Assert.Equal(0.5f, sprite.Color.a, 4);
        Assert.Equal(1.25f, mm.selectCell.GetComponent<SelectCell>()!.timeBlickSelect, 4);
    }

    /// <summary>
    /// Puts a hand-written map into the manager without Init, so the arrays Init would otherwise
    /// leave ready are sized here. The rows must be equally long, as the width comes from the
    /// first; InitMapView runs last, once the map is in place. The unit is only returned, and the
    /// caller passes it to SetUnitView.
    /// </summary>
    private static (MapManager mm, Unit unit) Fogged(TestWorld w, string[] rows, Vector2w pos)
    {
        var mm = w.Scene().MapManager;
        mm.map = TestWorld.MapOf(rows);
        int sx = rows[0].Length, sy = rows.Length;
        mm.unitMove = new bool[sx, sy];
        mm.unitView = new bool[sx, sy];
        mm.InitMapView();
        return (mm, new Unit { pos = pos, actionPoint = 12 });
    }

    [Fact]
    public void Right_after_a_map_no_fog_shows_and_after_an_update_exactly_the_unseen_cells_are_fogged()
    {
        using var w = new TestWorld();
        var mm = w.Scene().MapManager;
        mm.Init(new Vector2w(40, 40), 7);
        Assert.Equal(1600, mm.mapView.Count);
        Assert.All(mm.mapView.Values, f => Assert.False(f.IsShown));
        var map = mm.Map!;
        var pos = OutlineTests.FreeCell(map);
        mm.SetUnitView(new Unit { pos = pos });
        int fogged = 0;
        for (int x = 0; x < 40; x++)
        {
            for (int y = 0; y < 40; y++)
            {
                var c = new Vector2w(x, y);
                // The expected sight is worked out apart from the manager: at most 15 cells off on
                // each axis, and a free line of sight on the map.
                bool seen = Math.Abs(x - pos.x) <= 15 && Math.Abs(y - pos.y) <= 15 && map.IsVisible(pos, c);
                Assert.Equal(seen, mm.unitView[x, y]);
                Assert.Equal(!seen, mm.mapView[c].IsShown);
                fogged += seen ? 0 : 1;
            }
        }

        // Rules out a uniform result. Sight covers at most 31 x 31 = 961 of the 1600 cells, so
        // some must be fogged, and at least one must be seen.
        Assert.InRange(fogged, 1, 1599);
        Assert.True(mm.rootUnitView!.IsShown);
    }

    [Fact]
    public void A_unit_in_a_corner_sees_its_cell_and_the_fog_follows_it_when_it_moves()
    {
        using var w = new TestWorld();
        // The wall fills column 4 in the upper four rows, so along row 0 it hides what lies behind
        // it.
        var rows = new[] { "....#....", "....#....", "....#....", "....#....", "........." };
        var (mm, unit) = Fogged(w, rows, new Vector2w(0, 0));
        mm.SetUnitView(unit);
        Assert.True(mm.unitView[0, 0]);
        Assert.True(mm.unitView[3, 0]);
        Assert.True(mm.unitView[4, 0]); // the wall itself is seen
        Assert.False(mm.unitView[6, 0]); // behind the wall
        Assert.True(mm.mapView[new Vector2w(6, 0)].IsShown);
        // Changing the position alone updates nothing; SetUnitView does. Cells are checked in both
        // directions, as what was seen before must be fogged again.
        unit.pos = new Vector2w(8, 0);
        mm.SetUnitView(unit);
        Assert.True(mm.unitView[6, 0]);
        Assert.False(mm.mapView[new Vector2w(6, 0)].IsShown);
        Assert.False(mm.unitView[0, 0]);
        Assert.True(mm.mapView[new Vector2w(0, 0)].IsShown);
    }

    [Fact]
    public void Cells_further_than_15_are_fogged_and_UpdateUnitView_reads_the_game_managers_unit()
    {
        using var w = new TestWorld();
        // An open strip without walls, so distance alone decides: column 15 is still seen from
        // column 0, column 16 is not.
        var rows = Enumerable.Repeat(new string('.', 20), 3).ToArray();
        var (mm, _) = Fogged(w, rows, new Vector2w(0, 1));
        // Without a game manager or unit nothing changes.
        mm.UpdateUnitView();
        Assert.All(mm.mapView.Values, f => Assert.False(f.IsShown));
        mm.SetUnitView(new Unit { pos = new Vector2w(0, 1) });
        Assert.True(mm.unitView[15, 1]);
        Assert.False(mm.unitView[16, 1]);
        Assert.True(mm.mapView[new Vector2w(16, 0)].IsShown);
    }

    [Fact]
    public void The_fog_field_follows_the_fog_objects_even_when_a_new_map_comes_in_the_frame_the_old_one_goes()
    {
        using var w = new TestWorld();
        var mm = w.Scene().MapManager;
        var field = mm.rootUnitView!.GetComponent<FogField>()!;
        mm.Init(new Vector2w(40, 40), 7);
        var pos = OutlineTests.FreeCell(mm.Map!);
        mm.SetUnitView(new Unit { pos = pos });
        w.Step();
        int first = field.FoggedCount;
        Assert.InRange(first, 1, 1599);
        // The old fog objects go at the end of the frame, after the new map's fog was drawn.
        mm.Clear();
        // No frame passes between Clear and Init, so fog objects of both maps exist for a while.
        // The maps have the same size, so an old object taken off the field late could clear a
        // cell the new map has fogged.
        mm.Init(new Vector2w(40, 40), 8);
        var pos2 = OutlineTests.FreeCell(mm.Map!);
        mm.SetUnitView(new Unit { pos = pos2 });
        w.Step();
        for (int x = 0; x < 40; x++)
        {
            for (int y = 0; y < 40; y++)
                Assert.Equal(mm.mapView[new Vector2w(x, y)].IsShown, field.IsFogged(x, y));
        }
        Assert.Equal(mm.mapView.Values.Count(f => f.IsShown), field.FoggedCount);
        // Hiding the fog's parent clears the field; showing it again brings the same cells back.
        int fogged = field.FoggedCount;
        mm.rootUnitView.SetShown(false);
        Assert.Equal(0, field.FoggedCount);
        mm.DrawMapView();
        // DrawMapView shows the parent again, and the field must recover the same number of cells
        // without a new SetUnitView.
        Assert.Equal(fogged, field.FoggedCount);
    }
}
