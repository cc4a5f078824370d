using System.Numerics;
using Platform.Mathx;
using Platform.Rendering;

namespace Rts.Presentation.Models;

/// <summary>
/// The game's own vehicle part kit, built from plain shapes: chassis, drives, turrets, barrels, kit turret heads, crane,
/// mining arm, car top and radar dish. Slots carry the material names the surfaces recolour ("Paint" takes the owner's
/// colour); the sizes match the measurement files under Models/Tanks and Models/Vehicles.
/// </summary>
public static class CodeKit
{
    private static readonly Dictionary<string, Func<KitPrefab>> Builders = new(StringComparer.Ordinal)
    {
        ["Tanks/tank_chassis"] = Chassis,
        ["Tanks/tank_tracks"] = Tracks,
        ["Tanks/tank_wheels"] = Wheels,
        ["Tanks/tank_hover"] = Hover,
        ["Tanks/tank_legs"] = Legs,
        ["Tanks/tank_turret"] = TankTurret,
        ["Tanks/tank_barrel"] = TankBarrel,
        ["Tanks/turret_riser"] = Riser,
        ["Vehicles/gun_base"] = () => KitBase("gun_base"),
        ["Vehicles/cannon_base"] = () => KitBase("cannon_base"),
        ["Vehicles/mortar_base"] = () => KitBase("mortar_base"),
        ["Vehicles/rocket_base"] = () => KitBase("rocket_base"),
        ["Vehicles/laser_base"] = () => KitBase("laser_base"),
        ["Vehicles/gun_head"] = () => GunHead("gun_head", 0.42f, 0f),
        ["Vehicles/gun2_head"] = () => GunHead("gun2_head", 0.5f, -0.1f, 0.1f),
        ["Vehicles/gun3_head"] = () => GunHead("gun3_head", 0.56f, -0.13f, 0f, 0.13f),
        ["Vehicles/gun4_head"] = () => GunHead("gun4_head", 0.6f, -0.18f, -0.06f, 0.06f, 0.18f),
        ["Vehicles/cannon_head"] = CannonHead,
        ["Vehicles/mortar_head"] = MortarHead,
        ["Vehicles/rocket_head"] = RocketHead,
        ["Vehicles/laser_head"] = FlamerHead,
        ["Vehicles/crane"] = Crane,
        ["Vehicles/arm"] = Arm,
        ["Vehicles/car_top"] = CarTop,
        ["SpaceKit/satelliteDish_large"] = RadarDish,
    };

    private static readonly Dictionary<string, Material> Slots = new(StringComparer.Ordinal);
    private static readonly object SlotsLock = new();

    /// <summary>The code-built part for a kit mesh path below "Models/", or null when the kit has none of that name.</summary>
    public static KitPrefab? Find(string mesh) => Builders.TryGetValue(mesh, out var build) ? build() : null;

    /// <summary>The kit mesh paths this kit builds.</summary>
    public static IEnumerable<string> Paths => Builders.Keys;

    internal static Material Slot(string name)
    {
        lock (SlotsLock)
        {
            if (!Slots.TryGetValue(name, out var material))
            {
                material = new Material(ShaderLibrary.Lit) { Name = name };
                Slots[name] = material;
            }

            return material;
        }
    }

    private static KitPrefab Box(string name, string slot, Vector3 centre, Vector3 size, Quaternion? rotation = null, Mesh? mesh = null) =>
        new(name, mesh ?? Primitives.SharedMesh(PrimitiveType.Cube), Slot(slot))
        {
            Position = centre,
            Scale = size,
            Rotation = rotation ?? Quaternion.Identity,
        };

    /// <summary>A box whose bottom never shows (it stands on something, and the camera looks from above).</summary>
    private static KitPrefab Open(string name, string slot, Vector3 centre, Vector3 size) =>
        Box(name, slot, centre, size, mesh: KitShapes.OpenBox);

