using Zimbrelo.Engine;
using Zimbrelo.Engine.Services;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game;

/// <summary>
/// A "new" badge on a button the player has never pressed; a group badge (on a menu entry) stays until every button
/// of its group has been pressed once. The pressed flags persist for good.
/// </summary>
public sealed class ButtonNotification : Behaviour
{
    public NotificationType type = NotificationType.Individual;
    /// <summary>Persistent key of this button, also the analytics event sent on its first and later presses.</summary>
    public string keyName = "";
    /// <summary>Keys of the buttons a group badge sums up.</summary>
    public List<string> names = new();
    /// <summary>What the button does, run after the press is recorded.</summary>
    public List<Action> OnClick = new();
    public Image? notificationImage;

    private Button? _button;

    protected override void Start()
    {
        _button = GetComponent<Button>();
        _button?.onClick.AddListener(InternalClick);
    }

    protected override void OnDestroy()
    {
        _button?.onClick.RemoveListener(InternalClick);
    }

    protected override void Update()
    {
        if (notificationImage is null) return;
        var show = type == NotificationType.Individual ? Unpressed(keyName) : AnyUnpressed();
        if (notificationImage.enabled != show) notificationImage.enabled = show;
    }

    private static bool Unpressed(string key) => PlayerPrefs.GetInt(key) == 0;

    private bool AnyUnpressed()
    {
        for (var i = 0; i < names.Count; i++)
            if (Unpressed(names[i])) return true;
        return false;
    }

    public void InternalClick()
    {
        if (string.IsNullOrEmpty(keyName)) Debug.LogWarning($"{name}.ButtonNotification: no key set, the press is not remembered");
        else
        {
            PlayerPrefs.SetInt(keyName, 1);
            OnlineServices.Current.Analytics.LogEvent(keyName);
        }
        for (var i = 0; i < OnClick.Count; i++) OnClick[i]();
    }
}
