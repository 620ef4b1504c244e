namespace Zimbrelo.Game;

/// <summary>
/// One named transition of the UI scene: its steps start together, and the caller's completion action runs
/// <see cref="wait"/> seconds later. Several records may share a name; <see cref="mode"/> limits a record to one UI mode.
/// </summary>
public struct UIObjectTransition
{
    public string name = "";
    /// <summary><see cref="UIMode.General"/> applies in every mode.</summary>
    public UIMode mode;
    public float wait;
    /// <summary>The slide rate of this transition's move steps.</summary>
    public float speed = 10f;
    public List<UIObjectTransitionDetail> details = new();

    public UIObjectTransition() { }

    public UIObjectTransition(string name, UIMode mode, float wait, float speed, params UIObjectTransitionDetail[] details)
    {
        this.name = name;
        this.mode = mode;
        this.wait = wait;
        this.speed = speed;
        this.details = [.. details];
    }
}
