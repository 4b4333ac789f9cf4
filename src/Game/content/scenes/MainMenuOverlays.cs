/*
 * Lays out the main menu's pop-ups and covers as trees of UI objects under the transform passed
 * in. The chest and epic results share ResultContents for their children and ResultController for
 * their motion, while the unlock and warning overlays carry small animators of their own.
 * Animation clips address children by path from the object that holds the Animator, so object
 * names and clip paths must change together. Close and skip buttons go through Call to UIManager,
 * and labels built with empty text stay blank until other code fills them.
 */
using Menagerie.Engine;

namespace Menagerie.Game;

// The overlays that sit above the panels: chest and epic results, the unlock pop-up, the warning banner, the tutorial.
public static partial class MainMenuSceneBuilder
{
    /// <summary>
    /// Gives a full-screen dark backdrop whose raycast target catches presses that would otherwise
    /// reach the panels behind it. At 0.88 alpha the menu still shows through faintly.
    /// </summary>
    static Image Overlay(Transform c, string name)
    {
        var o = Box(name, c, new Color(0.02f, 0.03f, 0.05f, 0.88f), 0f, raycast: true);
        o.RectTransform.Stretch();
        return o;
    }

    /// <summary>
    /// Shared by both results: chest adds the box picture and lowers the unit card from 60 to -40
    /// to make room for it. ResultController animates Contents, Box and the card by these names.
    /// </summary>
    static void ResultContents(Transform overlay, string heading, bool chest)
    {
        var contents = Node("Contents", overlay);
        Label("Heading", contents.Transform, heading, 80f, Palette.Gold).RectTransform.Place(V(0.5f, 1), V(0, -300), V(1000, 120), V(0.5f, 1));
        if (chest)
        {
            var box = Pic("Box", contents.Transform, ChestSpriteName(0));
            box.RectTransform.Place(V(0.5f, 0.5f), V(0, 430), V(380, 380));
        }
        var card = UnitCard("DictionarySlot (15)", contents.Transform);
        At(card, 0.5f, 0.5f, 0, chest ? -40 : 60, 440, 540);
        MenuFind.Get<Text>(card.Transform, "Title").FontSize = 44f;
        var lvTitle = Label("LevelUpText", contents.Transform, "LEVEL UP!", 60f, Palette.Leaf);
        lvTitle.RectTransform.Place(V(0.5f, 0.5f), V(0, -390), V(800, 80));
        var info = GameObject.CreateUi("LevlUpInfo", contents.Transform);
        info.RectTransform.Place(V(0.5f, 0.5f), V(0, -480), V(600, 90));
        Label("BeforeLv", info.Transform, "", 60f, Palette.Cream).RectTransform.Set(V(0, 0), V(0.4f, 1), V(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Pic("Arrow", info.Transform, Icons.ArrowName("Right")).RectTransform.Set(V(0.4f, 0.1f), V(0.6f, 0.9f), V(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Label("NextLv", info.Transform, "", 60f, Palette.Gold).RectTransform.Set(V(0.6f, 0), V(1, 1), V(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
    }

    /// <summary>The result pop-up animation: the chest shakes with its three sound cues, then the unit card pops in.</summary>
    static AnimatorController ResultController(bool chest)
    {
        var c = new AnimatorController(chest ? "ChestOpen" : "EpicOpen");
        var clip = new AnimationClip("Open", chest ? 1.6f : 0.6f);
        var cardAt = chest ? 1.0f : 0.1f;
        // The card is hidden at scale 0 until cardAt, then jumps to 0.4 and grows by 3 a second,
        // reaching full size 0.2 s later: at 1.2 s for a chest and 0.3 s for an epic reward, both
        // inside the clip.
        clip.ScaleUniform("Contents/DictionarySlot (15)", t => t < cardAt ? 0f : Math.Min(1f, 0.4f + (t - cardAt) * 3f));
        if (chest)
        {
            // The swing widens with time, up to 8 * 0.9 = 7.2, and stops at 0.9 s, just before the
            // last sound and the card at 1.0 s.
            clip.Rotate("Contents/Box", t => new Vector3(0, 0, t < 0.9f ? 8f * MathF.Sin(t * 40f) * t : 0f));
            // Swells from 1 to 1.09 while shaking, then shrinks by 1 a second from 1.1 to the
            // floor of 0.6, which it meets at 1.4 s.
            clip.ScaleUniform("Contents/Box", t => t < 0.9f ? 1f + 0.1f * t : Math.Max(0.6f, 1.1f - (t - 0.9f)));
            clip.Event(0.05f, "BoxStartSound").Event(0.5f, "BoxMiddileSound").Event(0.95f, "BoxLastSound");
        }
        else clip.Event(0.05f, "UnlockSound");
        c.DefaultState = c.AddState("Open", clip);
        return c;
    }

    static void BuildBoxOpenPanel(Transform c)
    {
        var o = Overlay(c, "BoxOpenPanel");
        ResultContents(o.Transform, "You got", true);
        CloseButton(o.Transform, "Nice!", u => u.BoxOpenPanelClose());
        o.GameObject.AddComponent<UnlockSoundConectter>();
        o.GameObject.AddComponent<Animator>().Controller = ResultController(true);
        var ctrl = o.GameObject.AddComponent<BoxOpenPanelCtrl>();
        for (var i = 0; i < 3; i++) ctrl.BoxSpriteList.Add(SpriteLibrary.Get(ChestSpriteName(i)));
    }

    static void BuildEpicOpenPanel(Transform c)
    {
        var o = Overlay(c, "EpicOpenPanel");
        ResultContents(o.Transform, "Epic reward!", false);
        CloseButton(o.Transform, "Great!", u => u.EpicOpenPanelClose());
        o.GameObject.AddComponent<UnlockSoundConectter>();
        o.GameObject.AddComponent<Animator>().Controller = ResultController(false);
        o.GameObject.AddComponent<EpicOpenPanelCtrl>();
    }

    static Button CloseButton(Transform parent, string label, Action<UIManager> close)
    {
        var b = Btn("CloseButton", parent, label, Color.White, Call(close), 60f);
        b.GetComponent<Image>()!.Sprite = SpriteLibrary.Get(Icons.ButtonName("Green"));
        At(b, 0.5f, 0, 0, 220, 520, 150, 0.5f, 0);
        return b;
    }

    /// <summary>
    /// Builds the world and raid versions on top of each other in one overlay and hides neither.
    /// Both are direct children, so the pop clip can reach them by name.
    /// </summary>
    static void BuildUnlockPanel(Transform c)
    {
        var o = Overlay(c, "UnlockPanel");
        var world = Node("WorldUnlock", o.Transform);
        Label("Heading", world.Transform, "New world unlocked!", 76f, Palette.Gold).RectTransform.Place(V(0.5f, 1), V(0, -360), V(1000, 120), V(0.5f, 1));
        var slot = WorldCard(world.Transform, "Slot", false);
        At(slot, 0.5f, 0.5f, 0, 80, 900, 700);
        slot.AddComponent<UnlockWorldSlotCtrl>();
        // "Let's go!" takes the player to what just opened (the pop-up closes as well).
        CloseButton(world.Transform, "Let's go!", u => u.WorldPanelOpen());
        var raid = Node("RaidUnlock", o.Transform);
        Label("Heading", raid.Transform, "New raid unlocked!", 76f, Palette.Berry).RectTransform.Place(V(0.5f, 1), V(0, -360), V(1000, 120), V(0.5f, 1));
        var frame = Box("Frame", raid.Transform, Palette.PanelLight, 40f);
        At(frame, 0.5f, 0.5f, 0, 80, 900, 700);
        var sprite = Pic("Sprite", raid.Transform, null);
        sprite.PreserveAspect = false;
        At(sprite, 0.5f, 0.5f, 0, 100, 860, 560);
        Label("Name", raid.Transform, "", 60f, Palette.Gold).RectTransform.Place(V(0.5f, 0.5f), V(0, -230), V(860, 90));
        CloseButton(raid.Transform, "Let's go!", u => u.RaidPanelOpen());
        // One clip scales both versions, so it works whichever is showing. 0.6 + 1.6 * t reaches
        // full size at 0.25 s, and the rest of the 0.5 s holds still.
        var pop = new AnimatorController("UnlockPop");
        pop.DefaultState = pop.AddState("Pop", new AnimationClip("Pop", 0.5f)
            .ScaleUniform("WorldUnlock", t => Math.Min(1f, 0.6f + t * 1.6f))
            .ScaleUniform("RaidUnlock", t => Math.Min(1f, 0.6f + t * 1.6f)));
        o.GameObject.AddComponent<Animator>().Controller = pop;
        o.GameObject.AddComponent<UnlockPanelCtrl>();
    }

    static void BuildWarning(Transform c)
    {
        var holder = GameObject.CreateUi("WarningPanel", c);
        holder.RectTransform.Stretch();
        var banner = Box("WarningAni", holder.Transform, new Color(0.1f, 0.12f, 0.18f, 0.95f), 40f);
        banner.OutlineWidth = 5f;
        banner.OutlineColor = Palette.Gold;
        At(banner, 0.5f, 0.5f, 0, 260, 900, 130);
        var text = Label("WarningText", banner.Transform, "", 52f);
        text.RectTransform.Stretch(20, 20, 0, 0);
        // The group hides the banner by alpha, so the object stays active and its animator can
        // take the trigger. With BlocksRaycasts off it lets presses through even while it shows.
        var group = banner.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        var ani = banner.GameObject.AddComponent<Animator>();
        var ctl = new AnimatorController("Warning");
        ctl.AddTrigger("Warning");
        // The empty path means the banner itself, which holds the Animator. Looping keeps alpha at
        // 0 until a trigger comes.
        var hidden = ctl.AddState("Hidden", new AnimationClip("WarningHidden", 0.1f, loop: true).Alpha("", _ => 0f));
        // Fades in over 0.12 s while growing from 0.85 to 0.85 + 0.12 * 1.25 = 1, holds until 1.4
        // s, then fades out over 0.4 s to end at exactly 1.8 s.
        var show = ctl.AddState("Show", new AnimationClip("WarningShow", 1.8f)
            .Alpha("", t => t < 0.12f ? t / 0.12f : t < 1.4f ? 1f : Math.Max(0f, 1f - (t - 1.4f) / 0.4f))
            .ScaleUniform("", t => t < 0.12f ? 0.85f + t * 1.25f : 1f));
        // AllowSelf restarts the banner when a second warning comes while the first is still up.
        ctl.AddAnyStateTransition(show).If("Warning").AllowSelf(true);
        show.AddTransition(hidden).ExitAt(1f);
        ctl.DefaultState = hidden;
        ani.Controller = ctl;
    }

    static void BuildTutorialPanel(Transform c)
    {
        // Invisible but a raycast target over the whole screen, so the menu beneath can't be
        // pressed and the player has to use the buttons placed on this panel.
        var panel = Box("TutorialPanel", c, Color.Clear, 0f, raycast: true);
        panel.RectTransform.Stretch();
        void ArrowAt(string name, string dir, float ax, float ay, float x, float y, bool horizontal)
        {
            var a = Pic(name, panel.Transform, Icons.ArrowName(dir), Palette.Gold);
            At(a, ax, ay, x, y, 150, 150);
            // horizontal is passed by hand and must agree with dir: true for Left and Right, false
            // for Down.
            a.GameObject.AddComponent<TutorialArrow>().isHorizontal = horizontal;
        }
        ArrowAt("Arrow", "Down", 0.5f, 0, 0, 380, false);
        ArrowAt("QuestArrow", "Down", 0.5f, 0, 0, 780, false);
        ArrowAt("UpgradeArrow", "Left", 0, 1, 300, -526, true);
        ArrowAt("StatUpgradeArrow", "Right", 1, 1, -420, -535, true);
        // A nearly clear press area placed by fixed numbers: it spans 72 to 352 from the right
        // edge, level with the arrow beside it. Moving what lies beneath does not move it.
        var up = Box("StatUpgradeButton", panel.Transform, new Color(1, 1, 1, 0.01f), 30f, raycast: true);
        At(up, 1, 1, -72, -535, 280, 130, 1, 0.5f);
        up.GameObject.AddComponent<Button>();
        // The tutorial's presses count whether or not the gold lasts; this says how many are still to come.
        var hint = Box(UIManager.TutorialTapHint, up.Transform, Palette.Night, 28f);
        At(hint, 0.5f, 0, 0, -8, 300, 64, 0.5f, 1);
        Label("Text", hint.Transform, "", 34f, Palette.Cream).RectTransform.Stretch();
        ArrowAt("NextArrow", "Down", 0.5f, 0, 0, 330, false);
        var next = Btn("NextButton", panel.Transform, "Next", Palette.Leaf, null, 56f);
        At(next, 0.5f, 0, 0, 160, 420, 140, 0.5f, 0);
        ArrowAt("CloseArrow", "Right", 1, 1, -170, -235, true);
        var close = Box("CloseButton", panel.Transform, new Color(1, 1, 1, 0.01f), 45f, raycast: true);
        At(close, 1, 1, -48, -190, 100, 100, 1, 1);
        close.GameObject.AddComponent<Button>();
        var skip = Btn(UIManager.TutorialSkipButton, panel.Transform, "Skip tutorial", Palette.Night, Call(u => u.TutorialSkip()), 32f);
        skip.GetComponent<Image>()!.CornerRadius = 40f;
        // In the top bar, between the currencies and the settings button, clear of the title.
        At(skip, 1, 1, -140, -28, 290, 84, 1, 1);
        // Created last inside the tutorial panel, so its backdrop covers the arrows and buttons
        // above and takes their presses.
        var end = Overlay(panel.Transform, "TutorialEndPanel");
        var contents = Node("Contents", end.Transform);
        Label("Heading", contents.Transform, "Tutorial complete!", 76f, Palette.Gold).RectTransform.Place(V(0.5f, 0.5f), V(0, 300), V(1000, 120));
        Label("Reward", contents.Transform, "1,000 gold and 200 gems", 56f, Palette.Cream).RectTransform.Place(V(0.5f, 0.5f), V(0, 120), V(1000, 90));
        var get = Btn("GetButton", contents.Transform, "Collect", Color.White, null, 60f);
        get.GetComponent<Image>()!.Sprite = SpriteLibrary.Get(Icons.ButtonName("Green"));
        At(get, 0.5f, 0.5f, 0, -120, 520, 150);
    }
}
