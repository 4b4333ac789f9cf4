/*
 * Displays one raid at one difficulty, with its rewards, arrows, enter button and lock. Default
 * binds the widgets and reward slots, after which RaidPanelUpdate stores the raid and difficulty
 * and redraws everything from them. Arrow clicks do not alter that state themselves: they ask
 * UIManager for another raid or difficulty, and the view moves when RaidPanelUpdate is called
 * again. Reward slots keep a reference to the panel, and send claims and the pop-up request back
 * through it to UIManager.
 */
using System.Globalization;
using Menagerie.Engine;
using static Menagerie.Game.GameManager;

namespace Menagerie.Game;

/// <summary>The raid panel: page through raids and difficulties, claim a cleared stage's rewards, enter a raid.</summary>
public sealed class RaidPanelCtrl : Component
{
    /// <summary>
    /// The values index RewardStateObjects, so they must match the order of a gold or gem slot's
    /// first three children.
    /// </summary>
    public enum RaidRewardState { InActive = 0, Active = 1, Get = 2 }

    public UIManager ui = null!;
    /// <summary>
    /// Set by RaidPanelUpdate; paging, claiming and the difficulty arrows read it, so they need one
    /// update first.
    /// </summary>
    public RaidStageData thisRaid = null!;
    public UnitData? rewardUnitData;
    public GameObject TopLeftButton = null!, TopRightButton = null!;
    public Text TopText = null!;
    public Image RaidSprite = null!;
    public Button EnterButton = null!;
    public GameObject RaidLockObject = null!;
    public Text DifficultyTitle = null!;
    public GameObject DifficultyLeftButton = null!, DifficultyRightButton = null!;
    public List<RaidRewardSlot> raidRewardSlotList = new();
    public RaidDifficulty CurrentDifficulty;

    /// <summary>Title colour per difficulty; the scene sets them.</summary>
    public List<Color> DifficultyColors = new();

    static readonly Color Grey = Color.FromBytes(100, 100, 100);
    static readonly Color LockedTint = Color.FromBytes(94, 90, 87);
    static readonly Color OpenTint = Color.FromBytes(212, 207, 203);

    /// <summary>
    /// Also acts as state: the refusal message is built from the label currently shown.
    /// </summary>
    Text _enterText = null!;
    bool _wired;

    public void Default()
    {
        ui = GameObject.FindObjectOfType<UIManager>(true)!;
        var top = MenuFind.Obj(Transform, "Top").Transform;
        TopLeftButton = MenuFind.Obj(top, "LeftButton");
        TopRightButton = MenuFind.Obj(top, "RightButton");
        TopText = MenuFind.Get<Text>(top, "RaidTitle");
        var contents = MenuFind.Obj(Transform, "Contents").Transform;
        RaidSprite = MenuFind.Get<Image>(contents, "RaidSpriteMask/Sprite");
        EnterButton = MenuFind.Get<Button>(contents, "EnterButton");
        _enterText = MenuFind.Get<Text>(EnterButton.Transform, "Text");
        RaidLockObject = MenuFind.Obj(contents, "RaidSpriteMask/Lock");
        var diff = MenuFind.Obj(contents, "DifficultyPanel").Transform;
        DifficultyTitle = MenuFind.Get<Text>(diff, "Title");
        DifficultyLeftButton = MenuFind.Obj(diff, "LeftButton");
        DifficultyRightButton = MenuFind.Obj(diff, "RightButton");
        var rewards = MenuFind.Obj(contents, "RewardPanel").Transform;
        // Emptied so that a repeated Default does not list the slots twice. At most three children
        // are taken, fewer if the reward panel has fewer.
        raidRewardSlotList.Clear();
        for (var i = 0; i < 3 && i < rewards.ChildCount; i++)
        {
            var slot = MenuFind.Get<RaidRewardSlot>(rewards.GetChild(i), "");
            slot.Default(this);
            raidRewardSlotList.Add(slot);
        }
        if (_wired) return;
        EnterButton.OnClick.AddListener(EpicEnterButton);
        // The message depends on the label: "CLEARED" has its own text, and another label gets "
        // first" added, such as "CLEAR STAGE 5 first". Rewording the labels therefore affects this
        // test.
        EnterButton.OnRefused.AddListener(() => ui.InvenctoryWarning(_enterText.Content == "CLEARED" ? "Already cleared: pick another difficulty" : _enterText.Content + " first"));
        _wired = true;
    }

