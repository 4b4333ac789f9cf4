/*
 * Runs the chest panel and the overlays that show what was won. BoxPanelDefault binds slots to the
 * chest table and BoxUpdate refreshes the counts. BoxOpenButton checks, opens, refreshes and then
 * shows the result. Slot position, BoxList index and BoxType value must agree, as one index serves
 * for all three.
 */
using static Menagerie.Game.GameManager;

namespace Menagerie.Game;

// Chests: the chest panel, opening one, and the two result overlays.
public sealed partial class UIManager
{
    public void BoxPanelDefault()
    {
        for (var i = 0; i < BoxSoltList.Count; i++)
        {
            if (i < gm.BoxList.Count) BoxSoltList[i].DefaultSet(gm.BoxList[i]);
            else BoxSoltList[i].GameObject.SetActive(false);
        }
        // Only empty entries are filled; a sprite already set in the overlay stays.
        for (var i = 0; i < gm.BoxList.Count && i < boxOpenPanelCtrl.BoxSpriteList.Count; i++)
            boxOpenPanelCtrl.BoxSpriteList[i] ??= gm.BoxList[i].BoxSprite;
        BoxUpdate();
    }

    public void BoxUpdate()
    {
        for (var i = 0; i < BoxSoltList.Count && i < gm.BoxList.Count; i++) BoxSoltList[i].UpdateSlot(gm.GetPlayerBoxCount((BoxType)i));
        BoxPanelHelpBoxDefault();
        BoxButtonUpdate();
    }

    public void BoxPanelHelpBoxDefault()
    {
        foreach (var s in BoxSoltList) s.CloseHelpBox();
    }

    public void BoxOpenButton(BoxType targetBox)
    {
        if (gm.GetPlayerBoxCount(targetBox) <= 0) return;
        if (!gm.CheckUnitInventorySpace())
        {
            InvenctoryWarning(GetInventoryString());
            return;
        }
        // A null result means no unit came out, so the overlay stays closed and a warning is
        // shown.
        var unit = gm.BoxOpen(targetBox, this);
        if (unit == null)
        {
            InvenctoryWarning("This chest has nothing to give yet");
            return;
        }
        // Read after opening, so the overlay gets the unit's level as it stands with this chest
        // counted.
        var playerData = gm.GetUnitLv(unit.GlobalIndex, unit.LocalIndex);
        BoxUpdate();
        BoxOpenPanelOpen();
        BoxOpenPanelUpdate(targetBox, unit, playerData);
        if (gm.GetPlayerBoxTotalCount() <= 0) BoxPanel.SetActive(false);
    }

    public void BoxOpenPanelOpen() => BoxOpenPanel.SetActive(true);

    /// <summary>
    /// Passes the level and the one after it: an unlocked unit at level 3 gives true, 3, 4, while
    /// level 0 gives false, 0, 1.
    /// </summary>
    public void BoxOpenPanelUpdate(BoxType taretBox, UnitData BoxResult, PlayerUnitLv playerData)
    {
        var l = playerData.Lv;
        boxOpenPanelCtrl.BoxUpdate(taretBox, BoxResult, playerData.isUnlock && l != 0, l, l + 1);
    }

    public void EpicOpenPanelOpen() => EpicOpenPanel.SetActive(true);

    public void EpicOpenPanelUpdate(UnitData targetEpic, PlayerUnitLv playerData)
    {
        var l = playerData.Lv;
        epicOpenPanelCtrl.EpicUpdate(targetEpic, playerData.isUnlock && l != 0, l, l + 1);
    }
}
