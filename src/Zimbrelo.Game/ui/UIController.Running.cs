using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game;

public partial class UIController
{
    public GameObject? RunningPauseMenu, RunningContinueMenu, RunningGameOverMenu;

    public Text? RunningDistanceText, RunningOrangeCounterText;

    /// <summary>Switches off the pause, continue and game-over menus (those that are assigned).</summary>
    public void RunningHideMenus()
    {
        RunningPauseMenu?.SetActive(false);
        RunningGameOverMenu?.SetActive(false);
        RunningContinueMenu?.SetActive(false);
    }

    /// <summary>The run's distance on the in-run HUD; the player database calls it whenever the distance changes.</summary>
    public void RunningUpdateDistance(int distance)
    {
        if (RunningDistanceText is not null) RunningDistanceText.text = distance.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The run's oranges on the in-run HUD; the player database calls it whenever the count changes.</summary>
    public void RunningUpdateOrange(int oranges)
    {
        if (RunningOrangeCounterText is not null) RunningOrangeCounterText.text = oranges.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
