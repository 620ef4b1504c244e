namespace Zimbrelo.Engine.Animation;

/// <summary>What a clip curve drives on the object at its path.</summary>
public enum AnimatedProperty
{
    LocalPosition,
    LocalRotation,
    LocalScale,
    /// <summary>A named colour of the first <see cref="IAnimatableColor"/> component.</summary>
    Color,
    /// <summary>The object's own active flag (SetActive).</summary>
    Active,
    /// <summary>The first <see cref="IAnimatableVisibility"/> component (a renderer's enabled flag).</summary>
    Visible,
}
