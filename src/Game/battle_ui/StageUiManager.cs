/*
 * Finds the battle scene's controls by path under one canvas, binds their buttons and drives the
 * visit from preparing the board to the result. Awake resolves references and Start fills them
 * from the game data, so Start relies on the lookups being done. Update polls the counters each
 * frame, while view changes go through CameraMoveCtrl, which starts a camera glide for the board
 * and bench or a fade for battle. The battle fade swaps panels and camera behind an opaque cover
 * and then starts the fight itself. _fighting, BattleSpeed and the pause panel's state together
 * decide how many ticks run per frame.
 */
using System.Runtime.CompilerServices;
using System.Collections;
using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// The battle scene's interface: counters and the recruit price every frame, the board, inventory and battle views
/// with their camera moves, the fade into battle, pause, the unit-found pop-up, warnings, the result panel and the
/// battle tutorial steps.
/// </summary>
public sealed partial class StageUiManager : Component, IDiscoveryPopUp
{
    /// <summary>
    /// Batte is set only once the fade has covered the screen, whereas Main and Inven are set as
    /// soon as their button is pressed.
    /// </summary>
    public enum StageUiType { Main = 0, Inven = 1, Batte = 2 }
    /// <summary>
    /// The numbers are indices into CameraPostList, so they must follow the child order of
    /// CameraPosList in the scene.
    /// </summary>
    public enum CameraType { Main = 0, Inven = 1, Battle = 2 }
    /// <summary>
    /// The numbers are indices into PanelList, so the first four children of the canvas must keep
    /// this order.
    /// </summary>
    public enum PanelType { MainPanel = 0, BattlePanel = 1, StageClearPanel = 2, PopUpPanel = 3 }

    public const string CanvasPath = "CanvasCom/Canvas";
    /// <summary>
    /// Length in seconds of the glide between the board and bench views.
    /// </summary>
    public const float CameraMoveSeconds = 0.4f;
    /// <summary>
    /// Length of each half of the battle fade: the cover takes this long to close and as long again
    /// to open.
    /// </summary>
    public const float FadeSeconds = 0.5f;
    /// <summary>
    /// How long the screen stays fully covered between the two halves; the battle music is handed
    /// the same figure when the button is pressed.
    /// </summary>
    public const float FadeHoldSeconds = 0.2f;

    /// <summary>
    /// Colour of the recruit price when the player has less gold than it costs; PopProcessColor is
    /// used when the gold is enough.
    /// </summary>
    public static readonly Color PopOringColor = new(0.6117647f, 0.6117647f, 0.6117647f, 1f);
    public static readonly Color PopMaxColor = new(0.654902f, 1f, 0.3254902f, 1f);
    public static readonly Color PopProcessColor = new(0.94509804f, 0.94509804f, 0.94509804f, 1f);
    public static readonly Color TutorialDim = new(0f, 0f, 0f, 0.5882353f);

    public GridManager? grid;
    public GameManager? gm;
    public StageManager? stage;
    /// <summary>
    /// The view the player is in. Health bars read it through GetUiType and hide their level badges
    /// once it is Batte.
    /// </summary>
    public StageUiType stageUiType = StageUiType.Main;
    public bool InvenMode;
    /// <summary>
    /// Canvas children in sibling order, read by PanelType through Panel. It may hold more than the
    /// four named panels.
    /// </summary>
    public List<GameObject> PanelList = new();
    public TouchZone? MainTouchZone;
    public Button? MainBackButton;
    public GameObject? CurrencyGridPanel;
    public Text? GoldText, GemText;
    public GameObject? BottomPanel;
    public Button? UnitMergeButton;
    public Button? UnitGenerateButton;
    public Button? BattleButton_Button;
    public Text? BattleButtonStageTitle;
    public Image? OutBgSprite;
    public Image? UnitSpriteBg;
    public Image? UnitSprite;
    public Text? SpawnGoldText;
    public GameObject? InvenPanel;
    public List<InvenSlotCtrl> InvenSlotList = new();
    public DropZone? dropZone;
    public Text? InvenCountText;
    public GameObject? InventoryPopUp;
    public Button? InventoryButton;
    public Button? InventoryCloseButton;
    /// <summary>
    /// Copied onto the first camera point once, in FindControls, so it has to hold its value before
    /// Awake; a later change does not move the point. InventoryPos does the same for the second.
    /// </summary>
    public Vector3 MainPos;
    public Vector3 InventoryPos;
    public GameObject? UnitCountPanel;
    public Text? PlayerCountText, EnemyCountText;
    public GameObject? CurrentGoldPanel;
    public Text? CurrentGoldText;
    public Button? PauseButton;
    public GameObject? PausePanel;
    public Button? PlayButton, HomeButton;
    public StageClearPanelCtrl? stageClearPanelCtrl;
    public Button? BackButton;
    public Image? PopUpUnitSprite;
    public Button? PopUpPanelCloseButton;
    public Text? FieldPopText;
    public Animator? FiledFullWarningAni;
    public Text? WarningText;
    /// <summary>
    /// Indexed by CameraType: board, bench, battle. Each point supplies position and rotation, and
    /// a lens if it carries a CameraViewPoint.
    /// </summary>
    public List<Transform> CameraPostList = new();
    /// <summary>
    /// Active while the scene is being set up and while the camera glides between board and bench;
    /// Start and MoveCamera switch it off when done.
    /// </summary>
    public GameObject? CameraLock;
    public Image? fadePanel;
    public GameObject? TutorialPanel;
    public int t_4Check;
    /// <summary>Frames the fight once the battle view takes over (on the same object).</summary>
    public BattleCamera? battleCamera;
    public Button? SpeedButton;
    public Text? SpeedText;

