using Menagerie.Engine;
using static Menagerie.Game.GameManager;

namespace Menagerie.Game;

/// <summary>
/// Plays the game from a new save as a sensible person would, headless, through the real scenes and the
/// operations their buttons call: spends in the menu (rewards, chests, world offers, upgrades), then on the board
/// (bench units out, recruits while the gold lasts, merges), fights, and goes on or retries after spending.
/// One bot per process: the engine keeps its host, time and random numbers in static state.
/// </summary>
public sealed class BotPlayer : IDisposable
{
    /// <summary>Frame time of the headless host, as in the battle sweeps.</summary>
    public const float FrameSeconds = 1f / 30f;

    /// <summary>A battle that has no result after this long counts as lost.</summary>
    public const float MaxBattleSeconds = 240f;

    /// <summary>What a person spends in the menu and on the board around a battle, added to the play clock.</summary>
    public const float SecondsBetweenBattles = 8f;

    /// <summary>A stage lost this often in a row ends the run: the bot is stuck.</summary>
    public const int MaxAttempts = 12;

    /// <summary>Raids are tried after every this many main wins (and once the main map is done).</summary>
    public const int RaidEvery = 5;

    const string Bottom = StageUiManager.CanvasPath + "/MainPanel/BottomPanel/";
    const string ResultBack = StageUiManager.CanvasPath + "/StageClearPanel/BackButton";

    static readonly DateTimeOffset ClockStart = new(2026, 1, 1, 9, 0, 0, TimeSpan.Zero);

    public readonly BotStrategy Strategy;
    public readonly int Seed;
    public readonly List<BattleRecord> Records = new();

    /// <summary>Called after every battle.</summary>
    public Action<BattleRecord>? BattleFought;

    /// <summary>Set when a stage could not be won within <see cref="MaxAttempts"/>.</summary>
    public string? StuckAt { get; private set; }

    readonly GameHost _host;
    readonly string _dataDir;
    readonly Func<DateTimeOffset> _previousClock;
    double _clock;
    long _spentGold, _spentGems;
    int _recruits;
    bool _fieldWasFull;
    (int strength, int levels, int rank) _lastArmy = (-1, -1, -1);

    public BotPlayer(BotStrategy strategy, int seed, string dataDir)
    {
        Strategy = strategy;
        Seed = seed;
        _dataDir = dataDir;
        Directory.CreateDirectory(dataDir);
        Application.PersistentDataPath = dataDir;
        Application.IsHeadless = true;
        PlayerPrefs.Reload();
        // World offers refill on the wall clock: the bot's clock is its own play time, so a run repeats exactly.
        _previousClock = Time.Clock;
        Time.Clock = () => ClockStart.AddSeconds(_clock);
        GameRandom.Seed(seed);
        _host = new GameHost(540, 960);
        GameScenes.RegisterAll(_host.Scenes);
        _host.Scenes.LoadScene(StartSceneName);
        if (!RunUntil(() => _host.Scenes.ActiveSceneName == MainMenuSceneName, 60f))
            throw new InvalidOperationException("the game never reached the menu from a new save");
        Tick();
        // The bot plays the game, not the guided tour: it skips the tutorial as a returning player would (and so
        // goes without the tutorial's closing reward).
        if (Info.PlayerTutorial)
        {
            Ui.TutorialSkip();
            if (!RunUntil(() => GameObject.FindObjectOfType<UIManager>() != null && !Info.PlayerTutorial, 10f))
                throw new InvalidOperationException("the tutorial could not be skipped");
            Tick();
            Tick();
        }
    }

    public GameManager Gm => GameManager.instance ?? throw new InvalidOperationException("no game manager");
    PlayerInfoData Info => Gm.player.info;
    public int MainStagesWon => Info.MainStageData.StageNumber;

    /// <summary>Simulated seconds of play: battles at normal speed plus the time between them.</summary>
    public double PlaySeconds => _clock;

    /// <summary>
    /// Plays the main map until <paramref name="untilMainStage"/> main stages are won (or all of them), with the worlds
    /// and raids as they open; when the whole main map is won it plays the worlds and raids out too.
    /// </summary>
    public void Play(int untilMainStage = int.MaxValue, bool finishSideMaps = true)
    {
        var mainCount = Gm.GetMaxStage((int)GridType.MainGrid) + 1;
        var target = Math.Min(untilMainStage, mainCount);
        while (MainStagesWon < target)
        {
            if (!PlayUntilWon(GridType.MainGrid, () => Ui.MainStageGo())) return;
            PlaySideMaps(once: true);
        }
        if (finishSideMaps && target == mainCount)
            while (PlaySideMaps(once: false)) { }
    }

