using Zimbrelo.Engine;

namespace Zimbrelo.Game.Tests.Shell;

/// <summary>A text component for the bulk translation, counting how often its text was read.</summary>
internal sealed class TestLabel : Behaviour
{
    public string text = "";
    public int reads;

    static TestLabel() => TextTranslation.Register<TestLabel>(l => { l.reads++; return l.text; }, (l, t) => l.text = t);

    public static TestLabel Under(GameObject parent, string text, bool active = true)
    {
        var go = new GameObject("Label " + text);
        go.transform.SetParent(parent.transform, false);
        var label = go.AddComponent<TestLabel>();
        label.text = text;
        go.SetActive(active);
        return label;
    }
}
