using Zimbrelo.Engine;
using Zimbrelo.Engine.AR;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game;

/// <summary>
/// Tells the player what the face filter's camera is doing, so the screen is never blank: a card while the camera
/// opens, is missing or cannot be used, a hint at the bottom while it looks for a face, nothing once a face is
/// tracked. Texts change only when the state does.
/// </summary>
public sealed class FaceCameraStatus : Behaviour
{
    public GameObject? card, hint;
    public Text? title, message, hintText;

    private FaceCameraState shown = (FaceCameraState)(-1);

    /// <summary>The state on screen.</summary>
    public FaceCameraState State => shown;

    protected override void Update() => Show(FaceTrackingSystem.Of(GameHost.Current).state);

    /// <summary>The title and message for a camera state; empty where nothing is shown.</summary>
    public static (string title, string message) Texts(FaceCameraState state) => state switch
    {
        FaceCameraState.Off or FaceCameraState.Starting => ("Abrindo a câmera…", ""),
        FaceCameraState.NoCamera => ("Nenhuma câmera encontrada", "Conecte uma webcam e abra o filtro de novo."),
        FaceCameraState.Unavailable => ("A câmera não está disponível",
            "Outro programa pode estar usando a câmera, ou o acesso foi negado. Feche-o e abra o filtro de novo."),
        FaceCameraState.Searching => ("Procurando seu rosto…", "Olhe para a câmera"),
        _ => ("", ""),
    };

    private void Show(FaceCameraState state)
    {
        if (state == shown) return;
        shown = state;
        var (t, m) = Texts(state);
        var searching = state == FaceCameraState.Searching;
        var blocked = state is not (FaceCameraState.Searching or FaceCameraState.Tracking);
        card?.SetActive(blocked);
        hint?.SetActive(searching);
        if (blocked)
        {
            if (title is not null) title.text = Translation.TranslateString(t);
            if (message is not null) message.text = Translation.TranslateString(m);
        }
        if (searching && hintText is not null) hintText.text = Translation.TranslateString(t) + "\n" + Translation.TranslateString(m);
    }
}
