/*
 * Feeds server messages to a scripted client and reads back the sounds its recording audio was
 * asked to play. Battle delivers a user, a map, a unit and one batch of commands in a single
 * frame; PlayOut then steps the client until the command queue is empty and notes the frame of
 * each sound. Sounds.Played keeps growing through a test, so a test clears it just before the part
 * it wants to judge. Placement and fog are checked by calling BattleSounds directly, the chime and
 * the clock through turn and time messages.
 */
using System.Numerics;
using Morvale.Client.Art;
using Morvale.Client.Engine;
using Morvale.Client.View;
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Testing;

namespace Morvale.Client.Tests.Sound;

/// <summary>Which sounds the battle's playback asks for, in what order, where and how loud.</summary>
public class BattleSoundTests : IDisposable
{
    private readonly ScriptedClient s = new ScriptedClient().Connect();

    private RecordingAudio Sounds => s.Client.Backend.Sounds;

    /// <summary>
    /// Values are a list of pairs, not a dictionary, because a key may repeat and its order counts:
    /// the two "m" entries of a "unit_m" are the successive cells of a walk.
    /// </summary>
    private static GameCmd Batch(params (string cmd, (string t, string v)[] val)[] items)
    {
        var g = new GameCmd();
        foreach (var (cmd, val) in items)
        {
            var item = new GameCmdItem { cmd = cmd };
            foreach (var (t, v) in val)
                item.val!.Add(new GameCmdItemVal(t, v));
            g.items!.Add(item);
        }
        return g;
    }

    private void Battle(params (string cmd, (string t, string v)[] val)[] items) =>
        s.Frame(p => p
            .Receive(MsgType.User, new User { id = 7, name = "Ada" })
            .Receive(MsgType.Map, new MsgServerMap { size = new Vector2w(30, 30), seed = 7 })
            .Receive(MsgType.Unit, new Unit { id = 1, pos = new Vector2w(5, 5) })
            .Receive(MsgType.Cmd, new MsgServerGameCmd { Cmd = Batch(items) }));

    // Frame by frame until the queue is empty; each sound with the frame it was asked for in.
    private List<(string name, int frame)> PlayOut()
    {
        var heard = new List<(string, int)>();
        for (int frame = 0; frame < 600; frame++)
        {
            // The count before the step marks where this frame's sounds begin. The queue is
            // checked only after they are collected, so sounds from the very last frame are kept
            // too.
            int before = Sounds.Played.Count;
            s.Step();
            heard.AddRange(Sounds.Played.Skip(before).Select(p => (p.Name, frame)));
            if (!s.Client.Game.Commands.IsActions())
                return heard;
        }
        // A playback that has not finished in 600 frames fails here with the end of the client's
        // log, instead of looping for ever.
        throw new StepLimitException("the playback to end", 600, s.Client.Tail(20));
    }

    [Fact]
    public void A_battles_playback_asks_for_each_sound_as_it_shows_the_thing_that_makes_it()
    {
        // Drops whatever was played while connecting, so the list starts with the batch.
        Sounds.Played.Clear();
        Battle(
            ("unit_v", [("id", "1"), ("player", "1"), ("pos", "5,5")]),
            ("unit_m", [("id", "2"), ("player", "0"), ("v", "8,5"), ("m", "9,5"), ("m", "10,5")]),
            ("switch", [("pos", "6,6"), ("v", "1")]),
            ("shot", [("pos1", "5,5"), ("pos2", "10,5"), ("it", "2")]),
            ("dmg", [("pos", "10,5"), ("d", "0")]),
            ("shot", [("pos1", "5,5"), ("pos2", "10,5")]),
            ("dmg", [("pos", "10,5"), ("d", "40")]),
            ("switch", [("pos", "6,6"), ("v", "0")]),
            ("shot", [("pos1", "5,5"), ("pos2", "9,9"), ("it", "4")]),
            ("shot", [("pos1", "9,9"), ("pos2", "11,9"), ("it", "4")]),
            ("dmg", [("pos", "11,9"), ("d", "12")]),
            ("shot", [("pos1", "5,5"), ("pos2", "12,5"), ("it", "1")]),
            // Unit 2 took 40 on (10, 5); 60 more fell it, and its going is its fall.
            ("dmg", [("pos", "10,5"), ("d", "60")]),
            ("unit_h", [("id", "2")]));
        var heard = PlayOut();

        // How the batch maps to this list: the two "m" cells give two steps, a "dmg" of 0 is a
        // miss and any other a hit, and a shot without "it" is the rifle's. The second shot with
        // "it" 4 starts at (9, 9), where the first one landed, and counts as a splinter, not as
        // another grenade.
        Assert.Equal(new[]
        {
            SoundBook.Step, SoundBook.Step, SoundBook.DoorOpen, SoundBook.ShotMarksman, SoundBook.Miss,
            SoundBook.ShotRifle, SoundBook.Hit, SoundBook.DoorClose, SoundBook.ShotGrenade, SoundBook.Splinter,
            SoundBook.Hit, SoundBook.ShotHeavy, SoundBook.Hit, SoundBook.Fall,
        }, heard.Select(h => h.name));
        // Heard with the picture, not with the batch: the miss waits for the round to fly 5 cells
        // (half a second at 10 cells a second), the second step for the first one's walk.
        int Frame(int index) => heard[index].frame;
        // Half a second is 10 frames of 0.05 s; asking for 9 leaves one frame for rounding.
        Assert.True(Frame(4) - Frame(3) >= 9, $"the miss came {Frame(4) - Frame(3)} frames after its shot");
        Assert.True(Frame(1) - Frame(0) >= 4, $"the second step came {Frame(1) - Frame(0)} frames after the first");
    }

