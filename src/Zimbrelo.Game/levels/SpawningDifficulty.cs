namespace Zimbrelo.Game.Levels;

/// <summary>How hard the layouts of a table entry are; only the first four are ever asked for.</summary>
public enum SpawningDifficulty
{
    SuperEasy = 0,
    Easy = 1,
    Normal = 2,
    Hard = 3,
    SuperEasyAndEasy = 4,
    EasyAndNormal = 5,
}