    /// <summary>Only the top ('y') or front ('z') face of a box of a centre and size: a thin deck, a light, a plate on a face.</summary>
    private static KitPrefab Face(string name, string slot, Vector3 centre, Vector3 size, char face) => face == 'z'
        ? Box(name, slot, centre, new Vector3(size.X, size.Z, size.Y), Rotations.Euler(90f, 0f, 0f), KitShapes.Plate)
        : Box(name, slot, centre, size, mesh: KitShapes.Plate);

    /// <summary>
    /// A round part of a diameter and length, standing along y, or lying along x or z, with few sides: its top end
    /// (the y end, the -x end lying along x, the +z end along z) and bottom end only when asked for.
    /// </summary>
    private static KitPrefab Round(string name, string slot, Vector3 centre, float diameter, float length, char axis = 'y',
        int sides = 8, bool top = true, bool bottom = true) =>
        Turned(new KitPrefab(name, KitShapes.Round(sides, top, bottom), Slot(slot)), centre, diameter, length, axis);

    /// <summary>A flat round disc of a diameter facing +y, -x ('x'), +x ('X') or +z ('z'), where a thin round part's visible end was.</summary>
    private static KitPrefab Disc(string name, string slot, Vector3 end, float diameter, char facing, int sides = 8) =>
        Turned(new KitPrefab(name, KitShapes.Disc(sides), Slot(slot)), end - (Along(facing) * 0.001f), diameter, 0.002f, facing);

    private static Vector3 Along(char axis) => axis switch
    {
        'x' => -Vector3.UnitX,
        'X' => Vector3.UnitX,
        'z' => Vector3.UnitZ,
        _ => Vector3.UnitY,
    };

    private static KitPrefab Turned(KitPrefab part, Vector3 centre, float diameter, float length, char axis)
    {
        part.Position = centre;
        part.Scale = new Vector3(diameter, length / 2f, diameter);
        part.Rotation = axis switch
        {
            'x' => Rotations.Euler(0f, 0f, 90f),
            'X' => Rotations.Euler(0f, 0f, -90f),
            'z' => Rotations.Euler(90f, 0f, 0f),
            _ => Quaternion.Identity,
        };
        return part;
    }

    private static KitPrefab Root(string name, params KitPrefab[] children)
    {
        var root = new KitPrefab(name);
        root.Children.AddRange(children);
        return root;
    }

    // The glacis and the lights sit in the chassis' front face and the deck on its top: only that face of each shows.
    private static KitPrefab Chassis() => Root("tank_chassis",
        Open("Chassis", "Paint", new(0f, 0.22f, 0f), new(0.5f, 0.2f, 1f)),
        Face("Glacis", "metalDark", new(0f, 0.2f, 0.45f), new(0.46f, 0.14f, 0.1f), 'z'),
        Face("Deck", "metal", new(0f, 0.325f, -0.05f), new(0.42f, 0.01f, 0.6f), 'y'),
        Face("Light_L", "Lights", new(-0.17f, 0.27f, 0.49f), new(0.06f, 0.03f, 0.02f), 'z'),
        Face("Light_R", "Lights", new(0.17f, 0.27f, 0.49f), new(0.06f, 0.03f, 0.02f), 'z'));

    // The road wheels are thin discs on the tracks' outer faces: their outer face is all that shows.
    private static KitPrefab Tracks()
    {
        var root = Root("tank_tracks",
            Open("Track_L", "Tracks", new(-0.3f, 0.1f, 0f), new(0.14f, 0.2f, 0.96f)),
            Open("Track_R", "Tracks", new(0.3f, 0.1f, 0f), new(0.14f, 0.2f, 0.96f)));
        for (var i = 0; i < 4; i++)
        {
            var z = -0.33f + (0.22f * i);
            root.Add(Disc("Roadwheel_L", "Wheels", new(-0.385f, 0.09f, z), 0.13f, 'x'));
            root.Add(Disc("Roadwheel_R", "Wheels", new(0.385f, 0.09f, z), 0.13f, 'X'));
        }

        return root;
    }

