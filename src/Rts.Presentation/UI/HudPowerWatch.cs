using Rts.Simulation;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;

namespace Rts.Presentation.UI;

/// <summary>
/// Warns of buildings short of power and of idle oil pumps, every 2 s of real time: at once when the shortage grows,
/// otherwise at most once a minute while it lasts.
/// </summary>
public sealed class HudPowerWatch
{
    private double nextCheck;
    private int unpoweredWarned;
    private double unpoweredWarnedAt = -999;
    private int pumpsWarned;
    private double pumpsWarnedAt = -999;

    /// <summary>Runs the check when it is due; each warning goes to toast.</summary>
    public void Check(GameSimulation sim, PlayerState me, double now, Action<string> toast)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(me);
        ArgumentNullException.ThrowIfNull(toast);
        if (now < nextCheck)
            return;
        nextCheck = now + 2;

        int n = Unpowered(sim, me.Id);
        if (n > 0 && (n > unpoweredWarned || now - unpoweredWarnedAt >= GameHud.PowerWarningRepeat))
        {
            toast(HudTexts.Unpowered(n, me.EnergyDemand, me.EnergySupply));
            unpoweredWarnedAt = now;
        }

        unpoweredWarned = n;

        int d = me.Pumps - me.ActivePumps;
        if (d > 0 && (d > pumpsWarned || now - pumpsWarnedAt >= GameHud.PowerWarningRepeat))
        {
            toast(HudTexts.IdlePumps(d, me.PumpSlots > 0));
            pumpsWarnedAt = now;
        }

        pumpsWarned = d;
    }

    /// <summary>The player's finished, kept buildings that use energy and lack full power.</summary>
    public static int Unpowered(GameSimulation sim, int player)
    {
        ArgumentNullException.ThrowIfNull(sim);
        int n = 0;
        var all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is Structure { IsDestroyed: false } s && s.Owner == player && s.IsComplete && !s.Building.MarkedForDeconstruction
                && s.Def.EnergyUse > 0 && s.Power.PowerPercent < 100)
            {
                n++;
            }
        }

        return n;
    }
}
