using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game.Levels;

/// <summary>The block editor's top panel: the lane toggles and the cross traffic at the end of the block.</summary>
public sealed class UIBlockTop : Behaviour
{
    public Toggle? lane1;
    public Toggle? lane2;
    public Toggle? lane3;
    public InputField? leftDistance;
    public InputField? rightDistance;
    public Dropdown? leftObstacleType;
    public Dropdown? rightObstacleType;

    private string Key => name;

    /// <summary>Copies the panel into a layout's top members.</summary>
    /// <exception cref="FormatException">A distance is not a whole number; the field is marked and the layout is left as it was.</exception>
    public void Apply(TrafficBlock block)
    {
        int left = UIBlockElement.Whole(leftDistance), right = UIBlockElement.Whole(rightDistance);
        block.lane_1 = lane1?.isOn == true;
        block.lane_2 = lane2?.isOn == true;
        block.lane_3 = lane3?.isOn == true;
        block.leftDistance = left;
        block.rightDistance = right;
        block.leftObstacleType = (TrafficBlockObstacleType)(leftObstacleType?.value ?? 0);
        block.rightObstacleType = (TrafficBlockObstacleType)(rightObstacleType?.value ?? 0);
    }

    /// <summary>Takes a loaded layout's top members.</summary>
    public void SetFrom(TrafficBlock block)
    {
        if (lane1 is not null) lane1.isOn = block.lane_1;
        if (lane2 is not null) lane2.isOn = block.lane_2;
        if (lane3 is not null) lane3.isOn = block.lane_3;
        UIBlockElement.SetNumber(leftDistance, block.leftDistance);
        UIBlockElement.SetNumber(rightDistance, block.rightDistance);
        if (leftObstacleType is not null) leftObstacleType.value = (int)block.leftObstacleType;
        if (rightObstacleType is not null) rightObstacleType.value = (int)block.rightObstacleType;
    }

    /// <summary>The editor's clear: no cross traffic, both distances 0, the lane toggles off.</summary>
    public void ClearTop()
    {
        UIBlockElement.SetNumber(leftDistance, 0);
        UIBlockElement.SetNumber(rightDistance, 0);
        if (leftObstacleType is not null) leftObstacleType.value = 0;
        if (rightObstacleType is not null) rightObstacleType.value = 0;
        foreach (var t in new[] { lane1, lane2, lane3 })
            if (t is not null) t.isOn = false;
    }

    public InputField? FirstBadField() => UIBlockElement.FirstBad(leftDistance, rightDistance);

    public string FieldLabel(InputField field) => field == leftDistance ? "Distância à esquerda" : field == rightDistance ? "Distância à direita" : field.name;

    /// <exception cref="FormatException">A distance is not a whole number; nothing is written.</exception>
    public void SaveToPrefs()
    {
        int left = UIBlockElement.Whole(leftDistance), right = UIBlockElement.Whole(rightDistance);
        PlayerPrefs.SetInt(Key + "leftDistance", left);
        PlayerPrefs.SetInt(Key + "leftObstacleType", leftObstacleType?.value ?? 0);
        PlayerPrefs.SetInt(Key + "rightDistance", right);
        PlayerPrefs.SetInt(Key + "rightObstacleType", rightObstacleType?.value ?? 0);
    }

    public void LoadFromPrefs()
    {
        UIBlockElement.SetNumber(leftDistance, PlayerPrefs.GetInt(Key + "leftDistance"));
        UIBlockElement.SetNumber(rightDistance, PlayerPrefs.GetInt(Key + "rightDistance"));
        if (leftObstacleType is not null) leftObstacleType.value = PlayerPrefs.GetInt(Key + "leftObstacleType");
        if (rightObstacleType is not null) rightObstacleType.value = PlayerPrefs.GetInt(Key + "rightObstacleType");
    }
}
