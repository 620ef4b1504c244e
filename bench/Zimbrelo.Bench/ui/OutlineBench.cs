/*
 * Times rebuilding one 900 by 600 outline mesh for each of the four pairings of corner segments
 * and fill. Setup builds the element and its first mesh, and Rebuild then dirties and fetches that
 * mesh repeatedly.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;
using Zimbrelo.Game;

namespace Zimbrelo.Bench.ui;

/// <summary>One rebuild of a rounded outline's mesh (what a resize or a colour change costs), open and filled.</summary>
[MemoryDiagnoser]
public class OutlineBench
{
    private GameHost _host = null!;
    private UIOutline _outline = null!;

    [Params(1, 8)]
    public int Segments { get; set; }

    [Params(false, true)]
    public bool Fill { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost();
        var canvas = UiBuilder.CreateCanvas("Canvas");
        var rt = UiBuilder.CreateElement("Dialogo", canvas.transform).Place(Vector2.Zero, new Vector2(900, 600));
        _outline = rt.gameObject.AddComponent<UIOutline>();
        _outline.cornerSegments = Segments;
        _outline.fillCenter = Fill;
        _outline.GetMesh();
    }

    [Benchmark]
    public int Rebuild()
    {
        // Marks the mesh stale so that GetMesh has to build it again; returning the vertex count
        // keeps the result used.
        _outline.SetVerticesDirty();
        return _outline.GetMesh().currentVertCount;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
