using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game;

public partial class UIController
{
    /// <summary>The record buttons of face mode and avatar mode.</summary>
    public Button? FaceARCameraButton, AvatarARCameraButton;

    /// <summary>Hides both record buttons; only the UI's transitions show them again.</summary>
    public void VideoRecorderInitialize()
    {
        FaceARCameraButton?.gameObject.SetActive(false);
        AvatarARCameraButton?.gameObject.SetActive(false);
    }
}
