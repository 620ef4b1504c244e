namespace Zimbrelo.Game;

public static partial class GameTexts
{
    /// <summary>Texts of the online services: the dialog of a failed fetch.</summary>
    private static readonly (string Portuguese, string English)[] Services =
    [
        ("Ops", "Oops"),
        ("Erro de conexão", "Connection error"),
    ];
}
