using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using SimCore;
using SimCore.Grid;

namespace Rts.Simulation.Economy;

/// <summary>
/// Runs each base's economy every tick: the energy grid, storage capacity and pumps of every player, the income
/// every <see cref="IncomeInterval"/> ticks, the population count, the work of every finished structure, and
/// finally the stores' contents brought in line with the players' stocks.
/// </summary>
public sealed partial class EconomySystem : ISimSystem
{
    /// <summary>Ticks between income updates.</summary>
    public const int IncomeInterval = 100;

    // Consumers nearest a producer are served first; equal distances go to the lower entity id.
    private static readonly Comparison<PowerClaim> ByDistance = static (a, b) =>
    {
        int byKey = a.Key.CompareTo(b.Key);
        return byKey != 0 ? byKey : a.Consumer.Id.CompareTo(b.Consumer.Id);
    };

    // Scratch space, reused every tick so that a tick allocates nothing once the lists have grown.
    private readonly List<Structure> pumps = new();
    private readonly List<Structure> consumers = new();
    private readonly List<Structure> plants = new();
    private readonly List<WorldPos> producers = new();
    private readonly List<Structure> stores = new();
    private readonly List<PowerClaim> sorted = new();
    private int[] population = Array.Empty<int>();

    /// <summary>
    /// Scales gradual work by the structure's power: unchanged at full power, otherwise the served share of it,
    /// rounded up so that a trickle of power still moves the work on.
    /// </summary>
    public static int WithEnergy(int work, Structure s)
    {
        ArgumentNullException.ThrowIfNull(s);
        if (s.Power.PowerPercent >= EconomyRules.PercentFull)
            return work;
        return (work * s.Power.PowerPercent + 99) / 100;
    }

    /// <summary>What a solar panel of the given nominal output gives at the planet's solar percent, truncated.</summary>
    internal static int SolarOutput(int energyOutput, int solarPercent) => energyOutput * solarPercent / 100;

    /// <summary>One economy tick: energy, income, population, structure work, then storage.</summary>
    public void Tick(GameSimulation sim)
    {
        ArgumentNullException.ThrowIfNull(sim);
        for (int player = 0; player < sim.PlayerCount; player++)
            UpdateEnergy(sim, player);

        if (sim.CurrentTick % IncomeInterval == 0)
        {
            for (int player = 0; player < sim.PlayerCount; player++)
                sim.Players[player].UpdateIncome(IncomeInterval);
        }

        CountPopulation(sim);
        RunStructures(sim);
        StorageRules.Reconcile(sim, stores);
    }

    private void UpdateEnergy(GameSimulation sim, int player)
    {
        PlayerState state = sim.Players[player];
        pumps.Clear();
        plants.Clear();
        producers.Clear();
        consumers.Clear();
        int slots = 0;
        int supply = 0;
        int mineralCapacity = 0;
        int goldCapacity = 0;

        IReadOnlyList<Entity> all = sim.Roles.StructuresOf(sim, player);
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not Structure s || s.Owner != player || s.IsDestroyed || !s.IsComplete)
                continue;
            StructureDef def = s.Def;

            // One structure may fill several roles, so every test stands on its own.
            if (StorageRules.IsPlayerStore(s))
            {
                mineralCapacity += StorageRules.Capacity(s, ResourceType.Mineral, state);
                goldCapacity += StorageRules.Capacity(s, ResourceType.Gold, state);
            }

            switch (def.Kind)
            {
                case StructureKind.OilPump:
                    pumps.Add(s);
                    break;
                case StructureKind.PowerPlant:
                    slots += state.Upgrades.PlantSlots + def.OilSlots;
                    plants.Add(s);
                    producers.Add(s.Position);
                    break;
                case StructureKind.Headquarters:
                    supply += def.EnergyOutput + (s.Building.Rebuilt ? 0 : state.HqEnergyBonus);
                    producers.Add(s.Position);
                    break;
                case StructureKind.SolarPanel:
                    supply += SolarOutput(def.EnergyOutput, sim.Hazards.SolarPercent(sim.CurrentTick));
                    producers.Add(s.Position);
                    break;
            }

