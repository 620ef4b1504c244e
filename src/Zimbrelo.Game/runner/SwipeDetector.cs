/*
 * Measures how far a touch has moved from where it began and reports a swipe once the distance is
 * long enough. Update resets the positions and swipeOcurred on Began, then passes moves or the
 * release to Detect, which sets the flag so that the rest of the stroke is ignored.
 */
using System.Numerics;
using Zimbrelo.Engine;

namespace Zimbrelo.Game;

/// <summary>Turns finger strokes (a mouse drag counts as one) into at most one swipe each and hands it to the runner.</summary>
public sealed class SwipeDetector : Behaviour
{
    public Vector2 fingerUpPosition;
    public Vector2 fingerDownPosition;
    public bool detectSwipeOnlyAfterRelease;
    public float minDistanceForSwipe = 40f;
    public bool swipeOcurred;

    private RunningControl? _control;

    /// <summary>Called with every recognised swipe, before the runner sees it.</summary>
    public event Action<SwipeData>? Swiped;

    protected override void Awake() => _control = GetComponent<RunningControl>();

    protected override void Update()
    {
        for (var i = 0; i < Input.touchCount; i++)
        {
            var touch = Input.GetTouch(i);
            switch (touch.phase)
            {
                case TouchPhase.Began:
                    fingerUpPosition = touch.position;
                    fingerDownPosition = touch.position;
                    swipeOcurred = false;
                    break;
                // With detectSwipeOnlyAfterRelease set, moves are skipped and the stroke is
                // measured only when it ends.
                case TouchPhase.Moved when !detectSwipeOnlyAfterRelease && !swipeOcurred:
                case TouchPhase.Ended when !swipeOcurred:
                    fingerDownPosition = touch.position;
                    Detect();
                    return;
            }
        }
    }

    private void Detect()
    {
        var dy = fingerDownPosition.Y - fingerUpPosition.Y;
        var dx = fingerDownPosition.X - fingerUpPosition.X;
        // One axis must exceed the minimum. A move of 30 pixels returns with the flag unset, so
        // the same stroke can still count at 45.
        if (MathF.Abs(dy) <= minDistanceForSwipe && MathF.Abs(dx) <= minDistanceForSwipe) return;
        // The longer axis wins: dx 50 with dy -60 is Down, and equal lengths count as horizontal.
        var direction = MathF.Abs(dy) > MathF.Abs(dx)
            ? dy > 0 ? SwipeDirection.Up : SwipeDirection.Down
            : dx > 0 ? SwipeDirection.Right : SwipeDirection.Left;
        swipeOcurred = true;
        var data = new SwipeData(fingerDownPosition, fingerUpPosition, direction);
        Swiped?.Invoke(data);
        _control?.OnSwipe(data);
        fingerUpPosition = fingerDownPosition;
    }
}
