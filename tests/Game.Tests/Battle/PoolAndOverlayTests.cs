/*
 * Drives the loaded battle scene to pin down its limited resources and its framing: pooled
 * effects, projectiles and gold labels, the bar and shadow pairs lent to units, the kill feed, and
 * how far the camera may move. A test calls Enter first, acts through the stage, grid or pool
 * manager, then advances the host, because hand-backs, fades and following are done by the frame
 * update. Expected counts are worked out from the units the test itself places on top of the
 * stage's own enemies. The second class checks the bars from the unit's side, for the level badge
 * and the height.
 */
using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Tests.Battle;

/// <summary>
/// Tests here reach static state such as Camera.main and the Templates registry; xUnit runs classes
/// that share a collection one after another, never side by side.
/// </summary>
[Collection(ProcessWide.Name)]
public class PoolAndOverlayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so pools, lent pairs and
    /// camera start fresh and Dispose ends the fixture after each.
    /// </summary>
    readonly BattleFixture _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Reads the fixture on each use instead of keeping a reference from construction, so it can be
    /// declared before Enter has run.
    /// </summary>
    MemoryPoolManager M => _f.Pools;

    /// <summary>
    /// Follows one pool through full, marked, freed and reused. Marking an object for removal does
    /// not free its slot; the next tick does.
    /// </summary>
    [Fact]
    public void A_ninth_dust_effect_is_dropped_until_one_hands_itself_back()
    {
        _f.Enter();
        var table = M.effects[(int)MemoryPoolManager.EffectType.Dirt].memoryPoolTable;
        Assert.Equal(MemoryPoolManager.DirtPoolSize, table.targetMaxCount);
        var at = new GameObject("At").Transform;
        // Nine requests against eight copies: the ninth is dropped, and neither the pool nor its
        // use count grows.
        for (var i = 0; i < 9; i++) M.EffectSpawn(MemoryPoolManager.EffectType.Dirt, at);
        Assert.Equal(8, MemoryPoolManager.InUse(table));
        // Enumerating a pool yields the copies handed out, so this has to agree with InUse.
        Assert.Equal(8, table.memoryPool.Count());
        var first = table.targetArray[0]!;
        // The tag only asks for the return. Until a tick collects it the slot still counts as
        // taken, so the spawn below is dropped as well and the count stays at 8.
        first.Tag = Tags.REMOVE;
        M.EffectSpawn(MemoryPoolManager.EffectType.Dirt, at);
        Assert.Equal(8, MemoryPoolManager.InUse(table));
        _f.Host.Tick(1 / 60f);
        Assert.False(first.ActiveSelf);
        Assert.Equal(7, MemoryPoolManager.InUse(table));
        M.EffectSpawn(MemoryPoolManager.EffectType.Dirt, at);
        Assert.Equal(8, MemoryPoolManager.InUse(table));
        // The freed copy is the one lent again, and its tag must have been reset, or the next tick
        // would collect it at once.
        Assert.NotEqual(Tags.REMOVE, first.Tag);
        // Effects hand themselves back after their time.
        _f.Run(1.2f);
        Assert.Equal(0, MemoryPoolManager.InUse(table));
        M.EffectSpawn(MemoryPoolManager.EffectType.HitEffect, at); // no pool: nothing happens
    }

    /// <summary>
    /// A projectile pool is sized when the battle starts, at three copies for each unit using that
    /// weapon, so the users must be on the stage before BattleStart.
    /// </summary>
    [Fact]
    public void Three_vulcan_users_get_nine_projectiles_and_unused_weapons_none()
    {
        // Gives a bare object to each weapon type that has no template yet; the Exists test leaves
        // templates already registered in place.
        foreach (var w in Enum.GetNames<MemoryPoolManager.RangerWeaponType>())
            if (!Templates.Exists("Projectile/" + w)) Templates.Register("Projectile/" + w, p => new GameObject("Shot", p));
        _f.Enter();
        // The weapon is looked up in table 1 by the unit's LocalIndex, which is its place in that
        // table and not in HumanUnitList.
        var gunner = _f.Gm.HumanUnitList.First(u => _f.Gm.UnitGameDataList[1].TemplateInfoList[u.LocalIndex].WeaponType == "Vulcan");
        for (var i = 0; i < 3; i++) _f.Stage.UnitInstantiate_Stage(gunner, new Vector2Int(i, 8), Body.UnitTeam.Enemy);
        // A fourth user is placed and taken away again. It must leave the user count too,
        // otherwise the pool would come out at 12 instead of 9.
        var removed = _f.Stage.UnitInstantiate_Stage(gunner, new Vector2Int(5, 8), Body.UnitTeam.Enemy)!;
        _f.Stage.BatchBodyCtrl(removed, true);
        Assert.Same(M, _f.Stage.EnemiesList.Last().RangedWeapon!.memory);
        var vulcan = (int)MemoryPoolManager.RangerWeaponType.Vulcan;
        // Copied before the start, so the checks below use the counts the pools were sized from,
        // whatever BattleStart does to the list.
        var before = _f.Stage.weaponUserList.ToArray();
        _f.Stage.BattleStart();
        var table = M.rangedWeapons[vulcan].memoryPoolTable;
        Assert.Equal(9, 3 * before[vulcan]);
        Assert.Equal(9, table.targetMaxCount);
        Assert.Equal(9, table.memoryPool.Table!.Count);
        var muzzle = new GameObject("Muzzle").Transform;
        // Ten shots from nine copies: the tenth finds none free and is dropped.
        for (var i = 0; i < 10; i++) M.RangedAttack(MemoryPoolManager.RangerWeaponType.Vulcan, muzzle, _f.Stage.PlayersList.FirstOrDefault(), 5f, Tags.PLAYER);
        Assert.Equal(9, MemoryPoolManager.InUse(table));
        // The stage has no laser user, so that pool is empty and the shot must pass without a
        // projectile or an exception.
        M.RangedAttack(MemoryPoolManager.RangerWeaponType.Laser, muzzle, null, 5f, Tags.PLAYER);
        Assert.Equal(0, MemoryPoolManager.InUse(M.rangedWeapons[(int)MemoryPoolManager.RangerWeaponType.Laser].memoryPoolTable));
        for (var t = 0; t < before.Length; t++)
            if (before[t] == 0) Assert.Equal(0, M.rangedWeapons[t].memoryPoolTable.targetMaxCount);
    }

    /// <summary>
    /// Uses a pool of its own, apart from the manager, to check the order of lending and what a
    /// second Create does to copies still lent.
    /// </summary>
    [Fact]
    public void Pools_hand_out_in_table_order_and_recreating_destroys_old_copies()
    {
        _f.Enter();
        var template = new Template("Probe", p => new GameObject("Probe", p));
        var pool = new MemoryPool();
        pool.Create(template, 3, null);
        var a = pool.NewItem()!;
        var b = pool.NewItem()!;
        Assert.Equal(new[] { a, b }, pool.ToArray());
        pool.RemoveItem(a);
        // With a returned, slot 0 is free again and is preferred to the third copy, which has not
        // been used yet.
        Assert.Same(a, pool.NewItem());
        // An object the pool does not own is ignored: a and b stay lent.
        pool.RemoveItem(new GameObject("Stranger"));
        Assert.Equal(2, pool.Count());
        pool.Create(template, 2, null);
        _f.Host.Tick(1 / 60f);
        // The locals are never reassigned; they equal null because the engine's comparison treats
        // a destroyed object as null. A pattern test such as "is null" would not see it.
        Assert.True(a == null && b == null);
        Assert.Equal(2, pool.Table!.Count);
        pool.Dispose_EachMemory(1);
        Assert.Single(pool.Table!);
    }

    /// <summary>
    /// The label takes x and z from the drop but a fixed height, so a drop at y 7 starts at y 2.
    /// </summary>
    [Fact]
    public void Gold_texts_float_at_height_two_and_a_zero_drop_shows_none()
    {
        _f.Enter();
        M.LootText_MemoryPoo(10, new Vector3(3f, 7f, 4f));
        var label = M.LootTextMemory.targetArray[0]!;
        BoardGridTests.AssertNear(new Vector3(3f, 2f, 4f), label.Transform.Position);
        Assert.Equal("+10", label.GetComponent<Text>()!.Content);
        Assert.Equal(Tags.TEXT, label.Tag);
        var start = label.Transform.Position;
        _f.Run(0.5f);
        // The rise is measured along the camera's up and not the world's, because the label moves
        // and stands in the plane of the view.
        var up = Camera.main!.Transform.Up;
        Assert.True(Vector3.Dot(label.Transform.Position - start, up) > 0.5f, "the label rises along the camera's up");
        BoardGridTests.AssertNear(up, label.Transform.Up);
        // A drop of zero must not take a label, so the one in use is still the +10.
        M.LootText_MemoryPoo(0, Vector3.Zero);
        _f.Host.Tick(1 / 60f);
        Assert.Equal(1, MemoryPoolManager.InUse(M.LootTextMemory));
        _f.Run(1.5f);
        Assert.Equal(0, MemoryPoolManager.InUse(M.LootTextMemory));
    }

    /// <summary>
    /// Pairs are lent by lowest free index. The stage's n enemies hold 0 to n - 1, and the 160
    /// board animals then take n to n + 159.
    /// </summary>
    [Fact]
    public void Overlays_are_lent_lowest_first_and_the_301st_unit_gets_none()
    {
        _f.Enter();
        var ui = _f.Overlays;
        Assert.Equal(300, ui.uiObjects.Count);
        var enemies = _f.Stage.EnemiesList.ToList();
        var n = enemies.Count; // the first stage's layout
        Assert.Equal(Enumerable.Range(0, n), enemies.Select(e => e.UnitUIIndex));
        var units = new List<Body>();
        for (var r = 0; r < 16; r++)
            for (var c = 0; c < 10; c++)
                units.Add(_f.Place(_f.Animal(0), r, c).GetComponent<Body>()!);
        Assert.Equal(160 + n, ui.LentCount);
        // Return the third board unit's pair, the next unit gets it.
        var holder = units[2];
        var pair = n + 2;
        Assert.Equal(pair, holder.UnitUIIndex);
        // Deleting the unit frees pair n + 2, which is lower than the next unused one at n + 160,
        // so the next unit must receive it.
        _f.Grid.UnitDeleat(holder.GetComponent<DragAndCombine>()!);
        Assert.Equal(Body.NoUiIndex, holder.UnitUIIndex);
        var next = _f.Stage.UnitInstantiate_Stage(_f.Gm.GetUnit(1, 0)!, new Vector2Int(0, 0), Body.UnitTeam.Enemy)!;
        Assert.Equal(pair, next.UnitUIIndex);
        // Returning a unit twice, or one that never had a pair, takes nobody's bar.
        _f.Overlays.SetUiCtrl(holder, true);
        var stray = new GameObject("Stray").AddComponent<Body>();
        _f.Overlays.SetUiCtrl(stray, true);
        Assert.Same(next, ui.uiObjects[pair].hpBar.Owner);
        // Pair 0 is checked as well, because a stray unit whose index was left at zero would give
        // back the first enemy's bar.
        Assert.Same(enemies[0], ui.uiObjects[0].hpBar.Owner);
        // 160 + n + 140 reaches 300 for any n, so the pairs run out here. The cells repeat after
        // 16 units, so several units share one.
        for (var i = 0; i < 140; i++) _f.Stage.UnitInstantiate_Stage(_f.Gm.GetUnit(1, 0)!, new Vector2Int(i % 16, 2), Body.UnitTeam.Enemy);
        Assert.Equal(300, ui.LentCount);
        // Running out of pairs costs a unit only its bar and shadow: it still joins the enemies,
        // and removing it must not lower the count of lent pairs.
        var extra = _f.Stage.UnitInstantiate_Stage(_f.Gm.GetUnit(1, 0)!, new Vector2Int(3, 3), Body.UnitTeam.Enemy)!;
        Assert.Equal(Body.NoUiIndex, extra.UnitUIIndex);
        Assert.Null(extra.hpBarCtrl);
        Assert.Contains(extra, _f.Stage.EnemiesList);
        _f.Stage.BatchBodyCtrl(extra, true);
        Assert.Equal(300, ui.LentCount);
    }

    [Fact]
    public void A_health_bar_shows_three_seconds_after_a_hit_and_copes_with_no_starting_health()
    {
        _f.Enter();
        var body = _f.Stage.EnemiesList[0];
        var bar = body.hpBarCtrl!;
        _f.Host.Tick(1 / 60f);
        // The bar is hidden through its alpha until the first hit.
        Assert.Equal(0f, bar.hpImage!.Color.A);
        body.stat.Hp = body.stat.DefaultHp / 2;
        bar.HpBarActiveCtrl(true);
        _f.Host.Tick(1 / 60f);
        Assert.Equal(120f / 255f, bar.hpImage.Color.A, 3);
        Assert.Equal(0.5f, bar.Fill, 3);
        Assert.Equal(new Color(1, 0, 0, 120f / 255f), bar.hpImage.Color);
        Assert.Equal(body.Transform.Position.Y + body.HpbarHeight, bar.Transform.Position.Y, 3);
        _f.Run(2f);
        bar.HpBarActiveCtrl(true); // a second hit restarts the three seconds
        // By now 4.5 seconds have passed since the first hit but only 2.5 since the second, so the
        // bar is still up only if the second hit restarted the time. Another 0.6 takes it past
        // three.
        _f.Run(2.5f);
        Assert.True(bar.isActiveFade);
        _f.Run(0.6f);
        Assert.False(bar.isActiveFade);

        var empty = _f.Stage.UnitInstantiate_Stage(_f.Gm.GetUnit(1, 0)!, new Vector2Int(9, 2), Body.UnitTeam.Enemy)!;
        // Zero health out of zero would divide to NaN, which must not reach the fill.
        empty.stat.DefaultHp = 0;
        empty.stat.Hp = 0;
        empty.hpBarCtrl!.SetHpBarCtrl(empty, 1f);
        _f.Host.Tick(1 / 60f);
        Assert.False(float.IsNaN(empty.hpBarCtrl.Fill));
    }

    /// <summary>
    /// At height 2 both scale and alpha are half their defaults, while the shadow itself stays just
    /// above the ground. DefaultFade counts from 0 to 255, hence the division.
    /// </summary>
    [Fact]
    public void A_shadow_shrinks_and_fades_with_height()
    {
        _f.Enter();
        var body = _f.Stage.EnemiesList[0];
        var shadow = _f.Overlays.uiObjects[body.UnitUIIndex].shadow;
        var scale = shadow.DefaultScale;
        var p = body.Transform.Position;
        body.Transform.Position = new Vector3(p.X, 2f, p.Z);
        _f.Host.Tick(1 / 60f);
        Assert.Equal(scale / 2f, shadow.Transform.LocalScale.X, 3);
        Assert.Equal(shadow.DefaultFade / 2f / 255f, shadow.ShadowImage!.Color.A, 3);
        Assert.Equal(0.01f, shadow.Transform.Position.Y, 3);
        // A size of zero is raised to a smallest scale of 0.1.
        shadow.Default(0f, body);
        Assert.Equal(0.1f, shadow.DefaultScale, 3);
    }

    /// <summary>
    /// What is displaced between two frames; the value also appears in the failure message.
    /// </summary>
    public enum OverlayMove { Unit, CameraTurn, Canvas, ByHand }

    /// <summary>
    /// A unit's bar and shadow stay over it and the bar faces the camera, whatever moved since the last frame: the
    /// unit, the camera, the canvas they hang in, or the overlay itself, put somewhere else by other code.
    /// </summary>
    [Theory]
    [InlineData(OverlayMove.Unit)]
    [InlineData(OverlayMove.CameraTurn)]
    [InlineData(OverlayMove.Canvas)]
    [InlineData(OverlayMove.ByHand)]
    public void A_units_bar_and_shadow_follow_whatever_moved(OverlayMove move)
    {
        _f.Enter();
        var body = _f.Stage.EnemiesList[0];
        var pair = _f.Overlays.uiObjects[body.UnitUIIndex];
        var (bar, shadow) = (pair.hpBar.Transform, pair.shadow.Transform);
        // Lets the overlays settle first, so the move below is the only change the next frame has
        // to answer.
        _f.Host.Tick(1 / 60f);
        _f.Host.Tick(1 / 60f);
        var camera = Camera.main!.Transform;
        switch (move)
        {
            case OverlayMove.Unit: body.Transform.Position += new Vector3(2f, 0f, -3f); break;
            case OverlayMove.CameraTurn: camera.Rotation = Vec.Euler(0f, 25f, 0f) * camera.Rotation; break;
            case OverlayMove.Canvas:
                bar.Parent!.Position += new Vector3(0f, 0f, 4f);
                shadow.Parent!.Position += new Vector3(-1f, 0f, 0f);
                break;
            case OverlayMove.ByHand:
                bar.Position += new Vector3(5f, 0f, 0f);
                shadow.Position += new Vector3(0f, 0f, 5f);
                break;
        }
        _f.Host.Tick(1 / 60f);

        var p = body.Transform.Position;
        AssertNear(new Vector3(p.X, p.Y + pair.hpBar.yOffset, p.Z), bar.Position);
        AssertNear(new Vector3(p.X, 0.01f, p.Z), shadow.Position);
        var r = camera.Rotation;
        // The bar's forward is the camera's backward and its up the camera's down, both turned by
        // the camera's rotation.
        var facing = Vec.LookRotation(Vector3.Transform(new Vector3(0, 0, -1), r), Vector3.Transform(new Vector3(0, -1, 0), r));
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped. The limit allows an error of about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(facing, bar.Rotation)) > 0.9999f, $"the bar does not face the camera after the {move} moved");

        static void AssertNear(Vector3 want, Vector3 got) => Assert.True(Vector3.Distance(want, got) < 1e-3f, $"expected {want}, got {got}");
    }

    [Fact]
    public void The_kill_feed_keeps_five_lines_stacked_newest_at_the_bottom()
    {
        _f.Enter();
        _f.Place(_f.Animal(0), 5, 5);
        _f.Ui.BattleStartButton();
        _f.Run(0.8f);
        var feed = GameObject.FindObjectOfType<KillFeed>()!;
        for (var i = 0; i < 6; i++) feed.ShowKillFeed("line " + i, KillFeedTextCtrl.KillFeedType.PlayerFaint);
        Assert.Equal(5, feed.messageList.Count);
        var texts = feed.messageList.Select(l => l.GetComponentInChildren<Text>()!).ToList();
        Assert.Equal("line 1", texts[0].Content);
        // The PlayerFaint type is drawn in EnemyDieColor, in spite of the two names.
        Assert.Equal(KillFeedTextCtrl.EnemyDieColor, texts[4].Color);
        var ys = feed.messageList.Select(l => l.RectTransform.AnchoredPosition.Y).ToList();
        // Lines are 50 apart with the newest at 0, so the oldest of five stands at 4 x 50 = 200.
        Assert.Equal(new[] { 200f, 150f, 100f, 50f, 0f }, ys);
        // Halfway through the fade the text and the strip behind it are both half as opaque: the line fades out
        // whole instead of leaving a dark strip behind.
        var backs = feed.messageList.Select(l => l.GetComponent<Image>()!).ToList();
        // The strip is not opaque to begin with, so its fade is judged against this starting
        // alpha.
        var strip = backs[4].Color.A;
        Assert.True(strip > 0.1f, "the line has a strip behind its text");
        _f.Run(feed.messageStayTime + feed.FadeTime / 2f);
        Assert.InRange(texts[4].Color.A, 0.35f, 0.65f);
        Assert.InRange(backs[4].Color.A / strip, 0.35f, 0.65f);
        _f.Run(feed.FadeTime / 2f + 0.2f);
        Assert.Empty(feed.messageList);
    }

    /// <summary>
    /// Equal lower and upper x limits, as in the Main view, lock the camera on that axis.
    /// </summary>
    [Theory]
    [InlineData(StageUiManager.CameraType.Main, -100f, 100f, 7.8f, 7.8f, -8.22f, 37.2f)]
    [InlineData(StageUiManager.CameraType.Battle, -100f, 100f, 0f, 23f, 0f, 42f)]
    public void The_camera_stays_inside_the_limits_of_its_view(StageUiManager.CameraType view, float far0, float far1, float minx, float maxx, float minz, float maxz)
    {
        _f.Enter();
        var zone = _f.Ui.MainTouchZone!;
        zone.TouchZoneSetRange(view);
        var cam = Camera.main!.Transform;
        foreach (var far in new[] { far0, far1 })
        {
            // Puts x and z far outside together; one tick must bring both back to the nearest
            // limit.
            cam.Position = new Vector3(far, cam.Position.Y, far);
            _f.Host.Tick(1 / 60f);
            Assert.Equal(far < 0 ? minx : maxx, cam.Position.X, 3);
            Assert.Equal(far < 0 ? minz : maxz, cam.Position.Z, 3);
        }
    }

    [Fact]
    public void Dragging_empty_board_space_slides_the_camera_along_z_only_and_the_bench_view_locks_it()
    {
        _f.Enter();
        var cam = Camera.main!.Transform;
        var start = cam.Position;
        _f.DragScreen(new Vector2(800, 1000), new Vector2(300, 1000), 10);
        _f.Run(1f);
        // The x limits of the board view meet at 7.8, so a sideways drag can only show up in z.
        Assert.Equal(7.8f, cam.Position.X, 3);
        Assert.Equal(start.Y, cam.Position.Y, 3);
        Assert.True(cam.Position.Z > start.Z + 1f, $"camera at {cam.Position}");

        _f.Click("CanvasCom/Canvas/MainPanel/BottomPanel/InventroyButton");
        _f.Run(0.6f);
        var inBench = cam.Position;
        _f.DragScreen(new Vector2(800, 1500), new Vector2(300, 1500), 10);
        _f.Run(1f);
        // Compared exactly, without a tolerance: with the bench open a drag must not move the
        // camera at all.
        Assert.Equal(inBench, cam.Position);
    }
}

