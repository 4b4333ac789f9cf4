/*
 * Drives the rows and the ticket bar of the achievement panel. An AchieveSlotCtrl is bound to one
 * achievement by DefaultSet and then redrawn from the player's progress by UpdateAchieveSlot. The
 * bar works in the same two steps: Default collects and numbers its boxes, and
 * UpdateArchiveRewardPanel asks the game manager for the state of each one. The set-up call has to
 * come first in both cases, because it fills the references the update uses. Claims are not
 * settled here: a press is passed on to UIManager with the achievement's index or the box type.
 */
using System.Globalization;
using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>One achievement of the achievement list: its progress toward the current goal and the gem reward.</summary>
public sealed class AchieveSlotCtrl : Component
{
    public UIManager ui = null!;
    public AchieveData thisData = null!;
    public Image SlotImage = null!;
    public Text AchieveTitle = null!;
    public Color AchieveActiveColor = new(0.33333334f, 0.28627452f, 0.21960784f);
    public Color AchieveInAcriveColor = new(0.2f, 0.16470589f, 0.12941177f);
    public GameObject ProcessBarParent = null!;
    public Image ProcessBar = null!;
    public Text ProcessText = null!;
    public Button RewardButton_Button = null!;
    public Image RewardButton_Image = null!;
    public Text RewardText = null!;
    public Image RewardImage = null!;
    public Color RewardActiveColor = Color.White;
    public Color RewardInActiveColor = new(0.4509804f, 0.4509804f, 0.4509804f);
    public GameObject TiketObject = null!;
    public Text TiketAmount = null!;
    public bool ActiveState;

    /// <summary>
    /// Set once the button listeners are attached, so that a repeated DefaultSet does not attach
    /// them again.
    /// </summary>
    bool _wired;

    /// <summary>
    /// May be called again to bind the row to other data: the references and texts are refreshed,
    /// while the listeners stay and read ui and thisData at the moment of the press.
    /// </summary>
    public void DefaultSet(AchieveData targetData)
    {
        ui = GameObject.FindObjectOfType<UIManager>(true)!;
        var t = Transform;
        SlotImage = MenuFind.Get<Image>(t, "");
        AchieveTitle = MenuFind.Get<Text>(t, "Title");
        ProcessBarParent = MenuFind.Obj(t, "ProcessBar");
        ProcessBar = MenuFind.Get<Image>(ProcessBarParent.Transform, "Process");
        ProcessText = MenuFind.Get<Text>(ProcessBarParent.Transform, "ProcessText");
        RewardButton_Button = MenuFind.Get<Button>(t, "Button");
        RewardButton_Image = MenuFind.Get<Image>(t, "Button");
        RewardText = MenuFind.Get<Text>(t, "Button/Amount");
        RewardImage = MenuFind.Get<Image>(t, "Button/Image");
        TiketObject = MenuFind.Obj(t, "Tiket");
        TiketAmount = MenuFind.Get<Text>(TiketObject.Transform, "TiketCount");
        // Hidden until UpdateAchieveSlot finds the achievement active.
        TiketObject.SetActive(false);
        thisData = targetData;
        AchieveTitle.Content = targetData.AchieveName;
        RewardText.Content = targetData.reward.ToString(CultureInfo.InvariantCulture);
        TiketAmount.Content = targetData.ProcessAmount.ToString(CultureInfo.InvariantCulture);
        // A second set of listeners would make one press claim twice.
        if (_wired) return;
        RewardButton_Button.OnClick.AddListener(AchieveRewardButton);
        RewardButton_Button.OnRefused.AddListener(() => ui.InvenctoryWarning("Reach the goal first"));
        _wired = true;
    }

    /// <summary>The goal of the current cycle is reached and its gems wait to be claimed.</summary>
    public bool Claimable { get; private set; }

    public const string LockedText = "Locked";
    public const string DoneText = "Done";

