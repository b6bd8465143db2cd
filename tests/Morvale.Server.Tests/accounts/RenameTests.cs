using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Testing.ServerHarness;

namespace Morvale.Server.Tests.Accounts;

/// <summary>A new name after the first: the same rule, at most one a minute of server time.</summary>
public class RenameTests
{
    [Fact]
    public void A_rename_is_taken_once_a_minute_and_a_refused_one_answers_the_account_unchanged()
    {
        using var s = new TestServer();
        using var c = s.Connect();
        c.Send(MsgType.Login, new MsgClientName { name = "renamer-token" });
        Pump.Until(s.Server, () => c.OfType(MsgType.Items).Any(), c);

        string Ask(string name)
        {
            int answers = c.OfType(MsgType.User).Count();
            c.Send(MsgType.SetName, new MsgClientName { name = name });
            Pump.Until(s.Server, () => c.OfType(MsgType.User).Count() > answers, c);
            return c.Last<User>(MsgType.User)!.name!;
        }

        // The first name waits for nothing, and neither does the first rename after it.
        Assert.Equal("First", Ask("First"));
        Assert.Equal("Second", Ask(" Second "));
        // Within the minute: refused, the account as it was.
        s.Server.Step(30f);
        Assert.Equal("Second", Ask("Third"));
        Assert.Contains(s.Log, l => l.Contains("Refused a rename for user") && l.Contains("the next in 30 s"));
        // The same name again is no rename and costs nothing.
        Assert.Equal("Second", Ask("Second"));
        // A name against the rule is refused by the rule, whatever the clock says.
        s.Server.Step(31f);
        Assert.Equal("Second", Ask(new string('x', NameRule.MaxLength + 1)));
        Assert.Equal("Third", Ask("Third"));
    }
}
