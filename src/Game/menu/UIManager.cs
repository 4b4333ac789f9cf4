/*
 * Drives the menu scene. Awake runs UiDefault, which looks up the canvas objects, keeps them in
 * fields and sets what is visible at first; Start then fills the panels through TotalDefaults,
 * applies the player record through PlayerDataUpdate and checks for an unlock pop-up. Update
 * refreshes the money texts and the full-screen marks. The rest of the class works on those fields
 * and on the record behind gm, so UiDefault has to run before anything else here. Panels are
 * switched through ActivePanelList, and a battle starts through SceneMovement, which leaves the
 * chosen grid on gm before it loads the scene.
 */
using System.Globalization;
using Menagerie.Engine;
using static Menagerie.Game.GameManager;
using MainSFX = Menagerie.Game.SoundManager.MainSFXType;

namespace Menagerie.Game;

/// <summary>
/// The menu scene's controller: it finds every panel of the menu canvas, fills them from the tables and the player
/// record, switches between them, and is the way out of the menu into a battle.
/// </summary>
public sealed partial class UIManager : Component, IRewardBoostMenu
{
    /// <summary>
    /// The values are indexes into ActivePanelList, which UiDefault fills from canvas children 1 to
    /// 9. RaidPanel = 3, for example, is canvas child 4. The order here and the order of the canvas
    /// children must change together, or a button opens the wrong panel.
    /// </summary>
    public enum ActivePanelType
    {
        UpgradePanel = 0, DicionaryPanel = 1, WorldPanel = 2, RaidPanel = 3, BoxPanel = 4,
        AchievePanel = 5, ShopPanel = 6, AdBoostPanel = 7, SettingPanel = 8,
    }

    public enum DiconaryType { NORMAL = 0, EPIC = 1 }

    public const string CanvasPath = "CanvasCom/Canvas";

    /// <summary>
    /// The developer's information page opened from the settings panel. The game has none yet; while it is empty the
    /// settings panel does not offer the button.
    /// </summary>
    public static string MoreInfoUrl { get => InfoUrl.Value; set => InfoUrl.Value = value; }
    static readonly HostLocal<string> InfoUrl = new(static () => "");

