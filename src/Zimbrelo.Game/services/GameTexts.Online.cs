namespace Zimbrelo.Game;

public static partial class GameTexts
{
    /// <summary>Texts of the online boards: what the leaderboards screen says when the server cannot be reached.</summary>
    private static readonly (string Portuguese, string English)[] Online =
    [
        ("Sem conexão · ranking deste aparelho", "Offline · this device's ranking"),
    ];
}
