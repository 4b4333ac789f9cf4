using Menagerie.Engine;
using static Menagerie.Game.GameManager;

namespace Menagerie.Game;

// The reward tracks: the quest of the main screen, the achievement list and the archive tickets.
public sealed partial class UIManager
{
    public void QuestPanelDefault() => questCtrl.DefaultSet();

    public void QuestPanelUpdate() => questCtrl.QuestUpdate(gm.GetCurrentQuest());

    public void ReciveQuestReward(QuestData targetData)
    {
        var paid = gm.GetQuestReward(targetData); // read first: finishing a pass through the list raises later rewards
        gm.QuestRewardComplited(targetData);
        QuestPanelUpdate();
        QuestRewardSound();
        InvenctoryWarning("+" + GameManager.FormatAmount(paid) + " gold");
        TutorialQuestHook();
    }

    public void AchievePanelDefault()
    {
        foreach (var s in AchieveSlotList) s.GameObject.SetActive(false);
        for (var i = 0; i < gm.achieveList.Count && i < AchieveSlotList.Count; i++)
        {
            AchieveSlotList[i].GameObject.SetActive(true);
            AchieveSlotList[i].DefaultSet(gm.achieveList[i]);
        }
        archiveProRewardCtrl.Default(this);
        AchievePanelUpdate();
    }

    public void AchievePanelUpdate()
    {
        var n = Math.Min(gm.achieveList.Count, AchieveSlotList.Count);
        for (var i = 0; i < n; i++) AchieveSlotList[i].UpdateAchieveSlot(gm.GetPlayerAchive(i));
        // Claimable first, then the open ones, then done, then locked; each group in table order.
        var ordered = AchieveSlotList.Take(n)
            .OrderBy(s => s.Claimable ? 0 : s.ActiveState ? 1 : gm.GetPlayerAchive(s.thisData.index).AllCompleted ? 2 : 3)
            .ThenBy(s => s.thisData.index).ToList();
        var first = ordered.Count == 0 ? 0 : ordered.Min(s => s.Transform.GetSiblingIndex());
        for (var i = 0; i < ordered.Count; i++) ordered[i].Transform.SetSiblingIndex(first + i);
        AchivePopUpCtrl(AnyAchieveClaimable());
        archiveProRewardCtrl.UpdateArchiveRewardPanel(gm.GetPlayerArchiveRewardProcess());
    }

    /// <summary>Whether any achievement's reward waits to be claimed (the badge on the achievement button).</summary>
    public bool AnyAchieveClaimable() => AchieveSlotList.Any(s => s.GameObject.ActiveSelf && s.Claimable);

    public void AchieveRewardButton(int AchieveIndex)
    {
        if (!gm.CheckAchieveComplete(AchieveIndex)) return;
        gm.AchieveRewardComplited(AchieveIndex);
        AchivePopUpCtrl(false);
        AchievePanelUpdate();
        GemRewardSound();
    }

    public void AchiveTiketReward(BoxType targetBox)
    {
        MenuFind.Sound(SoundManager.MainSFXType.EpicReward);
        gm.GetTiketReward(targetBox, this);
        BoxUpdate();
        var i = (int)targetBox;
        InvenctoryWarning("+1 " + (i < gm.BoxList.Count ? gm.BoxList[i].BoxName : "chest"));
    }
}
