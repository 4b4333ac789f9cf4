/*
 * Checks each map's battlefield against the play area held in Body, first as a template built in a
 * GameHost, then inside the loaded battle scenes. The per-map theories instantiate the template,
 * turn meshes into world-space boxes with Bounds, and compare those with the field's edges or with
 * sight lines running from CameraPoints to BoardPoints. One fact plants a tree in the way to show
 * that these checks can fail. Templates have to be registered before Field can build one, so the
 * constructor does that for every test case.
 */
using Menagerie.Engine;
using Menagerie.Game;
using Menagerie.Tests.Battle;

namespace Menagerie.Tests.Content;

public class BattlefieldTests : IDisposable
{
    readonly GameHost _host = new();

    public BattlefieldTests()
    {
        BattlefieldContent.RegisterAll();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Taken from the enum itself, so a new map type is tested at once and needs a registered
    /// template to pass.
    /// </summary>
    public static TheoryData<GameManager.MapType> Maps()
    {
        var d = new TheoryData<GameManager.MapType>();
        foreach (var m in Enum.GetValues<GameManager.MapType>()) d.Add(m);
        return d;
    }

    static GameObject Field(GameManager.MapType map) => Templates.Instantiate(BattlefieldContent.TemplateName(map));

    /// <summary>World-space box of a renderer's mesh.</summary>
    internal static (Vector3 min, Vector3 max) Bounds(MeshRenderer r)
    {
        var m = r.Mesh!;
        var w = r.Transform.LocalToWorldMatrix;
        // Starts inside out, so the first corner replaces both limits.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            // The three low bits of i choose the corner: i = 5 (binary 101) takes max X, min Y,
            // max Z. All eight are transformed because a rotation can make any of them the
            // outermost, so the result can be larger than the turned mesh.
            var c = new Vector3((i & 1) == 0 ? m.BoundsMin.X : m.BoundsMax.X, (i & 2) == 0 ? m.BoundsMin.Y : m.BoundsMax.Y, (i & 4) == 0 ? m.BoundsMin.Z : m.BoundsMax.Z);
            var p = Vector3.Transform(c, w);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }

    /// <summary>
    /// Height is ignored, and the comparisons are strict: a box whose max X equals Body.MinX only
    /// touches the field and counts as outside.
    /// </summary>
    static bool OverlapsField((Vector3 min, Vector3 max) b)
        => b.max.X > Body.MinX && b.min.X < Body.MaxX && b.max.Z > Body.MinZ && b.min.Z < Body.MaxZ;

    [Theory, MemberData(nameof(Maps))]
    public void Every_battlefield_has_ground_tagged_with_a_collider_under_the_whole_field(GameManager.MapType map)
    {
        var root = Field(map);
        var grounds = root.GetComponentsInChildren<BoxCollider>().Where(c => c.GameObject.CompareTag(Tags.GROUND)).ToList();
        Assert.NotEmpty(grounds);
        var g = grounds[0];
        Assert.Equal(Layers.GROUND, g.GameObject.Layer);
        Assert.False(g.IsTrigger);
        var t = g.Transform;
        // Half the collider's world size. Adding it to the position gives the true edges only for
        // a box centred on its transform and not rotated.
        var half = g.Size * t.LossyScale / 2f;
        var c = t.Position;
        // Its top lies at the field's level, never above it (units stand at 0), and it reaches past every edge.
        Assert.InRange(c.Y + half.Y, -0.1f, 0f);
        Assert.True(c.X - half.X < Body.MinX && c.X + half.X > Body.MaxX && c.Z - half.Z < Body.MinZ && c.Z + half.Z > Body.MaxZ,
            $"{map}: the ground does not cover the field");
        Assert.NotNull(root.GetComponent<BattlefieldLook>());
    }

    [Theory, MemberData(nameof(Maps))]
    public void Props_stand_outside_the_field_and_the_detail_inside_it_lies_flat(GameManager.MapType map)
    {
        var root = Field(map);
        var props = root.Transform.Find(BattlefieldDresser.PropsName)!;
        var detail = root.Transform.Find(BattlefieldDresser.GroundDetailName)!;
        // Passing true brings in inactive parts as well, so a prop that is hidden now cannot
        // escape the check.
        var propRenderers = props.GameObject.GetComponentsInChildren<MeshRenderer>(true);
        // Enough of them to set the place, and the detail that tells it from the board view.
        Assert.True(propRenderers.Length > 150, $"{map}: only {propRenderers.Length} prop parts");
        Assert.True(detail.ChildCount > 100, $"{map}: only {detail.ChildCount} pieces of ground detail");
        foreach (var r in propRenderers)
            Assert.False(OverlapsField(Bounds(r)), $"{map}: {r.GameObject.Name} of {r.Transform.Parent?.Name} reaches into the field at {Bounds(r).min}..{Bounds(r).max}");
        foreach (var r in detail.GameObject.GetComponentsInChildren<MeshRenderer>(true))
            Assert.True(Bounds(r).max.Y <= BattlefieldDresser.DetailMaxHeight, $"{map}: ground detail {r.GameObject.Name} rises to {Bounds(r).max.Y}");
        Assert.Empty(detail.GameObject.GetComponentsInChildren<Collider>(true));
        Assert.Empty(props.GameObject.GetComponentsInChildren<Collider>(true));
        // Nothing else is hung under the field root but the ground.
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true))
            Assert.True(r.Transform.IsChildOf(props) || r.Transform.IsChildOf(detail) || r.GameObject.CompareTag(Tags.GROUND), $"{map}: stray part {r.GameObject.Name}");
    }

    /// <summary>Where the three views put the camera: the board view along its whole pan, the bench view, the battle view at the corners of its pan.</summary>
    static IEnumerable<Vector3> CameraPoints()
    {
        // The probe is there only for its pan limits. TouchZoneSetRange changes them for one view
        // at a time, so the board view's points are yielded before the battle range is set.
        var tz = new GameObject("TouchZoneProbe").AddComponent<TouchZone>();
        tz.TouchZoneSetRange(StageUiManager.CameraType.Main);
        // k / 4 gives 0, 0.25, 0.5, 0.75 and 1, so both ends of the pan are included.
        for (var k = 0; k <= 4; k++)
            yield return BattleSceneBuilder.MainPos with { Z = Mathf.Lerp(tz.minz, tz.maxz, k / 4f) };
        yield return BattleSceneBuilder.InventoryPos;
        tz.TouchZoneSetRange(StageUiManager.CameraType.Battle);
        foreach (var x in new[] { tz.minx, tz.maxx })
            foreach (var z in new[] { tz.minz, tz.maxz })
                yield return BattleSceneBuilder.BattlePos with { X = x, Z = z };
        yield return BattleSceneBuilder.BattlePos;
    }

    /// <summary>The board's cells (corners, edges, middle) and the enemy camp, at unit height.</summary>
    static IEnumerable<Vector3> BoardPoints()
    {
        var s = new GridSetting();
        var origin = s.PlayerGridParentPosition;
        // Rows run along X and columns along Z, as in the enemy grid below.
        foreach (var r in new[] { 0, s.rows / 2, s.rows - 1 })
            foreach (var c in new[] { 0, s.columns / 2, s.columns - 1 })
                yield return origin + new Vector3(s.slotGap * r, 0.5f, s.slotGap * c);
        var enemy = BattleSceneBuilder.EnemyGridOrigin;
        // The four corners of a block of 16 rows by 10 columns, and one cell near its middle.
        foreach (var (r, c) in new[] { (0, 0), (15, 0), (0, 9), (15, 9), (8, 5) })
            yield return enemy + new Vector3(s.slotGap * r, 0.5f, s.slotGap * c);
    }

    /// <summary>
    /// Narrows the stretch of the segment, as fractions 0 to 1 from a to b, that lies between the
    /// box's two planes on each axis. If X runs from 0 to 10 and the box spans 4 to 6, X leaves 0.4
    /// to 0.6; if Y then allows only 0.7 to 0.9, t0 passes t1 and the segment misses. Merely
    /// touching the box counts as a hit.
    /// </summary>
    static bool SegmentHitsBox(Vector3 a, Vector3 b, Vector3 min, Vector3 max)
    {
        var d = b - a;
        float t0 = 0f, t1 = 1f;
        for (var i = 0; i < 3; i++)
        {
            var o = i == 0 ? a.X : i == 1 ? a.Y : a.Z;
            var v = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            var lo = i == 0 ? min.X : i == 1 ? min.Y : min.Z;
            var hi = i == 0 ? max.X : i == 1 ? max.Y : max.Z;
            // With no movement on this axis the division below is useless: the segment is between
            // the planes for its whole length or not at all.
            if (MathF.Abs(v) < 1e-9f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            var ta = (lo - o) / v; var tb = (hi - o) / v;
            // Moving in the negative direction meets the high plane first, so entry and exit are
            // swapped.
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta); t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return true;
    }

    [Theory, MemberData(nameof(Maps))]
    public void No_prop_stands_between_any_camera_view_and_the_board(GameManager.MapType map)
    {
        var root = Field(map);
        // The boxes, like the two point lists, are worked out once and reused for every pair of
        // camera and target.
        var props = root.Transform.Find(BattlefieldDresser.PropsName)!.GameObject.GetComponentsInChildren<MeshRenderer>(true).Select(Bounds).ToList();
        var cams = CameraPoints().ToList();
        var targets = BoardPoints().ToList();
        foreach (var cam in cams)
            foreach (var target in targets)
                foreach (var (min, max) in props)
                    Assert.False(SegmentHitsBox(cam, target, min, max), $"{map}: a prop at {min}..{max} hides {target} from the camera at {cam}");
    }

    [Fact]
    public void The_line_of_sight_check_sees_a_prop_in_the_way()
    {
        // The check above is only worth something if it catches a tree planted between the board view and the board.
        var tree = PropKit.Pine(new GameObject("Probe").Transform, new Vector3(6f, 0, 2f), 0, 1f, Color.Green);
        var boxes = tree.GetComponentsInChildren<MeshRenderer>().Select(Bounds).ToList();
        // The first point is the board view at the minz end of its pan.
        var cam = CameraPoints().First();
        var hit = BoardPoints().Any(t => boxes.Any(b => SegmentHitsBox(cam, t, b.min, b.max)));
        Assert.True(hit);
        // The same tree shows that OverlapsField, which the prop test relies on, can also report a
        // hit.
        Assert.True(OverlapsField(boxes[0]));
    }
}