    /// <summary>One round over the open worlds and raids; false when there was nothing left to play.</summary>
    bool PlaySideMaps(bool once)
    {
        var played = false;
        for (var w = 0; w < Gm.worldList.Count; w++)
        {
            var g = (GridType)Gm.ConvertWorldToGrid(w);
            if (!WorldOpen(w) || Gm.GetStageNumber((int)g) > Gm.GetMaxStage((int)g)) continue;
            var world = w;
            played = true;
            if (once) Attempt(g, () => Ui.WorldGoButton(world), 1);
            else if (!PlayUntilWon(g, () => Ui.WorldGoButton(world))) return false;
        }
        if (!once || MainStagesWon % RaidEvery == 0)
            for (var r = 0; r < Gm.raidList.Count; r++)
            {
                var d = NextRaidDifficulty(r);
                if (d < 0) continue;
                played = true;
                var (raid, difficulty) = (r, d);
                void Enter()
                {
                    Ui.RaidPanelOpen();
                    Ui.RaidPanelUpdate(raid, (RaidDifficulty)difficulty);
                    Ui.RaidEnter();
                }
                if (once) Attempt(GridType.EpicGrid, Enter, 1, Gm.GetRaidStageNumber(r, d));
                else if (!PlayUntilWon(GridType.EpicGrid, Enter, Gm.GetRaidStageNumber(r, d))) return false;
            }
        return played;
    }

    void PlayWorldsOnce()
    {
        for (var w = 0; w < Gm.worldList.Count; w++)
        {
            var g = (GridType)Gm.ConvertWorldToGrid(w);
            if (!WorldOpen(w) || Gm.GetStageNumber((int)g) > Gm.GetMaxStage((int)g)) continue;
            var world = w;
            Attempt(g, () => Ui.WorldGoButton(world), 1);
        }
    }

    bool WorldOpen(int w) => Gm.worldList[w].Unlock < MainStagesWon;

    /// <summary>The lowest difficulty of an open raid not yet won, or −1.</summary>
    int NextRaidDifficulty(int r)
    {
        if (MainStagesWon - 1 < Gm.raidList[r].RaidUnlockIndex) return -1;
        var clear = Gm.GetPlayerStagaeData((int)GridType.EpicGrid).isClear;
        for (var d = 0; d <= Gm.gs.RaidDifficultyMax; d++)
        {
            var n = Gm.GetRaidStageNumber(r, d);
            if (n >= Gm.EpicStageList.Count) return -1;
            if (n >= clear.Count || !clear[n]) return d;
        }
        return -1;
    }

    /// <summary>Fights a stage until it is won, spending in the menu before every attempt; false when stuck.</summary>
    bool PlayUntilWon(GridType grid, Action enter, int stage = -1)
    {
        for (var attempt = 1; attempt <= MaxAttempts; attempt++)
        {
            if (Attempt(grid, enter, attempt, stage)) return true;
            // Stuck on the main map, a player earns elsewhere first: one go at each open world.
            if (grid == GridType.MainGrid) PlayWorldsOnce();
        }
        var s = stage >= 0 ? stage : Gm.GetStageNumber((int)grid);
        StuckAt = $"{MapName(grid, s)} stage {s + 1}";
        return false;
    }

    bool Attempt(GridType grid, Action enter, int attempt, int stage = -1)
    {
        var goldBefore = Info.Gold;
        _spentGold = _spentGems = 0;
        _recruits = 0;
        MenuTurn();
        enter();
        if (!RunUntil(() => GameObject.FindObjectOfType<StageManager>()?.stageData != null, 10f))
            throw new InvalidOperationException($"the battle scene for {grid} did not load");
        Tick();
        var s = stage >= 0 ? stage : Gm.GetStageNumber((int)grid);
        return Fight(grid, s, attempt, goldBefore);
    }

    UIManager Ui => GameObject.FindObjectOfType<UIManager>() ?? throw new InvalidOperationException("not in the menu");

    // ---- the menu ----

