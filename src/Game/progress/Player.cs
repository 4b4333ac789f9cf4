using Menagerie.Engine;

namespace Menagerie.Game;

// The saved player record. Field names are the JSON keys of the save file and their declaration order is the key
// order, so nothing here may be renamed or reordered without breaking saves already on players' disks.

/// <summary>The whole progress of the player, saved as one JSON file.</summary>
public sealed class Player
{
    /// <summary>Version of the record; the manager's <c>TargetVersion</c> is the current one.</summary>
    public int SaveFileVersion;

    public PlayerInfoData info = new();

    /// <summary>The record of a new player. Its version stays 0 until the first start stamps it.</summary>
    public static Player NewRecord() => new() { SaveFileVersion = 0, info = new PlayerInfoData() };
}

/// <summary>Everything the player has, apart from the record's version.</summary>
public sealed class PlayerInfoData
{
    // Sizes of the fixed lists of a new record; a shorter list read from an older file is filled up to these.
    public const int StatLevelCount = 20;
    public const int AchievementCount = 100;
    public const int UnlockedAchievementsAtStart = 9;
    public const int FactionCount = 10;
    public const int UnitsPerFaction = 30;
    public const int WorldSpawnCount = 6;
    public const int BoxKinds = 3;
    public const int StageSlots = 500;
    public const int EpicStageSlots = 100;
    public const int EpicRewardCount = 100;
    public const int BoostCount = 3;
    public const int TicketCount = 3;
    public const int StartingPop = 7;
    public const string FirstUnitId = "0_0";

    /// <summary>Unix seconds of the last quit (or of the first start), as decimal text.</summary>
    public string UserOutdate = "";

    /// <summary>The units standing on the board, laid out again when a battle scene starts.</summary>
    public List<UnitSaveInfo> unitSaveList = new();

    /// <summary>The inventory: one unit id per unit held.</summary>
    public List<string> InventIndices = new();

    /// <summary>The unit dictionary: every unit type the player has had, without repeats.</summary>
    public List<string> discoveredUnitIndices = new();

    /// <summary>Status-upgrade level per <see cref="GameManager.StatType"/>.</summary>
    public List<int> statLvList = new();

    public PlayerDataLevel dataLv = new();
    public PlayerQuestData quest = new();

    /// <summary>Progress per achievement type index.</summary>
    public List<PlayerAchieveData> achieveList = new();

    public PlayerArchiveProcess playerArchiveProcess = new();

    /// <summary>Ownership and epic level by race index, then local index.</summary>
    public List<PlayerFactionLv> playerFactionsLv = new();

    /// <summary>The six world reward slots: world w has 2w on the left and 2w + 1 on the right.</summary>
    public List<PlayerWorldSpawnRewardData> worldSpawns = new();

    public PlayerPopUp playerPopUp = new();

    public long Gold;
    public long Dia;
    public float PlayerPopTime;

    /// <summary>Recruit counter: every recruit lowers it by one.</summary>
    public long Pop;

    /// <summary>Chests held per <see cref="GameManager.BoxType"/>.</summary>
    public List<int> BoxCounts = new();

    /// <summary>Units recruited for gold so far; prices the next one.</summary>
    public int PlayerSpawnGoldLv;

    public PlayerStageData MainStageData = new();
    public PlayerStageData World_CanyonData = new();
    public PlayerStageData World_JungleData = new();
    public PlayerStageData World_SafariData = new();

    /// <summary>Raid progress, one entry per raid stage (raid × 4 + difficulty).</summary>
    public PlayerStageData EpicStageData = new();

    /// <summary>Raid rewards claimed, one entry per raid stage.</summary>
    public List<PlayerEpicStageRewardData> EpicRewardData = new();

    /// <summary>Running ad boosts, one per <see cref="GameManager.BoostType"/>.</summary>
    public List<PlayerAdBoost> adBoostList = new();

    public bool PlayerTutorial;
    public int TutorialIndex;
    public bool ShowScreenAdPossible;

    /// <summary>Wins counted toward <see cref="ShowScreenAdPossible"/>.</summary>
    public int ShowScreenAdPoSssibleStack;

    public bool BGMMute;
    public bool SFXMute;

    /// <summary>A new player's record.</summary>
    public PlayerInfoData()
    {
        discoveredUnitIndices.Add(FirstUnitId);
        Gold = 0;
        PlayerTutorial = false;
        Pop = StartingPop;
        for (var i = 0; i < AchievementCount; i++) achieveList.Add(NewAchievement(i));
        for (var i = 0; i < BoxKinds; i++) BoxCounts.Add(0);
        for (var i = 0; i < StatLevelCount; i++) statLvList.Add(0);
        MainStageData = new PlayerStageData(StageSlots);
        World_CanyonData = new PlayerStageData(StageSlots);
        World_JungleData = new PlayerStageData(StageSlots);
        World_SafariData = new PlayerStageData(StageSlots);
        EpicStageData = new PlayerStageData(EpicStageSlots);
        for (var i = 0; i < EpicRewardCount; i++) EpicRewardData.Add(new PlayerEpicStageRewardData());
        for (var i = 0; i < FactionCount; i++) playerFactionsLv.Add(PlayerFactionLv.NewFaction());
        for (var i = 0; i < TicketCount; i++) playerArchiveProcess.isRewardGet.Add(false);
        for (var i = 0; i < WorldSpawnCount; i++) worldSpawns.Add(new PlayerWorldSpawnRewardData());
        for (var i = 0; i < BoostCount; i++) adBoostList.Add(new PlayerAdBoost());
    }

