using System.Text.Json;
using Zimbrelo.Engine;

namespace Zimbrelo.Game;

/// <summary>
/// The one object that outlives scene loads: how the next runner scene starts, the interrupted run's
/// distance and oranges, and the continues left. <see cref="Instance"/> makes it on first use.
/// </summary>
public sealed class InterSceneController : Behaviour, IInspectable
{
    public const string ObjectName = "InterSceneController";
    public const int ContinuesPerGame = 3;

    private sealed class Slot
    {
        public InterSceneController? instance;
    }

    private static readonly PerHost<Slot> Cached = new(static () => new Slot());

    private GameMode _mode = GameMode.NewGame;

    public int Distance;
    public int Orange;

    /// <summary>Running time of the interrupted run so far, in real seconds; the server weighs the distance against it.</summary>
    public float RunSeconds;
    public int Continues = ContinuesPerGame;

    /// <summary>The persistent object, made (and marked to survive loads) when there is none.</summary>
    public static InterSceneController Instance
    {
        get
        {
            var slot = Cached.Value;
            if (!IsDestroyed(slot.instance)) return slot.instance!;
            var go = new GameObject(ObjectName);
            DontDestroyOnLoad(go);
            slot.instance = go.AddComponent<InterSceneController>();
            return slot.instance;
        }
    }

    /// <summary>Setting <see cref="GameMode.NewGame"/> also gives back every continue; <see cref="GameMode.Continue"/> leaves them.</summary>
    public GameMode Mode
    {
        get => _mode;
        set
        {
            _mode = value;
            if (value == GameMode.NewGame) Continues = ContinuesPerGame;
        }
    }

    public void Inspect(Utf8JsonWriter writer)
    {
        writer.WriteString("Mode", Mode.ToString());
        writer.WriteNumber("Distance", Distance);
        writer.WriteNumber("Orange", Orange);
        writer.WriteNumber("Continues", Continues);
    }
}
