using System.Collections;
using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>An enemy unit of the stage layout, waiting to be created.</summary>
public sealed class EnemySlotUnit(Vector2Int _basePos, UnitData _unitData)
{
    public UnitData unitData = _unitData;
    public Vector2Int basePos = _basePos;
}

/// <summary>A building of the stage layout, waiting to be created.</summary>
public sealed class BuildingSlotUnit(Vector2Int _basePos, BuildData _buildData)
{
    public BuildData buildData = _buildData;
    public Vector2Int basePos = _basePos;
}

/// <summary>A per-unit death summary line (kept for a summary screen; the battle does not fill it).</summary>
public sealed class StageDeathData
{
    public Sprite? UnitSprite;
    public bool DieCheck;
    public int DeathCount;
}

public sealed class StageDeathFaction
{
    public List<StageDeathData> factionDeath = new();
}

/// <summary>
/// Runs one stage: lays out the saved board and the enemies, keeps the living units of each side, answers target
/// queries, collects dropped gold, starts the battle and, once a side is empty, pays the result and opens the panel.
/// </summary>
public sealed partial class StageManager : Component, IStageLoadTarget
{
    public const float EndCheckInterval = 0.5f;

    public GameManager? gm;
    public UnitUIManager? unitUi;
    public GridManager? grid;
    public StageUiManager? stageUi;
    public MemoryPoolManager? mm;
    public List<Body> PlayersList = new();
    public List<Body> EnemiesList = new();
    public int PlayersCount, EnemysCount;
    public GameObject? PlayerGridParent, EnemyGridParent;
    public List<EnemySlotUnit> EnemyUnitLIst = new();
    public List<BuildingSlotUnit> EnemyBuildList = new();
    public StageData? stageData;
    public int DropGoldTotal;
    public bool checkGoldBoostAd;
    public List<int> weaponUserList = new();
    public bool CheckWin;

    /// <summary>Set once the battle started; a second start is refused.</summary>
    public bool BattleStarted { get; private set; }

    /// <summary>The result once the end routine found one: true a victory, false a defeat.</summary>
    public bool? Result { get; private set; }

    /// <summary>Buildings laid out for this stage (not in either side's list).</summary>
    public List<GameObject> Buildings { get; } = new();

    KillFeed? _killFeed;

    protected override void Awake()
    {
        gm = GameManager.instance;
        grid = GetComponent<GridManager>();
        unitUi = GetComponent<UnitUIManager>();
        stageUi = GetComponent<StageUiManager>();
        mm = GetComponent<MemoryPoolManager>();
        PlayersList.Clear();
        EnemiesList.Clear();
        PlayerGridParent = ObjectPath.FindInScene(GridManager.PlayerGridParentName);
        EnemyGridParent = ObjectPath.FindInScene(GridManager.EnemyGridParentName);
        weaponUserList.Clear();
        foreach (var _ in Enum.GetValues<MemoryPoolManager.RangerWeaponType>()) weaponUserList.Add(0);
    }

    protected override void Start()
    {
        _killFeed = GameObject.FindObjectOfType<KillFeed>(includeInactive: true);
        stageUi?.CurrentGoldTextCtrl(DropGoldTotal);
    }

    /// <summary>Development key: "d" strikes every enemy for more than any of them has.</summary>
    public const float DevelopmentStrike = 50000f;

    protected override void Update()
    {
        if (gm == null || gm.PublishMode || !Input.GetKeyDown(Key.D)) return;
        foreach (var b in EnemiesList.ToArray())
            if (b != null) b.UnitHit(-DevelopmentStrike);
    }

    /// <summary>Loads the stage the player plays next on a map, the saved board and the enemy layout.</summary>
    public void StageManagerDefault(int targetGrid)
    {
        if (gm == null) return;
        stageData = gm.GetStageData(targetGrid, gm.GetStageNumber(targetGrid));
        if (!gm.PublishMode && gm.edittingSetting.CSVOnline && !gm.edittingSetting.PlayMode) stageData = gm.GetStageData_Edtting();
        if (grid != null) gm.LoadPlayerUnits_Grid(grid.Grid, grid);
        // The layout of the stage played: the shipped file, or in development mode the downloaded sheet.
        gm.LoadTargetstage(targetGrid, this);
        checkGoldBoostAd = gm.CheckBoostAd(GameManager.BoostType.Gold);
    }

    public StageData? GetCurrentStage()
    {
        Log.Info($"Current stage: {stageData}");
        return stageData;
    }

    public void AddEnemyUnitList(Vector2Int basePos, UnitData targetUnit)
    {
        if (targetUnit != null) EnemyUnitLIst.Add(new EnemySlotUnit(basePos, targetUnit));
    }

    public void AddBuildUnit(Vector2Int basePos, BuildData targetUnit)
    {
        if (targetUnit != null) EnemyBuildList.Add(new BuildingSlotUnit(basePos, targetUnit));
    }

    public void EnemyTotalInstantiate()
    {
        foreach (var e in EnemyUnitLIst) UnitInstantiate_Stage(e.unitData, e.basePos, Body.UnitTeam.Enemy);
        foreach (var b in EnemyBuildList) UnitInstantiate_Stage_Build(b.buildData, b.basePos);
    }

