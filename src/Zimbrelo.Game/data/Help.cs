using Zimbrelo.Engine;

namespace Zimbrelo.Game;

/// <summary>
/// The help pages: page 0 shows when help opens, and each tap moves one page on; the tap after the last page
/// closes help. Page 0 is already on screen while the index is −1, so the first tap keeps it there.
/// </summary>
public sealed class Help : Behaviour
{
    public GameObject[] helps = [];
    public int currentHelpIndex = -1;
    /// <summary>Paging works only while this is set.</summary>
    public bool isOn;

    private int openedFrame = -1;

    protected override void Start() => ShowFirstPage();

    // NOTE: help starts over from its first page every time it opens, and the tap that opened it is not a page turn;
    // otherwise a second visit would close at the first tap.
    protected override void OnEnable()
    {
        openedFrame = Time.frameCount;
        ShowFirstPage();
    }

    private void ShowFirstPage()
    {
        currentHelpIndex = -1;
        for (var i = 0; i < helps.Length; i++) helps[i]?.SetActive(i == 0);
    }

    /// <summary>The primary button went down, or a finger touched the screen, this frame.</summary>
    private static bool Tapped()
    {
        if (Input.GetMouseButtonDown(0)) return true;
        for (var i = 0; i < Input.touchCount; i++)
            if (Input.GetTouch(i).phase == TouchPhase.Began) return true;
        return false;
    }

    /// <summary>Enter, Space or Right (the gamepad's A) turn the page as a tap does.</summary>
    private static bool PageKey() =>
        (Input.GetKeyDown(KeyCode.Return) && !Input.GetKey(KeyCode.LeftAlt) && !Input.GetKey(KeyCode.RightAlt))
        || Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.RightArrow) || Input.GetGamepadButtonDown(GamepadButton.South);

    protected override void LateUpdate()
    {
        // A question raised over help answers the keys first.
        if (UIController.Instance?.MessagDialogBox is { holdsKeys: true }) return;
        // Back (Esc or the gamepad's B) leaves help at once, as it does every other screen.
        if ((Input.GetKeyDown(KeyCode.Escape) || Input.GetGamepadButtonDown(GamepadButton.East)) && Time.frameCount != openedFrame)
        {
            gameObject.SetActive(false);
            return;
        }
        if (!isOn || Time.frameCount == openedFrame || !(Tapped() || PageKey())) return;
        if (currentHelpIndex + 1 >= helps.Length)
        {
            gameObject.SetActive(false);
            return;
        }
        if (currentHelpIndex >= 0) helps[currentHelpIndex]?.SetActive(false);
        currentHelpIndex++;
        helps[currentHelpIndex]?.SetActive(true);
    }
}
