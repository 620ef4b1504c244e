namespace Zimbrelo.Game;

public static partial class GameTexts
{
    /// <summary>Texts of the boxing fight's HUD that the table lacks.</summary>
    private static readonly (string Portuguese, string English)[] Fight =
    [
        ("Revanche", "Rematch"),
    ];
}
