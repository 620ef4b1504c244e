namespace Zimbrelo.Engine.Animation;

/// <summary>A component clips may show and hide (a renderer's enabled flag); called from the animation update.</summary>
public interface IAnimatableVisibility
{
    bool animatedVisible { get; set; }
}
