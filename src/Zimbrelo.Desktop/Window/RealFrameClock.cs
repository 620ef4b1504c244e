using Raylib_cs;
using Zimbrelo.Engine;

namespace Zimbrelo.Desktop.Window;

/// <summary>The window's frame time as raylib measured it.</summary>
internal sealed class RealFrameClock : IFrameClock
{
    private bool _first = true;

    public double NextFrameSeconds()
    {
        if (_first)
        {
            _first = false;
            return 1.0 / 60.0;
        }
        return Raylib.GetFrameTime();
    }
}
