/*
 * Binds the slots of the upgrade panel's two pages to their table rows, keeps them current and
 * carries out purchases. StatSlotDefault runs once while the menu is filled and gives each slot
 * that has a row its data. After that, UpgradeSlotsUpdate shows one page and passes its slots to
 * StatSlotUpdate, which reads level and lock state from the game manager. StatUpgrade changes the
 * level and the currency, then calls UpgradeSlotsUpdate again, so the slots hold no level that the
 * record does not.
 */
using static Menagerie.Game.GameManager;

namespace Menagerie.Game;

// The upgrade panel: status levels paid in gold, account levels paid in gems.
public sealed partial class UIManager
{
    /// <summary>The account level that the panel never offers.</summary>
    const int HiddenDataSlot = (int)DataLvType.DeathReduction;

    public void StatSlotDefault()
    {
        for (var i = 0; i < StatSlotList.Count; i++)
        {
            if (i < gm.StatList.Count)
            {
                StatSlotList[i].Default(gm.StatList[i], i);
                StatSlotUpdate(i, true);
            }
            else StatSlotList[i].GameObject.SetActive(false);
        }
        // Slots beyond the end of the table are switched off, so the scene may hold more slots
        // than there are rows.
        for (var i = 0; i < DataStatSlotList.Count; i++)
        {
            if (i >= gm.DataStatList.Count)
            {
                DataStatSlotList[i].GameObject.SetActive(false);
                continue;
            }
            if (!gm.DataStatList[i].isVisible) DataStatSlotList[i].GameObject.SetActive(false);
            // A row that is not visible is still bound after its slot is hidden; StatSlotUpdate
            // then returns early for it.
            DataStatSlotList[i].Default(gm.DataStatList[i], i);
            StatSlotUpdate(i, false);
        }
    }

    public void UpgradeSlotsUpdate(bool isStat)
    {
        StatGrid.SetActive(isStat);
        DataStatGrid.SetActive(!isStat);
        if (isStat)
        {
            for (var i = 0; i < StatSlotList.Count; i++)
                if (i < gm.StatList.Count) StatSlotUpdate(i, true);
                else StatSlotList[i].GameObject.SetActive(false);
        }
        else
        {
            for (var i = 0; i < DataStatSlotList.Count; i++)
                if (i < gm.DataStatList.Count) StatSlotUpdate(i, false);
                else DataStatSlotList[i].GameObject.SetActive(false);
        }
        UpgradeTabsUpdate(isStat);
    }

    /// <summary>
    /// The slot index is cast straight to the enum here, while StatUpgrade reads the type from the
    /// table row. The rows must therefore stand in enum order, or a slot would show one level and
    /// buy another.
    /// </summary>
    public void StatSlotUpdate(int StatIndex, bool isStat)
    {
        if (isStat)
        {
            var level = gm.GetStatusLv((StatType)StatIndex);
            StatSlotList[StatIndex].SlotUpdate(level, !gm.StatUnlockCheck(StatIndex, true), StatIndex);
            return;
        }
        if (!gm.DataStatList[StatIndex].isVisible) return;
        var lv = gm.GetDataLv((DataLvType)StatIndex);
        DataStatSlotList[StatIndex].SlotUpdate(lv, !gm.StatUnlockCheck(StatIndex, false), StatIndex);
        if (StatIndex == HiddenDataSlot) DataStatSlotList[StatIndex].GameObject.SetActive(false);
    }

    /// <summary>
    /// TargetValue is the price. Too little currency or a level already at its maximum returns
    /// before anything changes, so a refused purchase costs nothing and makes no sound.
    /// </summary>
    public void StatUpgrade(int SlotIndex, int TargetValue, bool isStat)
    {
        var currency = isStat ? CurrencyType.Gold : CurrencyType.Dia;
        if (!gm.CheckCurrency(currency, TargetValue)) return;
        if (isStat)
        {
            var type = (StatType)gm.StatList[SlotIndex].StatType;
            if (gm.GetStatusLv(type) >= gm.GetMaxStatusLv(true)) return;
            gm.StatusUpgrade(1, type);
        }
        else
        {
            var type = (DataLvType)gm.DataStatList[SlotIndex].dataStatType;
            var level = gm.GetDataLv(type);
            // At level 3 the spawn rank is handed 4, while another account type is handed 1 as the
            // amount to add.
            if (level >= gm.GetMaxStatusLv(false)) return;
            // The spawn rank is stored as given rather than raised, so a purchase hands it the next rank.
            gm.DataLvUpgrade(type == DataLvType.SpawnRank ? level + 1 : 1, type);
        }
        gm.AddCurrency(currency, -TargetValue);
        UpgradeSlotsUpdate(isStat);
        QuestPanelUpdate();
        UpgradeSound();
    }

    /// <summary>The page tabs show which page is open.</summary>
    void UpgradeTabsUpdate(bool isStat)
    {
        var tabs = MenuFind.Obj(UpgradePanel.Transform, "Tabs").Transform;
        void Mark(string name, bool on) => MenuFind.Get<Engine.Image>(tabs, name).Color = on ? Palette.Leaf : Palette.PanelLight;
        Mark("StatTab", isStat);
        Mark("DataTab", !isStat);
    }
}
