using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using SimCore;

namespace Rts.Simulation.AI;

public sealed partial class OpponentAi
{
    /// <summary>
    /// What a commander knows at one think: its own assets and what it sees of its enemies, plus working counters
    /// and the running mineral budget that the phases of the think update as they plan, so later phases see the
    /// plan and not only the world. Each commander refills one view at every look.
    /// </summary>
    public sealed class View
    {
        /// <summary>The commander's own player state.</summary>
        public PlayerState Me = null!;

        /// <summary>Its command post, finished or not; the last one in entity order if it has several.</summary>
        public Structure? Hq;

        /// <summary>Its home point.</summary>
        public WorldPos Base;

        /// <summary>Every own structure.</summary>
        public readonly List<Structure> Structures = new();

        /// <summary>Own finished structures with a production queue.</summary>
        public readonly List<Structure> Factories = new();

        /// <summary>Own finished structures with a research slot.</summary>
        public readonly List<Structure> Labs = new();

        /// <summary>Own structures not yet finished.</summary>
        public readonly List<Structure> Unfinished = new();

        /// <summary>Own finished structures that need repair, most urgent first.</summary>
        public readonly List<Structure> Damaged = new();

        /// <summary>Own units that can build.</summary>
        public readonly List<Unit> Builders = new();

        /// <summary>Own armed units that neither build, mine nor haul.</summary>
        public readonly List<Unit> Army = new();

        /// <summary>Enemy units and structures in sight now that can be attacked.</summary>
        public readonly List<Entity> VisibleEnemies = new();

        /// <summary>Enemy structures seen now or earlier that still stand, with their live state.</summary>
        public readonly List<Structure> KnownEnemyStructures = new();

        /// <summary>Own units that mine but cannot build.</summary>
        public readonly List<Unit> Miners = new();

        /// <summary>Own unarmed units that repair.</summary>
        public readonly List<Unit> RepairUnits = new();

        /// <summary>Own oil pumps, finished or not, plus those ordered in this think.</summary>
        public int Pumps;

        /// <summary>Own power plants.</summary>
        public int Plants;

        /// <summary>Own solar panels.</summary>
        public int Solars;

        /// <summary>Own research labs.</summary>
        public int LabCount;

        /// <summary>Own factories.</summary>
        public int FactoryCount;

        /// <summary>Own towers, those that guard a far mine left out.</summary>
        public int Towers;

        /// <summary>Own depots.</summary>
        public int Depots;

        /// <summary>Own mines.</summary>
        public int Mines;

        /// <summary>
        /// A mine on a vein comes before the army and every other building: see
        /// <see cref="PlacementModule.VeinMineWanted"/>.
        /// </summary>
        public bool MineFirst;

        /// <summary>Own units that haul and neither build nor mine.</summary>
        public int Transports;

        /// <summary>How many repair units there are.</summary>
        public int Repairers;

        /// <summary>Whole mineral at the start of the think, less what its phases have committed since.</summary>
        public int Mineral;

        /// <summary>
        /// Some known enemy building is a command post or a factory: what keeps an enemy in the match, and what its
        /// army has to break.
        /// </summary>
        internal bool KnowsEnemyStanding()
        {
            for (int i = 0; i < KnownEnemyStructures.Count; i++)
            {
                if (KnownEnemyStructures[i].Def.Kind is StructureKind.Headquarters or StructureKind.Factory)
                    return true;
            }

            return false;
        }

        internal void Reset(PlayerState me)
        {
            Me = me;
            Hq = null;
            Base = WorldPos.Zero;
            Structures.Clear();
            Factories.Clear();
            Labs.Clear();
            Unfinished.Clear();
            Damaged.Clear();
            Builders.Clear();
            Army.Clear();
            VisibleEnemies.Clear();
            KnownEnemyStructures.Clear();
            Miners.Clear();
            RepairUnits.Clear();
            Pumps = Plants = Solars = LabCount = FactoryCount = Towers = Depots = Mines = 0;
            Transports = Repairers = 0;
            Mineral = me.Mineral;
        }
    }
}
