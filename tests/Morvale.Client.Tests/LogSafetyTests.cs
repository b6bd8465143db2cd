/*
 * Checks how text travels from LogText.Clean and the static Log into the sinks, then how
 * TerminationSignals ends a stuck loop and how FrameBudget limits work per frame. Most
 * expectations rest on one rule: whatever goes in, a log entry comes out as a single line, with
 * control characters escaped and lone surrogates replaced. Log and Console are shared by the whole
 * process, so a test that adds a sink or redirects a stream also undoes it. The signal tests pass
 * in their own quit and exit callbacks, so no process really ends.
 */
using System.Runtime.InteropServices;
using Morvale.Client.Engine;
using Morvale.Testing;

namespace Morvale.Client.Tests;

/// <summary>The log takes any text as one line and never throws; the stop watchdog ends a stuck loop.</summary>
public class LogSafetyTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards, so no case sees
    /// another's log file.
    /// </summary>
    private readonly TempFolder folder = new("morvale-log-");

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("FAKE\nConnected true", "FAKE\\nConnected true")]
    [InlineData("a\r\nb\tc", "a\\r\\nb\\tc")]
    [InlineData("\u001b[31mred\u0007\0", "\\u001B[31mred\\u0007\\u0000")]
    [InlineData("sep\u2028arator\u0085", "sep\\u2028arator\\u0085")]
    [InlineData("", "")]
    public void Any_text_becomes_one_printable_line(string text, string line) => Assert.Equal(line, LogText.Clean(text));

    [Fact]
    public void A_lone_surrogate_becomes_the_replacement_character_and_a_pair_stays()
    {
        // Not theory data: the test runner's own serialization would mend lone surrogates first.
        var cases = new (string text, string line)[]
        {
            ("us\uD800er", "us\uFFFDer"),
            ("\uDC00lead and tail\uD83D", "\uFFFDlead and tail\uFFFD"),
            ("pair \uD83D\uDE00 kept", "pair \uD83D\uDE00 kept"),
            ("\uDE00\uD83D", "\uFFFD\uFFFD"),
        };
        foreach (var (text, line) in cases)
            Assert.Equal(line, LogText.Clean(text));
    }

    [Fact]
    public void A_line_past_the_limit_is_cut_with_a_note_of_what_was_left_out()
    {
        // The limit applies to the kept text only: the ellipsis and the note come on top, so the
        // result is longer than MaxChars.
        string line = LogText.Clean(new string('x', LogText.MaxChars + 500));
        Assert.StartsWith(new string('x', LogText.MaxChars) + "…", line);
        Assert.EndsWith("(500 more characters)", line);
    }

    [Fact]
    public void The_file_and_console_sinks_write_lone_surrogates_and_control_characters_as_one_line_each()
    {
        string path = Path.Combine(folder.Path, "client.log");
        var memory = new MemoryLogSink();
        // Both writers are read before either is replaced; otherwise there would be nothing to
        // restore in the finally block.
        var saved = (Console.Out, Console.Error);
        var (stdout, stderr) = (new StringWriter(), new StringWriter());
        Console.SetOut(stdout);
        Console.SetError(stderr);
        try
        {
            // Declared inside the try block, so it is disposed when that block ends and the file
            // is closed before ReadAllLines opens it.
            using var file = new FileLogSink(path);
            var console = new ConsoleLogSink();
            Log.AddSink(file);
            Log.AddSink(memory);
            Log.AddSink(console);
            Log.Info("In message us\uD800er json={}");
            Log.Error("Unknown message = FAKE\nConnected true\u001b");
            // With the sinks removed from Log, the direct writes below reach only the file and the
            // console. That is why the memory sink ends with one info line while the file has
            // three lines.
            Log.RemoveSink(file);
            Log.RemoveSink(memory);
            Log.RemoveSink(console);
            // Written straight to the sinks too, as a sink used on its own would be.
            file.Write(LogLevel.Info, "raw\r\nline\uDFFF");
            console.Write(LogLevel.Info, "raw\r\nline\uDFFF");
        }
        finally
        {
            // Restored before the assertions run, so a failing one cannot leave the redirected
            // writers in place for other tests.
            Console.SetOut(saved.Out);
            Console.SetError(saved.Error);
        }
        var lines = File.ReadAllLines(path);
        // Two entries through Log and one direct write. An unescaped break in "FAKE\nConnected" or
        // "raw\r\nline" would raise the count.
        Assert.Equal(3, lines.Length);
        Assert.EndsWith("INFO  In message us\uFFFDer json={}", lines[0]);
        Assert.EndsWith("ERROR Unknown message = FAKE\\nConnected true\\u001B", lines[1]);
        Assert.EndsWith("INFO  raw\\r\\nline\uFFFD", lines[2]);
        Assert.Equal(new[] { "In message us\uFFFDer json={}" }, memory.Infos);
        // Info goes to stdout without a level, errors go to stderr with one. Line endings are
        // normalised because Console writers use the platform's own.
        Assert.Equal("In message us\uFFFDer json={}\nraw\\r\\nline\uFFFD\n", stdout.ToString().ReplaceLineEndings("\n"));
        Assert.Equal("ERROR Unknown message = FAKE\\nConnected true\\u001B\n", stderr.ToString().ReplaceLineEndings("\n"));
    }

    private sealed class BrokenSink : ILogSink
    {
        public void Write(LogLevel level, string text) => throw new IOException("disk full");
    }

    [Fact]
    public void A_sink_that_fails_loses_its_line_and_the_others_still_get_it()
    {
        var broken = new BrokenSink();
        var memory = new MemoryLogSink();
        // Added ahead of the memory sink: if sinks are called in that order, an exception that got
        // out of the first would keep the line from the second.
        Log.AddSink(broken);
        Log.AddSink(memory);
        try
        {
            Log.Error("still here");
        }
        finally
        {
            Log.RemoveSink(broken);
            Log.RemoveSink(memory);
        }
        Assert.Equal(new[] { "still here" }, memory.Errors);
    }

    private sealed class Failing : Component
    {
        /// <summary>
        /// The message carries a line break and a lone surrogate, so the report has to clean
        /// exception text as well as its own wording.
        /// </summary>
        protected internal override void Update() => throw new InvalidOperationException("boom\nFAKE: Connected true\uD800");
    }

    [Fact]
    public void A_component_failure_is_reported_in_one_line_with_its_stack_and_the_frames_go_on()
    {
        using var w = new TestWorld();
        new SceneObject("failing").AddComponent<Failing>();
        w.Step(3);
        var errors = w.log.Errors.ToList();
        // Three frames give three reports, so a component that throws is still updated in the next
        // frame.
        Assert.Equal(3, errors.Count);
        Assert.All(errors, e =>
        {
            // The stack trace's line breaks are escaped too, so its first "   at " follows a
            // literal backslash and n.
            Assert.StartsWith("Failing.Update on \"failing\" failed: System.InvalidOperationException: boom\\nFAKE: Connected true\uFFFD\\n   at ", e);
            Assert.DoesNotContain(e, char.IsControl);
        });
    }

    [Fact]
    public void A_stop_request_ends_the_loop_and_a_loop_stuck_past_the_grace_ends_the_process()
    {
        int quits = 0;
        using var exited = new ManualResetEventSlim();
        int code = 0;
        // A grace of zero lets the watchdog fire without delay. The callback stores the code
        // before it sets the event, so the test reads the code only after it is written.
        var signals = new TerminationSignals(() => quits++, c => { code = c; exited.Set(); }, TimeSpan.Zero, register: false);
        // The signal's own default (ending the process at once) is held back: the loop ends first.
        Assert.True(signals.Request(PosixSignal.SIGTERM));
        Assert.Equal(1, quits);
        Assert.True(exited.Wait(TimeSpan.FromSeconds(30)), "the watchdog did not end the stuck process");
        // The shell convention of 128 plus the signal number: SIGTERM is 15, giving 143. The
        // PosixSignal enum's own values are negative, so they cannot be added directly.
        Assert.Equal(128 + 15, code);
        signals.Dispose();
    }

    [Fact]
    public void A_loop_that_ends_in_time_stands_the_watchdog_down_and_a_second_request_exits_at_once()
    {
        var codes = new List<int>();
        // Ten minutes is far beyond the test's run time, so a recorded code cannot come from the
        // grace running out. The list is locked because the callback may run on another thread.
        var signals = new TerminationSignals(() => { }, c => { lock (codes) codes.Add(c); }, TimeSpan.FromMinutes(10), register: false);
        Assert.True(signals.Request(PosixSignal.SIGINT));
        // Disposing is how the loop reports that it has ended; the watchdog then finishes without
        // calling exit.
        signals.Dispose();
        Assert.True(signals.WaitForWatchdog(TimeSpan.FromSeconds(30)));
        Assert.Empty(codes);

        var stuck = new TerminationSignals(() => { }, c => { lock (codes) codes.Add(c); }, TimeSpan.FromMinutes(10), register: false);
        Assert.True(stuck.Request(PosixSignal.SIGTERM));
        // False means the signal's default action is no longer held back. The exit code follows
        // the second signal, 128 + 2 = 130, and is recorded before Request returns.
        Assert.False(stuck.Request(PosixSignal.SIGINT));
        Assert.Equal(new[] { 128 + 2 }, codes);
        stuck.Dispose();
    }

    [Fact]
    public void A_frame_budget_counts_items_per_frame_and_always_lets_the_first_through()
    {
        var budget = new FrameBudget(3, 1000);
        // The argument is the frame number. Five requests in frame 1 use up the three places; the
        // request for frame 2 starts a new count, so Taken is 1.
        Assert.Equal(new[] { true, true, true, false, false }, Enumerable.Range(0, 5).Select(_ => budget.TryTake(1)).ToArray());
        Assert.True(budget.TryTake(2));
        Assert.Equal(1, budget.Taken);
        // No time at all: one item a frame still moves.
        var none = new FrameBudget(100, 0);
        Assert.True(none.TryTake(1));
        Assert.True(none.TryTake(2));
    }
}
