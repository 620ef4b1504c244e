/*
 * Builds the block editor by running the runner scene's own Build and then laying a tool panel
 * over it. The runner's controller and the street's Spawner are looked up by name, the control is
 * marked as an editor scene, and the game camera mark is moved. The panel's fields, toggles and
 * cells are then assigned to the Spawner, and its buttons call the Spawner's methods, so the
 * Spawner is where user input and actions meet. BuildTop, BuildLine and BuildCell make the larger
 * pieces out of the small widget helpers at the end, which place things by distance from the
 * parent's top-left corner.
 */
using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;
using Zimbrelo.Game.Levels;

namespace Zimbrelo.Game;

/// <summary>
/// "RunnerEditor": the block editor. The runner's street and character, running in Testing, with a tool panel
/// on the right: the file name and save toggle, the action buttons, the cross traffic, and the grid of 12
/// cells in four collapsible rows. The camera looks a little to the right so the street stays clear of the panel.
/// </summary>
public static class RunnerEditorScene
{
    public const string Name = "RunnerEditor";

    /// <summary>The panel is laid out for a canvas this many units high (denser than the game's screens).</summary>
    public const float ReferenceHeight = 1800f;

    /// <summary>
    /// The three widths depend on each other. The panel's 790 less 20 of padding on each side gives
    /// the 750 of a row, and three cells of 244 with two gaps of 9 also make 750. Change one and
    /// the others have to follow.
    /// </summary>
    private const float PanelWidth = 790f;
    private const float RowWidth = 750f;
    private const float CellWidth = 244f;

    private static readonly Color PanelBack = new(0.965f, 0.96f, 0.95f, 0.97f);
    private static readonly Color Ink = GamePalette.CardInk;
    private static readonly Color Muted = GamePalette.Muted;
    private static readonly Color Accent = GamePalette.Orange;
    private static readonly Color CellBack = new(1f, 1f, 1f, 0.96f);
    private static readonly Color RowBack = new(0.9f, 0.9f, 0.92f);
    private static readonly Color BoxOff = new(0.86f, 0.87f, 0.9f);
    private static readonly Color Neutral = new(0.84f, 0.85f, 0.89f);
    private static readonly Color Danger = new(0.83f, 0.27f, 0.24f);

    /// <summary>
    /// The number that opens each label equals its index in the array, so an entry inserted or
    /// moved means renumbering. The cells and both cross-traffic dropdowns share this list.
    /// </summary>
    private static readonly string[] ObstacleNames =
        ["0 Nada", "1 Carro", "2 Ônibus", "3 Van", "4 Carrinho", "5 Pedras", "6 Vendedor", "7 Cone", "8 Bloqueio", "9 Aviso"];

    private static readonly string[] DirectionNames = ["Vem de frente", "Mesmo sentido"];

    private static readonly string[] MovementNames = ["Parado", "Reto", "Muda p/ esq.", "Muda p/ dir.", "Vira à esq.", "Vira à dir."];

