using Rts.Simulation.Combat;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using SimCore;

namespace Rts.Simulation.AI;

public sealed partial class OpponentAi
{
    /// <summary>A finished tower below this share of its health, in percent, needs repair.</summary>
    public const int TowerRepairBelowPercent = 90;

    /// <summary>Any other finished building below this share of its health, in percent, needs repair.</summary>
    public const int BuildingRepairBelowPercent = 60;

    // Towers first, then the lowest share of health, then the lowest id.
    private static readonly Comparison<Structure> MostUrgentFirst = static (a, b) =>
    {
        bool aTower = a.Def.Kind == StructureKind.Defense;
        bool bTower = b.Def.Kind == StructureKind.Defense;
        if (aTower != bTower)
            return aTower ? -1 : 1;
        int c = ((long)a.Health * b.MaxHealth).CompareTo((long)b.Health * a.MaxHealth);
        return c != 0 ? c : a.Id.CompareTo(b.Id);
    };

    /// <summary>
    /// The perception step: a fresh picture of the commander's own assets and of the enemies it can see, in entity
    /// order. It changes only the memory of enemy structures seen and enemy bases found. The view it returns is
    /// this commander's own and is refilled by its next look.
    /// </summary>
    public View Look(GameSimulation sim)
    {
        ArgumentNullException.ThrowIfNull(sim);
        View v = view;
        v.Reset(sim.Players[Player]);
        IReadOnlyList<Entity> all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            Entity e = all[i];
            if (e.IsDestroyed)
                continue;
            if (e.Owner != Player)
                LookAtOther(sim, v, e);
            else if (e is Structure s)
                LookAtOwn(v, s);
            else if (e is Unit u)
                LookAtOwn(v, u);
        }

        if (v.Hq != null)
            v.Base = v.Hq.Position;
        else if (v.Structures.Count > 0)
            v.Base = v.Structures[0].Position;
        else if (v.Builders.Count > 0)
            v.Base = v.Builders[0].Position;

        // Guards of distant mines do not count against the tower quota.
        for (int i = 0; i < v.Structures.Count; i++)
        {
            if (v.Structures[i].Def.Kind == StructureKind.Defense && TowerModule.GuardsFarMine(v, v.Structures[i]))
                v.Towers--;
        }

        v.Damaged.Sort(MostUrgentFirst);
        ForgetGoneStructures(sim);
        return v;
    }

    // A remembered structure that has been destroyed, in sight or not, is forgotten.
    private void ForgetGoneStructures(GameSimulation sim)
    {
        ScratchIds.Clear();
        foreach (int id in seenStructures)
        {
            if (!sim.Entities.TryGet(id, out _))
                ScratchIds.Add(id);
        }

        for (int i = 0; i < ScratchIds.Count; i++)
            seenStructures.Remove(ScratchIds[i]);
    }

    // Only players are perceived; their structures are remembered once seen, their units only while in sight.
    private void LookAtOther(GameSimulation sim, View v, Entity e)
    {
        if (e.Owner < 0)
            return;
        if (sim.Visibility.CanSee(Player, e))
        {
            if (DamageRules.IsTargetable(e))
                v.VisibleEnemies.Add(e);
            if (e is Structure seen && seenStructures.Add(seen.Id) && seen.Def.Kind == StructureKind.Headquarters &&
                !enemyBases.Contains(seen.Origin))
            {
                enemyBases.Add(seen.Origin);
            }
        }

        if (e is Structure known && seenStructures.Contains(known.Id))
            v.KnownEnemyStructures.Add(known);
    }

    private static void LookAtOwn(View v, Structure s)
    {
        v.Structures.Add(s);
        switch (s.Def.Kind)
        {
            case StructureKind.Headquarters:
                v.Hq = s;
                break;
            case StructureKind.OilPump:
                v.Pumps++;
                break;
            case StructureKind.PowerPlant:
                v.Plants++;
                break;
            case StructureKind.SolarPanel:
                v.Solars++;
                break;
            case StructureKind.ResearchLab:
                v.LabCount++;
                break;
            case StructureKind.Factory:
                v.FactoryCount++;
                break;
            case StructureKind.Defense:
                v.Towers++;
                break;
            case StructureKind.Depot:
                v.Depots++;
                break;
            case StructureKind.Mine:
                v.Mines++;
                break;
        }

        if (!s.IsComplete)
        {
            v.Unfinished.Add(s);
            return;
        }

        int threshold = s.Def.Kind == StructureKind.Defense ? TowerRepairBelowPercent : BuildingRepairBelowPercent;
        if (s.Health * 100L < s.MaxHealth * (long)threshold)
            v.Damaged.Add(s);
        if (s.Production != null)
            v.Factories.Add(s);
        if (s.Research != null)
            v.Labs.Add(s);
    }

    private static void LookAtOwn(View v, Unit u)
    {
        if (u.CanBuild)
        {
            v.Builders.Add(u);
        }
        else if (u.CanMine)
        {
            v.Miners.Add(u);
        }
        else if (u.CanHaul)
        {
            v.Transports++;
        }
        else if (u.IsArmed)
        {
            v.Army.Add(u);
        }
        else if (u.CanRepair)
        {
            v.RepairUnits.Add(u);
            v.Repairers++;
        }
    }
}
