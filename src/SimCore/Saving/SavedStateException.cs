using System.Globalization;

namespace SimCore.Saving;

/// <summary>
/// A saved value that the kernel's state can't take back: the load that meets it stops, and the game reports it with
/// this message as the reason its save can't be loaded.
/// </summary>
public sealed class SavedStateException : Exception
{
    /// <summary>Creates the refusal with its reason, a short lower-case sentence ending in a period.</summary>
    public SavedStateException(string reason)
        : base(reason)
    {
    }

    /// <summary>A saved enumeration value the kernel knows; a number beyond the enumeration would steer its rules off their cases.</summary>
    public static T Known<T>(T value, string what)
        where T : struct, Enum =>
        Unknown(value, what) is { } reason ? throw new SavedStateException(reason) : value;

    /// <summary>The reason a load refuses a saved enumeration value it does not know ("unknown {what} {number}."); none for a known one.</summary>
    public static string? Unknown<T>(T value, string what)
        where T : struct, Enum =>
        Enum.IsDefined(value) ? null
            : string.Format(CultureInfo.InvariantCulture, "unknown {0} {1}.", what, Convert.ToInt64(value, CultureInfo.InvariantCulture));
}
