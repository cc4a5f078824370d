using System.Globalization;

namespace SimCore;

/// <summary>A position in integer subunits, 256 to a tile.</summary>
public readonly struct WorldPos : IEquatable<WorldPos>
{
    /// <summary>The origin (0, 0).</summary>
    public static readonly WorldPos Zero = new(0, 0);

    /// <summary>Horizontal coordinate in subunits.</summary>
    public readonly int X;

    /// <summary>Vertical coordinate in subunits.</summary>
    public readonly int Y;

    /// <summary>Creates a position from subunit coordinates.</summary>
    public WorldPos(int x, int y)
    {
        X = x;
        Y = y;
    }

    /// <summary>dx² + dy², differences in 32 bits, squares in 64 bits.</summary>
    public long DistanceSquaredTo(WorldPos other)
    {
        long dx = other.X - X;
        long dy = other.Y - Y;
        return dx * dx + dy * dy;
    }

    /// <summary>The distance rounded down.</summary>
    public int DistanceTo(WorldPos other) => (int)IntMath.Sqrt(DistanceSquaredTo(other));

    /// <inheritdoc />
    public bool Equals(WorldPos other) => X == other.X && Y == other.Y;

    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is WorldPos other && Equals(other);

    /// <inheritdoc />
    public override int GetHashCode() => unchecked((X * 397) ^ Y);

    /// <summary>Text form used inside rule messages, for example "(384, 128)".</summary>
    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "({0}, {1})", X, Y);

    /// <summary>Compares both coordinates.</summary>
    public static bool operator ==(WorldPos a, WorldPos b) => a.Equals(b);

    /// <summary>Compares both coordinates.</summary>
    public static bool operator !=(WorldPos a, WorldPos b) => !a.Equals(b);
}
