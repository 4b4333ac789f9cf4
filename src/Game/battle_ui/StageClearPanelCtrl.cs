/*
 * Fills in the end-of-battle display: one component switches between the victory and defeat panels
 * and passes the payment on to the reward row, the other shows a picture with a count. In both,
 * Default looks up the child objects and has to run before the update method, which skips
 * references that are still null.
 */
using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>The result panel: victory or defeat, with the row of what the battle paid.</summary>
public sealed class StageClearPanelCtrl : Component
{
    public GameObject? VictoryPanel;
    public GameObject? DefeatPanel;
    public RewardSlotCtrl? rewardGrid;

    public void Default()
    {
        VictoryPanel = ObjectPath.Find(Transform, "VictoryPanel");
        DefeatPanel = ObjectPath.Find(Transform, "DefeatPanel");
        rewardGrid = ObjectPath.Get<RewardSlotCtrl>(Transform, "RewardGrid");
        VictoryPanel?.SetActive(false);
        DefeatPanel?.SetActive(false);
    }

    /// <summary>
    /// Exactly one of the two panels is left active, whatever an earlier call showed. The reward
    /// row is refreshed after a defeat as well.
    /// </summary>
    public void StageClearPanelUpdate(bool winCheck, StageData? targetStage, int CurrentGold)
    {
        VictoryPanel?.SetActive(winCheck);
        DefeatPanel?.SetActive(!winCheck);
        rewardGrid?.UpdateRewardSlots(winCheck, targetStage, CurrentGold);
    }
}

/// <summary>One line of a per-unit death summary: the unit's picture and how many fell.</summary>
public sealed class DeathSlotCtrl : Component
{
    public Text? deathText;
    public Image? thisSprite;

    public void Default()
    {
        deathText = Transform.Find("Text")?.GameObject.GetComponent<Text>();
        thisSprite = Transform.Find("UnitSprite")?.GameObject.GetComponent<Image>();
    }

    /// <summary>
    /// A null sprite is assigned as it is, which clears the picture of a reused slot.
    /// </summary>
    public void UpdateSlot(Sprite? targetSprite, int targetCount)
    {
        if (thisSprite != null) thisSprite.Sprite = targetSprite;
        if (deathText != null) deathText.Content = targetCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