    /// <summary>
    /// Set in UiDefault and used without a null check afterwards, which is why UiDefault throws
    /// when there is no game manager.
    /// </summary>
    public GameManager gm = null!;
    /// <summary>
    /// The mutually exclusive panels: AcitvePanelCtrl hides the whole list before it shows one
    /// entry.
    /// </summary>
    public List<GameObject> ActivePanelList = new();
    public GameObject MainPanel = null!;
    /// <summary>
    /// Home of the upgrade button. The tutorial takes the button out in T_6 and puts it back as
    /// child 0 in T_7.
    /// </summary>
    public GameObject LeftButtonGRId = null!;
    public GameObject upgradeButton_object = null!;
    public GameObject BattlePanel = null!;
    public Button BattleButton_bt = null!;
    public List<StageSlotCtrl> StageSlotList = new();
    /// <summary>
    /// Has no fixed parent: CurrencyTo moves it between MainPanel and the open panel. UiDefault
    /// looks it up under MainPanel, so that lookup must come before any move.
    /// </summary>
    public GameObject CurrencyPanel = null!;
    public Text GoldText = null!;
    public Text GemText = null!;
    /// <summary>
    /// The tutorial lifts this above its dim layer and later returns it to MainPanel; T_END puts it
    /// back at child index 6.
    /// </summary>
    public GameObject QuestPanel = null!;
    public QuestPanelCtrl questCtrl = null!;
    public GameObject UpgradePanel = null!;
    public GameObject StatGrid = null!;
    public GameObject DataStatGrid = null!;
    /// <summary>
    /// In the order of the grid's children. The tutorial's first ten presses upgrade entry 0, so a
    /// new first child changes what the tutorial buys.
    /// </summary>
    public List<StatusSlotCtrl> StatSlotList = new();
    /// <summary>
    /// In the order of the grid's children. The tutorial buys entry 2, and T_10 moves its pointer
    /// down two slot heights to match, so the third slot must keep its place.
    /// </summary>
    public List<DataStatusSlotCtrl> DataStatSlotList = new();
    public GameObject DicionaryPanel = null!;
    public Text DicionaryTitle = null!;
    public ScrollRect DicionaryScroll = null!;
    public RectTransform DicionaryGridRect = null!;
    public List<DictionarySlotCtrl> DicionnarySlotList = new();
    public GameObject DicionaryLeftButton = null!, DicionaryRightButton = null!;
    public DiconaryType diconaryType = DiconaryType.NORMAL;
    public GameObject WorldPanel = null!;
    public List<WorldSlot> WorldSlotList = new();
    public WorldSpawnRewardPanelCtrl worldSpawnPanelCtrl = null!;
    public GameObject RaidPanel = null!;
    public RaidPanelCtrl raidPanelCtrl = null!;
    public GameObject RaidPopUp = null!;
    public GameObject BoxPanel = null!;
    public List<BoxSlotCtrl> BoxSoltList = new();
    public GameObject AchievePanel = null!;
    public ScrollRect AchieveScroll = null!;
    /// <summary>
    /// Entry i shows gm.achieveList[i]. AchievePanelUpdate sorts the slots on screen by sibling
    /// index and leaves this list alone, so the indexes keep matching the table.
    /// </summary>
    public List<AchieveSlotCtrl> AchieveSlotList = new();
    public GameObject AchievePopUp = null!;
    public ArchiveProcessRewadPanelCtrl archiveProRewardCtrl = null!;
    public GameObject ShopPanel = null!;
    public GameObject AdBoostPanel = null!;
    public AdBoostPanelCtrl adBoostPanelCtrl = null!;
    public GameObject SettingPanel = null!;
    public GameObject SoundOnCheckMask = null!, SoundOffCheckMask = null!, SfxOnCheckMask = null!, SfxOffCheckMask = null!;
    public GameObject BoxOpenPanel = null!;
    public BoxOpenPanelCtrl boxOpenPanelCtrl = null!;
    public GameObject EpicOpenPanel = null!;
    public EpicOpenPanelCtrl epicOpenPanelCtrl = null!;
    public Button BoxButton = null!;
    public Image BoxSprite = null!;
    public Text BoxCount = null!;
    public Animator WarningAni = null!;
    public Text WarningText = null!;
    public GameObject UnlockPanel = null!;
    public UnlockPanelCtrl unlockPanelCtrl = null!;
    public GameObject TutorialPanel = null!;
    /// <summary>
    /// Counts the tutorial's upgrade presses. Presses 1 to 10 go to the first stat slot; T_10 then
    /// adds one to make 11, so the five account presses count 12 to 16, and 16 ends the step.
    /// TapHintUpdate subtracts 11 for the same reason: 12 reads as "Tap 1 / 5".
    /// </summary>
    public int tuStack8;
    /// <summary>
    /// Which half of the upgrade panel is shown, kept between openings. True is the left half; T_10
    /// sets it to false before it opens the account slots.
    /// </summary>
    public bool isStatPanel;
    /// <summary>
    /// Filled by the slots through AddShopBox, which ignores one already in the list, so a repeated
    /// Setup does no harm here. ShopPanelBoxHelpDefault goes through it to close the help boxes.
    /// </summary>
    public List<ShopBoxCtrl> shopBoxList = new();

    /// <summary>
    /// A child of WorldPanel and switched on its own, so opening it leaves the world panel showing
    /// behind it.
    /// </summary>
    GameObject _worldSpawnPanel = null!;
    GameObject _canvas = null!;

    protected override void Awake() => UiDefault();

    protected override void Start()
    {
        // The slots get their table data first; the record, the tutorial step and the pop-up then
        // build on filled panels.
        TotalDefaults();
        PlayerDataUpdate();
        PopUpCheck();
        SoundManager.instance?.BGMPlay(SoundManager.BGMType.Mainmenu, 0.5f);
    }