    // A wheel's inner face lies against the axles, under the chassis, and the axles' top inside it: neither shows.
    private static KitPrefab Wheels()
    {
        var root = Root("tank_wheels", Box("Axles", "dark", new(0f, 0.12f, 0f), new(0.5f, 0.06f, 0.8f), mesh: KitShapes.BoxSides));
        foreach (var z in new[] { -0.33f, 0f, 0.33f })
        {
            root.Add(Round("Wheel_L", "Wheels", new(-0.3f, 0.12f, z), 0.24f, 0.1f, 'x', bottom: false));
            root.Add(Round("Wheel_R", "Wheels", new(0.3f, 0.12f, z), 0.24f, 0.1f, 'x', top: false));
            root.Add(Disc("Hub_L", "metal", new(-0.361f, 0.12f, z), 0.1f, 'x', 6));
            root.Add(Disc("Hub_R", "metal", new(0.361f, 0.12f, z), 0.1f, 'X', 6));
        }

        return root;
    }

    // The jets are seen only from below the skirt, as a glow: their under face.
    private static KitPrefab Hover() => Root("tank_hover",
        Open("Skirt", "dark", new(0f, 0.07f, 0f), new(0.66f, 0.1f, 0.96f)),
        Box("Jets", "Glow", new(0f, 0.015f, 0f), new(0.58f, 0.01f, 0.86f), Rotations.Euler(180f, 0f, 0f), KitShapes.Plate));

    // Nothing is seen from below, and each shin's top is inside its thigh.
    private static KitPrefab Legs()
    {
        var root = new KitPrefab("tank_legs");
        root.Add(Open("Frame", "dark", new(0f, 0.22f, 0f), new(0.46f, 0.05f, 0.7f)));
        (string Name, float X, float Z)[] legs =
        [
            ("Leg_A_FrontLeft", -0.3f, 0.3f), ("Leg_B_FrontRight", 0.3f, 0.3f),
            ("Leg_B_RearLeft", -0.3f, -0.3f), ("Leg_A_RearRight", 0.3f, -0.3f),
        ];
        foreach (var (name, x, z) in legs)
        {
            var hip = root.Add(new KitPrefab(name) { Position = new(x, 0.24f, z) });
            hip.Add(Open("Thigh", "metalDark", new(0f, -0.06f, 0f), new(0.08f, 0.14f, 0.08f)));
            hip.Add(Box("Shin", "dark", new(0f, -0.17f, 0.02f), new(0.06f, 0.12f, 0.06f), mesh: KitShapes.BoxSides));
            hip.Add(Open("Foot", "Tracks", new(0f, -0.225f, 0.03f), new(0.12f, 0.03f, 0.16f)));
        }

        return root;
    }

    private static KitPrefab TankTurret() => Root("tank_turret",
        Open("Turret", "Paint", new(0f, 0.13f, 0f), new(0.46f, 0.26f, 0.5f)),
        Open("Mantlet", "metalDark", new(0f, 0.14f, 0.27f), new(0.16f, 0.12f, 0.06f)),
        Round("Hatch", "dark", new(0.08f, 0.28f, -0.08f), 0.14f, 0.04f, sides: 6, bottom: false));

    // The barrel's ends are hidden in the mantlet and the muzzle.
    private static KitPrefab TankBarrel() => Root("tank_barrel",
        Round("Barrel", "Barrel", new(0f, 0f, 0.275f), 0.07f, 0.55f, 'z', 6, top: false, bottom: false),
        Round("Muzzle", "dark", new(0f, 0f, 0.52f), 0.1f, 0.06f, 'z', 6));

    private static KitPrefab Riser() => Root("turret_riser", Round("Riser", "metalDark", new(0f, 0.5f, 0f), 1f, 1f, bottom: false));

    // The ring is a thin band on the base: its top is what shows.
    private static KitPrefab KitBase(string name) => Root(name,
        Round("Base", "metalDark", new(0f, 0.12f, 0f), 1f, 0.24f, bottom: false),
        Disc("Ring", "Paint", new(0f, 0.3f, 0f), 0.8f, 'y'));

    private static KitPrefab GunHead(string name, float width, params float[] barrels)
    {
        var root = Root(name, Open("Head", "Paint", new(0f, 0.47f, 0f), new(width, 0.34f, 0.6f)));
        for (var i = 0; i < barrels.Length; i++)
        {
            root.Add(Round(i == 0 ? "Barrel" : "Barrel_" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                "Barrel", new(barrels[i], 0.48f, 0.55f), 0.08f, 0.5f, 'z', 6, bottom: false));
        }

        return root;
    }

