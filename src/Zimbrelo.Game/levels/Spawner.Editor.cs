using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game.Levels;

// The block editor's operations: build what the grid shows, load and save block files, random layouts.
public sealed partial class Spawner
{
    /// <summary>Stored key of the last file name the editor used.</summary>
    public const string LastFileSavedKey = "LastFileSaved";

    /// <summary>The editor builds on the first block whose end lies more than this far ahead of the character.</summary>
    public const float EditorTargetDistance = 200f;

    /// <summary>Longest file name the editor accepts, sub-folders included.</summary>
    public const int MaxFileNameLength = 160;

    public UIBlockElement[] genericBlocks = [];
    public UIBlockTop? blockTop;
    public InputField? fileName;
    public Toggle? saveToFile;

    /// <summary>Where the editor tells the designer what happened (optional).</summary>
    public Text? editorStatus;

    /// <summary>The editor's last message, and whether it reported a fault.</summary>
    public string editorMessage { get; private set; } = "";
    public bool editorMessageIsError { get; private set; }

    private bool HasEditor => genericBlocks.Length > 0 || blockTop is not null || fileName is not null;

    /// <summary>The editor's start: an empty grid and the last file name in the name field. Nothing without the editor.</summary>
    public void EditorStart()
    {
        if (!HasEditor) return;
        ClearObstacles();
        if (fileName is not null) fileName.text = PlayerPrefs.GetString(LastFileSavedKey);
    }

    /// <summary>
    /// The block the editor builds on: the first child block, in child order, ending more than 200 units ahead
    /// of the character. Every block looked at on the way gets its distance measured.
    /// </summary>
    public ScenarioBlock? EditorTargetBlock()
    {
        if (RunnerStates.Find(ref player) is not { } p) return null;
        var pz = p.transform.position.Z;
        CollectBlocks();
        foreach (var b in _children)
        {
            if (b.terminator is null) continue;
            b.distance = b.terminator.position.Z - pz;
            if (b.distance > EditorTargetDistance) return b;
        }
        return null;
    }

    /// <summary>Builds what the grid shows on the block ahead, saving it under the file name when the save toggle is on.</summary>
    public void SpawnGeneric()
    {
        if (!FieldsHoldNumbers()) return;
        var name = fileName?.text ?? "";
        // Only the write needs a name: with the toggle on and no name the layout is still built.
        var unnamed = string.IsNullOrWhiteSpace(name);
        var save = saveToFile?.isOn == true && !unnamed;
        if (save && !NameIsSafe(name)) return;

        var block = new TrafficBlock { elements = new TrafficBlockElement[genericBlocks.Length] };
        for (var i = 0; i < genericBlocks.Length; i++)
        {
            block.elements[i] = genericBlocks[i].GetElement();
            genericBlocks[i].SaveToPrefs();
        }
        if (blockTop is not null)
        {
            blockTop.Apply(block);
            blockTop.SaveToPrefs();
        }

        var target = EditorTargetBlock();
        if (target is null) EditorReport("Nenhum bloco a mais de 200 unidades à frente: nada foi construído.", true);
        else if (target.obstacleCreated)
            EditorReport(save ? "O bloco à frente já tem um layout: nada foi construído nem salvo. Tente de novo em instantes." : "O bloco à frente já tem um layout: nada foi construído. Tente de novo em instantes.", true);
        else if (Build(target, block, save ? name : ""))
            EditorReport(save ? $"Layout construído e salvo em {BlockLibrary.UserPath(name)}"
                : saveToFile?.isOn == true ? "Layout construído; sem nome de arquivo, nada foi salvo." : "Layout construído (sem salvar).", unnamed && saveToFile?.isOn == true);

        if (fileName is not null) PlayerPrefs.SetString(LastFileSavedKey, fileName.text);
    }

    /// <summary>Reads the file named in the name field (the player's copy first, then the game's), builds it ahead and shows it on the grid.</summary>
    public void Load()
    {
        var name = fileName?.text ?? "";
        if (!NameIsSafe(name)) return;
        TrafficBlock block;
        try
        {
            block = BlockFile.Read(BlockLibrary.ReadBytes(name.Replace('\\', '/') + ".txt"));
        }
        catch (FileNotFoundException)
        {
            EditorReport($"Arquivo \"{name}\" não encontrado.", true);
            return;
        }
        catch (BlockFileException e)
        {
            EditorReport($"\"{name}\" não é um arquivo de bloco válido: {e.Message}", true);
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EditorReport($"Não foi possível ler \"{name}\": {e.Message}", true);
            return;
        }

        var target = EditorTargetBlock();
        var built = target is { obstacleCreated: false } && Build(target, block, name);

        foreach (var e in block.elements)
        {
            if (e is null) continue;
            foreach (var cell in genericBlocks)
                if (cell.line == e.line && cell.column == e.column) cell.SetFromElement(e);
        }
        blockTop?.SetFrom(block);
        PlayerPrefs.SetString(LastFileSavedKey, name);
        EditorReport(built ? $"\"{name}\" carregado e construído à frente." :
            target is null ? $"\"{name}\" carregado na grade; nenhum bloco a mais de 200 unidades à frente para construí-lo." :
            $"\"{name}\" carregado na grade; o bloco à frente já tem um layout.", !built);
    }

