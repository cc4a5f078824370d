using System.Globalization;

namespace Platform.Storage;

/// <summary>Copies of damaged files kept aside, so a save that replaces such a file never loses what it held.</summary>
public static class DamagedCopy
{
    /// <summary>
    /// Copies the file beside itself under the first free name "stem.damaged.json", "stem.damaged_2.json", ...
    /// (the stem is the name up to its first dot); the copy's path, or null with the reason when it couldn't be made.
    /// </summary>
    public static string? Keep(string path, out string? failure)
    {
        ArgumentNullException.ThrowIfNull(path);
        failure = null;
        try
        {
            var folder = Path.GetDirectoryName(path) ?? "";
            var name = Path.GetFileName(path);
            var dot = name.IndexOf('.', StringComparison.Ordinal);
            var stem = (dot > 0 ? name[..dot] : name) + ".damaged";
            var copy = Path.Combine(folder, stem + ".json");
            for (var n = 2; File.Exists(copy) || Directory.Exists(copy); n++)
            {
                copy = Path.Combine(folder, stem + "_" + n.ToString(CultureInfo.InvariantCulture) + ".json");
            }

            File.Copy(path, copy, overwrite: false);
            return copy;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            failure = ex.Message;
            return null;
        }
    }
}
