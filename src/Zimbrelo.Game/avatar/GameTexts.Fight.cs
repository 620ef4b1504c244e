namespace Zimbrelo.Game;

public static partial class GameTexts
{
    /// <summary>Texts of the boxing fight's HUD of the costume shop and of the hints that the table lacks.</summary>
    private static readonly (string Portuguese, string English)[] Fight =
    [
        ("Revanche", "Rematch"),
        ("Terno", "Suit"),
        ("Melvar", "Melvar"),
        ("Melvar Love", "Melvar Love"),
        ("Melhor Osvil", "Melhor Osvil"),
        ("Gado", "Cattle"),
        ("Máscara", "Mask"),
        ("25 laranjas", "25 oranges"),
        ("Saco com 25 laranjas liberado", "Bag of 25 oranges unlocked"),
        ("Lute boxe com o Vumbo!", "Box with Vumbo!"),
        ("Vista o Vumbo na Loja!", "Dress Vumbo up in the Shop!"),
    ];
}