    /// <summary>
    /// The runner scene has to be built first, because the lookups that follow search for objects
    /// it makes. Widgets are then created from the top of the panel down, since the column's layout
    /// group stacks its children in that order.
    /// </summary>
    public static void Build(Scene s)
    {
        RunnerScene.Build(s);
        var roots = s.GetRootGameObjects();
        // First throws when no root object has the name, so renaming "Controller" in RunnerScene,
        // or parenting it under something else, stops this scene from building.
        var controllerObject = roots.First(static g => g.name == "Controller");
        var control = controllerObject.GetComponent<RunningControl>()!;
        control.editorScene = true;
        var spawner = roots.First(static g => g.name == StreetBuilder.SpawnerName).GetComponent<Spawner>()!;

        // Testing puts the camera exactly here: higher, and turned so the street runs left of the panel.
        if (control.gamePosition is { } game)
        {
            // The position is set before LookAt, which works out the rotation from where the mark
            // stands. LookAt takes a world point, so TransformPoint converts the spot 13 to the
            // right of the controller and 30 ahead of it.
            game.localPosition = new Vector3(0f, 20f, -34f);
            game.LookAt(controllerObject.transform.TransformPoint(new Vector3(13f, 0f, 30f)));
        }

        // Smaller type than the panel would otherwise get; the dropdowns and buttons below all
        // take this theme.
        var theme = new UiTheme { buttonTextSize = 24, bodySize = 24, titleSize = 34 };
        var canvas = UiBuilder.CreateCanvas("EditorCanvas", 10);
        // The scale is worked out here from the same reference height the scaler is given next, so
        // the two agree. On a screen 900 pixels high it is 900 / 1800 = 0.5, and the 790-unit
        // panel covers 395 pixels.
        canvas.scaleFactor = GameHost.Current.ScreenHeight / ReferenceHeight;
        canvas.GetComponent<CanvasScaler>()!.referenceHeight = ReferenceHeight;

        // The ghost belongs to the runner's menu and game over; the editor never shows either.
        control.ghostEffect?.SetActive(false);

        var editor = new GameObject("EditorController").AddComponent<EditorController>();
        editor.control = control;
        editor.canvas = canvas;

        var panel = UiBuilder.CreateImage("EditorPanel", canvas.transform, theme.buttonSprite, PanelBack, raycastTarget: true);
        // Anchored to the right edge over the full height. On that stretched axis a size of -16
        // means 16 units shorter than the canvas, and the centred pivot splits it into 8 at the
        // top and 8 at the bottom; the -8 offset leaves the same gap on the right.
        panel.rectTransform.Anchor(new Vector2(1, 0), new Vector2(1, 1));
        panel.rectTransform.pivot = new Vector2(1, 0.5f);
        panel.rectTransform.sizeDelta = new Vector2(PanelWidth, -16);
        panel.rectTransform.anchoredPosition = new Vector2(-8, 0);
        var layout = panel.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.padding = new RectOffset { left = 20, right = 20, top = 16, bottom = 16 };
        layout.spacing = 8;
        layout.childAlignment = TextAnchor.UpperCenter;
        editor.panelLayout = layout;
        var column = panel.transform;

        var title = Row("Title", column, 44);
        Label("TitleText", title, "Editor de blocos", 28, Ink, 0, 260, TextAnchor.MiddleLeft, bold: true);
        Label("Keys", title, "Tab: campo · Enter: construir · F5: reiniciar · roda: rolar", 15, Muted, 270, RowWidth - 270, TextAnchor.MiddleRight);

        var statusRow = Row("Status", column, 56);
        var status = Label("StatusText", statusRow, "", 20, Muted, 0, RowWidth, TextAnchor.MiddleLeft);
        // Label sets its text to overflow, so wrapping has to be switched on after the call.
        // Without it a long status message would run out of the panel on one line.
        status.horizontalOverflow = HorizontalWrapMode.Wrap;
        spawner.editorStatus = status;

        var fileRow = Row("FileRow", column, 56);
        Label("FileLabel", fileRow, "Arquivo", 22, Ink, 0, 100, TextAnchor.MiddleLeft, bold: true);
        // The field covers 100 to 500 and the save toggle 516 to 750, which fills the row exactly.
        var fileField = Field("FileNameField", fileRow, theme, 100, 400, 56, numeric: false, placeholder: "ThreeLane/MeuBloco");
        spawner.fileName = fileField;
        var save = Check("SaveToFileToggle", fileRow, theme, "Salvar arquivo", 516, 234, 56);
        spawner.saveToFile = save;

        var actions = Row("Actions", column, 56);
        // A running left edge: ActionButton places a button at x and moves x on by the width
        // given. The five widths add up to 718, which stays inside the 750 of the row.
        var x = 0f;
        ActionButton("SpawnGenericButton", actions, theme, "Construir", ref x, 170, Accent, Color.white, spawner.SpawnGeneric);
        ActionButton("LoadButton", actions, theme, "Carregar", ref x, 140, Neutral, Ink, spawner.Load);
        ActionButton("SpawnFromFilesButton", actions, theme, "Da tabela", ref x, 140, Neutral, Ink, spawner.SpawnFromFiles);
        ActionButton("ClearButton", actions, theme, "Limpar", ref x, 130, Neutral, Ink, spawner.ClearObstacles);
        ActionButton("RestartButton", actions, theme, "Reiniciar", ref x, 138, Danger, Color.white, spawner.Restart);

        var random3 = Row("Random3", column, 48);
        Label("Random3Label", random3, "Aleatório, 3 faixas", 20, Muted, 0, 220, TextAnchor.MiddleLeft, bold: true);
        // Restarts the running edge just past the 220-wide label. The three widths 176, 176 and
        // 178 then bring it to 750, the end of the row.
        x = 220;
        ActionButton("RandomSuperEasyThreeLaneButton", random3, theme, "Muito fácil", ref x, 176, Neutral, Ink, spawner.RandomSuperEasyThreeLaneBlock);
        ActionButton("RandomEasyThreeLaneButton", random3, theme, "Fácil", ref x, 176, Neutral, Ink, spawner.RandomEasyThreeLaneBlock);
        ActionButton("RandomNormalThreeLaneButton", random3, theme, "Normal", ref x, 178, Neutral, Ink, spawner.RandomNormalThreeLaneBlock);
        var random2 = Row("Random2", column, 48);
        Label("Random2Label", random2, "Aleatório, 2 faixas", 20, Muted, 0, 220, TextAnchor.MiddleLeft, bold: true);
        x = 220;
        ActionButton("RandomSuperEasyTwoLaneButton", random2, theme, "Muito fácil", ref x, 176, Neutral, Ink, spawner.RandomSuperEasyTwoLaneBlock);
        ActionButton("RandomEasyTwoLaneButton", random2, theme, "Fácil", ref x, 176, Neutral, Ink, spawner.RandomEasyTwoLaneBlock);
        // The lambda reads spawner.level when the button is pressed. Passing the value directly
        // would freeze whatever the level was while the scene was being built.
        ActionButton("EditorCreateObstaclesButton", random2, theme, "Tabela na rua", ref x, 178, Neutral, Ink, () => spawner.EditorCreateObstacles(spawner.level));

        spawner.blockTop = BuildTop(column, theme);

        var cells = new List<UIBlockElement>();
        for (var line = 1; line <= 4; line++) cells.AddRange(BuildLine(column, theme, line, open: line is 2 or 3));
        spawner.genericBlocks = cells.ToArray();
    }

