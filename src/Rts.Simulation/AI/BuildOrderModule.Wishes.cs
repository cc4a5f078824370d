using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;

using View = Rts.Simulation.AI.OpponentAi.View;

namespace Rts.Simulation.AI;

internal sealed partial class BuildOrderModule
{
    /// <summary>Mineral income per minute from which a rival keeps a second lab.</summary>
    public const int SecondLabIncome = 200;

    /// <summary>Mineral income per minute from which a rival builds a second factory.</summary>
    public const int SecondFactoryIncome = 300;

    // The wish list of one build pass, with the values fixed for the whole pass. Each idle builder gets the first
    // wish that issues an order; a wish that finds nothing to do falls through to the next.
    private sealed class BuildWishes
    {
        private readonly BuildOrderModule order;
        private readonly OpponentAi ai;
        private readonly GameSimulation sim;
        private readonly View v;
        private readonly PlayerState me;
        private readonly StructureDef? factory;
        private readonly StructureDef? plant;
        private readonly StructureDef? pump;
        private readonly StructureDef? solar;
        private readonly StructureDef? depot;
        private readonly StructureDef? lab;
        private readonly StructureDef? tower;
        private readonly int plantCapacity;
        private readonly int income;
        private readonly int labCap;

        public BuildWishes(BuildOrderModule order, GameSimulation sim, View v)
        {
            this.order = order;
            ai = order.ai;
            this.sim = sim;
            this.v = v;
            me = v.Me;
            GameData data = sim.Data;
            factory = Find(data, FactoryId);
            plant = Find(data, PowerPlantId);
            pump = Find(data, OilPumpId);
            solar = Find(data, SolarPanelId);
            depot = Find(data, DepotId);
            lab = Find(data, ResearchLabId);
            tower = Find(data, TowerModule.GuardTowerId) is StructureDef guard && me.IsAvailable(guard) ? guard : null;
            plantCapacity = (plant?.OilSlots ?? 0) + me.Upgrades.PlantSlots;
            income = me.MineralIncomePerMinute;
            labCap = Math.Min(ai.MaxLabs, income < SecondLabIncome ? 1 : 2);
        }

        // The first wish that issues an order for the builder; false when none did.
        public bool Grant(Unit builder)
        {
            if (order.SiteToFinish(sim, v) is Structure site)
            {
                ai.Issue(sim, new ConstructCommand { UnitIds = [builder.Id], TargetId = site.Id });
                return true;
            }

            if (v.Damaged.Count > 0)
            {
                ai.Issue(sim, new ConstructCommand { UnitIds = [builder.Id], TargetId = v.Damaged[0].Id });
                return true;
            }

            // While the mine on a vein comes first, nothing else is built until it stands.
            if (v.MineFirst)
                return ai.Placement.TryBuildMine(sim, v, builder, order.claimedDeposits);

            if (TryStorage(builder) || TryFarDepot(builder) || TryPower(builder) || TryFirstLab(builder) ||
                TryTurtleDefences(builder))
            {
                return true;
            }

            if (pump != null && ai.Placement.TryBuildPump(sim, v, builder, pump, order.claimedDeposits))
                return true;
            if (v.LabCount >= 1 && ai.Placement.TryBuildMine(sim, v, builder, order.claimedDeposits))
                return true;
            if (TrySolar(builder) || TryMoreLabs(builder) || TrySecondFactory(builder))
                return true;
            if (ai.Towers.TryBuildTower(sim, v, builder, tower) || ai.Towers.TryGuardFarMine(sim, v, builder, tower))
                return true;
            return ai.Placement.TryLayRoad(sim, v, builder);
        }

        // A depot at home once the stores are nine tenths full.
        private bool TryStorage(Unit builder) =>
            depot != null &&
            (me.Mineral * 10L >= me.MineralCapacity * 9L || me.Gold * 10L >= me.GoldCapacity * 9L) &&
            v.Mineral >= depot.Cost &&
            ai.Placement.TryBuildNear(sim, v, builder, depot, v.Base, ref v.Depots);

        // A depot where the miners found rocks far from every drop-off.
        private bool TryFarDepot(Unit builder)
        {
            if (depot == null || !order.hasDepotSpot || v.Mineral < depot.Cost + 100 ||
                !ai.Placement.TryBuildNear(sim, v, builder, depot, order.depotSpot, ref v.Depots))
            {
                return false;
            }

            order.hasDepotSpot = false;
            return true;
        }

        // A power plant as soon as the pumps (and one more) outgrow the plants.
        private bool TryPower(Unit builder) =>
            plant != null && v.Pumps >= 1 && v.Plants * plantCapacity < v.Pumps + 1 &&
            ai.Placement.TryBuildNear(sim, v, builder, plant, v.Base, ref v.Plants);

        private bool TryFirstLab(Unit builder) =>
            lab != null && v.LabCount == 0 &&
            ((v.Pumps >= 2 && v.Plants >= 1) || me.EnergySupply >= lab.EnergyUse) &&
            ai.Placement.TryBuildNear(sim, v, builder, lab, v.Base, ref v.LabCount);

        // A turtle with a lab walls its towers in and keeps adding towers.
        private bool TryTurtleDefences(Unit builder)
        {
            if (ai.Personality != AiPersonality.Turtle || v.LabCount < 1)
                return false;
            if (v.Towers >= 2 && ai.Placement.TryBuildWall(sim, v, builder))
                return true;
            return ai.Towers.TryBuildTower(sim, v, builder, tower);
        }

        private bool TrySolar(Unit builder) =>
            solar != null && lab != null && me.EnergyDemand >= 1 && me.EnergySupply < me.EnergyDemand + lab.EnergyUse &&
            v.Solars < MaxSolars && v.Mineral >= solar.Cost + 150 &&
            ai.Placement.TryBuildNear(sim, v, builder, solar, v.Base, ref v.Solars);

        private bool TryMoreLabs(Unit builder) =>
            lab != null && v.LabCount < labCap && me.EnergySupply >= me.EnergyDemand + lab.EnergyUse &&
            ResearchLeft(sim, me) &&
            ai.Placement.TryBuildNear(sim, v, builder, lab, v.Base, ref v.LabCount);

        private bool TrySecondFactory(Unit builder) =>
            factory != null && income >= SecondFactoryIncome && v.FactoryCount <= 1 &&
            me.EnergySupply >= me.EnergyDemand + factory.EnergyUse &&
            ai.Placement.TryBuildNear(sim, v, builder, factory, v.Base, ref v.FactoryCount);
    }
}
