namespace Menagerie.Engine;

/// <summary>A pair of whole numbers (board cells, footprints), as the common engines name it.</summary>
public record struct Vector2Int(int x, int y)
{
    public static readonly Vector2Int zero = new(0, 0);
    public static readonly Vector2Int one = new(1, 1);

    public static Vector2Int operator +(Vector2Int a, Vector2Int b) => new(a.x + b.x, a.y + b.y);
    public static Vector2Int operator -(Vector2Int a, Vector2Int b) => new(a.x - b.x, a.y - b.y);

    public override readonly string ToString() => $"({x}, {y})";
}
