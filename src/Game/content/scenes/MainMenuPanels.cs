/*
 * Builds the main menu's nine panels, from upgrades to settings, with one Build method for each
 * and a nested one for the world rewards. Window makes the frame with its title and close action,
 * Area cuts strips out of its body, and small builders such as UpgradeSlot, WorldCard and BoxSlot
 * fill them with slots. Presses run through Call into UIManager, while buttons built with a null
 * action get no handler here. Slot controllers are added once a slot's children exist, and sibling
 * order decides what is drawn on top, so the order of the statements matters.
 */
using Menagerie.Engine;
using static Menagerie.Game.GameManager;

namespace Menagerie.Game;

// The nine switchable panels, in the menu manager's order.
public static partial class MainMenuSceneBuilder
{
    /// <summary>
    /// Slots are built up front and numbered from 0 in their names, so these counts fix how many a
    /// panel has. Twenty dictionary cards in 4 columns make 5 rows.
    /// </summary>
    public const int StatSlotCount = 7, DataStatSlotCount = 7, DictionarySlotCount = 20, AchieveSlotCount = 24;

    /// <summary>
    /// One colour per ten levels plus two, by integer division: a cap of 30 gives 5 colours, a cap
    /// of 10 gives 3. That keeps index cap / 10 + 1 valid for a slot at its cap. The tens match the
    /// ten segments of the upgrade bar.
    /// </summary>
    static List<Color> UpgradeBarColors(int cap)
    {
        var tiers = cap / 10 + 2;
        Color[] palette =
        [
            Color.FromBytes(0x4A, 0x55, 0x66), Color.FromBytes(0x6C, 0xC0, 0x4A), Color.FromBytes(0x4A, 0x9A, 0xE6),
            Color.FromBytes(0xB0, 0x6C, 0xE8), Color.FromBytes(0xFF, 0xC8, 0x3D), Color.FromBytes(0xE2, 0x4E, 0x5B),
        ];
        // Wraps round after six colours, so a cap of 50 or more, with 7 or more tiers, reuses them
        // from the start.
        return Enumerable.Range(0, tiers).Select(i => palette[i % palette.Length]).ToList();
    }

    // ---- 1: upgrades ----

    static void BuildUpgradePanel(Transform c)
    {
        var panel = Window(c, "UpgradePanel", "Upgrades", u => u.CloseUpgradePanel());
        // The last argument is the inset from the bottom: on a 1920 high layout it leaves a strip
        // exactly 110 high under BodyTop. The dictionary and raid panels cut their top strips the
        // same way.
        var tabs = Area(panel, "Tabs", BodyTop, 1920 - BodyTop - 110);
        var h = tabs.GameObject.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 20;
        h.ChildControlWidth = true;
        h.ChildControlHeight = true;
        // true stands for battle stats and false for account stats, here and in GetMaxStatusLv
        // below.
        Btn("StatTab", tabs, "Battle stats", Palette.Leaf, Call(u => u.UpgradePanelTypeChange(true)), 44f);
        Btn("DataTab", tabs, "Account", Palette.PanelLight, Call(u => u.UpgradePanelTypeChange(false)), 44f);

        var content = Area(panel, "Content", BodyTop + 130);
        // The manager may be missing, in which case the caps fall back to 30 and 10 and the panel
        // can still be built.
        var gm = GameManager.instance;
        // Both grids are built into the same area, one over the other, and neither is hidden here.
        var stat = Grid(content, "StatGrid");
        for (var i = 0; i < StatSlotCount; i++) UpgradeSlot<StatusSlotCtrl>(stat, i, "GoldText", Icons.GoldName, gm?.GetMaxStatusLv(true) ?? 30);
        var data = Grid(content, "DataStatGrid");
        for (var i = 0; i < DataStatSlotCount; i++) UpgradeSlot<DataStatusSlotCtrl>(data, i, "DiaText", Icons.GemName, gm?.GetMaxStatusLv(false) ?? 10);
    }

    /// <summary>
    /// A column whose width is set by the layout but whose rows keep their own height: seven slots
    /// of 170 with gaps of 14 take 1274.
    /// </summary>
    static Transform Grid(Transform parent, string name)
    {
        var go = Node(name, parent);
        var v = go.AddComponent<VerticalLayoutGroup>();
        v.Spacing = 14;
        v.ChildControlWidth = true;
        v.ChildControlHeight = false;
        v.ChildForceExpandHeight = false;
        return go.Transform;
    }

