using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Game.Levels;

namespace Zimbrelo.Game.Tests.Levels;

/// <summary>A stand-in for the running character: runs towards +z at the runner's pace in the states that move it.</summary>
internal sealed class FakeRunner : Behaviour, IStreetRunner
{
    public int runnerState { get; set; } = 4;
    public float runningSpeed { get; set; } = 1f;
    public float currentSpeed { get; private set; }
    public bool moves = true;

    protected override void Update()
    {
        if (!moves || Time.deltaTime <= 0) return;
        var before = transform.position.Z;
        transform.position += new Vector3(0, 0, Math.Clamp(Time.deltaTime, 0f, 1f) * runningSpeed * 10f);
        currentSpeed = (transform.position.Z - before) / Time.deltaTime;
    }
}
