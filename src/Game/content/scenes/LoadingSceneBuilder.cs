/*
 * Lays out the loading screen: camera, backdrop, title, subtitle, progress bar and caption, all
 * placed by anchors on one canvas. The bar is then handed to a LoadingSceneManager component,
 * which is the sole link between this layout and the loading itself.
 */
using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>"1.LoadingScene": the title card with a bar that fills while the next scene loads.</summary>
public static class LoadingSceneBuilder
{
    public static void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera");
        cam.Tag = Tags.MainCamera;
        cam.AddComponent<Camera>().BackgroundColor = Palette.Night;

        var canvas = Canvas.Create("Canvas");
        var bg = UiKit.Panel("Background", canvas.Transform, Palette.Night, 0f);
        bg.RectTransform.Stretch();
        bg.RaycastTarget = false;

        var title = UiKit.Label("Title", canvas.Transform, "Menagerie", 150f, Palette.Gold);
        title.Bold = true;
        title.OutlineWidth = 6f;
        title.RectTransform.Place(new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(1000, 220), new Vector2(0.5f, 0.5f));

        var sub = UiKit.Label("Subtitle", canvas.Transform, "Merge · Battle · Conquer", 54f, Palette.Cream);
        sub.RectTransform.Place(new Vector2(0.5f, 0.62f), new Vector2(0, -150), new Vector2(1000, 80), new Vector2(0.5f, 0.5f));

        var bar = UiKit.Bar("LoadingBar", canvas.Transform, Palette.PanelLight, Palette.Leaf);
        bar.GameObject.RectTransform.Place(new Vector2(0.5f, 0.25f), Vector2.Zero, new Vector2(760, 56), new Vector2(0.5f, 0.5f));

        var label = UiKit.Label("LoadingText", canvas.Transform, "Loading…", 44f, Palette.Cream);
        // Shares the bar's anchor and sits 80 above its centre: with half heights of 28 and 30, a
        // gap of 22 is left.
        label.RectTransform.Place(new Vector2(0.5f, 0.25f), new Vector2(0, 80), new Vector2(760, 60), new Vector2(0.5f, 0.5f));

        var manager = new GameObject("LoadingSceneManager").AddComponent<LoadingSceneManager>();
        // The slider is assigned after AddComponent returns, so code that runs during AddComponent
        // can't use it yet.
        manager.TargetSlider = bar;
    }
}