    /// <summary>
    /// Serves both upgrade grids: T is the controller for the slot, priceChild the name its price
    /// label must carry, and cap the top level that sizes the colour list.
    /// </summary>
    static void UpgradeSlot<T>(Transform grid, int i, string priceChild, string currencyIcon, int cap) where T : UpgradeSlotBase, new()
    {
        var slot = Box("Slot (" + i + ")", grid, Palette.PanelLight, 30f);
        slot.RectTransform.SizeDelta = V(0, 170);
        var iconBg = Box("IconBg", slot.Transform, Palette.Night, 26f);
        At(iconBg, 0, 0.5f, 16, 0, 138, 138, 0, 0.5f);
        var icon = Pic("Sprtie", slot.Transform, null);
        At(icon, 0, 0.5f, 26, 0, 118, 118, 0, 0.5f);
        var title = Label("Title", slot.Transform, "", 44f, Palette.Cream, TextAnchor.MiddleLeft);
        title.RectTransform.Set(V(0, 1), V(1, 1), V(0, 1), V(176, -10), V(-470, 52));
        var lv = Label("Lv", slot.Transform, "Lvl.0", 38f, Palette.Gold, TextAnchor.MiddleRight);
        lv.RectTransform.Set(V(1, 1), V(1, 1), V(1, 1), V(-300, -14), V(150, 56));
        var about = Label("Description", slot.Transform, "", 28f, Palette.Cream.WithAlpha(0.8f), TextAnchor.MiddleLeft);
        about.BestFit = true;
        // Ends short of the lock button (the wider of the two buttons), so a locked slot's line is not cut under it.
        about.RectTransform.Set(V(0, 1), V(1, 1), V(0, 1), V(176, -64), V(-500, 32));
        var bar = GameObject.CreateUi("UpgradeBar", slot.Transform);
        // Anchored to stretch, so the size is relative to the slot: starting 176 in and being 480
        // narrower leaves 304 free on the right, which clears the upgrade button's 18 + 270 = 288.
        bar.RectTransform.Set(V(0, 0), V(1, 0), V(0, 0), V(176, 30), V(-480, 44));
        var hb = bar.AddComponent<HorizontalLayoutGroup>();
        hb.Spacing = 6;
        hb.ChildControlWidth = true;
        hb.ChildControlHeight = true;
        for (var k = 0; k < 10; k++) Box("Seg" + k, bar.Transform, Palette.Night, 10f);

        var button = Btn("UpgradeButton", slot.Transform, "", Color.White, null);
        var img = button.GetComponent<Image>()!;
        img.Sprite = SpriteLibrary.Get(Icons.ButtonName("Green"));
        img.Color = Color.White;
        At(button, 1, 0.5f, -18, 0, 270, 124, 1, 0.5f);
        // The button's label is renamed to GoldText or DiaText. The lookup after it uses the new
        // name, so it would find nothing if it came before this line.
        MenuText(button).GameObject.Name = priceChild;
        var price = button.Transform.Find(priceChild)!.GameObject.GetComponent<Text>()!;
        price.FontSize = 46f;
        price.RectTransform.Stretch(92, 14, 0, 0);
        var cur = Pic("Image", button.Transform, currencyIcon);
        At(cur, 0, 0.5f, 14, 0, 76, 76, 0, 0.5f);

        // Added after the other parts so that it dims them, while the lock button, added later
        // still, stays bright above it.
        var lockMask = Box("Lock", slot.Transform, new Color(0.05f, 0.07f, 0.1f, 0.55f), 30f);
        lockMask.RectTransform.Stretch();
        var lockButton = Box("LockButton", slot.Transform, Palette.Night, 30f);
        // Same right edge and height as the upgrade button but 300 wide against 270, so it covers
        // that button completely.
        At(lockButton, 1, 0.5f, -18, 0, 300, 124, 1, 0.5f);
        var lockIcon = Pic("Icon", lockButton.Transform, Icons.LockName);
        At(lockIcon, 0, 0.5f, 12, 0, 64, 64, 0, 0.5f);
        var target = Label("TargetText", lockButton.Transform, "", 34f, Palette.Cream);
        target.RectTransform.Stretch(80, 10, 0, 0);

        // Added when the whole slot exists, so the controller can find its children from the
        // start. The colours are assigned afterwards and are not yet there while AddComponent
        // runs.
        var ctrl = slot.GameObject.AddComponent<T>();
        ctrl.UpgradeBarColors = UpgradeBarColors(cap);
    }

    // ---- 2: dictionary ----

    static void BuildDictionaryPanel(Transform c)
    {
        var panel = Window(c, "DicionaryPanel", "Collection", u => u.CloseDictonaryPanel());
        var top = Area(panel, "Top", BodyTop, 1920 - BodyTop - 110);
        // Insets of 130 keep the title clear of the 110 wide arrows at either side.
        Label("Text", top, "NORMAL", 56f, Palette.Cream).RectTransform.Stretch(130, 130, 0, 0);
        At(Arrow("LeftButton", top, true, Call(u => u.DiconaryTypeChangeButton(true))), 0, 0.5f, 0, 0, 110, 100, 0, 0.5f);
        At(Arrow("RightButton", top, false, Call(u => u.DiconaryTypeChangeButton(false))), 1, 0.5f, 0, 0, 110, 100, 1, 0.5f);

        var scroll = Area(panel, "Scroll", BodyTop + 130);
        scroll.GameObject.AddComponent<Mask>();
        // The mask clips cards that scroll out of the area. This faint image gives the gaps
        // between cards a graphic, so that a drag can begin there too.
        var catcher = scroll.GameObject.AddComponent<Image>();
        catcher.Color = new Color(0, 0, 0, 0.15f);
        catcher.CornerRadius = 24f;
        var sr = scroll.GameObject.AddComponent<ScrollRect>();
        sr.Horizontal = false;
        var grid = GameObject.CreateUi("Grid", scroll);
        // Anchored and pivoted at the top with no height of its own: the size fitter below takes
        // the height from the rows, and the grid grows downwards.
        grid.RectTransform.Set(V(0, 1), V(1, 1), V(0.5f, 1), Vector2.Zero, V(0, 0));
        var g = grid.AddComponent<GridLayoutGroup>();
        g.CellSize = V(226, 280);
        g.Spacing = V(14, 14);
        g.Padding = new RectOffset(12, 12, 14, 14);
        // Four fixed columns take 4 * 226 + 3 * 14 + 24 = 970 across, so a change of cell size or
        // padding must still fit the window. The 20 cards come to 5 * 280 + 4 * 14 + 28 = 1484
        // high.
        g.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
        g.ConstraintCount = 4;
        var fit = grid.AddComponent<ContentSizeFitter>();
        fit.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        sr.Content = grid.RectTransform;
        for (var i = 0; i < DictionarySlotCount; i++) UnitCard("DictionarySlot (" + i + ")", grid.Transform).AddComponent<DictionarySlotCtrl>();
    }

    // ---- 3: worlds ----

    static void BuildWorldPanel(Transform c)
    {
        var panel = Window(c, "WorldPanel", "Worlds", u => u.WorldPanelClose());
        // Leaves 150 above BodyBottom for the rewards button, which takes 10 to 134 of it.
        var grid = Area(panel, "WorldGrid", BodyTop, BodyBottom + 150);
        var v = grid.GameObject.AddComponent<VerticalLayoutGroup>();
        v.Spacing = 24;
        v.ChildControlWidth = true;
        v.ChildControlHeight = true;
        for (var i = 0; i < 3; i++) WorldCard(grid, "WorldSlot (" + i + ")", true).AddComponent<WorldSlot>();
        var rewards = Btn("SpawnRewardButton", panel, "World rewards", Palette.LeafDark, Call(u => u.WorldSpawnPanelOpen()), 48f);
        At(rewards, 0.5f, 0, 0, BodyBottom + 10, 620, 124, 0.5f, 0);
        // Built last and inside this window, so it lies over the cards and the rewards button when
        // shown.
        BuildWorldSpawnPanel(panel);
    }

