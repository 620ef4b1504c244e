namespace Zimbrelo.Game;

public static partial class GameTexts
{
    /// <summary>Texts of the player database: the notice that progress cannot be saved.</summary>
    private static readonly (string Portuguese, string English)[] Data =
    [
        (StoreNotice.CannotSaveText, "Your progress can't be saved right now. The game will try again next time."),
        (StoreNotice.WritesFailingText, "Your progress couldn't be saved just now. The game keeps trying."),
    ];
}
