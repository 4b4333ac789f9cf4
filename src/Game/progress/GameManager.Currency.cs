using System.Globalization;
using Menagerie.Engine;
using static Menagerie.Game.AchieveData;

namespace Menagerie.Game;

// Currencies, prices, upgrades and the values derived from upgrade levels. Money and level formulas run in single
// precision and round halves to the even neighbour.
public sealed partial class GameManager
{
    /// <summary>Adds (or, with a negative value, takes) an amount of a currency; gains feed the Gold and Gem achievements.</summary>
    public void AddCurrency(CurrencyType currencyType, int value)
    {
        var i = player.info;
        switch (currencyType)
        {
            case CurrencyType.Gold:
                i.Gold += value;
                if (value > 0) PlayerAchieveProcessAdd(AchieveType.Gold, value);
                break;
            case CurrencyType.Dia:
                i.Dia += value;
                if (value > 0) PlayerAchieveProcessAdd(AchieveType.Gem, value);
                break;
            case CurrencyType.Pop:
                i.Pop += value;
                break;
        }
    }

    /// <summary>Gold won in a battle, win or loss.</summary>
    public void AddStageClearGold(int value)
    {
        player.info.Gold += value;
        if (value > 0) PlayerAchieveProcessAdd(AchieveType.Gold, value);
    }

    public long GetCurrency(CurrencyType currencyType) => currencyType switch
    {
        CurrencyType.Gold => player.info.Gold,
        CurrencyType.Dia => player.info.Dia,
        CurrencyType.Pop => player.info.Pop,
        _ => 0,
    };

    /// <summary>Whether the balance covers <paramref name="TargetValue"/>.</summary>
    public bool CheckCurrency(CurrencyType currencyType, int TargetValue) => GetCurrency(currencyType) - TargetValue >= 0;

    /// <summary>The short text of a balance: 999, 1.3K, 1000K, 2M, 1.5B (the B step is a hundred million).</summary>
    public string GetCurrencyFormat(CurrencyType currencyType) => FormatAmount(GetCurrency(currencyType));

    public static string FormatAmount(long v)
    {
        var inv = CultureInfo.InvariantCulture;
        if (v >= 100_000_000) return (v / 100_000_000f).ToString("0.#", inv) + "B";
        if (v >= 1_000_000) return (v / 1_000_000f).ToString("0.#", inv) + "M";
        if (v >= 1_000) return (v / 1_000f).ToString("0.#", inv) + "K";
        return v.ToString(inv);
    }

    /// <summary>Price of the level after <paramref name="currentLevel"/> of a status (<paramref name="isStat"/>) or account upgrade.</summary>
    public int GetUpgradeCost(int StatIndex, int currentLevel, bool isStat) => Data.GetUpgradeCost(StatIndex, currentLevel, isStat);

    static int GrowthTerm(float additional, int level) => GameData.GrowthTerm(additional, level);

    public void StatusUpgrade(int value, StatType upgradeType)
    {
        player.info.statLvList[(int)upgradeType] += value;
        PlayerAchieveProcessAdd(AchieveType.UpgradeStat, 1);
    }

    /// <summary>Raises an account level; the spawn rank is set to <paramref name="value"/>, not raised by it.</summary>
    public void DataLvUpgrade(int value, DataLvType targetType)
    {
        var t = (int)targetType;
        if (t >= 0 && t < DataStatList.Count && DataStatList[t].isVisible) PlayerAchieveProcessAdd(AchieveType.UpgradeStat, 1);
        var d = player.info.dataLv;
        switch (targetType)
        {
            case DataLvType.SpawnRank: d.SpawnRankLv = value; break;
            case DataLvType.InventoryLv: d.InventoryLv += value; break;
            case DataLvType.RecruitLimit: d.RecruitLimitLv += value; break;
            case DataLvType.RecruitSpeed: d.RecruitSpeedLv += value; break;
            case DataLvType.FieldLimit: d.FieldLimitLv += value; break;
            case DataLvType.DeathReduction: d.DeathReducionLv += value; break;
            case DataLvType.CloneChance: d.CloneChanceLv += value; break;
        }
    }

