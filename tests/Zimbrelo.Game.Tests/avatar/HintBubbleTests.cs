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
        Assert.Equal(1, rig.Do(() => PlayerPrefs.GetInt("SpeechBubbleSpeechBubbleFight")));

        // A fight and back: the closed hint stays closed, the other comes back.
        rig.Do(rig.Control.FightStart);
        rig.Step(2);
        Assert.False(bubbles.Single(static b => b.name == "SpeechBubbleShop").shown);
        rig.Do(rig.Control.FightStart);
        rig.Step(120);
        Assert.False(fight.shown);
        Assert.True(bubbles.Single(static b => b.name == "SpeechBubbleShop").shown);
    }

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
        for (var d = 0f; d < 360f; d += 0.25f)
        {
            var p = SpeechBubbleScript.PointOnEllipse(460f, 170f, d * MathF.PI / 180f);
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y), $"{d}°");
        }
        Assert.Equal(Vector2.Zero, SpeechBubbleScript.PointOnEllipse(0f, 10f, 1f));
    }
}
