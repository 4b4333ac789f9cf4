/*
 * Builds the battle screen's user interface as a tree of objects in code and fills it with
 * starting values such as "0", "0 / 0" and "FREE". Build creates the canvas and passes its
 * transform to one method per panel, and each method creates its objects under the parent it is
 * given. Creation order is therefore sibling order, and later siblings lie over earlier ones, so
 * moving a call changes what covers what. Many objects are told apart by name, some through
 * constants owned by StageUiManager and InvenSlotCtrl. The class holds no mutable state: Build
 * hands back the kill feed, and the controllers it adds sit on the objects themselves.
 */
using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// The battle scene's screen canvas "CanvasCom/Canvas": main, battle, result and pop-up panels first, then the
/// camera lock, the fade and the tutorial overlay, and last a frame outside the panel list.
/// </summary>
public static class BattleUi
{
    /// <summary>
    /// Carries the component that Build hands to its caller, which then needs no search through the
    /// tree for it.
    /// </summary>
    public readonly record struct Parts(KillFeed KillFeed);

    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Places a rect at a single anchor point: (ax, ay) is the anchor as a fraction of the parent,
    /// (x, y) the offset from it, (w, h) the size and (px, py) the pivot, centred by default.
    /// Anchor and pivot 0, 1 with offset 20, -20 put the top left corner 20 units in from the
    /// parent's top left corner.
    /// </summary>
    static RectTransform At(Component c, float ax, float ay, float x, float y, float w, float h, float px = 0.5f, float py = 0.5f)
        => c.GameObject.RectTransform.Place(V(ax, ay), V(x, y), V(w, h), V(px, py));

    /// <summary>
    /// A container without a graphic that fills its parent, so anchors used inside it work as if
    /// they were set on the parent directly.
    /// </summary>
    static GameObject Empty(string name, Transform parent)
    {
        var go = GameObject.CreateUi(name, parent);
        go.RectTransform.Stretch();
        return go;
    }

    public static Parts Build(Transform canvasCom, GameManager.MapType map)
    {
        var canvas = Canvas.Create("Canvas", canvasCom, 10);
        var c = canvas.Transform;
        // The call order is the stacking order: the result panel must cover the battle controls,
        // and the pop-up must cover both.
        MainPanel(c);
        var feed = BattlePanel(c);
        StageClearPanel(c);
        PopUpPanel(c);
        var camLock = GameObject.CreateUi("CameraLock", c);
        // The blocker fills the canvas and comes after the four panels, which puts it over their
        // buttons. The tutorial is created later and so stays above it.
        camLock.AddComponent<InputBlocker>();
        camLock.RectTransform.Stretch();
        // Black with zero alpha, so raising the alpha alone darkens everything created before it.
        var fade = UiKit.Panel("FadePanel", c, Color.Black.WithAlpha(0f), 0f);
        fade.RectTransform.Stretch();
        TutorialPanel(c);
        var frame = Empty("ScreenFrame", c);
        var vignette = UiKit.Panel("TopShade", frame.transformOf(), new Color(0, 0, 0, 0.18f), 0f);
        vignette.RaycastTarget = false;
        // The anchors span the full top edge, so the width of 0 means no change from the parent's
        // width, while 12 is the real height. The same pattern gives the bottom bar and the bench
        // panel their full width.
        vignette.RectTransform.Set(V(0, 1), V(1, 1), V(0.5f, 1), Vector2.Zero, V(0, 12));
        return new Parts(feed);
    }

    static Transform transformOf(this GameObject go) => go.Transform;

    /// <summary>
    /// Rounds the corners by half of size, which gives a circle only if the caller then places the
    /// button at size by size. This method does not set the rect. The speed button passes 110 but
    /// is placed 150 wide, so its radius of 55 makes it a pill.
    /// </summary>
    static Button RoundButton(string name, Transform parent, string label, Color color, float size, float font)
    {
        var b = UiKit.Button(name, parent, label, color, null, font);
        var img = b.GetComponent<Image>()!;
        img.CornerRadius = size / 2f;
        return b;
    }