    public Body? UnitInstantiate_Stage(UnitData _targetData, Vector2Int _targetBasePos, Body.UnitTeam _targetTeam)
    {
        var template = _targetData.Prefabs;
        if (template == null)
        {
            Log.Error($"No model for unit {_targetData.Unit_ID} ('{_targetData.PrefabName}')");
            return null;
        }
        var go = template.Instantiate();
        var body = go.GetComponent<Body>() ?? go.AddComponent<Body>();
        body.Default(_targetData, _targetTeam, this);
        go.Transform.Position = GridToWorld(_targetBasePos, _targetTeam == Body.UnitTeam.Enemy ? EnemyGridParent : PlayerGridParent);
        var drag = go.GetComponent<DragAndCombine>();
        if (drag != null) drag.Enabled = false;
        BatchBodyCtrl(body, false);
        return body;
    }

    public GameObject? UnitInstantiate_Stage_Build(BuildData _targetData, Vector2Int _targetBasePos)
    {
        var template = _targetData.Prefabs;
        if (template == null)
        {
            Log.Error($"No model for building {_targetData.BuildIndex} ('{_targetData.PrefabName}')");
            return null;
        }
        var go = template.Instantiate();
        Buildings.Add(go);
        if (_targetData.BuildIndex == 0)
        {
            go.Transform.Position = GridToWorld(_targetBasePos, EnemyGridParent);
            (go.GetComponent<TrapAi>() ?? go.AddComponent<TrapAi>()).Default(_targetData.unitStatInfo.Damage);
            return go;
        }
        go.Transform.Position = _targetData.BuildIndex == 4
            ? GridToWorld_Build_Hedge(_targetBasePos, EnemyGridParent)
            : GridToWorld(_targetBasePos, EnemyGridParent);
        var barrier = go.GetComponent<BarrierAi>() ?? go.AddComponent<BarrierAi>();
        barrier.Default(_targetData.unitStatInfo, _targetData.BuildIndex);
        if (barrier.body != null) unitUi?.SetUiCtrl(barrier.body, false);
        return go;
    }

    float SlotGap => gm?.gridSetting.slotGap ?? new GridSetting().slotGap;

    public Vector3 GridToWorld(Vector2Int gridPos, GameObject? targetGridParent)
    {
        var p = targetGridParent?.Transform.Position ?? Vector3.Zero;
        return p + new Vector3(SlotGap * gridPos.x, 0f, SlotGap * gridPos.y);
    }

    public Vector3 GridToWorld_Build_Hedge(Vector2Int gridPos, GameObject? targetGridParent)
    {
        var p = targetGridParent?.Transform.Position ?? Vector3.Zero;
        return p + new Vector3((gridPos.x + 0.5f) * SlotGap, 0f, (gridPos.y + 0.5f) * SlotGap);
    }

    List<Body> ListOf(Body.UnitTeam team) => team == Body.UnitTeam.Player ? PlayersList : EnemiesList;

    /// <summary>Registers a unit with its side (and lends it overlays), or removes and destroys it.</summary>
    public void BatchBodyCtrl(Body targetBody, bool isErase)
    {
        var weapon = targetBody.RangedWeapon;
        if (!isErase)
        {
            if (ListOf(targetBody.unitTeam).Contains(targetBody)) return;
            if (weapon != null)
            {
                weapon.memory = mm;
                weaponUserList[(int)weapon.weaponType]++;
            }
            ListOf(targetBody.unitTeam).Add(targetBody);
            if (targetBody.unitTeam == Body.UnitTeam.Player) PlayersCount++; else EnemysCount++;
            unitUi?.SetUiCtrl(targetBody, false);
            return;
        }
        // Only a registered unit leaves the counts, so removing a unit twice cannot unbalance them.
        if (ListOf(targetBody.unitTeam).Remove(targetBody))
        {
            if (weapon != null) weaponUserList[(int)weapon.weaponType]--;
            if (targetBody.unitTeam == Body.UnitTeam.Player) PlayersCount--; else EnemysCount--;
        }
        unitUi?.SetUiCtrl(targetBody, true);
        targetBody.GameObject.Destroy();
    }

    /// <summary>Starts the fight: projectile pools, no more dragging, solid colliders, and the end routine.</summary>
    public void BattleStart()
    {
        if (BattleStarted) return;
        BattleStarted = true;
        SetMemoryPool();
        var total = GetAllCharacters();
        foreach (var b in total) b.BodyRecieveBattleRequest();
        StartCoroutine(GameEndC(total));
    }

    public void SetMemoryPool() => mm?.SetMemoryTableByCount(weaponUserList);

    public List<Body> GetAllCharacters()
    {
        var all = new List<Body>(PlayersList.Count + EnemiesList.Count);
        all.AddRange(PlayersList);
        all.AddRange(EnemiesList);
        return all;
    }

