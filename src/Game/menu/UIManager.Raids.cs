/*
 * Runs the raid panel and pays its rewards. A raid and a difficulty combine into one stage number,
 * which indexes both the clear flags of the epic grid and the claim records. RaidPanelUpdate turns
 * these into a state for each reward, and GetRaidReward checks them again before paying, marks the
 * claim and updates the slot.
 */
using static Menagerie.Game.GameManager;
using State = Menagerie.Game.RaidPanelCtrl.RaidRewardState;

namespace Menagerie.Game;

// Raids: epic stages at four difficulties, each paying gold, gems and an epic unit once.
public sealed partial class UIManager
{
    /// <summary>
    /// Opens on the first raid, then scans the claim records, four to a raid, so three raids cover
    /// numbers 0 to 11. The scan only switches the badge on.
    /// </summary>
    public void RaidPanelDefault()
    {
        raidPanelCtrl.Default();
        if (gm.raidList.Count > 0) RaidPanelUpdate(0, RaidDifficulty.Normal);
        // The badge tells of an epic unit waiting in any raid, not only the one shown first.
        for (var n = 0; n < gm.player.info.EpicRewardData.Count && n < gm.raidList.Count * 4; n++)
            if (GetRewardState(IsEpicCleared(n), gm.GetPlayerRaidRewardData(n).GetEpicReward) == State.Active) RaidPopUpCtrl(true);
    }

    /// <summary>
    /// A number outside the list counts as not cleared.
    /// </summary>
    bool IsEpicCleared(int n)
    {
        var clear = gm.GetPlayerStagaeData((int)GridType.EpicGrid).isClear;
        return n >= 0 && n < clear.Count && clear[n];
    }

    /// <summary>
    /// Being uncleared wins over the claim flag, so Get needs both to be true.
    /// </summary>
    public State GetRewardState(bool PlayerClearRaid, bool rewardClaimed)
        => !PlayerClearRaid ? State.InActive : rewardClaimed ? State.Get : State.Active;

    public void RaidPanelUpdate(int raidIndex, RaidDifficulty difficulty)
    {
        var n = gm.GetRaidStageNumber(raidIndex, (int)difficulty);
        var epic = gm.GetPlayerStagaeData((int)GridType.EpicGrid);
        var cleared = IsEpicCleared(n);
        // Showing a raid also selects it: the number is written into the player's epic grid data.
        epic.StageNumber = n;
        var claims = gm.GetPlayerRaidRewardData(n);
        raidPanelCtrl.RaidPanelUpdate(gm.raidList[raidIndex], difficulty,
            GetRewardState(cleared, claims.GetEpicReward), GetRewardState(cleared, claims.GetGoldReward),
            GetRewardState(cleared, claims.GetGemReward), epic.isClear);
    }

    public void GetRaidReward(RaidStageData targetRaid, RaidRewardSlot targetSlot, ClearRewardType rewardType, RaidDifficulty difficulty)
    {
        var d = (int)difficulty;
        var n = gm.GetRaidStageNumber(targetRaid.Index, d);
        var claims = gm.GetPlayerRaidRewardData(n);
        var stage = targetRaid.stageList[d];
        int At(int i) => i < stage.IntRewards.Count ? stage.IntRewards[i] : 0;
        // An uncleared stage pays nothing and makes no sound.
        if (!IsEpicCleared(n)) return;
        switch (rewardType)
        {
            case ClearRewardType.Unit:
                var unit = gm.GetUnit_UsingId(stage.UnitReward);
                if (unit == null || claims.GetEpicReward) return;
                var owned = gm.GetUnitLv(unit.GlobalIndex, unit.LocalIndex);
                // Room is needed only for a unit not yet unlocked; an owned one passes even with a
                // full inventory.
                if (!owned.isUnlock && !gm.CheckUnitInventorySpace())
                {
                    InvenctoryWarning(GetInventoryString());
                    return;
                }
                claims.GetEpicReward = true;
                targetSlot.UpdateEpicRewardStates(State.Get, unit, true);
                gm.PlayerGetEpicUnit(unit);
                EpicOpenPanelOpen();
                // Fetches the level again after the unit was granted, because the record in owned
                // was read before it.
                EpicOpenPanelUpdate(unit, gm.GetUnitLv(unit.GlobalIndex, unit.LocalIndex));
                break;
            case ClearRewardType.Gem:
                if (claims.GetGemReward) return;
                targetSlot.UpdateNormalRewardStates(State.Get, At(1));
                gm.AddCurrency(CurrencyType.Dia, At(1));
                claims.GetGemReward = true;
                break;
            // Any type other than Unit and Gem is paid as gold.
            default:
                if (claims.GetGoldReward) return;
                targetSlot.UpdateNormalRewardStates(State.Get, At(0));
                gm.AddCurrency(CurrencyType.Gold, At(0));
                claims.GetGoldReward = true;
                break;
        }
        MenuFind.Sound(SoundManager.MainSFXType.EpicReward);
    }
}
