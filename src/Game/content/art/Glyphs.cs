namespace Menagerie.Game;

/// <summary>
/// Round stroke digits for numbers painted into pictures (rank badges, levels); pictures are made without a font,
/// headless runs included.
/// </summary>
public static class Glyphs
{
    /// <summary>Width of a digit for a height of 1, and the gap between digits.</summary>
    public const float DigitWidth = 0.6f, Gap = 0.2f;

    static readonly Dictionary<char, List<List<(float x, float y)>>> Strokes = Build();

    static Dictionary<char, List<List<(float x, float y)>>> Build()
    {
        List<(float, float)> P(params (float, float)[] p) => p.ToList();
        List<(float, float)> A(float cx, float cy, float rx, float ry, float a0, float a1) => Painter.Arc(cx, cy, rx, ry, a0, a1, 28);
        List<(float, float)> Join(List<(float, float)> a, params (float, float)[] tail) { a.AddRange(tail); return a; }
        return new()
        {
            ['0'] = [A(0.3f, 0.5f, 0.3f, 0.5f, 0, 360)],
            ['1'] = [P((0.1f, 0.2f), (0.36f, 0f), (0.36f, 1f))],
            ['2'] = [Join(A(0.3f, 0.29f, 0.28f, 0.29f, 190, 380), (0.02f, 1f), (0.6f, 1f))],
            ['3'] = [A(0.3f, 0.26f, 0.26f, 0.25f, 200, 450), A(0.3f, 0.74f, 0.3f, 0.26f, 270, 520)],
            ['4'] = [P((0.46f, 1f), (0.46f, 0f), (0f, 0.68f), (0.62f, 0.68f))],
            ['5'] = [Join(P((0.56f, 0f), (0.1f, 0f), (0.055f, 0.465f)), A(0.3f, 0.66f, 0.3f, 0.34f, 215, 520).Skip(1).ToArray())],
            ['6'] = [A(0.31f, 0.7f, 0.28f, 0.3f, 0, 360), A(0.6f, 0.7f, 0.57f, 0.68f, 180, 255)],
            ['7'] = [P((0f, 0f), (0.6f, 0f), (0.2f, 1f))],
            ['8'] = [A(0.3f, 0.25f, 0.24f, 0.25f, 0, 360), A(0.3f, 0.73f, 0.29f, 0.27f, 0, 360)],
            ['9'] = [A(0.29f, 0.3f, 0.28f, 0.3f, 0, 360), A(0f, 0.3f, 0.57f, 0.68f, 0, 75)],
        };
    }

    /// <summary>The strokes of <paramref name="text"/> (digits only) centred on (cx, cy), <paramref name="height"/> tall.</summary>
    public static Sdf Number(string text, float cx, float cy, float height, float weight = 0.13f)
    {
        var digits = text.Where(Strokes.ContainsKey).ToArray();
        if (digits.Length == 0) throw new ArgumentException($"'{text}' has no digits to draw.", nameof(text));
        var width = digits.Length * DigitWidth + (digits.Length - 1) * Gap;
        var left = cx - width * height / 2f;
        var top = cy - height / 2f;
        var shapes = new List<Sdf>();
        for (var i = 0; i < digits.Length; i++)
        {
            var ox = left + i * (DigitWidth + Gap) * height;
            foreach (var stroke in Strokes[digits[i]])
                shapes.Add(Painter.Stroke(stroke.Select(p => (ox + p.x * height, top + p.y * height)).ToList(), weight * height));
        }
        return Painter.Union(shapes.ToArray());
    }

    /// <summary>Width of a number drawn <paramref name="height"/> tall.</summary>
    public static float Width(string text, float height)
    {
        var n = text.Count(Strokes.ContainsKey);
        return n == 0 ? 0 : (n * DigitWidth + (n - 1) * Gap) * height;
    }
}