    /// <summary>
    /// Lays out the header of a block in two bands of 44 inside a height of 112: lanes from -8 to
    /// -52 and cross traffic from -60 to -104, with 8 units left over at the bottom. The returned
    /// component holds references to the widgets for the Spawner.
    /// </summary>
    private static UIBlockTop BuildTop(Transform column, UiTheme theme)
    {
        var top = Row("BlockTop", column, 112);
        // Created before the other children so that it is drawn behind them.
        var back = UiBuilder.CreateImage("Back", top, theme.buttonSprite, RowBack);
        back.rectTransform.Stretch();
        var panel = top.gameObject.AddComponent<UIBlockTop>();
        Label("LanesLabel", top, "Faixas", 20, Ink, 14, 90, TextAnchor.MiddleLeft, bold: true, y: -8, h: 44);
        panel.lane1 = Check("Lane1", top, theme, "1", 110, 70, 44, y: -8);
        panel.lane2 = Check("Lane2", top, theme, "2", 185, 70, 44, y: -8);
        panel.lane3 = Check("Lane3", top, theme, "3", 260, 70, 44, y: -8);
        Label("CrossLabel", top, "Tráfego cruzando no fim do bloco", 18, Muted, 350, 390, TextAnchor.MiddleRight, y: -8, h: 44);
        Label("LeftLabel", top, "Esq.", 20, Ink, 14, 60, TextAnchor.MiddleLeft, bold: true, y: -60, h: 44);
        // Choice takes y and then h as its last two arguments, while Check and Field take the
        // height first and y later by name. Swapping the two here would compile and misplace the
        // dropdown.
        panel.leftObstacleType = Choice("LeftObstacleType", top, theme, ObstacleNames, 70, 180, -60, 44);
        panel.leftDistance = Field("LeftDistance", top, theme, 254, 110, 44, numeric: true, y: -60);
        Label("RightLabel", top, "Dir.", 20, Ink, 384, 60, TextAnchor.MiddleLeft, bold: true, y: -60, h: 44);
        panel.rightObstacleType = Choice("RightObstacleType", top, theme, ObstacleNames, 440, 180, -60, 44);
        panel.rightDistance = Field("RightDistance", top, theme, 624, 112, 44, numeric: true, y: -60);
        return panel;
    }