/// <summary>What a unit's bar shows above it: its level on the board, and never from inside the unit.</summary>
public sealed class UnitBarTests : IDisposable
{
    readonly BattleFixture _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Levels are shown counting from one, so Animal(0) reads "Lv 1" and Animal(4) reads "Lv 5".
    /// </summary>
    [Fact]
    public void Board_animals_show_their_level_above_them_until_the_battle_view_takes_over()
    {
        _f.Enter();
        var mouse = _f.Place(_f.Animal(0), 3, 3).GetComponent<Body>()!;
        var wolf = _f.Place(_f.Animal(4), 6, 3).GetComponent<Body>()!;
        _f.Run(0.1f);
        foreach (var (unit, label) in new[] { (mouse, "Lv 1"), (wolf, "Lv 5") })
        {
            var bar = unit.hpBarCtrl!;
            // Looks at the whole hierarchy, since a badge that is switched on under a hidden bar
            // would not be seen.
            Assert.True(bar.levelBadge!.ActiveInHierarchy, $"{unit.GameObject.Name} shows no level on the board");
            Assert.Equal(label, bar.levelText!.Content);
        }
        // enemies carry no badge
        Assert.All(_f.Stage.EnemiesList, e => Assert.False(e.hpBarCtrl!.levelBadge!.ActiveSelf));
        _f.Ui.BattleStartButton();
        _f.Run(0.8f);
        Assert.False(mouse.hpBarCtrl!.levelBadge!.ActiveSelf, "the badge stays over the fight");
    }

