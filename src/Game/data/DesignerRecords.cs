using System.Numerics;
using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>A status upgrade (bought with gold); <see cref="GameManager.StatList"/> is in <see cref="GameManager.StatType"/> order.</summary>
public sealed class StatData
{
    public string StatName = "";
    public string StatImageName = "";
    Sprite? _statImage;
    public Sprite? StatImage { get => _statImage ?? NamedAssets.Sprite(StatImageName); set => _statImage = value; }

    /// <summary>Set to the list index when the tables are built.</summary>
    public int StatType;

    public int BaseCost;
    public float AdditionalCost;

    /// <summary>Unlocks once more than this many main stages are cleared.</summary>
    public int ClearMainStageIndex;
}

/// <summary>An account upgrade (bought with gems); <see cref="GameManager.DataStatList"/> is in <see cref="GameManager.DataLvType"/> order.</summary>
public sealed class DataStatData
{
    public string StatName = "";
    public string StatImageName = "";
    Sprite? _statImage;
    public Sprite? StatImage { get => _statImage ?? NamedAssets.Sprite(StatImageName); set => _statImage = value; }

    /// <summary>Set to the list index when the tables are built.</summary>
    public int dataStatType;

    public int BaseCost;
    public float AdditionalCost;
    public int ClearMainStageIndex;

    /// <summary>Shown in the upgrade panel; only visible upgrades count for the UpgradeStat achievement.</summary>
    public bool isVisible;
}

/// <summary>An achievement; <see cref="GameManager.achieveList"/> holds one per <see cref="AchieveType"/>, in order.</summary>
public sealed class AchieveData
{
    public enum AchieveType
    {
        ReachStage = 0, Gold = 1, Gem = 2, Merge = 3, UpgradeStat = 4, Win = 5, HuntHuman = 6, WatchAd = 7,
        ClearForest = 8, ClearViliage = 9, ClearCity = 10, ClearArmyBase = 11,
        RaidNormalClear = 12, RaidHardClear = 13, RaidVeryHardClear = 14, RaidInsaneClear = 15,
        WorldCanyonClear = 16, WorldJungleClear = 17, WorldSavannaClear = 18,
        WoodChestOpen = 19, GoldChestOpen = 20, EpicChestOpen = 21,
    }

    public string AchieveName = "";

    /// <summary>Set to the list index when the tables are built.</summary>
    public int index;

    /// <summary>The goal of each successive cycle, as absolute counter values.</summary>
    public List<int> TargetCounts = new();

    /// <summary>Gems per completed cycle.</summary>
    public int reward;

    /// <summary>Archive points per completed cycle.</summary>
    public int ProcessAmount;

    /// <summary>Set to the list index when the tables are built.</summary>
    public int achieveType;
}

/// <summary>One of a world's two reward slots, bound to an animal type.</summary>
public sealed class WorldSpawnData
{
    /// <summary>Linked when the tables are built.</summary>
    public UnitData? TargetUnit;

    public int MaxCount;
    public float TargetSpawnTime;

    /// <summary>The slot opens once more than this many stages of its world are cleared.</summary>
    public int UnlockStageIndex;

    /// <summary>Index (0 to 5) of the slot's progress entry in the player record; set when the tables are built.</summary>
    public int SpawnDataIndex;
}

/// <summary>A world (Canyon, Jungle, Safari, in <see cref="GameManager.WorldType"/> order).</summary>
public sealed class WorldData
{
    public string WorldName = "";
    public string SubName = "";
    public int Index;
    public string WorldSpriteName = "";
    Sprite? _worldSprite;
    public Sprite? WorldSprite { get => _worldSprite ?? NamedAssets.Sprite(WorldSpriteName); set => _worldSprite = value; }

    /// <summary>The world opens once more than this many main stages are cleared.</summary>
    public int Unlock;

    public WorldSpawnData spawnSlot0 = new();
    public WorldSpawnData spawnSlot1 = new();
}

/// <summary>A raid of the epic map: four stages, one per <see cref="GameManager.RaidDifficulty"/>.</summary>
public sealed class RaidStageData
{
    public string RaidName = "";
    public int Index;