    /// <summary>
    /// A disc with a dark rim. The radius comes from size but the rect does not, so the caller must
    /// place it with the same size. It ignores raycasts so that touches reach what lies under it.
    /// </summary>
    static Image Icon(string name, Transform parent, Color color, float size)
    {
        var i = UiKit.Panel(name, parent, color, size / 2f);
        i.OutlineWidth = 3f;
        i.OutlineColor = new Color(0, 0, 0, 0.3f);
        i.RaycastTarget = false;
        return i;
    }

    static void MainPanel(Transform c)
    {
        var main = Empty("MainPanel", c).Transform;

        // Created first in the panel, so the buttons made after it lie over it and get their
        // touches before this full-screen zone.
        var touch = GameObject.CreateUi("TouchZone", main);
        touch.RectTransform.Stretch();
        // The image is fully clear: it gives the touch zone a surface to be hit, not something to
        // see.
        var catcher = touch.AddComponent<Image>();
        catcher.Color = Color.Clear;
        catcher.YieldToWorld = true;
        touch.AddComponent<TouchZone>();

        var back = RoundButton("BackButton", main, "<", Palette.PanelLight, 100, 60);
        At(back, 0, 1, 20, -20, 100, 100, 0, 1);

        var currency = UiKit.Panel("CurrencyGrid", main, Color.Clear, 0f);
        currency.RaycastTarget = false;
        // Starts 15 units right of the back button, which ends at 120. The two chips take 265 +
        // 220 = 485 of the 500 units, leaving 15 between them; a wider chip needs a wider grid.
        At(currency, 0, 1, 135, -20, 500, 100, 0, 1);
        Chip(currency.Transform, "Gold", Icons.GoldName, 0f, 265);
        Chip(currency.Transform, "Gem", Icons.GemName, 1f, 220);

        var count = UiKit.Panel("CountPanel", main, Color.Clear, 0f);
        count.RaycastTarget = false;
        // Two chips of 190 in 400 units leave a gap of 20 between them.
        At(count, 1, 1, -20, -20, 400, 100, 1, 1);
        CountChip(count.Transform, "PlayerPanel", Palette.Leaf, 0f, "Team");
        CountChip(count.Transform, "EnemyPanel", Palette.Berry, 1f, "Foes");

        var gold = UiKit.Panel("CurrentGoldPanel", main, Palette.Panel, 40f);
        At(gold, 0.5f, 1, 0, -140, 300, 80, 0.5f, 1);
        var coin = UiKit.Icon("Coin", gold.Transform, Icons.GoldName);
        At(coin, 0, 0.5f, 18, 0, 50, 50, 0, 0.5f);
        var gt = UiKit.Label("Text", gold.Transform, "0", 46, Palette.Gold, TextAnchor.MiddleCenter);
        gt.Bold = true;
        // The left inset of 70 clears the coin, which ends at 18 + 50 = 68.
        gt.RectTransform.Stretch(70, 20, 0, 0);

        var fieldPop = UiKit.Panel("FieldPopPanel", main, Palette.Panel, 30f);
        At(fieldPop, 1, 1, -30, -160, 160, 70, 1, 1);
        UiKit.Label("Text", fieldPop.Transform, "", 36, Palette.Cream).RectTransform.Stretch();
        // Starts inactive with an empty text, so showing it takes both an activation and a text.
        fieldPop.GameObject.SetActive(false);

        // These three overlap, so their order matters: the open bench panel is 490 high and covers
        // the 300 high bottom bar, and the warning lies over both.
        Bottom(main);
        Inventory(main);
        Warning(main);
    }

    /// <summary>A currency chip with the same painted coin or gem as the menu's.</summary>
    static void Chip(Transform parent, string name, string iconName, float ax, float width)
    {
        var chip = UiKit.Panel(name, parent, Palette.Panel, 44f);
        chip.RaycastTarget = false;
        // ax serves as both anchor and pivot, so 0 sets the chip flush with the parent's left edge
        // and 1 flush with its right edge, whatever its width.
        At(chip, ax, 0.5f, 0, 0, width, 88, ax, 0.5f);
        var icon = UiKit.Icon("Icon", chip.Transform, iconName);
        At(icon, 0, 0.5f, 14, 0, 60, 60, 0, 0.5f);
        var t = UiKit.Label("Text", chip.Transform, "0", 50, Palette.Cream, TextAnchor.MiddleRight);
        t.Bold = true;
        t.RectTransform.Stretch(84, 24, 0, 0);
    }

