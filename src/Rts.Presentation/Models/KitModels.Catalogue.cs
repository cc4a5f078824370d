/*
 * Describes models as ordered lists of mesh placements and looks them up by name. BuildCatalogue
 * fills the static table once, when the type initialises, and the small factory methods below give
 * the tower pieces their common flags. An instance keeps its additions in ownModels:
 * DefineTreeCluster builds a list and hands it to Define, which stores it there. PartsOf goes
 * through TryGetModel, which asks ownModels before the static table, so a definition hides a game
 * model of the same name in that one instance and leaves other instances as they were.
 */
using System.Collections.Frozen;
using System.Numerics;

namespace Rts.Presentation.Models;

public sealed partial class KitModels
{
    // Models a match adds (its planet's tree clusters) belong to its own catalogue, over the game's.
    private readonly Dictionary<string, IReadOnlyList<Part>> ownModels = new(StringComparer.Ordinal);

    /// <summary>The game's models: name → its parts in order; made once and never changed.</summary>
    public static IReadOnlyDictionary<string, IReadOnlyList<Part>> Models { get; } = BuildCatalogue();

    /// <summary>Model name → finishes by material name that win over the palette; made once and never changed.</summary>
    public static IReadOnlyDictionary<string, IReadOnlyDictionary<string, Finish>> ModelFinishes { get; } =
        new Dictionary<string, IReadOnlyDictionary<string, Finish>>(StringComparer.Ordinal)
        {
            ["lab"] = new Dictionary<string, Finish>(StringComparer.Ordinal)
            {
                ["metalDark"] = new Finish(new(0.9f, 0.93f, 0.96f), 0.75f, 0.1f),
                ["metal"] = new Finish(new(0.94f, 0.96f, 0.98f), 0.75f, 0.1f),
                ["dark"] = new Finish(new(0.34f, 0.42f, 0.52f), 0.55f, 0.35f),
                ["_defaultMat"] = new Finish(new(0.45f, 0.92f, 1f), 0.95f, 0f, 1.3f),
            }.ToFrozenDictionary(StringComparer.Ordinal),
        }.ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>The shorthand of the catalogue: a mesh in a width × depth slot centred at (x, z).</summary>
    public static Part P(string mesh, float x, float z, float width, float depth, float maxHeight = 0f) => new()
    {
        Mesh = mesh,
        Offset = new Vector3(x, 0f, z),
        Size = new Vector3(width, maxHeight, depth),
    };

