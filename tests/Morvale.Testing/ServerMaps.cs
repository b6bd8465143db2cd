using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server.Battles;

namespace Morvale.Testing;

/// <summary>The server's own battle on a chosen map: what it plays on and the "map" it sends.</summary>
public static class ServerMaps
{
    /// <summary>
    /// Opens a normal battle of one player and one bot on the map of <paramref name="size"/> and
    /// <paramref name="seed"/> (boxes and starts drawn from a source seeded with
    /// <paramref name="chance"/>); returns the map the room plays on and the "map" the player was sent.
    /// </summary>
    public static (Map server, MsgServerMap sent) Open(Vector2w size, int seed, int chance = 1)
    {
        var net = new RecordingNet();
        var player = new User { id = 100, name = "Ann", net = net };
        Map? played = null;
        var room = new BattleRoom(1, BattleType.normal, [player], 1, net, new Random(chance), _ => { }, r =>
        {
            var setup = BattleMapSetup.For(new Vector2w(size), seed, r);
            played = setup.Map;
            return setup;
        });
        room.Start();
        var sent = net.To(player.id, MsgType.Map).Single().GetBody<MsgServerMap>()!;
        // The start puts units on it and nothing else: blocks and doors are the map as it began.
        return (played!, sent);
    }

    /// <summary>Every cell of <paramref name="map"/> in x-major order.</summary>
    public static IEnumerable<Vector2w> Cells(Map map)
    {
        for (int x = 0; x < map.Size.x; x++)
        {
            for (int y = 0; y < map.Size.y; y++)
                yield return new Vector2w(x, y);
        }
    }
}