    /// <summary>
    /// Money is read anew every frame, so code that spends or earns it, such as BundlePurchase,
    /// does not have to refresh the two texts itself.
    /// </summary>
    protected override void Update()
    {
        PlayerCurrencyUpdate();
        SettingExtrasUpdate();
    }

    // ---- creation ----

    public void UiDefault()
    {
        // Stops at once with a clear message when the menu scene is started on its own, instead of
        // failing later on a null gm.
        gm = GameManager.instance ?? throw new InvalidOperationException("The menu needs the game manager; start the game from \"0.StartScene\".");
        _canvas = ObjectPath.FindInScene(CanvasPath, includeInactive: true);
        var c = _canvas.Transform;
        // Ten children are the least that works: child 0 is skipped and GetChild(9) below needs a
        // tenth.
        if (c.ChildCount < 10) throw new InvalidOperationException($"\"{CanvasPath}\" holds {c.ChildCount} children; the nine panels belong at positions 1 to 9.");
        // Emptied first so that a second call rebuilds the list; otherwise it would grow to 18
        // entries.
        ActivePanelList.Clear();
        // Goes by position, not by name: child i lands at index i - 1, so child 9 becomes index 8,
        // SettingPanel.
        for (var i = 1; i <= 9; i++) ActivePanelList.Add(c.GetChild(i).GameObject);

        MainPanel = MenuFind.Obj(c, "MainPanel");
        var main = MainPanel.Transform;
        LeftButtonGRId = MenuFind.Obj(main, "LeftButtonGrid");
        MenuFind.Get<GridLayoutGroup>(LeftButtonGRId.Transform, "");
        upgradeButton_object = MenuFind.Obj(LeftButtonGRId.Transform, "UpgradeButton");
        BattlePanel = MenuFind.Obj(main, "BattlePanel");
        BattleButton_bt = MenuFind.Get<Button>(BattlePanel.Transform, "BattleButton");
        StageSlotList = MenuFind.Children<StageSlotCtrl>(MenuFind.Obj(BattlePanel.Transform, "StageGrid").Transform);
        CurrencyPanel = MenuFind.Obj(main, "CurrencyGrid");
        GoldText = MenuFind.Get<Text>(CurrencyPanel.Transform, "Gold/Text");
        GemText = MenuFind.Get<Text>(CurrencyPanel.Transform, "Gem/Text");
        QuestPanel = MenuFind.Obj(main, "QuestPanel");
        questCtrl = MenuFind.Get<QuestPanelCtrl>(QuestPanel.Transform, "");

        UpgradePanel = MenuFind.Obj(c, "UpgradePanel");
        StatGrid = MenuFind.Obj(UpgradePanel.Transform, "Content/StatGrid");
        DataStatGrid = MenuFind.Obj(UpgradePanel.Transform, "Content/DataStatGrid");
        StatSlotList = MenuFind.Children<StatusSlotCtrl>(StatGrid.Transform);
        DataStatSlotList = MenuFind.Children<DataStatusSlotCtrl>(DataStatGrid.Transform);

        DicionaryPanel = MenuFind.Obj(c, "DicionaryPanel");
        var dic = DicionaryPanel.Transform;
        DicionaryTitle = MenuFind.Get<Text>(dic, "Top/Text");
        DicionaryScroll = MenuFind.Get<ScrollRect>(dic, "Scroll");
        DicionaryGridRect = MenuFind.Obj(dic, "Scroll/Grid").RectTransform;
        DicionnarySlotList = MenuFind.Children<DictionarySlotCtrl>(DicionaryGridRect);
        DicionaryLeftButton = MenuFind.Obj(dic, "Top/LeftButton");
        DicionaryRightButton = MenuFind.Obj(dic, "Top/RightButton");
        diconaryType = DiconaryType.NORMAL;

        WorldPanel = MenuFind.Obj(c, "WorldPanel");
        WorldSlotList = MenuFind.Children<WorldSlot>(MenuFind.Obj(WorldPanel.Transform, "WorldGrid").Transform);
        _worldSpawnPanel = MenuFind.Obj(WorldPanel.Transform, "WorldSpawnRewardPanel");
        worldSpawnPanelCtrl = MenuFind.Get<WorldSpawnRewardPanelCtrl>(_worldSpawnPanel.Transform, "");

        RaidPanel = MenuFind.Obj(c, "RaidPanel");
        raidPanelCtrl = MenuFind.Get<RaidPanelCtrl>(RaidPanel.Transform, "");
        // The badge sits on the main screen's raid button, not in the raid panel, so it can be
        // seen while that panel is closed. The achievement badge below is placed the same way.
        RaidPopUp = MenuFind.Obj(main, "RaidButton/PopUp");

        BoxPanel = MenuFind.Obj(c, "BoxPanel");
        BoxSoltList = MenuFind.Children<BoxSlotCtrl>(MenuFind.Obj(BoxPanel.Transform, "Contents/Grid").Transform);

        AchievePanel = MenuFind.Obj(c, "AchievePanel");
        AchieveScroll = MenuFind.Get<ScrollRect>(AchievePanel.Transform, "Content/Scroll");
        AchieveSlotList = MenuFind.Children<AchieveSlotCtrl>(MenuFind.Obj(AchieveScroll.Transform, "Viewport/Content").Transform);
        AchievePopUp = MenuFind.Obj(main, "AchieveButton/PopUp");
        archiveProRewardCtrl = MenuFind.Get<ArchiveProcessRewadPanelCtrl>(AchievePanel.Transform, "ProcessRewardPanel");

        ShopPanel = MenuFind.Obj(c, "ShopPanel");
        AdBoostPanel = MenuFind.Obj(c, "AdBoostPanel");
        adBoostPanelCtrl = MenuFind.Get<AdBoostPanelCtrl>(AdBoostPanel.Transform, "");
        SettingPanel = MenuFind.Obj(c, "SettingPanel");
        var sound = MenuFind.Obj(SettingPanel.Transform, "Contents/SoundContents").Transform;
        SoundOnCheckMask = MenuFind.Obj(sound, "SoundOnButton/Checkmark");
        SoundOffCheckMask = MenuFind.Obj(sound, "SoundOffButton/Checkmark");
        SfxOnCheckMask = MenuFind.Obj(sound, "SfxOnButton/Checkmark");
        SfxOffCheckMask = MenuFind.Obj(sound, "SfxOffButton/Checkmark");
        // Starts its lookups from SettingPanel, so it must stay below the line that sets that
        // field.
        FindSettingExtras();

        BoxOpenPanel = MenuFind.Obj(c, "BoxOpenPanel");
        boxOpenPanelCtrl = MenuFind.Get<BoxOpenPanelCtrl>(BoxOpenPanel.Transform, "");
        EpicOpenPanel = MenuFind.Obj(c, "EpicOpenPanel");
        epicOpenPanelCtrl = MenuFind.Get<EpicOpenPanelCtrl>(EpicOpenPanel.Transform, "");
        BoxButton = MenuFind.Get<Button>(main, "BoxButton");
        BoxSprite = MenuFind.Get<Image>(BoxButton.Transform, "Sprite");
        BoxCount = MenuFind.Get<Text>(BoxButton.Transform, "Count");
        WarningAni = MenuFind.Get<Animator>(c, "WarningPanel/WarningAni");
        WarningText = MenuFind.Get<Text>(WarningAni.Transform, "WarningText");
        TutorialPanel = MenuFind.Obj(c, "TutorialPanel");

        // The panel itself stays on; InvenctoryWarning shows its message by triggering the
        // animator inside it.
        MenuFind.Obj(c, "WarningPanel").SetActive(true);
        // From here on the starting visibility is set outright, so it does not depend on which
        // panels were left on in the scene.
        foreach (var p in ActivePanelList) p.SetActive(false);
        UnlockPanel = MenuFind.Obj(c, "UnlockPanel");
        unlockPanelCtrl = MenuFind.Get<UnlockPanelCtrl>(UnlockPanel.Transform, "");
        UnlockPanel.SetActive(false);
        // The children are hidden one by one because the tutorial steps switch on just the arrows
        // and buttons they need.
        foreach (var child in TutorialPanel.Transform.GetChildren()) child.GameObject.SetActive(false);
        AchievePopUp.SetActive(false);
        RaidPopUp.SetActive(false);
        BoxOpenPanel.SetActive(false);
        EpicOpenPanel.SetActive(false);
        // On for the moment; PlayerDataUpdate soon sets it from the record's PlayerTutorial flag.
        TutorialPanel.SetActive(true);
        _worldSpawnPanel.SetActive(false);
        isStatPanel = true;
    }

