using System.Globalization;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game.Levels;

/// <summary>
/// One cell of the block editor's grid: whether it is used, what stands in it, how its vehicle drives, and its
/// orange toggles. Turns itself into a layout cell, and keeps its values in the store under its object's name.
/// </summary>
public sealed class UIBlockElement : Behaviour
{
    /// <summary>Background of a number field that holds a whole number, and of one that does not.</summary>
    public static readonly Color FieldColor = new(1f, 1f, 1f);
    public static readonly Color FieldErrorColor = new(1f, 0.62f, 0.6f);

    public Toggle? create;
    public GameObject? paramsGO;
    public Dropdown? obstacleType;
    public Dropdown? directionType;
    public Dropdown? movementType;
    public InputField? distanceField;
    public InputField? zOffsetField;
    public InputField? length;
    public InputField? speed;
    public int line;
    public int column;
    public ToggleMatrix[] oranges = [];

    private string Key => name;

    /// <summary>Shows the cell's parameters exactly while the cell is used.</summary>
    public void OnCreateValueChanged()
    {
        if (paramsGO is not null) paramsGO.SetActive(create?.isOn == true);
    }

    /// <summary>Turns every orange toggle of the cell off.</summary>
    public void Clear()
    {
        foreach (var o in oranges)
            if (o.toggle is not null) o.toggle.isOn = false;
    }

    // The pattern buttons add a line of three oranges, by place in the toggle array (row by row, left to right).
    public void Up() => TurnOn(1, 4, 7);
    public void GoingLeft() => TurnOn(0, 4, 7);
    public void GoingRight() => TurnOn(2, 4, 7);
    public void ComingFromLeft() => TurnOn(1, 4, 6);
    public void ComingFromRight() => TurnOn(1, 4, 8);

    private void TurnOn(int a, int b, int c)
    {
        foreach (var i in new[] { a, b, c })
            if (i < oranges.Length && oranges[i].toggle is { } t) t.isOn = true;
    }

    /// <summary>The layout cell the widgets describe.</summary>
    /// <exception cref="FormatException">A number field does not hold a whole number; the field is marked.</exception>
    public TrafficBlockElement GetElement()
    {
        var e = new TrafficBlockElement
        {
            create = create?.isOn == true,
            obstacleType = (TrafficBlockObstacleType)(obstacleType?.value ?? 0),
            obstacleMovement = (TrafficBlockObstacleMovement)(movementType?.value ?? 0),
            direction = (directionType?.value ?? 0) != 0 ? TrafficBlockDirection.Backward : TrafficBlockDirection.Forward,
            distanceToPlay = Whole(distanceField),
            zOffset = Whole(zOffsetField),
            length = Whole(length),
            speed = Whole(speed),
            line = line,
            column = column,
        };
        for (var r = 0; r < TrafficBlockElement.OrangeRows; r++)
            for (var c = 0; c < TrafficBlockElement.OrangeColumns; c++)
                if (ToggleAt(r, c) is { } t) e.oranges[r, c] = t.isOn;
        return e;
    }

    /// <summary>The first number field that does not hold a whole number (marking every bad one), or null.</summary>
    public InputField? FirstBadField() => FirstBad(distanceField, zOffsetField, length, speed);

    /// <summary>What a field is called on screen, for the editor's messages.</summary>
    public string FieldLabel(InputField field) =>
        field == distanceField ? "Distância" : field == zOffsetField ? "Deslocamento Z" : field == length ? "Comprimento" : field == speed ? "Velocidade" : field.name;

    /// <summary>Writes every widget value to the store.</summary>
    /// <exception cref="FormatException">A number field does not hold a whole number; nothing is written.</exception>
    public void SaveToPrefs()
    {
        int distance = Whole(distanceField), z = Whole(zOffsetField), len = Whole(length), sp = Whole(speed);
        PlayerPrefs.SetInt(Key + "Create", create?.isOn == true ? 1 : 0);
        PlayerPrefs.SetInt(Key + "ObstacleType", obstacleType?.value ?? 0);
        PlayerPrefs.SetInt(Key + "DirectionType", directionType?.value ?? 0);
        PlayerPrefs.SetInt(Key + "MovementType", movementType?.value ?? 0);
        PlayerPrefs.SetInt(Key + "DistanceField", distance);
        PlayerPrefs.SetInt(Key + "zOffsetField", z);
        PlayerPrefs.SetInt(Key + "length", len);
        PlayerPrefs.SetInt(Key + "Speed", sp);
        foreach (var o in oranges)
            if (o.toggle is not null) PlayerPrefs.SetInt(OrangeKey(o.line, o.column), o.toggle.isOn ? 1 : 0);
    }

