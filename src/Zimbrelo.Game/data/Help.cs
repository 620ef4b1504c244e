using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game;

/// <summary>
/// The help pages: page 0 shows when help opens, and each tap moves one page on; the tap after the last page
/// closes help. Page 0 is already on screen while the index is −1, so the first tap keeps it there.
/// The keys page through what is on screen, as a layer of the focus stack over the menu: Right (Enter, Space,
/// the gamepad's A) the next page, Left the previous one, Esc (B) or the close button leave; Enter on the last
/// page leaves too, while Right there stays put.
/// </summary>
public sealed class Help : Behaviour, IFocusLayer
{
    public GameObject[] helps = [];
    public int currentHelpIndex = -1;
    /// <summary>Paging works only while this is set.</summary>
    public bool isOn;
    /// <summary>The close button; a tap on it closes help without turning a page first.</summary>
    public Button? closeButton;

    public string focusName => "Help";

    protected override void Start() => ShowFirstPage();

    // NOTE: help starts over from its first page every time it opens; otherwise a second visit would close at the first tap.
    protected override void OnEnable()
    {
        ShowFirstPage();
        FocusStack.current.Push(this, FocusLevel.Overlay);
    }

    protected override void OnDisable() => FocusStack.current.Pop(this);

    private void ShowFirstPage()
    {
        currentHelpIndex = -1;
        for (var i = 0; i < helps.Length; i++) helps[i]?.SetActive(i == 0);
    }

    /// <summary>The page on screen: page 0 also while the index is still −1.</summary>
    private int Visible => Math.Max(0, currentHelpIndex);

    private void ShowPage(int page)
    {
        for (var i = 0; i < helps.Length; i++) helps[i]?.SetActive(i == page);
        currentHelpIndex = page;
    }

    public void Close() => gameObject.SetActive(false);

    public void OnFocusKeys(in FocusKeys keys)
    {
        if (keys.back) Close();
        else if (!isOn || helps.Length == 0) return;
        else if (keys.left || (keys.previous && !keys.up)) { if (Visible > 0) ShowPage(Visible - 1); }
        else if (keys.right || (keys.next && !keys.down)) { if (Visible + 1 < helps.Length) ShowPage(Visible + 1); }
        else if (keys.submit)
        {
            if (Visible + 1 < helps.Length) ShowPage(Visible + 1);
            else Close();
        }
    }

    /// <summary>The primary button went down, or a finger touched the screen, this frame, away from the close button.</summary>
    private bool Tapped()
    {
        if (Input.GetMouseButtonDown(0)) return !OverClose(Input.mousePosition.X, Input.mousePosition.Y);
        for (var i = 0; i < Input.touchCount; i++)
            if (Input.GetTouch(i) is { phase: TouchPhase.Began } t && !OverClose(t.position.X, t.position.Y)) return true;
        return false;
    }

    private bool OverClose(float x, float y) =>
        closeButton is not null && CanvasSystem.For(GameHost.Current).Raycast(new System.Numerics.Vector2(x, y)) is { } hit && hit.transform.IsChildOf(closeButton.transform);

    // Taps are pointer input, read after every Update; the keys come through the focus stack.
    protected override void LateUpdate()
    {
        if (!isOn || !Tapped()) return;
        if (currentHelpIndex + 1 >= helps.Length)
        {
            Close();
            return;
        }
        if (currentHelpIndex >= 0) helps[currentHelpIndex]?.SetActive(false);
        currentHelpIndex++;
        helps[currentHelpIndex]?.SetActive(true);
    }
}
