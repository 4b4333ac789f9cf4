using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>The balance values set by the designers, a component on the game manager's object.</summary>
public sealed class GameSetting : Component
{
    /// <summary>Base inventory size.</summary>
    public int MaxInventory;

    /// <summary>Highest level of a status upgrade.</summary>
    public int MaxStatusLv;

    /// <summary>Highest level of an account upgrade.</summary>
    public int MaxDataStatLv;

    public float DefaultRecruitSpeed;
    public int DefaultRecruitLimit;

    /// <summary>Units the board holds at once before any Field Limit level.</summary>
    public int DefaultFieldLimit = 20;

    /// <summary>More units on the board per Field Limit level.</summary>
    public int FieldLimitPerLevel = 2;

    /// <summary>Free recruits at the start of every battle per Recruit Limit level.</summary>
    public int FreeRecruitsPerLevel = 1;

    /// <summary>Percent off the recruit price per Recruit Speed level.</summary>
    public float RecruitSpeedDiscount = 5f;

    /// <summary>Index of the last stage of each map.</summary>
    public int MaxMainStage;
    public int MaxCanyonStage;
    public int MaxJungleStage;
    public int MaxSafriaStage;

    /// <summary>Highest raid difficulty index.</summary>
    public int RaidDifficultyMax;

    /// <summary>Percent of health per level (status level or enemy level).</summary>
    public float hpVariable;

    /// <summary>Percent of attack per level (status level or enemy level).</summary>
    public float atkVariable = 10f;

    public float adkSpdVariable = 10f;
    public float spdVriable = 10f;

    /// <summary>Damage resistance, miss chance and life steal (percent) per status level.</summary>
    public float resistVariable = 10f;
    public float missVariable = 10f;
    public float lifeStealVariable = 10f;

    /// <summary>Epic unit bonus per epic level.</summary>
    public float epivLvVariable = 0.5f;

    /// <summary>Flat recruit price.</summary>
    public int DefaultSpawnPrice = 10;

    public float SpawnPriceVariable = 0.5f;

    /// <summary>Quest reward growth per cycle.</summary>
    public float QuestRewardVariable;
}
