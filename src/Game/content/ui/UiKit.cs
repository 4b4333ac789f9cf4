using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>Small builders for the screens' panels, labels and buttons, in the game's look.</summary>
public static class UiKit
{
    public static Image Panel(string name, Transform parent, Color color, float cornerRadius = 28f)
    {
        var go = GameObject.CreateUi(name, parent);
        var img = go.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = cornerRadius;
        return img;
    }

    public static Text Label(string name, Transform parent, string content, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var go = GameObject.CreateUi(name, parent);
        var t = go.AddComponent<Text>();
        t.Content = content;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = align;
        return t;
    }

    /// <summary>A rounded button with a centred label child named "Text".</summary>
    public static Button Button(string name, Transform parent, string label, Color color, Action? onClick = null, float fontSize = 52f)
    {
        var img = Panel(name, parent, color, 36f);
        img.OutlineWidth = 4f;
        img.OutlineColor = new Color(0, 0, 0, 0.25f);
        var b = img.GameObject.AddComponent<Button>();
        if (onClick != null) b.OnClick.AddListener(onClick);
        var text = Label("Text", img.Transform, label, fontSize, Palette.Cream);
        text.Bold = true;
        text.OutlineWidth = 3f;
        text.RectTransform.Stretch();
        return b;
    }

    /// <summary>An image showing the picture registered as <paramref name="spriteName"/> (see <see cref="Icons"/>), keeping its shape.</summary>
    public static Image Icon(string name, Transform parent, string spriteName)
    {
        var go = GameObject.CreateUi(name, parent);
        var img = go.AddComponent<Image>();
        img.Sprite = SpriteLibrary.Get(spriteName);
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        if (img.Sprite == null) Log.Info($"No picture named {spriteName} for {name}.");
        return img;
    }

    /// <summary>A horizontal bar: a rounded background and a fill child whose width follows the value.</summary>
    public static Slider Bar(string name, Transform parent, Color back, Color fill)
    {
        var bg = Panel(name, parent, back, 24f);
        var fillImg = Panel("Fill", bg.Transform, fill, 24f);
        var s = bg.GameObject.AddComponent<Slider>();
        s.Interactable = false;
        s.FillRect = fillImg.RectTransform;
        fillImg.RectTransform.Set(Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        s.Value = 0f;
        return s;
    }
}