    /// <summary>A world card: title, picture, and (for the world panel) rewards, go button and lock overlay.</summary>
    static GameObject WorldCard(Transform parent, string name, bool full)
    {
        var card = Box(name, parent, Palette.PanelLight, 34f);
        var map = GameObject.CreateUi("MapSprite", card.Transform);
        // The insets are left, right, top and bottom. A full card keeps 420 free on the right for
        // the rewards and go button, 390 wide plus 20 of margin; the bare card keeps 90 at the
        // bottom for its title strip, which reaches up to 12 + 70 = 82.
        map.RectTransform.Stretch(14, full ? 420 : 14, 14, full ? 14 : 90);
        map.AddComponent<Mask>();
        var mapBg = map.AddComponent<Image>();
        mapBg.Color = Palette.Night;
        mapBg.CornerRadius = 26f;
        var pic = Pic("Image", map.Transform, null);
        pic.PreserveAspect = false;
        pic.RectTransform.Stretch();
        var titlePanel = Box("TitlePanel", card.Transform, new Color(0, 0, 0, 0.45f), 20f);
        if (full) At(titlePanel, 0, 1, 30, -28, 360, 76, 0, 1);
        else titlePanel.RectTransform.Set(V(0, 0), V(1, 0), V(0.5f, 0), V(0, 12), V(-28, 70));
        Label("Title", titlePanel.Transform, "", 50f, Palette.Gold).RectTransform.Stretch();
        // A bare card, as in the unlock pop-up, ends here, so it has no RewardGrid, GoButton or
        // LockPanel to look up.
        if (!full) return card.GameObject;

        var rewards = GameObject.CreateUi("RewardGrid", card.Transform);
        rewards.RectTransform.Set(V(1, 1), V(1, 1), V(1, 1), V(-20, -24), V(390, 110));
        var h = rewards.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 8;
        h.ChildControlWidth = true;
        h.ChildControlHeight = true;
        foreach (var (n, icon) in new[] { ("Gold", Icons.GoldName), ("Gem", Icons.GemName), ("Unit", Icons.StarName) })
        {
            var r = Box(n, rewards.Transform, Palette.Night, 20f);
            Pic("Sprite", r.Transform, icon).RectTransform.Stretch(10, 10, 6, 40);
            Label("Text", r.Transform, "", 32f).RectTransform.Set(V(0, 0), V(1, 0), V(0.5f, 0), V(0, 2), V(0, 40));
        }
        var go = Btn("GoButton", card.Transform, "GO", Color.White, null, 42f);
        go.GetComponent<Image>()!.Sprite = SpriteLibrary.Get(Icons.ButtonName("Red"));
        go.DisabledTint = Color.White; // the slot greys it with its own colours
        MenuText(go).BestFit = true;
        MenuText(go).RectTransform.Stretch(16, 16, 10, 10);
        At(go, 1, 0, -20, 24, 390, 120, 1, 0);
        var lockPanel = Box("LockPanel", card.Transform, new Color(0.03f, 0.04f, 0.06f, 0.55f), 34f);
        lockPanel.RectTransform.Stretch(0, 0, 0, 0);
        Pic("Icon", lockPanel.Transform, Icons.LockName).RectTransform.Place(V(0.3f, 0.5f), Vector2.Zero, V(110, 110));
        // The lock overlay was added after the button and covers the card, so the button is moved
        // back on top, where it shows undimmed even on a locked world.
        go.Transform.SetAsLastSibling();
        return card.GameObject;
    }

    /// <summary>
    /// Two columns lie over each other, one with the world names and one with the offers. They line
    /// up because both have three rows, a spacing of 18 and the same insets of 180 at the top and
    /// 150 at the bottom; change one and the other must follow.
    /// </summary>
    static void BuildWorldSpawnPanel(Transform worldPanel)
    {
        var panel = Box("WorldSpawnRewardPanel", worldPanel, new Color(0.02f, 0.03f, 0.05f, 0.85f), 0f, raycast: true);
        panel.RectTransform.Stretch();
        var special = Box("WorldSpecialReward", panel.Transform, Palette.Panel, 44f, raycast: true);
        special.OutlineWidth = 5f;
        special.OutlineColor = Palette.Gold;
        special.RectTransform.Stretch(50, 50, 300, 240);
        var head = Label("Title", special.Transform, "World rewards", 60f, Palette.Gold);
        head.RectTransform.Set(V(0, 1), V(1, 1), V(0.5f, 1), V(0, -20), V(0, 90));
        var hint = Label("Hint", special.Transform, "Win world stages to open offers; units come back over time.", 32f, Palette.Cream, TextAnchor.MiddleCenter, false);
        hint.RectTransform.Set(V(0, 1), V(1, 1), V(0.5f, 1), V(0, -110), V(-40, 50));
        var grid = GameObject.CreateUi("Grid", special.Transform);
        grid.RectTransform.Stretch(24, 24, 180, 150);
        var v = grid.AddComponent<VerticalLayoutGroup>();
        v.Spacing = 18;
        v.ChildControlWidth = true;
        v.ChildControlHeight = true;
        // No manager gives an empty list, and a world missing from the list gets a blank caption
        // rather than an index error in the loop below.
        var names = GameManager.instance?.worldList.Select(w => w.WorldName).ToArray() ?? [];
        // The world names sit in a twin column beside the grid, which holds nothing but the offer slots.
        var captions = GameObject.CreateUi("GroupNames", special.Transform);
        captions.RectTransform.Stretch(34, 24, 180, 150);
        var cv = captions.AddComponent<VerticalLayoutGroup>();
        cv.Spacing = 18;
        cv.ChildControlWidth = true;
        cv.ChildControlHeight = true;
        for (var w = 0; w < 3; w++) Label("WorldName (" + w + ")", captions.Transform, w < names.Length ? names[w] : "", 40f, Palette.Gold, TextAnchor.UpperLeft);
        // Put in front of the captions, which were added later, so that they can't lie over the
        // offer slots.
        grid.Transform.SetAsLastSibling();
        for (var w = 0; w < 3; w++)
        {
            var group = GameObject.CreateUi("World (" + w + ")", grid.Transform);
            var h = group.AddComponent<HorizontalLayoutGroup>();
            h.Spacing = 18;
            h.ChildControlWidth = true;
            h.ChildControlHeight = true;
            // The 50 at the top of each row is where the world's caption shows.
            h.Padding = new RectOffset(0, 0, 50, 0);
            // Slot numbers start again at 0 in each world, so a slot is told apart by its group as
            // well as its name.
            for (var i = 0; i < 2; i++) SpawnSlot(group.Transform, i);
        }
        var close = Btn("CloseButton", special.Transform, "Close", Palette.Berry, Call(u => u.WorldSpawnPanelClose()), 48f);
        At(close, 0.5f, 0, 0, 24, 380, 110, 0.5f, 0);
        panel.GameObject.AddComponent<WorldSpawnRewardPanelCtrl>();
    }

