using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// "MainMenu": the canvas "CanvasCom/Canvas" with the main screen first, the nine switchable panels at positions 1 to
/// 9 in the menu manager's order, then the overlays; the menu manager is attached last, once every path exists.
/// </summary>
public static partial class MainMenuSceneBuilder
{
    public static void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera");
        cam.Tag = Tags.MainCamera;
        cam.AddComponent<Camera>().BackgroundColor = Palette.Night;

        var com = new GameObject("CanvasCom");
        var canvas = Canvas.Create("Canvas", com.Transform, 0);
        var c = canvas.Transform;
        BuildMainPanel(c);
        BuildUpgradePanel(c);
        BuildDictionaryPanel(c);
        BuildWorldPanel(c);
        BuildRaidPanel(c);
        BuildBoxPanel(c);
        BuildAchievePanel(c);
        BuildShopPanel(c);
        BuildAdBoostPanel(c);
        BuildSettingPanel(c);
        BuildBoxOpenPanel(c);
        BuildEpicOpenPanel(c);
        BuildUnlockPanel(c);
        BuildWarning(c);
        BuildTutorialPanel(c);
        com.AddComponent<UIManager>();
    }

    static UIManager Ui => GameObject.FindObjectOfType<UIManager>(true)!;

    /// <summary>A click action that reaches the menu manager when the button is pressed (it does not exist yet while building).</summary>
    static Action Call(Action<UIManager> a) => () => a(Ui);

    // ---- small builders ----

    static Vector2 V(float x, float y) => new(x, y);

    static RectTransform At(GameObject go, float ax, float ay, float x, float y, float w, float h, float px = 0.5f, float py = 0.5f)
        => go.RectTransform.Place(V(ax, ay), V(x, y), V(w, h), V(px, py));

    static RectTransform At(Component c, float ax, float ay, float x, float y, float w, float h, float px = 0.5f, float py = 0.5f)
        => At(c.GameObject, ax, ay, x, y, w, h, px, py);

    static GameObject Node(string name, Transform parent)
    {
        var go = GameObject.CreateUi(name, parent);
        go.RectTransform.Stretch();
        return go;
    }

    static Image Pic(string name, Transform parent, string? sprite, Color? color = null)
    {
        var img = UiKit.Panel(name, parent, color ?? Color.White, 0f);
        img.Sprite = sprite == null ? null : SpriteLibrary.Get(sprite);
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        return img;
    }

    static Image Box(string name, Transform parent, Color color, float radius = 28f, bool raycast = false)
    {
        var img = UiKit.Panel(name, parent, color, radius);
        img.RaycastTarget = raycast;
        return img;
    }

    static Text Label(string name, Transform parent, string content, float size, Color? color = null, TextAnchor align = TextAnchor.MiddleCenter, bool bold = true)
    {
        var t = UiKit.Label(name, parent, content, size, color ?? Palette.Cream, align);
        t.Bold = bold;
        t.OutlineWidth = bold ? 3f : 0f;
        return t;
    }

    static Button Btn(string name, Transform parent, string label, Color color, Action? onClick, float font = 48f)
        => UiKit.Button(name, parent, label, color, onClick, font);

    /// <summary>A round icon button with a picture and a caption under it.</summary>
    static Button IconButton(string name, Transform parent, string caption, string sprite, Color color, Action onClick)
    {
        var b = Btn(name, parent, "", color, onClick);
        var img = b.GetComponent<Image>()!;
        img.CornerRadius = 48f;
        img.OutlineWidth = 5f;
        img.OutlineColor = new Color(0, 0, 0, 0.35f);
        var text = MenuText(b);
        text.Content = caption;
        text.FontSize = 34f;
        text.RectTransform.Set(V(0, 0), V(1, 0), V(0.5f, 0), V(0, 10), V(0, 50));
        var pic = Pic("Icon", b.Transform, sprite);
        pic.RectTransform.Stretch(28, 28, 18, 56);
        return b;
    }

    static Text MenuText(Component b) => b.Transform.Find("Text")!.GameObject.GetComponent<Text>()!;

    static Image Badge(Transform parent)
    {
        var badge = Pic("PopUp", parent, Icons.BadgeName);
        At(badge, 1, 1, 6, 6, 58, 58, 1, 1);
        return badge;
    }

    /// <summary>Window edges, in reference pixels from the screen's top and bottom; the currency bar stays visible above.</summary>
    const float WinTop = 170f, WinBottom = 60f, BodyTop = WinTop + 150f, BodyBottom = WinBottom + 30f;

    /// <summary>A full-screen switchable panel: a dim layer that takes every touch, a rounded window, a title and a close button.</summary>
    static Transform Window(Transform canvas, string name, string title, Action<UIManager> close)
    {
        var panel = Box(name, canvas, new Color(0.04f, 0.06f, 0.1f, 0.82f), 0f, raycast: true);
        panel.RectTransform.Stretch();
        var window = Box("Window", panel.Transform, Palette.Panel.WithAlpha(1f), 44f, raycast: true);
        window.OutlineWidth = 5f;
        window.OutlineColor = new Color(0, 0, 0, 0.4f);
        window.RectTransform.Stretch(24, 24, WinTop, WinBottom);
        var head = Box("Header", window.Transform, Palette.PanelLight, 44f);
        head.RectTransform.Set(V(0, 1), V(1, 1), V(0.5f, 1), V(0, 0), V(0, 130));
        Label("Title", head.Transform, title, 64f, Palette.Gold).RectTransform.Stretch(120, 120, 0, 0);
        var x = Btn("CloseButton", window.Transform, "", Palette.Berry, Call(close));
        x.GetComponent<Image>()!.CornerRadius = 45f;
        At(x, 1, 1, -20, -20, 90, 90, 1, 1);
        Pic("Icon", x.Transform, Icons.CloseName).RectTransform.Stretch(18, 18, 18, 18);
        return panel.Transform;
    }

    /// <summary>A direct child of a panel covering the window's body from <paramref name="top"/> down to <paramref name="bottom"/> (screen offsets).</summary>
    static Transform Area(Transform panel, string name, float top = BodyTop, float bottom = BodyBottom)
    {
        var go = GameObject.CreateUi(name, panel);
        go.RectTransform.Stretch(54, 54, top, bottom);
        return go.Transform;
    }

    /// <summary>A left or right arrow button.</summary>
    static Button Arrow(string name, Transform parent, bool left, Action onClick)
    {
        var b = Btn(name, parent, "", Palette.PanelLight, onClick);
        b.GetComponent<Image>()!.CornerRadius = 40f;
        Pic("Icon", b.Transform, Icons.ArrowName(left ? "Left" : "Right")).RectTransform.Stretch(16, 16, 16, 16);
        return b;
    }

    /// <summary>The common unit card: glow, picture, name and (hidden) epic backdrop.</summary>
    static GameObject UnitCard(string name, Transform parent)
    {
        var card = Box(name, parent, Palette.PanelLight, 30f);
        var epic = Box("EpicBackGround", card.Transform, Color.FromBytes(96, 40, 130), 30f);
        epic.RectTransform.Stretch(6, 6, 6, 6);
        var glow = Box("Glow", card.Transform, Color.FromBytes(87, 76, 71, 78), 80f);
        glow.RectTransform.Stretch(14, 14, 14, 52);
        var pic = Pic("Sprite", card.Transform, null);
        pic.RectTransform.Stretch(18, 18, 14, 56);
        var title = Label("Title", card.Transform, "???", 30f);
        title.BestFit = true;
        title.RectTransform.Set(V(0, 0), V(1, 0), V(0.5f, 0), V(0, 6), V(-12, 48));
        return card.GameObject;
    }
}
