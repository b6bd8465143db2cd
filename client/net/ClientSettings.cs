using System.Text.Json;
using System.Text.Json.Nodes;
using Morvale.Client.Engine;

namespace Morvale.Client.Net;

/// <summary>
/// The client's settings file, settings.json in the config folder: the server, the sound, the
/// interface and the keys. Members this build does not know are kept as they are when the file is
/// written back; a known member with an unusable value is logged and left at its default.
/// </summary>
public sealed class ClientSettings
{
    public const string FileName = "settings.json";

    /// <summary>The frame limits the settings offer; 0 is none.</summary>
    public static readonly int[] FrameLimits = [30, 60, 120, 144, 0];

    public const float MinInterfaceScale = 0.8f;
    public const float MaxInterfaceScale = 1.5f;

    /// <summary>HOST, HOST:PORT or [IPv6]:PORT; null plays against the embedded server.</summary>
    public ServerAddress? server;

    /// <summary>Every sound, 0 to 1.</summary>
    public float masterVolume = 1f;

    /// <summary>The battle's sounds, 0 to 1.</summary>
    public float effectsVolume = 1f;

    public bool muted;

    /// <summary>A factor on the interface's fitted size, <see cref="MinInterfaceScale"/> to <see cref="MaxInterfaceScale"/>.</summary>
    public float interfaceScale = 1f;

    public bool fullscreen;

    /// <summary>Frames a second, one of <see cref="FrameLimits"/>.</summary>
    public int frameLimit = 60;

    /// <summary>Team colours, outline, turn sign and range square told apart by more than red and green.</summary>
    public bool colourBlind;

    /// <summary>The key table by action name; an action not listed keeps its default keys.</summary>
    public SortedDictionary<string, string[]> keys = new(StringComparer.Ordinal);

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
        document["masterVolume"] = Math.Round(masterVolume, 2);
        document["effectsVolume"] = Math.Round(effectsVolume, 2);
        document["muted"] = muted;
        document["interfaceScale"] = Math.Round(interfaceScale, 2);
        document["fullscreen"] = fullscreen;
        document["frameLimit"] = frameLimit;
        document["colourBlind"] = colourBlind;
        var table = new JsonObject();
        foreach (var (action, names) in keys)
            table[action] = new JsonArray(names.Select(n => (JsonNode?)JsonValue.Create(n)).ToArray());
        document["keys"] = table;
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
        ReadOptional(obj);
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

    // The members past the server: a bad one costs only itself, never the rest of the file.
    private void ReadOptional(JsonObject obj)
    {
        masterVolume = Number(obj, "masterVolume", masterVolume, 0f, 1f);
        effectsVolume = Number(obj, "effectsVolume", effectsVolume, 0f, 1f);
        muted = Flag(obj, "muted", muted);
        interfaceScale = Number(obj, "interfaceScale", interfaceScale, MinInterfaceScale, MaxInterfaceScale);
        fullscreen = Flag(obj, "fullscreen", fullscreen);
        colourBlind = Flag(obj, "colourBlind", colourBlind);
        float limit = Number(obj, "frameLimit", frameLimit, 0f, 1000f);
        if (Array.IndexOf(FrameLimits, (int)limit) >= 0 && limit == (int)limit)
            frameLimit = (int)limit;
        else
            Log.Error($"Settings: \"frameLimit\" {limit} is not one of {string.Join(", ", FrameLimits)}; {frameLimit} is used.");
        keys.Clear();
        if (obj["keys"] is null)
            return;
        if (obj["keys"] is not JsonObject table)
        {
            Log.Error("Settings: \"keys\" is not an object; the default keys are used.");
            return;
        }
        foreach (var (action, node) in table)
        {
            if (node is JsonArray list && list.All(n => n is JsonValue v && v.GetValueKind() == JsonValueKind.String))
                keys[action] = list.Select(n => n!.GetValue<string>()).ToArray();
            else
                Log.Error($"Settings: the keys of \"{action}\" are not a list of key names; its default keys are used.");
        }
    }

    private static float Number(JsonObject obj, string name, float fallback, float min, float max)
    {
        var node = obj[name];
        if (node is null)
            return fallback;
        if (node.GetValueKind() != JsonValueKind.Number || !float.IsFinite(node.GetValue<float>()))
        {
            Log.Error($"Settings: \"{name}\" is not a number; {fallback.ToString(System.Globalization.CultureInfo.InvariantCulture)} is used.");
            return fallback;
        }
        return Math.Clamp(node.GetValue<float>(), min, max);
    }

    private static bool Flag(JsonObject obj, string name, bool fallback)
    {
        var node = obj[name];
        if (node is null)
            return fallback;
        var kind = node.GetValueKind();
        if (kind is JsonValueKind.True or JsonValueKind.False)
            return kind == JsonValueKind.True;
        Log.Error($"Settings: \"{name}\" is not true or false; {(fallback ? "true" : "false")} is used.");
        return fallback;
    }
}