    /// <summary>
    /// An offer slot is one big button: the raycast target on its own box is what receives the
    /// press. The name, bar and count start at 176, which is 14 + 150 for the picture and a gap of
    /// 12.
    /// </summary>
    static void SpawnSlot(Transform group, int i)
    {
        var slot = Box("Slot (" + i + ")", group, Palette.PanelLight, 28f, raycast: true);
        slot.GameObject.AddComponent<Button>();
        var pic = Pic("Sprite", slot.Transform, null);
        At(pic, 0, 0.5f, 14, 0, 150, 150, 0, 0.5f);
        var name = Label("UnitName", slot.Transform, "", 36f, Palette.Cream, TextAnchor.MiddleLeft);
        name.BestFit = true;
        name.RectTransform.Set(V(0, 1), V(1, 1), V(0, 1), V(176, -16), V(-190, 50));
        var bg = Box("ProcessBack", slot.Transform, Palette.Night, 16f);
        bg.RectTransform.Set(V(0, 0), V(1, 0), V(0, 0), V(176, 26), V(-196, 40));
        // Has the same rectangle as ProcessBack and is a filled image, so progress is shown by its
        // fill amount and the back shows where it stops.
        var fill = Box("ProcessBg", slot.Transform, Palette.Leaf, 16f);
        fill.Type = ImageType.Filled;
        fill.RectTransform.Set(V(0, 0), V(1, 0), V(0, 0), V(176, 26), V(-196, 40));
        var count = Label("CountText", slot.Transform, "", 40f, Palette.Cream, TextAnchor.MiddleLeft);
        count.RectTransform.Set(V(0, 0.5f), V(1, 0.5f), V(0, 0.5f), V(176, 0), V(-190, 50));
        var lockPanel = Box("LockPanel", slot.Transform, new Color(0.03f, 0.04f, 0.06f, 0.7f), 28f);
        lockPanel.RectTransform.Stretch();
        var icon = Pic("Icon", lockPanel.Transform, Icons.LockName);
        At(icon, 0, 0.5f, 40, 0, 90, 90, 0, 0.5f);
        Label("UnlockText", lockPanel.Transform, "", 36f).RectTransform.Stretch(140, 10, 0, 0);
        slot.GameObject.AddComponent<WorldSpawnRewardSlotCtrl>();
    }

    // ---- 4: raids ----

    static void BuildRaidPanel(Transform c)
    {
        var panel = Window(c, "RaidPanel", "Raids", u => u.RaidPanelClose());
        var top = Area(panel, "Top", BodyTop, 1920 - BodyTop - 110);
        Label("RaidTitle", top, "", 58f, Palette.Cream).RectTransform.Stretch(130, 130, 0, 0);
        // raidPanelCtrl is read when the button is pressed, not when it is built. That matters,
        // since the controller joins the panel only at the end of this method.
        At(Arrow("LeftButton", top, true, Call(u => u.raidPanelCtrl.RaidChangeButtonLeft())), 0, 0.5f, 0, 0, 110, 100, 0, 0.5f);
        At(Arrow("RightButton", top, false, Call(u => u.raidPanelCtrl.RaidChangeButtonRight())), 1, 0.5f, 0, 0, 110, 100, 1, 0.5f);

        var contents = Area(panel, "Contents", BodyTop + 130);
        var mask = GameObject.CreateUi("RaidSpriteMask", contents);
        // The blocks are stacked by hand from the top with gaps of 20: picture to 560, difficulty
        // from 580 to 690, rewards from 710 to 1010. A taller block means moving those below it.
        mask.RectTransform.Set(V(0, 1), V(1, 1), V(0.5f, 1), V(0, 0), V(0, 560));
        mask.AddComponent<Mask>();
        var maskImg = mask.AddComponent<Image>();
        maskImg.Color = Palette.Night;
        maskImg.CornerRadius = 34f;
        var sprite = Pic("Sprite", mask.transformOf(), null);
        sprite.PreserveAspect = false;
        sprite.RectTransform.Stretch();
        // Placed inside the mask and after the picture, so that it dims the picture and is cut to
        // the same rounded corners.
        var lockO = Box("Lock", mask.transformOf(), new Color(0, 0, 0, 0.45f), 34f);
        lockO.RectTransform.Stretch();
        Pic("Icon", lockO.Transform, Icons.LockName).RectTransform.Place(V(0.5f, 0.5f), Vector2.Zero, V(160, 160));

        var diff = GameObject.CreateUi("DifficultyPanel", contents);
        diff.RectTransform.Set(V(0, 1), V(1, 1), V(0.5f, 1), V(0, -580), V(0, 110));
        Label("Title", diff.Transform, "Normal", 56f, Palette.Leaf).RectTransform.Stretch(130, 130, 0, 0);
        At(Arrow("LeftButton", diff.Transform, true, Call(u => u.raidPanelCtrl.DifficultyChangeButtonLeft())), 0, 0.5f, 0, 0, 110, 100, 0, 0.5f);
        At(Arrow("RightButton", diff.Transform, false, Call(u => u.raidPanelCtrl.DifficultyChangeButtonRight())), 1, 0.5f, 0, 0, 110, 100, 1, 0.5f);

        var rewards = GameObject.CreateUi("RewardPanel", contents);
        rewards.RectTransform.Set(V(0, 1), V(1, 1), V(0.5f, 1), V(0, -710), V(0, 300));
        var h = rewards.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 20;
        h.ChildControlWidth = true;
        h.ChildControlHeight = true;
        RaidNormalReward(rewards.Transform, "GoldReward", ClearRewardType.Gold, Icons.GoldName);
        RaidNormalReward(rewards.Transform, "GemReward", ClearRewardType.Gem, Icons.GemName);
        // The unit reward uses the unit card in place of RaidNormalReward, so raycasts, a button
        // and a Get cover are added by hand to match the other two.
        var unit = UnitCard("UnitReward", rewards.Transform);
        unit.GetComponent<Image>()!.RaycastTarget = true;
        unit.AddComponent<Button>();
        var get = Box("Get", unit.transformOf(), new Color(0, 0, 0, 0.45f), 30f);
        get.RectTransform.Stretch();
        Pic("Check", get.Transform, Icons.CheckName).RectTransform.Stretch(50, 50, 50, 80);
        // Assigned after AddComponent returns, so the slot cannot know its type while it is being
        // added.
        unit.AddComponent<RaidRewardSlot>().rewardType = ClearRewardType.Unit;

        var enter = Btn("EnterButton", contents, "ENTER", Color.White, null, 60f);
        enter.GetComponent<Image>()!.Sprite = SpriteLibrary.Get(Icons.ButtonName("Red"));
        enter.DisabledTint = Color.White;
        At(enter, 0.5f, 0, 0, 20, 620, 150, 0.5f, 0);

        var ctrl = panel.GameObject.AddComponent<RaidPanelCtrl>();
        // The first entry matches the colour the Normal title starts with, so the order has to
        // follow that of the difficulties.
        ctrl.DifficultyColors = [Palette.Leaf, Palette.Gold, Color.FromBytes(0xF0, 0x8A, 0x3C), Palette.Berry];
    }

