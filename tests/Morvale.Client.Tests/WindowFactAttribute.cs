using Morvale.Testing;

namespace Morvale.Client.Tests;

/// <summary>
/// A test that needs a real window: skipped with a message when there is neither a display nor
/// xvfb-run, except in CI, where the missing Xvfb is a failure.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static bool HasXvfb => ClientProcess.Which("xvfb-run") != null;

    public static bool HasXdotool => ClientProcess.Which("xdotool") != null;

    public static bool InCi => Environment.GetEnvironmentVariable("CI") == "true";

    /// <summary>The test sends real input with xdotool, so it needs that too.</summary>
    public bool NeedsInput
    {
        get => needsInput;
        set
        {
            needsInput = value;
            if (value && Skip == null && !HasXdotool && !InCi)
                Skip = "No xdotool: install it (see .ci/run) to run the window input test.";
        }
    }

    private bool needsInput;

    public WindowFactAttribute()
    {
        if (!HasXvfb && !HasDisplay && !InCi)
            Skip = "No display and no xvfb-run: install xvfb (see .ci/run) to run the window test.";
    }
}
