/*
 * Runs the panel of unit offers, two per world. The panel's Default gathers the slots from the
 * grid, gives each its offer and calls Refresh, which passes lock and discovery state to
 * UpdateSlot. An open slot then redraws its own count and fill from Update, while a locked one
 * shows the stage to clear. A click goes from the slot through the panel to
 * UIManager.GetSpawnRewardData. Refresh reads the offer stored in each slot, so the slots must
 * have had their Default first.
 */
using System.Globalization;
using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>The world spawn reward panel: two unit offers per world that the player collects into the inventory.</summary>
public sealed class WorldSpawnRewardPanelCtrl : Component
{
    public GameManager gm = null!;
    public UIManager ui = null!;
    public GameObject WorldSpecialReward = null!;
    public List<WorldSpawnRewardSlotCtrl> rewardSlotList = new();

    public void Default(UIManager ui, GameManager gm)
    {
        this.ui = ui;
        this.gm = gm;
        WorldSpecialReward = MenuFind.Obj(Transform, "WorldSpecialReward");
        // Slots are collected group by group into one flat list, whose order decides which offer
        // each slot gets.
        rewardSlotList.Clear();
        foreach (var group in MenuFind.Obj(WorldSpecialReward.Transform, "Grid").Transform.GetChildren())
            rewardSlotList.AddRange(MenuFind.Children<WorldSpawnRewardSlotCtrl>(group));
        for (var w = 0; w < gm.worldList.Count; w++)
            for (var i = 0; i < 2; i++)
            {
                // World w owns places 2w and 2w + 1, so the second offer of world 2 is at 5.
                // Refresh uses the same formula and both must stay in step. Offers beyond the last
                // slot are skipped.
                var k = 2 * w + i;
                if (k >= rewardSlotList.Count) continue;
                var world = gm.worldList[w];
                var offer = i == 0 ? world.spawnSlot0 : world.spawnSlot1;
                rewardSlotList[k].Default(world.WorldName, offer, this, gm);
            }
        Refresh();
    }

    /// <summary>Redraws every offer: lock, discovery and how many units it holds.</summary>
    public void Refresh()
    {
        for (var w = 0; w < gm.worldList.Count; w++)
            for (var i = 0; i < 2; i++)
            {
                var k = 2 * w + i;
                if (k >= rewardSlotList.Count) continue;
                var slot = rewardSlotList[k];
                // An offer without a unit counts as not found, so its picture is drawn black.
                var found = slot.thisSpawnData.TargetUnit != null && gm.FindUnitIDictionary(slot.thisSpawnData.TargetUnit);
                slot.UpdateSlot(!gm.CheckWorldSpawnUnlock(w, i == 0), found);
            }
    }
}

/// <summary>One world offer: the unit, how many are waiting, and when the next one comes.</summary>
public sealed class WorldSpawnRewardSlotCtrl : Component
{
    public GameManager gm = null!;
    public WorldSpawnRewardPanelCtrl thisParent = null!;
    public WorldSpawnData thisSpawnData = null!;
    public string WorldName = "";
    public Image UnitSprite = null!;
    public Image ProcessBg = null!;
    public Text CountText = null!;
    public Button thisButton = null!;
    public GameObject LockPanel = null!;
    public Text UnlockText = null!;
    public bool isLock;

    /// <summary>
    /// Keeps a repeated Default from adding the listeners again, which would make one click collect
    /// twice.
    /// </summary>
    bool _wired;

    public void Default(string worldName, WorldSpawnData spawnData, WorldSpawnRewardPanelCtrl parent, GameManager gm)
    {
        this.gm = gm;
        thisParent = parent;
        var t = Transform;
        UnitSprite = MenuFind.Get<Image>(t, "Sprite");
        ProcessBg = MenuFind.Get<Image>(t, "ProcessBg");
        CountText = MenuFind.Get<Text>(t, "CountText");
        thisButton = MenuFind.Get<Button>(t, "");
        LockPanel = MenuFind.Obj(t, "LockPanel");
        UnlockText = MenuFind.Get<Text>(LockPanel.Transform, "UnlockText");
        if (!_wired)
        {
            thisButton.OnClick.AddListener(GetSpawnReward);
            // Parent and text are read at the refused click, so the warning names the requirement
            // UpdateSlot wrote last.
            thisButton.OnRefused.AddListener(() => thisParent.ui.InvenctoryWarning("Clear " + UnlockText.Content + " to open"));
            _wired = true;
        }
        UnitSprite.Sprite = spawnData.TargetUnit?.UnitSprite;
        WorldName = worldName;
        thisSpawnData = spawnData;
        MenuFind.Get<Text>(t, "UnitName").Content = spawnData.TargetUnit?.Name ?? "";
    }

    /// <summary>
    /// Locking empties the fill and hides the count; unlocking recomputes both at once instead of
    /// waiting for the next Update.
    /// </summary>
    public void UpdateSlot(bool isLock, bool isFounded)
    {
        this.isLock = isLock;
        LockPanel.SetActive(isLock);
        CountText.GameObject.SetActive(!isLock);
        thisButton.Interactable = !isLock;
        UnitSprite.Color = isFounded ? Color.White : Color.Black;
        if (isLock)
        {
            // UnlockStageIndex counts from 0, so 4 is shown as 5 after the world's name.
            UnlockText.Content = WorldName + " " + (thisSpawnData.UnlockStageIndex + 1).ToString(CultureInfo.InvariantCulture);
            ProcessBg.FillAmount = 0f;
        }
        else CountTextCtrlWithFill();
    }

    /// <summary>Units waiting out of the offer's maximum, and the fill toward the next one.</summary>
    public void CountTextCtrlWithFill()
    {
        var index = thisSpawnData.SpawnDataIndex;
        // With no saved state for this offer, the count and fill stay as they were.
        if (index < 0 || index >= gm.player.info.worldSpawns.Count) return;
        var state = gm.GetPlayerWorldSpawnRewardData(index);
        var max = Math.Max(thisSpawnData.MaxCount, 0);
        var inv = CultureInfo.InvariantCulture;
        CountText.Content = state.AvailbeCount.ToString(inv) + " / " + max.ToString(inv);
        var wait = gm.GetWorldSpawnWaitSeconds(thisSpawnData);
        // The fill is the share of the waiting time already past: 30 seconds left of 120 gives 1 -
        // 0.25 = 0.75. Nothing left to wait shows full, and so does a spawn time of zero or less,
        // which also avoids dividing by zero.
        ProcessBg.FillAmount = wait <= 0 || thisSpawnData.TargetSpawnTime <= 0 ? 1f : 1f - (float)(wait / thisSpawnData.TargetSpawnTime);
    }

    /// <summary>
    /// Unscaled time of the next redraw; starting at 0, it lets the first Update of an open slot
    /// draw without delay.
    /// </summary>
    float _next;

    protected override void Update()
    {
        // The refill clock runs in wall time; a redraw twice a second keeps the count honest while the panel is open.
        if (isLock || gm == null || Time.unscaledTime < _next) return;
        _next = Time.unscaledTime + 0.5f;
        CountTextCtrlWithFill();
    }

    /// <summary>
    /// Only passes the offer on; the slot changes no count itself and shows the new state at its
    /// next redraw.
    /// </summary>
    public void GetSpawnReward() => thisParent.ui.GetSpawnRewardData(thisSpawnData);
}