    /// <summary>Gives the block ahead a layout from the game's table for the spawner's level.</summary>
    public void SpawnFromFiles()
    {
        var target = EditorTargetBlock();
        if (target is null)
        {
            EditorReport("Nenhum bloco a mais de 200 unidades à frente: nada foi construído.", true);
            return;
        }
        FromTable(target, level);
        EditorReport($"Layout da tabela ({target.phase}, nível {level}) à frente.", false);
    }

    /// <summary>Gives every block more than 200 units ahead a layout from the game's table for <paramref name="level"/>.</summary>
    public void EditorCreateObstacles(int level)
    {
        if (RunnerStates.Find(ref player) is not { } p) return;
        var pz = p.transform.position.Z;
        CollectBlocks();
        var blocksAhead = _children.ToArray();
        var given = 0;
        foreach (var b in blocksAhead)
        {
            if (b.terminator is null) continue;
            b.distance = b.terminator.position.Z - pz;
            if (b.distance <= EditorTargetDistance) continue;
            var had = b.obstacleCreated;
            FromTable(b, level);
            if (!had && b.obstacleCreated) given++;
        }
        EditorReport(given > 0 ? $"Layouts da tabela (nível {level}) em {given} blocos à frente." : "Nenhum bloco livre a mais de 200 unidades à frente.", given == 0);
    }

    private void FromTable(ScenarioBlock b, int forLevel)
    {
        try
        {
            b.CreateObstacleFromFiles(forLevel);
        }
        catch (BlockFileException e)
        {
            EditorReport($"Arquivo da tabela inválido para {b.phase}: {e.Message}", true);
        }
    }

    /// <summary>Saves the grid and starts the editor scene again; the grid comes back from the store.</summary>
    public void Restart()
    {
        if (!FieldsHoldNumbers()) return;
        foreach (var cell in genericBlocks) cell.SaveToPrefs();
        blockTop?.SaveToPrefs();
        SceneManager.LoadScene("RunnerEditor");
    }

    /// <summary>Empties the grid: no cell used, no oranges, no cross traffic, lane toggles off.</summary>
    public void ClearObstacles()
    {
        foreach (var cell in genericBlocks) cell.ClearCell();
        blockTop?.ClearTop();
    }

    public void RandomSuperEasyThreeLaneBlock() => RandomPreset(RandomBlockPreset.SuperEasyThreeLane);
    public void RandomEasyThreeLaneBlock() => RandomPreset(RandomBlockPreset.EasyThreeLane);
    public void RandomSuperEasyTwoLaneBlock() => RandomPreset(RandomBlockPreset.SuperEasyTwoLane);
    public void RandomEasyTwoLaneBlock() => RandomPreset(RandomBlockPreset.EasyTwoLane);
    public void RandomNormalThreeLaneBlock() => RandomPreset(RandomBlockPreset.NormalThreeLane);

    private void RandomPreset(RandomBlockPreset preset)
    {
        var (cars, fullCars, side, fullSide, central, movement) = RandomBlocks.Settings(preset);
        RandomBlock(cars, fullCars, side, fullSide, central, movement);
    }

    /// <summary>
    /// Clears the grid, puts vehicles, side obstacles and middle-lane obstacles on places drawn from fixed lists,
    /// and builds the result ahead. Asking for more than the lists hold changes nothing.
    /// </summary>
    public void RandomBlock(int cars, bool fullCarRange, int sideObstacles, bool fullObstacleRange, int centralObstacles, TrafficBlockObstacleMovement movement)
    {
        TrafficBlock drawn;
        try
        {
            drawn = RandomBlocks.RandomBlock(cars, fullCarRange, sideObstacles, fullObstacleRange, centralObstacles, movement, GameHost.Current.GameRandom);
        }
        catch (ArgumentOutOfRangeException e)
        {
            EditorReport($"Layout aleatório impossível ({e.ParamName}): há lugares e tipos demais pedidos.", true);
            return;
        }
        ClearObstacles();
        foreach (var e in drawn.elements)
        {
            if (e is not { create: true }) continue;
            if (CellAt(new LineColumn(e.line, e.column)) is not { } cell) continue;
            if (cell.create is not null) cell.create.isOn = true;
            cell.OnCreateValueChanged();
            if (cell.obstacleType is not null) cell.obstacleType.value = (int)e.obstacleType;
            if (TrafficBlockGeneric.IsVehicle(e.obstacleType))
            {
                UIBlockElement.SetNumber(cell.distanceField, 100);
                if (cell.movementType is not null) cell.movementType.value = (int)movement;
            }
        }
        SpawnGeneric();
    }

