namespace Zimbrelo.Game;

public static partial class GameTexts
{
    /// <summary>Texts of avatar mode: its HUD, the AR search, the loading screen and the animation menu.</summary>
    private static readonly (string Portuguese, string English)[] Avatar =
    [
        ("Tapa", "Slap"),
        ("Soco", "Punch"),
        ("Lutar", "Fight"),
        ("Tome distância para atirar", "Step back to throw"),
        ("MOVA O APARELHO DEVAGAR, APONTANDO PARA O CHÃO", "Move the device slowly, pointing at the floor"),
        ("TOQUE NO CHÃO PARA COLOCAR O VUMBO", "Tap the floor to place Vumbo"),
        ("W A S D: andar · botão direito: olhar", "W A S D: walk · right button: look"),
        ("Preparando a Realidade Aumentada", "Getting Augmented Reality ready"),
        ("Começar", "Start"),
        ("Vagabundo", "Scoundrel"),
        ("Chorei", "I cried"),
        ("Triste", "Sad"),
        ("Ofendendo", "Offending"),
        ("Cocô", "Poop"),
        ("Hemorroida", "Haemorrhoids"),
        ("Atentado", "Attack"),
        ("Tá de brinks", "Just kidding"),
        ("Johnny Bravo", "Johnny Bravo"),
        ("Inocentes", "Innocents"),
        ("Homofóbico", "Homophobic"),
        ("Presidente", "President"),
        ("Virgem", "Virgin"),
        ("Tortura", "Torture"),
        ("EUA", "USA"),
        ("Não tô de briga", "Not fighting"),
        ("Flexões", "Push-ups"),
        ("Arminha", "Finger guns"),
        ("Vaca", "Cow"),
        ("Continência", "Salute"),
        ("Cala a boca", "Shut up"),
        ("Espirro", "Sneeze"),
        ("Apanhar 1", "Get hit 1"),
        ("Apanhar 2", "Get hit 2"),
        ("Apanhar 3", "Get hit 3"),
    ];
}
