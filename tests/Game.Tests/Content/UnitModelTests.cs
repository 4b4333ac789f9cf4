/*
 * Holds the shipped unit and building models to what the data tables and the combat code expect of
 * them. ModelFixture loads data and recipes and registers the templates once; the tests then build
 * models on its host, step frames by hand, and read the components, clips and animator states that
 * result. EventRecorder is added to a model to note which animation events arrive, in what order
 * and when. Since the host is shared, models that a test builds are destroyed at its end, and
 * animator parameters are set before the frames that should react to them.
 */
using Menagerie.Engine;
using Menagerie.Game;
using Xunit.Abstractions;

namespace Menagerie.Tests.Content;

/// <summary>Writes down every animation event a model's animator delivers, with its clip's normalized time.</summary>
public sealed class EventRecorder : Component, IAnimationEventReceiver
{
    /// <summary>
    /// In order of delivery. The time is in seconds into the clip; the tests divide it by the
    /// state's length where they need a share.
    /// </summary>
    public readonly List<(string name, float time)> Calls = new();
    public void OnAnimationEvent(AnimationEvent e) => Calls.Add((e.FunctionName, e.Time));
}

/// <summary>The shipped data as the game reads it, the shipped recipes, and their templates registered.</summary>
public sealed class ModelFixture : GameTestBase
{
    public readonly GameManager Data;

    /// <summary>
    /// The order matters: the resource root is set before the data is read, and the recipe book is
    /// in use before templates are registered from it. Problems in the data stop the fixture, and
    /// with it the tests that share it.
    /// </summary>
    public ModelFixture() : base("models", rethrowHookExceptions: true)
    {
        Resources.Root = ShippedResources;
        var report = DataCheck.Analyze();
        Assert.Empty(report.Problems);
        Data = report.Data;
        GameManager.instance = Data;
        UnitModels.Use(RecipeBook.LoadShipped());
        UnitModels.RegisterTemplates();
    }
}

public class UnitModelTests(ModelFixture f, ITestOutputHelper output) : IClassFixture<ModelFixture>
{
    // The fixture's host is made once for the class, on a flow of its own; each test runs on it.
    readonly EngineState.Scope _onFixtureHost = f.Host.State.Enter();

    /// <summary>
    /// Names are matched letter for letter, including the spelling of "LowSkillAttack_Watiging". A
    /// clip event outside this set fails the clip test.
    /// </summary>
    static readonly HashSet<string> EventsTheCombatCodeReceives =
    [
        "SingleAttack", "SingleImpulseAttack", "MultipleAttackActive", "ImpulseAttackActive", "AttackIndexChange",
        "LowSkillAttack", "LowSkillAttack_Watiging", "SpecificStart", "SpecificEnd",
        "RangerAttackReady", "RangerAttackStart", "RangeAttack", "DieSound",
    ];

    public static IEnumerable<object[]> Templates()
        => RecipeBook.LoadShipped().Models.Select(m => new object[] { m.Template });

    ModelRecipe Recipe(string template) => UnitModels.Book.Find(template)!;

    /// <summary>
    /// Buildings have no unit info, so callers get null for them and must allow for it.
    /// </summary>
    UnitTemplateInfo? Info(ModelRecipe r) => r.Race == "Building" ? null : UnitModels.TemplateInfo(r);

    /// <summary>Every unit row of the three tables and every building, as (template, id, footprint, building?).</summary>
    IEnumerable<(string template, string id, Vector2Int size, bool building)> DataRows()
    {
        foreach (var u in f.Data.AnimalUnitList.Concat(f.Data.HumanUnitList).Concat(f.Data.EpicUnitList))
            yield return (u.PrefabName, u.Unit_ID, u.Size, false);
        // Building ids are made from the index, so index 2 gives "3_2". The one-cell size only
        // fills the tuple; the footprint check skips buildings.
        foreach (var b in f.Data.BuildingList)
            yield return (b.PrefabName, $"3_{b.BuildIndex}", Vector2Int.one, true);
    }