    /// <summary>
    /// Gives the panels their starting content. It needs the fields from UiDefault and runs before
    /// PlayerDataUpdate, which refreshes the quest panel that is set up here.
    /// </summary>
    public void TotalDefaults()
    {
        // The bundle slots register themselves; their panel is hidden before they could wake on their own.
        foreach (var s in ShopPanel.GetComponentsInChildren<ShopBoxCtrl>(true)) s.Setup();
        StagePanelDefault();
        StatSlotDefault();
        questCtrl.DefaultSet();
        DictionaryDefault();
        WorldPanelDefault();
        RaidPanelDefault();
        BoxPanelDefault();
        AchievePanelDefault();
        boxOpenPanelCtrl.DefaultSet();
        epicOpenPanelCtrl.DefaultSet();
        unlockPanelCtrl.Default(this);
        adBoostPanelCtrl.DefaultSet();
        SettingDefault();
    }

    /// <summary>
    /// Lays the saved progress over the filled menu. With the tutorial over, its panel is hidden so
    /// that its dim layer takes no touches; otherwise the tutorial resumes from the saved step.
    /// </summary>
    public void PlayerDataUpdate()
    {
        BoxButtonUpdate();
        QuestPanelUpdate();
        var info = gm.player.info;
        TutorialPanel.SetActive(info.PlayerTutorial);
        if (info.PlayerTutorial) TutorialCtrl(info.TutorialIndex);
    }

