using System.Text.Json;
using System.Text.Json.Serialization;

namespace Rts.Simulation.Save;

/// <summary>
/// The mission file's records as the serializer reads and writes them under the file's JSON rules, made when the game
/// is built: the reference the file's own writer and reader (<see cref="MissionFileWriter"/>,
/// <see cref="MissionFileReader"/>) are held to by the tests. The game itself reads and writes the file with those
/// two, which build nothing and compile nothing when a process first meets a mission.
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
