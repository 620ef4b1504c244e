using System.Text.Json;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game.Levels;

/// <summary>
/// The block editor's start and keys: puts the stored grid on screen, runs the character in Testing, keeps the
/// panel scaled to the window, builds on Enter and restarts on F5, and says when the character has crashed.
/// </summary>
public sealed class EditorController : Behaviour, IInspectable
{
    public RunningControl? control;

    /// <summary>The editor's panel canvas, scaled every frame to the window's height.</summary>
    public Canvas? canvas;

    /// <summary>The panel's column; the mouse wheel scrolls it when the open rows are taller than the window.</summary>
    public VerticalLayoutGroup? panelLayout;

    /// <summary>Canvas units one notch of the wheel scrolls.</summary>
    public float scrollStep = 90f;

    /// <summary>How far the panel is scrolled down, in canvas units.</summary>
    public float scroll { get; private set; }

    private int _topPadding = -1;

    private Spawner? _spawner;
    private bool _crashTold;
    private bool _testing;

    protected override void Start()
    {
        control ??= FindObjectOfType<RunningControl>();
        _spawner = Spawner.Instance;
        // The spawner's editor start empties the grid; the stored grid is loaded after it so that it is what shows.
        if (_spawner is { } s)
        {
            s.EditorStart();
            foreach (var cell in s.genericBlocks) cell.LoadFromPrefs();
            s.blockTop?.LoadFromPrefs();
            s.EditorReport("Pronto: monte a grade e construa com Enter (o bloco a mais de 200 unidades à frente).", false);
        }
    }

    // The run starts once the database is in, as the runner's own start waits for its shared scenes.
    private void StartTestingOnceReady()
    {
        if (_testing || control is null || !SceneManager.IsLoaded("Database")) return;
        _testing = true;
        control.StartTesting();
    }

    protected override void Update()
    {
        if (canvas is not null && canvas.GetComponent<CanvasScaler>() is { } scaler)
            canvas.scaleFactor = Screen.height / scaler.referenceHeight;
        StartTestingOnceReady();
        Scroll();
        if (_spawner is not { } s) return;

        if (Input.GetKeyDown(KeyCode.Return) && !AnyListOpen()) s.SpawnGeneric();
        else if (Input.GetKeyDown(KeyCode.F5)) s.Restart();

        if (control is { State: GameState.Continue or GameState.GameOver } && !_crashTold)
        {
            _crashTold = true;
            s.EditorReport("O personagem bateu. \"Reiniciar\" (F5) recomeça a rua com a mesma grade.", true);
        }
    }

    private void Scroll()
    {
        if (panelLayout is null || panelLayout.transform is not RectTransform panel) return;
        if (_topPadding < 0) _topPadding = panelLayout.padding.top;
        var wheel = Input.mouseScrollDelta.Y;
        if (wheel == 0f && scroll == 0f) return;
        if (wheel != 0f && (!EventSystem.current.IsPointerOverGameObject() || AnyListOpen())) wheel = 0f;
        // Content height: the active rows, their spacing and the padding.
        var content = (float)(_topPadding + panelLayout.padding.bottom);
        var rows = 0;
        for (var i = 0; i < panel.childCount; i++)
            if (panel.GetChild(i) is RectTransform row && row.gameObject.activeSelf)
            {
                content += row.rect.height;
                rows++;
            }
        content += panelLayout.spacing * Math.Max(0, rows - 1);
        var max = Math.Max(0f, content - panel.rect.height);
        var next = Math.Clamp(scroll - wheel * scrollStep, 0f, max);
        if (next == scroll) return;
        scroll = next;
        panelLayout.padding.top = _topPadding - (int)MathF.Round(scroll);
    }

    private static bool AnyListOpen()
    {
        foreach (var d in FindObjectsOfType<Dropdown>())
            if (d.IsExpanded) return true;
        return false;
    }

    public void Inspect(Utf8JsonWriter writer)
    {
        writer.WriteString("editorMessage", _spawner?.editorMessage ?? "");
        writer.WriteBoolean("editorMessageIsError", _spawner?.editorMessageIsError ?? false);
        writer.WriteString("testingState", control?.State.ToString() ?? "");
        writer.WriteNumber("panelScroll", scroll);
    }
}
