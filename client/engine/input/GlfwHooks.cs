using System.Runtime.InteropServices;

namespace Morvale.Client.Engine;

/// <summary>
/// Puts our own GLFW callbacks in front of Raylib's, for two things Raylib cannot do:
/// it keeps only the mouse button's state at the end of each event poll, so a press and a release
/// inside one frame cancel out, and it takes a screenshot of its own (and records GIFs) on F12.
/// Our button callback sees every transition in order; our key callback keeps F12 from Raylib and
/// hands it to the game; our key and character callbacks together see typing in the order it was
/// made, which Raylib's two separate queues (keys, characters) lose. Every event goes on to
/// Raylib's callback unchanged, F12 aside.
/// Raylib's native library does not export GLFW, so the setters are found in the library's symbol
/// table. Where they cannot be found the window falls back to Raylib's per-frame state.
/// </summary>
internal static unsafe class GlfwHooks
{
    private const string MouseSetter = "glfwSetMouseButtonCallback";
    private const string KeySetter = "glfwSetKeyCallback";
    private const string CharSetter = "glfwSetCharCallback";

    // An exported function of the same library, to learn where the library was loaded.
    private const string Anchor = "PollInputEvents";

    private const int GlfwKeyF12 = 301;

    private static delegate* unmanaged<nint, int, int, int, void> previousButton;
    private static delegate* unmanaged<nint, int, int, int, int, void> previousKey;
    private static delegate* unmanaged<nint, uint, void> previousChar;
    private static InputLatch? target;

    /// <summary>Installs both callbacks on the open window; false (with the reason) when it cannot.</summary>
    public static bool Install(nint window, InputLatch latch, out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux())
        {
            reason = "the window library's symbols are only looked up on Linux";
            return false;
        }
        try
        {
            var handle = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
            nint anchor = NativeLibrary.GetExport(handle, Anchor);
            string? path = LoadedPath("libraylib");
            if (path == null)
            {
                reason = "the window library's file was not found";
                return false;
            }
            var symbols = ElfSymbols.Read(path, Anchor, MouseSetter, KeySetter, CharSetter);
            if (!symbols.TryGetValue(Anchor, out ulong anchorValue) || !symbols.TryGetValue(MouseSetter, out ulong mouseValue)
                || !symbols.TryGetValue(KeySetter, out ulong keyValue) || !symbols.TryGetValue(CharSetter, out ulong charValue))
            {
                reason = "the window library has no GLFW callback setters in its symbol table";
                return false;
            }
            ulong bias = (ulong)anchor - anchorValue;
            target = latch;
            var setMouse = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)(nint)(bias + mouseValue);
            var setKey = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, int, void>, delegate* unmanaged<nint, int, int, int, int, void>>)(nint)(bias + keyValue);
            var setChar = (delegate* unmanaged<nint, delegate* unmanaged<nint, uint, void>, delegate* unmanaged<nint, uint, void>>)(nint)(bias + charValue);
            previousButton = setMouse(window, &OnButton);
            previousKey = setKey(window, &OnKey);
            previousChar = setChar(window, &OnChar);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            reason = e.Message;
            return false;
        }
    }

    /// <summary>Stops feeding the latch (the window is closing).</summary>
    public static void Detach() => target = null;

    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // GLFW: button 0 is the left one; action 1 press, 0 release.
        if (button == 0 && action is 0 or 1)
            target?.PointerEvent(action == 1);
        if (previousButton != null)
            previousButton(window, button, action, mods);
    }

    [UnmanagedCallersOnly]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        // Presses and repeats (action 1 and 2) are steps of typing, in order with the characters.
        if (action is 1 or 2 && key != 0 && Enum.IsDefined(typeof(Key), key))
            target?.TextKey((Key)key);
        if (key == GlfwKeyF12)
        {
            // Action 2 is a key repeat, which is no new press.
            if (action is 0 or 1)
                target?.KeyEvent(Key.F12, action == 1);
            return;
        }
        if (previousKey != null)
            previousKey(window, key, scancode, action, mods);
    }

    [UnmanagedCallersOnly]
    private static void OnChar(nint window, uint codepoint)
    {
        if (codepoint <= 0x10FFFF && System.Text.Rune.IsValid((int)codepoint))
            target?.TextChars(char.ConvertFromUtf32((int)codepoint));
        if (previousChar != null)
            previousChar(window, codepoint);
    }

    private static string? LoadedPath(string name)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int i = line.IndexOf('/');
            if (i < 0)
                continue;
            string path = line[i..];
            if (Path.GetFileName(path).StartsWith(name, StringComparison.Ordinal))
                return path;
        }
        return null;
    }
}