    void MenuTurn()
    {
        var ui = Ui;
        var quest = Gm.GetCurrentQuest();
        for (var guard = 0; quest != null && Gm.CheckQuestComplete(quest) && guard < 50; guard++)
        {
            ui.ReciveQuestReward(quest);
            quest = Gm.GetCurrentQuest();
        }
        for (var i = 0; i < Gm.achieveList.Count; i++)
            for (var guard = 0; Gm.CheckAchieveComplete(i) && guard < 50; guard++) ui.AchieveRewardButton(i);
        foreach (var t in new[] { BoxType.SilverBox, BoxType.GoldBox, BoxType.EpicBox })
            if (Gm.CheckArchiveTiketRewardAvilabe(t) && !Gm.CheckArchiveRecivedReward(t)) ui.AchiveTiketReward(t);
        ClaimRaidRewards(ui);
        for (var w = 0; w < Gm.worldList.Count; w++)
            foreach (var left in new[] { true, false })
            {
                var slot = Gm.GetWorldSpawnData(w, left);
                if (slot == null || !Gm.CheckWorldSpawnUnlock(w, left)) continue;
                while (Gm.CheckUnitInventorySpace() && Gm.GetPlayerWorldSpawnRewardData(slot.SpawnDataIndex).AvailbeCount > 0)
                    ui.GetSpawnRewardData(slot);
            }
        foreach (var t in new[] { BoxType.EpicBox, BoxType.GoldBox, BoxType.SilverBox })
            while (Gm.GetPlayerBoxCount(t) > 0 && Gm.CheckUnitInventorySpace())
            {
                ui.BoxOpenButton(t);
                ui.BoxOpenPanelClose();
            }
        BuyGemUpgrades(ui);
        BuyGoldUpgrades(ui);
        Tick();
    }

    void ClaimRaidRewards(UIManager ui)
    {
        var panel = GameObject.FindObjectOfType<RaidPanelCtrl>(includeInactive: true);
        if (panel == null) return;
        var clear = Gm.GetPlayerStagaeData((int)GridType.EpicGrid).isClear;
        var keep = Gm.GetPlayerStagaeData((int)GridType.EpicGrid).StageNumber;
        for (var r = 0; r < Gm.raidList.Count; r++)
            for (var d = 0; d <= Gm.gs.RaidDifficultyMax; d++)
            {
                var n = Gm.GetRaidStageNumber(r, d);
                if (n >= clear.Count || !clear[n]) continue;
                var claims = Gm.GetPlayerRaidRewardData(n);
                if (claims.GetGoldReward && claims.GetGemReward && claims.GetEpicReward) continue;
                ui.RaidPanelUpdate(r, (RaidDifficulty)d);
                foreach (var slot in panel.raidRewardSlotList) slot.GetRewardButton();
                ui.EpicOpenPanelClose();
            }
        Gm.GetPlayerStagaeData((int)GridType.EpicGrid).StageNumber = keep;
    }

    /// <summary>
    /// Gems, in order: a better recruit (only up to the rank the next main-stage reward sets, since a reward sets the
    /// rank rather than raising it and a higher bought rank would be lost), cheaper recruits, free recruits, clones,
    /// more room on the field when it was full, bench room when the bench is nearly full.
    /// </summary>
    void BuyGemUpgrades(UIManager ui)
    {
        DataLvType[] order = [DataLvType.SpawnRank, DataLvType.RecruitSpeed, DataLvType.RecruitLimit, DataLvType.CloneChance, DataLvType.FieldLimit, DataLvType.InventoryLv];
        for (var guard = 0; guard < 100; guard++)
        {
            var bought = false;
            foreach (var type in order)
            {
                var i = (int)type;
                if (i >= Gm.DataStatList.Count || !Gm.DataStatList[i].isVisible || !Gm.StatUnlockCheck(i, false)) continue;
                var level = Gm.GetDataLv(type);
                if (level >= Gm.GetMaxStatusLv(false)) continue;
                if (type == DataLvType.SpawnRank && level + 1 > NextRewardedRank()) continue;
                if (type == DataLvType.InventoryLv && Info.InventIndices.Count + 2 < Gm.GetMaxInventroy()) continue;
                if (type == DataLvType.FieldLimit && !_fieldWasFull) continue;
                var cost = Gm.GetUpgradeCost(i, level, false);
                if (!Gm.CheckCurrency(CurrencyType.Dia, cost)) continue;
                ui.StatUpgrade(i, cost, false);
                if (Gm.GetDataLv(type) == level) continue;
                _spentGems += cost;
                if (type == DataLvType.FieldLimit) _fieldWasFull = false;
                bought = true;
                break;
            }
            if (!bought) return;
        }
    }

    /// <summary>The spawn rank the next main-stage reward sets; past the last such reward, no limit.</summary>
    int NextRewardedRank()
    {
        var list = Gm.MainStageList;
        for (var n = MainStagesWon; n < list.Count; n++)
        {
            var r = list[n].IntRewards;
            if (r.Count > (int)ClearRewardType.SpawnRank && r[(int)ClearRewardType.SpawnRank] > 0) return r[(int)ClearRewardType.SpawnRank];
        }
        return int.MaxValue;
    }

