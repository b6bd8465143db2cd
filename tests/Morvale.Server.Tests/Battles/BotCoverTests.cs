using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server.Battles;
using static Morvale.Testing.TestMaps;

namespace Morvale.Server.Tests.Battles;

public class BotCoverTests
{
    // The bot on (11, 5) sees the player on (4, 2) through the gap (5, 2); the player then walks
    // to (1, 5), behind the wall. A crate on (8, 3) stands between the bot and that sighting.
    private static string[] Room(char crate) =>
    [
        "#############",
        "#....#......#",
        "#...........#",
        "#....#.." + crate + "...#",
        "#....#......#",
        "#....#......#",
        "#############",
    ];

    private static Vector2w BotAfterItsTurn(char crate)
    {
        var map = FromRows(Room(crate));
        // With this seed the player has the first turn.
        var fx = new BattleFixture(map, [P(4, 2), P(11, 5)], players: 1, bots: 1, type: BattleType.normal, seed: 3).Started();
        fx.GiveTurn(0);
        Assert.Single(fx.View(0).Others);
        fx.Send(0, MsgType.Move, P(1, 5));
        Assert.Equal(P(1, 5), fx.Me(0).pos);
        Assert.Empty(fx.View(0).Others);
        fx.Send(0, MsgType.EndTurn, null);
        fx.room.Tick(0);
        Assert.True(fx.View(0).IsMyTurn);
        return Where(map, u => u.isBot);
    }

    [Fact]
    public void A_bot_hunting_a_sighting_stops_behind_the_crate_that_hides_it_from_there()
    {
        var open = BotAfterItsTurn('.');
        var covered = BotAfterItsTurn('3');

        // Without the crate the bot spends its points walking on towards the sighting.
        Assert.NotEqual(P(9, 3), open);
        Assert.True(open.GetR(P(4, 2)) < P(9, 3).GetR(P(4, 2)), "the bot stopped short on open ground at " + open);
        // With it, the bot stops in the one cell beside it that the crate hides from (4, 2).
        Assert.Equal(P(9, 3), covered);
        var map = FromRows(Room('3'));
        Assert.False(map.IsVisible(P(4, 2), P(9, 3)));
        Assert.True(FromRows(Room('.')).IsVisible(P(4, 2), P(9, 3)));
    }

    [Theory]
    [InlineData('3', true)]  // a blocking crate breaks the sight
    [InlineData('9', false)] // a low crate hides nothing
    [InlineData('#', false)] // a wall hides, but it is no crate
    public void Only_a_blocking_crate_that_breaks_the_sight_makes_cover(char crate, bool cover)
    {
        var map = FromRows(Room(crate));
        Assert.Equal(cover, BotCover.IsCover(map, P(9, 3), [P(4, 2)]));
        Assert.Equal(cover ? P(9, 3) : null, BotCover.Find(map, P(11, 5), 12, [P(4, 2)], BotPath.Prices(map, P(4, 2), true, BotPath.Unreached)));
        // Out of reach of the points left there is no cover to go to.
        Assert.Null(BotCover.Find(map, P(11, 5), 5, [P(4, 2)], null));
    }

    private static Vector2w Where(Map map, Func<Unit, bool> which)
    {
        for (int x = 0; x < map.Size.x; x++)
        {
            for (int y = 0; y < map.Size.y; y++)
            {
                if (map.GetMapItem(P(x, y)).unit is { } u && which(u))
                {
                    return P(x, y);
                }
            }
        }
        throw new InvalidOperationException("no such unit on the map");
    }
}
