using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// Bullets, rockets and the homing shots of ranged units. The pool manager hands a shot its damage, target and the
/// tag it may hit; the shot flies on its own and tags itself "REMOVE" when it is done.
/// </summary>
public interface IPooledShot
{
    void Default(float damage, Body? target, string targetName);
}

/// <summary>
/// The battle scene's pools: board effects, one projectile pool per weapon type used, and the gold texts. Finished
/// objects tag themselves "REMOVE" and are hidden again in the next frame.
/// </summary>
public sealed class MemoryPoolManager : Component
{
    public enum RangerWeaponType { Bullet = 0, Vulcan = 1, Laser = 2, Seeker = 3, RoketLauncer = 4, TankBullet = 5 }
    public enum EffectType { Dirt = 0, Merge = 1, HitEffect = 2 }

    public const int DirtPoolSize = 8;
    public const int MergePoolSize = 10;
    public const int LootPoolSize = 20;
    public const int ShotsPerRangedUnit = 3;

    public sealed class MemoryPoolTable
    {
        public Template? targetObject;
        public MemoryPool memoryPool = new();
        public GameObject?[] targetArray = [];
        public int targetMaxCount;
    }

    public sealed class TargetPrefab
    {
        public Template? prefab;
        public MemoryPoolTable memoryPoolTable = new();
        public bool memoryTableCheck;

        public TargetPrefab() { }
        public TargetPrefab(Template? prefab) { this.prefab = prefab; }
    }

    public GameObject? Pack;

    /// <summary>One entry per <see cref="RangerWeaponType"/>, in value order (set by the scene).</summary>
    public List<TargetPrefab> rangedWeapons = new();

    /// <summary>One entry per <see cref="EffectType"/>, in value order (set by the scene).</summary>
    public List<TargetPrefab> effects = new();

    public Template? LootText;
    public MemoryPoolTable LootTextMemory = new();
    public bool LootTextMemoryTableCheck;

    protected override void Awake()
    {
        Pack = ObjectPath.FindInScene("Pack");
        foreach (var t in rangedWeapons.Concat(effects))
        {
            t.memoryPoolTable = MemoryPoolTableDefault(t.prefab);
            t.memoryTableCheck = false;
        }
        SetLoot();
    }

    protected override void Start()
    {
        BuildEffect(EffectType.Dirt, DirtPoolSize);
        BuildEffect(EffectType.Merge, MergePoolSize);
    }

    void BuildEffect(EffectType type, int count)
    {
        var i = (int)type;
        if (i >= effects.Count || effects[i].prefab == null) return;
        MemoryPoolTableCreate(effects[i].memoryPoolTable, count, Pack?.Transform);
        effects[i].memoryTableCheck = true;
    }

    public MemoryPoolTable MemoryPoolTableDefault(Template? _targetObject)
        => new() { targetObject = _targetObject, memoryPool = new MemoryPool(), targetArray = [], targetMaxCount = 0 };

    public void MemoryPoolTableCreate(MemoryPoolTable targetMemory, int TargetCount, Transform? targetPack)
    {
        targetMemory.targetMaxCount = Math.Max(0, TargetCount);
        targetMemory.targetArray = new GameObject?[targetMemory.targetMaxCount];
        if (targetMemory.targetObject == null) { targetMemory.targetMaxCount = 0; return; }
        targetMemory.memoryPool.Create(targetMemory.targetObject, targetMemory.targetMaxCount, targetPack);
    }

    public void SetLoot()
    {
        LootTextMemory = MemoryPoolTableDefault(LootText);
        LootTextMemoryTableCheck = true;
        var canvas = ObjectPath.FindInScene("CanvasCom/LootCanvas");
        MemoryPoolTableCreate(LootTextMemory, LootPoolSize, canvas?.Transform);
    }

