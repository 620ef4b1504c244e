namespace Zimbrelo.Game;

public static partial class GameTexts
{
    /// <summary>Texts of the face filter: what the camera is doing.</summary>
    private static readonly (string Portuguese, string English)[] Face =
    [
        ("Abrindo a câmera…", "Opening the camera…"),
        ("Nenhuma câmera encontrada", "No camera found"),
        ("Conecte uma webcam e abra o filtro de novo.", "Plug in a webcam and open the filter again."),
        ("A câmera não está disponível", "The camera is not available"),
        ("Outro programa pode estar usando a câmera, ou o acesso foi negado. Feche-o e abra o filtro de novo.",
            "Another program may be using the camera, or access was refused. Close it and open the filter again."),
        ("Procurando seu rosto…", "Looking for your face…"),
        ("Olhe para a câmera", "Look at the camera"),
    ];
}