    /// <summary>Puts the stored values back into the widgets (missing keys read 0).</summary>
    public void LoadFromPrefs()
    {
        if (create is not null) create.isOn = PlayerPrefs.GetInt(Key + "Create") == 1;
        OnCreateValueChanged();
        if (obstacleType is not null) obstacleType.value = PlayerPrefs.GetInt(Key + "ObstacleType");
        if (directionType is not null) directionType.value = PlayerPrefs.GetInt(Key + "DirectionType");
        if (movementType is not null) movementType.value = PlayerPrefs.GetInt(Key + "MovementType");
        SetNumber(distanceField, PlayerPrefs.GetInt(Key + "DistanceField"));
        SetNumber(zOffsetField, PlayerPrefs.GetInt(Key + "zOffsetField"));
        SetNumber(length, PlayerPrefs.GetInt(Key + "length"));
        SetNumber(speed, PlayerPrefs.GetInt(Key + "Speed"));
        for (var r = 0; r < 3; r++)
            for (var c = 0; c < 3; c++)
                if (ToggleAt(r, c) is { } t) t.isOn = PlayerPrefs.GetInt(OrangeKey(r, c)) == 1;
    }

    /// <summary>
    /// Takes a loaded file's cell: used or not, z offset, type, direction, start distance and oranges. The
    /// movement, length and speed keep what the cell had.
    /// </summary>
    public void SetFromElement(TrafficBlockElement e)
    {
        if (create is not null) create.isOn = e.create;
        OnCreateValueChanged();
        SetNumber(zOffsetField, e.zOffset);
        if (obstacleType is not null) obstacleType.value = (int)e.obstacleType;
        if (directionType is not null) directionType.value = (int)e.direction;
        SetNumber(distanceField, (int)MathF.Round(e.distanceToPlay));
        foreach (var o in oranges)
            if (o.toggle is not null && o.line is >= 0 and < TrafficBlockElement.OrangeRows && o.column is >= 0 and < TrafficBlockElement.OrangeColumns)
                o.toggle.isOn = e.oranges[o.line, o.column];
    }

    /// <summary>The editor's clear: unused, no type, distance and z offset 0, still, no oranges (direction, length, speed stay).</summary>
    public void ClearCell()
    {
        if (create is not null) create.isOn = false;
        OnCreateValueChanged();
        if (obstacleType is not null) obstacleType.value = 0;
        SetNumber(distanceField, 0);
        if (movementType is not null) movementType.value = 0;
        SetNumber(zOffsetField, 0);
        foreach (var o in oranges)
            if (o.toggle is not null) o.toggle.isOn = false;
    }

    private Toggle? ToggleAt(int r, int c)
    {
        foreach (var o in oranges)
            if (o.line == r && o.column == c) return o.toggle;
        return null;
    }

    private string OrangeKey(int r, int c) =>
        Key + "orange" + r.ToString(CultureInfo.InvariantCulture) + c.ToString(CultureInfo.InvariantCulture);

    // ---- number fields, shared with the top panel ----

    /// <summary>Parses a field as a whole number (a missing field reads 0).</summary>
    /// <exception cref="FormatException">The text is not a whole number; the field is marked.</exception>
    internal static int Whole(InputField? field)
    {
        if (field is null) return 0;
        if (TryWhole(field.text, out var v)) return v;
        Mark(field, true);
        throw new FormatException($"\"{field.text}\" is not a whole number ({field.name})");
    }

    /// <summary>Optional sign, then digits, within the range of a 32-bit number; spaces around are allowed.</summary>
    public static bool TryWhole(string? text, out int value) =>
        int.TryParse(text?.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    internal static InputField? FirstBad(params InputField?[] fields)
    {
        InputField? first = null;
        foreach (var f in fields)
        {
            if (f is null) continue;
            var bad = !TryWhole(f.text, out _);
            Mark(f, bad);
            if (bad) first ??= f;
        }
        return first;
    }

    internal static void SetNumber(InputField? field, int value)
    {
        if (field is null) return;
        field.text = value.ToString(CultureInfo.InvariantCulture);
        Mark(field, false);
    }

    /// <summary>Tints a field's background as holding a bad number, or back to normal.</summary>
    internal static void Mark(InputField field, bool bad)
    {
        if (field.targetGraphic is { } g) g.color = bad ? FieldErrorColor : FieldColor;
    }

    /// <summary>Whether a field is shown as holding a bad number.</summary>
    public static bool IsMarked(InputField field) => field.targetGraphic is { } g && g.color == FieldErrorColor;
}