    /// <summary>
    /// This is an iterator, so nothing in it runs until the caller enumerates the result. Calling
    /// it without going through the cells would create no row at all, and enumerating it twice
    /// would create the row twice.
    /// </summary>
    private static IEnumerable<UIBlockElement> BuildLine(Transform column, UiTheme theme, int line, bool open)
    {
        var row = UiBuilder.CreateElement("Line" + line, column);
        // The starting size has to match the header toggle and the content's active state, which
        // are set further down from the same open value.
        row.sizeDelta = open ? UIBlockLine.OpenSize : UIBlockLine.ClosedSize;
        var collapse = row.gameObject.AddComponent<UIBlockLine>();
        var header = Check("Line" + line + "Toggle", row, theme, $"Linha {line}" + (line == 1 ? "  (mais longe)" : line == 4 ? "  (mais perto)" : ""), 0, RowWidth, 42);
        // Set without notifying, and before the listener is attached, so building does not trigger
        // a collapse or expand. That is why the size and visibility are set by hand.
        header.SetIsOnWithoutNotify(open);

        var content = UiBuilder.CreateElement("Line" + line + "Cells", row);
        content.Anchor(new Vector2(0, 1), new Vector2(0, 1));
        content.pivot = new Vector2(0, 1);
        content.sizeDelta = new Vector2(RowWidth, 450);
        // The header is 42 high, so starting at -50 leaves a gap of 8 below it.
        content.anchoredPosition = new Vector2(0, -50);
        collapse.line = content;
        content.gameObject.SetActive(open);
        header.onValueChanged.AddListener(collapse.OnToggleChecked);

        for (var c = 1; c <= 3; c++) yield return BuildCell(content, theme, line, c);
    }

