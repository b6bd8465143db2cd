using Morvale.Client.Game;
using Morvale.Client.UI;
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Testing;

namespace Morvale.Client.Tests.Game;

/// <summary>One account over many battles: the special rounds are spent and restocked, and the rifle rounds never run out.</summary>
public class StockOverManyBattlesTests
{
    private const int Battles = 20;

    private static readonly (int dx, int dy)[] Around = { (0, 1), (1, 0), (0, -1), (-1, 0), (1, 1), (1, -1), (-1, 1), (-1, -1) };

    [Fact]
    public void Twenty_battles_against_bots_spend_and_restock_and_the_last_still_shoots()
    {
        using var g = new SteppedGame(inMemory: true);
        var c = g.Client;
        g.Until(() => c.Game.GetUser() != null, "the first login");
        c.Net.AddMsg(new MsgClient(MsgType.SetName, new MsgClientName { name = "Spender" }));
        g.Until(() => c.Game.GetUser()?.name == "Spender", "the name");
        var first = c.Game.GetUser()!.Items!;
        Assert.Equal((0, true), (first[0].type, first[0].isSelect));

        int spent = 0;
        for (int battle = 1; battle <= Battles; battle++)
        {
            bool last = battle == Battles;
            TakeRoundsIntoBattle(g);
            int results = c.Received[MsgType.BattleResult];
            int earned = c.Received[MsgType.ItemsEarned];
            c.Net.AddMsg(new MsgClient(MsgType.StartBattleNormal, null));
            g.Until(() => c.Received[MsgType.PrepareBattle] >= battle, "the waiting room of battle " + battle);
            g.Step(GameConst.timeStartBattleNormal);
            g.Until(() => c.Game.Mode == GameMode.game && c.Map.Map != null, "the map of battle " + battle);

            bool shotInLast = false;
            g.Until(() =>
            {
                if (c.Received[MsgType.BattleResult] > results)
                    return true;
                if (!Ready(c))
                    return false;
                // Three shots a turn with the dearest rounds carried; in the last battle the
                // first shot of every turn is a rifle round, whatever else is left.
                for (int shot = 0; shot < 3 && Ready(c) && c.Game.Unit!.actionPoint >= GameConst.attackAp; shot++)
                {
                    int type = last && shot == 0 ? 0 : DearestRound(c.Game.GetUser()!);
                    if (!Shoot(g, type, pickInChoice: last && shot == 0))
                        break;
                    if (type == 0 && last)
                        shotInLast = true;
                    if (type != 0)
                        spent++;
                }
                if (Ready(c))
                {
                    int turns = c.Received[MsgType.TurnActive];
                    c.Net.AddMsg(new MsgClient(MsgType.EndTurn, null));
                    g.Until(() => c.Received[MsgType.TurnActive] > turns || c.Received[MsgType.BattleResult] > results, "the turn to pass");
                }
                return false;
            }, "the result of battle " + battle, 400_000, serverDt: 0.05f);

            g.Until(() => c.Received[MsgType.ItemsEarned] > earned, "what battle " + battle + " earned", serverDt: 0.05f);
            g.Until(() => c.Game.Mode == GameMode.angar && c.Game.GetUser()!.countBattles == battle, "the hangar after battle " + battle,
                serverDt: 0.05f);
            if (last)
            {
                Assert.True(shotInLast, "a rifle round was shot in the last battle");
                // The earnings were listed on the result panel.
                var panel = UIManager.instance!.panelBattleResult!;
                Assert.True(panel.textEarned!.Object.IsShown);
                Assert.StartsWith("+", panel.textEarned.Text);
            }
        }

        // Rounds were spent and came back: the stock still holds the free rounds once, at its
        // head, and shells to shoot with.
        Assert.True(spent > 0);
        var stock = c.Game.GetUser()!.Items!;
        Assert.Equal((0, true), (stock[0].type, stock[0].isSelect));
        Assert.Single(stock, i => i.type == 0);
        Assert.All(stock.Skip(1), i => Assert.True(i.count > 0));
        Assert.Contains(stock, i => i.type == 1);
    }

    // Like a player in the hangar: the rounds that came back after running out are taken along again.
    private static void TakeRoundsIntoBattle(SteppedGame g)
    {
        var user = g.Client.Game.GetUser()!;
        foreach (int type in new[] { 1, 2 })
        {
            var entry = user.Items!.FirstOrDefault(i => i.type == type);
            if (entry is null || entry.isSelect || user.Items!.Count(i => i.isSelect && i.type != 0) >= 3)
                continue;
            g.Client.Net.AddMsg(new MsgClient(MsgType.SelectItem, type));
            g.Until(() => g.Client.Game.GetUser()!.Items!.First(i => i.type == type).isSelect, "rounds of type " + type + " selected");
        }
    }

    private static bool Ready(HeadlessClient c) => c.Game.IsActiveTurn && c.Game.Unit?.pos != null && !c.Game.Commands.IsActions()
        && !(Morvale.Client.View.CameraController.instance?.isMove ?? false);

    // Shells before marksman rounds before the rifle; grenades stay in the pack (they would hit the thrower).
    private static int DearestRound(User user)
    {
        foreach (int type in new[] { 1, 2 })
        {
            if (user.IsItem(type))
                return type;
        }
        return 0;
    }

    /// <summary>
    /// A shot at a free neighbouring cell; false when the server did not carry it out. With
    /// <paramref name="pickInChoice"/> the round is tapped in the item choice, which must offer it.
    /// </summary>
    private static bool Shoot(SteppedGame g, int type, bool pickInChoice)
    {
        var c = g.Client;
        var unit = c.Game.Unit!;
        var map = c.Map.Map!;
        var serverMap = g.Server.LastBattleMap!;
        Vector2w? target = null;
        foreach (var (dx, dy) in Around)
        {
            var p = new Vector2w(unit.pos!.x + dx, unit.pos.y + dy);
            if (map.IsMap(p) && map.IsMoveBlock(p, false) && !serverMap.IsUnit(p))
            {
                target = p;
                break;
            }
        }
        if (target is null)
            return false;
        int ap = unit.actionPoint;
        int results = c.Received[MsgType.BattleResult];
        c.Game.AttackPos = target;
        if (pickInChoice)
        {
            UIManager.instance!.ShowSelectItem(true);
            c.Step();
            var offered = UIManager.instance.panelSelectItem!.GetComponent<UIPanelSelectItem>()!.items
                .Select(o => o.GetComponent<UISelectItem>()!).ToList();
            var entry = Assert.Single(offered, e => e.id == type);
            // The rifle rounds show the sign of an unlimited count, not a number.
            Assert.Equal(type == 0, entry.imageUnlimit!.IsShown);
            entry.OnSelect();
        }
        else
        {
            c.Game.Attack(type);
        }
        g.Until(() => c.Game.Unit!.actionPoint < ap && !c.Game.Commands.IsActions() || c.Received[MsgType.BattleResult] > results
            || !c.Game.IsActiveTurn, "the shot", 20_000, serverDt: 0.05f);
        return c.Game.Unit!.actionPoint < ap;
    }
}