    /// <summary>The main stage, counted from 0, that must be cleared before the raid opens.</summary>
    public int RaidUnlockIndex;

    public string RaidSpriteName = "";
    Sprite? _raidSprite;
    public Sprite? RaidSprite { get => _raidSprite ?? NamedAssets.Sprite(RaidSpriteName); set => _raidSprite = value; }

    /// <summary>Normal, Hard, VeryHard and Insane stage; filled when the tables are built.</summary>
    public List<StageData> stageList = new();
}

/// <summary>A chest kind; <see cref="GameManager.BoxList"/> is in <see cref="GameManager.BoxType"/> order.</summary>
public sealed class BoxData
{
    public string BoxName = "";

    /// <summary>The <see cref="GameManager.BoxType"/>.</summary>
    public int boxType;

    /// <summary>The gold chest's share of epic units, 0 to 100.</summary>
    public int EpicPer;

    public string BoxSpriteName = "";
    Sprite? _boxSprite;
    public Sprite? BoxSprite { get => _boxSprite ?? NamedAssets.Sprite(BoxSpriteName); set => _boxSprite = value; }
}

/// <summary>An enemy building placed by the board layouts with race 3.</summary>
public sealed class BuildData
{
    public string PrefabName = "";
    Template? _prefabs;
    public Template? Prefabs { get => _prefabs ?? NamedAssets.Template(PrefabName); set => _prefabs = value; }

    public string UnitSpriteName = "";
    Sprite? _unitSprite;
    public Sprite? UnitSprite { get => _unitSprite ?? NamedAssets.Sprite(UnitSpriteName); set => _unitSprite = value; }

    public UnitStatInfo unitStatInfo = new();

    /// <summary>Set to the list index when the tables are built.</summary>
    public int BuildIndex;
}

/// <summary>The recruit price rule.</summary>
public sealed class UnitSpawnGoldData
{
    public string UpgradeName = "";
    public int Index;
    public int BaseCost;
    public float AdditionalCost;
}

/// <summary>The board grid settings.</summary>
public sealed class GridSetting
{
    public int rows = 16;
    public int columns = 10;

    /// <summary>Distance between cell centres.</summary>
    public float slotGap = 1.2f;

    /// <summary>Where the board's first cell lies.</summary>
    public Vector3 PlayerGridParentPosition = new(-3.5f, 0.1f, -3.5f);

    public string SlotPrefabName = "";
    Template? _slotPrefab;

    /// <summary>Template of a board cell.</summary>
    public Template? SlotPrefab { get => _slotPrefab ?? NamedAssets.Template(SlotPrefabName); set => _slotPrefab = value; }
}

/// <summary>
/// Per race: the names of each unit's model template and pictures, indexed by the unit's local index, and the settings
/// the unit's template is built with.
/// </summary>
public sealed class UnitGameData
{
    public string RaceName = "";

    /// <summary>Model template names.</summary>
    public List<string> PrefabList = new();

    /// <summary>Picture names.</summary>
    public List<string> SprtieList = new();

    /// <summary>Pop-up picture names.</summary>
    public List<string> PopUpSpriteList = new();

    /// <summary>How each unit's template is built (body size, behaviour, weapon), for the content code.</summary>
    public List<UnitTemplateInfo> TemplateInfoList = new();
}

/// <summary>
/// The template settings of one unit type that the tables do not carry: its body size class, its behaviour
/// component and, for shooters, its weapon and ranges.
/// </summary>
public sealed class UnitTemplateInfo
{
    /// <summary>Body size class: Small, Medium, big or Super.</summary>
    public string MeshType = "Small";

    /// <summary>Behaviour component: NormalUnitAi, DashUnitAi, DireWolfAi, GoldenDeerAi or RangerAi.</summary>
    public string Behaviour = "NormalUnitAi";

    /// <summary>For RangerAi: Bullet, Vulcan, Laser, Seeker, RoketLauncer or TankBullet; otherwise empty.</summary>
    public string WeaponType = "";

    /// <summary>For RangerAi: closest and farthest shooting distance.</summary>
    public float MinRange;
    public float AttackRange;

    /// <summary>For RangerAi: the model has a turret that turns toward the target (the unit itself never walks).</summary>
    public bool Turret;

