/*
 * Fills the collection book. One pool of slots serves both pages: DictionarUpdate hides them all,
 * then shows one per unit of the chosen race. DiconaryTypeChangeButton stores the page in
 * diconaryType before redrawing, and DictionarUpdate itself leaves that field alone.
 */
using Menagerie.Engine;
using static Menagerie.Game.GameManager;

namespace Menagerie.Game;

// The collection book: animals on one page, epic animals on the other.
public sealed partial class UIManager
{
    public void DictionaryDefault()
    {
        for (var i = 0; i < DicionnarySlotList.Count; i++) DicionnarySlotList[i].DefaultSet(i);
        DicionaryChangeButtonCtrl(diconaryType);
    }

    public void DictionarUpdate(DiconaryType targetDicionaryType, bool ScrolNormalized)
    {
        DicionaryTitle.Content = targetDicionaryType.ToString();
        if (ScrolNormalized) DicionaryScroll.NormalizedPosition = new Vector2(0, 1);
        // Resets the sideways offset only; the vertical position is kept.
        DicionaryGridRect.AnchoredPosition = new Vector2(0, DicionaryGridRect.AnchoredPosition.Y);
        DicionaryScroll.Vertical = targetDicionaryType == DiconaryType.NORMAL;
        var race = targetDicionaryType == DiconaryType.NORMAL ? (int)UnitRace.Animal : (int)UnitRace.EpicAnimal;
        var count = gm.GetRaceTotalCount(race);
        foreach (var s in DicionnarySlotList) s.GameObject.SetActive(false);
        for (var k = 0; k < count && k < DicionnarySlotList.Count; k++)
        {
            var unit = gm.GetUnit(race, k);
            // A gap in the table leaves its slot hidden, and later units keep their own positions.
            if (unit == null) continue;
            var slot = DicionnarySlotList[k];
            slot.GameObject.SetActive(true);
            // Every unit first gets its undiscovered look, and the call below changes it for those
            // the player has found.
            slot.SlotUpdate_LockCheckBefore(unit);
            if (gm.FindUnitIDictionary(unit)) slot.SlotUpdate_LockCheck();
        }
        DicionaryChangeButtonCtrl(targetDicionaryType);
    }

    /// <summary>
    /// Pressing for the page already open does nothing, not even a sound.
    /// </summary>
    public void DiconaryTypeChangeButton(bool isLeft)
    {
        var target = isLeft ? DiconaryType.NORMAL : DiconaryType.EPIC;
        if (target == diconaryType) return;
        diconaryType = target;
        NormalButtonSound();
        DictionarUpdate(target, true);
    }

    /// <summary>
    /// Hides the arrow that leads to the page being shown.
    /// </summary>
    public void DicionaryChangeButtonCtrl(DiconaryType targetDicionaryType)
    {
        DicionaryLeftButton.SetActive(targetDicionaryType != DiconaryType.NORMAL);
        DicionaryRightButton.SetActive(targetDicionaryType != DiconaryType.EPIC);
    }
}
