using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>What a unit picture shows: the unit's model template, race and level, and its size class.</summary>
public sealed record UnitPictureSubject(string Template, GameManager.UnitRace Race, int LocalIndex, string MeshType = "Small", string Behaviour = "");

/// <summary>
/// Pictures of units and buildings. With a picture service (the desktop window) the unit's model is rendered in a
/// three-quarter view and cut out; without one, or for a unit without a model recipe, a painted silhouette stands
/// in. One cut-out per model serves its portrait, its pop-up and its spawn-rank badge.
/// </summary>
public static class UnitPictures
{
    /// <summary>Size of the cut-out render; portraits and badges scale it down.</summary>
    public const int RenderSize = 320;
    /// <summary>Painted stand-ins are smaller: they cost more to make than a render and are seldom seen large.</summary>
    public const int PaintedSize = 224;
    public const int PortraitSize = 192;
    public const int PopUpSize = 320;

    static readonly Dictionary<string, Texture2D> Cutouts = new();
    static readonly Dictionary<(GameManager.UnitRace, bool), Painter> Backgrounds = new();
    static readonly HashSet<string> Reported = new();

    /// <summary>Light of every unit picture: warm sun from the upper left in front, cool sky light.</summary>
    public static readonly PictureLighting Lighting = new(Vector3.Normalize(new Vector3(-0.45f, 0.8f, 0.55f)),
        new Color(1.0f, 0.95f, 0.86f), new Color(0.5f, 0.54f, 0.62f));

    /// <summary>Forgets every cut-out (a test that swaps the recipes or the picture service).</summary>
    public static void ClearCache()
    {
        lock (Cutouts)
        {
            Cutouts.Clear();
            Reported.Clear();
            Backgrounds.Clear();
        }
    }

    public static Color RaceColour(GameManager.UnitRace race) => race switch
    {
        GameManager.UnitRace.Animal => Color.FromBytes(0x6F, 0xBF, 0x4A),
        GameManager.UnitRace.Human => Color.FromBytes(0x4A, 0x86, 0xC8),
        GameManager.UnitRace.EpicAnimal => Color.FromBytes(0xA3, 0x5B, 0xD6),
        _ => Color.FromBytes(0x8C, 0x6A, 0x48),
    };

    /// <summary>The unit alone on a transparent ground, <see cref="RenderSize"/> square, straight alpha.</summary>
    public static Texture2D Cutout(UnitPictureSubject subject)
    {
        lock (Cutouts)
        {
            if (Cutouts.TryGetValue(subject.Template, out var cached)) return cached;
            var tex = Rendered(subject) ?? PaintedSilhouette.Draw(subject, PaintedSize);
            Cutouts[subject.Template] = tex;
            return tex;
        }
    }

    /// <summary>The unit's model rendered by the picture service, or null when there is none or no recipe.</summary>
    static Texture2D? Rendered(UnitPictureSubject subject)
    {
        var service = OffscreenRenderer.Current;
        if (service == null) return null;
        if (UnitModels.Book.Find(subject.Template) == null)
        {
            if (Reported.Add(subject.Template)) Log.Info($"No model recipe for {subject.Template}; its picture is painted.");
            return null;
        }
        GameObject? root = null;
        try
        {
            root = UnitModels.Build(subject.Template);
            root.SetActive(false);
            var info = root.GetComponent<ModelInfo>() ?? throw new InvalidOperationException("the model has no ModelInfo");
            var (eye, rotation, fov) = Camera(info);
            var tex = service.RenderObject(root, eye, rotation, fov, RenderSize, RenderSize, Color.Clear, Lighting);
            Unpremultiply(tex);
            tex.Name = subject.Template;
            return tex;
        }
        catch (Exception e)
        {
            if (Reported.Add(subject.Template)) Log.Info($"The picture of {subject.Template} could not be rendered ({e.Message}); it is painted instead.");
            return null;
        }
        finally
        {
            if (root != null) EngineObject.Destroy(root);
        }
    }

    /// <summary>Where the picture camera stands: along the model's portrait direction, the whole model in view.</summary>
    public static (Vector3 eye, Quaternion rotation, float fov) Camera(ModelInfo info)
    {
        const float fov = 30f;
        var dir = Vector3.Normalize(info.PortraitDirection);
        var target = info.PortraitTarget;
        var eye = target + dir * info.PortraitDistance * 0.9f;
        return (eye, Vec.LookRotation(target - eye), fov);
    }

