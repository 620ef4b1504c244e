using System.Text.Json;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game;

/// <summary>The shop: its item buttons are this object's direct children; each opening asks the remote flags again.</summary>
public sealed class Shopping : Behaviour, IInspectable
{
    public Canvas? canvas;
    /// <summary>The shop's panel (with its focus group), switched with the canvas.</summary>
    public GameObject? panel;

    public bool showing => canvas is { enabled: true } && panel is { activeSelf: true };

    public void ShowCanvas()
    {
        foreach (Transform child in transform)
            child.GetComponent<ButtonLevel>()?.Show();
        if (canvas is not null) canvas.enabled = true;
        panel?.SetActive(true);
    }

    public void HideCanvas()
    {
        if (canvas is not null) canvas.enabled = false;
        panel?.SetActive(false);
    }

    public void Inspect(Utf8JsonWriter writer)
    {
        writer.WriteBoolean("open", showing);
        writer.WriteStartArray("items");
        foreach (Transform child in transform)
            if (child.gameObject.activeSelf && child.GetComponent<ButtonLevel>() is not null) writer.WriteStringValue(child.name);
        writer.WriteEndArray();
    }
}
