namespace Zimbrelo.Game;

public static partial class GameTexts
{
    /// <summary>Texts of the boxing fight's HUD and of the costume shop that the table lacks.</summary>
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
    ];
}