    /// <summary>Adds or replaces a model of this catalogue only, over the game's models.</summary>
    public void Define(string name, IReadOnlyList<Part> parts)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(parts);
        // The array copy cuts the link to the caller's list, so later changes to that list do not
        // reach the catalogue. Copying the references is enough because Part has init-only
        // properties. An empty list is accepted and still hides a game model of that name.
        ownModels[name] = parts.ToArray().AsReadOnly();
    }

    /// <summary>The parts of a model of this catalogue, or null when it has none of that name.</summary>
    public IReadOnlyList<Part>? PartsOf(string name) => TryGetModel(name, out var parts) ? parts : null;

    /// <summary>Adds or replaces a three-tree cluster under name in this catalogue (one per tree shape of a planet).</summary>
    public void DefineTreeCluster(string name, string big, string middle, string small)
    {
        ArgumentNullException.ThrowIfNull(name);
        // The three slots overlap but stay inside a unit cell centred on the origin: the big tree
        // spans x from -0.46 to 0.14 and the middle one from -0.03 to 0.45. Keep each offset plus
        // half its width within 0.5 when changing them. The last argument ends up in Size.Y and
        // falls with the tree's rank.
        var parts = new[]
        {
            P(big, -0.16f, -0.12f, 0.6f, 0.6f, 1.15f),
            P(middle, 0.21f, 0.17f, 0.48f, 0.48f, 0.95f),
            P(small, 0.22f, -0.28f, 0.32f, 0.32f, 0.65f),
        };
        Define(name, parts);
    }

    /// <summary>
    /// The order of the two lookups makes the instance's own model win. Both tables compare
    /// ordinally, so "HQ" does not find "hq". On a miss in both, parts is null despite its type,
    /// and only the false result tells the caller so.
    /// </summary>
    private bool TryGetModel(string name, out IReadOnlyList<Part> parts) =>
        ownModels.TryGetValue(name, out parts!) || Models.TryGetValue(name, out parts!);

    /// <summary>
    /// First entry of each tower model, with the turret pieces listed after it. It uses the wall's
    /// mesh and squash, but a 0.8 slot instead of 0.98 and the Block flag, which the wall leaves
    /// unset.
    /// </summary>
    private static Part TowerBlock() => P("SpaceKit/structure_closed", 0, 0, 0.8f, 0.8f) with
    {
        Squash = 0.6f,
        Filled = true,
        Block = true,
    };

    /// <summary>
    /// Carries TurretPart without Turret, which sets it apart from the head listed after it;
    /// GunHead carries both.
    /// </summary>
    private static Part GunBase() => P("Vehicles/gun_base", 0, 0, 0.72f, 0.72f) with
    {
        OnTop = true,
        TurretPart = true,
    };

    /// <summary>
    /// Width and depth come from the caller because the gun meshes differ in outline, such as
    /// 0.369216 by 0.836784 for the first gun. OnAxis is the one flag that separates this from
    /// TurretTop.
    /// </summary>
    private static Part GunHead(string mesh, float width, float depth) => P(mesh, 0, 0, width, depth) with
    {
        OnTop = true,
        Turret = true,
        OnAxis = true,
        TurretPart = true,
    };

    /// <summary>
    /// Has the same 0.72 slot as GunBase but adds OnAxis, and is followed by a PodHead instead of a
    /// GunHead.
    /// </summary>
    private static Part PodBase(string mesh) => P(mesh, 0, 0, 0.72f, 0.72f) with
    {
        OnTop = true,
        OnAxis = true,
        TurretPart = true,
    };

    /// <summary>
    /// The slot is zero because this piece brings no size of its own and is marked WithPrevious
    /// instead. Both pod towers list it directly after their PodBase; keep that order, and put
    /// nothing between the two.
    /// </summary>
    private static Part PodHead(string mesh) => P(mesh, 0, 0, 0, 0) with
    {
        Turret = true,
        TurretPart = true,
        WithPrevious = true,
    };

    /// <summary>
    /// For turrets made of a single mesh: it follows TowerBlock directly, with no separate base
    /// piece between them.
    /// </summary>
    private static Part TurretTop(string mesh, float width, float depth) => P(mesh, 0, 0, width, depth) with
    {
        OnTop = true,
        Turret = true,
        TurretPart = true,
    };

    /// <summary>
    /// P fixes y at 0, so the whole Offset is replaced to lift the mesh to a given height.
    /// AtHeight("SpaceKit/rocket_topA", 0.99f, 0.45f) gives Offset (0, 0.99, 0) and Size (0.45, 0,
    /// 0.45).
    /// </summary>
    private static Part AtHeight(string mesh, float y, float size) => P(mesh, 0, 0, size, size) with { Offset = new Vector3(0, y, 0) };

    /// <summary>
    /// Reads no other static field, so it does not depend on the order in which the type's static
    /// initialisers run.
    /// </summary>
    private static FrozenDictionary<string, IReadOnlyList<Part>> BuildCatalogue()
    {
        // Index initialisers assign rather than add, so a repeated name would silently replace the
        // earlier model instead of throwing. The same goes for the names the loops below produce.
        var m = new Dictionary<string, Part[]>(StringComparer.Ordinal)
        {
            ["hq"] =
            [
                P("SpaceKit/hangar_roundB", 0, 0, 1.85f, 1.85f),
                P("SpaceKit/satelliteDish_detailed", 0.1f, -0.1f, 0.75f, 0.75f) with
                {
                    OnTop = true,
                    Yaw = 200f,
                },
            ],
            ["factory"] =
            [
                P("SpaceKit/hangar_largeA", -0.4f, 0, 1.95f, 2.8f),
                P("SpaceKit/chimney_detailed", 1.05f, -0.85f, 0.4f, 0.4f, 1.7f),
                P("SpaceKit/machine_barrelLarge", 1.05f, 0.55f, 0.75f, 0.75f),
            ],
            ["lab"] = [P("SpaceKit/hangar_roundGlass", 0, 0, 1.85f, 1.85f) with { Windows = true }],
            ["power"] = [P("SpaceKit/machine_generatorLarge", -0.3f, 0, 1.15f, 1.7f)],
            ["depot"] = [P("SpaceKit/depot_yard", 0, 0, 1.9f, 1.9f)],
            ["pump"] = [P("SpaceKit/machine_barrelLarge", 0, 0, 0.85f, 0.85f)],
            ["pumpTank"] = [P("SpaceKit/machine_barrel", 0, 0, 0.8f, 0.8f)],
            ["pumpRig"] =
            [
                P("SpaceKit/machine_generator", 0, 0, 0.85f, 0.85f) with { Squash = 0.8f },
                P("SpaceKit/pipe_supportHigh", 0.18f, 0.18f, 0.2f, 0.2f, 0.75f) with { OnTop = true },
            ],
            ["tower"] = [TowerBlock(), TurretTop("SpaceKit/turret_double", 0.85f, 0.85f)],
            ["gunTower"] = [TowerBlock(), GunBase(), GunHead("Vehicles/gun_head", 0.369216f, 0.836784f)],
            ["gun2Tower"] = [TowerBlock(), GunBase(), GunHead("Vehicles/gun2_head", 0.6264f, 0.71136f)],
            ["gun3Tower"] = [TowerBlock(), GunBase(), GunHead("Vehicles/gun3_head", 0.78624f, 0.83664f)],
            ["gun4Tower"] = [TowerBlock(), GunBase(), GunHead("Vehicles/gun4_head", 0.81504f, 0.83664f)],
            ["cannonTower"] = [TowerBlock(), TurretTop("Turrets/cannon_turret", 0.72f, 1.25f)],
            ["mortarTower"] = [TowerBlock(), TurretTop("Turrets/mortar_turret", 0.72f, 1f)],
            ["rocketTower"] = [TowerBlock(), PodBase("Vehicles/rocket_base"), PodHead("Vehicles/rocket_head")],
            ["flameTower"] = [TowerBlock(), PodBase("Vehicles/laser_base"), PodHead("Vehicles/laser_head")],
            ["wall"] = [P("SpaceKit/structure_closed", 0, 0, 0.98f, 0.98f) with
            {
                Squash = 0.6f,
                Filled = true,
            }],
            ["rockA"] = [P("SpaceKit/rock_largeA", 0, 0, 0.9f, 0.9f)],
            ["rockB"] = [P("SpaceKit/rock_largeB", 0, 0, 0.9f, 0.9f)],
            ["goldFormation"] = [P("SanctuaryRocks/rock_formation1", 0, 0, 0.95f, 0.95f, 1.25f)],
            ["launchPad"] = [P("SpaceKit/platform_large", 0, 0, 1.9f, 1.9f), AtHeight("SpaceKit/rocket_baseA", 0.05f, 0.81f)],
            ["rocket"] =
            [
                P("SpaceKit/rocket_finsA", 0, 0, 0.54f, 0.54f),
                AtHeight("SpaceKit/rocket_sidesA", 0.315f, 0.45f),
                AtHeight("SpaceKit/rocket_fuelA", 0.765f, 0.45f),
                AtHeight("SpaceKit/rocket_topA", 0.99f, 0.45f),
            ],
            ["alien"] = [P("SpaceKit/alien", 0, 0, 0.13f, 0.13f)],
            ["npRock1"] = [P("NaturePackRocks/rock01", 0, 0, 0.92f, 0.92f, 0.5f)],
            ["npRock2"] = [P("NaturePackRocks/rock02", 0, 0, 0.9f, 0.9f, 0.62f)],
            ["treesBroadleaf"] =
            [
                P("NatureKit/tree_oak", -0.18f, -0.14f, 0.62f, 0.62f),
                P("NatureKit/tree_default", 0.2f, 0.16f, 0.5f, 0.5f),
                P("NatureKit/tree_small", 0.24f, -0.26f, 0.3f, 0.3f),
            ],
            ["treesMixed"] =
            [
                P("NatureKit/tree_fat", 0.14f, -0.12f, 0.6f, 0.6f),
                P("NatureKit/tree_pineSmallA", -0.24f, 0.18f, 0.42f, 0.42f),
                P("NatureKit/tree_small", -0.22f, -0.3f, 0.28f, 0.28f),
            ],
            ["treesPine"] =
            [
                P("NatureKit/tree_pineRoundA", -0.15f, 0.1f, 0.6f, 0.6f),
                P("NatureKit/tree_pineDefaultA", 0.22f, -0.15f, 0.48f, 0.48f),
                P("NatureKit/tree_pineSmallA", 0.2f, 0.28f, 0.36f, 0.36f),
            ],
        };
        // Makes stoneMid1 to stoneMid5 and stoneSmall1 to stoneSmall5; the number in the model
        // name is also the number in the mesh name.
        for (var i = 1; i <= 5; i++)
        {
            m["stoneMid" + i] = [P("StonePack/rock1x1_mid" + i, 0, 0, 0.94f, 0.94f)];
            m["stoneSmall" + i] = [P("StonePack/rock1x1_small" + i, 0, 0, 0.94f, 0.94f)];
        }

        // The mesh name has a fixed 0 before the number, as in boulder08 for npBoulder8, so this
        // pattern fits one-digit numbers only.
        for (var i = 1; i <= 8; i++)
        {
            m["npBoulder" + i] = [P("NaturePackRocks/boulder0" + i, 0, 0, 0.86f, 0.86f, 0.62f)];
        }

        // The arrays are wrapped read-only because these lists are handed out to callers and
        // shared by all instances; a bare array could be cast back and altered.
        return m.ToFrozenDictionary(e => e.Key, e => (IReadOnlyList<Part>)e.Value.AsReadOnly(), StringComparer.Ordinal);
    }
}