    /// <summary>
    /// Builds one cell: a "use" toggle on top, and under it a Params object with the dropdowns,
    /// number fields, orange grid and pattern buttons. Line and column are counted from 1 and are
    /// also written into the object's name, as in "Element23".
    /// </summary>
    private static UIBlockElement BuildCell(Transform parent, UiTheme theme, int line, int column)
    {
        var cellRt = UiBuilder.CreateImage("Element" + line + column, parent, theme.buttonSprite, CellBack).rectTransform;
        cellRt.Anchor(new Vector2(0, 1), new Vector2(0, 1));
        cellRt.pivot = new Vector2(0, 1);
        cellRt.sizeDelta = new Vector2(CellWidth, 446);
        // Cells step by 244 + 9 = 253, so the columns start at 0, 253 and 506 and the third ends
        // at 750, the row's width.
        cellRt.anchoredPosition = new Vector2((column - 1) * (CellWidth + 9), 0);
        var cell = cellRt.gameObject.AddComponent<UIBlockElement>();
        cell.line = line;
        cell.column = column;

        var lane = column switch { 1 => "esquerda", 2 => "meio", _ => "direita" };
        cell.create = Check("Create", cellRt, theme, $"Usar · {lane}", 8, CellWidth - 16, 40, y: -6);
        cell.create.onValueChanged.AddListener(_ => cell.OnCreateValueChanged());
        var empty = Label("EmptyHint", cellRt, "Célula vazia", 18, Muted.WithAlpha(0.7f), 0, CellWidth, TextAnchor.MiddleCenter, y: -180, h: 40);
        // A second listener on the same toggle: the hint is visible while the cell is unused and
        // hidden once it is ticked.
        cell.create.onValueChanged.AddListener(on => empty.enabled = !on);

        // Everything that belongs to a used cell hangs under this one object, which the cell
        // receives as paramsGO. It starts 50 below the cell's top and is 396 high, which comes to
        // the cell's 446.
        var p = UiBuilder.CreateElement("Params", cellRt);
        p.Anchor(new Vector2(0, 1), new Vector2(0, 1));
        p.pivot = new Vector2(0, 1);
        p.sizeDelta = new Vector2(CellWidth, 396);
        p.anchoredPosition = new Vector2(0, -50);
        cell.paramsGO = p.gameObject;
        const float w = CellWidth - 16;
        cell.obstacleType = Choice("ObstacleType", p, theme, ObstacleNames, 8, w, 0, 42);
        cell.directionType = Choice("DirectionType", p, theme, DirectionNames, 8, w, -48, 42);
        cell.movementType = Choice("MovementType", p, theme, MovementNames, 8, w, -96, 42);

        // Two fields side by side: w is 244 - 16 = 228, so half is (228 - 8) / 2 = 110. The left
        // one covers 8 to 118 and the right one starts at 16 + 110 = 126 and ends at 236, level
        // with the dropdowns above.
        const float half = (w - 8) / 2;
        Label("DistanceLabel", p, "Distância", 16, Muted, 8, half, TextAnchor.LowerLeft, y: -142, h: 20);
        Label("ZOffsetLabel", p, "Desloc. Z", 16, Muted, 16 + half, half, TextAnchor.LowerLeft, y: -142, h: 20);
        cell.distanceField = Field("DistanceField", p, theme, 8, half, 38, numeric: true, y: -164);
        cell.zOffsetField = Field("ZOffsetField", p, theme, 16 + half, half, 38, numeric: true, y: -164);
        Label("LengthLabel", p, "Comprimento", 16, Muted, 8, half, TextAnchor.LowerLeft, y: -206, h: 20);
        Label("SpeedLabel", p, "Velocidade", 16, Muted, 16 + half, half, TextAnchor.LowerLeft, y: -206, h: 20);
        cell.length = Field("LengthField", p, theme, 8, half, 38, numeric: true, y: -228);
        cell.speed = Field("SpeedField", p, theme, 16 + half, half, 38, numeric: true, y: -228);

        Label("OrangesLabel", p, "Laranjas", 16, Muted, 8, 110, TextAnchor.LowerLeft, y: -272, h: 20);
        // The nine toggles are added row by row, and each is stored with its own row and column.
        // With steps of 36 across and 34 down, the last 30-unit toggle ends at 110 across and 394
        // down, still inside the 396 of Params.
        var oranges = new List<ToggleMatrix>();
        for (var r = 0; r < 3; r++)
            for (var c = 0; c < 3; c++)
                oranges.Add(new ToggleMatrix(OrangeToggle($"Orange{r}{c}", p, theme, 8 + c * 36, -296 - r * 34), r, c));
        cell.oranges = oranges.ToArray();

        // Order matters here: it decides each button's place in the grid, and index 5 gets the
        // neutral colours. A pattern added before "Clear" would take that look from it unless the
        // test on 5 is changed too.
        var patterns = new (string name, string label, Action act)[]
        {
            ("Up", "Reto", cell.Up), ("GoingLeft", "Vai esq.", cell.GoingLeft), ("GoingRight", "Vai dir.", cell.GoingRight),
            ("ComingFromLeft", "Da esq.", cell.ComingFromLeft), ("ComingFromRight", "Da dir.", cell.ComingFromRight), ("Clear", "Limpar", cell.Clear),
        };
        for (var i = 0; i < patterns.Length; i++)
        {
            var (n, label, act) = patterns[i];
            var b = UiBuilder.CreateButton(n + "Button", p, label, theme, i == 5 ? Neutral : Accent.WithAlpha(0.85f), i == 5 ? Ink : Color.white);
            // Two columns and three rows, from the remainder and the quotient of i / 2. For i = 3
            // that is x = 120 + 58 = 178 and y = -274 - 40 = -314.
            TopLeft((RectTransform)b.transform, 120 + (i % 2) * 58, -274 - (i / 2) * 40, 55, 34);
            var text = b.GetComponentInChildren<Text>(true)!;
            // The buttons are just 55 wide, so the label may shrink between 16 and 10, and its
            // margins are cut to 3 at the sides and 2 above and below.
            text.resizeTextMaxSize = 16;
            text.resizeTextMinSize = 10;
            text.rectTransform.offsetMin = new Vector2(3, 2);
            text.rectTransform.offsetMax = new Vector2(-3, -2);
            b.onClick.AddListener(act);
        }
        return cell;
    }

