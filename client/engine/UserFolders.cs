namespace Morvale.Client.Engine;

/// <summary>Where the client keeps its files: the user's data folder, never next to the binaries.</summary>
public static class UserFolders
{
    /// <summary>$XDG_DATA_HOME/morvale, or ~/.local/share/morvale (the platform's data folder elsewhere).</summary>
    public static string Data
    {
        get
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            string root;
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
                root = xdg;
            else if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
                root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            else
                root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify), ".local", "share");
            return Path.Combine(root, "morvale");
        }
    }

    public static string LogFile => Path.Combine(Data, "client.log");

    public static string Screenshots => Path.Combine(Data, "screenshots");

    /// <summary>Where "Save to file" puts replays.</summary>
    public static string Replays => Path.Combine(Data, "replays");
}