    /// <summary>Gold: the cheapest open status upgrade, again and again, while the strategy's share of the gold lasts.</summary>
    void BuyGoldUpgrades(UIManager ui)
    {
        var budget = (long)(Info.Gold * Strategy.UpgradeShare);
        for (var guard = 0; guard < 500; guard++)
        {
            var best = -1;
            var bestCost = long.MaxValue;
            for (var i = 0; i < Gm.StatList.Count; i++)
            {
                if (!Gm.StatUnlockCheck(i, true)) continue;
                var level = Gm.GetStatusLv((StatType)Gm.StatList[i].StatType);
                if (level >= Gm.GetMaxStatusLv(true)) continue;
                long cost = Gm.GetUpgradeCost(i, level, true);
                if (cost < bestCost) (best, bestCost) = (i, cost);
            }
            if (best < 0 || bestCost > budget || !Gm.CheckCurrency(CurrencyType.Gold, (int)bestCost)) return;
            var before = Info.Gold;
            ui.StatUpgrade(best, (int)bestCost, true);
            if (Info.Gold == before) return;
            budget -= bestCost;
            _spentGold += bestCost;
        }
    }

    // ---- the board and the battle ----

    GridManager Grid => GameObject.FindObjectOfType<GridManager>()!;
    StageManager Stage => GameObject.FindObjectOfType<StageManager>()!;
    StageUiManager StageUi => GameObject.FindObjectOfType<StageUiManager>()!;

    bool Fight(GridType grid, int stage, int attempt, long goldBefore)
    {
        PrepareBoard();
        var board = Grid.FieldUnitList;
        var levels = Enumerable.Range(0, Gm.StatList.Count).Sum(i => Gm.GetStatusLv((StatType)Gm.StatList[i].StatType));
        var strength = (int)MathF.Round(board.Sum(u => Power(u.returnData!.thisData)));
        var top = board.Where(u => u.returnData!.GlobalIndex == (int)UnitRace.Animal).Select(u => u.returnData!.LocalIndex + 1).DefaultIfEmpty(0).Max();
        var rank = Gm.GetDataLv(DataLvType.SpawnRank);
        var army = (strength, levels, rank);
        var somethingNew = army.strength > _lastArmy.strength || army.levels > _lastArmy.levels || army.rank > _lastArmy.rank;
        _lastArmy = army;
        var playerUnits = Stage.PlayersCount;
        var enemyUnits = Stage.EnemysCount;
        var goldAtStart = Info.Gold;

        string result;
        float seconds;
        int playersLeft = playerUnits, enemiesLeft = enemyUnits;
        if (playerUnits == 0)
        {
            // Nothing to fight with (no gold, an empty bench): the battle button refuses; leave as a loss.
            result = "defeat";
            seconds = 0;
            StageUi.BacktoMain();
        }
        else
        {
            Press(Bottom + "BattleButton");
            var start = Time.time;
            var ended = RunUntil(() => Stage.Result != null, MaxBattleSeconds);
            seconds = Time.time - start;
            (playersLeft, enemiesLeft) = (Stage.PlayersCount, Stage.EnemysCount);
            if (ended)
            {
                result = Stage.Result == true ? "victory" : "defeat";
                if (!RunUntil(() => GameObject.Find(ResultBack) != null, 15f)) throw new InvalidOperationException("the result panel never opened");
                Press(ResultBack);
            }
            else
            {
                result = "timeout";
                StageUi.BacktoMain();
            }
        }
        if (!RunUntil(() => _host.Scenes.ActiveSceneName == MainMenuSceneName && GameObject.FindObjectOfType<UIManager>() != null, 10f))
            throw new InvalidOperationException("the battle never went back to the menu");
        Tick();
        _clock += SecondsBetweenBattles;
        var record = new BattleRecord(Seed, Strategy.Name, MapName(grid, stage), (int)grid, stage + 1, attempt, result, seconds,
            playerUnits, enemyUnits, playersLeft, enemiesLeft, goldBefore, Info.Gold - goldAtStart, _spentGold, _spentGems, _recruits,
            Gm.GetStatusLv(StatType.Hp), Gm.GetStatusLv(StatType.Atk), levels, rank, top, strength, somethingNew, _clock);
        Records.Add(record);
        BattleFought?.Invoke(record);
        return record.Won;
    }