    private static KitPrefab CannonHead() => Root("cannon_head",
        Open("Head", "Paint", new(0f, 0.45f, 0f), new(0.5f, 0.3f, 0.62f)),
        Round("Barrel", "Barrel", new(0f, 0.45f, 0.65f), 0.1f, 0.7f, 'z', bottom: false));

    private static KitPrefab MortarHead() => Root("mortar_head",
        Open("Head", "Paint", new(0f, 0.42f, -0.05f), new(0.5f, 0.24f, 0.5f)),
        Round("Barrel", "Barrel", new(0f, 0.46f, 0.25f), 0.2f, 0.45f, 'z', bottom: false));

    // The tubes' mouths are discs on the pod's front face.
    private static KitPrefab RocketHead()
    {
        var root = Root("rocket_head", Open("Pod", "Paint", new(0f, 0.45f, 0f), new(0.4f, 0.3f, 0.5f)));
        foreach (var (x, y) in new[] { (-0.09f, 0.38f), (0.09f, 0.38f), (-0.09f, 0.52f), (0.09f, 0.52f) })
        {
            root.Add(Disc("Tube", "dark", new(x, y, 0.26f), 0.1f, 'z', 6));
        }

        return root;
    }

    private static KitPrefab FlamerHead() => Root("laser_head",
        Open("Tank", "Paint", new(0f, 0.43f, -0.04f), new(0.34f, 0.26f, 0.46f)),
        Round("Nozzle", "dark", new(0f, 0.44f, 0.3f), 0.08f, 0.22f, 'z', 6, bottom: false),
        Disc("Pilot", "Glow", new(0f, 0.44f, 0.43f), 0.05f, 'z', 6));

    private static KitPrefab Crane() => Root("crane",
        Round("Foot", "metalDark", new(0f, 0.03f, 0f), 0.3f, 0.06f, bottom: false),
        Open("Mast", "Paint", new(0f, 0.43f, 0f), new(0.14f, 0.74f, 0.14f)),
        Box("Jib", "Paint", new(0f, 0.82f, 0.33f), new(0.1f, 0.08f, 0.8f)),
        Box("Hook", "dark", new(0f, 0.64f, 0.7f), new(0.04f, 0.28f, 0.04f)));

    private static KitPrefab Arm() => Root("arm",
        Round("Pivot", "dark", new(0f, 0.05f, 0f), 0.3f, 0.1f, bottom: false),
        Box("Boom", "Paint", new(0f, 0.4f, 0.1f), new(0.12f, 0.66f, 0.12f), Rotations.Euler(-18f, 0f, 0f)),
        Round("Drill", "metal", new(0f, 0.7f, 0.22f), 0.1f, 0.2f, 'z', 6));

    private static KitPrefab CarTop() => Root("car_top",
        Open("Bed", "metalDark", new(0f, 0.02f, 0f), new(0.5f, 0.04f, 1f)),
        Open("Rail_L", "dark", new(-0.235f, 0.08f, 0f), new(0.03f, 0.08f, 1f)),
        Open("Rail_R", "dark", new(0.235f, 0.08f, 0f), new(0.03f, 0.08f, 1f)));

    private static KitPrefab RadarDish()
    {
        var dish = new KitPrefab("Dish", Primitives.SharedMesh(PrimitiveType.Sphere), Slot("Paint"))
        {
            Position = new(0f, 0.36f, 0f),
            Scale = new(0.7f, 0.14f, 0.7f),
            Rotation = Rotations.Euler(-25f, 0f, 0f),
        };
        return Root("satelliteDish_large",
            Round("Post", "metalDark", new(0f, 0.15f, 0f), 0.1f, 0.3f, sides: 6, bottom: false),
            dish,
            Round("Feed", "metal", new(0f, 0.47f, 0.05f), 0.03f, 0.2f, sides: 6));
    }
}