    /// <summary>The battle speeds the speed button cycles through, and the preference that remembers the choice.</summary>
    public static readonly int[] BattleSpeeds = [1, 2, 4];
    /// <summary>
    /// Holds the speed itself, such as 4, not its position in BattleSpeeds.
    /// </summary>
    public const string BattleSpeedPref = "BattleSpeed";

    /// <summary>
    /// How many times normal speed the fight runs: that many whole game ticks a drawn frame, so a faster fight is,
    /// tick for tick, the same fight.
    /// </summary>
    public int BattleSpeed { get; private set; } = 1;

    /// <summary>
    /// True from the start of the fight until its result or until the player leaves. Pausing leaves
    /// it true, which is how Play knows to bring the chosen speed back.
    /// </summary>
    bool _fighting;

    /// <summary>True from the first press of the battle button: further presses are ignored.</summary>
    public bool BattleRequested { get; private set; }

    GameObject? _canvas;
    /// <summary>
    /// Kept at hand because the touch zone, the unit counters and the gold counter are moved under
    /// it when battle begins.
    /// </summary>
    Transform? _battlePanel;

    /// <summary>
    /// The order matters: FindControls fills the references that the later steps use, the panels
    /// are then hidden so that just the main one shows, and the buttons are bound last.
    /// </summary>
    protected override void Awake()
    {
        gm = GameManager.instance;
        stage = GetComponent<StageManager>();
        grid = GetComponent<GridManager>();
        battleCamera = GetComponent<BattleCamera>();
        FindControls();
        foreach (var p in PanelList) p.SetActive(false);
        Panel(PanelType.MainPanel)?.SetActive(true);
        MainTouchZone?.TouchZoneCameraStart(grid);
        if (MainTouchZone != null) MainTouchZone.battleCamera = battleCamera;
        BindButtons();
    }

    /// <summary>
    /// Null when the canvas has too few children, so callers use the result with a null check.
    /// </summary>
    GameObject? Panel(PanelType t) => (int)t < PanelList.Count ? PanelList[(int)t] : null;

    // The controls are contracts of the battle scene's builder: a lost path fails here and names itself.
    static T Get<T>(Transform? root, string path, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) where T : class
        => ObjectPath.Get<T>(root ?? throw new MissingObjectException($"No object to find \"{path}\" under."), path, file, line);

    /// <summary>
    /// The caller's file and line are filled in where Obj is called and handed on, so that a failed
    /// lookup can be traced to the line that asked for it instead of to this helper.
    /// </summary>
    static GameObject Obj(Transform? root, string path, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0)
        => ObjectPath.Find(root ?? throw new MissingObjectException($"No object to find \"{path}\" under."), path, file, line);

