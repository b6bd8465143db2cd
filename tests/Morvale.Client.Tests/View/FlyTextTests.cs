/*
 * Checks the damage labels that MapManager keeps per cell in flyTexts: how hits add up, how a
 * label moves and expires, and how it stays over its cell when the camera shifts. The tests add
 * hits directly and advance the headless world frame by frame, so the expected heights and
 * lifetimes follow from the frame length given to TestWorld.
 */
using Morvale.Client.Engine;
using Morvale.Client.View;
using Morvale.Data;

namespace Morvale.Client.Tests;

public class FlyTextTests
{
    /// <summary>
    /// The sum decides the text, not the single hit: 3 then -5 makes -2 and reads MISS, while 0
    /// then 4 makes 4.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5, 7 }, new[] { "5", "12" })]
    [InlineData(new[] { 0, 4 }, new[] { "MISS", "4" })]
    [InlineData(new[] { 3, -5 }, new[] { "3", "MISS" })]
    public void Hits_on_one_cell_add_up_in_one_label_and_a_sum_of_0_or_less_reads_MISS(int[] hits, string[] shown)
    {
        using var w = new TestWorld();
        var mm = w.Scene().MapManager;
        var seen = new List<string>();
        foreach (int hit in hits)
        {
            mm.AddFlyText(new Vector2w(2, 2), hit);
            seen.Add(mm.flyTexts[new Vector2w(2, 2)].Shown);
            w.Step();
        }
        Assert.Equal(shown, seen);
        Assert.Single(mm.flyTexts);
        Assert.Single(mm.rootFlyText!.Children);
        // The outline copies carry the same text and must change with it, or old digits would show
        // behind the new ones.
        Assert.All(mm.flyTexts.Values.Single().outline, o => Assert.Equal(shown[^1], o.Text));
    }

    [Fact]
    public void A_label_rises_and_grows_and_lives_two_seconds_from_its_last_hit()
    {
        using var w = new TestWorld(0.25f);
        var scene = w.Scene();
        var mm = scene.MapManager;
        var cell = new Vector2w(1, -1); // world (0.32, 0.32)
        mm.AddFlyText(cell, 5);
        var fly = mm.flyTexts[cell];
        w.Step();
        // The first frame places it 16 px above the cell's screen point at scale 1.
        var cellOnScreen = scene.Camera.WorldToScreenPoint(MapManager.ConvPos(cell));
        Assert.Equal(cellOnScreen.X, fly.rectTransform!.ScreenPosition.X, 3);
        Assert.Equal(cellOnScreen.Y + 16f, fly.rectTransform.ScreenPosition.Y, 3);
        Assert.Equal(1f, fly.Object.LocalScale.X);
        // The frame draws at 16 and then advances the offset by 8 for its quarter second, so the
        // field is already one frame ahead of the screen.
        Assert.Equal(24f, fly.offset, 4);
        w.Step(3);
        Assert.Equal(48f, fly.offset, 4);
        Assert.Equal(1.4f, fly.scale, 4);
        // Re-hit after one second: height and scale carry on, the two seconds start again.
        mm.AddFlyText(cell, 7);
        Assert.Equal("12", fly.Shown);
        Assert.Equal(2f, fly.time);
        // Seven frames use 1.75 of the renewed two seconds, so the label is still alive; the
        // eighth ends it. The offset has stopped at 48.
        w.Step(7);
        Assert.Equal(48f, fly.offset);
        Assert.False(fly.Object.IsDestroyed);
        Assert.Same(fly, mm.flyTexts[cell]);
        w.Step();
        Assert.True(fly.Object.IsDestroyed);
        Assert.Empty(mm.flyTexts);
        // A later hit starts a fresh label from the bottom.
        mm.AddFlyText(cell, 1);
        Assert.Equal("1", mm.flyTexts[cell].Shown);
        Assert.Equal(16f, mm.flyTexts[cell].offset);
    }

    [Fact]
    public void Two_cells_hit_in_one_frame_get_two_labels_that_follow_the_camera()
    {
        using var w = new TestWorld();
        var scene = w.Scene();
        var mm = scene.MapManager;
        mm.AddFlyText(new Vector2w(0, 0), 3);
        mm.AddFlyText(new Vector2w(4, 0), 0);
        Assert.Equal(2, mm.flyTexts.Count);
        w.Step();
        var label = mm.flyTexts[new Vector2w(4, 0)];
        float before = label.rectTransform!.ScreenPosition.X;
        scene.CameraObject.Position += new System.Numerics.Vector3(0.32f, 0f, 0f);
        w.Step();
        // Moving the camera right by one cell moves the label left by the same distance in pixels.
        Assert.Equal(before - 0.32f * scene.Camera.PixelsPerUnit, label.rectTransform.ScreenPosition.X, 2);
        // A word goes into the existing label and leaves its sum at 0.
        mm.AddFlyText(new Vector2w(4, 0), "CRIT");
        Assert.Equal("CRIT", label.Shown);
        Assert.Equal(0, label.curVal);
    }
}