    public void RaidPanelUpdate(RaidStageData raidData, RaidDifficulty targetDifficulty, RaidRewardState UnitState,
        RaidRewardState GoldState, RaidRewardState GemState, List<bool> isClear)
    {
        thisRaid = raidData;
        RaidSprite.Sprite = raidData.RaidSprite;
        TopText.Content = raidData.RaidName;
        CurrentDifficulty = targetDifficulty;
        var d = (int)targetDifficulty;
        // A difficulty beyond the raid's stage list gives no stage; the amounts then become 0 and
        // the unit slot gets no unit.
        var stage = d < raidData.stageList.Count ? raidData.stageList[d] : null;
        rewardUnitData = stage == null ? null : ui.gm.GetUnit_UsingId(stage.UnitReward);
        var discovered = rewardUnitData != null && ui.gm.FindUnitIDictionary(rewardUnitData);
        foreach (var slot in raidRewardSlotList)
        {
            switch (slot.rewardType)
            {
                // IntRewards holds gold at position 0 and gems at position 1; a shorter list
                // counts as 0 for the missing one.
                case ClearRewardType.Gold: slot.UpdateNormalRewardStates(GoldState, stage?.IntRewards.ElementAtOrDefault(0) ?? 0); break;
                case ClearRewardType.Gem: slot.UpdateNormalRewardStates(GemState, stage?.IntRewards.ElementAtOrDefault(1) ?? 0); break;
                // The discovered flag matters only while the unit is locked, where it chooses
                // between a dimmed picture and a silhouette.
                case ClearRewardType.Unit: slot.UpdateEpicRewardStates(UnitState, rewardUnitData, discovered); break;
            }
        }
        // EnterButtonCtrl has to come before LockCtlr, which overrides the label, colour and
        // clickability for a locked raid. In the reverse order a locked raid that is not cleared
        // could be entered.
        EnterButtonCtrl(raidData.Index, targetDifficulty);
        TopArrowButtonCtrl(raidData.Index);
        DifficultyUpdate(targetDifficulty, isClear);
        LockCtlr(raidData);
    }

    /// <summary>
    /// Reads the player's own clear flags for the epic grid; a stage number outside the list counts
    /// as not cleared.
    /// </summary>
    bool Cleared(int stageNumber)
    {
        var clear = ui.gm.GetPlayerStagaeData((int)GridType.EpicGrid).isClear;
        return stageNumber >= 0 && stageNumber < clear.Count && clear[stageNumber];
    }

    /// <summary>
    /// A cleared stage cannot be entered again: the button turns grey and a click is answered by
    /// the refusal message.
    /// </summary>
    public void EnterButtonCtrl(int raidIndex, RaidDifficulty targetDifficulty)
    {
        var cleared = Cleared(ui.gm.GetRaidStageNumber(raidIndex, (int)targetDifficulty));
        _enterText.Content = cleared ? "CLEARED" : "ENTER";
        EnterButton.GetComponent<Image>()!.Color = cleared ? Grey : Color.White;
        EnterButton.Interactable = !cleared;
    }

    /// <summary>
    /// Hides the arrow at either end: with three raids, index 0 has no left arrow and index 2 no
    /// right one.
    /// </summary>
    public void TopArrowButtonCtrl(int index)
    {
        TopLeftButton.SetActive(index > 0);
        TopRightButton.SetActive(index < ui.gm.raidList.Count - 1);
    }

    public void DifficultyUpdate(RaidDifficulty targetDifficulty, List<bool> isClear)
    {
        var d = (int)targetDifficulty;
        DifficultyTitle.Content = targetDifficulty.ToString();
        // A difficulty without a colour entry keeps the title colour of the one shown before.
        if (d < DifficultyColors.Count) DifficultyTitle.Color = DifficultyColors[d];
        DifficultyArrowCtrl(targetDifficulty, isClear);
    }

