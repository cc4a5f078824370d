using MobileKit.Diagnostics;

namespace Rts.Presentation;

/// <summary>
/// The developer switch: on only when the game is launched with "-dev", so players never see the developer panel
/// or the notepad.
/// </summary>
public static class DeveloperMode
{
    /// <summary>The launch flag that turns developer mode on.</summary>
    public const string LaunchFlag = "dev";

    /// <summary>True when the game was launched with the developer flag; read afresh on every call.</summary>
    public static bool Enabled => LaunchArguments.Has(LaunchFlag);
}