    public void UpdateAchieveSlot(PlayerAchieveData playerData)
    {
        SlotImage.Color = AchieveActiveColor;
        var active = playerData.isAchievementUnlocked && !playerData.AllCompleted;
        ActiveState = active;
        // Cleared before the early return below, so a locked or finished row cannot keep an old
        // claim.
        Claimable = false;
        // Every row names its achievement: a closed one says whether it is still locked or already done.
        AchieveTitle.GameObject.SetActive(true);
        ProcessBarParent.SetActive(true);
        RewardButton_Button.GameObject.SetActive(active);
        TiketObject.SetActive(active);
        if (!active)
        {
            SlotImage.Color = AchieveInAcriveColor;
            // A closed row is either done, with a full bar, or locked, with an empty one. Its
            // button is hidden, so the button's state and colours are left as they were.
            ProcessText.Content = playerData.AllCompleted ? DoneText : LockedText;
            ProcessBar.FillAmount = playerData.AllCompleted ? 1f : 0f;
            return;
        }
        var targets = thisData.TargetCounts;
        // Keeps the cycle inside the list: with 3 targets a CycleCount of 5 becomes 2, the last
        // goal. With no targets it is 0, and goal and before fall back to 0.
        var cycle = Math.Clamp(playerData.CycleCount, 0, Math.Max(targets.Count - 1, 0));
        var goal = targets.Count > 0 ? targets[cycle] : 0;
        var before = cycle > 0 ? targets[cycle - 1] : 0;
        var c = playerData.CurrentCount;
        var inv = CultureInfo.InvariantCulture;
        // Compares the full count, not the capped one shown in the row.
        var reached = c >= goal;
        // Past the goal the row shows the goal itself; the counter runs on underneath for the next cycle.
        var shown = Math.Min(c, goal) - before;
        ProcessText.Content = shown.ToString("N0", inv) + " / " + (goal - before).ToString("N0", inv);
        // A span of zero, as with an empty target list, shows a full bar instead of dividing by
        // zero. The clamp holds the bar at 0 if the count is below the previous goal.
        ProcessBar.FillAmount = goal - before > 0 ? Math.Clamp(shown / (float)(goal - before), 0f, 1f) : 1f;
        Claimable = reached;
        RewardButton_Button.Interactable = reached;
        var colour = reached ? RewardActiveColor : RewardInActiveColor;
        RewardButton_Image.Color = colour;
        RewardText.Color = colour;
        RewardImage.Color = colour;
        // Only ever called with true here, so a row that has not reached its goal does not undo
        // the call made by another row.
        if (reached) ui.AchivePopUpCtrl(true);
    }

    public bool ReturnActiveState() => ActiveState;

    /// <summary>
    /// Changes nothing in the row itself; the new progress shows at the next UpdateAchieveSlot.
    /// </summary>
    public void AchieveRewardButton() => ui.AchieveRewardButton(thisData.index);
}

/// <summary>The archive bar at the head of the achievement panel: points toward three chest tickets.</summary>
public sealed class ArchiveProcessRewadPanelCtrl : Component
{
    public UIManager UI = null!;
    public Image ProcessBar = null!;
    public List<ArchiveProcessBoxCtrl> processBoxList = new();
    public int VisibleProcessCount;

    void UiDefault()
    {
        ProcessBar = MenuFind.Get<Image>(Transform, "ProcessBg/ProcessBar");
        // Without this a second Default would list the boxes twice and number the copies past the
        // real ones.
        processBoxList.Clear();
        var grid = MenuFind.Obj(Transform, "RewardButtonGrid").Transform;
        // Starts at 1, so the grid's first child is not treated as a box. Grid child 1 becomes box
        // 0, child 2 box 1, and so on; reordering the children changes which ticket a box stands
        // for.
        for (var i = 1; i < grid.ChildCount; i++) processBoxList.Add(MenuFind.Get<ArchiveProcessBoxCtrl>(grid.GetChild(i), ""));
    }

