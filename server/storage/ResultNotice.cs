using System.Globalization;

namespace Morvale.Server.Storage;

/// <summary>
/// A result as the database announces it once it is applied: the account, the key it was
/// applied under and the change. Written as one line of invariant numbers, so no serializer
/// stands between two server versions: "id|key|battles|wins|losses|kills|rating|seconds|type:count,...".
/// </summary>
internal sealed record ResultNotice(uint AccountId, string Key, StatsChange Change)
{
    public string Write()
    {
        var c = Change;
        var items = string.Join(',', (c.Items ?? []).Select(i => FormattableString.Invariant($"{i.Type}:{i.Count}")));
        return FormattableString.Invariant($"{AccountId}|{Key}|{c.Battles}|{c.Wins}|{c.Losses}|{c.Kills}|{c.Rating}|{c.Seconds:R}|{items}");
    }

    public static bool TryRead(string payload, out ResultNotice notice)
    {
        notice = null!;
        var p = payload.Split('|');
        if (p.Length != 9 || !uint.TryParse(p[0], NumberStyles.None, CultureInfo.InvariantCulture, out var id) || p[1].Length == 0)
            return false;
        var n = new int[5];
        for (var i = 0; i < 5; i++)
        {
            if (!int.TryParse(p[2 + i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n[i]))
                return false;
        }
        if (!double.TryParse(p[7], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds))
            return false;
        var items = new List<ItemChange>();
        foreach (var part in p[8].Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var tc = part.Split(':');
            if (tc.Length != 2 || !int.TryParse(tc[0], NumberStyles.None, CultureInfo.InvariantCulture, out var type)
                || !int.TryParse(tc[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var count))
            {
                return false;
            }
            items.Add(new ItemChange(type, count));
        }
        notice = new ResultNotice(id, p[1], new StatsChange(n[0], n[1], n[2], n[3], n[4], seconds, items.Count == 0 ? null : [.. items]));
        return true;
    }
}
