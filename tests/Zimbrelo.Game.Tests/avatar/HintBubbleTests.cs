/*
 * Checks the hint bubbles of avatar mode: how they slide in, where their tails point, how a closed
 * one stays closed, and how a spark circles the close button. The first two tests step a rig for
 * 240 frames so that the bubbles have arrived, then measure the live objects. The remaining tests
 * call the ellipse function directly and need no rig.
 */
using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;
using Zimbrelo.Game;

namespace Zimbrelo.Game.Tests.Avatar;

public sealed class HintBubbleTests
{
    [Fact]
    public void TheHintsSlideUpPointAtTheirButtonsAndAClosedOneNeverComesBack()
    {
        using var rig = new AvatarRig();
        rig.WaitIdle();
        rig.Step(240);
        var bubbles = rig.Do(() => EngineObject.FindObjectsOfType<SpeechBubbleScript>());
        Assert.Equal(2, bubbles.Length);
        foreach (var b in bubbles)
        {
            Assert.True(b.shown, b.name);
            var rect = (RectTransform)b.transform;
            // Arrival is judged within 5 units of the target, so the slide need not end exactly on
            // it.
            Assert.True(Vector2.Distance(rect.anchoredPosition, b.targetPos) < 5f, $"{b.name} at {rect.anchoredPosition}");
            // The tail leaves the bubble toward its button, which lies below it.
            Assert.InRange(b.tailAngle, -180f, 0f);
            Assert.True(b.tail!.localPosition.Y < 0f);
        }
        var fight = bubbles.Single(static b => b.name == "SpeechBubbleFight");
        Assert.True(UI.UiFixture.Click(rig.Host, "SpeechBubbleFightClose"));
        rig.Step(2);
        Assert.False(fight.shown);
        Assert.True(fight.closed);
        // Closing is stored in the preferences as 1. The key is "SpeechBubble" followed by the
        // object's name, which is why the word appears twice.
        Assert.Equal(1, rig.Do(() => PlayerPrefs.GetInt("SpeechBubbleSpeechBubbleFight")));

        // A fight and back: the closed hint stays closed, the other comes back.
        rig.Do(rig.Control.FightStart);
        rig.Step(2);
        Assert.False(bubbles.Single(static b => b.name == "SpeechBubbleShop").shown);
        // A second FightStart during the countdown cancels it and returns to the spawned state,
        // where the open hint shows again.
        rig.Do(rig.Control.FightStart);
        rig.Step(120);
        Assert.False(fight.shown);
        Assert.True(bubbles.Single(static b => b.name == "SpeechBubbleShop").shown);
    }

    [Fact]
    public void TheSparkCirclesTheCloseButtonWithoutEverCrossingTheText()
    {
        using var rig = new AvatarRig();
        rig.WaitIdle();
        rig.Step(240);
        var corners = new Vector3[4];
        (Vector2 min, Vector2 max) Box(Transform t)
        {
            ((RectTransform)t).GetWorldCorners(corners);
            return (new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X, corners[2].Y));
        }
        foreach (var (name, _, _, _) in HintBubbleBuilder.Bubbles)
        {
            var root = rig.Do(() => GameObject.Find(name)!.transform);
            var turned = 0f;
            var last = float.NaN;
            // A full turn and a bit, frame by frame (at 5 rad/s a turn takes about 75 frames).
            for (var frame = 0; turned < 2.2f * MathF.PI; frame++)
            {
                Assert.True(frame < 120, $"{name}: the spark turned only {turned} rad");
                var (text, close, spark) = rig.Do(() => (Box(root.FindDeep(name + "Text")!), Box(root.FindDeep(name + "Close")!), Box(root.FindDeep("Spark")!)));
                // Two boxes overlap only if they overlap on both axes. The comparisons are strict,
                // so touching edges do not count as crossing.
                Assert.False(spark.min.X < text.max.X && spark.max.X > text.min.X && spark.min.Y < text.max.Y && spark.max.Y > text.min.Y,
                    $"{name}: the spark {spark.min}..{spark.max} crosses the text {text.min}..{text.max}");
                // It circles the X, just outside it.
                var at = (spark.min + spark.max) / 2 - (close.min + close.max) / 2;
                var closeSize = close.max.X - close.min.X;
                Assert.InRange(at.Length(), closeSize / 2, closeSize);
                var angle = MathF.Atan2(at.Y, at.X);
                // The remainder brings the difference into -π to π. Going from 3.1 to -3.1
                // therefore adds about 0.08 instead of 6.2. The first frame has no earlier angle
                // and adds nothing.
                if (!float.IsNaN(last)) turned += MathF.Abs(MathF.IEEERemainder(angle - last, 2 * MathF.PI));
                last = angle;
                rig.Step();
            }
        }
    }

    /// <summary>
    /// The half-axes are 40 and 30, so straight up gives (0, 30) and straight left gives (-40, 0).
    /// </summary>
    [Theory]
    [InlineData(90f, 0f, 30f)]
    [InlineData(0f, 40f, 0f)]
    [InlineData(180f, -40f, 0f)]
    [InlineData(-90f, 0f, -30f)]
    public void APointOnTheEllipseLiesOnItsEdgeInTheGivenDirection(float degrees, float x, float y)
    {
        var p = SpeechBubbleScript.PointOnEllipse(40f, 30f, degrees * MathF.PI / 180f);
        Assert.Equal(x, p.X, 2);
        Assert.Equal(y, p.Y, 2);
    }

    [Fact]
    public void EveryDirectionGivesAFinitePointAndAFlatEllipseItsCentre()
    {
        // Quarter-degree steps are exact in a float, so the loop lands on 90, 180 and 270 degrees,
        // where a formula based on slope could divide by zero.
        for (var d = 0f; d < 360f; d += 0.25f)
        {
            var p = SpeechBubbleScript.PointOnEllipse(460f, 170f, d * MathF.PI / 180f);
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y), $"{d}°");
        }
        // A half-axis of zero has to give the centre, not NaN.
        Assert.Equal(Vector2.Zero, SpeechBubbleScript.PointOnEllipse(0f, 10f, 1f));
    }
}
