namespace Morvale.Client.Engine;

/// <summary>What a backend with a real window offers beyond drawing: its title and full screen.</summary>
public interface IWindowControl
{
    /// <summary>Sets the window's title.</summary>
    void SetTitle(string title);

    /// <summary>Switches between the window and full screen.</summary>
    void ToggleFullscreen();

    /// <summary>True while the window covers the screen.</summary>
    bool IsFullscreen { get; }

    /// <summary>Frames a second the window waits for; 0 draws as fast as it can.</summary>
    int FrameRateLimit { get; set; }
}
