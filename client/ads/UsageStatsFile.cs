/*
 * Appends each usage event to a local file as one line of JSON with its UTC time, and logs a
 * failed write instead of passing it on.
 */
using System.Text.Json;
using Morvale.Client.Engine;

namespace Morvale.Client.Ads;

/// <summary>Usage events as JSON lines in a local file: {"event":"ClickReward","time":"…"}.</summary>
public sealed class UsageStatsFile : IUsageStats
{
    private readonly string path;
    private readonly Func<DateTimeOffset> clock;

    public UsageStatsFile(string path, Func<DateTimeOffset>? clock = null)
    {
        this.path = path;
#pragma warning disable RS0030 // the statistics' clock adapter: a day of play is a calendar day
        this.clock = clock ?? (() => DateTimeOffset.UtcNow);
#pragma warning restore RS0030
    }

    /// <summary>The statistics file in the user's data folder.</summary>
    public static string DefaultPath => Path.Combine(UserFolders.Data, "stats.jsonl");

    public string FilePath => path;

    public void CustomEvent(string name)
    {
        // The serializer escapes line breaks in a name, so an event stays on one line. The Z in
        // the time is literal text, hence the conversion first: 14:30 at +02:00 is written as
        // 12:30:00Z.
        var line = JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["event"] = name,
            ["time"] = clock().ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", System.Globalization.CultureInfo.InvariantCulture),
        });
        try
        {
            // GetFullPath gives a bare file name a folder too; CreateDirectory does nothing if the
            // folder exists.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            File.AppendAllText(path, line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Statistics are not worth stopping the game for.
            Log.Error("Usage event " + name + " not written to " + path + ": " + e.Message);
        }
    }
}
