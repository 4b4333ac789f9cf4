using Menagerie.Engine;
using static Menagerie.Game.AchieveData;

namespace Menagerie.Game;

// The three reward tracks beside the main progress: the quest cycle, the achievement counters and the archive tickets.
public sealed partial class GameManager
{
    /// <summary>The first pass through the quest list offers only this many quests.</summary>
    public const int FirstPassQuestCount = 12;

    /// <summary>Archive points at which tickets 0, 1 and 2 (silver, gold, epic chest) can be claimed.</summary>
    static readonly int[] TicketThresholds = { 30, 60, 100 };

    /// <summary>Archive points taken off when all three tickets are claimed.</summary>
    public const int ArchiveBarPoints = 100;

    // ---- quests ----

    /// <summary>The current quest, or null when the quest table is empty.</summary>
    public QuestData? GetCurrentQuest()
    {
        var k = player.info.quest.currentQuestIndex;
        return k >= 0 && k < QuestList.Count ? QuestList[k] : null;
    }

    /// <summary>Counts an event for the current quest if it is of that kind; redraws the quest panel when one is given.</summary>
    public void AddQuestProcess(QuestProceeType targetQuest, IProgressPanels? ui = null)
    {
        var q = GetCurrentQuest();
        if (q == null || q.processType != (int)targetQuest) return;
        if (q.questSort == (int)QuestData.QuestSort.OnEntry) IncrementEntryCount();
        ui?.QuestPanelUpdate();
    }

    public void IncrementEntryCount() => player.info.quest.EntryCount += 1;

    /// <summary>The status level an Accumulative quest measures.</summary>
    int MeasuredLevel(QuestData q) => q.processType switch
    {
        (int)QuestProceeType.ATK_Upgrade => GetStatusLv(StatType.Atk),
        (int)QuestProceeType.ATK_SPD_Upgrade => GetStatusLv(StatType.AtkSpd),
        (int)QuestProceeType.SPD_Upgrade => GetStatusLv(StatType.MovSpd),
        _ => GetStatusLv(StatType.Hp),
    };

    static bool IsOnEntry(QuestData q) => q.questSort == (int)QuestData.QuestSort.OnEntry;

    int QuestCycle => player.info.quest.CycleCount;

    /// <summary>The absolute goal of the previous cycle (0 in cycle 0).</summary>
    public int GetBeforeGoal(QuestData? targetQuest)
    {
        if (targetQuest == null || QuestCycle == 0) return 0;
        return targetQuest.TargetCount + (QuestCycle - 1) * targetQuest.IncrementAmount;
    }

    /// <summary>Progress shown for a quest: events counted, or the level above the previous cycle's goal.</summary>
    public int GetQuestProcess(QuestData? targetQuest)
    {
        if (targetQuest == null) return 0;
        if (IsOnEntry(targetQuest)) return player.info.quest.EntryCount;
        return MeasuredLevel(targetQuest) - GetBeforeGoal(targetQuest);
    }

    /// <summary>The goal shown for a quest, counted from the previous cycle's goal for a level quest.</summary>
    public int GetQuestGoal(QuestData? targetQuest)
    {
        if (targetQuest == null) return 0;
        var goal = targetQuest.TargetCount + QuestCycle * targetQuest.IncrementAmount;
        return IsOnEntry(targetQuest) ? goal : goal - GetBeforeGoal(targetQuest);
    }

    /// <summary>The reward can be claimed.</summary>
    public bool CheckQuestComplete(QuestData? targetQuest)
        => targetQuest != null && GetQuestProcess(targetQuest) >= GetQuestGoal(targetQuest);

    /// <summary>Gold for a quest: it grows with every pass through the list.</summary>
    public int GetQuestReward(QuestData targetQuest)
    {
        int cycled = QuestCycle * targetQuest.Reward;
        float r = targetQuest.Reward + gs.QuestRewardVariable * cycled;
        return Mathf.RoundToInt(r);
    }