    [Fact]
    public void A_batch_without_sounds_asks_for_none()
    {
        Sounds.Played.Clear();
        // Unit 1 goes away here without having taken damage, so its "unit_h" must not sound as a
        // fall.
        Battle(("unit_v", [("id", "1"), ("player", "1"), ("pos", "5,5")]), ("unit_h", [("id", "1")]), ("battle_list", [("i", "0"), ("n", "Ann")]));
        Assert.Empty(PlayOut());
    }

    [Fact]
    public void Sounds_are_placed_by_their_cell_on_screen_and_quieter_in_fog()
    {
        Battle(("unit_v", [("id", "1"), ("player", "1"), ("pos", "5,5")]));
        PlayOut();
        var cam = Camera.Main!;
        // Centres the camera on cell (10, 10) and keeps its height. No frame is stepped from here
        // on, so the engine cannot move the camera or rebuild the view before the sounds are asked
        // for.
        cam.Object.Position = new Vector3(MapManager.ConvPos(new Vector2w(10, 10)).AsVector2(), cam.Object.Position.Z);
        var view = s.Client.Map.unitView;
        Array.Clear(view);
        view[14, 10] = true;
        Sounds.Played.Clear();

        BattleSounds.Step(new Vector2w(14, 10));
        BattleSounds.Step(new Vector2w(6, 10));
        BattleSounds.Step(new Vector2w(10, 10));
        // Far outside the 30 by 30 map: the fog lookup must cope with such a cell, and the pan
        // must stop at its limit.
        BattleSounds.Step(new Vector2w(400, 10));

        var (right, left, middle, far) = (Sounds.Played[0], Sounds.Played[1], Sounds.Played[2], Sounds.Played[3]);
        Assert.True(right.Pan > 0.1f && left.Pan < -0.1f, $"pans {right.Pan} and {left.Pan}");
        // Cells 14 and 6 lie 4 to either side of the camera, so their pans mirror each other and
        // fog is the only thing left to make their volumes differ.
        Assert.Equal(-left.Pan, right.Pan, 3);
        Assert.Equal(0f, middle.Pan, 3);
        Assert.Equal(BattleSounds.PanWidth, far.Pan, 3);
        // (14, 10) is seen; the others lie under fog.
        Assert.Equal(BattleSounds.FogLoudness, left.Volume / right.Volume, 3);
    }

    [Fact]
    public void The_turn_chime_sounds_when_the_turn_comes_and_the_clock_ticks_its_last_five_seconds()
    {
        Battle(("unit_v", [("id", "1"), ("player", "1"), ("pos", "5,5")]));
        PlayOut();
        Sounds.Played.Clear();
        s.Frame(p => p.Receive(MsgType.TurnActive, new MsgServerBool { val = true }));
        // The same message again while the turn is already ours: one chime is expected, not two.
        s.Frame(p => p.Receive(MsgType.TurnActive, new MsgServerBool { val = true }));
        Assert.Equal(new[] { SoundBook.YourTurn }, Sounds.Played.Select(p => p.Name));

        Sounds.Played.Clear();
        s.Frame(p => p.Receive(MsgType.TimeBattle, new MsgServerInt { val = 7 }));
        // 0.05 s a frame: 7 s run out in 140 frames.
        s.Step(150);
        // The 150 steps run 10 past the end of the clock, so a tick too many, at zero or after it,
        // would be counted as well.
        Assert.Equal(5, Sounds.Played.Count(p => p.Name == SoundBook.ClockTick));

        // The enemy's clock is silent.
        s.Frame(p => p.Receive(MsgType.TurnActive, new MsgServerBool { val = false }));
        Sounds.Played.Clear();
        s.Frame(p => p.Receive(MsgType.TimeBattle, new MsgServerInt { val = 7 }));
        s.Step(150);
        Assert.Empty(Sounds.Played);
    }

    public void Dispose() => s.Dispose();
}