    /// <summary>
    /// Like Chip, but with a small caption above the number and a coloured dot in place of a
    /// painted icon. The caller picks the side with ax, 0 for left and 1 for right.
    /// </summary>
    static void CountChip(Transform parent, string name, Color color, float ax, string caption)
    {
        var chip = UiKit.Panel(name, parent, Palette.Panel, 40f);
        chip.RaycastTarget = false;
        At(chip, ax, 0.5f, 0, 0, 190, 88, ax, 0.5f);
        var dot = Icon("Icon", chip.Transform, color, 40);
        At(dot, 0, 0.5f, 14, 0, 40, 40, 0, 0.5f);
        var cap = UiKit.Label("Caption", chip.Transform, caption, 24, Palette.Cream.WithAlpha(0.8f), TextAnchor.UpperLeft);
        // In the 88 high chip the caption's box runs from 6 to 44 below the top and the number's
        // from 30 to 86. The boxes overlap, and the upper and lower alignments keep the two texts
        // apart.
        cap.RectTransform.Stretch(64, 8, 6, 44);
        var t = UiKit.Label("Text", chip.Transform, "0", 46, Palette.Cream, TextAnchor.LowerLeft);
        t.Bold = true;
        t.RectTransform.Stretch(64, 8, 30, 2);
    }

    static void Bottom(Transform main)
    {
        var bottom = UiKit.Panel("BottomPanel", main, Palette.Panel, 0f);
        bottom.GameObject.RectTransform.Set(V(0, 0), V(1, 0), V(0.5f, 0), Vector2.Zero, V(0, 300));

        var inv = UiKit.Button("InventroyButton", bottom.Transform, "Bench", Palette.PanelLight, null, 40);
        At(inv, 0, 0.5f, 25, 10, 190, 190, 0, 0.5f);
        Caption(inv, "Units waiting");
        var badge = Icon("PopUp", inv.Transform, Palette.Berry, 46);
        // The positive offset pushes the badge 8 units out past the button's top right corner.
        At(badge, 1, 1, 8, 8, 46, 46, 1, 1);
        UiKit.Label("Text", badge.Transform, "!", 34, Palette.Cream).RectTransform.Stretch();

        var merge = UiKit.Button("AutoMergeButton", bottom.Transform, "Merge", Palette.Sky, null, 42);
        At(merge, 0, 0.5f, 230, 10, 190, 190, 0, 0.5f);
        Caption(merge, "Auto pair");

        var recruit = UiKit.Button("UnitGenerateButton", bottom.Transform, "", Palette.Leaf, null, 40);
        At(recruit, 0.5f, 0.5f, 70, 10, 300, 240);
        // Relies on UiKit.Button creating a child named "Text" even for an empty label. If that
        // child were missing or renamed, this line would throw a null reference exception.
        recruit.Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Content = "Recruit";
        var label = recruit.Transform.Find("Text")!.GameObject.RectTransform;
        // Turns the label into a 56 high strip along the top edge, which frees the middle for the
        // unit picture and the bottom for the price.
        label.Set(V(0, 1), V(1, 1), V(0.5f, 1), V(0, -6), V(0, 56));
        var outBg = Empty("OutBg", recruit.Transform);
        // Shares its anchor with the 110 wide disc below, so its 130 units show as a rim 10 wide
        // all round. Move or resize the two together.
        outBg.RectTransform.Place(V(0.5f, 0.55f), Vector2.Zero, V(130, 130), V(0.5f, 0.5f));
        var outSprite = UiKit.Panel("OutBgSprite", outBg.Transform, new Color(1, 1, 1, 0.15f), 65f);
        outSprite.RaycastTarget = false;
        outSprite.RectTransform.Stretch();
        var spriteBg = UiKit.Panel("UnitSpriteBg", recruit.Transform, Palette.LeafDark, 55f);
        spriteBg.RaycastTarget = false;
        // The filled type allows the disc to be drawn in part by a fill amount; the unit picture
        // on it gets the same type so that both can be revealed the same way.
        spriteBg.Type = ImageType.Filled;
        At(spriteBg, 0.5f, 0.55f, 0, 0, 110, 110);
        var unitSprite = UiKit.Panel("UnitSprite", spriteBg.Transform, Color.White, 0f);
        unitSprite.RaycastTarget = false;
        unitSprite.Type = ImageType.Filled;
        unitSprite.PreserveAspect = true;
        unitSprite.RectTransform.Stretch(6, 6, 6, 6);
        // The name comes from a StageUiManager constant. Use the constant here rather than a
        // literal, so that both sides keep the same name.
        var rank = UiKit.Label(StageUiManager.RecruitLevelLabel, spriteBg.Transform, "", 30, Palette.Cream, TextAnchor.LowerCenter);
        rank.Bold = true;
        rank.OutlineWidth = 3f;
        rank.RaycastTarget = false;
        rank.RectTransform.Stretch(0, 0, 2, 0);
        var price = UiKit.Panel("GoldPanel", recruit.Transform, new Color(0, 0, 0, 0.35f), 26f);
        price.RaycastTarget = false;
        // Spans 14 to 66 above the button's bottom. The rim is centred at 0.55 * 240 = 132 with a
        // radius of 65, so it starts at 67, and a taller price strip would run into it.
        At(price, 0.5f, 0, 0, 14, 200, 52, 0.5f, 0);
        var coin = UiKit.Icon("Coin", price.Transform, Icons.GoldName);
        At(coin, 0, 0.5f, 12, 0, 34, 34, 0, 0.5f);
        var pt = UiKit.Label("Text", price.Transform, "FREE", 38, StageUiManager.PopProcessColor);
        pt.Bold = true;
        pt.RectTransform.Stretch(44, 8, 0, 0);

        var battle = UiKit.Button("BattleButton", bottom.Transform, "Stage 1", Palette.Berry, null, 46);
        At(battle, 1, 0.5f, -25, 10, 230, 190, 1, 0.5f);
        Caption(battle, "Fight!");
    }