    static Transform transformOf(this GameObject go) => go.Transform;

    /// <summary>
    /// Stacks three looks of one reward in a single slot: InActive, Active and Get. All three are
    /// built active and on top of one another, so code that shows one state has to hide the others.
    /// </summary>
    static void RaidNormalReward(Transform parent, string name, ClearRewardType type, string icon)
    {
        var slot = Box(name, parent, Color.Clear, 30f, raycast: true);
        slot.GameObject.AddComponent<Button>().DisabledTint = Color.White;
        string[] states = ["InActive", "Active", "Get"];
        foreach (var s in states)
        {
            var look = Box(s, slot.Transform, s == "InActive" ? Palette.Night : Palette.PanelLight, 30f);
            look.RectTransform.Stretch();
            if (s == "Active")
            {
                look.OutlineWidth = 5f; // a claimable reward stands out
                look.OutlineColor = Palette.Gold;
            }
            if (s == "Get")
            {
                // A translucent cover replaces the panel colour set above, and continue then skips
                // the icon and amount. Get therefore holds just a check mark, and a lookup of
                // Amount has to go to InActive or Active.
                look.Color = new Color(0, 0, 0, 0.45f);
                Pic("Check", look.Transform, Icons.CheckName).RectTransform.Stretch(50, 50, 50, 80);
                continue;
            }
            var pic = Pic("Icon", look.Transform, icon, s == "InActive" ? Color.FromBytes(90, 90, 90) : Color.White);
            pic.RectTransform.Stretch(40, 40, 30, 80);
            Label("Amount", look.Transform, "", 42f, s == "InActive" ? Color.FromBytes(120, 120, 120) : Palette.Cream)
                .RectTransform.Set(V(0, 0), V(1, 0), V(0.5f, 0), V(0, 12), V(0, 56));
        }
        slot.GameObject.AddComponent<RaidRewardSlot>().rewardType = type;
    }

    // ---- 5: chests ----

    static void BuildBoxPanel(Transform c)
    {
        var panel = Window(c, "BoxPanel", "Chests", u => u.BoxPanelClose());
        var contents = Area(panel, "Contents");
        var grid = Node("Grid", contents);
        var v = grid.AddComponent<VerticalLayoutGroup>();
        v.Spacing = 24;
        v.ChildControlWidth = true;
        v.ChildControlHeight = true;
        for (var i = 0; i < 3; i++) BoxSlot(grid.Transform, i);
    }

    /// <summary>
    /// i is the chest kind, 0 to 2: it picks the sprite and numbers the slot's name. The texts and
    /// the open button start at 340, 20 beyond the picture's right edge at 320.
    /// </summary>
    static void BoxSlot(Transform grid, int i)
    {
        var slot = Box("BoxSlot (" + i + ")", grid, Palette.PanelLight, 34f);
        var pic = Pic("BoxSprite", slot.Transform, ChestSpriteName(i));
        At(pic, 0, 0.5f, 20, 0, 300, 300, 0, 0.5f);
        Label("Title", slot.Transform, "", 56f, Palette.Gold, TextAnchor.MiddleLeft).RectTransform.Set(V(0, 1), V(1, 1), V(0, 1), V(340, -40), V(-360, 70));
        Label("Count", slot.Transform, "", 44f, Palette.Cream, TextAnchor.MiddleLeft, false).RectTransform.Set(V(0, 1), V(1, 1), V(0, 1), V(340, -120), V(-360, 60));
        var open = Btn("OpenButton", slot.Transform, "OPEN", Color.White, null, 52f);
        open.GetComponent<Image>()!.Sprite = SpriteLibrary.Get(Icons.ButtonName("Green"));
        open.DisabledTint = Color.White;
        At(open, 0, 0, 340, 40, 330, 120, 0, 0);
        var help = Btn("help", slot.Transform, "?", Palette.Night, null, 56f);
        help.GetComponent<Image>()!.CornerRadius = 50f;
        At(help, 1, 0, -30, 40, 110, 110, 1, 0);
        HelpBox(slot.Transform, false);
        slot.GameObject.AddComponent<BoxSlotCtrl>();
    }

