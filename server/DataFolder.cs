namespace Morvale.Server;

/// <summary>Where the server keeps its files when not told otherwise.</summary>
public static class DataFolder
{
    /// <summary>$XDG_DATA_HOME/morvale-server, else ~/.local/share/morvale-server.</summary>
    public static string Default()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, "morvale-server");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        return Path.Combine(home, ".local", "share", "morvale-server");
    }
}
