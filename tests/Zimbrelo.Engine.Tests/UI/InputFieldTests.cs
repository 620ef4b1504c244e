/*
 * Types into an InputField one character per frame and checks what its content type lets through.
 * A click gives the field the focus, and Return ends the edit. The result must agree in the field,
 * in its text component and in the onEndEdit event.
 */
using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Engine.Tests.UI;

public class InputFieldTests
{
    private static readonly Vector2 Centre = new(562.5f, 1218f);

    /// <summary>
    /// A minus counts only at the start of a whole number, so "-12a3-" gives "-123" and "4-5" gives
    /// "45". A decimal keeps its first separator, here the comma, and drops the later point:
    /// "3,5.2x" becomes "3,52".
    /// </summary>
    [Theory]
    [InlineData(InputContentType.IntegerNumber, "-12a3-", "-123")]
    [InlineData(InputContentType.IntegerNumber, "4-5", "45")]
    [InlineData(InputContentType.DecimalNumber, "3,5.2x", "3,52")]
    [InlineData(InputContentType.Pin, "12-34", "1234")]
    [InlineData(InputContentType.Standard, "Vumbo é o cara", "Vumbo é o cara")]
    [InlineData(InputContentType.Alphanumeric, "ab c!9", "abc9")]
    public void TypingKeepsOnlyWhatTheContentTypeAllows(InputContentType type, string typed, string expected)
    {
        using var ui = new UiFixture();
        var bg = UiBuilder.CreateImage("Field", ui.Canvas.transform, null, Color.white, raycastTarget: true);
        bg.rectTransform.Place(Vector2.Zero, new Vector2(600, 120));
        var field = bg.gameObject.AddComponent<InputField>();
        field.contentType = type;
        field.textComponent = UiBuilder.CreateText("Text", bg.transform, "", 40, Color.black);
        var edits = new List<string>();
        field.onEndEdit.AddListener(edits.Add);

        ui.ClickAt(Centre);
        Assert.True(field.isFocused);
        foreach (var ch in typed)
        {
            // Each character gets its own step, so it is judged against the text accepted so far.
            ui.Host.InputSource = new ScriptedInput(Centre, false, ch.ToString());
            ui.Host.Step();
        }
        ui.Host.InputSource = new ScriptedInput(Centre, false, "", KeyCode.Return);
        ui.Host.Step();
        ui.Host.InputSource = null;
        Assert.Equal(expected, field.text);
        Assert.Equal(expected, field.textComponent.text);
        Assert.False(field.isFocused);
        // One entry means that the edit ended once, and with the filtered text.
        Assert.Equal([expected], edits);
    }
}
