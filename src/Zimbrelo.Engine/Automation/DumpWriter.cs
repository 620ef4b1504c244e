using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Zimbrelo.Engine;

/// <summary>Writes the one-line JSON state report of the script line "dump".</summary>
public static class DumpWriter
{
    private static readonly JsonWriterOptions Options = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
    };

    public static string Dump(GameHost host)
    {
        using var _ = host.Enter();
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, Options))
        {
            w.WriteStartObject();
            w.WriteNumber("frame", host.Clock.frameCount);
            w.WriteStartArray("scenes");
            foreach (var s in host.Scenes.loadedScenes) w.WriteStringValue(s.name);
            w.WriteEndArray();
            if (host.Scenes.activeScene is { } active) w.WriteString("activeScene", active.name);
            else w.WriteNull("activeScene");
            w.WriteNumber("timeScale", host.Clock.timeScale);

            var dialog = host.Scenes.FindObjectsOfType<IDialogSource>(false).FirstOrDefault(d => d.IsOpen);
            if (dialog is null) w.WriteNull("dialog");
            else
            {
                w.WriteStartObject("dialog");
                w.WriteString("title", dialog.Title);
                w.WriteString("message", dialog.Message);
                w.WriteStartArray("buttons");
                foreach (var b in dialog.Buttons) w.WriteStringValue(b);
                w.WriteEndArray();
                w.WriteEndObject();
            }

            // Who gets the keys, bottom to top: the last one answers them.
            w.WriteStartArray("focus");
            var focus = UI.FocusStack.For(host);
            for (var i = 0; i < focus.count; i++) w.WriteStringValue(focus[i].focusName);
            w.WriteEndArray();

            w.WriteStartObject("labels");
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var label in host.Scenes.FindObjectsOfType<ITextSource>(false))
            {
                if (label is not Component c || !seen.Add(c.name)) continue;
                w.WriteString(c.name, label.PlainText);
            }
            w.WriteEndObject();

            w.WriteStartObject("state");
            var classes = new HashSet<string>(StringComparer.Ordinal);
            foreach (var insp in host.Scenes.FindObjectsOfType<IInspectable>(false))
            {
                var key = insp.GetType().Name;
                if (!classes.Add(key)) continue;
                w.WriteStartObject(key);
                try
                {
                    insp.Inspect(w);
                }
                catch (Exception e)
                {
                    w.WriteString("inspectError", e.Message);
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }
}