    /// <summary>
    /// Works from the outside in: panels first, then the controls under them, since each lookup
    /// needs its parent. A null root throws, so the canvas and its panels must exist before the
    /// first Get.
    /// </summary>
    void FindControls()
    {
        _canvas = ObjectPath.FindInScene(CanvasPath);
        var c = _canvas?.Transform;
        PanelList.Clear();
        // The last child of the canvas is left out: with six children the list holds indices 0 to
        // 4. Whatever is in the list is switched off by Awake and by StageClearPanelOpen, so
        // adding or reordering canvas children changes what those hide.
        if (c != null)
            for (var i = 0; i < c.ChildCount - 1; i++) PanelList.Add(c.GetChild(i).GameObject);
        var main = Panel(PanelType.MainPanel)?.Transform;
        _battlePanel = Panel(PanelType.BattlePanel)?.Transform;
        var clear = Panel(PanelType.StageClearPanel)?.Transform;
        var popUp = Panel(PanelType.PopUpPanel)?.Transform;

        MainTouchZone = Get<TouchZone>(main, "TouchZone");
        MainBackButton = Get<Button>(main, "BackButton");
        CurrencyGridPanel = Obj(main, "CurrencyGrid");
        GoldText = Get<Text>(main, "CurrencyGrid/Gold/Text");
        GemText = Get<Text>(main, "CurrencyGrid/Gem/Text");
        BottomPanel = Obj(main, "BottomPanel");
        var bottom = BottomPanel?.Transform;
        UnitMergeButton = Get<Button>(bottom, "AutoMergeButton");
        UnitGenerateButton = Get<Button>(bottom, "UnitGenerateButton");
        BattleButton_Button = Get<Button>(bottom, "BattleButton");
        BattleButtonStageTitle = Get<Text>(bottom, "BattleButton/Text");
        var recruit = UnitGenerateButton?.Transform;
        OutBgSprite = Get<Image>(recruit, "OutBg/OutBgSprite");
        UnitSpriteBg = Get<Image>(recruit, "UnitSpriteBg");
        UnitSprite = Get<Image>(recruit, "UnitSpriteBg/UnitSprite");
        SpawnGoldText = Get<Text>(recruit, "GoldPanel/Text");
        InvenPanel = Obj(main, "InvenPanel");
        var inven = InvenPanel?.Transform;
        // Slots are gathered in child order, which is the order the inventory is laid out in.
        // Children without an InvenSlotCtrl are passed over.
        InvenSlotList.Clear();
        var benchGrid = Obj(inven, "Scroll/Grid").Transform;
        if (benchGrid != null)
            foreach (var s in benchGrid.GetChildren())
                if (s.GameObject.GetComponent<InvenSlotCtrl>() is { } slot) InvenSlotList.Add(slot);
        dropZone = Get<DropZone>(inven, "DropZone");
        InvenCountText = Get<Text>(inven, "InvenCountText");
        InventoryButton = Get<Button>(bottom, "InventroyButton");
        InventoryPopUp = Obj(InventoryButton?.Transform, "PopUp");
        InventoryCloseButton = Get<Button>(inven, "CloseButton");
        UnitCountPanel = Obj(main, "CountPanel");
        PlayerCountText = Get<Text>(UnitCountPanel?.Transform, "PlayerPanel/Text");
        EnemyCountText = Get<Text>(UnitCountPanel?.Transform, "EnemyPanel/Text");
        CurrentGoldPanel = Obj(main, "CurrentGoldPanel");
        CurrentGoldText = Get<Text>(CurrentGoldPanel?.Transform, "Text");
        PauseButton = Get<Button>(_battlePanel, "PauseButton");
        SpeedButton = Get<Button>(_battlePanel, "SpeedButton");
        SpeedText = Get<Text>(SpeedButton?.Transform, "Text");
        // A stored value that is not one of BattleSpeeds, say 3, falls back to 1, so
        // SpeedButtonPress can count on finding the current speed in the array.
        var saved = PlayerPrefs.GetInt(BattleSpeedPref, 1);
        BattleSpeed = Array.IndexOf(BattleSpeeds, saved) >= 0 ? saved : 1;
        ShowSpeed();
        PausePanel = Obj(_battlePanel, "PausePanel");
        PlayButton = Get<Button>(PausePanel?.Transform, "PlayButton");
        HomeButton = Get<Button>(PausePanel?.Transform, "HomeButton");
        stageClearPanelCtrl = clear?.GameObject.GetComponent<StageClearPanelCtrl>();
        BackButton = Get<Button>(clear, "BackButton");
        PopUpUnitSprite = Get<Image>(popUp, "UnitSprite");
        PopUpPanelCloseButton = Get<Button>(popUp, "CloseButton");
        FieldPopText = Get<Text>(main, "FieldPopPanel/Text");
        FiledFullWarningAni = Get<Animator>(main, "WarningPanel/SpaceFull");
        WarningText = Get<Text>(main, "WarningPanel/SpaceFull");

        CameraPostList.Clear();
        var posList = ObjectPath.FindInScene("CameraPosList");
        if (posList != null) CameraPostList.AddRange(posList.Transform.GetChildren());
        // The board and bench points take their positions from the fields and keep their own
        // rotation. The battle point is left as the scene has it. This must come before PutCamera
        // below, which reads the first point.
        if (CameraPostList.Count > 0) CameraPostList[0].Position = MainPos;
        if (CameraPostList.Count > 1) CameraPostList[1].Position = InventoryPos;
        var cam = Camera.main;
        // Puts the camera on the board view at once, with no glide.
        if (cam != null && CameraPostList.Count > 0) PutCamera(cam, CameraPostList[0]);
        MainTouchZone?.TouchZoneSetRange(CameraType.Main);
        dropZone?.DropZoneDefault();

        CameraLock = Obj(c, "CameraLock");
        fadePanel = Get<Image>(c, "FadePanel");
        TutorialPanel = Obj(c, "TutorialPanel");
        // The tutorial steps start hidden while the panel itself stays on; PlayerDataUpdate
        // decides whether it remains.
        if (TutorialPanel != null) foreach (var child in TutorialPanel.Transform.GetChildren()) child.GameObject.SetActive(false);
        CurrentGoldPanel?.SetActive(false);
        PausePanel?.SetActive(false);
        fadePanel?.GameObject.SetActive(false);
        // Held until the end of Start, when the stage and the bench have been filled.
        CameraLock?.SetActive(true);
        TutorialPanel?.SetActive(true);
    }

