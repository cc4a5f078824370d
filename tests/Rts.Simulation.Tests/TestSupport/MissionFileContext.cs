using System.Text.Json;
using System.Text.Json.Serialization;

using Rts.Simulation.Save;

namespace Rts.Simulation.Tests.TestSupport;

/// <summary>
/// The mission file's records as the serializer reads and writes them under the file's JSON rules, made when the
/// tests are built from the records the game was built with, their members made from their declarations included:
/// the reference the file's own writer and reader (<see cref="MissionFileWriter"/>, <see cref="MissionFileReader"/>)
/// are held to. The game itself reads and writes the file with those two, which build nothing and compile nothing
/// when a process first meets a mission.
/// </summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    PropertyNameCaseInsensitive = true,
    NumberHandling = JsonNumberHandling.Strict,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
    AllowDuplicateProperties = false,
    Converters = [typeof(SnapshotJson.WorldPosConverter), typeof(SnapshotJson.TileCoordConverter)])]
[JsonSerializable(typeof(MissionSave))]
internal sealed partial class MissionFileContext : JsonSerializerContext
{
}
