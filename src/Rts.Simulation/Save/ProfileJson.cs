using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Rts.Simulation.Save;

/// <summary>
/// The JSON rules of the profile file: indented by two spaces, members named as the fields and in their order,
/// nulls written, numbers strict; reading matches names without regard to case, skips members it doesn't know and
/// refuses a member named twice.
/// </summary>
internal static class ProfileJson
{
    /// <summary>The one settings object of the profile file, created once and only read afterwards.</summary>
    public static JsonSerializerOptions Settings { get; } = CreateSettings();

    /// <summary>The file's rules for reading it as a document: no comments, no trailing commas, no member named twice.</summary>
    public static JsonDocumentOptions DocumentOptions { get; } = new() { AllowDuplicateProperties = false };

    private static JsonSerializerOptions CreateSettings()
    {
        var settings = new JsonSerializerOptions
        {
            WriteIndented = true,
            IndentSize = 2,
            NewLine = "\n",
            IncludeFields = true,
            DefaultIgnoreCondition = JsonIgnoreCondition.Never,
            PropertyNameCaseInsensitive = true,
            NumberHandling = JsonNumberHandling.Strict,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            ReadCommentHandling = JsonCommentHandling.Disallow,
            AllowTrailingCommas = false,

            // A member named twice is damage, whichever value the reader would keep.
            AllowDuplicateProperties = false,

            // The file is read by the game only, never embedded in a web page: names and item specs stay legible.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            TypeInfoResolver = ProfileFileContext.Default,
        };
        settings.MakeReadOnly();
        return settings;
    }
}