    void BindButtons()
    {
        MainBackButton?.OnClick.AddListener(BacktoMain);
        InventoryButton?.OnClick.AddListener(InventoryOpen);
        UnitMergeButton?.OnClick.AddListener(AutoMergeButton);
        BattleButton_Button?.OnClick.AddListener(BattleStartButton);
        UnitGenerateButton?.OnClick.AddListener(() => grid?.UnitSpawnButton_New());
        InventoryCloseButton?.OnClick.AddListener(InventoryClose);
        PauseButton?.OnClick.AddListener(Pause);
        SpeedButton?.OnClick.AddListener(SpeedButtonPress);
        PlayButton?.OnClick.AddListener(Play);
        HomeButton?.OnClick.AddListener(BacktoMain);
        BackButton?.OnClick.AddListener(BacktoMain);
        PopUpPanelCloseButton?.OnClick.AddListener(() => { PopUpPanelClose(); CloseButtonSound(); });
        TutorialPanel?.Transform.Find(TutorialSkipButton)?.GameObject.GetComponent<Button>()?.OnClick.AddListener(TutorialSkip);
    }

    /// <summary>
    /// The stage is set up before PlayerDataUpdate, which reads the current stage for the battle
    /// button's title, and the slots get their reference to this object before the bench is filled.
    /// The lock is lifted last.
    /// </summary>
    protected override void Start()
    {
        CurrencyGridPanel?.SetActive(true);
        UnitCountPanel?.SetActive(true);
        stage?.StageManagerDefault(gm?.SelectGridType ?? 0);
        foreach (var slot in InvenSlotList) slot.Default(this);
        UnitInventoryDefault();
        stageClearPanelCtrl?.Default();
        PlayerDataUpdate();
        SoundManager.instance?.BGMPlay(SoundManager.BGMType.BattleReady, 0f);
        CameraLock?.SetActive(false);
    }

    /// <summary>
    /// Refreshes what depends on the saved progress: the recruit picture and level, the bench's
    /// new-unit mark, the battle title and the tutorial.
    /// </summary>
    public void PlayerDataUpdate()
    {
        if (gm == null) return;
        var rank = gm.GetDataLv(GameManager.DataLvType.SpawnRank);
        var sprites = gm.UnitSpawnRankSprites;
        // A rank outside the sprite list gives no picture, and the image is then made clear so
        // that nothing shows in its place.
        var rankSprite = rank >= 0 && rank < sprites.Count ? sprites[rank] : null;
        if (UnitSprite != null)
        {
            UnitSprite.Sprite = rankSprite;
            UnitSprite.Color = rankSprite != null ? Color.White : Color.Clear;
        }
        if (OutBgSprite != null && rankSprite != null) OutBgSprite.Sprite = rankSprite;
        var recruited = gm.GetUnit((int)GameManager.UnitRace.Animal, rank);
        var level = UnitSpriteBg == null ? null : Get<Text>(UnitSpriteBg.Transform, RecruitLevelLabel);
        if (level != null) level.Content = recruited != null ? LevelText(recruited) : "";
        var popUps = gm.GetPlayerPopUp();
        InventoryPopUp?.SetActive(popUps.InventoryNew);
        // Cleared after it has been shown, so the mark appears for one refresh; calling this
        // method again hides it unless something new has arrived.
        popUps.InventoryNew = false;
        // StageIndex counts from 0, so index 4 is titled as stage 5. Without a current stage the
        // number is 1.
        var n = (stage?.GetCurrentStage()?.StageIndex ?? 0) + 1;
        Log.Info($"Stage {n}");
        if (BattleButtonStageTitle != null) BattleButtonStageTitle.Content = BattleTitle(gm.SelectGridType, n);
        var tutorial = gm.player.info.PlayerTutorial && IsBattleTutorialStep(gm.player.info.TutorialIndex);
        // Remembered for BattleStartButton, which advances the tutorial only if this visit showed
        // a step.
        _tutorialStep = tutorial;
        TutorialPanel?.SetActive(tutorial);
        if (tutorial)
        {
            // Besides the button itself this also stops Escape from pausing, because Update checks
            // the same flag.
            if (PauseButton != null) PauseButton.Interactable = false;
            TutorialCtrl(gm.player.info.TutorialIndex);
        }
    }