    public int GetStatusLv(StatType statusType) => player.info.statLvList[(int)statusType];

    public int GetDataLv(DataLvType targetType)
    {
        var d = player.info.dataLv;
        return targetType switch
        {
            DataLvType.SpawnRank => d.SpawnRankLv,
            DataLvType.InventoryLv => d.InventoryLv,
            DataLvType.RecruitLimit => d.RecruitLimitLv,
            DataLvType.RecruitSpeed => d.RecruitSpeedLv,
            DataLvType.FieldLimit => d.FieldLimitLv,
            DataLvType.DeathReduction => d.DeathReducionLv,
            DataLvType.CloneChance => d.CloneChanceLv,
            _ => 0,
        };
    }

    public int GetMaxStatusLv(bool isStat) => isStat ? gs.MaxStatusLv : gs.MaxDataStatLv;

    int ClearMainStageIndexOf(int index, bool isStat)
        => isStat ? StatList[index].ClearMainStageIndex : DataStatList[index].ClearMainStageIndex;

    /// <summary>An upgrade opens once more than its <c>ClearMainStageIndex</c> main stages are cleared.</summary>
    public bool StatUnlockCheck(int StatIndex, bool isStat)
        => player.info.MainStageData.StageNumber - 1 >= ClearMainStageIndexOf(StatIndex, isStat);

    /// <summary>The lock text of an upgrade: "CLEAR STAGE " and the stage to clear, counted from 1.</summary>
    public string StatUnlockRequirement(int StatIndex, bool isStat)
        => "CLEAR STAGE " + (ClearMainStageIndexOf(StatIndex, isStat) + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Gold price of a recruit after <paramref name="currentLevel"/> recruits bought; the first three are free. Every
    /// Recruit Speed level takes <c>RecruitSpeedDiscount</c> percent off (rounded), so recruits keep coming for longer.
    /// </summary>
    public int GetSpawnGoldCost(int currentLevel)
    {
        if (currentLevel < 3) return 0;
        var price = spawnGoldData.BaseCost + GrowthTerm(spawnGoldData.AdditionalCost, currentLevel);
        var off = gs.RecruitSpeedDiscount * player.info.dataLv.RecruitSpeedLv;
        if (off <= 0) return price;
        return (int)MathF.Round(price * MathF.Max(0f, 1f - off / 100f), MidpointRounding.ToEven);
    }

    /// <summary>Recruits that cost nothing at the start of every battle: <c>FreeRecruitsPerLevel</c> per Recruit Limit level.</summary>
    public int GetFreeRecruits() => gs.FreeRecruitsPerLevel * player.info.dataLv.RecruitLimitLv;

    /// <summary>The most units the board holds at once: <c>DefaultFieldLimit</c> plus <c>FieldLimitPerLevel</c> per Field Limit level.</summary>
    public int GetFieldLimit() => gs.DefaultFieldLimit + gs.FieldLimitPerLevel * player.info.dataLv.FieldLimitLv;

    /// <summary>The flat recruit price.</summary>
    public int GetSpawnPrice() => gs.DefaultSpawnPrice;

    public bool CheckSpawnPurchase() => player.info.Gold >= GetSpawnPrice();

    /// <summary>Inventory places: the base size plus one per inventory level.</summary>
    public int GetMaxInventroy() => gs.MaxInventory + player.info.dataLv.InventoryLv;

    /// <summary>Clone chance of a recruit in percent: two points per level.</summary>
    public float GetClonePersentage() => player.info.dataLv.CloneChanceLv * 2;

    /// <summary>The epic bonus factor of an epic level.</summary>
    public float EpicLvVariable(int EpicLv) => gs.epivLvVariable * EpicLv;
}
