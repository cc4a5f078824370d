namespace Rts.Simulation.Data;

/// <summary>Small checks and sums that several definitions share.</summary>
internal static class DataChecks
{
    /// <summary>An optional short label: absent, or not blank and at most maxLength characters as written.</summary>
    public static bool IsShortLabel(string? value, int maxLength) =>
        value == null || (value.Trim().Length > 0 && value.Length <= maxLength);

    /// <summary>"#RRGGBB" with hexadecimal digits, or nothing at all.</summary>
    public static bool IsColor(string? value)
    {
        if (string.IsNullOrEmpty(value))
            return true;
        if (value.Length != 7 || value[0] != '#')
            return false;
        for (int i = 1; i < 7; i++)
        {
            if (!char.IsAsciiHexDigit(value[i]))
                return false;
        }

        return true;
    }

    /// <summary>A list that is present and holds no null entry.</summary>
    public static bool IsNameList(List<string>? names) => names != null && names.TrueForAll(name => name != null);

    /// <summary>A long result pinned into the int range, so oversized data saturates instead of wrapping.</summary>
    public static int Saturate(long value) =>
        value > int.MaxValue ? int.MaxValue : value < int.MinValue ? int.MinValue : (int)value;
}
