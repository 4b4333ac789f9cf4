using System.Collections;
using Menagerie.Engine;

namespace Menagerie.Game;

// Creation, the start-up routine, the per-frame work and the background/quit handlers.
public sealed partial class GameManager
{
    public const string StartSceneName = "0.StartScene";
    public const string MainMenuSceneName = "MainMenu";

    /// <summary>The sound manager found in the start scene.</summary>
    public SoundManager? sound;

    /// <summary>The app is in the background.</summary>
    public bool bPaused;

    /// <summary>The device is a handheld.</summary>
    public bool Mobile;

    /// <summary>True while the start-up routine runs; no save is written then.</summary>
    public bool GameLoaderLoading;

    /// <summary>Whether this object won the single-instance check (a second manager never does).</summary>
    bool _isInstance;

    protected override void Awake()
    {
        // 1. One manager for the whole run.
        if (instance != null && instance != this)
        {
            GameObject.Destroy();
        }
        else
        {
            instance = this;
            _isInstance = true;
            DontDestroyOnLoad(GameObject);
        }

        // The designer's values are what the scene object carries before it wakes; reading them also applies
        // step 2: publish mode runs the shipped game (time scale 1, the online flags off).
        LoadDesignerData();

        // 3.-4. Screen and time.
        Screen.SleepTimeout = Screen.NeverSleep;
        Time.timeScale = TagetTimeScale;

        // 5. Collaborators; the sound manager reads the saved mute switches from the record held here.
        sound = GameObject.FindObjectOfType<SoundManager>();
        if (_isInstance) SoundManager.MuteSource = () => (player.info.BGMMute, player.info.SFXMute);

        // 6.-7. A placeholder record until the saved one is loaded, and where saves go.
        player = Player.NewRecord();
        InitSaveLocation();

        // 8.-9.
        Mobile = Application.DeviceType == DeviceType.Handheld;
        StartCoroutine(GameLoaderC());
    }

    protected override void Start()
    {
        if (!_isInstance) return;
        Screen.SetResolution(Mathf.RoundToInt(Screen.Width), Mathf.RoundToInt(Screen.Height), true);
        Application.TargetFrameRate = 60;
        QualitySettings.vSyncCount = 0;
    }

    /// <summary>The start-up routine: tables, player record, sound settings, then the first real scene.</summary>
    public IEnumerator GameLoaderC()
    {
        // The first frame does nothing, so every object of the start scene exists before the tables are read.
        yield return null;
        GameLoaderLoading = true;

        yield return ReadTables();
        yield return null;

        PlayerLoad();
        yield return null;

        sound?.SetSFXMute();
        sound?.SetBGMMute();
        yield return null;


        GameLoaderLoading = false;
        SceneMoveCtrl();
    }

    /// <summary>Leaves the start scene for the menu (or, in development mode, the test stage) through the loading scene.</summary>
    public void SceneMoveCtrl()
    {
        if (!edittingSetting.CSVOnline)
        {
            LoadingSceneManager.LoadScene(MainMenuSceneName);
            return;
        }
        if (edittingSetting.PlayMode) LoadingSceneManager.LoadScene(MainMenuSceneName);
        else
        {
            // The battle of the test stage is a battle of its map: rewards and the stage record follow that map.
            SelectGridType = edittingSetting.TaretGrid;
            LoadingSceneManager.LoadScene(GetSceneName(GetStageData(edittingSetting.TaretGrid, edittingSetting.TargetStageNumber)));
        }
    }

    /// <summary>The scene that plays a stage: its map's battle scene, or the menu when there is no stage.</summary>
    public static string GetSceneName(StageData? targetStage)
    {
        if (targetStage == null) return MainMenuSceneName;
        return targetStage.WorldIndex switch
        {
            1 => "BattleStage_Viliage",
            2 => "BattleStage_City",
            3 => "BattleStage_MilitaryBase",
            4 => "BattleStage_Canyon",
            5 => "BattleStage_Jungle",
            6 => "BattleStage_Safari",
            7 => "BattleStage_EpicStage",
            _ => "BattleStage_Forest",
        };
    }


    protected override void Update()
    {
        if (!_isInstance) return;
        PlayerAdRewardCtrl();
        if (PublishMode) return;
        if (Input.GetKeyDown(Key.A))
        {
            player = Player.NewRecord();
            PlayerSave();
            Log.Info("플레이어 시스템 초기화");
            if (PlayerPrefs.HasKey("UserConsent"))
            {
                PlayerPrefs.DeleteKey("UserConsent");
                PlayerPrefs.Save();
            }
        }
        else if (Input.GetKeyDown(Key.S))
        {
            GameHost.Require().Scenes.LoadScene(MainMenuSceneName);
        }
        Time.timeScale = TagetTimeScale;
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (!_isInstance) return;
        if (pause)
        {
            bPaused = true;
            // Until the saved record is loaded, the one in memory is a placeholder and must never reach the file.
            if (!GameLoaderLoading && RecordReady) PlayerSave();
        }
        else bPaused = false;
    }

    protected override void OnApplicationQuit()
    {
        if (!_isInstance || GameLoaderLoading || !RecordReady) return;
        player.info.UserOutdate = Time.UnixSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (!WriteSave() && !SaveBlocked) GameHost.Current?.RequestQuit(SaveFailedExitCode);
    }

    protected override void LateUpdate()
    {
        if (_isInstance) AutoSave();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        FlushSave();
    }
}
