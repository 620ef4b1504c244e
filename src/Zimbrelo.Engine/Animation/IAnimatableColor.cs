namespace Zimbrelo.Engine.Animation;

/// <summary>A component whose colours clips may animate (renderers, images); called from the animation update.</summary>
public interface IAnimatableColor
{
    Color GetAnimatedColor(string property);
    void SetAnimatedColor(string property, Color color);
}
