/*
 * Holds two integers compared by value: the operators and the object overload end in the typed
 * Equals, and the hash uses the same two fields, so equal pairs match as dictionary keys.
 * Assignment copies the struct, so changing x or y on a copy leaves the source alone.
 */
using System.Globalization;

namespace Tapclear.Board;

/// <summary>An integer pair: a board cell (x = column from the left, y = row from the top) or a small range.</summary>
public struct Vector2Int : IEquatable<Vector2Int>
{
    public int x;
    public int y;

    public Vector2Int(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public static Vector2Int zero => new(0, 0);

    public readonly bool Equals(Vector2Int other) => x == other.x && y == other.y;
    public override readonly bool Equals(object? obj) => obj is Vector2Int v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(x, y);
    public static bool operator ==(Vector2Int a, Vector2Int b) => a.Equals(b);
    public static bool operator !=(Vector2Int a, Vector2Int b) => !a.Equals(b);
    public static Vector2Int operator +(Vector2Int a, Vector2Int b) => new(a.x + b.x, a.y + b.y);
    /// <summary>
    /// Nothing is clamped: (0, 0) - (1, 0) gives (-1, 0).
    /// </summary>
    public static Vector2Int operator -(Vector2Int a, Vector2Int b) => new(a.x - b.x, a.y - b.y);

    public override readonly string ToString() =>
        "(" + x.ToString(CultureInfo.InvariantCulture) + ", " + y.ToString(CultureInfo.InvariantCulture) + ")";
}