    IEnumerator GameEndC(List<Body> total)
    {
        yield return new WaitForSeconds(0.01f);
        foreach (var b in total)
            if (b != null) b.BattleReady = false;
        yield return new WaitForSeconds(EndCheckInterval);
        bool? won = null;
        while (won == null)
        {
            if (PlayersCount <= 0) won = false;
            else if (EnemysCount <= 0) won = true;
            yield return new WaitForSeconds(EndCheckInterval);
        }
        var playerWon = won.Value;
        Result = playerWon;
        stageUi?.PausePanelDefaultState();
        if (stageData != null) StageResult(playerWon, stageData);
        yield return new WaitForSeconds(0.3f);
        SoundManager.instance?.BGMStop();
        yield return new WaitForSeconds(0.5f);
        VictotySoundCtrl(playerWon);
        yield return new WaitForSeconds(2f);
        gm?.ShowScreenAD();
        yield return new WaitForSeconds(0.3f);
        stageUi?.StageClearPanelOpen(playerWon, stageData, DropGoldTotal);
    }

    /// <summary>Pays the battle: the dropped gold always; on a win the stage rewards (not on the epic map) and the clear.</summary>
    public void StageResult(bool playerWon, StageData currentStage)
    {
        if (gm == null) return;
        gm.AddStageClearGold(DropGoldTotal);
        if (!playerWon) return;
        if (currentStage.gridType != (int)GameManager.GridType.EpicGrid) gm.AddStageRewards(currentStage.IntRewards, currentStage.UnitReward);
        gm.PlayerClearStage(currentStage);
    }

    public void VictotySoundCtrl(bool isWon)
        => SoundManager.instance?.BattleStageSFXPlay(isWon ? SoundManager.BattleStageSFXType.GameVictory : SoundManager.BattleStageSFXType.GameDefeat);

    public int GetPlayersCount() => PlayersCount;
    public int GetEnemysCount() => EnemysCount;
    public List<Body> GetPlayersList() => PlayersList;
    public List<Body> GetEnemiesList() => EnemiesList;

    /// <summary>The nearest living opponent; a unit thrown into the air only when nothing else is left.</summary>
    public Body? ReturnDistanceTargetBody_New(Body.UnitTeam requesterTeam, Vector3 requesterPos)
    {
        var list = requesterTeam == Body.UnitTeam.Player ? EnemiesList : PlayersList;
        Body? best = null;
        Body? flying = null;
        var bestDist = float.PositiveInfinity;
        foreach (var b in list)
        {
            if (b == null || b.CompareTag(Tags.DEATH)) continue;
            if (b.CompareTag(Tags.FLY)) { flying = b; continue; }
            var d = Vector3.Distance(requesterPos, b.Transform.Position);
            if (d < bestDist) { bestDist = d; best = b; }
        }
        return best ?? flying;
    }

    /// <summary>A unit died: it leaves its side and its overlays; an enemy pays its gold drop with a floating text.</summary>
    public void UnitDie(Body targetBody)
    {
        var list = ListOf(targetBody.unitTeam);
        if (list.Remove(targetBody))
        {
            if (targetBody.unitTeam == Body.UnitTeam.Player) PlayersCount--; else EnemysCount--;
        }
        unitUi?.SetUiCtrl(targetBody, true);
        var name = string.IsNullOrEmpty(targetBody.unitData.Name) ? targetBody.unitData.Unit_ID : targetBody.unitData.Name;
        if (targetBody.unitTeam != Body.UnitTeam.Enemy)
        {
            _killFeed?.ShowKillFeed($"{name} fainted", KillFeedTextCtrl.KillFeedType.PlayerDie);
            return;
        }
        var amount = stageData?.DropGold ?? 0;
        if (checkGoldBoostAd) amount *= 2;
        DropGoldTotal += amount;
        if (targetBody.unitData.GlobalIndex == (int)GameManager.UnitRace.Human && gm != null)
        {
            gm.AddQuestProcess(GameManager.QuestProceeType.Hunt_Human, null);
            gm.PlayerAchieveProcessAdd(AchieveData.AchieveType.HuntHuman, 1);
        }
        _killFeed?.ShowKillFeed($"{name} defeated", KillFeedTextCtrl.KillFeedType.EnemyDie);
        mm?.LootText_MemoryPoo(amount, targetBody.Transform.Position);
        stageUi?.CurrentGoldTextCtrl(DropGoldTotal);
    }

    public void StagePopCtrl(Body targetBody, bool isDeleat)
    {
        var d = isDeleat ? -1 : 1;
        if (targetBody.unitTeam == Body.UnitTeam.Player) PlayersCount += d; else EnemysCount += d;
    }

    public void StagePopDefaultCtrl(Body.UnitTeam targetTeam)
    {
        if (targetTeam == Body.UnitTeam.Player) PlayersCount = 0; else EnemysCount = 0;
    }

    public void BatchBodyDeleteAll()
    {
        foreach (var b in PlayersList.Concat(EnemiesList).ToArray())
        {
            if (b == null) continue;
            unitUi?.SetUiCtrl(b, true);
            b.GameObject.Destroy();
        }
        PlayersList.Clear();
        EnemiesList.Clear();
        PlayersCount = EnemysCount = 0;
    }
}
