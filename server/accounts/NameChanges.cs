using System.Globalization;
using Morvale.Data;

namespace Morvale.Server.Accounts;

/// <summary>
/// Renames are limited per account to one in <see cref="NameRule.RenameIntervalSeconds"/> of
/// server time, so a client that asks in a loop cannot flood the store or every rating table with
/// new names. The first name is free. Both hosts keep one per process, apart from the accounts.
/// </summary>
internal sealed class NameChanges
{
    private readonly Dictionary<uint, double> last = new();

    /// <summary>
    /// Whether <paramref name="user"/> may take a new name at server time <paramref name="now"/>;
    /// a granted rename starts the wait. The line says what was refused, for the log.
    /// </summary>
    public bool TryChange(User user, double now, out string? refusal)
    {
        refusal = null;
        // The cluster's accounts ask from many threads.
        lock (last)
        {
            if (string.IsNullOrEmpty(user.name))
                return true;
            if (last.TryGetValue(user.id, out var t) && now - t < NameRule.RenameIntervalSeconds)
            {
                var wait = Math.Ceiling(t + NameRule.RenameIntervalSeconds - now).ToString(CultureInfo.InvariantCulture);
                refusal = $"Refused a rename for user {user.id}: one a minute, the next in {wait} s";
                return false;
            }
            last[user.id] = now;
            return true;
        }
    }
}