    // ---- widgets ----

    private static RectTransform Row(string name, Transform column, float height)
    {
        // The height goes into sizeDelta, where Label and ActionButton read it back to fill the
        // row.
        var rt = UiBuilder.CreateElement(name, column);
        rt.sizeDelta = new Vector2(RowWidth, height);
        return rt;
    }

    /// <summary>
    /// Anchors and pivot both sit at the parent's top-left corner, so x counts to the right and y
    /// is zero or negative going down: y = -60 puts the top edge 60 units below the parent's top.
    /// </summary>
    private static void TopLeft(RectTransform rt, float x, float y, float w, float h)
    {
        rt.Anchor(new Vector2(0, 1), new Vector2(0, 1));
        rt.pivot = new Vector2(0, 1);
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(x, y);
    }

    private static Text Label(string name, Transform parent, string text, int size, Color color, float x, float w,
        TextAnchor align = TextAnchor.MiddleCenter, bool bold = false, float y = 0, float h = -1)
    {
        var t = UiBuilder.CreateText(name, parent, text, size, color, align, bold);
        // Without a positive h the label takes its parent's height, centring it vertically in a
        // row under the middle alignments. This reads sizeDelta, which equals the height only when
        // the parent is not stretched vertically; under a stretched parent, pass h.
        var ph = h > 0 ? h : ((RectTransform)parent).sizeDelta.Y;
        TopLeft(t.rectTransform, x, y, w, ph);
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        return t;
    }

    private static InputField Field(string name, Transform parent, UiTheme theme, float x, float w, float h, bool numeric, float y = 0, string placeholder = "0")
    {
        // The outline is a sibling drawn first, so the field's own background sits inside it.
        var outline = UiBuilder.CreateImage(name + "Outline", parent, theme.buttonSprite, new Color(0.72f, 0.73f, 0.78f));
        // Two units larger than the field on each side, which shows as a thin border around it.
        TopLeft(outline.rectTransform, x - 2, y + 2, w + 4, h + 4);
        var back = UiBuilder.CreateImage(name, parent, theme.buttonSprite, UIBlockElement.FieldColor, raycastTarget: true);
        TopLeft(back.rectTransform, x, y, w, h);
        var field = back.gameObject.AddComponent<InputField>();
        field.targetGraphic = back;
        var text = UiBuilder.CreateText("Text", back.rectTransform, "", 22, Ink, TextAnchor.MiddleLeft);
        text.rectTransform.Stretch();
        text.rectTransform.offsetMin = new Vector2(10, 2);
        text.rectTransform.offsetMax = new Vector2(-8, -2);
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        var hint = UiBuilder.CreateText("Placeholder", back.rectTransform, placeholder, 20, Muted.WithAlpha(0.6f), TextAnchor.MiddleLeft);
        hint.rectTransform.Stretch();
        hint.rectTransform.offsetMin = new Vector2(10, 2);
        hint.rectTransform.offsetMax = new Vector2(-8, -2);
        field.textComponent = text;
        field.placeholder = hint;
        field.contentType = numeric ? InputContentType.IntegerNumber : InputContentType.Standard;
        // Nine digits reach at most 999,999,999, below the int limit of 2,147,483,647, so a number
        // typed here cannot overflow an int by its length.
        field.characterLimit = numeric ? 9 : Spawner.MaxFileNameLength;
        field.caretColor = Accent;
        // An edit clears the mark of a bad number; the next build checks again.
        field.onValueChanged.AddListener(_ => back.color = UIBlockElement.FieldColor);
        return field;
    }

