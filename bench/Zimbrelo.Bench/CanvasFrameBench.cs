/*
 * Times a full UI frame and, separately, the layout of one changing label. Setup builds the canvas
 * inside the host's scope and steps 30 frames so the first-time work is done before measuring.
 * Frame moves the pointer and the fade, then steps the host; Counter changes the text and asks for
 * its layout directly, without a host step. Both advance the shared _frame.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Bench;

/// <summary>
/// The canvas UI's share of a headless frame: a run's HUD (40 rich-text labels, a group fading), the message
/// dialog open over it and two notification lines, with the pointer moving across buttons; and laying out a
/// rich label whose text changes every frame, like the distance counter.
/// </summary>
[MemoryDiagnoser]
public class CanvasFrameBench
{
    /// <summary>
    /// Built once up front so that formatting the strings does not count towards the time or
    /// allocation of Counter.
    /// </summary>
    private static readonly string[] Numbers = Enumerable.Range(0, 600).Select(i => $"{i}<size=28> m</size>").ToArray();
    private GameHost _host = null!;
    private Text _counter = null!;
    private CanvasGroup _group = null!;
    private int _frame;

    private sealed class MovingPointer : IInputSource
    {
        public int Frame;
        /// <summary>
        /// The products wrap before the offsets are added, so x stays in 100 to 999 and y in 300 to
        /// 2099, inside the 1125 by 2436 screen. Frame 200 gives (600, 1100).
        /// </summary>
        public void Sample(InputState state, int width, int height)
            => state.mousePosition = new Vector2(100 + Frame * 7 % 900, 300 + Frame * 13 % 1800);
    }

    private readonly MovingPointer _pointer = new();

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new GameHostOptions { ScreenWidth = 1125, ScreenHeight = 2436 });
        _host.InputSource = _pointer;
        using (_host.Enter())
        {
            var canvas = UiBuilder.CreateCanvas("RunningCanvas");
            var hud = UiBuilder.CreateElement("Hud", canvas.transform);
            hud.Stretch();
            // The fade covers what is parented to the HUD; the notifications and the dialog sit
            // directly under the canvas, outside this group.
            _group = hud.gameObject.AddComponent<CanvasGroup>();
            for (var i = 0; i < 40; i++)
            {
                var t = UiBuilder.CreateText("Label" + i, hud, $"Laranjas <b>{i}</b> <color=#FFB020>disponíveis</color>", 44, Color.white);
                t.rectTransform.Place(new Vector2(0, 1100 - i * 55), new Vector2(900, 50));
                // Labels 0, 8, 16, 24 and 32 each get a button at their own position, five in all.
                if (i % 8 == 0) UiBuilder.CreateButton("Button" + i, hud, "Continuar", UiTheme.Default, Color.white, Color.black)
                    .GetComponent<RectTransform>()!.Place(new Vector2(0, 1100 - i * 55), new Vector2(500, 120));
            }
            _counter = UiBuilder.CreateText("Distance", hud, Numbers[0], 80, Color.white);
            _counter.rectTransform.Place(new Vector2(0, 1000), new Vector2(600, 120));
            var notes = NotificationList.Create(canvas.transform);
            // Holds the lines for the whole benchmark, so later frames draw the same content as
            // the first.
            notes.holdSeconds = 1e9f;
            notes.AddLine("Foto salva na galeria");
            notes.AddLine("Você ganhou <color=#FFB020>3 laranjas</color>!");
            MessageDialog.Create(canvas.transform).Show("Atenção", "Você ganhou <size=60><b>3</b></size> laranjas!", null, ["OK", "Não"], null);
        }
        _host.StepFrames(30);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "frame with HUD, dialog and notifications")]
    public void Frame()
    {
        _pointer.Frame = ++_frame;
        // The sine keeps alpha between 0 and 1 and changes it from frame to frame, with a full
        // cycle about every 63 frames.
        using (_host.Enter()) _group.alpha = 0.5f + 0.5f * MathF.Sin(_frame * 0.1f);
        _host.Step();
    }

    [Benchmark(Description = "counter label re-laid out")]
    public int Counter()
    {
        // Stepping the index gives a different string on each call, wrapping from entry 599 to 0,
        // so the label never gets the text it already has.
        _counter.text = Numbers[++_frame % Numbers.Length];
        return _counter.GetLayout().glyphs.Count;
    }
}
