using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// Builds a battle scene: camera and its three view points, the battlefield of the map, the board and enemy anchors,
/// the pools' parent, the canvases (interface, 300 health bars, 300 shadows, gold texts) and the one manager object.
/// </summary>
public static class BattleSceneBuilder
{
    public const int BenchSlots = 20;
    public static readonly Vector3 EnemyGridOrigin = new(-3.5f, 0f, 17f);

    // The three views of a portrait window. Board and bench are seen from straight above, the board's rows running
    // down the screen and its columns across it. The pointer is read at depth 25 (15 on the bench view); each camera
    // stands that high above the board, so the point read is the board point under the finger: the dragged unit's
    // overlap box lies exactly under it and the slot the player points at is the slot that lights up. The bench
    // view is lower and its bottom quarter is the bench, so it takes a wider lens to keep the whole board above the
    // bench. The battle is a three-quarter view from behind and to the right of the player's side; BattlePos is only
    // where it starts: the battle camera keeps this turn and the narrow lens (far units shrink less) and follows the fight.
    public const float ViewFieldOfView = 60f;
    public const float BenchFieldOfView = 82f;
    public static readonly Vector3 MainPos = new(7.8f, 25.1f, 1.9f);
    public static readonly Quaternion MainRot = Vec.Euler(90f, -90f, 0f);
    public static readonly Vector3 InventoryPos = new(8.8f, 15.1f, 1.9f);
    public static readonly Quaternion InventoryRot = Vec.Euler(90f, -90f, 0f);
    public const float BattleFieldOfView = 45f;
    public static readonly Vector3 BattlePos = new(12f, 20f, 0f);
    public static readonly Quaternion BattleRot = Vec.Euler(58f, -15f, 0f);

    public static void Build(GameManager.MapType map)
    {
        UnitModels.RegisterTemplates();
        if (GameManager.instance != null) UnitBehaviours.RegisterProjectiles(GameManager.instance.ProjectileList);
        var look = MapLook.Of(map);
        RenderSettings.AmbientColor = look.Ambient;

        var cam = new GameObject("Main Camera");
        cam.Tag = Tags.MainCamera;
        var camera = cam.AddComponent<Camera>();
        camera.BackgroundColor = look.Sky;
        camera.FieldOfView = ViewFieldOfView;
        camera.FarClip = 300f;
        cam.Transform.SetPositionAndRotation(MainPos, MainRot);

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().Intensity = 1.05f;
        sun.Transform.Rotation = Vec.Euler(55f, -35f, 0f);

        var posList = new GameObject("CameraPosList");
        Point(posList, "Main", MainPos, MainRot, ViewFieldOfView);
        Point(posList, "Inven", InventoryPos, InventoryRot, BenchFieldOfView);
        Point(posList, "Battle", BattlePos, BattleRot, BattleFieldOfView);

        Battlefield(map, look);

        new GameObject(GridManager.PlayerGridParentName);
        var enemyParent = new GameObject(GridManager.EnemyGridParentName);
        enemyParent.Transform.Position = EnemyGridOrigin;
        new GameObject("Pack");

        var canvasCom = new GameObject("CanvasCom");
        var ui = BattleUi.Build(canvasCom.Transform, map);
        WorldCanvases(canvasCom.Transform);

        var manager = new GameObject("BattleManager");
        manager.AddComponent<GridManager>();
        manager.AddComponent<StageManager>();
        var mm = manager.AddComponent<MemoryPoolManager>();
        foreach (var _ in Enum.GetValues<MemoryPoolManager.RangerWeaponType>())
            mm.rangedWeapons.Add(new MemoryPoolManager.TargetPrefab(Templates.Get($"Projectile/{_}")));
        mm.effects.Add(new MemoryPoolManager.TargetPrefab(Templates.Get(BattleContent.DirtEffect)));
        mm.effects.Add(new MemoryPoolManager.TargetPrefab(Templates.Get(BattleContent.MergeEffect)));
        mm.effects.Add(new MemoryPoolManager.TargetPrefab(null));
        mm.LootText = Templates.Get(BattleContent.LootTextTemplate);
        manager.AddComponent<UnitUIManager>();
        manager.AddComponent<BattleCamera>();
        var stageUi = manager.AddComponent<StageUiManager>();
        stageUi.MainPos = MainPos;
        stageUi.InventoryPos = InventoryPos;
        ui.KillFeed.killFeedPrefab.prefab = Templates.Get(BattleContent.KillFeedLine);
    }

    static void Point(GameObject parent, string name, Vector3 pos, Quaternion rot, float lens)
    {
        var p = new GameObject(name, parent.Transform);
        p.Transform.SetPositionAndRotation(pos, rot);
        p.AddComponent<CameraViewPoint>().FieldOfView = lens;
    }

    /// <summary>
    /// The grip of the battlefield's ground on a unit thrown across it: turf holds a sliding body harder than the
    /// default surface, so a knock-back ends nearer where it struck and a fight stays together. Much more makes a
    /// thrown body catch and roll end over end instead of sliding, and it then goes farther.
    /// </summary>
    public const float GroundFriction = 1f;

