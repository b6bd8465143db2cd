/*
 * Checks the user data folder, the log sinks and the PNG writer against real files and the real
 * process environment. xUnit builds a new instance for each test, so every test gets its own
 * temporary folder, and Dispose puts XDG_DATA_HOME back afterwards.
 */
using Morvale.Client.Engine;

using Morvale.Testing;

namespace Morvale.Client.Tests;

/// <summary>
/// The environment variable and the sinks on the static Log are shared by the whole process. Tests
/// in one xUnit collection run one after another, so they do not see each other's changes.
/// </summary>
[Collection(ProcessWide.Name)]
public class FilesTests : IDisposable
{
    /// <summary>
    /// Read during construction, before a test body changes the variable. Null means it was unset,
    /// and setting null in Dispose removes it again.
    /// </summary>
    private readonly string? savedXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
    private readonly TempFolder folder = new("morvale-files-");

    private string Temp => folder.Path;

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", savedXdg);
        folder.Dispose();
    }

    [Fact]
    public void The_data_folder_follows_XDG_DATA_HOME_and_ignores_a_relative_one()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Temp);
        Assert.Equal(Path.Combine(Temp, "morvale"), UserFolders.Data);
        Assert.Equal(Path.Combine(Temp, "morvale", "screenshots"), UserFolders.Screenshots);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/dir");
        if (OperatingSystem.IsLinux())
            Assert.EndsWith(Path.Combine(".local", "share", "morvale"), UserFolders.Data);
    }

    [Fact]
    public void Log_lines_reach_every_sink_and_the_file_keeps_them()
    {
        var memory = new MemoryLogSink();
        string path = Path.Combine(Temp, "logs", "client.log");
        using (var file = new FileLogSink(path))
        {
            Log.AddSink(memory);
            Log.AddSink(file);
            Log.Info("In message map json={}");
            Log.Error("Unknown message = zzz");
            // The file sink leaves the Log before the using block disposes it, so no later line
            // goes to a closed sink.
            Log.RemoveSink(file);
            Log.RemoveSink(memory);
        }
        Assert.Equal(new[] { "In message map json={}" }, memory.Infos);
        Assert.Equal(new[] { "Unknown message = zzz" }, memory.Errors);
        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("INFO  In message map json={}", lines[0]);
        Assert.EndsWith("ERROR Unknown message = zzz", lines[1]);
    }

    [Fact]
    public void The_png_writer_writes_what_the_reader_reads_back()
    {
        // Four bytes per pixel make 24 bytes. The largest value is 23 * 11 = 253, so none wraps
        // and each byte is distinct, which exposes swapped channels or rows.
        var px = new byte[3 * 2 * 4];
        for (int i = 0; i < px.Length; i++)
            px[i] = (byte)(i * 11);
        string path = Path.Combine(Temp, "p.png");
        PngWriter.Write(path, 3, 2, px);
        var img = PngImage.Load(path);
        Assert.Equal((3, 2), (img.Width, img.Height));
        // Pixel (2, 1) starts at byte (1 * 3 + 2) * 4 = 20, the last pixel of the image.
        Assert.Equal((px[20], px[21], px[22], px[23]), img[2, 1]);
    }
}
