using System.Globalization;

namespace SimCore;

/// <summary>A tile position on the grid.</summary>
public readonly struct TileCoord : IEquatable<TileCoord>
{
    /// <summary>Column.</summary>
    public readonly int X;

    /// <summary>Row.</summary>
    public readonly int Y;

    /// <summary>Creates a tile coordinate.</summary>
    public TileCoord(int x, int y)
    {
        X = x;
        Y = y;
    }

    /// <summary>The low corner of the tile in subunits.</summary>
    public WorldPos Origin => new(X << 8, Y << 8);

    /// <summary>The centre of the tile in subunits.</summary>
    public WorldPos Center => new((X << 8) + 128, (Y << 8) + 128);

    /// <summary>The tile holding a position; negative positions round toward minus infinity.</summary>
    public static TileCoord FromWorld(WorldPos p) => new(p.X >> 8, p.Y >> 8);

    /// <summary>max(|dx|, |dy|).</summary>
    public int ChebyshevDistanceTo(TileCoord other)
    {
        int dx = other.X - X;
        int dy = other.Y - Y;
        if (dx < 0) dx = -dx;
        if (dy < 0) dy = -dy;
        return dx > dy ? dx : dy;
    }

    /// <inheritdoc />
    public bool Equals(TileCoord other) => X == other.X && Y == other.Y;

    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is TileCoord other && Equals(other);

    /// <inheritdoc />
    public override int GetHashCode() => unchecked((X * 397) ^ Y);

    /// <summary>Text form used inside rule messages, for example "[12, 7]".</summary>
    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "[{0}, {1}]", X, Y);

    /// <summary>Adds coordinates.</summary>
    public static TileCoord operator +(TileCoord a, TileCoord b) => new(a.X + b.X, a.Y + b.Y);

    /// <summary>Compares both coordinates.</summary>
    public static bool operator ==(TileCoord a, TileCoord b) => a.Equals(b);

    /// <summary>Compares both coordinates.</summary>
    public static bool operator !=(TileCoord a, TileCoord b) => !a.Equals(b);
}