    /// <summary>The odds box of a chest (two halves) or the contents box of a bundle ("Class").</summary>
    static void HelpBox(Transform parent, bool bundle)
    {
        // Fills its parent but for 10 on each side and is itself a button, so a tap anywhere on it
        // counts.
        var box = Box("HelpBox", parent, new Color(0.06f, 0.08f, 0.12f, 1f), 30f, raycast: true);
        box.OutlineWidth = 4f;
        box.OutlineColor = Palette.Gold;
        box.RectTransform.Stretch(10, 10, 10, 10);
        box.GameObject.AddComponent<Button>();
        box.GameObject.AddComponent<HelpBoxCtrl>();
        // The two kinds have different children: Class for a bundle, Slots with NormalSlot and
        // EpicSlot for a chest. Code that fills the box must know which kind it has.
        if (bundle)
        {
            Label("Class", box.Transform, "", 44f, Palette.Cream).RectTransform.Stretch(30, 30, 20, 20);
        }
        else
        {
            var slots = Node("Slots", box.Transform);
            var v = slots.AddComponent<VerticalLayoutGroup>();
            v.Padding = new RectOffset(24, 24, 16, 16);
            v.Spacing = 8;
            v.ChildControlWidth = true;
            v.ChildControlHeight = true;
            foreach (var (n, title, colour) in new[] { ("NormalSlot", "Animals", Palette.Leaf), ("EpicSlot", "Epic animals", Color.FromBytes(0xC0, 0x7C, 0xF0)) })
            {
                var s = GameObject.CreateUi(n, slots.Transform);
                Label("Kind", s.Transform, title, 36f, colour, TextAnchor.UpperLeft).RectTransform.Stretch(0, 120, 0, 0);
                Label("Persentage", s.Transform, "", 40f, colour, TextAnchor.UpperRight).RectTransform.Stretch(0, 0, 0, 0);
                var list = Label("UnitList", s.Transform, "", 28f, Palette.Cream, TextAnchor.UpperLeft, false);
                list.BestFit = true;
                list.RectTransform.Stretch(0, 0, 46, 0);
            }
        }
        Label("Hint", box.Transform, "tap to close", 24f, new Color(1, 1, 1, 0.5f), TextAnchor.LowerRight, false).RectTransform.Stretch(0, 20, 0, 6);
    }

    // ---- 6: achievements ----