    private static Toggle Check(string name, Transform parent, UiTheme theme, string label, float x, float w, float h, float y = 0)
    {
        // A transparent image over the whole area receives the press, so clicking the label works
        // as well as clicking the box.
        var area = UiBuilder.CreateImage(name, parent, null, Color.clear, raycastTarget: true);
        TopLeft(area.rectTransform, x, y, w, h);
        var toggle = area.gameObject.AddComponent<Toggle>();
        var box = UiBuilder.CreateImage("Box", area.rectTransform, theme.buttonSprite, BoxOff);
        // The box leaves at least 10 units of the height free and stops growing at 32: a height of
        // 40 gives 30, a height of 56 gives 32. Its centre at size / 2 + 2 puts its left edge at
        // 2, and the label starts 10 units past its right edge.
        var size = Math.Min(h - 10, 32);
        box.rectTransform.Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f)).Place(new Vector2(size / 2 + 2, 0), new Vector2(size, size));
        var on = UiBuilder.CreateImage("Checkmark", box.rectTransform, theme.checkSprite, Accent);
        on.rectTransform.Stretch();
        on.rectTransform.offsetMin = new Vector2(3, 3);
        on.rectTransform.offsetMax = new Vector2(-3, -3);
        toggle.targetGraphic = box;
        toggle.graphic = on;
        // Hides the mark to match a toggle that starts off. Code that wants it on sets the toggle
        // afterwards, as BuildLine does.
        on.enabled = false;
        var t = UiBuilder.CreateText("Label", area.rectTransform, label, 20, Ink, TextAnchor.MiddleLeft, bold: true);
        t.rectTransform.Stretch();
        t.rectTransform.offsetMin = new Vector2(size + 12, 0);
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        return toggle;
    }

    /// <summary>
    /// A toggle without a label, so the round box itself takes the press. The orange fill is inset
    /// by 3, which leaves the box visible as a rim.
    /// </summary>
    private static Toggle OrangeToggle(string name, Transform parent, UiTheme theme, float x, float y)
    {
        var box = UiBuilder.CreateImage(name, parent, theme.pillSprite, BoxOff, raycastTarget: true);
        TopLeft(box.rectTransform, x, y, 30, 30);
        var toggle = box.gameObject.AddComponent<Toggle>();
        var on = UiBuilder.CreateImage("Orange", box.rectTransform, theme.pillSprite, Accent);
        on.rectTransform.Stretch();
        on.rectTransform.offsetMin = new Vector2(3, 3);
        on.rectTransform.offsetMax = new Vector2(-3, -3);
        on.enabled = false;
        toggle.targetGraphic = box;
        toggle.graphic = on;
        return toggle;
    }

    private static Dropdown Choice(string name, Transform parent, UiTheme theme, string[] options, float x, float w, float y, float h)
    {
        var d = Dropdown.Create(name, parent, options, theme);
        TopLeft((RectTransform)d.transform, x, y, w, h);
        // The label and arrow are found by child name. If the dropdown has no child of that name
        // the adjustment is skipped and the default layout stays. The 34 units on the right keep
        // the option text clear of the arrow.
        if (d.transform.Find("Label") is RectTransform label)
        {
            label.offsetMin = new Vector2(12, 2);
            label.offsetMax = new Vector2(-34, -2);
        }
        if (d.transform.Find("Arrow") is RectTransform arrow) arrow.Place(new Vector2(-18, 0), new Vector2(22, 22));
        d.itemHeight = 38;
        return d;
    }

    /// <summary>
    /// Draws the button 8 narrower than w but moves x on by the full w, which makes the gap to the
    /// next one. With x = 0 and w = 170 the button covers 0 to 162 and the next starts at 170. The
    /// height comes from the parent row.
    /// </summary>
    private static void ActionButton(string name, Transform parent, UiTheme theme, string label, ref float x, float w, Color back, Color ink, Action act)
    {
        var b = UiBuilder.CreateButton(name, parent, label, theme, back, ink);
        TopLeft((RectTransform)b.transform, x, 0, w - 8, ((RectTransform)parent).sizeDelta.Y);
        b.GetComponentInChildren<Text>(true)!.resizeTextMaxSize = 22;
        b.onClick.AddListener(act);
        x += w;
    }
}