    /// <summary>The ground, the map's dressing (from its content template when there is one) and the battlefield's edge.</summary>
    static void Battlefield(GameManager.MapType map, MapLook look)
    {
        var ground = new GameObject("Ground");
        ground.Tag = Tags.GROUND;
        ground.Layer = Layers.GROUND;
        ground.Transform.Position = new Vector3(6f, -0.05f, 24f);
        var r = ground.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(new Vector3(70f, 0.1f, 90f), "Ground");
        r.Color = look.Ground;
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(70f, 0.1f, 90f);
        box.Friction = GroundFriction;

        var field = Templates.Get($"Battlefield/{map}");
        if (field != null)
        {
            field.Instantiate();
            return;
        }
        // A mown strip under each side, so the board and the enemy camp read at a glance.
        Strip("PlayerField", new Vector3(5.5f, 0.005f, 1.9f), new Vector3(21f, 0.01f, 14f), look.Field);
        Strip("EnemyField", new Vector3(5.5f, 0.005f, EnemyGridOrigin.Z + 5.4f), new Vector3(21f, 0.01f, 14f), look.EnemyField);
    }

    static void Strip(string name, Vector3 pos, Vector3 size, Color c)
    {
        var go = new GameObject(name);
        go.Transform.Position = pos;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(size, name);
        r.Color = c;
    }

    /// <summary>Health bars stand upright facing the camera; shadows lie flat; gold texts float. All world-space.</summary>
    static void WorldCanvases(Transform canvasCom)
    {
        var hp = WorldCanvas("HpCanvas", canvasCom, Quaternion.Identity);
        for (var i = 0; i < UnitUIManager.PairCount; i++)
        {
            var bg = UiKit.Panel("HpBar", hp.Transform, Color.Black.WithAlpha(0f), 6f);
            bg.RaycastTarget = false;
            bg.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110, 16), new Vector2(0.5f, 0.5f));
            var fill = UiKit.Panel("Fill", bg.Transform, Color.Red.WithAlpha(0f), 6f);
            fill.RaycastTarget = false;
            fill.Type = ImageType.Filled;
            fill.FillMethod = FillMethod.Horizontal;
            fill.RectTransform.Stretch(2, 2, 2, 2);
            var badge = UiKit.Panel(HpBarCtrl.LevelBadgeName, bg.Transform, new Color(0.08f, 0.1f, 0.14f, 0.78f), 16f);
            badge.RaycastTarget = false;
            badge.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(104, 40), new Vector2(0.5f, 0.5f));
            var level = UiKit.Label("Text", badge.Transform, "", 30, Palette.Gold);
            level.Bold = true;
            level.RaycastTarget = false;
            level.RectTransform.Stretch();
            bg.GameObject.AddComponent<HpBarCtrl>();
        }
        var shadows = WorldCanvas("ShadowCanvas", canvasCom, Vec.Euler(90f, 0f, 0f));
        for (var i = 0; i < UnitUIManager.PairCount; i++)
        {
            var s = UiKit.Panel("Shadow", shadows.Transform, new Color(0, 0, 0, 0.38f), 50f);
            s.RaycastTarget = false;
            s.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100), new Vector2(0.5f, 0.5f));
            s.GameObject.AddComponent<ShadowCtrl>();
        }
        WorldCanvas("LootCanvas", canvasCom, Quaternion.Identity);
    }

    static Canvas WorldCanvas(string name, Transform parent, Quaternion rotation)
    {
        var go = GameObject.CreateUi(name, parent);
        var c = go.AddComponent<Canvas>();
        c.RenderMode = RenderMode.WorldSpace;
        go.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100), new Vector2(0.5f, 0.5f));
        go.Transform.SetPositionAndRotation(new Vector3(5.5f, 0.01f, 10f), rotation);
        go.Transform.LocalScale = new Vector3(c.WorldScale, c.WorldScale, c.WorldScale);
        return c;
    }
}

/// <summary>The colours of a map's battlefield.</summary>
public readonly record struct MapLook(Color Sky, Color Ground, Color Field, Color EnemyField, Color Ambient)
{
    public static MapLook Of(GameManager.MapType map) => map switch
    {
        GameManager.MapType.Viliage => new(Hex("#9FD3F2"), Hex("#7DAA4E"), Hex("#8DBB5A"), Hex("#A99870"), Hex("#8A8F99")),
        GameManager.MapType.City => new(Hex("#AFC7DB"), Hex("#7E8790"), Hex("#8F99A3"), Hex("#6F767D"), Hex("#8C9096")),
        GameManager.MapType.MilitaryBase => new(Hex("#B9C4B0"), Hex("#7D7A55"), Hex("#8C8A62"), Hex("#6E6A48"), Hex("#8E8C80")),
        GameManager.MapType.Canyon => new(Hex("#F3C998"), Hex("#C07A48"), Hex("#CF8C58"), Hex("#A9683E"), Hex("#9C8676")),
        GameManager.MapType.Jungle => new(Hex("#A8E0C0"), Hex("#3F7E3A"), Hex("#4F9146"), Hex("#35662F"), Hex("#73877A")),
        GameManager.MapType.Safari => new(Hex("#F6DDA0"), Hex("#C9A95A"), Hex("#D6B869"), Hex("#B39248"), Hex("#9A917A")),
        GameManager.MapType.EpicMap => new(Hex("#6E6A9E"), Hex("#4B5E5A"), Hex("#5A706A"), Hex("#4A4460"), Hex("#7A7890")),
        _ => new(Hex("#8EC9F0"), Hex("#5E9E45"), Hex("#6DB050"), Hex("#7F8F4A"), Hex("#868C96")),
    };

    static Color Hex(string h) => Color.TryParseHex(h, out var c) ? c : Color.Gray;
}