    /// <summary>The text on the recruit picture naming the level recruited.</summary>
    public const string RecruitLevelLabel = "Level";

    /// <summary>A unit's level as players count it, from 1.</summary>
    public static string LevelText(UnitData unit) => "Lv " + (unit.LocalIndex + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The battle button's title for a map and a stage number counted from 1.</summary>
    public static string BattleTitle(int gridType, int n)
    {
        // This map has no stage number, so it is answered before the prefixes. Otherwise map 2
        // with n = 5 gives "Jungle 5", an unlisted map gives "Stage 5", and n of 0 or less gives
        // the prefix alone.
        if (gridType == (int)GameManager.GridType.EpicGrid) return "Battle";
        var prefix = gridType switch { 3 => "Savanna ", 2 => "Jungle ", 1 => "Canyon ", _ => "Stage " };
        return n > 0 ? prefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture) : prefix;
    }

    // However the scene is left, the game after it runs at normal speed.
    protected override void OnDestroy()
    {
        // Asks for Current with a null check, where ApplySpeed uses Require, so that teardown goes
        // through even if there is no host any more.
        if (GameHost.Current is { } host) host.TicksPerFrame = 1;
    }

    protected override void Update()
    {
        TextUpdate();
        // Escape pauses the fight, and resumes it from the pause panel.
        if (_fighting && Input.GetKeyDown(Key.Escape))
        {
            // An open pause panel always means resume. Pausing needs the button to be both usable
            // and visible, so the key can do no more than the button could.
            if (PausePanel != null && PausePanel.ActiveSelf) Play();
            else if (PauseButton != null && PauseButton.Interactable && PauseButton.GameObject.ActiveInHierarchy) Pause();
        }
    }