/// <summary>The battlefields inside the real battle scenes.</summary>
public class BattlefieldSceneTests
{
    [Fact]
    public void Each_battle_scene_is_dressed_as_its_own_place()
    {
        using var f = new BattleFixture();
        var skies = new HashSet<Color>();
        foreach (var (scene, map) in BattleScenes.All)
        {
            f.Enter(scene);
            var field = GameObject.Find("Battlefield_" + map);
            Assert.NotNull(field);
            var look = field!.GetComponent<BattlefieldLook>()!;
            Assert.Equal(look.Sky, Camera.main!.BackgroundColor);
            Assert.Equal(look.FogDensity, RenderSettings.FogDensity);
            // Add returns false for a colour already in the set, which makes this the uniqueness
            // check across the scenes.
            Assert.True(skies.Add(look.Sky), $"{map} shares its sky with another map");
            // The ground the scene itself lays under the field takes the map's colour.
            var ground = GameObject.FindGameObjectsWithTag(Tags.GROUND).Where(g => g.Transform.Parent == null).Select(g => g.GetComponent<MeshRenderer>()).First(r => r != null);
            // Asking for no parent leaves out ground nested under another object, and First passes
            // over tagged objects that have no renderer.
            Assert.Equal(look.Ground, ground!.Color);
        }
    }
}