    /// <summary>Pays a quest and moves to the next; the first pass ends after twelve quests, later passes run the whole list.</summary>
    public void QuestRewardComplited(QuestData targetQuest)
    {
        AddCurrency(CurrencyType.Gold, GetQuestReward(targetQuest));
        var q = player.info.quest;
        var next = q.currentQuestIndex + 1;
        q.currentQuestIndex = next;
        q.EntryCount = 0;
        if ((next == FirstPassQuestCount && q.CycleCount < 1) || next >= QuestList.Count)
        {
            q.CycleCount += 1;
            q.currentQuestIndex = 0;
        }
    }

    // ---- achievements ----

    public PlayerAchieveData GetPlayerAchive(int index) => player.info.achieveList[index];

    /// <summary>Grows an achievement counter; it stops at the largest whole number instead of wrapping round.</summary>
    public void PlayerAchieveProcessAdd(AchieveType targetType, int value)
    {
        var a = GetPlayerAchive((int)targetType);
        a.CurrentCount = (int)Math.Clamp((long)a.CurrentCount + value, int.MinValue, int.MaxValue);
    }

    public void PlayerAchieveUnlock(AchieveType targetType) => GetPlayerAchive((int)targetType).isAchievementUnlocked = true;

    /// <summary>The goal of an achievement's current cycle, or null when it has none left.</summary>
    public int? GetAchieveGoal(int index)
    {
        if (index < 0 || index >= achieveList.Count) return null;
        var targets = achieveList[index].TargetCounts;
        var c = GetPlayerAchive(index).CycleCount;
        return c >= 0 && c < targets.Count ? targets[c] : null;
    }

    /// <summary>The achievement is active and its current goal is reached.</summary>
    public bool CheckAchieveComplete(int index)
    {
        var p = GetPlayerAchive(index);
        var goal = GetAchieveGoal(index);
        return p.isAchievementUnlocked && !p.AllCompleted && goal != null && p.CurrentCount >= goal;
    }

    /// <summary>Pays an achievement's current goal: gems, and archive points toward the tickets.</summary>
    public void AchieveRewardComplited(int index)
    {
        var p = GetPlayerAchive(index);
        var a = achieveList[index];
        p.CycleCount += 1;
        if (p.CycleCount >= a.TargetCounts.Count) p.AllCompleted = true;
        AddCurrency(CurrencyType.Dia, a.reward);
        player.info.playerArchiveProcess.CurrentProcess += a.ProcessAmount;
    }

    // ---- archive tickets ----

    public int GetPlayerArchiveRewardProcess() => player.info.playerArchiveProcess.CurrentProcess;

    /// <summary>Enough archive points for the ticket (an index outside 0 to 2 needs none).</summary>
    public bool CheckArchiveTiketRewardAvilabe(BoxType targetBox)
    {
        var t = (int)targetBox;
        var threshold = t >= 0 && t < TicketThresholds.Length ? TicketThresholds[t] : 0;
        return GetPlayerArchiveRewardProcess() >= threshold;
    }

    public bool CheckArchiveRecivedReward(BoxType targetBox) => player.info.playerArchiveProcess.isRewardGet[(int)targetBox];

    /// <summary>Pays a ticket's chest; once all three are claimed the bar takes off its 100 points and starts over.</summary>
    public void GetTiketReward(BoxType targetBox, IProgressPanels? _UI)
    {
        var t = (int)targetBox;
        var archive = player.info.playerArchiveProcess;
        player.info.BoxCounts[t] += 1;
        archive.isRewardGet[t] = true;
        if (archive.isRewardGet.TrueForAll(b => b))
        {
            archive.CurrentProcess -= ArchiveBarPoints;
            for (var k = 0; k < archive.isRewardGet.Count; k++) archive.isRewardGet[k] = false;
        }
        _UI?.BoxUpdate();
        _UI?.AchievePanelUpdate();
    }
}
