using Morvale.Testing;

namespace Morvale.Client.Tests.UI;

/// <summary>
/// A window test that also drives the real pointer with xdotool: skipped with a message where
/// either is missing, except in CI, where a missing tool is a failure.
/// </summary>
public sealed class PointerWindowFactAttribute : FactAttribute
{
    public static bool HasXdotool => ClientProcess.Which("xdotool") != null;

    public PointerWindowFactAttribute()
    {
        if (WindowFactAttribute.InCi)
            return;
        if (!WindowFactAttribute.HasXvfb)
            Skip = "No xvfb-run: install xvfb (see .ci/run) to run the interface window tests.";
        else if (!HasXdotool)
            Skip = "No xdotool: install it (see .ci/run) to click in the interface window tests.";
    }
}
