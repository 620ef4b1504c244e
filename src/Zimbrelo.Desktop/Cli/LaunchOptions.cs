/*
 * Carries the checked options from CommandLine.Run to the launch delegate; it is immutable once
 * built, and null in a nullable member means the option was not given.
 */
namespace Zimbrelo.Desktop.Cli;

/// <summary>What the command line asked for, checked.</summary>
internal sealed record LaunchOptions
{
    public bool Headless { get; init; }
    public int Fps { get; init; } = 60;
    public int? Frames { get; init; }
    public string? ScriptPath { get; init; }
    public int Seed { get; init; } = 1;
    public string? Lang { get; init; }
    public string? DataDir { get; init; }
    public string? Scene { get; init; }
    public (int W, int H)? Size { get; init; }
    /// <summary>
    /// True for --fullscreen, false for --windowed, null when neither was given.
    /// </summary>
    public bool? Fullscreen { get; init; }
    public string? ServicesUrl { get; init; }
    public string? RecordPath { get; init; }
    public string? Face { get; init; }
    public bool Autopilot { get; init; }
}