    /// <summary>Projectile pools for the weapon types in use: three shots per ranged unit.</summary>
    public void SetMemoryTableByCount(IReadOnlyList<int> weaponTypeList)
    {
        for (var t = 0; t < weaponTypeList.Count && t < rangedWeapons.Count; t++)
        {
            var n = weaponTypeList[t];
            if (n <= 0) continue;
            MemoryPoolTableCreate(rangedWeapons[t].memoryPoolTable, n * ShotsPerRangedUnit, Pack?.Transform);
            rangedWeapons[t].memoryTableCheck = true;
        }
    }

    /// <summary>Takes a free object of a table into its first empty place; null when the table is full or unbuilt.</summary>
    static GameObject? Take(MemoryPoolTable table)
    {
        if (table.targetMaxCount <= 0) return null;
        var place = Array.FindIndex(table.targetArray, o => o == null);
        if (place < 0) return null;
        var obj = table.memoryPool.NewItem();
        if (obj == null) return null;
        table.targetArray[place] = obj;
        return obj;
    }

    public void effectSpawn(int MemoryIndex, Transform TargetPos)
    {
        if (MemoryIndex < 0 || MemoryIndex >= effects.Count) return;
        var obj = Take(effects[MemoryIndex].memoryPoolTable);
        if (obj == null) return;
        obj.Transform.SetPositionAndRotation(TargetPos.Position, TargetPos.Rotation);
        obj.GetComponent<EffectCtrl>()?.Default();
    }

    public void EffectSpawn(EffectType targetEffect, Transform TargetPos) => effectSpawn((int)targetEffect, TargetPos);

    public void RangedAttack(RangerWeaponType targetWeapon, Transform FirePos, Body? target, float Damage, string TargetName)
    {
        var t = (int)targetWeapon;
        if (t is >= 0 and <= 3) BulletAttack(t, FirePos, target, Damage, TargetName);
        else if (t is 4 or 5) RoketAttack(t, FirePos, target, Damage, TargetName);
    }

    public void BulletAttack(int MemoryIndex, Transform FirePos, Body? target, float Damage, string TargetName)
        => Shoot(MemoryIndex, FirePos, target, Damage, TargetName);

    public void RoketAttack(int MemoryIndex, Transform FirePos, Body? target, float Damage, string TargetName)
        => Shoot(MemoryIndex, FirePos, target, Damage, TargetName);

    void Shoot(int index, Transform firePos, Body? target, float damage, string targetName)
    {
        if (index < 0 || index >= rangedWeapons.Count) return;
        var obj = Take(rangedWeapons[index].memoryPoolTable);
        if (obj == null) return;
        obj.Transform.SetPositionAndRotation(firePos.Position, firePos.Rotation);
        obj.GetComponent<IPooledShot>()?.Default(damage, target, targetName);
    }

    /// <summary>A gold text over a dead enemy, always at height 2.</summary>
    public void LootText_MemoryPoo(int TargetAmount, Vector3 TargetPos)
    {
        var obj = Take(LootTextMemory);
        if (obj == null) return;
        obj.Transform.Position = new Vector3(TargetPos.X, 2f, TargetPos.Z);
        obj.GetComponent<LootTextCtrl>()?.Default(TargetAmount);
    }

    protected override void Update()
    {
        foreach (var t in rangedWeapons) MemoryPoolRespawn(t.memoryTableCheck, t.memoryPoolTable);
        foreach (var t in effects) MemoryPoolRespawn(t.memoryTableCheck, t.memoryPoolTable);
        MemoryPoolRespawn(LootTextMemoryTableCheck, LootTextMemory);
    }

    public void MemoryPoolRespawn(bool TargetCheck, MemoryPoolTable targetTable)
    {
        if (!TargetCheck || targetTable.targetMaxCount <= 0) return;
        var arr = targetTable.targetArray;
        for (var i = 0; i < arr.Length; i++)
        {
            var obj = arr[i];
            if (obj == null || !obj.CompareTag(Tags.REMOVE)) continue;
            targetTable.memoryPool.RemoveItem(obj);
            arr[i] = null;
        }
    }

    /// <summary>How many objects of a table are out (for the pools' own checks and tests).</summary>
    public static int InUse(MemoryPoolTable table) => table.targetArray.Count(o => o != null);
}
