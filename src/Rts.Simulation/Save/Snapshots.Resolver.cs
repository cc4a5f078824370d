using Rts.Simulation.Data;

namespace Rts.Simulation.Save;

public static partial class Snapshots
{
    /// <summary>
    /// The id lookups of one restore: each finds the definition a saved id names, or raises
    /// <see cref="SnapshotException"/> with the reason that names the id.
    /// </summary>
    public sealed class Resolver
    {
        /// <summary>Creates the lookups over the game data for the simulation being rebuilt.</summary>
        public Resolver(GameData data, GameSimulation sim)
        {
            Data = data ?? throw new ArgumentNullException(nameof(data));
            Sim = sim ?? throw new ArgumentNullException(nameof(sim));
        }

        /// <summary>The game data.</summary>
        public GameData Data { get; }

        /// <summary>The simulation being rebuilt; it assembles and keeps the saved designs.</summary>
        public GameSimulation Sim { get; }

        /// <summary>A plain weapon, or a loaded weapon by its "weapon:ammo" id.</summary>
        public WeaponDef Weapon(string? id) =>
            Data.TryGetWeapon(id, out WeaponDef? weapon) ? weapon : throw new SnapshotException("unknown weapon '" + id + "'.");

        /// <summary>A creature definition.</summary>
        public CreatureDef Creature(string? id) =>
            Data.Creatures.TryGet(id, out CreatureDef? creature) ? creature : throw new SnapshotException("unknown creature '" + id + "'.");

        /// <summary>A structure definition.</summary>
        public StructureDef Structure(string? id) =>
            Data.Structures.TryGet(id, out StructureDef? def) ? def : throw new SnapshotException("unknown structure '" + id + "'.");

        /// <summary>A research topic.</summary>
        public ResearchDef Research(string? id) =>
            Data.Research.TryGet(id, out ResearchDef? topic) ? topic : throw new SnapshotException("unknown research '" + id + "'.");

        /// <summary>A research topic, or none for the research of one of the old towers, which no longer exists.</summary>
        public ResearchDef? CurrentResearch(string? id) => OldResearch(id) ? null : Research(id);

        /// <summary>An item, or none for an id the game data lacks (an item since removed, which the load drops).</summary>
        public ItemDef? ItemOrNone(string? id) => Data.Items.TryGet(id, out ItemDef? item) ? item : null;

        /// <summary>A research topic, or none for an id the game data lacks (a blueprint of a topic since removed).</summary>
        public ResearchDef? ResearchOrNone(string? id) => Data.Research.TryGet(id, out ResearchDef? topic) ? topic : null;

        /// <summary>
        /// A template of the game data by its id, else the design assembled from the saved parts (shared by every
        /// unit, queue entry and library entry of the simulation that names the same parts).
        /// </summary>
        public UnitTemplateDef Template(TemplateSave? saved)
        {
            if (saved == null)
                throw new SnapshotException("a unit design is missing.");
            if (Data.Templates.TryGet(saved.Id, out UnitTemplateDef? template))
                return template;
            if (!Sim.TryGetDesign(saved.Hull ?? string.Empty, saved.Drivetrain ?? string.Empty, saved.Weapons, saved.Tool,
                    out UnitTemplateDef? design, out string? error))
            {
                throw new SnapshotException("design '" + saved.Id + "': " + error);
            }

            return design;
        }
    }
}
