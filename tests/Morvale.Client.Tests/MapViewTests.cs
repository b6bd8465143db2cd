/*
 * Tests MapManager from cell coordinates to drawn objects, doors, clearing and failed maps. A
 * typical test builds a TestWorld, sets a map made from text rows and calls DrawMap, or lets Init
 * generate one; SwitchBlock then changes a door and Step advances the frames. In the rows, '#' is
 * a wall, 'D' a door and '.' plain floor. The objects list keeps drawing order, while the blocks
 * dictionary finds the same block objects by cell.
 */
using Morvale.Client.Engine;
using Morvale.Client.View;
using Morvale.Data;

namespace Morvale.Client.Tests;

public class MapViewTests
{
    [Theory]
    [InlineData(0, 0, 0f, 0f)]
    [InlineData(3, 2, 0.96f, -0.64f)]
    [InlineData(-1, 5, -0.32f, -1.6f)]
    public void ConvPos_puts_a_cell_centre_at_0_32_steps_with_y_down(int x, int y, float wx, float wy)
    {
        // A cell is 0.32 units wide and world y points up, so cell (3, 2) lands at (3 × 0.32, -2 ×
        // 0.32) = (0.96, -0.64). WorldToCell must lead back to the same cell.
        var p = MapManager.ConvPos(new Vector2w(x, y));
        Assert.Equal(wx, p.X, 5);
        Assert.Equal(wy, p.Y, 5);
        Assert.Equal(0f, p.Z);
        Assert.Equal(new Vector2w(x, y), MapManager.WorldToCell(p));
    }

    /// <summary>
    /// Cells are centred on their position, so their edges lie 0.16 away. The left and top edges
    /// belong to the cell: (-0.16, 0.16) is still cell (0, 0), while (0.16, -0.16) is already (1,
    /// 1).
    /// </summary>
    [Theory]
    [InlineData(0.95f, -0.60f, 3, 2)]
    [InlineData(-0.16f, 0.16f, 0, 0)]
    [InlineData(0.16f, -0.16f, 1, 1)]
    [InlineData(0.15f, -0.17f, 0, 1)]
    [InlineData(-0.17f, 0.17f, -1, -1)]
    public void A_world_point_falls_in_the_cell_whose_square_holds_it(float wx, float wy, int x, int y)
    {
        Assert.Equal(new Vector2w(x, y), MapManager.WorldToCell(TestWorld.V(wx, wy)));
    }

    [Fact]
    public void A_two_by_two_map_without_blocks_places_four_floors_and_no_block()
    {
        using var w = new TestWorld();
        var scene = w.Scene();
        var mm = scene.MapManager;
        mm.map = TestWorld.MapOf("..", "..");
        mm.DrawMap();
        Assert.Equal(4, mm.objects.Count);
        Assert.Empty(mm.blocks);
        // x-major: (0,0), (0,1), (1,0), (1,1).
        Assert.Equal(new[] { (0f, 0f), (0f, -0.32f), (0.32f, 0f), (0.32f, -0.32f) },
            mm.objects.Select(o => (MathF.Round(o.Position.X, 3), MathF.Round(o.Position.Y, 3))).ToArray());
        Assert.All(mm.objects, o => Assert.Same(mm.Object, o.Parent));
    }

