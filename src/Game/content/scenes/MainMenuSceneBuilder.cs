using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>"MainMenu": the title and the player's gold and gems, read from the record.</summary>
public static class MainMenuSceneBuilder
{
    public static void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera");
        cam.Tag = Tags.MainCamera;
        cam.AddComponent<Camera>().BackgroundColor = Palette.Sky;
        var sun = new GameObject("Sun");
        sun.AddComponent<Light>();
        sun.Transform.Rotation = Vec.Euler(50, -30, 0);

        var canvas = Canvas.Create("Canvas");
        var bg = UiKit.Panel("Background", canvas.Transform, Palette.Night, 0f);
        bg.RectTransform.Stretch();
        bg.RaycastTarget = false;

        var top = UiKit.Panel("CurrencyBar", canvas.Transform, Palette.Panel, 0f);
        top.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 150));
        CurrencyChip(top.Transform, "GoldPanel", Icons.GoldName, new Vector2(0.27f, 0.5f));
        CurrencyChip(top.Transform, "DiaPanel", Icons.GemName, new Vector2(0.73f, 0.5f));

        var title = UiKit.Label("Title", canvas.Transform, "Menagerie", 150f, Palette.Gold);
        title.Bold = true;
        title.OutlineWidth = 6f;
        title.RectTransform.Place(new Vector2(0.5f, 0.7f), Vector2.Zero, new Vector2(1000, 220), new Vector2(0.5f, 0.5f));

        // Until the full menu is built, one button takes the player into the next battle of the main map.
        var play = UiKit.Button("PlayButton", canvas.Transform, "Battle!", Palette.Berry,
            () => BattleScenes.EnterNextBattle(GameManager.GridType.MainGrid), 70f);
        play.GameObject.RectTransform.Place(new Vector2(0.5f, 0.35f), Vector2.Zero, new Vector2(560, 170), new Vector2(0.5f, 0.5f));

        canvas.GameObject.AddComponent<MainMenuCurrencyView>();
    }

    static void CurrencyChip(Transform parent, string name, string iconName, Vector2 anchor)
    {
        var chip = UiKit.Panel(name, parent, Palette.PanelLight, 40f);
        chip.RectTransform.Place(anchor, Vector2.Zero, new Vector2(420, 96), new Vector2(0.5f, 0.5f));
        var icon = UiKit.Icon("Icon", chip.Transform, iconName);
        icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(92, 92), new Vector2(0, 0.5f));
        var text = UiKit.Label("Text", chip.Transform, "0", 56f, Palette.Cream, TextAnchor.MiddleRight);
        text.Bold = true;
        text.RectTransform.Stretch(100, 30, 0, 0);
    }
}

/// <summary>Shows the record's gold and gems on the menu's currency bar, redrawn every frame.</summary>
public sealed class MainMenuCurrencyView : Component
{
    Text? _gold, _dia;

    protected override void Awake()
    {
        _gold = Transform.Find("CurrencyBar/GoldPanel/Text")?.GameObject.GetComponent<Text>();
        _dia = Transform.Find("CurrencyBar/DiaPanel/Text")?.GameObject.GetComponent<Text>();
        Refresh();
    }

    protected override void Update() => Refresh();

    void Refresh()
    {
        var gm = GameManager.instance;
        if (gm == null) return;
        if (_gold != null) _gold.Content = gm.GetCurrencyFormat(GameManager.CurrencyType.Gold);
        if (_dia != null) _dia.Content = gm.GetCurrencyFormat(GameManager.CurrencyType.Dia);
    }
}