    /// <summary>
    /// Makes room for a second line on a finished button: its own "Text" child moves to the top 65%
    /// and a new "Caption" takes the bottom 40%. Both use fractions and no fixed size, so they
    /// follow the button's height. The button must have a child named "Text".
    /// </summary>
    static void Caption(Button b, string text)
    {
        var label = b.Transform.Find("Text")!.GameObject.RectTransform;
        label.Set(V(0, 0.35f), V(1, 1), V(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var cap = UiKit.Label("Caption", b.Transform, text, 26, Palette.Cream.WithAlpha(0.85f));
        cap.RectTransform.Set(V(0, 0), V(1, 0.4f), V(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
    }

    /// <summary>Canvas height of the bench panel; the bench camera point is placed to keep the board above it.</summary>
    public const float BenchPanelHeight = 490f;

    /// <summary>
    /// Builds the bench panel with all its slots while it is active and hides it at the end, so
    /// opening it later is only a matter of activating it.
    /// </summary>
    static void Inventory(Transform main)
    {
        var inven = UiKit.Panel("InvenPanel", main, Palette.Panel, 0f);
        inven.GameObject.RectTransform.Set(V(0, 0), V(1, 0), V(0.5f, 0), Vector2.Zero, V(0, BenchPanelHeight));

        var title = UiKit.Label("Title", inven.Transform, "Bench", 54, Palette.Cream, TextAnchor.MiddleLeft);
        title.Bold = true;
        At(title, 0, 1, 40, -20, 400, 80, 0, 1);
        var count = UiKit.Label("InvenCountText", inven.Transform, "0 / 0", 44, Palette.Gold, TextAnchor.MiddleRight);
        count.Bold = true;
        At(count, 1, 1, -190, -20, 300, 80, 1, 1);
        var close = RoundButton("CloseButton", inven.Transform, "X", Palette.Berry, 100, 52);
        At(close, 1, 1, -30, -10, 100, 100, 1, 1);

        // A faint fill: the zone covers the whole bench, whose own colour must still read as the bench.
        var drop = UiKit.Panel("DropZone", inven.Transform, new Color(1f, 0.85f, 0.3f, 0.05f), 30f);
        drop.OutlineWidth = 5f;
        drop.OutlineColor = new Color(1f, 0.85f, 0.3f, 0.45f);
        // The zone is created after the close button and so lies over it; as a raycast target it
        // would take that button's taps.
        drop.RaycastTarget = false;
        // The whole bench takes a dropped unit, not just the strip with the hint.
        drop.RectTransform.Stretch(8, 8, 8, 8);
        var hint = UiKit.Label("Hint", drop.Transform, "Drop units here · drag bench units onto the board", 34, Palette.Cream.WithAlpha(0.9f));
        hint.RaycastTarget = false;
        // Fits between the title row and the slots: with the zone's inset of 8 it runs from 103 to
        // 173 below the panel's top, and the slot area starts at 490 - 282 = 208.
        At(hint, 0.5f, 1, 0, -95, 1000, 70, 0.5f, 1);
        var zone = drop.GameObject.AddComponent<DropZone>();

        var scroll = UiKit.Panel("Scroll", inven.Transform, new Color(0, 0, 0, 0.2f), 30f);
        scroll.RaycastTarget = false;
        // Clips the grid to this box while the box's own dark fill stays visible.
        scroll.GameObject.AddComponent<Mask>().ShowMaskGraphic = true;
        At(scroll, 0.5f, 0, 0, 20, 1040, 262, 0.5f, 0);
        var grid = Empty("Grid", scroll.Transform);
        // Ten slots to a row. A row is 14 + 9 * 102 + 94 = 1026 wide, which leaves the same 14
        // margin inside 1040. Two rows reach down to 14 + 120 + 110 = 244 of 262; a third would
        // start at 254 and be clipped almost entirely.
        for (var i = 0; i < BattleSceneBuilder.BenchSlots; i++)
        {
            int col = i % 10, row = i / 10;
            var slot = UiKit.Panel("InvenSlot", grid.Transform, Palette.PanelLight, 20f);
            // Slot 13 is column 3 of row 1, so it lands at x = 14 + 306 = 320 and y = -14 - 120 =
            // -134, measured from the top left.
            At(slot, 0, 1, 14 + col * 102, -14 - row * 120, 94, 110, 0, 1);
            var mask = Empty("SpriteMask", slot.Transform);
            // The bottom inset of 30 keeps the picture clear of the level text under it.
            mask.RectTransform.Stretch(8, 8, 8, 30);
            mask.AddComponent<Mask>().ShowMaskGraphic = false;
            var pic = UiKit.Panel("Sprite", mask.Transform, Color.White, 0f);
            pic.RaycastTarget = false;
            pic.PreserveAspect = true;
            pic.RectTransform.Stretch();
            var level = UiKit.Label(InvenSlotCtrl.LevelLabel, slot.Transform, "", 26, Palette.Cream, TextAnchor.LowerCenter);
            level.Bold = true;
            level.OutlineWidth = 2f;
            level.RaycastTarget = false;
            level.RectTransform.Stretch(2, 2, 4, 2);
            slot.GameObject.AddComponent<Button>();
            // Added last, when the slot already has its picture, level text and button, so
            // whatever the controller looks up on its own slot is there.
            slot.GameObject.AddComponent<InvenSlotCtrl>();
        }

        // Created after the slots so that the picture it carries is drawn over them.
        var dropImage = GameObject.CreateUi("DropImage", inven.Transform);
        dropImage.RectTransform.Place(V(0.5f, 0.5f), Vector2.Zero, V(150, 150), V(0.5f, 0.5f));
        var child = Empty("ChildObject", dropImage.Transform);
        var ring = UiKit.Panel("Ring", child.Transform, Palette.Gold.WithAlpha(0.85f), 75f);
        ring.RaycastTarget = false;
        // Negative insets grow the ring 10 units past each side, to 170 around the 150 wide image.
        ring.RectTransform.Stretch(-10, -10, -10, -10);
        var pictureBack = UiKit.Panel("UnitSprite", child.Transform, Color.White, 20f);
        pictureBack.RaycastTarget = false;
        pictureBack.PreserveAspect = true;
        pictureBack.RectTransform.Stretch(8, 8, 8, 8);
        // Gives the drop zone a direct reference to its image. The zone was created earlier, so
        // this can be set only now.
        zone.dropImage = dropImage.AddComponent<DropImage>();
        inven.GameObject.SetActive(false);
    }

    static void Warning(Transform main)
    {
        var holder = Empty("WarningPanel", main);
        var banner = UiKit.Panel("SpaceFull", holder.Transform, new Color(0.55f, 0.12f, 0.15f, 0.92f), 36f);
        banner.RaycastTarget = false;
        At(banner, 0.5f, 0.62f, 0, 0, 900, 120);
        // The text shares its object with the background panel, so the group and the animator
        // below act on both as one.
        var text = banner.GameObject.AddComponent<Text>();
        text.FontSize = 48;
        text.Bold = true;
        text.Color = Palette.Cream;
        text.OutlineWidth = 3f;
        var group = banner.GameObject.AddComponent<CanvasGroup>();
        // Starts invisible, before the animator has applied its first state. Blocking stays off
        // because the banner is in place even when it can't be seen and would otherwise swallow
        // touches.
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        var ani = banner.GameObject.AddComponent<Animator>();
        // The clips address the empty path, meaning the animator's own object, so the animator has
        // to stay on the banner and not on its holder.
        ani.Controller = WarningController();
    }

    /// <summary>Hidden until "Warning" fires; then the banner pops in, holds and fades out (a new warning restarts it).</summary>
    static AnimatorController WarningController()
    {
        var c = new AnimatorController("Warning");
        c.AddTrigger("Warning");
        // A short looping clip that keeps the alpha at 0 for as long as no warning is shown.
        var hidden = c.AddState("Hidden", new AnimationClip("WarningHidden", 0.1f, loop: true).Alpha("", _ => 0f));
        // Alpha climbs for 0.15 s, holds until 1.4 s, then falls over 0.4 s: 0.5 at 0.075 s, 1 at
        // 1 s, 0.5 at 1.6 s and 0 at 1.8 s, where the clip ends. Scale goes from 0.85 to 1 during
        // the climb. Math.Max stops the alpha from dropping below 0.
        var show = new AnimationClip("WarningShow", 1.8f)
            .Alpha("", t => t < 0.15f ? t / 0.15f : t < 1.4f ? 1f : Math.Max(0f, 1f - (t - 1.4f) / 0.4f))
            .ScaleUniform("", t => t < 0.15f ? 0.85f + t : 1f);
        var shown = c.AddState("Show", show);
        // Starts from any state, and AllowSelf includes Show itself; without it a warning raised
        // while the banner is up could not replay it.
        c.AddAnyStateTransition(shown).If("Warning").AllowSelf(true);
        shown.AddTransition(hidden).ExitAt(1f);
        c.DefaultState = hidden;
        return c;
    }

    static KillFeed BattlePanel(Transform c)
    {
        var battle = Empty("BattlePanel", c).Transform;
        var pause = RoundButton("PauseButton", battle, "II", Palette.PanelLight, 110, 50);
        At(pause, 0, 1, 20, -20, 110, 110, 0, 1);
        // The escape takes exactly four hex digits, so this is the multiplication sign followed by
        // the digit 1, and the button reads as single speed.
        var speed = RoundButton("SpeedButton", battle, "\u00D71", Palette.PanelLight, 110, 50);
        At(speed, 0, 1, 150, -20, 150, 110, 0, 1);

        var feedBox = GameObject.CreateUi("KillFeedContaner", battle);
        feedBox.RectTransform.Place(V(0, 0), V(30, 140), V(640, 46), V(0, 0));
        var feed = feedBox.AddComponent<KillFeed>();

        // Created after the pause and speed buttons, so it covers them. Its two buttons are
        // siblings of the box, made after it and placed from the same centre, so they do not
        // follow if the box is moved.
        var pausePanel = UiKit.Panel("PausePanel", battle, new Color(0, 0, 0, 0.6f), 0f);
        pausePanel.RectTransform.Stretch();
        var box = UiKit.Panel("Box", pausePanel.Transform, Palette.Panel, 40f);
        At(box, 0.5f, 0.5f, 0, 0, 700, 560);
        var title = UiKit.Label("Title", box.Transform, "Paused", 80, Palette.Cream);
        title.Bold = true;
        At(title, 0.5f, 1, 0, -40, 600, 110, 0.5f, 1);
        var play = UiKit.Button("PlayButton", pausePanel.Transform, "Resume", Palette.Leaf, null, 54);
        At(play, 0.5f, 0.5f, 0, 10, 480, 130);
        var home = UiKit.Button("HomeButton", pausePanel.Transform, "Leave battle", Palette.Berry, null, 50);
        At(home, 0.5f, 0.5f, 0, -160, 480, 120);
        return feed;
    }

    static void StageClearPanel(Transform c)
    {
        var panel = UiKit.Panel("StageClearPanel", c, new Color(0.05f, 0.07f, 0.1f, 0.82f), 0f);
        panel.RectTransform.Stretch();
        // the card holds the title, the line under it and the reward row; the button sits just below it
        var card = UiKit.Panel("Card", panel.Transform, Palette.Panel, 48f);
        At(card, 0.5f, 0.59f, 0, 0, 900, 780);
        // The victory and defeat panels put their titles at 0.72 and their subtitles at 0.64 of
        // the height, so they overlap exactly and only one may be visible at a time.
        var victory = Empty("VictoryPanel", panel.Transform);
        var vt = UiKit.Label("Title", victory.Transform, "Victory!", 130, Palette.Gold);
        vt.Bold = true;
        vt.OutlineWidth = 6f;
        At(vt, 0.5f, 0.72f, 0, 0, 900, 180);
        var vs = UiKit.Label("Subtitle", victory.Transform, "Stage cleared", 50, Palette.Cream);
        At(vs, 0.5f, 0.64f, 0, 0, 900, 80);
        var defeat = Empty("DefeatPanel", panel.Transform);
        var dt = UiKit.Label("Title", defeat.Transform, "Defeat", 130, Palette.Berry);
        dt.Bold = true;
        dt.OutlineWidth = 6f;
        At(dt, 0.5f, 0.72f, 0, 0, 900, 180);
        var ds = UiKit.Label("Subtitle", defeat.Transform, "Merge stronger animals and try again", 44, Palette.Cream);
        At(ds, 0.5f, 0.64f, 0, 0, 900, 80);

        var rewards = GameObject.CreateUi("RewardGrid", panel.Transform);
        rewards.RectTransform.Place(V(0.5f, 0.5f), V(0, 0), V(860, 200), V(0.5f, 0.5f));
        var colours = new[] { Palette.Gold, Palette.Gem, Color.FromBytes(0xB0, 0x7A, 0x44), Palette.Leaf, Color.White };
        var layout = rewards.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 12f;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        // The layout group sets positions only, so each slot keeps its own 160 by 200. Five slots
        // and four gaps need 800 + 48 = 848 of the 860 units.
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        // Position decides the picture: slot 0 is gold and slot 1 gems. The count must not exceed
        // the length of the colours array, which the later slots index.
        for (var i = 0; i < 5; i++)
        {
            var slot = UiKit.Panel("RewardSlot", rewards.Transform, Palette.PanelLight, 28f);
            slot.RectTransform.Place(V(0, 0.5f), Vector2.Zero, V(160, 200), V(0, 0.5f));
            // Gold and gems show the same painted coin and gem as every other screen; the others get their picture when shown.
            var pic = i < 2 ? UiKit.Icon("Sprite", slot.Transform, i == 0 ? Icons.GoldName : Icons.GemName) : Icon("Sprite", slot.Transform, colours[i], 90);
            At(pic, 0.5f, 1, 0, -18, 90, 90, 0.5f, 1);
            var t = UiKit.Label("Text", slot.Transform, "", 36, Palette.Cream);
            t.Bold = true;
            At(t, 0.5f, 0, 0, 12, 150, 60, 0.5f, 0);
        }
        // Added once all five slots exist, so the controller can find them under its own object.
        rewards.AddComponent<RewardSlotCtrl>();
        var back = UiKit.Button("BackButton", panel.Transform, "Continue", Palette.Leaf, null, 56);
        At(back, 0.5f, 0.3f, 0, 0, 520, 140);
        panel.GameObject.AddComponent<StageClearPanelCtrl>();
    }

    static void PopUpPanel(Transform c)
    {
        var panel = UiKit.Panel("PopUpPanel", c, new Color(0, 0, 0, 0.65f), 0f);
        panel.RectTransform.Stretch();
        var card = UiKit.Panel("Card", panel.Transform, Palette.Panel, 48f);
        // The texts, picture and button below are siblings of the card, placed from the same
        // centre, so they must stay within its 490 units up and down. The title reaches 435 and
        // the close button -460.
        At(card, 0.5f, 0.5f, 0, 0, 820, 980);
        var title = UiKit.Label("Title", panel.Transform, "New unit found!", 70, Palette.Gold);
        title.Bold = true;
        At(title, 0.5f, 0.5f, 0, 380, 800, 110);
        var pic = UiKit.Panel("UnitSprite", panel.Transform, Color.White, 30f);
        pic.PreserveAspect = true;
        pic.RaycastTarget = false;
        At(pic, 0.5f, 0.5f, 0, 40, 520, 520);
        var name = UiKit.Label("UnitName", panel.Transform, "", 60, Palette.Cream);
        name.Bold = true;
        At(name, 0.5f, 0.5f, 0, -270, 800, 90);
        var close = UiKit.Button("CloseButton", panel.Transform, "Great!", Palette.Leaf, null, 54);
        At(close, 0.5f, 0.5f, 0, -400, 420, 120);
    }

    static void TutorialPanel(Transform c)
    {
        // Clear until a tutorial step dims it (the second recruit step never does).
        var panel = UiKit.Panel("TutorialPanel", c, Color.Clear, 0f);
        panel.RectTransform.Stretch();
        var arrow = UiKit.Label("Arrow", panel.Transform, "v", 120, Palette.Gold);
        arrow.Bold = true;
        arrow.OutlineWidth = 6f;
        // Points at the recruit button: the same offset of 70 from the centre, and 30 units above
        // the 300 high bottom bar. Each arrow repeats its button's position by hand, so moving a
        // button means moving its arrow too.
        At(arrow, 0.5f, 0, 70, 330, 160, 160, 0.5f, 0);
        var text = UiKit.Label("RecruitText", panel.Transform, "Recruit Wolves ( 0 / 7 )", 54, Palette.Cream);
        text.Bold = true;
        text.OutlineWidth = 4f;
        At(text, 0.5f, 0, 0, 500, 1000, 90, 0.5f, 0);
        var battleArrow = UiKit.Label("BattleArrow", panel.Transform, "v", 120, Palette.Gold);
        battleArrow.Bold = true;
        battleArrow.OutlineWidth = 6f;
        // Centred over the battle button, whose middle is 25 + 230 / 2 = 140 from the right edge.
        At(battleArrow, 1, 0, -140, 330, 160, 160, 0.5f, 0);
        var mergeArrow = UiKit.Label("MergeArrow", panel.Transform, "v", 120, Palette.Gold);
        mergeArrow.Bold = true;
        mergeArrow.OutlineWidth = 6f;
        // Centred over the merge button, whose middle is 230 + 190 / 2 = 325 from the left edge.
        At(mergeArrow, 0, 0, 325, 330, 160, 160, 0.5f, 0);
        // Named through the StageUiManager constant, which must stay the single source of this
        // name.
        var skip = UiKit.Button(StageUiManager.TutorialSkipButton, panel.Transform, "Skip tutorial", Palette.Night, null, 40);
        At(skip, 0, 1, 24, -260, 320, 90, 0, 1);
    }
}