    static void BuildAchievePanel(Transform c)
    {
        var panel = Window(c, "AchievePanel", "Achievements", u => u.AchievePanelClose());
        var bar = Area(panel, "ProcessRewardPanel", BodyTop, 1920 - BodyTop - 220);
        bar.GameObject.AddComponent<ArchiveProcessRewadPanelCtrl>();
        var bg = Box("ProcessBg", bar, Palette.Night, 24f);
        bg.RectTransform.Set(V(0, 0.5f), V(1, 0.5f), V(0.5f, 0.5f), V(0, -10), V(-60, 50));
        var fill = Box("ProcessBar", bg.Transform, Palette.Gold, 24f);
        fill.Type = ImageType.Filled;
        fill.RectTransform.Stretch();
        Label("Caption", bar, "Archive points", 34f, Palette.Cream, TextAnchor.UpperLeft).RectTransform.Stretch(20, 0, 0, 140);
        var tickets = GameObject.CreateUi("RewardButtonGrid", bar);
        tickets.RectTransform.Stretch();
        // An empty 1 by 1 label at the left end, the zero point of the strip. As the first child
        // it shifts the tickets to child indexes 1 to 3.
        Label("Start", tickets.Transform, "", 10f).RectTransform.Place(V(0, 0.5f), Vector2.Zero, V(1, 1));
        // Fractions of the strip's width that also give the captions, 30, 60 and 100, so a
        // ticket's place and its points can't drift apart.
        float[] at = [0.3f, 0.6f, 1f];
        for (var i = 0; i < 3; i++)
        {
            var t = Box("Ticket (" + i + ")", tickets.Transform, Palette.PanelLight, 60f, raycast: true);
            t.OutlineWidth = 4f;
            t.OutlineColor = Palette.Night;
            t.RectTransform.Place(V(at[i], 0.5f), V(i == 2 ? -60 : 0, -10), V(150, 150));
            t.GameObject.AddComponent<Button>().DisabledTint = Color.White;
            Pic("Box", t.Transform, ChestSpriteName(i)).RectTransform.Stretch(16, 16, 16, 16);
            // Active and Check lie over the box picture, and both are left on here. The negative
            // insets let the Active ring stand out 6 beyond the ticket.
            var active = Box("Active", t.Transform, new Color(1, 0.78f, 0.24f, 0.3f), 60f);
            active.OutlineWidth = 6f;
            active.OutlineColor = Palette.Gold;
            active.RectTransform.Stretch(-6, -6, -6, -6);
            var check = Box("Check", t.Transform, new Color(0, 0, 0, 0.45f), 60f);
            check.RectTransform.Stretch();
            Pic("Icon", check.Transform, Icons.CheckName).RectTransform.Stretch(30, 30, 30, 30);
            Label("Points", t.Transform, ((int)(at[i] * 100)).ToString(System.Globalization.CultureInfo.InvariantCulture), 30f)
                .RectTransform.Set(V(0, 0), V(1, 0), V(0.5f, 1), V(0, -4), V(0, 40));
            t.GameObject.AddComponent<ArchiveProcessBoxCtrl>();
        }

        var content = Area(panel, "Content", BodyTop + 240);
        var scroll = Node("Scroll", content);
        scroll.AddComponent<Mask>();
        var sr = scroll.AddComponent<ScrollRect>();
        sr.Horizontal = false;
        // Scroll holds the mask and ScrollRect, Viewport the faint background, and Content the
        // rows. The viewport is assigned explicitly, while the dictionary's ScrollRect is given
        // none.
        var viewport = Node("Viewport", scroll.Transform);
        var vpImg = viewport.AddComponent<Image>();
        vpImg.Color = new Color(0, 0, 0, 0.15f);
        vpImg.CornerRadius = 24f;
        sr.Viewport = viewport.RectTransform;
        var list = GameObject.CreateUi("Content", viewport.Transform);
        list.RectTransform.Set(V(0, 1), V(1, 1), V(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var v = list.AddComponent<VerticalLayoutGroup>();
        v.Spacing = 12;
        v.Padding = new RectOffset(12, 12, 12, 12);
        v.ChildControlWidth = true;
        // Rows keep the 170 they set themselves: 24 rows, 23 gaps of 12 and padding of 24 make the
        // fitter size the list to 4380.
        v.ChildControlHeight = false;
        v.ChildForceExpandHeight = false;
        list.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        sr.Content = list.RectTransform;
        for (var i = 0; i < AchieveSlotCount; i++) AchieveSlot(list.Transform, i);
    }

    static void AchieveSlot(Transform list, int i)
    {
        var slot = Box("AchieveSlot (" + i + ")", list, Color.FromBytes(85, 73, 56), 26f);
        slot.RectTransform.SizeDelta = V(0, 170);
        var title = Label("Title", slot.Transform, "", 40f, Palette.Cream, TextAnchor.MiddleLeft);
        title.BestFit = true;
        title.RectTransform.Set(V(0, 1), V(1, 1), V(0, 1), V(24, -12), V(-330, 60));
        var bar = GameObject.CreateUi("ProcessBar", slot.Transform);
        bar.RectTransform.Set(V(0, 0), V(1, 0), V(0, 0), V(24, 26), V(-330, 56));
        var back = bar.AddComponent<Image>();
        back.Color = new Color(0, 0, 0, 0.4f);
        back.CornerRadius = 22f;
        var fill = Box("Process", bar.Transform, Palette.Leaf, 22f);
        fill.Type = ImageType.Filled;
        fill.RectTransform.Stretch();
        Label("ProcessText", bar.Transform, "", 34f).RectTransform.Stretch();
        var tiket = Box("Tiket", slot.Transform, Palette.Night, 20f);
        At(tiket, 1, 1, -258, -16, 60, 44, 1, 1);
        Label("TiketCount", tiket.Transform, "", 28f, Palette.Gold).RectTransform.Stretch();
        var button = Btn("Button", slot.Transform, "", Color.White, null);
        button.GetComponent<Image>()!.Sprite = SpriteLibrary.Get(Icons.ButtonName("Green"));
        button.DisabledTint = Color.White;
        At(button, 1, 0.5f, -20, 0, 220, 120, 1, 0.5f);
        var gem = Pic("Image", button.Transform, Icons.GemName);
        At(gem, 0, 0.5f, 12, 0, 70, 70, 0, 0.5f);
        // As in UpgradeSlot, the label must be renamed before it is looked up by its new name. The
        // inset of 84 clears the gem, which ends at 12 + 70 = 82.
        MenuText(button).GameObject.Name = "Amount";
        button.Transform.Find("Amount")!.GameObject.RectTransform.Stretch(84, 12, 0, 0);
        slot.GameObject.AddComponent<AchieveSlotCtrl>();
    }

    // ---- 7: shop ----

    static void BuildShopPanel(Transform c)
    {
        var panel = Window(c, "ShopPanel", "Shop", u => u.ShopPanelClose());
        var list = Area(panel, "Bundles");
        var v = list.GameObject.AddComponent<VerticalLayoutGroup>();
        v.Spacing = 30;
        v.ChildControlWidth = true;
        v.ChildControlHeight = true;
        foreach (var epic in new[] { false, true })
        {
            var slot = Box(epic ? "EpicBundle" : "NormalBundle", list, epic ? Color.FromBytes(0x5A, 0x35, 0x7A) : Palette.PanelLight, 34f);
            var pics = GameObject.CreateUi("Chests", slot.Transform);
            pics.RectTransform.Set(V(0, 0.5f), V(0, 0.5f), V(0, 0.5f), V(30, 40), V(420, 320));
            // The chest numbers follow the captions below: 0 and 1 for wood and gold, 1 and 2 for
            // gold and epic.
            var a = Pic("Back", pics.Transform, ChestSpriteName(epic ? 1 : 0));
            At(a, 0, 0.5f, 0, 30, 250, 250, 0, 0.5f);
            var b = Pic("Front", pics.Transform, ChestSpriteName(epic ? 2 : 1));
            At(b, 1, 0.5f, 0, -20, 280, 280, 1, 0.5f);
            Label("Title", slot.Transform, "", 60f, Palette.Gold, TextAnchor.MiddleLeft).RectTransform.Set(V(0, 1), V(1, 1), V(0, 1), V(480, -50), V(-500, 80));
            // Fixed text, not read from what the bundle pays out, so a change to a bundle must be
            // made here as well.
            Label("Contents", slot.Transform, epic ? "1 gold + 3 epic chests" : "3 wood + 5 gold chests", 36f, Palette.Cream, TextAnchor.MiddleLeft, false)
                .RectTransform.Set(V(0, 1), V(1, 1), V(0, 1), V(480, -140), V(-500, 60));
            var buy = Btn("BuyButton", slot.Transform, "", Color.White, null, 52f);
            buy.GetComponent<Image>()!.Sprite = SpriteLibrary.Get(Icons.ButtonName("Blue"));
            // Starts 150 from the right to clear the help button, which reaches 24 + 110 = 134.
            At(buy, 1, 0, -150, 50, 330, 130, 1, 0);
            var price = MenuText(buy);
            price.RectTransform.Stretch(90, 16, 0, 0);
            At(Pic("Gem", buy.Transform, Icons.GemName), 0, 0.5f, 16, 0, 70, 70, 0, 0.5f);
            var help = Btn("help", slot.Transform, "?", Palette.Night, null, 56f);
            help.GetComponent<Image>()!.CornerRadius = 50f;
            At(help, 1, 0, -24, 60, 110, 110, 1, 0);
            HelpBox(slot.Transform, true);
            slot.GameObject.AddComponent<ShopBoxCtrl>().isEpicBundle = epic;
        }
    }

    // ---- 8: ad boosts ----

    /// <summary>What each boost does, in boost order (gold, health, attack), with its picture.</summary>
    static readonly (string name, string title, string text, string icon)[] Boosts =
    [
        ("GoldBoost", "Gold rush", "Battles pay more gold", Icons.GoldName),
        ("HpBoost", "Thick hide", "Your animals have more health", "Icon/Stat/Hp"),
        ("AttackBoost", "Sharp claws", "Your animals hit harder", "Icon/Stat/Atk"),
    ];

    /// <summary>One entry per boost under "Contents/Grid": watch a video to start it, or see how long it still runs.</summary>
    static void BuildAdBoostPanel(Transform c)
    {
        var panel = Window(c, "AdBoostPanel", "Boosts", u => u.AdBoostPanelClose());
        var contents = Area(panel, "Contents");
        // The 10 minutes are written out here and as 10:00 below, not read from a boost's length.
        Label("Hint", contents, "Watch a short video to start a boost for 10 minutes.", 40f, Palette.Cream, TextAnchor.MiddleCenter, false)
            .RectTransform.Set(V(0, 1), V(1, 1), V(0.5f, 1), V(0, 0), V(0, 110));
        var grid = GameObject.CreateUi("Grid", contents);
        grid.RectTransform.Stretch(0, 0, 140, 0);
        var v = grid.AddComponent<VerticalLayoutGroup>();
        v.Spacing = 30;
        v.ChildControlWidth = true;
        v.ChildControlHeight = false;
        foreach (var (name, title, text, icon) in Boosts)
        {
            // The boost's name becomes the object's name, so the names in Boosts double as the
            // keys for finding a row.
            var slot = Box(name, grid.Transform, Palette.PanelLight, 34f);
            slot.RectTransform.SizeDelta = V(0, 340);
            var pic = Box("IconBack", slot.Transform, Palette.Night, 30f);
            At(pic, 0, 0.5f, 30, 0, 220, 220, 0, 0.5f);
            Pic("Icon", pic.Transform, icon).RectTransform.Stretch(24, 24, 24, 24);
            Label("Title", slot.Transform, title, 56f, Palette.Gold, TextAnchor.MiddleLeft).RectTransform.Set(V(0, 1), V(1, 1), V(0, 1), V(280, -40), V(-300, 80));
            Label("Text", slot.Transform, text, 36f, Palette.Cream, TextAnchor.UpperLeft, false).RectTransform.Set(V(0, 1), V(1, 1), V(0, 1), V(280, -105), V(-300, 50));

            var watch = Btn("WatchButton", slot.Transform, "Watch", Color.White, null, 48f);
            watch.GetComponent<Image>()!.Sprite = SpriteLibrary.Get(Icons.ButtonName("Green"));
            At(watch, 1, 0, -30, 26, 330, 110, 1, 0);

            // Shares the exact place of the watch button, so one of the two should show at a time:
            // the button is visible first and the countdown starts hidden.
            var running = Box("WatchCom", slot.Transform, Palette.Night, 30f);
            At(running, 1, 0, -30, 26, 330, 110, 1, 0);
            Label("Text", running.Transform, "10:00", 52f, Palette.Leaf).RectTransform.Stretch(20, 20, 0, 0);
            running.GameObject.SetActive(false);
        }
        panel.GameObject.AddComponent<AdBoostPanelCtrl>();
    }

    // ---- 9: settings ----

    static void BuildSettingPanel(Transform c)
    {
        var panel = Window(c, "SettingPanel", "Settings", u => u.SettingPanelClose());
        var contents = Area(panel, "Contents");
        var sound = GameObject.CreateUi("SoundContents", contents);
        sound.RectTransform.Set(V(0, 1), V(1, 1), V(0.5f, 1), V(0, -20), V(0, 420));
        // The second row sits 210 lower, 180 of row and a gap of 30, and ends at 390 within the
        // 420 of SoundContents.
        SwitchRow(sound.Transform, "Music", 0, "SoundOnButton", "SoundOffButton", (u, on) => u.MusicSet(on));
        SwitchRow(sound.Transform, "Sound effects", -210, "SfxOnButton", "SfxOffButton", (u, on) => u.SfxSet(on));
        BuildSettingExtras(contents, sound.Transform);
        var more = Btn("MoreInfoButton", contents, "More info", Palette.PanelLight, Call(u => u.MoreInfo()), 48f);
        At(more, 0.5f, 1, 0, -900, 520, 130, 0.5f, 1);
        Label("Version", contents, "Menagerie - progress is saved on this device", 32f, new Color(1, 1, 1, 0.6f), TextAnchor.MiddleCenter, false)
            .RectTransform.Set(V(0, 0), V(1, 0), V(0.5f, 0), V(0, 30), V(0, 60));
    }

    /// <summary>A labelled on/off pair; pressing either side toggles the switch, the checkmark shows its state.</summary>
    static void SwitchRow(Transform parent, string title, float y, string on, string off, Action<UIManager, bool> set)
    {
        var row = Box(title + "Row", parent, Palette.PanelLight, 30f);
        row.RectTransform.Set(V(0, 1), V(1, 1), V(0.5f, 1), V(0, y), V(0, 180));
        Label("Label", row.Transform, title, 50f, Palette.Cream, TextAnchor.MiddleLeft).RectTransform.Stretch(36, 500, 0, 0);
        // The two buttons hang from the parent, not the row, hence y - 90 to reach the row's
        // middle. ON spans 470 to 260 from the right edge and OFF 240 to 30, which the label's
        // right inset of 500 clears.
        foreach (var (name, text, x, colour, state) in new[] { (on, "ON", -260f, Palette.Leaf, true), (off, "OFF", -30f, Palette.Berry, false) })
        {
            // Each pass has its own state variable, so the ON button sends true and the OFF button
            // false, however often it is pressed; set decides what that does.
            var b = Btn(name, parent, text, Palette.Night, Call(u => set(u, state)), 46f);
            b.GameObject.RectTransform.Set(V(1, 1), V(1, 1), V(1, 0.5f), V(x, y - 90), V(210, 120));
            var mark = Box("Checkmark", b.Transform, colour, 36f);
            mark.RectTransform.Stretch();
            // The mark fills the whole button, so it goes behind the text, which it would
            // otherwise cover. Both marks are left on here.
            mark.Transform.SetAsFirstSibling();
        }
    }
}
