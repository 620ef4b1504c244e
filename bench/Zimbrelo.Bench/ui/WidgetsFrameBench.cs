/*
 * Builds one UI tree through UiBuilder in Setup, then times a single GameHost step over that tree
 * per operation. Setup runs before measurement, so the cost of building the canvas and of the
 * first six frames stays out of the figures. Frame steps the same host on each call, so widget
 * state carries over from one call to the next, and Cleanup disposes that host at the end.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;
using Zimbrelo.Game;

namespace Zimbrelo.Bench.ui;

/// <summary>
/// A headless frame of a menu screen carrying the widgets: a blurred backdrop easing in, a pulsing button, six
/// badged buttons and a group badge, a border following a bubble. Shows the per-frame cost and that the
/// steady state allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class WidgetsFrameBench
{
    private GameHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost();
        var canvas = UiBuilder.CreateCanvas("Canvas");
        var dimmerRoot = UiBuilder.CreateElement("Dimmer", canvas.transform);
        dimmerRoot.Stretch();
        var dimmer = dimmerRoot.gameObject.AddComponent<Dimmer>();
        dimmer.image = UiBuilder.CreateImage("Backdrop", dimmerRoot, null, Color.white);
        dimmer.imageSpeed = 0.01f;
        // The group badge below receives this same list, so its names match the button keys Botao0
        // to Botao5.
        var names = new List<string>();
        for (var i = 0; i < 6; i++)
        {
            var key = "Botao" + i;
            names.Add(key);
            var b = UiBuilder.CreateButton(key, canvas.transform, key, UiTheme.Default, Color.white, Color.black);
            var n = b.gameObject.AddComponent<ButtonNotification>();
            n.keyName = key;
            n.notificationImage = UiBuilder.CreateImage("Badge", b.transform, null, Color.red);
            // Only Botao0 pulses; the other five buttons get a badge alone.
            if (i == 0) b.gameObject.AddComponent<PulsingButton>();
        }
        var menu = UiBuilder.CreateButton("Menu", canvas.transform, "Menu", UiTheme.Default, Color.white, Color.black);
        var g = menu.gameObject.AddComponent<ButtonNotification>();
        g.type = NotificationType.Group;
        g.keyName = "Menu";
        g.names = names;
        g.notificationImage = UiBuilder.CreateImage("Badge", menu.transform, null, Color.red);
        var bubble = UiBuilder.CreateElement("Balao", canvas.transform).Place(Vector2.Zero, new Vector2(300, 120));
        var border = UiBuilder.CreateElement("Borda", canvas.transform).gameObject.AddComponent<ImageBorderScript>();
        border.bubble = bubble.gameObject;
        border.borderWidth = 12;
        UIOutline.AddTo(menu.GetComponent<RectTransform>()!, Color.white);
        // Three frames run on the finished tree before the blur is requested and three after it,
        // so these six are not measured.
        _host.StepFrames(3);
        dimmer.ShowBlurredImage();
        _host.StepFrames(3);
    }

    [Benchmark]
    public void Frame() => _host.Step();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