    public void Default(UIManager obj)
    {
        UiDefault();
        UI = obj;
        for (var i = 0; i < processBoxList.Count; i++)
        {
            processBoxList[i].UiDefault();
            processBoxList[i].thisParent = this;
            // The position in the list doubles as the BoxType value, both when the state is read
            // and when the ticket is claimed.
            processBoxList[i].thisBox = i;
        }
    }

    public void UpdateArchiveRewardPanel(int PlayerProcess)
    {
        // The bar is full at 100 points; 40 points fill 0.4 of it.
        ProcessBar.FillAmount = PlayerProcess / 100f;
        var gm = UI.gm;
        for (var i = 0; i < processBoxList.Count; i++)
        {
            var box = (GameManager.BoxType)i;
            processBoxList[i].BoxRewardUpdate(gm.CheckArchiveTiketRewardAvilabe(box), gm.CheckArchiveRecivedReward(box));
        }
    }

    public void GetReward(int targetBox) => UI.AchiveTiketReward((GameManager.BoxType)targetBox);
}

/// <summary>One archive ticket: grey until its points are reached, then claimable once.</summary>
public sealed class ArchiveProcessBoxCtrl : Component
{
    public enum ArchiveProcessRewardState { None = 0, Availbe = 1, Check = 2 }

    public Button thisButton = null!;
    public Image BoxImage = null!;
    public GameObject ChekcObject = null!;
    public GameObject ArchiveObject = null!;
    public ArchiveProcessRewadPanelCtrl thisParent = null!;
    public int thisBox;
    /// <summary>
    /// Kept so that the refusal message can tell a claimed ticket from one whose points are not
    /// reached.
    /// </summary>
    public ArchiveProcessRewardState thisState;

    static readonly Color Grey = new(0.6431373f, 0.6431373f, 0.6431373f);
    bool _wired;

    public void UiDefault()
    {
        thisButton = MenuFind.Get<Button>(Transform, "");
        BoxImage = MenuFind.Get<Image>(Transform, "Box");
        ChekcObject = MenuFind.Obj(Transform, "Check");
        ArchiveObject = MenuFind.Obj(Transform, "Active");
        if (!_wired)
        {
            thisButton.OnClick.AddListener(GetProcessReward);
            // Runs at the press, not here, so it sees the current thisState, and it can use
            // thisParent although the panel assigns that only after UiDefault.
            thisButton.OnRefused.AddListener(() => thisParent.UI.InvenctoryWarning(
                thisState == ArchiveProcessRewardState.Check ? "Ticket already claimed" : "Earn more achievement points"));
            _wired = true;
        }
        // Stays closed until the first BoxRewardUpdate, so a ticket cannot be claimed before its
        // state is known. These lines run on each call, unlike the wiring above.
        thisButton.Interactable = false;
        ArchiveObject.SetActive(false);
        ChekcObject.SetActive(false);
    }

    public void BoxRewardUpdate(bool available, bool received)
    {
        // Received is tested first, so a ticket that is both available and received shows as
        // claimed and cannot be pressed.
        if (received) Look(ArchiveProcessRewardState.Check);
        else if (available) Look(ArchiveProcessRewardState.Availbe);
        else Look(ArchiveProcessRewardState.None);
    }

    /// <summary>
    /// Sets the state and all that depends on it together, so picture, marks and button cannot
    /// disagree. Only Availbe makes the button pressable.
    /// </summary>
    void Look(ArchiveProcessRewardState state)
    {
        thisState = state;
        BoxImage.Color = state == ArchiveProcessRewardState.None ? Grey : Color.White;
        ArchiveObject.SetActive(state == ArchiveProcessRewardState.Availbe);
        thisButton.Interactable = state == ArchiveProcessRewardState.Availbe;
        ChekcObject.SetActive(state == ArchiveProcessRewardState.Check);
    }

    public void GetProcessReward()
    {
        // Closes the button before the claim is passed on, so a second press is refused. Doing it
        // first also means that a state set during the call below is not overwritten afterwards.
        Look(ArchiveProcessRewardState.Check);
        thisParent.UI.AchiveTiketReward((GameManager.BoxType)thisBox);
    }
}
