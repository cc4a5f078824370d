using System.Text;
using System.Text.Json;
using Platform.Core;
using Rts.Simulation.Save;

namespace Rts.Presentation;

/// <summary>
/// The file steps of the profile store: atomic writes through ".tmp" and ".bak" siblings, reading with recovery
/// from them, and copies of damaged files kept aside.
/// </summary>
internal static class ProfileFiles
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// Writes the text so that, whatever step it stops at, the file, its ".tmp" or its ".bak" sibling holds a complete
    /// version. False, with a warning, when an I/O or access failure stopped it.
    /// </summary>
    public static bool WriteAtomically(string path, string text) => WriteAtomically(path, Utf8NoBom.GetBytes(text));

    /// <summary>Writes UTF-8 text atomically, as <see cref="WriteAtomically(string, string)"/> does.</summary>
    public static bool WriteAtomically(string path, ReadOnlySpan<byte> utf8)
    {
        string temporary = path + ProfileStore.TempSuffix;
        string backup = path + ProfileStore.BackupSuffix;
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(utf8);
                stream.Flush(flushToDisk: true);
            }

            if (File.Exists(path))
            {
                try
                {
                    File.Replace(temporary, path, backup, ignoreMetadataErrors: true);
                }
                catch (PlatformNotSupportedException)
                {
                    File.Copy(path, backup, overwrite: true);
                    File.Copy(temporary, path, overwrite: true);
                    File.Delete(temporary);
                }
            }
            else
            {
                File.Move(temporary, path);
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[Profile] couldn't write " + path + ": " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// The first text of the file, its ".tmp" and its ".bak" sibling (in that order) that the test accepts, with the
    /// file it came from; both null when none qualifies.
    /// </summary>
    public static (string? Text, string? From) ReadRecovering(string path, Func<string, bool> isValid)
    {
        foreach (string candidate in Candidates(path))
        {
            if (!File.Exists(candidate))
                continue;
            string text;
            try
            {
                text = File.ReadAllText(candidate, Encoding.UTF8);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("[Profile] couldn't read " + candidate + ": " + e.Message);
                continue;
            }

            if (isValid(text))
                return (text, candidate);
        }

        return (null, null);
    }

    /// <summary>The file and its ".tmp" and ".bak" siblings, in the order they are read.</summary>
    public static string[] Candidates(string path) =>
        [path, path + ProfileStore.TempSuffix, path + ProfileStore.BackupSuffix];

    /// <summary>
    /// True when the text reads as a profile: a file of the wrong kinds of values, or whose member names were
    /// damaged, counts as damaged like one that isn't JSON at all, so it is recovered or kept aside, never read as
    /// an empty profile that the next save would write over every copy.
    /// </summary>
    public static bool IsProfile(string? text) => PlayerProfile.TryFromJson(text, out _, out _);

    /// <summary>
    /// Copies a damaged file aside in its own folder under the first free name "stem.damaged.json",
    /// "stem.damaged_2.json", ...; the copy's path, or null when there is no such file or the copy failed.
    /// </summary>
    public static string? KeepDamagedCopy(string? path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
            return null;
        string? copy = Platform.Storage.DamagedCopy.Keep(path, out string? failure);
        if (copy == null)
            Log.Warning("[Profile] couldn't copy " + path + " aside: " + failure);
        return copy;
    }

    // A string holding half of a surrogate pair is damage like any other fault of the text.
    private static string? Text(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString();
        }
        catch (InvalidOperationException e)
        {
            throw new JsonException("a text holds a broken character: " + e.Message, e);
        }
    }

    /// <summary>
    /// The string value of the first root member "PlanetName" of a mission file, read token by token: the snapshot
    /// that follows it is never parsed. Null when the member is missing or not a string.
    /// </summary>
    public static string? ReadPlanetName(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        byte[] buffer = new byte[4096];
        int filled = 0;
        bool ended = false;
        var state = new JsonReaderState();
        bool wantValue = false;
        int skipDepth = 0;
        while (true)
        {
            if (!ended)
            {
                int read = stream.Read(buffer, filled, buffer.Length - filled);
                if (read == 0)
                    ended = true;
                filled += read;
            }

            var reader = new Utf8JsonReader(buffer.AsSpan(0, filled), ended, state);
            while (reader.Read())
            {
                JsonTokenType token = reader.TokenType;
                if (skipDepth > 0)
                {
                    if (token is JsonTokenType.StartObject or JsonTokenType.StartArray)
                        skipDepth++;
                    else if (token is JsonTokenType.EndObject or JsonTokenType.EndArray)
                        skipDepth--;
                    continue;
                }

                if (reader.CurrentDepth == 0)
                {
                    if (token != JsonTokenType.StartObject)
                        return null;
                    continue;
                }

                if (wantValue)
                {
                    return token == JsonTokenType.String ? Text(ref reader) : null;
                }

                if (token == JsonTokenType.PropertyName)
                {
                    if (reader.ValueTextEquals("PlanetName"))
                        wantValue = true;
                    continue;
                }

                if (token is JsonTokenType.StartObject or JsonTokenType.StartArray)
                    skipDepth = 1;
            }

            if (ended)
                return null;
            int used = (int)reader.BytesConsumed;
            state = reader.CurrentState;
            Buffer.BlockCopy(buffer, used, buffer, 0, filled - used);
            filled -= used;
            if (filled == buffer.Length)
                Array.Resize(ref buffer, buffer.Length * 2);
        }
    }
}
