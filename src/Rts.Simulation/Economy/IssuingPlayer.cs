using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Rts.Simulation.Commands;

namespace Rts.Simulation.Economy;

/// <summary>
/// The player state of a command's issuer. A command read back from a save or built by a faulty issuer may carry
/// a player id that names no player; it is rejected instead of reaching past the player list.
/// </summary>
internal static class IssuingPlayer
{
    /// <summary>The issuer's state; otherwise the command is rejected with "invalid player {0}.".</summary>
    public static bool TryGet(GameSimulation sim, SimCommand command, [NotNullWhen(true)] out PlayerState? player)
    {
        int id = command.PlayerId;
        if (id >= 0 && id < sim.PlayerCount)
        {
            player = sim.Players[id];
            return true;
        }

        player = null;
        sim.RejectCommand(command, string.Format(CultureInfo.InvariantCulture, "invalid player {0}.", id));
        return false;
    }
}