    /// <summary>
    /// Uses thisRaid for the stage number, so the raid must be stored before this runs.
    /// </summary>
    public void DifficultyArrowCtrl(RaidDifficulty targetDifficulty, List<bool> isClear)
    {
        var d = (int)targetDifficulty;
        DifficultyLeftButton.SetActive(d > 0);
        var max = ui.gm.gs.RaidDifficultyMax;
        var n = ui.gm.GetRaidStageNumber(thisRaid.Index, d);
        var cleared = n >= 0 && n < isClear.Count && isClear[n];
        // Going up needs a higher difficulty to exist and, below Insane, the current stage to be
        // cleared. From Insane on the clear is not required. With a maximum of 3, the arrow is
        // hidden at 3 even when that stage is cleared.
        DifficultyRightButton.SetActive(d < max && (d >= (int)RaidDifficulty.Insane || cleared));
    }

    public void LockCtlr(RaidStageData raidData)
    {
        // The unlock index is compared with the stage number less one: for index 4, stage number 4
        // gives 3 and stays locked, while 5 gives 4 and opens.
        var locked = ui.gm.player.info.MainStageData.StageNumber - 1 < raidData.RaidUnlockIndex;
        if (locked)
        {
            EnterButton.Interactable = false;
            // The index counts from zero and the label from one, so index 4 reads "CLEAR STAGE 5".
            _enterText.Content = "CLEAR STAGE " + (raidData.RaidUnlockIndex + 1).ToString(CultureInfo.InvariantCulture);
            EnterButton.GetComponent<Image>()!.Color = Grey;
            RaidSprite.Color = LockedTint;
            RaidLockObject.SetActive(true);
        }
        else
        {
            // The enter button is left alone here, so what EnterButtonCtrl decided about a cleared
            // stage still holds.
            RaidSprite.Color = OpenTint;
            RaidLockObject.SetActive(false);
        }
    }

    /// <summary>
    /// Adds the raid and difficulty on display to the slot's claim, so the reward is taken for the
    /// stage the player sees.
    /// </summary>
    public void GetReward(RaidRewardSlot targetSlot, ClearRewardType targetReward)
        => ui.GetRaidReward(thisRaid, targetSlot, targetReward, CurrentDifficulty);

    public void RequestPopUp() => ui.RaidPopUpCtrl(true);

    public void EpicEnterButton() => ui.RaidEnter();

    public void RaidChangeButtonLeft() => ChangeRaid(-1);
    public void RaidChangeButtonRight() => ChangeRaid(1);

    /// <summary>
    /// A step past either end returns without a sound or a redraw. Changing raid goes back to
    /// Normal difficulty.
    /// </summary>
    void ChangeRaid(int step)
    {
        var next = thisRaid.Index + step;
        if (next < 0 || next >= ui.gm.raidList.Count) return;
        MenuFind.Sound(SoundManager.MainSFXType.Button);
        ui.RaidPanelUpdate(next, RaidDifficulty.Normal);
    }

    public void DifficultyChangeButtonLeft() => ChangeDifficulty(-1);
    public void DifficultyChangeButtonRight() => ChangeDifficulty(1);

    void ChangeDifficulty(int step)
    {
        var next = (int)CurrentDifficulty + step;
        // The maximum is itself a valid difficulty, hence the strict comparison, unlike the raid
        // count above.
        if (next < 0 || next > ui.gm.gs.RaidDifficultyMax) return;
        MenuFind.Sound(SoundManager.MainSFXType.SubClick);
        ui.RaidPanelUpdate(thisRaid.Index, (RaidDifficulty)next);
    }
}

/// <summary>One reward of a raid stage (gold, gems or its epic unit): locked, claimable or claimed.</summary>
public sealed class RaidRewardSlot : Component
{
    /// <summary>
    /// Has to be set before Default runs, since it decides which widgets the slot looks up.
    /// </summary>
    public ClearRewardType rewardType;
    public RaidPanelCtrl raidPanel = null!;
    /// <summary>
    /// Filled only for gold and gem slots, while the title, picture, glow and Get object are bound
    /// only for unit slots. Each update method therefore works only for its own kind.
    /// </summary>
    public List<GameObject> RewardStateObjects = new();
    public Text unitTitle = null!;
    public Image UnitSprite = null!;
    public Image Glow = null!;
    public GameObject GetObject = null!;
    public Button thisButton = null!;