    /// <summary>Opens at most one pending unlock pop-up; the others wait for later visits.</summary>
    public void PopUpCheck()
    {
        var p = gm.GetPlayerPopUp();
        // The chain sets the priority: worlds before raids, in table order. With World_Jungle and
        // Raid_Wolf both set, this visit clears the first and opens world 1, while Raid_Wolf stays
        // set. The flag is cleared before the pop-up opens, so the same unlock is not announced
        // again on the next check.
        if (p.World_Canyon) { p.World_Canyon = false; OpenWorldPopUp(0); }
        else if (p.World_Jungle) { p.World_Jungle = false; OpenWorldPopUp(1); }
        else if (p.World_Savanna) { p.World_Savanna = false; OpenWorldPopUp(2); }
        else if (p.Raid_Wolf) { p.Raid_Wolf = false; OpenRaidPopUp(0); }
        else if (p.Raid_Griffin) { p.Raid_Griffin = false; OpenRaidPopUp(1); }
        else if (p.Raid_WhiteDeer) { p.Raid_WhiteDeer = false; OpenRaidPopUp(2); }
    }

    void OpenWorldPopUp(int i)
    {
        // A table shorter than the index opens nothing instead of failing.
        if (i < gm.worldList.Count) OpenUnlockPanel(gm.worldList[i], null, true);
    }

    void OpenRaidPopUp(int i)
    {
        if (i < gm.raidList.Count) OpenUnlockPanel(null, gm.raidList[i], false);
    }

    /// <summary>
    /// Callers here pass one target and null for the other; isWorld says which one is filled and
    /// has to agree with them.
    /// </summary>
    public void OpenUnlockPanel(WorldData? targetWorld, RaidStageData? targetRaid, bool isWorld)
    {
        UnlockPanel.SetActive(true);
        unlockPanelCtrl.OpenWorldUnlock(targetWorld, targetRaid, isWorld);
    }

