namespace Zimbrelo.Game;

public static partial class GameTexts
{
    /// <summary>
    /// Texts of the runner. The lesson's slide step is shown to a Portuguese player spelt right, while the table
    /// knows it only with a broken letter: this entry lets a language changed with the step built translate it.
    /// </summary>
    private static readonly (string Portuguese, string English)[] Runner =
    [
        ("Deslize para baixo para deslizar por baixo de obstáculos", "Swipe down to slide under obstacle"),
    ];
}