    static readonly Color BrightGlow = Color.FromBytes(150, 20, 183, 78);
    static readonly Color DarkGlow = Color.FromBytes(89, 20, 108, 78);
    /// <summary>
    /// Stops a second Default from adding another claim listener, which would send two claims per
    /// click.
    /// </summary>
    bool _wired;

    public void Default(RaidPanelCtrl raidPanel)
    {
        this.raidPanel = raidPanel;
        thisButton = MenuFind.Get<Button>(Transform, "");
        if (rewardType == ClearRewardType.Unit)
        {
            unitTitle = MenuFind.Get<Text>(Transform, "Title");
            UnitSprite = MenuFind.Get<Image>(Transform, "Sprite");
            Glow = MenuFind.Get<Image>(Transform, "Glow");
            GetObject = MenuFind.Obj(Transform, "Get");
        }
        else
        {
            RewardStateObjects.Clear();
            // Children 0, 1 and 2 stand for InActive, Active and Get, so a gold or gem slot needs
            // at least three, in that order.
            for (var i = 0; i < 3; i++) RewardStateObjects.Add(Transform.GetChild(i).GameObject);
        }
        if (_wired) return;
        thisButton.OnClick.AddListener(GetRewardButton);
        thisButton.OnRefused.AddListener(() => raidPanel.ui.InvenctoryWarning("Clear this raid stage to claim it"));
        _wired = true;
    }

    /// <summary>
    /// Hides the three state objects before showing one, so the slot can move from any state to any
    /// other as the player pages.
    /// </summary>
    public void UpdateNormalRewardStates(RaidPanelCtrl.RaidRewardState targetState, int amount)
    {
        foreach (var o in RewardStateObjects) o.SetActive(false);
        RewardStateObjects[(int)targetState].SetActive(true);
        var amountText = "x" + amount.ToString(CultureInfo.InvariantCulture);
        // Hidden objects are searched too, so the amount is right in whichever state is shown
        // later.
        foreach (var o in RewardStateObjects)
            foreach (var t in o.GetComponentsInChildren<Text>(true))
                if (t.Name == "Amount") t.Content = amountText;
        switch (targetState)
        {
            case RaidPanelCtrl.RaidRewardState.InActive: thisButton.Interactable = false; break;
            case RaidPanelCtrl.RaidRewardState.Active: thisButton.Interactable = true; break;
            default:
                thisButton.Interactable = false;
                // A claimed reward shows two objects together, the Get one and the Active one, but
                // cannot be clicked.
                RewardStateObjects[(int)RaidPanelCtrl.RaidRewardState.Active].SetActive(true);
                break;
        }
    }

    public void UpdateEpicRewardStates(RaidPanelCtrl.RaidRewardState targetState, UnitData? targetUnit, bool playerDicionaryCheck)
    {
        unitTitle.Content = targetUnit?.Name ?? "";
        UnitSprite.Sprite = targetUnit?.UnitSprite;
        // Undoes the dark tint that a locked unit may have left, as the same slot is reused for
        // other raids and difficulties.
        UnitSprite.Color = Color.White;
        switch (targetState)
        {
            case RaidPanelCtrl.RaidRewardState.Get:
                thisButton.Interactable = false;
                Glow.Color = BrightGlow;
                GetObject.SetActive(true);
                break;
            case RaidPanelCtrl.RaidRewardState.Active:
                thisButton.Interactable = true;
                Glow.Color = BrightGlow;
                GetObject.SetActive(false);
                // The pop-up is requested at each refresh that finds the unit claimable, not only
                // at the first.
                raidPanel.RequestPopUp();
                break;
            default:
                thisButton.Interactable = false;
                Glow.Color = DarkGlow;
                GetObject.SetActive(false);
                // A locked unit the player already knows keeps its name and is dimmed; an unknown
                // one turns black, and "???" replaces the name written above.
                if (playerDicionaryCheck) UnitSprite.Color = Color.FromBytes(70, 70, 70);
                else
                {
                    UnitSprite.Color = Color.Black;
                    unitTitle.Content = "???";
                }
                break;
        }
    }

    /// <summary>
    /// Claims through the panel and leaves the slot's look unchanged until one of the update
    /// methods is called.
    /// </summary>
    public void GetRewardButton() => raidPanel.GetReward(this, rewardType);
}
