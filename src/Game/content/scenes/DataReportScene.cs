/*
 * Builds a plain full-screen report of the problems found in the data files. Register stores a
 * builder under Name; when the scene is built, the problems become strings and Build lays out a
 * camera, a heading, the list and a closing hint. There is no button here, so the player can leave
 * only by closing the game.
 */
using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>Shown instead of the game when the data files have problems: what is wrong, and where.</summary>
public static class DataReportScene
{
    public const string Name = "DataReport";
    const int MaxLines = 12;

    /// <summary>
    /// The problem list is read when the scene is built, not at registration, so entries added to
    /// the same list in between still appear.
    /// </summary>
    public static void Register(SceneManager scenes, IReadOnlyList<object> problems, string heading = "The game's data files have problems")
        => scenes.Register(Name, _ => Build(problems.Select(p => p.ToString() ?? "").ToList(), heading));

    static void Build(List<string> lines, string heading)
    {
        var cam = new GameObject("Main Camera");
        cam.Tag = Tags.MainCamera;
        cam.AddComponent<Camera>().BackgroundColor = Palette.Night;
        var canvas = Canvas.Create("Canvas");
        var title = UiKit.Label("Title", canvas.Transform, heading, 58f, Palette.Berry);
        title.Bold = true;
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(1000, 120), new Vector2(0.5f, 1f));
        var shown = lines.Take(MaxLines).ToList();
        // Fifteen problems give twelve lines plus "… and 3 more"; exactly twelve give no extra
        // line.
        if (lines.Count > MaxLines) shown.Add($"… and {lines.Count - MaxLines} more (see menagerie.log in the data folder)");
        var body = UiKit.Label("Problems", canvas.Transform, string.Join("\n\n", shown), 30f, Palette.Cream, TextAnchor.UpperLeft);
        body.RectTransform.Stretch(50, 50, 220, 140);
        var hint = UiKit.Label("Hint", canvas.Transform, "Each line names the file, line and column. Mend the files, then start the game again; the list is also in menagerie.log in the data folder.", 26f, Palette.Cream, TextAnchor.LowerLeft);
        hint.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(980, 90), new Vector2(0.5f, 0f));
    }
}
