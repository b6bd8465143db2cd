namespace Morvale.Client.Net;

/// <summary>Where the client keeps its settings and its device identifier.</summary>
public static class ConfigFolder
{
    /// <summary>$XDG_CONFIG_HOME/morvale, else ~/.config/morvale (the platform's application data folder elsewhere).</summary>
    public static string Default
    {
        get
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
            string root;
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
                root = xdg;
            else if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
                root = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            else
                root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify), ".config");
            return Path.Combine(root, "morvale");
        }
    }

    /// <summary>Creates the folder, readable by the user alone where the platform allows.</summary>
    public static void Ensure(string folder)
    {
        if (Directory.Exists(folder))
            return;
        if (OperatingSystem.IsWindows())
            Directory.CreateDirectory(folder);
        else
            Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>Writes a file by way of a temporary file and a rename, so a reader never sees half of it.</summary>
    public static void WriteAtomically(string path, string text, bool userOnly)
    {
        string temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (userOnly && !OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using (var stream = new FileStream(temp, options))
            using (var w = new StreamWriter(stream))
            {
                w.Write(text);
                w.Flush();
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp))
                File.Delete(temp);
        }
    }
}