    /// <summary>The editor cell at a grid place, or null.</summary>
    public UIBlockElement? CellAt(LineColumn place)
    {
        foreach (var cell in genericBlocks)
            if (cell.line == place.line && cell.column == place.column) return cell;
        return null;
    }

    private bool Build(ScenarioBlock target, TrafficBlock block, string file)
    {
        try
        {
            target.CreateObstacle(block, file);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EditorReport($"O layout foi construído, mas não foi possível salvar \"{file}\": {e.Message}", true);
            return false;
        }
    }

    // Every number field is checked (and marked) before anything is built, saved or stored.
    private bool FieldsHoldNumbers()
    {
        foreach (var cell in genericBlocks)
            if (cell.FirstBadField() is { } bad)
            {
                EditorReport($"Linha {cell.line}, coluna {cell.column}, {cell.FieldLabel(bad)}: \"{bad.text}\" não é um número inteiro. Nada foi feito.", true);
                return false;
            }
        if (blockTop?.FirstBadField() is { } topBad)
        {
            EditorReport($"{blockTop.FieldLabel(topBad)}: \"{topBad.text}\" não é um número inteiro. Nada foi feito.", true);
            return false;
        }
        return true;
    }

    private bool NameIsSafe(string name)
    {
        if (FileNameProblem(name) is not { } why)
        {
            if (fileName?.targetGraphic is { } ok) ok.color = UIBlockElement.FieldColor;
            return true;
        }
        if (fileName?.targetGraphic is { } g) g.color = UIBlockElement.FieldErrorColor;
        EditorReport($"Nome de arquivo recusado: {why}. Nada foi lido nem escrito.", true);
        return false;
    }

    /// <summary>
    /// Why a block file name cannot be used, or null when it names a file inside the player's level folder.
    /// Sub-folders are fine; climbing out, absolute paths, drive letters, and links that lead outside are not.
    /// </summary>
    public static string? FileNameProblem(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return "o nome está vazio";
        if (name.Length > MaxFileNameLength) return $"o nome tem mais de {MaxFileNameLength} caracteres";
        foreach (var ch in name)
            if (char.IsControl(ch) || ch is ':' or '*' or '?' or '"' or '<' or '>' or '|')
                return $"o nome contém o caractere não permitido '{(char.IsControl(ch) ? "\\u" + ((int)ch).ToString("x4") : ch.ToString())}'";
        var norm = name.Replace('\\', '/');
        if (norm.StartsWith('/') || norm.StartsWith('~') || Path.IsPathRooted(name)) return $"\"{name}\" é um caminho absoluto";
        var parts = norm.Split('/');
        foreach (var part in parts)
        {
            if (part.Length == 0) return $"\"{name}\" tem uma pasta sem nome";
            if (part is "." or "..") return $"\"{name}\" sairia da pasta de blocos";
            if (part.EndsWith('.') || part.EndsWith(' ') || part.StartsWith(' ')) return $"\"{part}\" começa ou termina com espaço ou ponto";
            // Device names open a device instead of a file on some systems, whatever the extension.
            var stem = part.Split('.')[0].ToUpperInvariant();
            if (stem is "CON" or "PRN" or "AUX" or "NUL" || (stem.Length == 4 && (stem.StartsWith("COM", StringComparison.Ordinal) || stem.StartsWith("LPT", StringComparison.Ordinal)) && char.IsAsciiDigit(stem[3])))
                return $"\"{part}\" é um nome reservado do sistema";
        }

        string full, root;
        try
        {
            root = Path.GetFullPath(Path.Combine(Application.persistentDataPath, "Resources", "RunningLevels"));
            full = Path.GetFullPath(BlockLibrary.UserPath(name));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"\"{name}\" não é um nome de arquivo válido";
        }
        var inside = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(inside, StringComparison.Ordinal)) return $"\"{name}\" sairia da pasta de blocos";

        // A link inside the folder could still lead out of it.
        var at = root;
        foreach (var part in parts)
        {
            at = Path.Combine(at, part);
            FileSystemInfo info = Directory.Exists(at) ? new DirectoryInfo(at) : new FileInfo(at + (part == parts[^1] ? ".txt" : ""));
            if (!info.Exists || info.LinkTarget is null) continue;
            var target = info.ResolveLinkTarget(returnFinalTarget: true);
            if (target is null || !Path.GetFullPath(target.FullName).StartsWith(inside, StringComparison.Ordinal))
                return $"\"{name}\" leva para fora da pasta de blocos";
        }
        return null;
    }

    /// <summary>Tells the designer what happened, on the panel and in the log.</summary>
    public void EditorReport(string message, bool error)
    {
        editorMessage = message;
        editorMessageIsError = error;
        if (error) Debug.LogWarning("editor: " + message);
        else Debug.Log("editor: " + message);
        if (editorStatus is not null)
        {
            editorStatus.text = message;
            editorStatus.color = error ? new Color(0.75f, 0.1f, 0.1f) : new Color(0.1f, 0.42f, 0.2f);
        }
    }
}
