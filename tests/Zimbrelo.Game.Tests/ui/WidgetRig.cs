using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game.Tests.ui;

/// <summary>A headless host at 60 fps with one canvas of the game's layout size, for widgets on their own.</summary>
internal sealed class WidgetRig : IDisposable
{
    public const float Frame = 1f / 60f;

    public WidgetRig(bool laidOut = true)
    {
        Host = new GameHost(new GameHostOptions { Headless = true });
        Input = new ScriptedInputSource();
        Host.InputSource = Input;
        Canvas = UiBuilder.CreateCanvas("Canvas");
        Host.Log.AddSink(e => { if (e.Level == LogLevel.Warning) Warnings.Add(e.Message); });
        // One frame lays the canvas out to the screen, as it is long before any widget of a scene starts.
        if (laidOut) Host.Step();
    }

    public GameHost Host { get; }
    public ScriptedInputSource Input { get; }
    public Canvas Canvas { get; }
    public List<string> Warnings { get; } = new();

    public RectTransform Element(string name, Vector2 size, Transform? parent = null)
        => UiBuilder.CreateElement(name, parent ?? Canvas.transform).Place(Vector2.Zero, size);

    public void Step(int frames = 1) => Host.StepFrames(frames);

    public void Dispose() => Host.Dispose();
}
