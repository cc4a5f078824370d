using System.Text.Json.Serialization;

namespace Rts.Simulation.Save;

/// <summary>
/// The profile file's reader and writer made when the game is built; the file's own settings (indentation, names,
/// numbers) come from <see cref="ProfileJson.Settings"/>. Nothing is looked up by reflection when a profile is saved.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(PlayerProfile))]
internal sealed partial class ProfileFileContext : JsonSerializerContext
{
}
