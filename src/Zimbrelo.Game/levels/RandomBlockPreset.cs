namespace Zimbrelo.Game.Levels;

/// <summary>The block editor's random layouts, by the button that makes them.</summary>
public enum RandomBlockPreset
{
    SuperEasyThreeLane,
    EasyThreeLane,
    SuperEasyTwoLane,
    EasyTwoLane,
    NormalThreeLane,
}
