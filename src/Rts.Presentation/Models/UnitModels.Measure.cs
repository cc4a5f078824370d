using System.Numerics;
using System.Text.Json;
using Platform.Core;
using Platform.Mathx;
using Platform.Storage;
using Rts.Simulation.Data;

namespace Rts.Presentation.Models;

public sealed partial class UnitModels
{
    public const string TankPartsFile = "Models/Tanks/tank_parts";
    public const string VehiclePartsFile = "Models/Vehicles/vehicle_parts";

    private static readonly string[] TankMeshes =
        ["tank_chassis", "tank_tracks", "tank_wheels", "tank_hover", "tank_legs", "tank_turret", "tank_barrel"];

    private static readonly JsonSerializerOptions JsonFields = new() { IncludeFields = true };

    private readonly Dictionary<string, float> chassisDecks = new(StringComparer.Ordinal);
    private PartInfo info = new();
    private VehiclePartSet? vehicleParts;
    private Quaternion facing = Quaternion.Identity;
    private float importedLength = 1f;
    private bool measured;
    private bool available;

    /// <summary>The kit mesh paths every vehicle model is built from.</summary>
    internal static IEnumerable<string> KitMeshes => TankMeshes.Select(mesh => Folder + mesh);

    /// <summary>
    /// Sets up the reader of the part measurements on the thread pool (its first use takes a good many milliseconds),
    /// so the first vehicle view only reads them; touches no file and no game state.
    /// </summary>
    internal static void PrepareReaderAhead() => Task.Run(() =>
    {
        JsonSerializer.Deserialize<PartInfo>("{}", JsonFields);
        JsonSerializer.Deserialize<VehiclePartSet>("{}", JsonFields);
    });

    /// <summary>The tank part measurements in use.</summary>
    internal PartInfo Info => info;

    /// <summary>The vehicle part set's measurements, or null without the file.</summary>
    internal VehiclePartSet? VehicleParts => vehicleParts;

    /// <summary>The turn that brings the imported parts' front onto +z.</summary>
    internal Quaternion Facing => facing;

    /// <summary>The imported chassis length in model units (one hull length).</summary>
    internal float ImportedLength => importedLength;

    /// <summary>True when the seven tank meshes exist; measures the part set the first time.</summary>
    public bool Available
    {
        get
        {
            Measure();
            return available;
        }
    }

    /// <summary>Reads a measurement file into its type; a missing file is null, an unreadable one is reported once and null.</summary>
    private static T? ReadMeasurements<T>(string path)
        where T : class
    {
        var text = Resources.LoadText(path);
        if (text == null)
        {
            return null;
        }

        try
        {
            return JsonSerializer.Deserialize<T>(text, JsonFields);
        }
        catch (JsonException e)
        {
            Log.Warning("[Units] Part measurements '" + path + "' could not be read (" + e.Message + "); using the defaults.");
            return null;
        }
    }

    /// <summary>One-time look at the part set: is it complete, how are its parts turned, how long is the chassis.</summary>
    private void Measure()
    {
        if (measured)
        {
            return;
        }

        measured = true;
        foreach (var mesh in TankMeshes)
        {
            if (!kit.HasMesh(Folder + mesh))
            {
                return;
            }
        }

        info = ReadMeasurements<PartInfo>(TankPartsFile) ?? new PartInfo();
        vehicleParts = ReadMeasurements<VehiclePartSet>(VehiclePartsFile);
        var probe = new SceneObject("Tank probe");
        var barrel = kit.Spawn(Folder + "tank_barrel", probe.Transform, Color.White);
        if (barrel != null)
        {
            var b = KitModels.LocalBounds(barrel, probe.Transform);
            facing = FacingFor(b.Center);
        }

        var chassis = Part("tank_chassis", probe.Transform, Color.White, null);
        if (chassis != null)
        {
            importedLength = MathF.Max(2f * KitModels.LocalBounds(chassis, probe.Transform).Extents.Z, 0.0001f);
        }

        probe.Destroy();
        available = true;
    }

    /// <summary>The quarter turn that brings a barrel whose bounds centre lies at centre onto +z.</summary>
    internal static Quaternion FacingFor(Vector3 centre)
    {
        var a = MathF.Atan2(centre.X, centre.Z) * Rotations.Rad2Deg;
        var q = MathF.Round(a / 90f, MidpointRounding.ToEven);
        return Rotations.Euler(0f, -90f * q, 0f);
    }

    /// <summary>The hull's chassis mesh and its deck height; a missing named chassis falls back to the tank chassis.</summary>
    private (string Name, float Deck) Chassis(HullDef hull)
    {
        var name = (hull.BaseHull ?? hull).ModelChassis;
        if (string.IsNullOrEmpty(name))
        {
            return ("tank_chassis", info.DeckHeight);
        }

        if (!chassisDecks.TryGetValue(name, out var deck))
        {
            deck = -1f;
            if (kit.HasMesh(Folder + name))
            {
                deck = (ReadMeasurements<PartInfo>(KitModels.Folder + Folder + name) ?? info).DeckHeight;
            }
            else
            {
                Log.Warning("[Units] Body model '" + name + "' not found: using tank_chassis.");
            }

            chassisDecks[name] = deck;
        }

        return deck < 0f ? ("tank_chassis", info.DeckHeight) : (name, deck);
    }
}
