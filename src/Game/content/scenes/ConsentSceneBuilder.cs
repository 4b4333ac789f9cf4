/*
 * Builds the consent scene from back to front: background and meadow, the terms card, the starting
 * card and then two notices, each lying over what came before. The object with PrivacyManager is
 * created last, once the whole tree exists. The canvas name and the link ids come from
 * PrivacyManager's constants, which ties the layout to the code that uses it. Title and Meadow run
 * twice, so the starting card repeats the look of the main screen.
 */
using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// The consent screen: the terms card with its two check boxes and the Play button, the title card shown while the
/// game starts, and the notices for a pending ad consent and a missing connection.
/// </summary>
public static class ConsentSceneBuilder
{
    public static readonly Color Grey = Color.FromBytes(0x8A, 0x93, 0x9E);

    public static void Build(Scene scene)
    {
        // Comes first because the icons below are requested by name and Meadow reads the list of
        // art entries.
        GameArt.RegisterAll();
        var cam = new GameObject("Main Camera");
        cam.Tag = Tags.MainCamera;
        cam.AddComponent<Camera>().BackgroundColor = Palette.Night;

        // PrivacyManager owns this name; use its constant so that the two cannot drift apart.
        var canvas = Canvas.Create(PrivacyManager.CanvasName);
        var root = canvas.Transform;
        var bg = UiKit.Panel("Background", root, Palette.Night, 0f);
        bg.RectTransform.Stretch();
        bg.RaycastTarget = false;
        Meadow(root);
        Title(root, 0.86f);

        var card = UiKit.Panel("TermsPanel", root, Palette.Panel, 44f);
        card.OutlineWidth = 5f;
        card.OutlineColor = new Color(1f, 1f, 1f, 0.12f);
        card.RectTransform.Place(new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(940, 1000), new Vector2(0.5f, 0.5f));

        var heading = UiKit.Label("Heading", card.Transform, "Before you play", 68f, Palette.Cream);
        heading.Bold = true;
        heading.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(860, 90), new Vector2(0.5f, 0.5f));

