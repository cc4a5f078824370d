using System.Buffers;
using System.Text.Json;

namespace Rts.Simulation.Save;

/// <summary>
/// The root record of a saved mission: what the runner needs to reopen the mission around the snapshot of its
/// simulation.
/// </summary>
public sealed class MissionSave
{
    /// <summary>Name of the mission's planet.</summary>
    public string? PlanetName;

    /// <summary>The map seed the mission was generated from.</summary>
    public ulong Seed;

    /// <summary>Id of the human player.</summary>
    public int LocalPlayer;

    /// <summary>The map generator's water level of the planet.</summary>
    public int WaterLevel;

    /// <summary>Mission difficulty.</summary>
    public DifficultyLevel Difficulty = DifficultyLevel.Regular;

    /// <summary>Seed of the planet's colour palette chosen when the mission began.</summary>
    public int PaletteSeed;

    /// <summary>The local player's money when the mission began.</summary>
    public long MoneyAtStart;

    /// <summary>Research ids bought in the tech shop during the mission; granted again as blueprints on continuing.</summary>
    public List<string> TechBought = new();

    /// <summary>Money spent on blueprints, headquarters levels and memory banks during the mission.</summary>
    public long SpentOnTech;

    /// <summary>The simulation.</summary>
    public SimSnapshot? Sim;

    /// <summary>The record as compact JSON text.</summary>
    public string ToJson()
    {
        var output = new ArrayBufferWriter<byte>(1 << 12);
        WriteTo(output);
        return System.Text.Encoding.UTF8.GetString(output.WrittenSpan);
    }

    /// <summary>
    /// Writes the record as the compact UTF-8 text of the mission file into the buffer, the same text as
    /// <see cref="ToJson"/> without making a string of it.
    /// </summary>
    public void WriteTo(IBufferWriter<byte> output)
    {
        ArgumentNullException.ThrowIfNull(output);
        MissionFileWriter.Write(output, this);
    }

    /// <summary>
    /// Reads a saved mission. Damaged text, empty text and a mission without a simulation raise
    /// <see cref="SnapshotException"/>; a returned record always has its <see cref="Sim"/>.
    /// </summary>
    public static MissionSave FromJson(string? json)
    {
        if (string.IsNullOrWhiteSpace(json))
            throw new SnapshotException(SnapshotJson.EmptyReason);
        MissionSave? save;
        try
        {
            save = SnapshotJson.Read(json, MissionFileContext.Default.MissionSave);
        }
        catch (Exception e) when (SnapshotJson.IsReadFault(e))
        {
            throw new SnapshotException(SnapshotJson.DamagedReason + e.Message, e);
        }

        if (save?.Sim == null)
            throw new SnapshotException(SnapshotJson.EmptyReason);
        return save;
    }
}
