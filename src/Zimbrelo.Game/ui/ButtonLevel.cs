using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game;

/// <summary>
/// An item button of the shop (or another feature button): shows itself available, runs its actions on a click,
/// and lets the remote flag of the same name as <see cref="featureName"/> show or hide it each time
/// <see cref="Show"/> is asked.
/// </summary>
public sealed class ButtonLevel : Behaviour
{
    public string featureName = "";
    public List<Action> OnClick = new();
    public Image? image;
    /// <summary>The availability mark; always shown while a player database exists.</summary>
    public Image? unlocked;
    public AvatarController? controller;

    protected override void Awake() => GetComponent<Button>()?.onClick.AddListener(Click);

    protected override void Start() => controller = AvatarController.Instance;

    private void Click()
    {
        foreach (var action in OnClick) action();
    }

    protected override void Update()
    {
        if (GameDatabaseController.Instance is null) return;
        if (image is not null) image.color = Color.white;
        if (unlocked is not null) unlocked.enabled = true;
    }

    /// <summary>Shown exactly when its remote flag is on; a button whose name is no flag is left as it is.</summary>
    public void Show()
    {
        // The remote values live on the online-services object, which exists in every mode.
        if (FirebaseController.Instance is not { } flags || Flag(flags, featureName) is not { } on) return;
        gameObject.SetActive(on);
    }

    private static bool? Flag(FirebaseController f, string name) => name switch
    {
        FirebaseController.TrovelMelvarKey => f.TrovelMelvar,
        FirebaseController.MelvarLoveKey => f.MelvarLove,
        FirebaseController.MelhorOsvilKey => f.MelhorOsvil,
        FirebaseController.GadoDemaisKey => f.GadoDemais,
        "ShowNews" => f.ShowNews,
        _ => null,
    };
}
