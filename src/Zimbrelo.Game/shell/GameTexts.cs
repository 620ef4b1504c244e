namespace Zimbrelo.Game;

/// <summary>
/// The game's own texts that the fixed table lacks, each with its English, looked up after the table in the
/// same case-blind way. Each area keeps its list in a partial file of its own (GameTexts.Area.cs), so the
/// modes can add texts without touching each other's lists; <see cref="Entries"/> joins them in this order.
/// </summary>
public static partial class GameTexts
{
    private static IReadOnlyList<(string Portuguese, string English)>? all;

    /// <summary>Every extra entry, area by area. Built on first use, after every area's list exists.</summary>
    public static IReadOnlyList<(string Portuguese, string English)> Entries => all ??= [.. Shell, .. Services, .. Leaderboards, .. Online, .. Face, .. Data, .. Avatar, .. Fight, .. Capture, .. Settings, .. Runner];

    /// <summary>Texts of the shell and the main menu.</summary>
    private static readonly (string Portuguese, string English)[] Shell =
    [
    ];
}
