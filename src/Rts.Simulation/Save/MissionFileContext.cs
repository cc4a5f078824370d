using System.Text.Json;
using System.Text.Json.Serialization;

namespace Rts.Simulation.Save;

/// <summary>
/// The mission file's reader and writer made when the game is built, under the file's JSON rules: nothing is looked
/// up by reflection when a mission is saved or read, which keeps the saves made on the main thread within a frame.
/// </summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    PropertyNameCaseInsensitive = true,
    NumberHandling = JsonNumberHandling.Strict,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
    Converters = [typeof(SnapshotJson.WorldPosConverter), typeof(SnapshotJson.TileCoordConverter)])]
[JsonSerializable(typeof(MissionSave))]
internal sealed partial class MissionFileContext : JsonSerializerContext
{
}