    [Fact]
    public void Every_unit_and_building_of_the_data_has_its_recipe_under_the_template_name_the_data_uses()
    {
        var rows = DataRows().ToList();
        // The tables hold 43 unit rows (20, 16 and 7); adding or removing a unit means changing
        // these numbers too.
        Assert.Equal(20 + 16 + 7 + f.Data.BuildingList.Count, rows.Count);
        foreach (var (template, id, size, building) in rows)
        {
            var r = UnitModels.Book.Find(template);
            Assert.True(r != null, $"no recipe for '{template}' ({id})");
            Assert.Equal(id, r!.Id);
            // The same recipe must come back by template name and by id, so neither key can lead
            // to another unit.
            Assert.True(UnitModels.Book.Find(id) == r, $"id {id} names another recipe");
            Assert.True(Engine.Templates.Exists(template), $"'{template}' is not registered");
            if (building) continue;
            Assert.True((r.FootprintX, r.FootprintY) == (size.x, size.y), $"{id} covers {r.FootprintX}x{r.FootprintY} cells, the table says {size.x}x{size.y}");
            var info = UnitModels.TemplateInfo(r)!;
            Assert.Equal(info.MeshType, r.SizeClass.ToString());
            Assert.Equal(info.Behaviour == "RangerAi", r.Style == ModelStyle.Ranged);
        }
        // The rows were all matched above, so equal counts also rule out a recipe that belongs to
        // no row.
        Assert.Equal(rows.Count, UnitModels.Recipes.Count);
    }

    [Fact]
    public void The_animal_levels_grow_with_their_footprint_and_each_level_is_its_own_creature()
    {
        var animals = f.Data.AnimalUnitList.Select(u => UnitModels.Plan(u.PrefabName)).ToList();
        // Volume of the box around the whole model, a rough size that ignores the shape inside it.
        float Bulk(ModelPlan p) { var s = p.BoundsMax - p.BoundsMin; return s.X * s.Y * s.Z; }
        for (var i = 1; i < animals.Count; i++)
        {
            var (a, b) = (animals[i - 1].Recipe, animals[i].Recipe);
            // Neighbouring levels are compared only when the cell count grows: 1x2 to 2x2 is
            // checked, 1x2 to 2x1 is not.
            if (b.FootprintX * b.FootprintY > a.FootprintX * a.FootprintY)
                Assert.True(Bulk(animals[i]) > Bulk(animals[i - 1]), $"{b.DisplayName} covers more cells than {a.DisplayName} but is not bigger");
        }
        // Each level's model differs in its parts or their colours from every other level's.
        var looks = animals.Select(p => string.Join(";", p.Model.Parts.Select(x => $"{x.Name}:{x.Color}"))).ToList();
        Assert.Equal(looks.Count, looks.Distinct().Count());
    }

    /// <summary>
    /// Spread between strongest and weakest channel as a share of the strongest: (0.8, 0.4, 0.2)
    /// gives 0.75. Black returns 0 to avoid dividing by zero.
    /// </summary>
    static float Saturation(float r, float g, float b)
    {
        var max = MathF.Max(r, MathF.Max(g, b));
        return max <= 0f ? 0f : (max - MathF.Min(r, MathF.Min(g, b))) / max;
    }