        var intro = UiKit.Label("Intro", card.Transform,
            "Menagerie keeps your progress on this device and shows ads to stay free. Please read and accept both to start.",
            40f, Palette.Sky, TextAnchor.UpperCenter);
        intro.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -160), new Vector2(820, 160), new Vector2(0.5f, 1f));

        var detail = GameObject.CreateUi("DetailContent", card.Transform);
        detail.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(840, 380), new Vector2(0.5f, 0.5f));
        // The rows are centred at 0.75 and 0.25 of the 380 high area, which is 190 apart, so the
        // 150 high texts keep 40 units between them. The link id in the markup tells which
        // document was tapped.
        CheckRow(detail.Transform, "PrivacyButton", "PrivacyText", 0.75f,
            $"I have read and accept the <link=\"{PrivacyManager.PrivacyLinkId}\"><color=#FFC83D><b>Privacy Policy</b></color></link>.");
        CheckRow(detail.Transform, "TermsButton", "TermsText", 0.25f,
            $"I agree to the <link=\"{PrivacyManager.TermsLinkId}\"><color=#FFC83D><b>Terms of Use</b></color></link>.");

        // The inactive Play button is a picture of one: grey, with the reason it cannot be pressed yet.
        var empty = UiKit.Panel("PlayButton_Empty", card.Transform, Grey, 36f);
        empty.OutlineWidth = 4f;
        empty.OutlineColor = new Color(0, 0, 0, 0.25f);
        empty.TintMultiplier = new Color(1f, 1f, 1f, 0.7f);
        empty.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 170), new Vector2(600, 150), new Vector2(0.5f, 0.5f));
        var emptyText = UiKit.Label("Text", empty.Transform, "Play", 64f, Palette.Cream);
        emptyText.Bold = true;
        emptyText.RectTransform.Stretch();
        var hint = UiKit.Label("Hint", empty.Transform, "Tick both boxes to play", 34f, Palette.Sky);
        // A child of the grey picture, so it disappears together with it. It is centred 50 below
        // the picture's lower edge, which still lies inside the card.
        hint.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, -50), new Vector2(700, 50), new Vector2(0.5f, 0.5f));

        var play = UiKit.Button("PlayButton", card.Transform, "Play", Palette.Leaf, null, 64f);
        // Has the same anchor, offset and size as the grey picture, so swapping one for the other
        // does not shift anything. Change both together.
        play.GameObject.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 170), new Vector2(600, 150), new Vector2(0.5f, 0.5f));

        // Shown once the terms are accepted, over the card, while the game starts.
        var set = UiKit.Panel("PlayerSetContent", root, Palette.Night, 0f);
        set.RectTransform.Stretch();
        Meadow(set.Transform);
        Title(set.Transform, 0.62f);
        var starting = UiKit.Label("Starting", set.Transform, "Starting…", 48f, Palette.Cream);
        starting.RectTransform.Place(new Vector2(0.5f, 0.4f), Vector2.Zero, new Vector2(800, 80), new Vector2(0.5f, 0.5f));

        // Both notices come after the starting card and so can cover it. This backdrop, at 0.6
        // alpha, lets the screen show through, while the connection notice at 0.92 nearly hides
        // it.
        Notice(root, "GdprBackground", Icons.StarName, "Checking your ad settings…",
            "This takes a moment the first time.", new Color(0.05f, 0.07f, 0.1f, 0.6f));
        Notice(root, "WifiBackground", Icons.LockName, "No connection",
            "Menagerie needs the internet once, to check your ad settings. Connect and it carries on by itself.",
            new Color(0.05f, 0.07f, 0.1f, 0.92f));

        // Created last so that the canvas and everything on it exist before PrivacyManager starts,
        // with the sounds already on the same object.
        var manager = new GameObject("PrivacyManager");
        manager.AddComponent<ConsentSounds>();
        manager.AddComponent<PrivacyManager>();
    }

    /// <summary>
    /// The subtitle uses the same anchor height as the title and hangs 140 units below it, so y
    /// moves the pair as one.
    /// </summary>
    static void Title(Transform parent, float y)
    {
        var title = UiKit.Label("Title", parent, "Menagerie", 150f, Palette.Gold);
        title.Bold = true;
        title.OutlineWidth = 6f;
        title.RectTransform.Place(new Vector2(0.5f, y), Vector2.Zero, new Vector2(1000, 220), new Vector2(0.5f, 0.5f));
        var sub = UiKit.Label("Subtitle", parent, "Merge · Battle · Conquer", 54f, Palette.Cream);
        sub.RectTransform.Place(new Vector2(0.5f, y), new Vector2(0, -140), new Vector2(1000, 80), new Vector2(0.5f, 0.5f));
    }

    /// <summary>A strip of grass along the bottom with a few of the animals standing on it.</summary>
    static void Meadow(Transform parent)
    {
        var grass = UiKit.Panel("Meadow", parent, Palette.LeafDark, 0f);
        grass.RectTransform.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0, 150));
        grass.RaycastTarget = false;
        // Keeps the names of animal portraits. An entry without a subject gives null in the
        // comparison and is dropped rather than throwing.
        var portraits = GameArt.Entries
            .Where(e => e.Kind == "Portrait" && e.Subject?.Race == GameManager.UnitRace.Animal)
            .Select(e => e.Name).ToList();
        // Without portraits the grass strip stays, just with no animals on it; the index below
        // would otherwise become -1.
        if (portraits.Count == 0) return;
        float[] xs = [-380f, -130f, 130f, 380f];
        for (var i = 0; i < xs.Length; i++)
        {
            // Spreads the four picks over the list: ten portraits give a step of 2 and indices 0,
            // 2, 4 and 6. With fewer than four the step stays 1 and the last one repeats, so two
            // portraits give 0, 1, 1, 1.
            var name = portraits[Math.Min(portraits.Count - 1, i * Math.Max(1, portraits.Count / xs.Length))];
            var icon = UiKit.Icon("Animal" + i, parent, name);
            icon.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(xs[i], 80), new Vector2(190, 190), new Vector2(0.5f, 0f));
        }
    }

    /// <summary>
    /// One consent row: a check box on the left and its text on the right, both centred at height y
    /// of the parent. The text starts at 150, clear of the box that ends at 120, and ends at 840,
    /// the parent's full width.
    /// </summary>
    static void CheckRow(Transform parent, string buttonName, string textName, float y, string markup)
    {
        var box = UiKit.Panel(buttonName, parent, Palette.Cream, 20f);
        box.OutlineWidth = 5f;
        box.OutlineColor = Palette.Gold;
        box.RectTransform.Place(new Vector2(0f, y), new Vector2(10, 0), new Vector2(110, 110), new Vector2(0f, 0.5f));
        box.GameObject.AddComponent<Button>();
        var check = UiKit.Icon("Check", box.Transform, Icons.CheckName);
        check.RectTransform.Stretch(8, 8, 8, 8);

        var text = UiKit.Label(textName, parent, markup, 44f, Palette.Cream, TextAnchor.MiddleLeft);
        text.RectTransform.Place(new Vector2(0f, y), new Vector2(150, 0), new Vector2(690, 150), new Vector2(0f, 0.5f));
        // Link taps are handled on the text and the button sits on the box, so opening a document
        // and ticking the box are separate touches.
        text.GameObject.AddComponent<TextLink>();
    }

    /// <summary>
    /// A full-screen backdrop with a centred card for icon, title and body. The body hangs from its
    /// top edge at 260 and has 160 units, so longer text must still end by 420 of the card's 460.
    /// </summary>
    static void Notice(Transform parent, string name, string icon, string title, string body, Color backdrop)
    {
        var back = UiKit.Panel(name, parent, backdrop, 0f);
        back.RectTransform.Stretch();
        var card = UiKit.Panel("Card", back.Transform, Palette.Panel, 40f);
        card.OutlineWidth = 5f;
        card.OutlineColor = Palette.Gold;
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820, 460), new Vector2(0.5f, 0.5f));
        var pic = UiKit.Icon("Icon", card.Transform, icon);
        pic.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(120, 120), new Vector2(0.5f, 0.5f));
        var t = UiKit.Label("Title", card.Transform, title, 58f, Palette.Cream);
        t.Bold = true;
        t.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -210), new Vector2(760, 80), new Vector2(0.5f, 0.5f));
        var b = UiKit.Label("Text", card.Transform, body, 38f, Palette.Sky, TextAnchor.UpperCenter);
        b.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -260), new Vector2(740, 160), new Vector2(0.5f, 1f));
    }
}
