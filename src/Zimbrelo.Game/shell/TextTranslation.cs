using Zimbrelo.Engine;

namespace Zimbrelo.Game;

/// <summary>
/// The kinds of text component whose texts <see cref="ParentController.TranslateText"/> rewrites, in the
/// order they are visited (plain labels first, then rich-text ones). The UI registers its label types when
/// the game is installed.
/// </summary>
public static class TextTranslation
{
    private interface IKind
    {
        void Apply(GameObject root, Func<string, string> translate);
    }

    private sealed class Kind<T>(Func<T, string> get, Action<T, string> set) : IKind where T : class
    {
        public Type Type => typeof(T);

        public void Apply(GameObject root, Func<string, string> translate)
        {
            foreach (var c in root.GetComponentsInChildren<T>(includeInactive: true))
            {
                var text = get(c);
                if (string.IsNullOrEmpty(text)) continue;
                var translated = translate(text);
                if (!ReferenceEquals(translated, text)) set(c, translated);
            }
        }
    }

    private static readonly object Gate = new();
    private static IKind[] _kinds = Array.Empty<IKind>();

    /// <summary>Adds a kind of text component (once per type; later registrations of the same type are ignored).</summary>
    public static void Register<T>(Func<T, string> get, Action<T, string> set) where T : class
    {
        lock (Gate)
        {
            foreach (var k in _kinds)
                if (k is Kind<T>) return;
            _kinds = [.. _kinds, new Kind<T>(get, set)];
        }
    }

    public static void Apply(GameObject root, Func<string, string> translate)
    {
        foreach (var k in _kinds) k.Apply(root, translate);
    }
}
