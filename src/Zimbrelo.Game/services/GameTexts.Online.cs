namespace Zimbrelo.Game;

public static partial class GameTexts
{
    /// <summary>Texts of the online boards: the screen without the server, and the player's name on the boards.</summary>
    private static readonly (string Portuguese, string English)[] Online =
    [
        ("Sem conexão · ranking deste aparelho", "Offline · this device's ranking"),
        ("Seu nome", "Your name"),
        ("Nome inválido", "Invalid name"),
        ("Nome não enviado", "Name not sent"),
    ];
}
