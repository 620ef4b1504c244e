using Zimbrelo.Game;

namespace Zimbrelo.Game.Tests.Services;

public sealed class VersionCheckTests
{
    [Theory]
    // A missing build is build 0: the same release written two ways never asks for an update.
    [InlineData("1.4", "1.4.0", true)]
    [InlineData("1.4.0", "1.4", true)]
    [InlineData("2.0", "1.9.9", true)]
    // Numbers, not text.
    [InlineData("1.10", "1.9", true)]
    [InlineData("1.9", "1.10", false)]
    [InlineData("1.4.10", "1.4.9", true)]
    [InlineData("1.4.0", "1.4.1", false)]
    [InlineData("1.3.99", "1.4", false)]
    [InlineData("0.9", "1.0", false)]
    [InlineData("1.4.2", "1.4.2", true)]
    // The revision does not count.
    [InlineData("1.4.2.1", "1.4.2.9", true)]
    // Our own pre-release tag does not make the build older than its release.
    [InlineData("1.4.0-beta.2", "1.4.0", true)]
    [InlineData("1.3.0+abc", "1.4", false)]
    public void Versions_compare_part_by_part_as_numbers(string installed, string required, bool upToDate)
        => Assert.Equal(upToDate, FirebaseController.IsUpToDate(installed, required));

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    [InlineData("2")]
    [InlineData("v2.0")]
    [InlineData("2.x")]
    [InlineData("2..0")]
    [InlineData("2.0.")]
    [InlineData("-2.0")]
    [InlineData("2.0.0.0.0")]
    [InlineData("99999999999.0")]
    [InlineData("２.０")]
    public void A_required_version_that_cannot_be_read_never_asks_for_an_update(string? required)
        => Assert.True(FirebaseController.IsUpToDate("1.0", required));

    [Theory]
    [InlineData("")]
    [InlineData("dev")]
    public void An_unreadable_own_version_is_not_held_back(string installed)
        => Assert.True(FirebaseController.IsUpToDate(installed, "9.0"));
}