    [Fact]
    public void No_part_floats_free_of_the_part_it_hangs_from()
    {
        var faults = new List<string>();
        foreach (var r in UnitModels.Recipes)
        {
            var go = UnitModels.Build(r.Template);
            var model = go.GetComponent<ModelInfo>()!;
            (Vector3 min, Vector3 max)? BoxOf(Transform t)
            {
                // Gives the part's box along the world axes by moving the eight mesh corners into
                // the world; a turned part therefore gets a roomier box than its mesh. Parts
                // without a mesh give null.
                var mesh = t.GameObject.GetComponent<MeshRenderer>()?.Mesh;
                if (mesh == null) return null;
                var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
                for (var i = 0; i < 8; i++)
                {
                    var c = new Vector3((i & 1) == 0 ? mesh.BoundsMin.X : mesh.BoundsMax.X, (i & 2) == 0 ? mesh.BoundsMin.Y : mesh.BoundsMax.Y, (i & 4) == 0 ? mesh.BoundsMin.Z : mesh.BoundsMax.Z);
                    var w = t.TransformPoint(c);
                    min = Vector3.Min(min, w); max = Vector3.Max(max, w);
                }
                return (min, max);
            }
            // Two boxes are apart when a gap on at least one axis exceeds the tolerance: sides at
            // 1.00 and 1.005 still touch, 1.00 and 1.02 do not.
            static bool Apart((Vector3 min, Vector3 max) a, (Vector3 min, Vector3 max) b)
            {
                const float touch = 0.01f;
                return a.min.X > b.max.X + touch || b.min.X > a.max.X + touch || a.min.Y > b.max.Y + touch || b.min.Y > a.max.Y + touch
                    || a.min.Z > b.max.Z + touch || b.min.Z > a.max.Z + touch;
            }
            var boxes = model.Parts.Values.Select(t => (t, box: BoxOf(t))).Where(x => x.box != null).ToList();
            foreach (var (name, part) in model.Parts)
            {
                // The root part has no parent to touch, and parts or parents without a mesh have
                // no box to compare, so these are passed over.
                if (part.Parent is not { } parent || BoxOf(part) is not { } a || BoxOf(parent) is not { } b) continue;
                // Held things (a pistol out in both hands) may touch another part instead of the one they hang from.
                if (Apart(a, b) && boxes.All(x => x.t == part || Apart(a, x.box!.Value)))
                    faults.Add($"{r.DisplayName}: {name} touches neither {parent.GameObject.Name} nor any other part");
            }
            // The host outlives this test, so models left standing would pile up on it.
            go.Destroy();
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Glowing_parts_keep_their_colour_instead_of_washing_out_to_white()
    {
        var faults = new List<string>();
        foreach (var r in UnitModels.Recipes)
            foreach (var p in UnitModels.Plan(r.Template).Model.Parts)
            {
                if (p.Emission <= 0f && !p.Unlit) continue;
                var c = p.Color;
                var sat = Saturation(c.R, c.G, c.B);
                // Pale glows (a white deer's frost) are meant pale.
                if (sat < 0.3f) continue;
                // The renderer shows an unlit part at colour × (1 + emission), a lit one at about colour × (1.2 + emission) in the sun.
                var k = p.Unlit ? 1f + p.Emission : 1.2f + p.Emission;
                // Channels clip at 1, which is what pales a colour. Unlit (0.8, 0.4, 0.2) with
                // emission 2 is tripled and clipped to (1, 1, 0.6): saturation falls from 0.75 to
                // 0.4, under the limit of 0.45, and is a fault.
                var shown = Saturation(MathF.Min(1, c.R * k), MathF.Min(1, c.G * k), MathF.Min(1, c.B * k));
                if (shown < sat * 0.6f) faults.Add($"{r.DisplayName} {p.Name}: {c} × {k:0.0} shows at saturation {shown:0.00} (was {sat:0.00})");
            }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void A_template_carries_the_parts_collider_and_points_the_battle_needs(string template)
    {
        var r = Recipe(template);
        // Made from the registered template rather than built directly, so the registration is
        // tested along with the model.
        var go = Engine.Templates.Instantiate(template);
        var model = go.GetComponent<ModelInfo>()!;
        var body = go.GetComponent<Body>();
        var box = go.GetComponent<BoxCollider>()!;
        var rb = go.GetComponent<Rigidbody>()!;

        // The collider fills the board cells of the footprint (1.2 apart), seen in the world.
        var world = Vector3.Abs(Vector3.Transform(box.Size, go.Transform.Rotation));
        var cells = ModelPlan.FootprintExtent(r.FootprintX, r.FootprintY);
        // The collider may fall short of the cells by up to a fifth but not reach beyond them into
        // a neighbour's.
        Assert.InRange(world.X, cells.X * 0.8f, cells.X);
        Assert.InRange(world.Z, cells.Y * 0.8f, cells.Y);
        // A trap lies flat, so it needs a collider of just 0.2; other models need one covering 90%
        // of their height.
        Assert.True(world.Y >= (r.Rig == "trap" ? 0.2f : model.Height * 0.9f), $"collider height {world.Y} for a model {model.Height} tall");
        var centre = Vector3.Transform(box.Center, go.Transform.Rotation);
        // A centre at about half the collider's height puts its underside near the ground: a
        // height of 2 allows 0.9 to 1.1.
        Assert.InRange(centre.Y, world.Y * 0.45f, world.Y * 0.55f);
        Assert.True(MathF.Abs(centre.X) < 0.01f && MathF.Abs(centre.Z) < 0.01f, "the collider sits on the unit's centre");
        Assert.NotNull(go.Transform.Find(ModelPlan.SkillPosName));

        var info = Info(r);
        if (r.Race == "Building")
        {
            Assert.True(rb.IsKinematic);
            Assert.Null(go.GetComponent<DragAndCombine>());
            var trap = r.Rig == "trap";
            // Only the trap's collider is a trigger; other buildings are solid and carry a
            // BarrierAi and a Body instead of a TrapAi.
            Assert.Equal(trap, box.IsTrigger);
            Assert.Equal(trap, go.GetComponent<TrapAi>() != null);
            Assert.Equal(!trap, go.GetComponent<BarrierAi>() != null && body != null);
        }
        else
        {
            Assert.False(rb.UseGravity);
            Assert.NotNull(go.GetComponent<DragAndCombine>());
            Assert.NotNull(go.GetComponent<AttackCtrl>());
            Assert.Equal(info!.MeshType, body!.meshType.ToString());
        }

        var ranger = go.GetComponent<RangerAi>();
        // For a building info is null and the comparison gives false, so this also asserts that
        // buildings have no RangerAi.
        Assert.Equal(info?.Behaviour == "RangerAi", ranger != null);
        if (ranger != null)
        {
            var muzzle = model.Muzzle;
            Assert.NotNull(muzzle);
            Assert.Same(muzzle!.GameObject, ranger.rangedWeapon.FirePos);
            Assert.Equal(info!.WeaponType, ranger.rangedWeapon.weaponType.ToString());
            Assert.Equal(info.AttackRange, ranger.RangerAttackRange);
            // The shot leaves from the front of the unit, above the ground, along the unit's facing.
            var local = go.Transform.InverseTransformPoint(muzzle.Position);
            Assert.True(local.Z > 0.05f && local.Y > 0.2f, $"muzzle of {r.DisplayName} at {local}");
            // Both directions have length one, so 0.7 allows the muzzle to stray about 45 degrees
            // from the unit's facing.
            Assert.True(Vector3.Dot(muzzle.Forward, go.Transform.Forward) > 0.7f, $"muzzle of {r.DisplayName} points {muzzle.Forward}");
            Assert.False(ranger.rangedWeapon.GunEffect!.ActiveSelf);
        }
        if (info?.Turret == true)
        {
            Assert.NotNull(model.Turret);
            Assert.Same(model.Turret!.GameObject, ranger!.turretUser.TurretObject);
            var path = UnitModels.Plan(template).Paths[ModelPlan.TurretName];
            var animatorPath = model.AnimatorPath;
            // Plan paths start at the model's root while clip tracks start at the animator, so the
            // animator's path and its slash are cut off: "Rig/Turret" under "Rig" becomes
            // "Turret".
            var relative = animatorPath.Length == 0 ? path : path[(animatorPath.Length + 1)..];
            foreach (var s in UnitAnimation.ControllerFor(UnitModels.Plan(template)).States)
                Assert.DoesNotContain(s.Clip?.Tracks ?? [], t => t.Path == relative && t.Channel == TrackChannel.Rotation);
        }

        var animator = go.GetComponentInChildren<Animator>()!;
        // One frame lets the animator run before it is asked which parts its clips could not find.
        f.Host.Tick(1 / 60f);
        Assert.Empty(animator.MissingParts);
        go.Destroy();
    }

    /// <summary>What a clip must call, in order: the contract with the unit's combat components.</summary>
    static string[] Expected(ModelRecipe r, string state) => state switch
    {
        UnitStates.Attack0 => [r.Attacks[0], UnitEvents.AttackIndexChange],
        UnitStates.Attack1 => [r.Attacks[1], UnitEvents.AttackIndexChange],
        UnitStates.Attack2 => [r.Attacks[2], UnitEvents.AttackIndexChange],
        UnitStates.Special => [UnitEvents.SpecificStart, .. r.Special, UnitEvents.SpecificEnd],
        UnitStates.Fire => [UnitEvents.RangerAttackStart, UnitEvents.RangeAttack, UnitEvents.RangerAttackReady],
        UnitStates.Death => r.Death,
        _ => [],
    };

    [Theory]
    [MemberData(nameof(Templates))]
    public void Each_clip_played_once_fires_its_events_in_order_at_their_moments(string template)
    {
        var r = Recipe(template);
        var go = UnitModels.Build(template);
        var recorder = go.AddComponent<EventRecorder>();
        var animator = go.GetComponentInChildren<Animator>()!;
        var states = animator.Controller!.States;
        // The states are compared in order, so a state added to or moved in a controller must be
        // changed here as well. The two building rigs are matched first, then ranged units; melee
        // is what remains.
        var expectedStates = r.Rig switch
        {
            "trap" => new[] { UnitStates.Armed, UnitStates.Snap },
            "structure" => [UnitStates.Idle],
            _ when r.Style == ModelStyle.Ranged => [UnitStates.Idle, UnitStates.Walk, UnitStates.Aim, UnitStates.Fire, UnitStates.Tumble, UnitStates.Death],
            _ => [UnitStates.Idle, UnitStates.Walk, UnitStates.Run, .. UnitStates.Attacks, UnitStates.Special, UnitStates.Tumble, UnitStates.Death],
        };
        Assert.Equal(expectedStates, states.Select(s => s.Name));

        foreach (var s in states)
        {
            // Events left over from the previous state would otherwise be counted for this one.
            recorder.Calls.Clear();
            animator.Play(s.Name, 0f);
            // Hold the parameters that keep the state playing, so the clip runs its whole length once.
            animator.SetBool(UnitAnimParams.Attack, s.Name.StartsWith("Attack", StringComparison.Ordinal));
            // IndexOf gives -1 for a state that is not an attack, which is turned into type 0; an
            // attack state gets its own place in the list, so the machine has no reason to switch
            // to another swing.
            animator.SetInteger(UnitAnimParams.AttackType, Array.IndexOf(UnitStates.Attacks, s.Name) is var i and >= 0 ? i : 0);
            animator.SetBool(UnitAnimParams.Moving, s.Name == UnitStates.Walk);
            animator.SetBool(UnitAnimParams.Dashing, s.Name == UnitStates.Run);
            animator.SetBool(UnitAnimParams.HitChargingState, s.Name == UnitStates.Tumble);
            const float frame = 1 / 120f;
            // Runs 99.5% of the state's length, rounded up to whole frames, for a single pass: 2
            // seconds become 239 frames, or 1.992 s.
            f.Host.Run((int)MathF.Ceiling(s.Length * 0.995f / frame), frame);
            output.WriteLine($"{r.DisplayName,-18} {s.Name,-8} {s.Length,5:0.00} s  {string.Join(", ", recorder.Calls.Select(c => $"{c.name} @ {c.time:0.00} s"))}");

            // Compares the whole sequence, so a missing, extra or repeated event fails as well as
            // a wrong order.
            Assert.Equal(Expected(r, s.Name), recorder.Calls.Select(c => c.name));
            Assert.All(recorder.Calls, c => Assert.Contains(c.name, EventsTheCombatCodeReceives));
            // A blow lands mid-swing, after a wind-up and before the recovery.
            if (UnitStates.Attacks.Contains(s.Name))
                Assert.InRange(recorder.Calls[0].time / s.Length, 0.3f, 0.7f);
            // The second call is the RangeAttack event, as the order has just been checked.
            if (s.Name == UnitStates.Fire)
                Assert.True(recorder.Calls[1].time < s.Length * 0.3f, "the shot leaves at the kick");
        }
        go.Destroy();
    }

    public static IEnumerable<object[]> MeleeBodyPlans()
        => RecipeBook.LoadShipped().Models.Where(m => m.Style == ModelStyle.Melee).GroupBy(m => m.Rig).Select(g => new object[] { g.First().Template });

    [Theory]
    [MemberData(nameof(MeleeBodyPlans))]
    public void A_special_triggered_as_one_swing_hands_over_to_the_next_starts_on_that_frame(string template)
    {
        var go = UnitModels.Build(template);
        var recorder = go.AddComponent<EventRecorder>();
        var a = go.GetComponentInChildren<Animator>()!;
        a.SetBool(UnitAnimParams.Attack, true);
        a.SetInteger(UnitAnimParams.AttackType, 1);
        // Leaves 1.5% of the swing to play, which one frame of 1/60 s covers for clips up to about
        // 1.1 s.
        a.Play(UnitStates.Attack0, 0.985f);
        // This frame crosses the end of the bite; the attack code has already picked the swipe.
        Frames(1);
        Assert.Equal(UnitStates.Attack1, a.CurrentStateName);
        // Cleared after the hand-over, so the first entry can come only from the frame that
        // follows the trigger.
        recorder.Calls.Clear();
        a.SetTrigger(UnitAnimParams.SpecificActivate);
        Frames(1);
        // With no event at all FirstOrDefault gives a tuple with a null name, so the comparison
        // fails with a clear message instead of an exception.
        Assert.Equal(UnitEvents.SpecificStart, recorder.Calls.FirstOrDefault().name);
        // The special may still be blending in on this frame, in which case it is the next state
        // and not yet the current one.
        Assert.True(a.CurrentStateName == UnitStates.Special || a.GetNextAnimatorStateInfo().IsName(UnitStates.Special));
        go.Destroy();
    }

    [Theory]
    [MemberData(nameof(MeleeBodyPlans))]
    public void Every_swing_starts_and_ends_on_the_rest_pose_so_swings_chain_without_a_blend(string template)
    {
        // The clips are read straight from the controller, so no model is built and no frame has
        // to run.
        var controller = UnitAnimation.ControllerFor(UnitModels.Plan(template));
        foreach (var name in UnitStates.Attacks)
        {
            var clip = controller.FindState(name)!.Clip!;
            foreach (var track in clip.Tracks)
                foreach (var t in new[] { 0f, clip.Length })
                {
                    var v = track.Curve(t);
                    // Curves hold offsets from the rest pose, so rest is one for scale and zero
                    // for the other channels.
                    var rest = track.Channel == TrackChannel.Scale ? Vector3.One : Vector3.Zero;
                    Assert.True((v - rest).Length() < 1e-3f, $"{name} moves {track.Path} ({track.Channel}) to {v} at {t} s");
                }
        }
    }

    public static IEnumerable<object[]> OnePerBodyPlan()
        => RecipeBook.LoadShipped().Models.GroupBy(m => (m.Rig, m.Style)).Select(g => new object[] { g.First().Template });

    AnimatorController Machine(Animator a) => a.Controller!;

    /// <summary>
    /// The default of 30 frames is half a second, time for a change of state and its blend to
    /// finish.
    /// </summary>
    void Frames(int n = 30) => f.Host.Run(n, 1 / 60f);

    [Theory]
    [MemberData(nameof(OnePerBodyPlan))]
    public void The_controller_follows_the_parameters_the_unit_code_writes(string template)
    {
        var r = Recipe(template);
        var go = UnitModels.Build(template);
        var a = go.GetComponentInChildren<Animator>()!;
        Frames(2);
        if (r.Rig == "trap")
        {
            Assert.Equal(UnitStates.Armed, a.CurrentStateName);
            // The trap's machine is driven by this one trigger, so the test ends here for it.
            a.SetTrigger(UnitAnimParams.TrapAttack);
            Frames();
            Assert.Equal(UnitStates.Snap, a.CurrentStateName);
            go.Destroy();
            return;
        }
        if (r.Rig == "structure")
        {
            Assert.Single(Machine(a).States);
            go.Destroy();
            return;
        }
        Assert.Equal(UnitStates.Idle, a.CurrentStateName);
        a.SetBool(UnitAnimParams.Moving, true);
        Frames();
        Assert.Equal(UnitStates.Walk, a.CurrentStateName);

        if (r.Style == ModelStyle.Melee)
        {
            // Moving is still set, so this also shows that dashing takes precedence over walking.
            a.SetBool(UnitAnimParams.Dashing, true);
            Frames();
            Assert.Equal(UnitStates.Run, a.CurrentStateName);
            a.SetBool(UnitAnimParams.Dashing, false);
            a.SetBool(UnitAnimParams.Moving, false);
            a.SetBool(UnitAnimParams.Attack, true);
            a.SetInteger(UnitAnimParams.AttackType, 2);
            Frames();
            Assert.Equal(UnitStates.Attack2, a.CurrentStateName);
            // The attack code picks another variant during the swing; the next swing plays it.
            a.SetInteger(UnitAnimParams.AttackType, 0);
            // 80 frames, about 1.3 s, let the running swing finish and the next one begin with the
            // new type.
            Frames(80);
            Assert.Equal(UnitStates.Attack0, a.CurrentStateName);
            a.SetTrigger(UnitAnimParams.SpecificActivate);
            Frames(12);
            Assert.Equal(UnitStates.Special, a.CurrentStateName);
            // Two seconds are enough for the special to end by itself; the trigger was used up, so
            // it must not play again.
            Frames(120);
            Assert.NotEqual(UnitStates.Special, a.CurrentStateName);
        }
        else
        {
            a.SetBool(UnitAnimParams.Moving, false);
            a.SetBool(UnitAnimParams.Attack, true);
            Frames();
            Assert.Equal(UnitStates.Aim, a.CurrentStateName);
            // Attack alone holds the aim; the shot waits for this second parameter.
            a.SetBool(UnitAnimParams.AttackReady, true);
            Frames(3);
            Assert.Equal(UnitStates.Fire, a.CurrentStateName);
            // Cleared while the shot plays, so that the unit goes back to aiming afterwards and
            // does not fire again.
            a.SetBool(UnitAnimParams.AttackReady, false);
            Frames(60);
            Assert.Equal(UnitStates.Aim, a.CurrentStateName);
        }

        // A knock-back throws it into the tumble until it is down again.
        a.SetTrigger(UnitAnimParams.HitCharging);
        a.SetBool(UnitAnimParams.HitChargingState, true);
        // Moving and attacking are both off by now, so nothing but Idle is left to return to after
        // the tumble.
        a.SetBool(UnitAnimParams.Attack, false);
        Frames(10);
        Assert.Equal(UnitStates.Tumble, a.CurrentStateName);
        a.SetBool(UnitAnimParams.HitChargingState, false);
        Frames();
        Assert.Equal(UnitStates.Idle, a.CurrentStateName);

        // Death wins over everything and does not restart.
        a.SetBool(UnitAnimParams.Moving, true);
        a.SetTrigger(UnitAnimParams.Death);
        Frames(10);
        Assert.Equal(UnitStates.Death, a.CurrentStateName);
        // Triggered again with the topple under way; a restart would show up as a clip that is not
        // yet held at its end.
        a.SetTrigger(UnitAnimParams.Death);
        Frames(120);
        Assert.Equal(UnitStates.Death, a.CurrentStateName);
        // Normalized time counts whole plays of the clip, so 1 or more means it has reached its
        // end.
        Assert.True(a.GetCurrentAnimatorStateInfo().NormalizedTime >= 1f, "the topple plays through and holds");
        go.Destroy();
    }
}
