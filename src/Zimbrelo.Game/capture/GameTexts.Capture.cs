namespace Zimbrelo.Game;

public static partial class GameTexts
{
    /// <summary>Texts of photos, recordings and sharing.</summary>
    private static readonly (string Portuguese, string English)[] Capture =
    [
        ("Vídeo salvo", "Video saved"),
        ("Foto salva", "Photo saved"),
        ("A gravação falhou", "The recording failed"),
        ("Não foi possível gravar", "Could not record"),
        ("Gravação indisponível", "Recording unavailable"),
        ("A foto não pôde ser salva", "The photo could not be saved"),
        ("O vídeo não pôde ser salvo", "The video could not be saved"),
        ("Instale o ffmpeg para gravar vídeos", "Install ffmpeg to record videos"),
        ("Compartilhar", "Share"),
        ("Olha essa foto aqui, talkei!", "Look at this photo, talkei!"),
    ];
}