    /// <summary>The achievement entry a new record holds at <paramref name="index"/>: the first nine start unlocked.</summary>
    public static PlayerAchieveData NewAchievement(int index)
        => new() { isAchievementUnlocked = index < UnlockedAchievementsAtStart };
}

/// <summary>A unit standing on the board.</summary>
public sealed class UnitSaveInfo
{
    public string UnitId = "";

    /// <summary>The <see cref="GameManager.UnitRace"/>.</summary>
    public int GlobalIndex;

    public int LocalIndex;

    /// <summary>The board cell of the unit's first cell: x = row, y = column.</summary>
    public Vector2Int BasePosition;

    /// <summary>The footprint in rows (x) and columns (y).</summary>
    public Vector2Int Size;
}

/// <summary>Account-upgrade levels, one per <see cref="GameManager.DataLvType"/> in that order.</summary>
public sealed class PlayerDataLevel
{
    public int SpawnRankLv;
    public int InventoryLv;
    public int RecruitLimitLv;
    public int RecruitSpeedLv;
    public int FieldLimitLv;
    public int DeathReducionLv;
    public int CloneChanceLv;
}

/// <summary>Quest progress.</summary>
public sealed class PlayerQuestData
{
    /// <summary>Completed passes through the quest list.</summary>
    public int CycleCount;

    public int currentQuestIndex;

    /// <summary>Events counted for the current quest since it became current.</summary>
    public int EntryCount;
}

/// <summary>Progress of one achievement.</summary>
public sealed class PlayerAchieveData
{
    /// <summary>The counter; it only grows.</summary>
    public int CurrentCount;

    /// <summary>Goals already paid.</summary>
    public int CycleCount;

    public bool isAchievementUnlocked;
    public bool AllCompleted;
}

/// <summary>Archive points and ticket claims.</summary>
public sealed class PlayerArchiveProcess
{
    /// <summary>Archive points.</summary>
    public int CurrentProcess;

    public int Cycle;

    /// <summary>One flag per ticket reward.</summary>
    public List<bool> isRewardGet = new();
}

/// <summary>Ownership and level of the units of one race.</summary>
public sealed class PlayerFactionLv
{
    public List<PlayerUnitLv> factionLv = new();

    public static PlayerFactionLv NewFaction()
    {
        var f = new PlayerFactionLv();
        for (var i = 0; i < PlayerInfoData.UnitsPerFaction; i++) f.factionLv.Add(new PlayerUnitLv());
        return f;
    }
}

/// <summary>Ownership and epic level of one unit type.</summary>
public sealed class PlayerUnitLv
{
    /// <summary>The player owns this unit.</summary>
    public bool isUnlock;

    /// <summary>Epic level: 0 for the first copy, one more for every further copy.</summary>
    public int Lv;
}

/// <summary>The player's state of one world reward slot.</summary>
public sealed class PlayerWorldSpawnRewardData
{
    public bool IsUnlock;

    /// <summary>Units the slot can hand out now.</summary>
    public int AvailbeCount;

    /// <summary>
    /// Unix seconds of the last refill. Held in double precision: a single-precision number cannot tell apart
    /// moments minutes apart at today's Unix times. The file holds a plain JSON number either way.
    /// </summary>
    public double SpawnTime;
}

/// <summary>"New" markers shown by the menu.</summary>
public sealed class PlayerPopUp
{
    public bool World_Canyon;
    public bool World_Jungle;
    public bool World_Savanna;
    public bool Raid_Wolf;
    public bool Raid_Griffin;
    public bool Raid_WhiteDeer;
    public bool InventoryNew;
}

/// <summary>Progress on one map.</summary>
public sealed class PlayerStageData
{
    /// <summary>
    /// Main map and worlds: stages won, which is also the index of the stage played next. Epic map: the raid stage
    /// chosen last.
    /// </summary>
    public int StageNumber;

    /// <summary>Stage i has been won.</summary>
    public List<bool> isClear = new();

    public PlayerStageData() { }

    public PlayerStageData(int stageSlots)
    {
        for (var i = 0; i < stageSlots; i++) isClear.Add(false);
    }
}

/// <summary>Which rewards of one raid stage have been claimed.</summary>
public sealed class PlayerEpicStageRewardData
{
    public bool GetEpicReward;
    public bool GetGoldReward;
    public bool GetGemReward;
}

/// <summary>One ad boost.</summary>
public sealed class PlayerAdBoost
{
    /// <summary>The boost is running.</summary>
    public bool IsWatched;

    /// <summary>Seconds left.</summary>
    public float CurrentTime;
}