    [Fact]
    public void Every_units_health_bar_floats_above_its_box()
    {
        _f.Enter();
        var seen = 0;
        void Check(Body u)
        {
            // The bar is placed over its unit by the frame update, so a newly placed unit needs
            // one tick before its bar can be measured.
            _f.Host.Tick(1 / 60f);
            var bar = u.hpBarCtrl!;
            var top = u.GetComponent<Collider>()!.Bounds.Max.Y;
            Assert.True(bar.Transform.Position.Y > top, $"{u.GameObject.Name}: bar at {bar.Transform.Position.Y}, top of the unit at {top}");
            seen++;
        }
        // every animal level on the board, one at a time
        foreach (var animal in _f.Gm.AnimalUnitList)
        {
            var d = _f.Place(animal, 0, 0);
            Check(d.GetComponent<Body>()!);
            // Frees the cell for the next animal and returns its overlay pair.
            _f.Grid.UnitDeleat(d);
        }
        // every human and epic animal as a stage lays its enemies out
        foreach (var other in _f.Gm.HumanUnitList.Concat(_f.Gm.EpicUnitList))
            if (_f.Stage.UnitInstantiate_Stage(other, new Vector2Int(2, 2), Body.UnitTeam.Enemy) is { } e)
            {
                Check(e);
                _f.Stage.BatchBodyCtrl(e, true);
            }
        // Units the stage does not create are skipped above, so this keeps the test from passing
        // with hardly any enemies checked: all animals and at least five others.
        Assert.True(seen >= _f.Gm.AnimalUnitList.Count + 5, $"only {seen} units checked");
    }
}
