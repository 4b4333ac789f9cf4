/*
 * Builds a scene for looking over the game's pictures in tabbed pages. Register hands Build to the
 * scene manager; Build registers the art, sets up camera and canvas, and adds the PicturesShowcase
 * component. Its Start makes the tabs and empty pages, then Show, reached from a tab or a number
 * key, switches pages and has Fill lay out a page that has no children yet. The tab list and page
 * list run parallel to PicturesScene.Pages, so one index serves all three.
 */
using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// The picture showcase (--scene Pictures): every picture the game makes, laid out in pages (unit portraits,
/// pop-ups, ranks and icons, worlds and raids), chosen by the tabs or the keys 1 to 4.
/// </summary>
public static class PicturesScene
{
    public const string Name = "Pictures";

    public static void Register(SceneManager scenes) => scenes.Register(Name, _ => Build());

    /// <summary>The pages in tab order, with the picture kinds each shows.</summary>
    public static readonly (string title, string[] kinds, int columns)[] Pages =
    [
        ("Units", ["Portrait"], 8),
        ("Pop-ups", ["PopUp"], 7),
        ("Icons", ["SpawnRank", "Stat", "DataStat", "Chest", "Icon"], 8),
        ("Worlds", ["World", "Raid", "Button"], 2),
    ];

    static void Build()
    {
        // Comes first, because the showcase added below reads GameArt.Entries and the sprite
        // library when it shows a page.
        GameArt.RegisterAll();
        var cam = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        cam.AddComponent<Camera>().BackgroundColor = Palette.Night;
        var canvas = Canvas.Create("Canvas");
        var bg = UiKit.Panel("Background", canvas.Transform, Palette.Night, 0f);
        bg.RectTransform.Stretch();
        bg.RaycastTarget = false;
        canvas.GameObject.AddComponent<PicturesShowcase>();
    }
}

/// <summary>Lays out one page of pictures at a time; the pictures are made when a page is first shown.</summary>
public sealed class PicturesShowcase : Component
{
    readonly List<GameObject> _pages = new();
    readonly List<Image> _tabs = new();
    int _shown = -1;

    public int PageIndex => _shown;

    protected override void Start()
    {
        var bar = UiKit.Panel("TopBar", Transform, Palette.Panel, 0f);
        bar.RectTransform.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1080, 150), new Vector2(0.5f, 1f));
        for (var i = 0; i < PicturesScene.Pages.Length; i++)
        {
            // The copy gives each click handler its own number; capturing i itself would leave
            // them all with its final value, 4, which Show clamps to the last page.
            var index = i;
            var b = UiKit.Button("Tab" + (i + 1), bar.Transform, PicturesScene.Pages[i].title, Palette.PanelLight, () => Show(index), 40f);
            b.GameObject.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-390 + i * 260, 0), new Vector2(240, 96), new Vector2(0.5f, 0.5f));
            _tabs.Add(b.GameObject.GetComponent<Image>()!);
            var page = GameObject.CreateUi("Page" + (i + 1), Transform);
            page.RectTransform.Stretch(0, 0, 170, 20);
            page.SetActive(false);
            _pages.Add(page);
        }
        Show(0);
    }

    /// <summary>
    /// Call only after Start has filled _pages: with no pages the upper bound is -1, and Math.Clamp
    /// throws when it lies below the lower one.
    /// </summary>
    public void Show(int index)
    {
        index = Math.Clamp(index, 0, _pages.Count - 1);
        // Having children marks a page as filled, so a page for which no sprite was found is tried
        // again at its next showing.
        if (_pages[index].Transform.ChildCount == 0) Fill(_pages[index].Transform, PicturesScene.Pages[index]);
        for (var i = 0; i < _pages.Count; i++)
        {
            _pages[i].SetActive(i == index);
            _tabs[i].Color = i == index ? Palette.Gold * 0.85f : Palette.PanelLight;
        }
        _shown = index;
    }

    static void Fill(Transform page, (string title, string[] kinds, int columns) spec)
    {
        // The order is that of GameArt.Entries, not of spec.kinds, and a new row starts wherever
        // the kind changes between neighbours.
        var entries = GameArt.Entries.Where(e => spec.kinds.Contains(e.Kind)).ToList();
        const float width = 1040f;
        var cell = width / spec.columns;
        var y = 0f;
        string? lastKind = null;
        var col = 0;
        var rowHeight = 0f;
        foreach (var e in entries)
        {
            var sprite = SpriteLibrary.Get(e.Name);
            if (sprite == null) continue;
            var aspect = sprite.Rect.Width / sprite.Rect.Height;
            // Wide pictures and buttons take two cells' worth of width in a row of their own kind.
            if (lastKind != null && e.Kind != lastKind && col > 0) { y += rowHeight; col = 0; rowHeight = 0; }
            lastKind = e.Kind;
            var w = cell - 12f;
            var h = w / aspect;
            if (col >= spec.columns) { y += rowHeight; col = 0; rowHeight = 0; }
            var slot = GameObject.CreateUi(e.Name, page);
            // The anchor is the top left corner and y counts downwards, hence the minus sign. With
            // 2 columns a cell is 520 wide and w is 508; a picture of aspect 1.6 is then 317.5
            // high.
            slot.RectTransform.Place(new Vector2(0, 1), new Vector2(20 + col * cell + 6, -y), new Vector2(w, h + 30), new Vector2(0, 1));
            var img = GameObject.CreateUi("Picture", slot.Transform).AddComponent<Image>();
            img.Sprite = sprite;
            img.PreserveAspect = true;
            img.RaycastTarget = false;
            img.RectTransform.Stretch(0, 0, 0, 30);
            var label = UiKit.Label("Name", slot.Transform, e.Name[(e.Name.LastIndexOf('/') + 1)..], 20f, Palette.Cream);
            label.RectTransform.Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(w, 28), new Vector2(0.5f, 0));
            // The slot is h + 30 high, so 40 leaves a gap of 10 below the tallest picture of the
            // row.
            rowHeight = MathF.Max(rowHeight, h + 40);
            col++;
        }
    }

    protected override void Update()
    {
        // Adding i relies on the digit keys having consecutive values.
        for (var i = 0; i < _pages.Count; i++)
            if (Input.GetKeyDown(Key.Alpha1 + i)) Show(i);
    }
}
