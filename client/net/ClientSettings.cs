using System.Text.Json;
using System.Text.Json.Nodes;
using Morvale.Client.Engine;

namespace Morvale.Client.Net;

/// <summary>
/// The client's settings file, settings.json in the config folder. Only the server address is
/// read here; other members are kept as they are when the file is written back.
/// </summary>
public sealed class ClientSettings
{
    public const string FileName = "settings.json";

    /// <summary>HOST, HOST:PORT or [IPv6]:PORT; null plays against the embedded server.</summary>
    public ServerAddress? server;

    private JsonObject document = new();

    /// <summary>
    /// For the player, once: the file could not be read and where it was kept aside; null when the
    /// file was fine (or new). The next start finds the defaults and says nothing.
    /// </summary>
    public string? SetAsideNotice { get; private set; }

    /// <summary>
    /// Reads the settings in <paramref name="folder"/>. A missing file is made with the defaults;
    /// an unreadable or invalid one is logged, set aside and replaced by the defaults.
    /// </summary>
    public static ClientSettings Load(string folder)
    {
        var s = new ClientSettings();
        string path = Path.Combine(folder, FileName);
        bool write = false;
        try
        {
            ConfigFolder.Ensure(folder);
            if (!File.Exists(path))
            {
                write = true;
            }
            else if (!s.TryRead(File.ReadAllText(path), out string? problem))
            {
                string aside = path + ".invalid";
                File.Move(path, aside, overwrite: true);
                Log.Error($"Settings file {path} is invalid ({problem}); it was moved to {aside} and the defaults are used.");
                s = new ClientSettings
                {
                    SetAsideNotice = $"Your settings file could not be read, so the defaults are used\n"
                        + $"(the game's own built-in server). The file was kept as\n{aside}",
                };
                write = true;
            }
            if (write)
                s.Save(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings file {path} cannot be used ({e.Message}); the defaults are used.");
            s = new ClientSettings();
        }
        return s;
    }

    /// <summary>Writes the settings atomically.</summary>
    public void Save(string folder)
    {
        ConfigFolder.Ensure(folder);
        document["server"] = server?.ToString();
        string text = document.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
        ConfigFolder.WriteAtomically(Path.Combine(folder, FileName), text, userOnly: false);
    }

    private bool TryRead(string text, out string? problem)
    {
        problem = null;
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(text);
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return false;
        }
        if (node is not JsonObject obj)
        {
            problem = "not a JSON object";
            return false;
        }
        document = obj;
        var value = obj["server"];
        if (value is null)
            return true;
        if (value.GetValueKind() != JsonValueKind.String)
        {
            problem = "\"server\" is not a text";
            return false;
        }
        string address = value.GetValue<string>();
        if (address.Length == 0)
            return true;
        try
        {
            server = ServerAddress.Parse(address);
        }
        catch (FormatException e)
        {
            problem = "\"server\": " + e.Message;
            return false;
        }
        return true;
    }
}