    /// <summary>
    /// A render on a clear background comes back with its colours already weighted by coverage; dividing them out
    /// keeps the edges from darkening when the picture is laid over a background.
    /// </summary>
    static void Unpremultiply(Texture2D tex)
    {
        var px = tex.Pixels;
        for (var i = 0; i < px.Length; i += 4)
        {
            var a = px[i + 3];
            if (a == 0 || a == 255) continue;
            for (var k = 0; k < 3; k++) px[i + k] = (byte)Math.Min(255, px[i + k] * 255 / a);
        }
        tex.Apply();
    }

    /// <summary>
    /// The unit's picture for lists and slots: the unit on a soft glow of its race colour. The glow is
    /// translucent so that a black tint still reads as the unit's silhouette.
    /// </summary>
    public static Texture2D Portrait(string name, UnitPictureSubject subject)
    {
        var p = Background(subject.Race, popUp: false);
        p.DrawImage(Cutout(subject), 0, 0, 100, 100);
        return p.ToTexture(name);
    }

    /// <summary>The unit's pop-up picture: a card with a light burst in the race colour behind the unit.</summary>
    public static Texture2D PopUp(string name, UnitPictureSubject subject)
    {
        var p = Background(subject.Race, popUp: true);
        p.DrawImage(Cutout(subject), 3, 1, 94, 94);
        var card = Painter.RoundRect(50, 50, 47, 47, 14);
        p.Gloss(Painter.Grow(card, -1f), 3, 30, 0.18f);
        if (subject.Race == GameManager.UnitRace.EpicAnimal)
            foreach (var (sx, sy, ss) in new[] { (14f, 16f, 5f), (85f, 24f, 4f), (80f, 80f, 3.5f), (18f, 72f, 3f) })
                p.Fill(Painter.Star(sx, sy, ss, ss * 0.25f, 4), Color.White.WithAlpha(0.9f));
        return p.ToTexture(name);
    }

    /// <summary>What lies behind a unit, painted once per race and picture kind; each call gets its own copy.</summary>
    static Painter Background(GameManager.UnitRace raceKind, bool popUp)
    {
        lock (Cutouts)
        {
            if (!Backgrounds.TryGetValue((raceKind, popUp), out var bg))
            {
                bg = popUp ? PopUpBackground(RaceColour(raceKind)) : PortraitBackground(RaceColour(raceKind));
                Backgrounds[(raceKind, popUp)] = bg;
            }
            return bg.Clone();
        }
    }

    static Painter PortraitBackground(Color race)
    {
        var p = ArtStyle.Canvas(PortraitSize, PortraitSize);
        p.Fill(Painter.Circle(50, 52, 47), Painter.Radial(ArtStyle.Lighter(race, 0.55f).WithAlpha(0.6f), ArtStyle.Lighter(race, 0.2f).WithAlpha(0f), 50, 46, 47), 4f);
        p.Fill(Painter.Ellipse(50, 86, 30, 6), Color.Black, 5f, 0.22f);
        return p;
    }

    static Painter PopUpBackground(Color race)
    {
        var p = ArtStyle.Canvas(PopUpSize, PopUpSize);
        var card = Painter.RoundRect(50, 50, 47, 47, 14);
        p.Shadow(card, 0, 1.5f, 2.5f, 0.35f);
        p.Fill(Painter.Grow(card, 1.6f), ArtStyle.Darker(race, 0.55f));
        p.Fill(card, Painter.Vertical(ArtStyle.Lighter(race, 0.62f), ArtStyle.Darker(race, 0.05f), 3, 97));
        // Rays behind the unit, clipped to the card.
        for (var i = 0; i < 12; i++)
        {
            var ray = Painter.Rotate(Painter.Polygon([(46f, 48f), (54f, 48f), (50f, -30f)]), 50, 48, i * 30f);
            p.Fill(Painter.Intersect(ray, card), Color.White.WithAlpha(0.16f), 1.5f);
        }
        p.Fill(Painter.Intersect(Painter.Circle(50, 48, 40), card), Painter.Radial(Color.White.WithAlpha(0.55f), Color.White.WithAlpha(0f), 50, 48, 40), 6f);
        p.Fill(Painter.Ellipse(50, 86, 28, 5.5f), Color.Black, 4f, 0.25f);
        return p;
    }
}
