/*
 * Checks that FocusStack gives keys to its top layer only, and that FocusGroup moves its focus and
 * joins and leaves the stack as its panel is switched on and off. Layer is a stand-alone listener
 * that writes its name into a shared list, so the order of names tells who heard which key. Press
 * sends one key through the host, which passes it on to the stack during its step. The stack
 * belongs to a host and is fetched with FocusStack.For.
 */
using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Engine.Tests.UI;

/// <summary>The focus stack step by step: who gets a key, in which frame, and where a layer lands when it opens.</summary>
public class FocusStackTests
{
    /// <summary>
    /// Notes its name before running onKey, so the key is on record even when the action throws or
    /// opens another layer.
    /// </summary>
    private sealed class Layer(string name, List<string> heard, Action? onKey = null) : IFocusLayer
    {
        public string focusName => name;

        public void OnFocusKeys(in FocusKeys keys)
        {
            // Calls without submit or back, such as for an arrow key, are not noted, so each entry
            // in heard stands for one key answered.
            if (!keys.submit && !keys.back) return;
            heard.Add(name);
            onKey?.Invoke();
        }
    }

    private static void Press(GameHost host, ScriptedInputSource input, KeyCode key)
    {
        input.Key(key);
        // The second frame matters: a key that lingered would be heard twice, or by a layer opened
        // in the first frame.
        host.StepFrames(2);
    }

    [Fact]
    public void OnlyTheTopHearsAKeyAndAHigherLevelStaysOnTopWhateverTheOrderItOpenedIn()
    {
        using var host = new GameHost();
        var input = new ScriptedInputSource();
        host.InputSource = input;
        var heard = new List<string>();
        var stack = FocusStack.For(host);
        var hud = new Layer("hud", heard);
        var dialog = new Layer("dialog", heard);
        var news = new Layer("news", heard);
        // Pushed from the highest level to lower ones on purpose, so that plain order of arrival
        // would give the wrong top.
        stack.Push(dialog, FocusLevel.Modal);
        stack.Push(hud, FocusLevel.Hud);
        stack.Push(news, FocusLevel.Overlay); // arrives late: still under the question

        // Index 0 is the bottom of the stack and the last index the top.
        Assert.Equal(["hud", "news", "dialog"], Enumerable.Range(0, stack.count).Select(i => stack[i].focusName));
        Press(host, input, KeyCode.Return);
        stack.Pop(dialog);
        Press(host, input, KeyCode.Escape);
        stack.Pop(news);
        stack.Pop(news); // closing twice is harmless
        Press(host, input, KeyCode.Space);

        Assert.Equal(["dialog", "news", "hud"], heard);
    }

    [Fact]
    public void TheKeyThatOpensALayerNeverAnswersIt()
    {
        using var host = new GameHost();
        var input = new ScriptedInputSource();
        host.InputSource = input;
        var heard = new List<string>();
        var stack = FocusStack.For(host);
        var question = new Layer("question", heard);
        // The question is pushed from inside the menu's own key handling, while the Escape that
        // caused it is still being dealt with.
        stack.Push(new Layer("menu", heard, () => stack.Push(question, FocusLevel.Modal)), FocusLevel.Screen);

        Press(host, input, KeyCode.Escape);
        Assert.Equal(["menu"], heard);
        Assert.Same(question, stack.top);
        Press(host, input, KeyCode.Escape);
        Assert.Equal(["menu", "question"], heard);
    }

    [Fact]
    public void AFocusGroupOpensOnItsMainActionWalksRoundPastHiddenButtonsAndPopsWhenSwitchedOff()
    {
        using var f = new UiFixture();
        var input = new ScriptedInputSource();
        f.Host.InputSource = input;
        var clicks = new List<string>();
        var panel = UiBuilder.CreateElement("Panel", f.Canvas.transform).gameObject;
        // Kept off while it is built, so the group first opens with its buttons, its default and
        // the hidden C already settled.
        panel.SetActive(false);
        var a = f.AddButton("A", panel.transform, new Vector2(0, 200), new Vector2(300, 100), clicks);
        var b = f.AddButton("B", panel.transform, new Vector2(0, 0), new Vector2(300, 100), clicks);
        var c = f.AddButton("C", panel.transform, new Vector2(0, -200), new Vector2(300, 100), clicks);
        var backs = 0;
        var group = FocusGroup.AddTo(panel, FocusLevel.Screen, () => backs++, a, b, c);
        group.defaultButton = b;
        c.gameObject.SetActive(false);

        panel.SetActive(true);
        Assert.True(group.isTop);
        Assert.Same(b, group.focused);
        Press(f.Host, input, KeyCode.DownArrow); // past the hidden C, round to A
        Assert.Same(a, group.focused);
        // The ring hangs under the focused button, so its parent's name shows where it is drawn.
        Assert.Equal("A", f.Host.Scenes.FindByName("FocusRing")!.transform.parent!.name);
        Press(f.Host, input, KeyCode.Return);
        // Goes to the group's back action and presses nothing: clicks stays at one "A" and backs
        // becomes 1.
        Press(f.Host, input, KeyCode.Escape);
        Assert.Equal(["A"], clicks);
        Assert.Equal(1, backs);

        // Closed while A has the focus, so finding B after reopening shows that the old focus is
        // not kept.
        panel.SetActive(false);
        Assert.Null(FocusStack.For(f.Host).top);
        panel.SetActive(true);
        Assert.Same(b, group.focused); // every opening starts on the main action
    }

    [Fact]
    public void AFailingLayerIsLoggedAndTheFrameGoesOn()
    {
        using var host = new GameHost();
        var input = new ScriptedInputSource();
        host.InputSource = input;
        FocusStack.For(host).Push(new Layer("broken", new List<string>(), () => throw new InvalidOperationException("boom")));

        Press(host, input, KeyCode.Return);

        Assert.Contains(host.Log.Recent, l => l.Message.Contains("boom") && l.Message.Contains("broken"));
        // Both frames of Press are counted, so the exception did not cut the step short.
        Assert.Equal(2, host.Clock.frameCount);
    }
}
