/*
 * Builds a JSON snapshot of a running host for scripts to read. Dump writes the clock, scenes,
 * open dialog, focus stack, label texts and inspectable objects in turn to a memory stream, then
 * returns it as a string. Label texts are stored under names from LabelKeys, which lengthens or
 * numbers clashing names so that each label has its own property.
 */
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
        // Held until the method returns, so the calls into dialogs, labels and Inspect run inside
        // it too.
        using var _ = host.Enter();
        using var ms = new MemoryStream();
        // The inner block disposes the writer, which flushes its buffer into the stream before
        // ToArray reads it.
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

            // Only the first open dialog found is reported; with none open the property is null.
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
            // Keys are built from object names and parents, so a text source that is not a
            // Component is left out. The list and the key array share their indexes.
            var labels = new List<Component>();
            foreach (var label in host.Scenes.FindObjectsOfType<ITextSource>(false))
                if (label is Component c) labels.Add(c);
            var keys = LabelKeys(labels);
            for (var i = 0; i < labels.Count; i++) w.WriteString(keys[i], ((ITextSource)labels[i]).PlainText);
            w.WriteEndObject();

            w.WriteStartObject("state");
            var classes = new HashSet<string>(StringComparer.Ordinal);
            foreach (var insp in host.Scenes.FindObjectsOfType<IInspectable>(false))
            {
                var key = insp.GetType().Name;
                // The short type name is the property name, so only the first object found for
                // each name is written; a second would repeat the property.
                if (!classes.Add(key)) continue;
                w.WriteStartObject(key);
                // Inspect writes into the object opened above and must close whatever it opens
                // itself. If it throws, the properties already written stay, the message is added
                // and the dump goes on with the next object.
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

    /// <summary>
    /// One key per label: its object name when no other visible label shares it (so the names scripts use stay
    /// as they are), else the shortest "Parent/Name" path that tells it from the others of that name, with
    /// "#2", "#3" … for labels whose whole paths are alike.
    /// </summary>
    public static string[] LabelKeys(IReadOnlyList<Component> labels)
    {
        // Filled group by group, but indexed like labels, so the result keeps the caller's order.
        var keys = new string[labels.Count];
        foreach (var group in Enumerable.Range(0, labels.Count).GroupBy(i => labels[i].name, StringComparer.Ordinal))
        {
            var members = group.ToArray();
            if (members.Length == 1)
            {
                keys[members[0]] = group.Key;
                continue;
            }
            var paths = members.Select(i => Ancestry(labels[i].transform)).ToArray();
            for (var m = 0; m < members.Length; m++)
            {
                // Grows the path from the name upwards until no different path ends the same way.
                // A/Score/Text and B/Lives/Text become Score/Text and Lives/Text, while
                // A/Score/Text and B/Score/Text need all three parts.
                var depth = 1;
                // Labels on the very same path cannot be told apart by it: they get numbers below.
                while (depth < paths[m].Count && paths.Any(p => !p.SequenceEqual(paths[m]) && SameTail(p, paths[m], depth))) depth++;
                keys[members[m]] = string.Join('/', paths[m].TakeLast(depth));
            }
            // The first label on a shared path keeps the plain key and the next ones get "#2",
            // "#3" in the order of the input.
            var used = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var i in members)
            {
                var n = used.GetValueOrDefault(keys[i]) + 1;
                used[keys[i]] = n;
                if (n > 1) keys[i] += "#" + n;
            }
        }
        return keys;
    }

    /// <summary>
    /// Inserts each parent at the front, so the list runs from the root to the object and its tail
    /// is the nearest part of the path.
    /// </summary>
    private static List<string> Ancestry(Transform t)
    {
        var names = new List<string>();
        for (var at = t; at is not null; at = at.parent) names.Insert(0, at.name);
        return names;
    }

    /// <summary>
    /// A path shorter than depth cannot match, so a label near the root does not force deeper ones
    /// to grow past its length.
    /// </summary>
    private static bool SameTail(List<string> a, List<string> b, int depth) =>
        a.Count >= depth && a.TakeLast(depth).SequenceEqual(b.TakeLast(depth), StringComparer.Ordinal);
}
