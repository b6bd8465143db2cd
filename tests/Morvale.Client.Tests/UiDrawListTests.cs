/*
 * Feeds one set of drawing calls to display lists and to a headless backend, then compares list
 * with list and a replay with the direct drawing. Panel makes the calls in each case, so two
 * recordings can differ only through its clock text or through the list itself.
 */
using System.Numerics;
using Morvale.Client.Engine;

namespace Morvale.Client.Tests;

public class UiDrawListTests
{
    private static void Panel(IBackend b, string clock)
    {
        b.DrawNineSlice(TestWorld.Art.Fog, new ScreenRect(10, 500, 280, 180), Color.White, 1.5f);
        b.DrawText(clock, new Vector2(20, 600), 24, Color.White);
        b.DrawRect(new ScreenRect(20, 520, 250, 8), new Color(0.3f, 0.8f, 0.4f, 1f));
        b.DrawLineStrip(new[] { new Vector2(20, 510), new Vector2(60, 540) }, false, 2f, Color.White);
    }

    [Fact]
    public void A_panel_is_painted_again_only_when_its_calls_change_and_its_calls_play_back_as_made()
    {
        using var w = new TestWorld();
        var direct = new HeadlessBackend();
        direct.BeginFrame(new InputFrame());
        Panel(direct, "Time: 25");

        // This list stays untouched once recorded: it is the earlier picture the others are
        // compared with, and later the source of the replay.
        var last = new UiDrawList();
        last.Begin(w.backend);
        Panel(last, "Time: 25");
        var now = new UiDrawList();
        now.Begin(w.backend);
        Panel(now, "Time: 25");
        Assert.True(now.SameAs(last));
        Assert.False(now.Unkeepable);
        // Begin starts the recording afresh, and one changed digit in the text must be enough to
        // make the lists differ.
        now.Begin(w.backend);
        Panel(now, "Time: 24");
        Assert.False(now.SameAs(last));
        // The bounds hold every call: the panel and the text drawn inside it.
        Assert.Equal(new ScreenRect(10, 500, 280, 180), now.Bounds);

        var played = new HeadlessBackend();
        played.BeginFrame(new InputFrame());
        last.Replay(played);
        Assert.Equal(direct.Draws.Select(d => (d.kind, d.sprite, d.rect, d.color, d.text)), played.Draws.Select(d => (d.kind, d.sprite, d.rect, d.color, d.text)));

        // A clip cannot be kept in a picture: the panel is played directly, clip and all.
        now.Begin(w.backend);
        // The clip holds no drawing call, so opening one is already enough to set the flag.
        now.BeginClip(new ScreenRect(0, 0, 10, 10));
        now.EndClip();
        Assert.True(now.Unkeepable);
    }
}