    public void CloseUnlockPanel()
    {
        UnlockPanel.SetActive(false);
        NormalButtonSound();
    }

    // ---- panel switching ----

    public void AcitvePanelCtrl(ActivePanelType targetType)
    {
        // Hiding the whole list first means nobody has to track which panel was open. The money
        // row is not moved here; callers that want it above their panel call CurrencyTo
        // afterwards.
        foreach (var p in ActivePanelList) p.SetActive(false);
        ActivePanelList[(int)targetType].SetActive(true);
        NormalButtonSound();
    }

    /// <summary>
    /// Works whichever panel is open. A panel that took the money row must also hand it back with
    /// CurrencyTo(MainPanel), or the row stays hidden along with its parent.
    /// </summary>
    public void CloseActivePanel()
    {
        foreach (var p in ActivePanelList) p.SetActive(false);
        NormalButtonSound();
    }

    /// <summary>The gold and gem amounts stay visible above the panels that cover the main screen.</summary>
    void CurrencyTo(GameObject parent) => CurrencyPanel.RectTransform.SetParentKeepingScreenPosition(parent.Transform);

    /// <summary>
    /// Also serves to switch halves while the panel is already open: UpgradePanelTypeChange and
    /// T_10 set isStatPanel and then call this.
    /// </summary>
    public void OpenUpgradePanel()
    {
        AcitvePanelCtrl(ActivePanelType.UpgradePanel);
        CurrencyTo(UpgradePanel);
        UpgradeSlotsUpdate(isStatPanel);
    }

    public void CloseUpgradePanel()
    {
        CloseActivePanel();
        CurrencyTo(MainPanel);
    }

    public void UpgradePanelTypeChange(bool isLeft)
    {
        isStatPanel = isLeft;
        OpenUpgradePanel();
    }

    public void OpenDictonaryPanel()
    {
        // The page comes from diconaryType, which outlives the closing of the panel, so reopening
        // does not reset it.
        AcitvePanelCtrl(ActivePanelType.DicionaryPanel);
        CurrencyTo(DicionaryPanel);
        DictionarUpdate(diconaryType, true);
    }

    public void CloseDictonaryPanel()
    {
        CloseActivePanel();
        CurrencyTo(MainPanel);
    }

    /// <summary>
    /// The world panel leaves the money row on the main screen, so its close has nothing to hand
    /// back. The box, boost and setting panels do the same.
    /// </summary>
    public void WorldPanelOpen() => AcitvePanelCtrl(ActivePanelType.WorldPanel);
    public void WorldPanelClose() => CloseActivePanel();

    public void WorldSpawnPanelOpen()
    {
        _worldSpawnPanel.SetActive(true);
        NormalButtonSound();
    }

    public void WorldSpawnPanelClose()
    {
        _worldSpawnPanel.SetActive(false);
        NormalButtonSound();
    }

    public void RaidPanelOpen()
    {
        AcitvePanelCtrl(ActivePanelType.RaidPanel);
        CurrencyTo(RaidPanel);
        // Opening the panel is enough to clear the raid badge.
        RaidPopUpCtrl(false);
    }

    public void RaidPanelClose()
    {
        CloseActivePanel();
        CurrencyTo(MainPanel);
    }

    public void RaidPopUpCtrl(bool active) => RaidPopUp.SetActive(active);

    public void BoxPanelOpen()
    {
        BoxUpdate();
        AcitvePanelCtrl(ActivePanelType.BoxPanel);
    }

    public void BoxPanelClose() => CloseActivePanel();

    public void AchievePanelOpen()
    {
        // Refreshed and sorted while still hidden, so the player does not see the slots change
        // places.
        AchievePanelUpdate();
        AcitvePanelCtrl(ActivePanelType.AchievePanel);
        CurrencyTo(AchievePanel);
        // Scrolls back to the top, where the sort has just put the claimable rewards.
        AchieveScroll.NormalizedPosition = new Vector2(0, 1);
    }