    void TextUpdate()
    {
        if (stage != null)
        {
            if (PlayerCountText != null) PlayerCountText.Content = stage.PlayersCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (EnemyCountText != null) EnemyCountText.Content = stage.EnemysCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (gm == null) return;
        if (GoldText != null) GoldText.Content = gm.GetCurrencyFormat(GameManager.CurrencyType.Gold);
        if (GemText != null) GemText.Content = gm.GetCurrencyFormat(GameManager.CurrencyType.Dia);
        // The grid's price comes first, and the price for the saved recruit level stands in when
        // there is no grid.
        var cost = grid?.RecruitPrice() ?? gm.GetSpawnGoldCost(gm.player.info.PlayerSpawnGoldLv);
        if (SpawnGoldText != null)
        {
            SpawnGoldText.Content = cost <= 0 ? "FREE" : cost.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // With 90 gold and a price of 100 the difference is -10 and the text takes
            // PopOringColor; with exactly 100 it is 0, which counts as affordable.
            SpawnGoldText.Color = gm.GetCurrency(GameManager.CurrencyType.Gold) - cost < 0 ? PopOringColor : PopProcessColor;
        }
        if (UnitSprite != null) UnitSprite.FillAmount = 1f;
        if (UnitSpriteBg != null) UnitSpriteBg.FillAmount = 1f;
        if (InvenCountText != null)
            InvenCountText.Content = $"{gm.GetInventroy().Count} / {gm.GetMaxInventroy()}";
    }

    public StageUiType GetUiType() => stageUiType;

    /// <summary>
    /// The text and the animator sit on the same object, so the message is set before the trigger
    /// plays it.
    /// </summary>
    public void WarningCtrl(string TargetText)
    {
        if (WarningText != null) WarningText.Content = TargetText;
        Log.Info(TargetText);
        FiledFullWarningAni?.SetTrigger("Warning");
    }

    public void PopUpPanelOpen(UnitData targetData)
    {
        var panel = Panel(PanelType.PopUpPanel);
        panel?.SetActive(true);
        if (PopUpUnitSprite != null)
        {
            // The large picture is preferred, then the ordinary unit sprite; with neither, the
            // image is made clear.
            var picture = targetData.PopUpSprite ?? targetData.UnitSprite;
            PopUpUnitSprite.Sprite = picture;
            PopUpUnitSprite.Color = picture != null ? Color.White : Color.Clear;
        }
        var name = Get<Text>(panel?.Transform, "UnitName");
        if (name != null) name.Content = targetData.Name;
        UnitFoundSound();
    }

    public void PopUpPanelClose() => Panel(PanelType.PopUpPanel)?.SetActive(false);

    public void UnitInventoryDefault() => UnitInventoryUpdate();

    /// <summary>Refills the bench: one slot per inventory entry, the rest hidden.</summary>
    public void UnitInventoryUpdate()
    {
        // Hiding the slots first means that slots left over from a longer inventory need no
        // separate clearing.
        foreach (var s in InvenSlotList) s.GameObject.SetActive(false);
        if (gm == null) return;
        var inv = gm.GetInventroy();
        // Stops at the shorter of the two lists: with 12 entries and 10 slots the last 2 entries
        // are not shown, while the count text still reports 12.
        for (var i = 0; i < inv.Count && i < InvenSlotList.Count; i++)
        {
            InvenSlotList[i].GameObject.SetActive(true);
            InvenSlotList[i].SlotUpdate(gm.GetUnit_UsingId(inv[i]));
        }
    }

    public void InvenSlotDown(UnitData targetData) => grid?.InventroyOutUnit(targetData);

    public void DropZoneTargetUp(DragAndCombine requester) => dropZone?.TargetUp(requester);
    public void DropZoneTargetDrop() => dropZone?.TargetDrop();
    /// <summary>
    /// Without a drop zone the answer is false, so a dragged unit counts as not over it.
    /// </summary>
    public bool GetDropZoneCheck() => dropZone != null && dropZone.GetDropZoneCheck();

    public void CurrentGoldTextCtrl(int currentGold)
    {
        if (CurrentGoldText != null) CurrentGoldText.Content = currentGold.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The time scale to return to after a pause; 1 if there is no game manager.
    /// </summary>
    float TargetTimeScale => gm?.TagetTimeScale ?? 1f;

    /// <summary>The game runs at the chosen speed while the fight is on and not paused, at normal speed otherwise.</summary>
    void ApplySpeed(bool running) => GameHost.Require().TicksPerFrame = running ? BattleSpeed : 1;

    /// <summary>The speed button: ×1, ×2, ×4 and round again, remembered for the next battles.</summary>
    public void SpeedButtonPress()
    {
        // From 2, at index 1, the next is 4; from 4, at index 2, (2 + 1) % 3 = 0 wraps round to 1.
        var i = Array.IndexOf(BattleSpeeds, BattleSpeed);
        BattleSpeed = BattleSpeeds[(i + 1) % BattleSpeeds.Length];
        PlayerPrefs.SetInt(BattleSpeedPref, BattleSpeed);
        PlayerPrefs.Save();
        ShowSpeed();
        SubButtonSound();
        // Outside a running fight, or while it is paused, only the choice is stored; FadeInOut or
        // Play applies it later.
        if (_fighting && (PausePanel == null || !PausePanel.ActiveSelf)) ApplySpeed(true);
    }

    void ShowSpeed()
    {
        if (SpeedText != null) SpeedText.Content = "\u00D7" + BattleSpeed.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>At the result: normal speed, no pause panel, the pause button shown but not usable.</summary>
    public void PausePanelDefaultState()
    {
        // Cleared first, so that nothing pressed from here on, such as Play, can raise the tick
        // rate again.
        _fighting = false;
        if (SpeedButton != null) SpeedButton.Interactable = false;
        ApplySpeed(false);
        Time.timeScale = TargetTimeScale;
        PausePanel?.SetActive(false);
        PauseButton?.GameObject.SetActive(true);
        if (PauseButton != null) PauseButton.Interactable = false;
    }

    /// <summary>
    /// Stops time through the time scale and drops back to one tick a frame. _fighting is left
    /// alone so that Play can undo both.
    /// </summary>
    public void Pause()
    {
        SubButtonSound();
        ApplySpeed(false);
        Time.timeScale = 0f;
        PausePanel?.SetActive(true);
        PauseButton?.GameObject.SetActive(false);
    }

    public void Play()
    {
        Time.timeScale = TargetTimeScale;
        // Passes _fighting rather than true, so resuming when no fight is running stays at one
        // tick a frame.
        ApplySpeed(_fighting);
        SubButtonSound();
        PausePanel?.SetActive(false);
        PauseButton?.GameObject.SetActive(true);
    }

    public void BacktoMain()
    {
        _fighting = false;
        ApplySpeed(false);
        // The Home button is pressed while the time scale is 0. The scale outlives the scene, so
        // it must be restored before loading or the menu would start with time stopped.
        Time.timeScale = TargetTimeScale;
        SubButtonSound();
        GameHost.Require().Scenes.LoadScene(GameManager.MainMenuSceneName);
    }

    public void StageClearPanelOpen(bool winCheck, StageData? targetStage, int CurrentGold)
    {
        // Hides the whole list, including the battle panel with the counters moved into it, and
        // then shows the result alone.
        foreach (var p in PanelList) p.SetActive(false);
        Panel(PanelType.StageClearPanel)?.SetActive(true);
        stageClearPanelCtrl?.StageClearPanelUpdate(winCheck, targetStage, CurrentGold);
        // The panel slides in with a woosh; a won battle's rewards ring as they are shown.
        SoundManager.instance?.MainMenuSFXPlay(winCheck ? SoundManager.MainSFXType.QuestReward : SoundManager.MainSFXType.ContentsWoosh);
    }

    public void AutoMergeButton() => grid?.AutoMerge_PerUnits();

    public void InventoryOpen()
    {
        // The camera glides over 0.4 s, but the panels and stageUiType switch at once, so the
        // interface is ahead of the view for that time.
        CameraMoveCtrl(CameraType.Inven);
        InvenPanel?.SetActive(true);
        BottomPanel?.SetActive(false);
        stageUiType = StageUiType.Inven;
        InventoryPopUp?.SetActive(false);
        NormalButtonSound();
    }

    public void InventoryClose()
    {
        CameraMoveCtrl(CameraType.Main);
        InvenPanel?.SetActive(false);
        BottomPanel?.SetActive(true);
        stageUiType = StageUiType.Main;
        NormalButtonSound();
    }

    /// <summary>This visit runs one of the battle's tutorial steps.</summary>
    bool _tutorialStep;

    /// <summary>The battle button: the first press with units on the board takes the scene into battle.</summary>
    public void BattleStartButton()
    {
        // Ignores repeat presses and an empty board. An empty board leaves BattleRequested false,
        // so the player can place a unit and press again.
        if (BattleRequested || stage == null || stage.PlayersCount <= 0) return;
        BattleRequested = true;
        if (BattleButton_Button != null) BattleButton_Button.Interactable = false;
        if (gm != null && gm.player.info.PlayerTutorial && _tutorialStep)
        {
            // The button goes back under the bottom panel before the tutorial panel's children are
            // switched off, so it is not hidden along with them.
            if (BattleButton_Button != null && BottomPanel != null) BattleButton_Button.Transform.SetParent(BottomPanel.Transform, false);
            if (TutorialPanel != null)
            {
                foreach (var child in TutorialPanel.Transform.GetChildren()) child.GameObject.SetActive(false);
                TutorialPanel.SetActive(false);
            }
            gm.player.info.TutorialIndex += 1;
        }
        // For the battle view this does more than move the camera: the fade it starts also begins
        // the fight.
        CameraMoveCtrl(CameraType.Battle);
        SoundManager.instance?.BattleStageSFXPlay(SoundManager.BattleStageSFXType.BattleStartClip);
        SoundManager.instance?.BGMPlay(SoundManager.BGMType.BattleStart, FadeHoldSeconds);
    }

    /// <summary>
    /// Starts the move and sets the touch lock and counters at once, without waiting for the camera
    /// to arrive.
    /// </summary>
    public void CameraMoveCtrl(CameraType targetType)
    {
        MainTouchZone?.TouchZoneCameraDefault();
        // A value outside 0 to 2 uses the board's point.
        var index = (int)targetType is >= 0 and <= 2 ? (int)targetType : 0;
        var target = index < CameraPostList.Count ? CameraPostList[index] : null;
        // With no point at this index no coroutine starts. For battle that coroutine is what calls
        // BattleStart, so the scene needs a third camera point.
        if (target != null)
        {
            if (targetType == CameraType.Battle) StartCoroutine(FadeInOut(target, fadePanel, FadeSeconds));
            else StartCoroutine(MoveCamera(target, CameraMoveSeconds, targetType));
        }
        switch (targetType)
        {
            case CameraType.Inven:
                MainTouchZone?.TouchZoneLock(true);
                InvenMode = true;
                CurrencyGridPanel?.SetActive(false);
                UnitCountPanel?.SetActive(false);
                break;
            case CameraType.Main:
                MainTouchZone?.TouchZoneLock(false);
                InvenMode = false;
                CurrencyGridPanel?.SetActive(true);
                UnitCountPanel?.SetActive(true);
                break;
            // Battle leaves the counters as they are, since FadeInOut moves them to the battle
            // panel once the screen is covered.
            default:
                MainTouchZone?.TouchZoneLock(false);
                InvenMode = false;
                break;
        }
    }

    /// <summary>
    /// Blends position, rotation and lens together from wherever the camera is now, so a move may
    /// start from any view.
    /// </summary>
    IEnumerator MoveCamera(Transform target, float duration, CameraType view)
    {
        var cam = Camera.main;
        if (cam == null) yield break;
        CameraLock?.SetActive(true);
        var t = 0f;
        var startPos = cam.Transform.Position;
        var startRot = cam.Transform.Rotation;
        var startLens = cam.FieldOfView;
        // A point without a CameraViewPoint keeps the present lens, and the blend then changes
        // nothing.
        var endLens = CameraViewPoint.LensOf(target) ?? startLens;
        while (t < duration)
        {
            // At t = 0.1 of 0.4 s, k is 0.25, so a lens going from 60 to 80 stands at 65.
            var k = Math.Min(t / duration, 1f);
            cam.Transform.Position = startPos + (target.Position - startPos) * k;
            cam.Transform.Rotation = Quaternion.Slerp(startRot, target.Rotation, k);
            cam.FieldOfView = startLens + (endLens - startLens) * k;
            t += Time.deltaTime;
            yield return null;
        }
        // The loop ends before k reaches 1, so this step lands the camera exactly on the point.
        PutCamera(cam, target);
        if (view == CameraType.Battle && _battlePanel != null) MoveTouchZoneToBattle();
        MainTouchZone?.TouchZoneSetRange(view);
        // Read after the camera has been placed, so the limit is the height of the new view and
        // not of the last blended step.
        if (MainTouchZone != null) MainTouchZone.maxY = cam.Transform.Position.Y;
        CameraLock?.SetActive(false);
    }

    static void PutCamera(Camera cam, Transform point)
    {
        cam.Transform.SetPositionAndRotation(point.Position, point.Rotation);
        // The field of view is left untouched when the point names none.
        if (CameraViewPoint.LensOf(point) is { } lens) cam.FieldOfView = lens;
    }

    /// <summary>
    /// The zone starts under the main panel, which is switched off in battle, and would go dark
    /// with it. As first sibling it lies behind the battle panel's buttons, so they stay in front
    /// of it.
    /// </summary>
    void MoveTouchZoneToBattle()
    {
        if (MainTouchZone == null || _battlePanel == null) return;
        MainTouchZone.TouchZoneSetParent(_battlePanel);
        MainTouchZone.Transform.SetAsFirstSibling();
    }

    /// <summary>
    /// Runs in a fixed order: cover the screen, swap panels, hold, place the camera, start the
    /// fight, uncover. What happens between the two loops is hidden from the player, so visible
    /// jumps belong there.
    /// </summary>
    IEnumerator FadeInOut(Transform target, Image? image, float duration)
    {
        image?.GameObject.SetActive(true);
        var t = 0f;
        while (t < duration)
        {
            SetAlpha(image, Math.Min(t / duration, 1f));
            t += Time.deltaTime;
            yield return null;
        }
        // The loop may stop at, say, 0.48 of 0.5 s, an opacity of 0.96, so full cover is forced
        // before anything is swapped.
        SetAlpha(image, 1f);
        grid?.DisAbleGridParent();
        stageUiType = StageUiType.Batte;
        Panel(PanelType.MainPanel)?.SetActive(false);
        Panel(PanelType.BattlePanel)?.SetActive(true);
        if (_battlePanel != null)
        {
            // Both counters live under the main panel that was just switched off, so they move to
            // the battle panel to stay visible. Passing false keeps their local layout under the
            // new parent.
            UnitCountPanel?.Transform.SetParent(_battlePanel, false);
            CurrentGoldPanel?.Transform.SetParent(_battlePanel, false);
        }
        yield return new WaitForSeconds(FadeHoldSeconds);
        var cam = Camera.main;
        if (cam != null)
        {
            // The battle camera takes the point as its start and frames the fight from there;
            // without one the view is simply set on the point.
            if (battleCamera != null) battleCamera.Begin(cam, target);
            else PutCamera(cam, target);
        }
        MoveTouchZoneToBattle();
        MainTouchZone?.TouchZoneSetRange(CameraType.Battle);
        if (MainTouchZone != null && cam != null) MainTouchZone.maxY = cam.Transform.Position.Y;
        stage?.BattleStart();
        // A battle may already have its result when BattleStart returns, and then the chosen speed
        // must not be applied.
        _fighting = stage?.Result == null;
        if (_fighting) ApplySpeed(true);
        CurrentGoldPanel?.SetActive(true);
        // The fight is already running while the cover clears.
        t = 0f;
        while (t < duration)
        {
            SetAlpha(image, 1f - Math.Min(t / duration, 1f));
            t += Time.deltaTime;
            yield return null;
        }
        SetAlpha(image, 0f);
        // Switched off as well as made clear, so the full-screen image does not stay over the
        // battle.
        image?.GameObject.SetActive(false);
    }

    /// <summary>
    /// Changes the opacity alone and keeps the image's own colour.
    /// </summary>
    static void SetAlpha(Image? image, float a)
    {
        if (image != null) image.Color = image.Color.WithAlpha(a);
    }

    public void NormalButtonSound() => SoundManager.instance?.MainMenuSFXPlay(SoundManager.MainSFXType.Button);
    public void SubButtonSound() => SoundManager.instance?.MainMenuSFXPlay(SoundManager.MainSFXType.SubClick);
    public void CloseButtonSound() => SoundManager.instance?.MainMenuSFXPlay(SoundManager.MainSFXType.CloseClick);
    public void UnitFoundSound() => SoundManager.instance?.BattleStageSFXPlay(SoundManager.BattleStageSFXType.UnitFound);
}
