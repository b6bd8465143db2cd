namespace Morvale.Server;

/// <summary>Exceptions as one short log line: what failed and where.</summary>
internal static class Faults
{
    public static string Describe(Exception e)
    {
        var at = e.StackTrace?.Split('\n', 2)[0].Trim();
        var text = string.IsNullOrEmpty(at) ? $"{e.GetType().Name}: {e.Message}" : $"{e.GetType().Name}: {e.Message} {at}";
        return text.ReplaceLineEndings(" ");
    }
}