    /// <summary>Bench units out, recruits while the gold lasts and the board has room, merges until none is left.</summary>
    void PrepareBoard()
    {
        var grid = Grid;
        var ui = StageUi;
        foreach (var id in Info.InventIndices.ToArray())
        {
            var unit = Gm.GetUnit_UsingId(id);
            if (unit != null && !grid.FieldFull && HasRoom(grid, unit)) ui.InvenSlotDown(unit);
        }
        MergeAll();
        for (var guard = 0; guard < 2000; guard++)
        {
            var cost = grid.RecruitPrice();
            var recruit = Gm.GetUnit((int)UnitRace.Animal, Gm.GetDataLv(DataLvType.SpawnRank));
            if (recruit == null || Info.Gold < cost) break;
            if (grid.FieldFull || !HasRoom(grid, recruit))
            {
                if (!MergeAll() || grid.FieldFull || !HasRoom(grid, recruit)) break;
            }
            Press(Bottom + "UnitGenerateButton");
            Tick();
            _recruits++;
            _spentGold += cost;
        }
        MergeAll();
        _fieldWasFull |= grid.FieldFull;
        KeepStrongestOnBoard();
        Tick();
    }

    /// <summary>Presses auto-merge until it merges nothing; true when anything merged.</summary>
    bool MergeAll()
    {
        var any = false;
        for (var guard = 0; guard < 500; guard++)
        {
            var before = Grid.FieldUnitList.Count;
            Press(Bottom + "AutoMergeButton");
            Tick();
            if (Grid.FieldUnitList.Count >= before) break;
            any = true;
        }
        return any;
    }

    /// <summary>
    /// A bench unit stronger than the weakest ones on the board swaps in: the weak ones are dragged onto the bench's
    /// drop zone until the strong one fits.
    /// </summary>
    void KeepStrongestOnBoard()
    {
        var grid = Grid;
        var ui = StageUi;
        for (var guard = 0; guard < 10; guard++)
        {
            var best = Info.InventIndices.Select(Gm.GetUnit_UsingId).Where(u => u != null).OrderByDescending(u => Power(u!)).FirstOrDefault();
            if (best == null) return;
            if (!grid.FieldFull && HasRoom(grid, best))
            {
                var before = Info.InventIndices.Count;
                ui.InvenSlotDown(best);
                if (Info.InventIndices.Count == before) return;
                continue;
            }
            var weakest = grid.FieldUnitList.OrderBy(u => Power(u.returnData!.thisData)).FirstOrDefault();
            if (weakest == null || Power(weakest.returnData!.thisData) >= Power(best) || !Gm.CheckUnitInventorySpace()) return;
            ui.InventoryOpen();
            grid.SlotActionStart(weakest);
            var zone = GameObject.FindObjectOfType<DropZone>(includeInactive: true);
            if (zone == null) { grid.SlotActionEnd(weakest); ui.InventoryClose(); return; }
            zone.isImageWithinDropZone = true;
            grid.SlotActionEnd(weakest);
            ui.InventoryClose();
            Tick();
        }
    }

    static float Power(UnitData u) => MathF.Sqrt(MathF.Max(0, u.unitStatInfo.Hp * u.unitStatInfo.Damage)) / 31.6227766f;

    static bool HasRoom(GridManager g, UnitData unit)
    {
        int sx = unit.Size.x, sy = unit.Size.y;
        for (var i = 0; i + sx <= g.rows; i++)
            for (var j = 0; j + sy <= g.columns; j++)
            {
                var free = true;
                for (var k = 0; k < sx && free; k++)
                    for (var l = 0; l < sy && free; l++)
                        free = g.Grid[i + k, j + l].slotUnit == null;
                if (free) return true;
            }
        return false;
    }

    public static string MapName(GridType grid, int stage) => grid switch
    {
        GridType.MainGrid => "Main",
        GridType.World_CanyonGrid => "Canyon",
        GridType.World_JungleGrid => "Jungle",
        GridType.World_SafariGrid => "Safari",
        _ => "Raid",
    };

    void Press(string path)
    {
        var go = GameObject.Find(path) ?? throw new InvalidOperationException($"no active button at {path}");
        go.GetComponent<Button>()?.Press();
    }

    void Tick()
    {
        _host.Tick(FrameSeconds);
        _clock += FrameSeconds * Time.timeScale;
    }

    bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        var frames = (int)MathF.Ceiling(maxSeconds / FrameSeconds);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Tick();
        }
        return condition();
    }

    public void Dispose()
    {
        _host.Dispose();
        GameManager.instance = null;
        Time.Clock = _previousClock;
    }
}
