/*
 * Builds the menu's home screen from back to front: scenery, title, mascot, side buttons, quest
 * panel, battle panel and currency chips. Later siblings are drawn over earlier ones, so the order
 * of the calls is also the order of the layers. Button presses go through Call to a UIManager
 * method. Child names serve as lookup keys, and the controller components go on after the children
 * they sit above. MenuMascot picks its picture once at start and then moves it every frame.
 */
using Menagerie.Engine;

namespace Menagerie.Game;

// The main screen: currencies, side buttons, the quest, the stage row and the battle button.
public static partial class MainMenuSceneBuilder
{
    public const int StageSlotCount = 10;

    /// <summary>The meadow colour of the lower half of the main screen.</summary>
    public static readonly Color GroundColor = Color.FromBytes(0x24, 0x47, 0x2D);

    static void BuildMainPanel(Transform c)
    {
        var main = Node("MainPanel", c).Transform;

        var bg = Box("Background", main, Palette.Night, 0f);
        bg.RectTransform.Stretch();
        var sky = Box("Sky", bg.Transform, Color.FromBytes(0x2E, 0x4A, 0x6A), 0f);
        // The sky starts at 45% of the height and the ground ends at 46%, so they overlap by 1%
        // and leave no seam. The hill runs from 30% to 60% and is wider than the screen, which
        // keeps its rounded ends out of sight; the ground, made later, covers it below 46%.
        sky.RectTransform.Set(V(0, 0.45f), V(1, 1), V(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var hill = Box("Hill", bg.Transform, Color.FromBytes(0x2F, 0x5E, 0x3A), 600f);
        hill.RectTransform.Set(V(-0.3f, 0.3f), V(1.3f, 0.6f), V(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var ground = Box("Ground", bg.Transform, GroundColor, 0f);
        ground.RectTransform.Set(V(0, 0), V(1, 0.46f), V(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);

        var title = Label("Title", main, "Menagerie", 150f, Palette.Gold);
        title.OutlineWidth = 8f;
        At(title, 0.5f, 1, 0, -200, 1000, 200, 0.5f, 1);
        var sub = Label("Subtitle", title.Transform, "merge  -  battle  -  collect", 40f, Palette.Cream, TextAnchor.MiddleCenter, false);
        // A child of the title, hung from its bottom edge, so it moves along when the title is
        // moved.
        sub.RectTransform.Set(V(0, 0), V(1, 0), V(0.5f, 1), V(0, 10), V(0, 60));

        // The player's first animal stands in the middle of the hill.
        var mascot = Pic("Mascot", main, null);
        // Placed before MenuMascot is added, because that component takes the position it finds at
        // start as its resting place.
        At(mascot, 0.5f, 0.5f, 0, 210, 520, 520);
        mascot.GameObject.AddComponent<MenuMascot>();

        var left = GameObject.CreateUi("LeftButtonGrid", main);
        // Four cells of 172 with three gaps of 18 come to 742, so this 740-high area is already
        // full. Another button needs 190 more.
        At(left, 0, 1, 24, -440, 180, 740, 0, 1);
        var grid = left.AddComponent<GridLayoutGroup>();
        grid.CellSize = V(176, 172);
        grid.Spacing = V(0, 18);
        grid.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.ConstraintCount = 1;
        IconButton("UpgradeButton", left.Transform, "Upgrade", Icons.StarName, Color.FromBytes(0x4A, 0x9A, 0xE6), Call(u => u.OpenUpgradePanel()));
        IconButton("DictionaryButton", left.Transform, "Book", Icons.BookName, Color.FromBytes(0x8A, 0x6B, 0xD6), Call(u => u.OpenDictonaryPanel()));
        IconButton("WorldButton", left.Transform, "Worlds", Icons.ArrowName("Up"), Palette.LeafDark, Call(u => u.WorldPanelOpen()));
        IconButton("ShopButton", left.Transform, "Shop", Icons.GemName, Color.FromBytes(0x2E, 0x9C, 0xB8), Call(u => u.ShopPanelOpen()));

        var raid = IconButton("RaidButton", main, "Raids", Icons.LockName, Palette.Berry, Call(u => u.RaidPanelOpen()));
        // The right column has no layout group. Its buttons are placed by hand at -440, -630, -820
        // and -1010, a step of 190 that matches the left column's 172 cell plus 18 gap.
        At(raid, 1, 1, -24, -440, 176, 172, 1, 1);
        // The first raid's picture replaces the lock. With no game manager, an empty raid list or
        // a null sprite name, the lock stays.
        SetIcon(raid, GameManager.instance?.raidList.FirstOrDefault()?.RaidSpriteName ?? Icons.LockName);
        Badge(raid.Transform);
        var achieve = IconButton("AchieveButton", main, "Goals", Icons.TrophyName, Color.FromBytes(0xC9, 0x8A, 0x2E), Call(u => u.AchievePanelOpen()));
        At(achieve, 1, 1, -24, -630, 176, 172, 1, 1);
        Badge(achieve.Transform);

        BuildQuestPanel(main);

        var box = IconButton("BoxButton", main, "Chests", Icons.GoldName, Color.FromBytes(0x8B, 0x5A, 0x2B), Call(u => u.BoxPanelOpen()));
        At(box, 1, 1, -24, -820, 176, 172, 1, 1);
        // The rename must come before the next call, which looks for "Sprite". From here on
        // SetIcon with its default child name would find nothing on this button.
        box.Transform.Find("Icon")!.GameObject.Name = "Sprite";
        SetIcon(box, ChestSpriteName(1), "Sprite");
        // The chest button's colour is its picture, so the grey tint of an empty chest count shows on it.
        var boxImg = box.GetComponent<Image>()!;
        boxImg.Sprite = SpriteLibrary.Get(Icons.ButtonName("Yellow"));
        boxImg.OutlineWidth = 0f;
        var countBg = Box("CountBg", box.Transform, Palette.Berry, 28f);
        At(countBg, 1, 1, 8, 8, 64, 56, 1, 1);
        // The number is a sibling of its red background, not a child. It uses the same rectangle
        // and is made later so that it shows on top; move both together.
        var count = Label("Count", box.Transform, "0", 38f);
        At(count, 1, 1, 8, 8, 64, 56, 1, 1);
        box.OnRefused.AddListener(() => Ui.InvenctoryWarning("No chests yet: win stages to earn them"));

        var boosts = IconButton("AdBoostButton", main, "Boosts", "Icon/Stat/Atk", Color.FromBytes(0x3F, 0xA8, 0x6B), Call(u => u.AdBoostPanelOpen()));
        At(boosts, 1, 1, -24, -1010, 176, 172, 1, 1);

        BuildBattlePanel(main);

        var settings = Btn("SettingButton", main, "", Palette.PanelLight, Call(u => u.SettingPanelOpen()));
        settings.GetComponent<Image>()!.CornerRadius = 50f;
        At(settings, 1, 1, -24, -24, 100, 100, 1, 1);
        Pic("Icon", settings.Transform, Icons.SettingsName).RectTransform.Stretch(16, 16, 16, 16);

        var currency = GameObject.CreateUi("CurrencyGrid", main);
        At(currency, 0, 1, 24, -24, 640, 100, 0, 1);
        var h = currency.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 20;
        // The group must not resize the chips, since Chip gives them their own widths: 320 + 20 +
        // 280 = 620, which fits the 640 available.
        h.ChildForceExpandWidth = false;
        h.ChildControlWidth = false;
        Chip(currency.Transform, "Gold", Icons.GoldName, 320);
        Chip(currency.Transform, "Gem", Icons.GemName, 280);
    }

    /// <summary>
    /// The child must exist and carry an Image. The "!" marks only quiet the compiler, so a wrong
    /// name ends in a null reference exception here.
    /// </summary>
    static void SetIcon(Button b, string sprite, string child = "Icon")
        => b.Transform.Find(child)!.GameObject.GetComponent<Image>()!.Sprite = SpriteLibrary.Get(sprite);

    /// <summary>The picture of chest <paramref name="i"/> as the designer data names it.</summary>
    static string ChestSpriteName(int i) => GameManager.instance?.BoxList.ElementAtOrDefault(i)?.BoxSpriteName ?? Icons.GoldName;

    /// <summary>
    /// The icon covers 10 to 86 from the left edge, so the text starts at 92; its 30 on the right
    /// clears the rounded end.
    /// </summary>
    static void Chip(Transform parent, string name, string icon, float width)
    {
        var chip = Box(name, parent, new Color(0.08f, 0.11f, 0.16f, 0.85f), 46f);
        chip.RectTransform.SizeDelta = V(width, 92);
        var pic = Pic("Icon", chip.Transform, icon);
        At(pic, 0, 0.5f, 10, 0, 76, 76, 0, 0.5f);
        var t = Label("Text", chip.Transform, "0", 54f, Palette.Cream, TextAnchor.MiddleRight);
        t.RectTransform.Stretch(92, 30, 0, 0);
    }

    static void BuildQuestPanel(Transform main)
    {
        var quest = Box("QuestPanel", main, Palette.Panel, 36f, raycast: true);
        quest.OutlineWidth = 4f;
        quest.OutlineColor = new Color(0, 0, 0, 0.35f);
        // The panel starts at 520 because the battle panel below reaches from 40 to 500, which
        // leaves a gap of 20.
        At(quest, 0.5f, 0, 0, 520, 1030, 170, 0.5f, 0);
        var button = quest.GameObject.AddComponent<Button>();
        button.DisabledTint = Color.White; // the lock mark already says it cannot be claimed
        var ready = Box("RewardAvaible", quest.Transform, new Color(1f, 0.78f, 0.24f, 0.22f), 36f);
        ready.RectTransform.Stretch();
        ready.OutlineWidth = 5f;
        ready.OutlineColor = Palette.Gold;
        var tag = Label("QuestTag", quest.Transform, "QUEST", 30f, Palette.Gold);
        At(tag, 0, 1, 30, -14, 200, 40, 0, 1);
        tag.Alignment = TextAnchor.MiddleLeft;
        var title = Label("QuestTitle", quest.Transform, "", 44f, Palette.Cream, TextAnchor.MiddleLeft);
        title.BestFit = true;
        title.RectTransform.Stretch(30, 290, 50, 60);
        var process = Label("Process", quest.Transform, "", 38f, Palette.Sky, TextAnchor.MiddleLeft);
        // The width is the parent's less 320 and the text starts at 30, so it ends 290 from the
        // right edge, the same as the quest title. The reward box takes 20 + 260 = 280 there.
        process.RectTransform.Set(V(0, 0), V(1, 0), V(0, 0), V(30, 8), V(-320, 56));
        var reward = Box("RewardImage", quest.Transform, Palette.LeafDark, 30f);
        At(reward, 1, 0.5f, -20, 0, 260, 130, 1, 0.5f);
        var coin = Pic("Image", reward.Transform, Icons.GoldName);
        At(coin, 0, 0.5f, 14, 0, 80, 80, 0, 0.5f);
        var amount = Label("Amount", reward.Transform, "", 44f);
        amount.RectTransform.Stretch(96, 10, 0, 0);
        // Made after the coin and the amount, so it dims both; its lock icon is centred nearly on
        // the coin (53 against 54 from the left).
        var lockMask = Box("Lock", reward.Transform, new Color(0.1f, 0.1f, 0.12f, 0.6f), 30f);
        lockMask.RectTransform.Stretch();
        var lockIcon = Pic("Icon", lockMask.Transform, Icons.LockName);
        At(lockIcon, 0, 0.5f, 18, 0, 70, 70, 0, 0.5f);
        quest.GameObject.AddComponent<QuestPanelCtrl>();
    }

    static void BuildBattlePanel(Transform main)
    {
        var panel = GameObject.CreateUi("BattlePanel", main);
        panel.RectTransform.Set(V(0, 0), V(1, 0), V(0.5f, 0), V(0, 40), V(0, 460));

        var strip = Box("StageStrip", panel.Transform, new Color(0.08f, 0.11f, 0.16f, 0.85f), 36f);
        // The strip fills the top 200 of the 460-high panel and the grid sits 20 inside it. The
        // button below reaches up to 220, leaving 40 between it and the strip.
        At(strip, 0.5f, 1, 0, 0, 1040, 200, 0.5f, 1);
        var grid = GameObject.CreateUi("StageGrid", panel.Transform);
        At(grid, 0.5f, 1, 0, -20, 1010, 160, 0.5f, 1);
        var h = grid.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 8;
        h.ChildControlWidth = true;
        h.ChildControlHeight = true;
        // Nine gaps of 8 take 72 of the 1010 width, so an even split leaves about 94 for a slot.
        // Raising StageSlotCount squeezes the reward icons.
        for (var i = 0; i < StageSlotCount; i++) StageSlot(grid.Transform, i);

        var battle = Btn("BattleButton", panel.Transform, "BATTLE!", Palette.Berry, Call(u => u.MainStageGo()), 96f);
        var img = battle.GetComponent<Image>()!;
        img.CornerRadius = 60f;
        img.OutlineWidth = 7f;
        img.OutlineColor = new Color(0.35f, 0.05f, 0.1f, 0.9f);
        At(battle, 0.5f, 0, 0, 10, 760, 210, 0.5f, 0);
        var all = Label("AllClear", battle.Transform, "ALL CLEAR", 80f, Palette.Gold);
        all.RectTransform.Stretch();
        // Lies over the whole button and starts hidden; nothing in this builder shows it.
        all.GameObject.SetActive(false);
        battle.OnRefused.AddListener(() => Ui.InvenctoryWarning("Every main stage is cleared!"));
    }

    /// <summary>
    /// Stacks three layers in one slot: the rewards, the cleared cover with its tick, and the frame
    /// for the current stage. They are built visible on top of each other, so what a stage really
    /// shows must be chosen afterwards.
    /// </summary>
    static void StageSlot(Transform grid, int i)
    {
        var slot = Box("StageSlot (" + i + ")", grid, Palette.PanelLight, 22f);
        var rewards = GameObject.CreateUi("Rewards", slot.Transform);
        rewards.RectTransform.Stretch(6, 6, 8, 8);
        var v = rewards.AddComponent<VerticalLayoutGroup>();
        v.ChildControlWidth = true;
        v.ChildControlHeight = true;
        v.Spacing = 2;
        RewardIcon(rewards.Transform, "Gold", Icons.GoldName, false);
        RewardIcon(rewards.Transform, "Gem", Icons.GemName, false);
        RewardIcon(rewards.Transform, "Box", ChestSpriteName(0), true);
        RewardIcon(rewards.Transform, "SpawnRank", Icons.StarName, true);
        RewardIcon(rewards.Transform, "Unit", Icons.StarName, false);
        var cleared = Box("Cleared", slot.Transform, new Color(0.12f, 0.35f, 0.18f, 0.95f), 22f);
        cleared.RectTransform.Stretch();
        Pic("Check", cleared.Transform, Icons.CheckName).RectTransform.Stretch(14, 14, 30, 30);
        var now = Box("NowStage", slot.Transform, new Color(1, 0.78f, 0.24f, 0.25f), 22f);
        // Negative insets push the frame 4 outside the slot on each side, so it rings the slot
        // instead of covering its edge.
        now.RectTransform.Stretch(-4, -4, -4, -4);
        now.OutlineWidth = 6f;
        now.OutlineColor = Palette.Gold;
        var numberBg = Box("NumberBg", now.Transform, Palette.Gold, 20f);
        // Centred on the frame's top edge, so half of its 44 height stands above the slot. The
        // number label uses the same line and height and is drawn after it.
        numberBg.RectTransform.Set(V(0, 1), V(1, 1), V(0.5f, 0.5f), V(0, 0), V(-10, 44));
        var number = Label("StageNumber", now.Transform, "1", 36f, Palette.TextDark);
        number.OutlineWidth = 0f;
        number.RectTransform.Set(V(0, 1), V(1, 1), V(0.5f, 0.5f), V(0, 0), V(0, 44));
        slot.GameObject.AddComponent<StageSlotCtrl>();
    }

    /// <summary>
    /// With spriteChild false the named object is itself the picture; with true it is an empty
    /// holder whose picture is a child called "Sprite". Code that changes the picture must know
    /// which form a reward has: "Box" and "SpawnRank" use the holder.
    /// </summary>
    static void RewardIcon(Transform parent, string name, string sprite, bool spriteChild)
    {
        if (!spriteChild)
        {
            Pic(name, parent, sprite);
            return;
        }
        var holder = GameObject.CreateUi(name, parent);
        Pic("Sprite", holder.Transform, sprite).RectTransform.Stretch();
    }
}

/// <summary>Shows the player's best discovered animal on the menu's hill, gently bobbing.</summary>
public sealed class MenuMascot : Component
{
    /// <summary>
    /// The resting position set by the builder. Update offsets from this fixed point, so the
    /// movement can't drift.
    /// </summary>
    Vector2 _home;

    protected override void Start()
    {
        var gm = GameManager.instance;
        var img = GetComponent<Image>()!;
        // Stored before the early return, so the bobbing is right even when there is no game
        // manager to choose a picture.
        _home = GameObject.RectTransform.AnchoredPosition;
        if (gm == null) return;
        UnitData? best = null;
        foreach (var id in gm.GetDictionary())
        {
            var u = gm.GetUnit_UsingId(id);
            // Keeps the animal with the highest LocalIndex and skips ids that give no unit.
            // Indexes 2, 5, 3 leave the one with 5; on a tie the first one found stays.
            if (u != null && u.GlobalIndex == (int)GameManager.UnitRace.Animal && (best == null || u.LocalIndex > best.LocalIndex)) best = u;
        }
        // With no animal discovered the unit at (0, 0) is shown; if that is missing too, the
        // picture is null.
        img.Sprite = (best ?? gm.GetUnit(0, 0))?.UnitSprite;
    }

    protected override void Update()
    {
        // Swings 10 up and 10 down around the resting place; a sine of twice the time repeats
        // about every 3.14 seconds.
        GameObject.RectTransform.AnchoredPosition = _home + new Vector2(0, 10f * MathF.Sin(Time.time * 2f));
    }
}
