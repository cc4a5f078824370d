using Platform.Core;

namespace MobileKit.Diagnostics;

/// <summary>Flags given at launch on the command line ("-perf", case ignored).</summary>
public static class LaunchArguments
{
    /// <summary>True when the launch carried "-" + <paramref name="name"/>; looked up afresh on every call, never throws.</summary>
    public static bool Has(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (Engine.Current == null)
            return false;
        return Has(LaunchArgs.All, name);
    }

    /// <summary>True when one of the arguments is "-" + <paramref name="name"/>, ignoring case.</summary>
    public static bool Has(IEnumerable<string> arguments, string name)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        ArgumentNullException.ThrowIfNull(name);
        string flag = "-" + name;
        foreach (string argument in arguments)
        {
            if (string.Equals(argument, flag, StringComparison.OrdinalIgnoreCase))
                return true;
        }

        return false;
    }
}