    public void AchievePanelClose()
    {
        CloseActivePanel();
        // The badge stays while any reward is still waiting.
        AchivePopUpCtrl(AnyAchieveClaimable());
        CurrencyTo(MainPanel);
    }

    public void AchivePopUpCtrl(bool active) => AchievePopUp.SetActive(active);

    public void ShopPanelOpen()
    {
        AcitvePanelCtrl(ActivePanelType.ShopPanel);
        CurrencyTo(ShopPanel);
    }

    public void ShopPanelClose()
    {
        CloseActivePanel();
        CurrencyTo(MainPanel);
        // Closes the help boxes left open, so the next visit starts without them.
        ShopPanelBoxHelpDefault();
    }

    public void AdBoostPanelOpen() => AcitvePanelCtrl(ActivePanelType.AdBoostPanel);

    /// <summary>A watch button of the boost panel: a rewarded video that starts the boost when watched to the end.</summary>
    public void WatchRewardBoost(int targetType) => gm.ShowVideoAd(targetType, this);
    public void AdBoostPanelClose() => CloseActivePanel();
    public void SettingPanelOpen() => AcitvePanelCtrl(ActivePanelType.SettingPanel);
    public void SettingPanelClose() => CloseActivePanel();

    public void BoxOpenPanelClose()
    {
        BoxOpenPanel.SetActive(false);
        NormalButtonSound();
    }

    public void EpicOpenPanelClose()
    {
        EpicOpenPanel.SetActive(false);
        NormalButtonSound();
    }

    // ---- battles ----

    public void MainStageGo()
    {
        var info = gm.player.info;
        // Starting the battle moves the tutorial from step 0 to 1, or from 3 to 4. If the menu
        // comes back still at 1 or 4, TutorialCtrl sets the step back and points at the battle
        // button again.
        if (info.PlayerTutorial) info.TutorialIndex += 1;
        SceneMovement(GridType.MainGrid);
    }

    /// <summary>
    /// A world's index is not a GridType value, so gm translates it before the cast.
    /// </summary>
    public void WorldGoButton(int worldIndex) => SceneMovement((GridType)gm.ConvertWorldToGrid(worldIndex));

    public void RaidEnter() => SceneMovement(GridType.EpicGrid);

    public void SceneMovement(GridType targetGrid)
    {
        NormalButtonSound();
        // Set before the load, because the scene loader is given just a scene name and the choice
        // of grid has to travel on gm.
        gm.SelectGridType = (int)targetGrid;
        var stage = GetTargetStage(targetGrid);
        GameHost.Require().Scenes.LoadScene(GetSceneName(stage));
    }

    /// <summary>
    /// Two steps: gm gives the stage number for the grid, then the stage data for that number. The
    /// result can be null, and SceneMovement passes it on to GetSceneName as it is.
    /// </summary>
    public StageData? GetTargetStage(GridType targetGrid) => gm.GetStageData((int)targetGrid, gm.GetStageNumber((int)targetGrid));

    // ---- main screen ----

    public void PlayerCurrencyUpdate()
    {
        GoldText.Content = gm.GetCurrencyFormat(CurrencyType.Gold);
        GemText.Content = gm.GetCurrencyFormat(CurrencyType.Dia);
    }

    static readonly Color GreyedOut = Color.FromBytes(128, 128, 128);

    public void BoxButtonUpdate()
    {
        // One total decides the whole look. With 0 chests the button is grey, cannot be pressed
        // and hides its count; with 3 it is white, can be pressed and shows "3".
        var n = gm.GetPlayerBoxTotalCount();
        BoxCount.Content = n.ToString(CultureInfo.InvariantCulture);
        var tint = n <= 0 ? GreyedOut : Color.White;
        BoxButton.GetComponent<Image>()!.Color = tint;
        BoxSprite.Color = tint;
        BoxCount.GameObject.SetActive(n > 0);
        MenuFind.Obj(BoxButton.Transform, "CountBg").SetActive(n > 0);
        BoxButton.Interactable = n > 0;
    }

