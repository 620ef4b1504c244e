using System.Globalization;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game;

/// <summary>
/// A number that counts up one per frame to <see cref="distance"/> (the game-over distance); a click or a finger on
/// the screen jumps to the end. <see cref="countdownFinished"/> runs once per count-up.
/// </summary>
public sealed class CountdownText : Behaviour
{
    public int distance;
    public int auxDistance;
    public bool finished;
    public Text? countdownText;
    public Action? countdownFinished;

    protected override void Awake()
    {
        countdownText ??= GetComponent<Text>();
    }

    /// <summary>Starts a count-up from 0; replaces a running one and its callback.</summary>
    public void CountdownToZero(int distance, Action? result)
    {
        this.distance = distance;
        countdownFinished = result;
        auxDistance = 0;
        finished = false;
        Show(0);
    }

    protected override void Update()
    {
        if (finished) return;
        var completed = false;
        if (auxDistance >= distance)
        {
            completed = true;
            Finish();
        }
        else auxDistance++;
        Show(auxDistance);
        if (!completed && (Input.GetMouseButtonDown(0) || Input.touchCount > 0)) Complete();
    }

    /// <summary>Jumps to the end of a running count, as a touch does (the game-over screen's Enter); false when none runs.</summary>
    public bool Complete()
    {
        if (finished) return false;
        Show(distance);
        Finish();
        return true;
    }

    private void Finish()
    {
        finished = true;
        countdownFinished?.Invoke();
    }

    private void Show(int value)
    {
        if (countdownText is null) return;
        countdownText.text = value.ToString(CultureInfo.InvariantCulture);
    }
}
