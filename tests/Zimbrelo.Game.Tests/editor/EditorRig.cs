using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;
using Zimbrelo.Game.Levels;

namespace Zimbrelo.Game.Tests.Editor;

/// <summary>The block editor scene on a headless host, in its own data folder, with the street laid far enough ahead to build on.</summary>
internal sealed class EditorRig : IDisposable
{
    private readonly bool _ownsFolder;
    private readonly Queue<string> _typed = new();
    private readonly Queue<(System.Numerics.Vector2 at, float notches)> _wheel = new();

    public EditorRig(string? dataDir = null, Action? beforeLoad = null)
    {
        _ownsFolder = dataDir is null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "zimbrelo-editor-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Game = new GameTestHost(dataDir: DataDir);
        Input = new ScriptedInputSource();
        Host.InputSource = new TypingInput(Input, _typed, _wheel);
        using (Host.Enter())
        {
            beforeLoad?.Invoke();
            Host.Scenes.LoadNow(RunnerEditorScene.Name);
        }
        WaitForStreet();
    }

    public string DataDir { get; }
    public GameTestHost Game { get; }
    public GameHost Host => Game.Host;
    public ScriptedInputSource Input { get; }

    public Spawner Spawner => Game.Get<Spawner>();
    public RunningControl Control => Game.Get<RunningControl>();

    public string LevelFolder => Path.Combine(DataDir, "Resources", "RunningLevels");

    /// <summary>Steps until the character runs in Testing and some block ends more than 200 units ahead.</summary>
    public void WaitForStreet() =>
        Assert.True(Host.StepUntil(() => Game.Find<RunningControl>()?.State == GameState.Testing && Run(() => Spawner.EditorTargetBlock() is { obstacleCreated: false }), 240),
            "the editor never got a free block ahead");

    public T Run<T>(Func<T> f)
    {
        using (Host.Enter()) return f();
    }

    public void Run(Action a)
    {
        using (Host.Enter()) a();
    }

    public UIBlockElement Cell(int line, int column) => Run(() => Spawner.CellAt(new Spawner.LineColumn(line, column)))!;

    /// <summary>Presses a button, toggle, drop-down or field by object name as a player's click would.</summary>
    public void Click(string name)
    {
        Run(() =>
        {
            var target = Host.Scenes.FindObjectsOfType<Selectable>(false).FirstOrDefault(s => s.name == name)
                ?? throw new InvalidOperationException($"no active widget {name}");
            Assert.True(((IScriptClickable)target).ScriptClick(), $"{name} could not be pressed");
        });
        Host.Step();
    }

    /// <summary>Text typed on the keyboard, one frame for all of it, then a frame to take it in.</summary>
    public void Type(string text)
    {
        _typed.Enqueue(text);
        Host.StepFrames(2);
    }

    /// <summary>The mouse wheel turned with the pointer at a pixel (from the bottom left), and a frame for it.</summary>
    public void Wheel(System.Numerics.Vector2 at, float notches)
    {
        _wheel.Enqueue((at, notches));
        Host.StepFrames(2);
    }

    /// <summary>A key pressed and released, and the frames for it to be seen.</summary>
    public void Press(KeyCode key)
    {
        Input.Key(key);
        Host.StepFrames(3);
    }

    /// <summary>The scripted taps, swipes and keys, plus typed text for the text fields.</summary>
    private sealed class TypingInput(ScriptedInputSource keys, Queue<string> typed, Queue<(System.Numerics.Vector2 at, float notches)> wheel) : IInputSource
    {
        public void Sample(InputState state, int screenWidth, int screenHeight)
        {
            keys.Sample(state, screenWidth, screenHeight);
            if (typed.Count > 0) state.typedText = typed.Dequeue();
            if (wheel.Count > 0)
            {
                var (at, notches) = wheel.Dequeue();
                state.mousePosition = at;
                state.mouseScrollDelta = new System.Numerics.Vector2(0, notches);
            }
        }
    }

    /// <summary>Blocks the spawner has given a layout, in child order.</summary>
    public ScenarioBlock[] BuiltBlocks() => Run(() => Spawner.GetComponentsInChildren<ScenarioBlock>().Where(b => b.obstacleCreated).ToArray());

    public void Dispose()
    {
        Game.Dispose();
        if (_ownsFolder && Directory.Exists(DataDir)) Directory.Delete(DataDir, recursive: true);
    }
}