    [Fact]
    public void Objects_hold_floor_then_block_for_each_cell_and_blocks_are_found_by_a_fresh_cell()
    {
        using var w = new TestWorld();
        var mm = w.Scene().MapManager;
        // A row is a y and a character in it an x, so the wall is at (0, 0) and 'c' at (1, 1).
        // Drawn column by column, the list holds floor, wall, floor, floor, floor, block, which
        // puts the blocks at indexes 1 and 5.
        mm.map = TestWorld.MapOf("#.", ".c");
        mm.DrawMap();
        Assert.Equal(6, mm.objects.Count);
        // The key is a new Vector2w, so the lookup works only while that type compares and hashes
        // by value.
        Assert.Same(mm.blocks[new Vector2w(0, 0)], mm.objects[1]);
        Assert.Same(mm.blocks[new Vector2w(1, 1)], mm.objects[5]);
        Assert.Same(TestWorld.Art.Blocks[5], mm.objects[5].GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Same(TestWorld.Art.Floors[1], mm.objects[2].GetComponent<SpriteRenderer>()!.Sprite);
    }

    /// <summary>
    /// The code adds 1 for a neighbour above, 2 right, 4 below and 8 left. A wall joined on the
    /// left and right gets 2 + 8 = 10; one joined on the right and below gets 2 + 4 = 6. A door
    /// counts as a neighbour too, as the last case shows: 1 + 8 = 9.
    /// </summary>
    [Theory]
    [InlineData(new[] { "...", "###", "..." }, 10)]
    [InlineData(new[] { ".#.", ".#.", ".#." }, 5)]
    [InlineData(new[] { "...", ".#.", "..." }, 0)]
    [InlineData(new[] { ".#.", "###", ".#." }, 15)]
    [InlineData(new[] { "...", ".##", ".#." }, 6)]
    [InlineData(new[] { ".D.", "##.", "..." }, 9)]
    public void A_wall_shows_the_picture_of_its_wall_code(string[] rows, int code)
    {
        using var w = new TestWorld();
        var mm = w.Scene().MapManager;
        mm.map = TestWorld.MapOf(rows);
        mm.DrawMap();
        var wall = mm.blocks[new Vector2w(1, 1)];
        Assert.Equal(new Vector2w(1, 1), wall.GetComponent<WallBlock>()!.pos);
        Assert.Same(TestWorld.Art.Walls[code], wall.GetComponent<SpriteRenderer>()!.Sprite);
    }

    /// <summary>
    /// Walls above and below make a door vertical; a door with no walls around it is horizontal. In
    /// the door art, index 0 is the horizontal picture and 1 the vertical one.
    /// </summary>
    [Theory]
    [InlineData(new[] { ".#.", ".D.", ".#." }, false)]
    [InlineData(new[] { "...", "#D#", "..." }, true)]
    [InlineData(new[] { "...", ".D.", "..." }, true)]
    public void A_door_takes_its_orientation_from_the_walls_above_and_below(string[] rows, bool horizontal)
    {
        using var w = new TestWorld();
        var mm = w.Scene().MapManager;
        mm.map = TestWorld.MapOf(rows);
        mm.DrawMap();
        var door = mm.blocks[new Vector2w(1, 1)].GetComponent<DoorBlock>()!;
        Assert.Equal(horizontal, door.isHorisontal);
        Assert.Same(TestWorld.Art.DoorClosed[horizontal ? 0 : 1], door.spriteRenderer!.Sprite);
        Assert.Same(horizontal ? door.doorHor : door.doorVert, door.doorCur);
    }

    /// <summary>
    /// Draws a 3 × 3 map with a door in the middle and runs one frame, so callers count their
    /// frames from a door that has already been through an update.
    /// </summary>
    private static (MapManager mm, DoorBlock door, SpriteRenderer sprite) Door(TestWorld w, bool vertical)
    {
        var mm = w.Scene().MapManager;
        mm.map = vertical ? TestWorld.MapOf(".#.", ".D.", ".#.") : TestWorld.MapOf("...", "#D#", "...");
        mm.DrawMap();
        var door = mm.blocks[new Vector2w(1, 1)].GetComponent<DoorBlock>()!;
        w.Step();
        return (mm, door, door.spriteRenderer!);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Opening_shows_frames_1_to_3_then_the_open_picture_on_every_second_frame_at_0_05_s(bool vertical)
    {
        using var w = new TestWorld(0.05f);
        var (mm, door, sprite) = Door(w, vertical);
        var art = TestWorld.Art;
        var frames = vertical ? art.DoorVertFrames : art.DoorHorFrames;
        Assert.Equal(4, frames.Length);
        mm.SwitchBlock(new Vector2w(1, 1), true);
        var shown = new List<(int frame, Sprite sprite)>();
        // Read after SwitchBlock, so a picture set by the switch itself would not be recorded;
        // only changes made during frames are.
        var last = sprite.Sprite;
        // The last change is due in frame 8; the two further frames show that nothing follows it.
        for (int f = 1; f <= 10; f++)
        {
            w.Step();
            if (!ReferenceEquals(sprite.Sprite, last))
                shown.Add((f, sprite.Sprite!));
            last = sprite.Sprite;
        }
        // Pictures are 0.1 s apart, which is two frames of 0.05 s. Three animation frames and the
        // open picture therefore fall on frames 2, 4, 6 and 8.
        Assert.Equal(new[] { 2, 4, 6, 8 }, shown.Select(s => s.frame));
        Assert.Equal(new[] { frames[1], frames[2], frames[3], art.DoorOpen[vertical ? 1 : 0] }, shown.Select(s => s.sprite));
        Assert.False(door.isAction);
    }

    [Fact]
    public void Closing_shows_frames_2_1_0_then_the_closed_picture()
    {
        using var w = new TestWorld(0.05f);
        var (mm, door, sprite) = Door(w, false);
        mm.SwitchBlock(new Vector2w(1, 1), true);
        // Eight frames are just enough to finish opening, so closing starts from the open picture.
        w.Step(8);
        mm.SwitchBlock(new Vector2w(1, 1), false);
        var seen = new List<Sprite>();
        for (int f = 0; f < 10; f++)
        {
            w.Step();
            // Only a change of picture is added. The first frame after the switch still shows the
            // open door, which is why the expected list begins with it.
            if (seen.Count == 0 || !ReferenceEquals(seen[^1], sprite.Sprite))
                seen.Add(sprite.Sprite!);
        }
        var art = TestWorld.Art;
        Assert.Equal(new[] { art.DoorOpen[0], art.DoorHorFrames[2], art.DoorHorFrames[1], art.DoorHorFrames[0], art.DoorClosed[0] }, seen);
        Assert.True(mm.Map!.GetMapItem(new Vector2w(1, 1)).isClose);
    }

    [Fact]
    public void A_long_frame_changes_at_most_one_picture_and_the_rest_is_carried()
    {
        // One frame of 0.25 s spans two picture steps of 0.1 s, yet only the first is shown. The
        // timer goes 0.1 - 0.25 + 0.1 = -0.05, and that debt shortens the wait for the next
        // picture.
        using var w = new TestWorld(0.25f);
        var (mm, door, sprite) = Door(w, false);
        mm.SwitchBlock(new Vector2w(1, 1), true);
        w.Step();
        Assert.Same(TestWorld.Art.DoorHorFrames[1], sprite.Sprite);
        Assert.Equal(-0.05f, door.timeAction, 4);
    }

    [Fact]
    public void The_map_cell_opens_at_once_before_any_animation_frame()
    {
        using var w = new TestWorld();
        var (mm, _, _) = Door(w, true);
        var cell = new Vector2w(1, 1);
        Assert.True(mm.Map!.GetMapItem(cell).isClose);
        // No Step runs between the switch and the checks: the map data changes inside SwitchBlock,
        // and only the pictures wait for frames. IsMoveBlock gives true for the opened cell.
        mm.SwitchBlock(new Vector2w(1, 1), true);
        Assert.False(mm.Map.GetMapItem(cell).isClose);
        Assert.True(mm.Map.IsMoveBlock(cell, false));
        mm.SwitchBlock(cell, false);
        Assert.True(mm.Map.GetMapItem(cell).isClose);
    }

    [Fact]
    public void Switching_a_cell_without_a_door_changes_nothing()
    {
        using var w = new TestWorld();
        var mm = w.Scene().MapManager;
        // The top row offers a wall, a bare floor and a block that is not a door, so SwitchBlock
        // meets each kind of cell it must ignore.
        mm.map = TestWorld.MapOf("#.c", "...");
        mm.DrawMap();
        mm.SwitchBlock(new Vector2w(1, 0), true);
        mm.SwitchBlock(new Vector2w(0, 0), true);
        mm.SwitchBlock(new Vector2w(2, 0), true);
        Assert.True(mm.Map!.GetMapItem(new Vector2w(0, 0)).isClose);
        Assert.Empty(w.log.Errors);
    }

    [Fact]
    public void Clear_removes_copies_and_fog_but_keeps_the_map_and_floating_texts()
    {
        using var w = new TestWorld();
        var mm = w.Scene().MapManager;
        mm.Init(new Vector2w(12, 10), 3);
        var map = mm.Map;
        Assert.Equal(12 * 10, mm.mapView.Count);
        Assert.All(mm.mapView.Values, f => Assert.False(f.IsShown));
        // Copied because Clear empties the list, and the objects are still needed for the check on
        // their destruction.
        var copies = mm.objects.ToList();
        var text = new SceneObject("label").AddComponent<FlyText>();
        mm.flyTexts[new Vector2w(1, 1)] = text;
        mm.Clear();
        Assert.Empty(mm.objects);
        Assert.Empty(mm.blocks);
        Assert.Empty(mm.mapView);
        Assert.Same(map, mm.Map);
        Assert.Same(text, mm.flyTexts[new Vector2w(1, 1)]);
        Assert.Equal(12, mm.unitMove.GetLength(0));
        // Destruction is checked only after a frame has run, whereas the collections must be empty
        // as soon as Clear returns.
        w.Step();
        Assert.All(copies, c => Assert.True(c.IsDestroyed));
        Assert.Empty(mm.Object.Children);
    }

    [Fact]
    public void Init_builds_the_generated_map_and_its_grids()
    {
        using var w = new TestWorld();
        var mm = w.Scene().MapManager;
        var size = new Vector2w(20, 16);
        mm.Init(size, 1);
        // Vector2w is a reference type, and the map must hold the very instance passed to Init,
        // not an equal one.
        Assert.Same(size, mm.Map!.Size);
        Assert.Equal((20, 16), (mm.unitView.GetLength(0), mm.unitView.GetLength(1)));
        // Blocks are counted from the generated map itself, so the expected totals hold for
        // whatever the seed produces: one floor per cell plus one object per block.
        int blocks = 0;
        for (int x = 0; x < 20; x++)
        {
            for (int y = 0; y < 16; y++)
            {
                if (mm.Map.GetMapItem(new Vector2w(x, y)).block > 0)
                    blocks++;
            }
        }

        Assert.Equal(20 * 16 + blocks, mm.objects.Count);
        Assert.Equal(blocks, mm.blocks.Count);
        var rect = mm.GetMapRect();
        Assert.Equal((0, 0, 20, 16), ((int)rect.x, (int)rect.y, (int)rect.w, (int)rect.h));
    }

    [Theory]
    [InlineData(0, 5, 1)]
    [InlineData(5, 20, 0)]
    public void A_map_that_cannot_be_built_is_logged_and_shows_nothing(int width, int height, int seed)
    {
        using var w = new TestWorld();
        var mm = w.Scene().MapManager;
        // A good map is drawn first, so the failed Init must also remove what was already on
        // screen.
        mm.Init(new Vector2w(12, 12), 5);
        w.Step();
        mm.Init(new Vector2w(width, height), seed);
        Assert.Null(mm.Map);
        Assert.Contains(w.log.Errors, e => e.Contains("cannot be built"));
        Assert.Empty(mm.objects);
        // SpritesDrawn is read after a new frame, so it reflects the emptied scene and not the
        // earlier map.
        w.Step();
        Assert.Equal(0, w.engine.SpritesDrawn);
    }

    [Fact]
    public void A_map_message_without_a_size_is_logged_and_shows_nothing()
    {
        using var w = new TestWorld();
        var mm = w.Scene().MapManager;
        mm.Init(null, 4);
        Assert.Null(mm.Map);
        // A null size leaves no numbers around the "x", but the message still names the seed, and
        // the failure is logged once instead of thrown.
        Assert.StartsWith("Map x seed 4 cannot be built: ", Assert.Single(w.log.Errors));
    }

    [Fact]
    public void A_block_code_without_a_template_is_reported_once_and_skipped()
    {
        using var w = new TestWorld();
        var mm = w.Scene().MapManager;
        // Keeps only the first ten templates, so block code 16, written 'n' in the rows, has none.
        // The six objects expected below are the floors of the 3 × 2 map.
        mm.prefabBlock.RemoveRange(10, mm.prefabBlock.Count - 10);
        mm.map = TestWorld.MapOf("nn.", "...");
        mm.DrawMap();
        Assert.Equal(6, mm.objects.Count);
        // Two cells lack it; the error names the code, once.
        Assert.Equal("No template for block code 16; those cells are drawn without it.", Assert.Single(w.log.Errors));
    }
}
