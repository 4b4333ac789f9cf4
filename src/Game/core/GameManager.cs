using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// The one central object of the game: it survives every scene, owns the balance settings, the data tables and the
/// player record, and runs the start-up routine. Its operations are spread over partial files by subsystem.
/// </summary>
public sealed partial class GameManager : Component
{
    public enum UnitRace { Animal = 0, Human = 1, EpicAnimal = 2, Building = 3 }
    public enum StatType { Hp = 0, Atk = 1, AtkSpd = 2, MovSpd = 3, DamageResist = 4, Miss = 5, LifeSteal = 6 }
    public enum DataLvType { SpawnRank = 0, InventoryLv = 1, RecruitLimit = 2, RecruitSpeed = 3, FieldLimit = 4, DeathReduction = 5, CloneChance = 6 }
    public enum MapType { Forest = 0, Viliage = 1, City = 2, MilitaryBase = 3, Canyon = 4, Jungle = 5, Safari = 6, EpicMap = 7 }
    public enum WorldType { Canyon = 0, Jungle = 1, Safari = 2 }
    public enum GridType { MainGrid = 0, World_CanyonGrid = 1, World_JungleGrid = 2, World_SafariGrid = 3, EpicGrid = 4 }
    public enum ClearRewardType { Gold = 0, Gem = 1, Box = 2, SpawnRank = 3, Unit = 4 }
    public enum RaidDifficulty { Normal = 0, Hard = 1, VeryHard = 2, Insane = 3 }
    public enum BoxType { SilverBox = 0, GoldBox = 1, EpicBox = 2 }
    public enum CurrencyType { Gold = 0, Dia = 1, Pop = 2 }
    public enum QuestProceeType
    {
        Stage_Clear = 0, Animal_Merge = 1, HP_Upgrade = 2, Animal_Summon = 3, World_Clear = 4, ATK_Upgrade = 5,
        Victory = 6, ATK_SPD_Upgrade = 7, Hunt_Human = 8, SPD_Upgrade = 9, VideoAd_Watch = 10,
    }
    public enum BoostType { Gold = 0, Hp = 1, Attack = 2 }

    /// <summary>The single instance (one per host).</summary>
    public static GameManager? instance { get => Instance.Value; set => Instance.Value = value; }
    static readonly HostLocal<GameManager?> Instance = new();
}