    /// <summary>
    /// With 3 held and room for 20 this gives "3 / 20".
    /// </summary>
    public string GetInventoryString()
        => gm.GetInventroy().Count.ToString(CultureInfo.InvariantCulture) + " / " + gm.GetMaxInventroy().ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The menu's general message banner, used for purchases, quest gold and refusals as well.
    /// There is one text, so a later message replaces the one before it.
    /// </summary>
    public void InvenctoryWarning(string targetText)
    {
        WarningAni.SetTrigger("Warning");
        WarningText.Content = targetText;
    }

    // ---- settings ----

    public void SettingDefault()
    {
        // The marks come in pairs driven by one mute flag, so one mark of a pair is on and the
        // other off.
        var info = gm.player.info;
        SoundOnCheckMask.SetActive(!info.BGMMute);
        SoundOffCheckMask.SetActive(info.BGMMute);
        SfxOnCheckMask.SetActive(!info.SFXMute);
        SfxOffCheckMask.SetActive(info.SFXMute);
        MenuFind.Obj(SettingPanel.Transform, "Contents/MoreInfoButton").SetActive(MoreInfoUrl.Length > 0);
        SettingExtrasDefault();
    }

    public void MusicButton()
    {
        var info = gm.player.info;
        // The marks are set from the old value, before the flip. If BGMMute is true, the ON mark
        // appears and the flag then becomes false. Moving the flip above these two lines would
        // swap the marks.
        SoundOnCheckMask.SetActive(info.BGMMute);
        SoundOffCheckMask.SetActive(!info.BGMMute);
        info.BGMMute = !info.BGMMute;
        // Comes after the flip, since the call takes no argument that could tell it the new state.
        SoundManager.instance?.SetBGMMute();
        NormalButtonSound();
        gm.PlayerSave();
    }

    public void SFXButton()
    {
        var info = gm.player.info;
        // As in MusicButton, the old flag is read here on purpose, so these lines must stay above
        // the flip.
        SfxOnCheckMask.SetActive(info.SFXMute);
        SfxOffCheckMask.SetActive(!info.SFXMute);
        info.SFXMute = !info.SFXMute;
        SoundManager.instance?.SetSFXMute();
        // The click comes after the switch, so it is played under the new mute setting.
        NormalButtonSound();
        gm.PlayerSave();
    }

    /// <summary>The music row's ON (true) and OFF buttons: each sets its own state; pressing the state already set changes nothing.</summary>
    public void MusicSet(bool on)
    {
        // The flag stores "muted", the opposite of on. For on = true with BGMMute false, both
        // sides are false: the music already plays and just the click sounds. With BGMMute true
        // they differ, and MusicButton toggles and saves.
        if (gm.player.info.BGMMute == !on) NormalButtonSound();
        else MusicButton();
    }

    /// <summary>The sound-effects row's ON and OFF buttons, as <see cref="MusicSet"/>.</summary>
    public void SfxSet(bool on)
    {
        // For on = false with SFXMute true, both sides are true, so nothing is toggled or saved.
        if (gm.player.info.SFXMute == !on) NormalButtonSound();
        else SFXButton();
    }

    public void MoreInfo()
    {
        NormalButtonSound();
        // An empty address skips the attempt to open it; the same banner covers that case and a
        // failed opening.
        if (MoreInfoUrl.Length == 0 || !Application.OpenURL(MoreInfoUrl)) InvenctoryWarning("No browser could open the page");
    }

    // ---- sound cues ----

    public void NormalButtonSound() => MenuFind.Sound(MainSFX.Button);
    public void UpgradeSound() => MenuFind.Sound(MainSFX.Upgrade);
    public void GemRewardSound() => MenuFind.Sound(MainSFX.GemSound);
    /// <summary>
    /// BundlePurchase plays this once a bundle is paid for; a refused purchase plays CloseClick
    /// instead.
    /// </summary>
    public void UnitPurchaseSound() => MenuFind.Sound(MainSFX.GemUsing);
    public void QuestRewardSound() => MenuFind.Sound(MainSFX.QuestReward);
}
