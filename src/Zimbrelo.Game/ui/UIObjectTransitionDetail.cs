using System.Numerics;
using Zimbrelo.Engine;

namespace Zimbrelo.Game;

/// <summary>One step of a named transition: fade, slide, switch on or off one element.</summary>
public struct UIObjectTransitionDetail
{
    public UIObjectTransitionType transitionType = UIObjectTransitionType.FadeIn;
    public GameObject? uiObject;
    /// <summary>Slides go to <see cref="overrideTargetPosition"/> instead of the element's own in/out position.</summary>
    public bool overridePosition;
    public Vector2 overrideTargetPosition;
    /// <summary>Kept with the step for the scene's authors; slides use the transition's speed.</summary>
    public bool overrideSpeed;
    /// <summary>Kept with the step for the scene's authors; slides use the transition's speed.</summary>
    public float speed = 5f;

    public UIObjectTransitionDetail() { }

    public UIObjectTransitionDetail(UIObjectTransitionType type, GameObject? uiObject)
    {
        transitionType = type;
        this.uiObject = uiObject;
    }
}
