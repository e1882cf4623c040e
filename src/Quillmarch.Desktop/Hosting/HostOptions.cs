namespace Quillmarch.Desktop.Hosting;

/// <summary>What the command line asked of this run. Options the game has not wired yet are still carried here.</summary>
public sealed record HostOptions
{
    public bool ShowHelp { get; init; }
    public bool ShowVersion { get; init; }
    /// <summary>Debug lines reach the log (Info and above otherwise).</summary>
    public bool Verbose { get; init; }
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public WindowSize? Size { get; init; }
    public bool Fullscreen { get; init; }
    public string? Scene { get; init; }
    public string? ScreenshotPath { get; init; }
    public int ScreenshotFrames { get; init; } = DefaultScreenshotFrames;
    public bool Autoplay { get; init; }
    public string? MapPath { get; init; }
    public bool Viewer { get; init; }
    public int? SimulateMatches { get; init; }
    public string? Ads { get; init; }
    public bool Offline { get; init; }
    /// <summary>The replay to watch (or, with <see cref="Verify"/>, to check headless).</summary>
    public string? ReplayPath { get; init; }
    public bool Verify { get; init; }

    /// <summary>Input for an unattended run (--press, --type, --click), in the order given.</summary>
    public IReadOnlyList<Input.ScriptStep> Script { get; init; } = [];

    /// <summary>Checks a PNG for a non-blank picture and exits; used by the window smoke test.</summary>
    public string? CheckPngPath { get; init; }

    public const int DefaultScreenshotFrames = 60;
}

public readonly record struct WindowSize(int Width, int Height)
{
    public override string ToString() => $"{Width}x{Height}";
}