            if (def.EnergyUse > 0)
            {
                // A mine with nothing left to extract is idle: it takes no energy and shows full power.
                if (MiningRules.IsExhausted(sim, s))
                    s.Power.PowerPercent = EconomyRules.PercentFull;
                else
                    consumers.Add(s);
            }
        }

        int activePumps = Math.Min(pumps.Count, slots);
        int toHand = activePumps;
        for (int i = 0; i < plants.Count; i++)
        {
            Structure plant = plants[i];
            plant.Power.PumpSlots = plant.Def.OilSlots + state.Upgrades.PlantSlots;
            plant.Power.PumpsFed = Math.Min(toHand, plant.Power.PumpSlots);
            toHand -= plant.Power.PumpsFed;
        }

        // Pumps beyond the plants' slots stand idle; the first ones in entity order are the ones fed.
        for (int i = 0; i < activePumps; i++)
            supply += pumps[i].Def.EnergyOutput;

        int boosted = PlayerUpgrades.Boost(supply, state.Upgrades.EnergyOutput);
        bool hasProducer = producers.Count > 0;

        sorted.Clear();
        for (int i = 0; i < consumers.Count; i++)
        {
            Structure consumer = consumers[i];
            sorted.Add(new PowerClaim(NearestProducerDistance(consumer.Position), consumer));
        }

        sorted.Sort(ByDistance);

        // Nearest consumers are served in full; the first that cannot be gets the remainder, the rest nothing.
        int left = hasProducer ? boosted : 0;
        int demand = 0;
        for (int i = 0; i < sorted.Count; i++)
        {
            Structure consumer = sorted[i].Consumer;
            int use = consumer.Def.EnergyUse;
            int given = Math.Min(use, left);
            consumer.Power.PowerPercent = given * 100 / use;
            left -= given;
            demand += use;
        }

        state.Pumps = pumps.Count;
        state.ActivePumps = activePumps;
        state.PumpSlots = slots;
        state.MineralCapacity = mineralCapacity;
        state.GoldCapacity = goldCapacity;
        state.EnergySupply = hasProducer ? boosted : 0;
        state.EnergyDemand = demand;
    }

    private long NearestProducerDistance(WorldPos at)
    {
        long best = long.MaxValue;
        for (int i = 0; i < producers.Count; i++)
        {
            long dx = at.X - producers[i].X;
            long dy = at.Y - producers[i].Y;
            long d = dx * dx + dy * dy;
            if (d < best)
                best = d;
        }

        return best;
    }

    private void CountPopulation(GameSimulation sim)
    {
        if (population.Length != sim.PlayerCount)
            population = new int[sim.PlayerCount];
        Array.Clear(population);

        ReadOnlySpan<Entity> owned = sim.Roles.OwnedInPlace(sim);
        for (int i = 0; i < owned.Length; i++)
        {
            CacheHint.FetchAhead(owned, i);
            Entity e = owned[i];
            if (e.IsDestroyed || e.Owner < 0 || e.Owner >= population.Length)
                continue;
            if (e is Unit unit)
            {
                population[e.Owner] += unit.PopulationSlots;
            }
            else if (e is Structure { Production: { } queue })
            {
                List<ProductionItem> items = queue.Items;
                for (int k = 0; k < items.Count; k++)
                {
                    if (items[k].Paid)
                        population[e.Owner] += items[k].PopulationSlots;
                }
            }
        }

        for (int player = 0; player < population.Length; player++)
        {
            PlayerState state = sim.Players[player];
            state.PopulationUsed = population[player];
            state.PopulationCap = StructureUpgrades.PopulationCap(sim, player);
        }
    }

    private void RunStructures(GameSimulation sim)
    {
        IReadOnlyList<Entity> all = sim.Roles.Structures(sim);
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not Structure s || s.IsDestroyed || !s.IsComplete || s.Building.MarkedForDeconstruction)
                continue;

            // Each structure's whole work runs before the next structure is visited, always in this order:
            // 1. a mine extracts from its vein;
            // 2. a factory repairs the vehicles parked at it;
            // 3. a production queue advances;
            if (s.Def.Kind == StructureKind.Mine)
                MiningRules.UpdateMine(sim, s);
            else if (s.Def.Kind == StructureKind.Factory)
                FactoryRepair.Update(sim, s);
            if (s.Production != null)
                UpdateProduction(sim, s);

            // 4. a research slot advances;
            if (s.Research != null)
                ResearchRules.Update(sim, s);

            // 5. an upgrade under way advances;
            if (s.Upgrades.Upgrading != null)
                StructureUpgrades.Update(sim, s);

            // 6. a launch pad loads cargo.
            if (s.Def.Kind == StructureKind.LaunchPad)
                StructureUpgrades.UpdateTrade(sim, s);
        }
    }

    private readonly record struct PowerClaim(long Key, Structure Consumer);
}
