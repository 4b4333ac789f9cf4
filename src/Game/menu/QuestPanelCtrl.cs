/*
 * Shows the current quest with its progress and gold, and lets the player claim it by clicking the
 * panel. DefaultSet binds the widgets and listeners and must run first. QuestUpdate then stores
 * the quest and asks the game manager for reward, progress and goal, which GoalCtrl turns into
 * text and claim state. A click hands the stored quest to UIManager, which handles the payout.
 */
using System.Globalization;
using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>The current quest on the main screen; the whole panel is the button that claims its gold.</summary>
public sealed class QuestPanelCtrl : Component
{
    public UIManager ui = null!;
    public Button RewardButton = null!;
    public Text QuestTitle = null!;
    public Text QuestProcess = null!;
    public GameObject RewardAvaibleObject = null!;
    public Image CoinButtonImage = null!;
    public Image CoinImage = null!;
    public Text RewardAmount = null!;
    public GameObject RewardImageLock = null!;
    public QuestData? thisData;
    public bool RewardAvaible;

    public void DefaultSet() => UiDefault();

    void UiDefault()
    {
        ui = GameObject.FindObjectOfType<UIManager>(true)!;
        var t = Transform;
        RewardButton = MenuFind.Get<Button>(t, "");
        QuestTitle = MenuFind.Get<Text>(t, "QuestTitle");
        QuestProcess = MenuFind.Get<Text>(t, "Process");
        RewardAvaibleObject = MenuFind.Obj(t, "RewardAvaible");
        CoinButtonImage = MenuFind.Get<Image>(t, "RewardImage");
        CoinImage = MenuFind.Get<Image>(t, "RewardImage/Image");
        RewardAmount = MenuFind.Get<Text>(t, "RewardImage/Amount");
        RewardImageLock = MenuFind.Obj(t, "RewardImage/Lock");
        RewardButton.Interactable = false;
        // Listeners are cleared before being added, so a repeated DefaultSet leaves one of each
        // and a click claims once.
        RewardButton.OnClick.RemoveAllListeners();
        RewardButton.OnClick.AddListener(QuestReward);
        RewardButton.OnRefused.RemoveAllListeners();
        // thisData is read at the time of the click, so the message follows the quest then shown.
        RewardButton.OnRefused.AddListener(() => ui.InvenctoryWarning(thisData == null ? "No quest right now" : "Quest not finished yet"));
    }

    public void QuestUpdate(QuestData? targetData)
    {
        // Stored before GoalCtrl runs, because that method reads it to decide on text and
        // availability.
        thisData = targetData;
        var gm = ui.gm;
        if (targetData == null)
        {
            QuestTitle.Content = "All quests done";
            QuestProcess.Content = "";
            RewardAmount.Content = "";
            // With no quest, GoalCtrl leaves the progress text blank and locks the reward whatever
            // the numbers are.
            GoalCtrl(0, 1);
            return;
        }
        QuestTitle.Content = targetData.QuestName;
        RewardAmount.Content = "x" + gm.GetQuestReward(targetData).ToString(CultureInfo.InvariantCulture);
        GoalCtrl(gm.GetQuestProcess(targetData), gm.GetQuestGoal(targetData));
    }

    /// <summary>
    /// Reaching the goal exactly is enough: 7 of 10 shows "7 / 10" and stays locked, while 12 of 10
    /// shows "10 / 10" and can be claimed.
    /// </summary>
    public void GoalCtrl(int process, int goal)
    {
        var inv = CultureInfo.InvariantCulture;
        // Past the goal the panel shows the goal; the counter itself is kept.
        if (thisData != null) QuestProcess.Content = Math.Min(process, goal).ToString(inv) + " / " + goal.ToString(inv);
        var available = thisData != null && process >= goal;
        RewardAvaible = available;
        RewardImageLock.SetActive(!available);
        RewardAvaibleObject.SetActive(available);
        RewardButton.Interactable = available;
    }

    public void QuestReward()
    {
        // Nothing is updated here after the claim; the panel changes at the next QuestUpdate.
        if (thisData != null) ui.ReciveQuestReward(thisData);
    }
}