    /// <summary>For RangerAi: seconds the muzzle flash stays visible.</summary>
    public float FlashTime = 0.08f;

    /// <summary>The blows of the unit's <c>AttackCtrl</c>: the area box and the knock-back they deal.</summary>
    public AttackSettings Attack = new();

    /// <summary>The special attack (a skill area cast by the unit), or null for none.</summary>
    public SpecialSettings? Special;

    /// <summary>For DashUnitAi and DireWolfAi: the dash band, acceleration, jump and charge.</summary>
    public DashSettings? Dash;

    /// <summary>For GoldenDeerAi: casts only when the target is inside the special attack's band (the dark deer).</summary>
    public bool DarkDeer;
}

/// <summary>The area box of a unit's area blows, in its own frame, and the knock-back of its knock-back blows.</summary>
public sealed class AttackSettings
{
    public Vector3 Center = new(0f, 0.5f, 0.8f);
    public Vector3 Size = new(1.4f, 1f, 1.6f);

    /// <summary>Normal, Hard or SuperHard.</summary>
    public string Power = "Normal";

    /// <summary>BackUp or Circle.</summary>
    public string Direction = "BackUp";
}

/// <summary>A special attack: when it may be cast, and the skill area it casts.</summary>
public sealed class SpecialSettings
{
    /// <summary>The target must be farther than MinRange and at most MaxRange away.</summary>
    public float MinRange;
    public float MaxRange = 4f;

    /// <summary>Seconds between two casts.</summary>
    public float Every = 8f;

    /// <summary>Seconds from the cast to the area's blow.</summary>
    public float HitAfter = 0.3f;

    /// <summary>Seconds the area exists.</summary>
    public float Lasts = 1.2f;

    /// <summary>NormalHit, Impulse, Hill or DoteDamage.</summary>
    public string Skill = "NormalHit";

    /// <summary>The area moves with the unit instead of staying where it was cast.</summary>
    public bool FollowsUnit;

    /// <summary>Full size of the area box (x across, y height, z along the unit's facing).</summary>
    public Vector3 Area = new(4f, 2f, 4f);

    /// <summary>Index of the skill sound, or -1 for a silent cast.</summary>
    public int Sound = -1;
}

/// <summary>How a dasher closes in: the distance band that starts a dash, its acceleration, and a jump or a charge.</summary>
public sealed class DashSettings
{
    /// <summary>A dash starts when the target is farther than DetectMin and at most DetectMax away.</summary>
    public float DetectMin = 2f;
    public float DetectMax = 7f;

    /// <summary>Speed gained per second while dashing, and the speed limit.</summary>
    public float Acceleration = 6f;
    public float MaxSpeed = 9f;

    /// <summary>The dash speed at which the unit leaps onto its target; 0 for a dasher that does not jump.</summary>
    public float JumpTriggerSpeed;

    /// <summary>Speed factor of the leap.</summary>
    public float JumpSpeed = 2f;

    /// <summary>The dash speed at which the unit charges straight ahead; 0 for a dasher that does not charge.</summary>
    public float ChargeTriggerSpeed;
}

/// <summary>The projectiles of one weapon type (all units with that weapon share one pool).</summary>
public sealed class ProjectileData
{
    /// <summary>The weapon type's name (RangerWeaponType), in value order.</summary>
    public string WeaponType = "";

    /// <summary>Bullet (hurts the first opponent it meets) or Rocket (explodes and hurts everything in its blast).</summary>
    public string Kind = "Bullet";

    /// <summary>World units per second.</summary>
    public float Speed = 20f;

    /// <summary>Seconds after which a shot that met nothing ends (a rocket explodes).</summary>
    public float Lifetime = 3f;

    /// <summary>Bullets: Instant or Delay (lingers <see cref="Linger"/> seconds after it ends).</summary>
    public string Destroy = "Instant";
    public float Linger;

    /// <summary>None, TrailRenderer or ParticleTrail.</summary>
    public string Trail = "None";

    /// <summary>Rockets: the blast's full size, the seconds it shows, and the explosion sound.</summary>
    public float BlastSize = 2.5f;
    public float BlastTime = 0.5f;
    public int ExplosionSound;
}
