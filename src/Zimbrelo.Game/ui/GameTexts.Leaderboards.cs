namespace Zimbrelo.Game;

public static partial class GameTexts
{
    /// <summary>Texts of the leaderboards screen. "#{0} de {1}" is the player's place of the board's players.</summary>
    private static readonly (string Portuguese, string English)[] Leaderboards =
    [
        ("sem recorde", "no record"),
        ("#{0} de {1}", "#{0} of {1}"),
        ("Melhores", "Top"),
        ("Laranjas", "Oranges"),
        ("Jogador", "Player"),
        ("Quando", "When"),
        ("Entre na sua conta de jogos para ver o ranking.", "Sign in to your games account to see the rankings."),
        ("Não foi possível carregar o ranking agora. Tente de novo mais tarde.", "The rankings could not be loaded just now. Try again later."),
        ("Ninguém correu hoje ainda. Que tal ser o primeiro?", "Nobody has run today yet. Why not be the first?"),
        ("Ninguém correu esta semana ainda. Que tal ser o primeiro?", "Nobody has run this week yet. Why not be the first?"),
        ("Ninguém no ranking ainda. Corra e seja o primeiro!", "Nobody on the board yet. Run and be the first!"),
        ("Suas últimas corridas", "Your last runs"),
        ("Suas corridas aparecem aqui.", "Your runs show up here."),
    ];
}
