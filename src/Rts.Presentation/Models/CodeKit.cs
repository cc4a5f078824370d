using System.Numerics;
using Platform.Mathx;
using Platform.Rendering;

namespace Rts.Presentation;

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

    private static KitPrefab Box(string name, string slot, Vector3 centre, Vector3 size, Quaternion? rotation = null) =>
        new(name, Primitives.SharedMesh(PrimitiveType.Cube), Slot(slot))
        {
            Position = centre,
            Scale = size,
            Rotation = rotation ?? Quaternion.Identity,
        };

    /// <summary>A cylinder of a diameter and length, standing along y, or lying along x or z.</summary>
    private static KitPrefab Cylinder(string name, string slot, Vector3 centre, float diameter, float length, char axis = 'y') =>
        new(name, Primitives.SharedMesh(PrimitiveType.Cylinder), Slot(slot))
        {
            Position = centre,
            Scale = new Vector3(diameter, length / 2f, diameter),
            Rotation = axis switch
            {
                'x' => Rotations.Euler(0f, 0f, 90f),
                'z' => Rotations.Euler(90f, 0f, 0f),
                _ => Quaternion.Identity,
            },
        };

    private static KitPrefab Root(string name, params KitPrefab[] children)
    {
        var root = new KitPrefab(name);
        root.Children.AddRange(children);
        return root;
    }

    private static KitPrefab Chassis() => Root("tank_chassis",
        Box("Chassis", "Paint", new(0f, 0.22f, 0f), new(0.5f, 0.2f, 1f)),
        Box("Glacis", "metalDark", new(0f, 0.2f, 0.45f), new(0.46f, 0.14f, 0.1f)),
        Box("Deck", "metal", new(0f, 0.325f, -0.05f), new(0.42f, 0.01f, 0.6f)),
        Box("Light_L", "Lights", new(-0.17f, 0.27f, 0.49f), new(0.06f, 0.03f, 0.02f)),
        Box("Light_R", "Lights", new(0.17f, 0.27f, 0.49f), new(0.06f, 0.03f, 0.02f)));

    private static KitPrefab Tracks()
    {
        var root = Root("tank_tracks",
            Box("Track_L", "Tracks", new(-0.3f, 0.1f, 0f), new(0.14f, 0.2f, 0.96f)),
            Box("Track_R", "Tracks", new(0.3f, 0.1f, 0f), new(0.14f, 0.2f, 0.96f)));
        for (var i = 0; i < 4; i++)
        {
            var z = -0.33f + (0.22f * i);
            root.Add(Cylinder("Roadwheel_L", "Wheels", new(-0.375f, 0.09f, z), 0.13f, 0.02f, 'x'));
            root.Add(Cylinder("Roadwheel_R", "Wheels", new(0.375f, 0.09f, z), 0.13f, 0.02f, 'x'));
        }

        return root;
    }

    private static KitPrefab Wheels()
    {
        var root = Root("tank_wheels", Box("Axles", "dark", new(0f, 0.12f, 0f), new(0.5f, 0.06f, 0.8f)));
        foreach (var z in new[] { -0.33f, 0f, 0.33f })
        {
            root.Add(Cylinder("Wheel_L", "Wheels", new(-0.3f, 0.12f, z), 0.24f, 0.1f, 'x'));
            root.Add(Cylinder("Wheel_R", "Wheels", new(0.3f, 0.12f, z), 0.24f, 0.1f, 'x'));
            root.Add(Cylinder("Hub_L", "metal", new(-0.355f, 0.12f, z), 0.1f, 0.012f, 'x'));
            root.Add(Cylinder("Hub_R", "metal", new(0.355f, 0.12f, z), 0.1f, 0.012f, 'x'));
        }

        return root;
    }

    private static KitPrefab Hover() => Root("tank_hover",
        Box("Skirt", "dark", new(0f, 0.07f, 0f), new(0.66f, 0.1f, 0.96f)),
        Box("Jets", "Glow", new(0f, 0.015f, 0f), new(0.58f, 0.01f, 0.86f)));

    private static KitPrefab Legs()
    {
        var root = new KitPrefab("tank_legs");
        root.Add(Box("Frame", "dark", new(0f, 0.22f, 0f), new(0.46f, 0.05f, 0.7f)));
        (string Name, float X, float Z)[] legs =
        [
            ("Leg_A_FrontLeft", -0.3f, 0.3f), ("Leg_B_FrontRight", 0.3f, 0.3f),
            ("Leg_B_RearLeft", -0.3f, -0.3f), ("Leg_A_RearRight", 0.3f, -0.3f),
        ];
        foreach (var (name, x, z) in legs)
        {
            var hip = root.Add(new KitPrefab(name) { Position = new(x, 0.24f, z) });
            hip.Add(Box("Thigh", "metalDark", new(0f, -0.06f, 0f), new(0.08f, 0.14f, 0.08f)));
            hip.Add(Box("Shin", "dark", new(0f, -0.17f, 0.02f), new(0.06f, 0.12f, 0.06f)));
            hip.Add(Box("Foot", "Tracks", new(0f, -0.225f, 0.03f), new(0.12f, 0.03f, 0.16f)));
        }

        return root;
    }

    private static KitPrefab TankTurret() => Root("tank_turret",
        Box("Turret", "Paint", new(0f, 0.13f, 0f), new(0.46f, 0.26f, 0.5f)),
        Box("Mantlet", "metalDark", new(0f, 0.14f, 0.27f), new(0.16f, 0.12f, 0.06f)),
        Cylinder("Hatch", "dark", new(0.08f, 0.28f, -0.08f), 0.14f, 0.04f));

    private static KitPrefab TankBarrel() => Root("tank_barrel",
        Cylinder("Barrel", "Barrel", new(0f, 0f, 0.275f), 0.07f, 0.55f, 'z'),
        Cylinder("Muzzle", "dark", new(0f, 0f, 0.52f), 0.1f, 0.06f, 'z'));

    private static KitPrefab Riser() => Root("turret_riser", Cylinder("Riser", "metalDark", new(0f, 0.5f, 0f), 1f, 1f));

    private static KitPrefab KitBase(string name) => Root(name,
        Cylinder("Base", "metalDark", new(0f, 0.12f, 0f), 1f, 0.24f),
        Cylinder("Ring", "Paint", new(0f, 0.27f, 0f), 0.8f, 0.06f));

    private static KitPrefab GunHead(string name, float width, params float[] barrels)
    {
        var root = Root(name, Box("Head", "Paint", new(0f, 0.47f, 0f), new(width, 0.34f, 0.6f)));
        for (var i = 0; i < barrels.Length; i++)
        {
            root.Add(Cylinder(i == 0 ? "Barrel" : "Barrel_" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                "Barrel", new(barrels[i], 0.48f, 0.55f), 0.08f, 0.5f, 'z'));
        }

        return root;
    }

    private static KitPrefab CannonHead() => Root("cannon_head",
        Box("Head", "Paint", new(0f, 0.45f, 0f), new(0.5f, 0.3f, 0.62f)),
        Cylinder("Barrel", "Barrel", new(0f, 0.45f, 0.65f), 0.1f, 0.7f, 'z'));

    private static KitPrefab MortarHead() => Root("mortar_head",
        Box("Head", "Paint", new(0f, 0.42f, -0.05f), new(0.5f, 0.24f, 0.5f)),
        Cylinder("Barrel", "Barrel", new(0f, 0.46f, 0.25f), 0.2f, 0.45f, 'z'));

    private static KitPrefab RocketHead()
    {
        var root = Root("rocket_head", Box("Pod", "Paint", new(0f, 0.45f, 0f), new(0.4f, 0.3f, 0.5f)));
        foreach (var (x, y) in new[] { (-0.09f, 0.38f), (0.09f, 0.38f), (-0.09f, 0.52f), (0.09f, 0.52f) })
        {
            root.Add(Cylinder("Tube", "dark", new(x, y, 0.25f), 0.1f, 0.02f, 'z'));
        }

        return root;
    }

    private static KitPrefab FlamerHead() => Root("laser_head",
        Box("Tank", "Paint", new(0f, 0.43f, -0.04f), new(0.34f, 0.26f, 0.46f)),
        Cylinder("Nozzle", "dark", new(0f, 0.44f, 0.3f), 0.08f, 0.22f, 'z'),
        Cylinder("Pilot", "Glow", new(0f, 0.44f, 0.42f), 0.05f, 0.02f, 'z'));

    private static KitPrefab Crane() => Root("crane",
        Cylinder("Foot", "metalDark", new(0f, 0.03f, 0f), 0.3f, 0.06f),
        Box("Mast", "Paint", new(0f, 0.43f, 0f), new(0.14f, 0.74f, 0.14f)),
        Box("Jib", "Paint", new(0f, 0.82f, 0.33f), new(0.1f, 0.08f, 0.8f)),
        Box("Hook", "dark", new(0f, 0.64f, 0.7f), new(0.04f, 0.28f, 0.04f)));

    private static KitPrefab Arm() => Root("arm",
        Cylinder("Pivot", "dark", new(0f, 0.05f, 0f), 0.3f, 0.1f),
        Box("Boom", "Paint", new(0f, 0.4f, 0.1f), new(0.12f, 0.66f, 0.12f), Rotations.Euler(-18f, 0f, 0f)),
        Cylinder("Drill", "metal", new(0f, 0.7f, 0.22f), 0.1f, 0.2f, 'z'));

    private static KitPrefab CarTop() => Root("car_top",
        Box("Bed", "metalDark", new(0f, 0.02f, 0f), new(0.5f, 0.04f, 1f)),
        Box("Rail_L", "dark", new(-0.235f, 0.08f, 0f), new(0.03f, 0.08f, 1f)),
        Box("Rail_R", "dark", new(0.235f, 0.08f, 0f), new(0.03f, 0.08f, 1f)));

    private static KitPrefab RadarDish()
    {
        var dish = new KitPrefab("Dish", Primitives.SharedMesh(PrimitiveType.Sphere), Slot("Paint"))
        {
            Position = new(0f, 0.36f, 0f),
            Scale = new(0.7f, 0.14f, 0.7f),
            Rotation = Rotations.Euler(-25f, 0f, 0f),
        };
        return Root("satelliteDish_large",
            Cylinder("Post", "metalDark", new(0f, 0.15f, 0f), 0.1f, 0.3f),
            dish,
            Cylinder("Feed", "metal", new(0f, 0.47f, 0.05f), 0.03f, 0.2f));
    }
}
