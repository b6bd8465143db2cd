/*
 * Sends connection requests with hand-made data and checks how the server judges them. The theory
 * sends each one over a raw UDP socket, expects an answer, and then has a normal client log in and
 * start a battle. The other test skips the network and compares ConnectionGate.HasIdentifier with
 * the library's own string reader on 50,000 generated inputs.
 */
using System.Net;
using System.Net.Sockets;
using LiteNetLib.Utils;
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server.Net;
using Morvale.Server.Tests.Support;

namespace Morvale.Server.Tests.Net;

/// <summary>Connection requests nobody's client would send, as raw datagrams on real UDP.</summary>
public class HostileRequestTests
{
    /// <summary>
    /// The last value picks the expected outcome: garbage after a correct key still gives a
    /// connection, the other rows are refused.
    /// </summary>
    public static TheoryData<string, string, bool> Requests => new()
    {
        // name, connection data in hex, whether the identifier is there
        { "invalid UTF-8 in the key", "030041FD", false },
        { "a lone surrogate in UTF-8", "0400EDA080", false },
        { "no data at all", "", false },
        { "half a string count", "05", false },
        { "a count longer than the data", "0900" + Hex("Quill"), false },
        // As long as a datagram can carry: 64 KB less the headers.
        { "a 64 KB key", "C0FF" + new string('4', 2 * 65471), false },
        { "the key and then garbage", Hex(RawRequest.Key()) + "FFFFFFFF00FD", true },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void A_hostile_request_is_answered_and_the_next_player_logs_in_and_plays(string name, string data, bool hasKey)
    {
        using var s = new TestServer(new BattleRoomFactory());
        using var raw = RawRequest.Send(s.Port, Convert.FromHexString(data));
        // The refusal line names the sender, so the socket's own address is needed to find it in
        // the log.
        var from = (IPEndPoint)raw.Client.LocalEndPoint!;

        var refused = $"Refused {from}: {ConnectionGate.WrongIdentifier}";
        Pump.Until(s.Server, () => hasKey ? s.Server.ConnectionCount == 1 : s.Log.Contains(refused));
        // Poll counts in microseconds, so this waits up to one second for the reply.
        Assert.True(raw.Client.Poll(1_000_000, SelectMode.SelectRead), name + ": no answer");

        using var c = s.Connect();
        c.Send(MsgType.Login, new MsgClientName { name = "after-" + name });
        c.Send(MsgType.SetName, new MsgClientName { name = "Next" });
        Pump.Until(s.Server, () => c.Last<User>(MsgType.User)?.name == "Next", c);
        c.Send(MsgType.StartBattleNormal, null);
        Pump.Until(s.Server, () => c.OfType(MsgType.PrepareBattle).Any(), c);
        // Steps over the whole start delay at once, so the battle begins without waiting in real
        // time.
        s.Server.Step(GameConst.timeStartBattleNormal);
        Pump.Until(s.Server, () => c.OfType(MsgType.Map).Any() && c.OfType(MsgType.TurnActive).Any(), c);
    }

    [Fact]
    public void Connection_data_is_judged_like_the_library_reading_the_key_on_seeded_random_input()
    {
        const int seed = 10_2026;
        var random = new Random(seed);
        var key = RawRequest.Key();
        for (var round = 0; round < 50_000; round++)
        {
            // A quarter of the rounds is pure noise, a quarter is the key with a random tail, and
            // half is a damaged key, where the two readers are most likely to differ.
            var data = random.Next(4) switch
            {
                0 => RandomBytes(random, random.Next(24)),
                1 => [.. key, .. RandomBytes(random, random.Next(8))],
                _ => Mutate(random, [.. key, .. RandomBytes(random, random.Next(4))]),
            };
            var expected = LibraryReadsKey(data);
            var actual = ConnectionGate.HasIdentifier(new NetDataReader(data));
            // Seed, round and data are in the message so that a mismatch can be replayed.
            Assert.True(expected == actual, $"seed {seed} round {round}: {Convert.ToHexString(data)} gives {actual}");
        }
    }

    // What the library's own reader makes of it; it throws on invalid UTF-8.
    private static bool LibraryReadsKey(byte[] data)
    {
        try
        {
            return new NetDataReader(data).TryGetString(out var key) && key == GameConst.serverName;
        }
        catch (Exception)
        {
            return false;
        }
    }

    private static byte[] Mutate(Random random, byte[] bytes)
    {
        var copy = bytes.ToArray();
        // Changes one or two bytes; a third of the changes draw from 0x80 to 0xFF, which tends to
        // break the UTF-8.
        for (var n = random.Next(1, 3); n > 0 && copy.Length > 0; n--)
            copy[random.Next(copy.Length)] = random.Next(3) == 0 ? (byte)random.Next(0x80, 0x100) : (byte)random.Next(256);
        // One in five copies is cut to a random shorter length, possibly to nothing.
        return random.Next(5) == 0 && copy.Length > 0 ? copy[..random.Next(copy.Length)] : copy;
    }

    private static byte[] RandomBytes(Random random, int count)
    {
        var bytes = new byte[count];
        random.NextBytes(bytes);
        return bytes;
    }

    private static string Hex(string text) => Convert.ToHexString(System.Text.Encoding.UTF8.GetBytes(text));

    private static string Hex(byte[] bytes) => Convert.ToHexString(bytes);
}
