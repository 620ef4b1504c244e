using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game;

/// <summary>
/// The track of a volume on the settings screen: a press or a drag along it sets the volume to where the pointer
/// is, 0 at its left end and 1 at its right, heard at once.
/// </summary>
public sealed class SettingsSlider : Behaviour, IPointerDownHandler, IDragHandler
{
    /// <summary>Gets the new value, 0..1.</summary>
    public Action<float>? changed;

    private readonly System.Numerics.Vector3[] _corners = new System.Numerics.Vector3[4];

    public void OnPointerDown(PointerEventData eventData) => Set(eventData);

    public void OnDrag(PointerEventData eventData) => Set(eventData);

    private void Set(PointerEventData eventData)
    {
        if (gameObject.GetComponent<RectTransform>() is not { } rt) return;
        rt.GetWorldCorners(_corners);
        var left = _corners[0].X;
        var width = _corners[3].X - left;
        if (width <= 0) return;
        changed?.Invoke(Math.Clamp((eventData.position.X - left) / width, 0f, 1f));
    }
}
