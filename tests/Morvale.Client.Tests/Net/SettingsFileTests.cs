/*
 * Writes settings.json by hand into a temporary folder, reads it with ClientSettings.Load and
 * compares the resulting fields with the text. The round trip also changes the fields, calls Save
 * on the same folder and loads once more, so both directions are covered. Errors met while loading
 * are read from the log of the test world. xUnit builds a new instance for each case, so no folder
 * or log is shared between cases.
 */
using Morvale.Client.Engine;
using Morvale.Client.Net;
using Morvale.Client.UI;
using Morvale.Testing;

namespace Morvale.Client.Tests.Net;

/// <summary>settings.json: every setting read back as written, members of other builds kept, bad values costing only themselves.</summary>
public class SettingsFileTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly TestWorld world = new();

    private string Folder => Path.Combine(temp.Path, "morvale");

    private string FilePath => Path.Combine(Folder, ClientSettings.FileName);

    public void Dispose()
    {
        world.Dispose();
        temp.Dispose();
    }

    [Fact]
    public void Every_setting_and_the_key_table_read_back_as_written_and_members_of_other_builds_stay()
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllText(FilePath, "{\"adUnit\":\"abc\",\"future\":{\"x\":[1,2]}}");
        var s = ClientSettings.Load(Folder);
        var keys = new KeyBindings();
        Assert.True(keys.TryBind(GameAction.CentreUnit, 0, Key.K, out _));
        // Only slot 1 of PanUp is bound here; slot 0 has to come back as its default, Key.Up,
        // which shows that the two slots are stored separately.
        Assert.True(keys.TryBind(GameAction.PanUp, 1, Key.I, out _));
        s.server = ServerAddress.Parse("[::1]:4000");
        s.masterVolume = 0.3f;
        s.effectsVolume = 0.7f;
        s.muted = true;
        s.interfaceScale = 1.2f;
        s.fullscreen = true;
        s.frameLimit = 144;
        s.colourBlind = true;
        s.keys = keys.ToSettings();
        s.Save(Folder);

        var back = ClientSettings.Load(Folder);
        Assert.Equal(("::1", 4000), (back.server!.Host, back.server.Port));
        Assert.Equal((0.3f, 0.7f, true, 1.2f, true, 144, true),
            (back.masterVolume, back.effectsVolume, back.muted, back.interfaceScale, back.fullscreen, back.frameLimit, back.colourBlind));
        var problems = new List<string>();
        var table = KeyBindings.FromSettings(back.keys, problems);
        Assert.Empty(problems);
        Assert.Equal(Key.K, table.Get(GameAction.CentreUnit));
        Assert.Equal(Key.I, table.Get(GameAction.PanUp, 1));
        Assert.Equal(Key.Up, table.Get(GameAction.PanUp, 0));
        string text = File.ReadAllText(FilePath);
        // The space after the colon was not in the input, so this text was written by Save and is
        // not the untouched first file.
        Assert.Contains("\"adUnit\": \"abc\"", text);
        Assert.Contains("\"future\"", text);
        Assert.Empty(world.log.Errors);
    }

    [Theory]
    [InlineData("{\"masterVolume\":\"loud\"}", "masterVolume")]
    [InlineData("{\"muted\":1}", "muted")]
    [InlineData("{\"frameLimit\":75}", "frameLimit")]
    [InlineData("{\"keys\":[\"C\"]}", "keys")]
    [InlineData("{\"keys\":{\"CentreUnit\":\"C\"}}", "CentreUnit")]
    public void A_bad_value_is_logged_and_left_at_its_default_without_setting_the_file_aside(string json, string named)
    {
        // File.WriteAllText does not create missing folders, so this has to come first.
        Directory.CreateDirectory(Folder);
        File.WriteAllText(FilePath, json);
        var s = ClientSettings.Load(Folder);
        Assert.Contains(world.log.Errors, e => e.Contains(named, StringComparison.Ordinal));
        Assert.False(File.Exists(FilePath + ".invalid"));
        // Each case spoils one member at most, yet all three defaults are checked. 75 is a
        // well-formed number but is refused as a frame limit, so 60 stays.
        Assert.Equal((1f, false, 60), (s.masterVolume, s.muted, s.frameLimit));
        Assert.Empty(s.keys);
    }

    [Fact]
    public void Values_out_of_range_are_held_to_it()
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllText(FilePath, "{\"masterVolume\":3,\"effectsVolume\":-1,\"interfaceScale\":9}");
        var s = ClientSettings.Load(Folder);
        // 3 comes down to 1, -1 goes up to 0, and 9 stops at the largest interface scale.
        Assert.Equal((1f, 0f, ClientSettings.MaxInterfaceScale), (s.masterVolume, s.effectsVolume, s.interfaceScale));
    }
}
