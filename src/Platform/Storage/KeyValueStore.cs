using System.Text.Json;
using Platform.Core;

namespace Platform.Storage;

/// <summary>Integers and strings by key, saved to a JSON file at once on every change.</summary>
/// <remarks>
/// A save writes a temporary file beside the store, flushes it to the disk and renames it over the store, so a
/// crash mid-write leaves the previous file whole. A damaged store is reported, copied aside as
/// "settings.damaged.json" (or the first free "settings.damaged_N.json") so the next save can't lose what it held,
/// and read as empty; a store with a few unreadable values keeps the rest and is copied aside the same way.
/// </remarks>
internal sealed class KeyValueStore
{
    public const string FileName = "settings.json";
    private const int FormatVersion = 1;

    private readonly object gate = new();
    private readonly SortedDictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, string> strings = new(StringComparer.Ordinal);
    private readonly LogBook log;

    private KeyValueStore(string path, LogBook log)
    {
        FilePath = path;
        this.log = log;
    }

    public string FilePath { get; }

    public static KeyValueStore Open(string path, LogBook log)
    {
        var store = new KeyValueStore(path, log);
        store.Load();
        return store;
    }

    public int GetInt(string key, int fallback)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return ints.TryGetValue(key, out var value) ? value : fallback;
        }
    }

    public string GetString(string key, string fallback)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return strings.TryGetValue(key, out var value) ? value : fallback;
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return ints.ContainsKey(key) || strings.ContainsKey(key);
        }
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (ints.TryGetValue(key, out var old) && old == value)
            {
                return;
            }

            strings.Remove(key);
            ints[key] = value;
            Save();
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (gate)
        {
            if (strings.TryGetValue(key, out var old) && old == value)
            {
                return;
            }

            ints.Remove(key);
            strings[key] = value;
            Save();
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            var removedInt = ints.Remove(key);
            var removedString = strings.Remove(key);
            if (removedInt || removedString)
            {
                Save();
            }
        }
    }

    private void Load()
    {
        if (!File.Exists(FilePath))
        {
            return;
        }

        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("the top level is not an object");
            }

            var skipped = 0;
            if (root.TryGetProperty("ints", out var intValues) && intValues.ValueKind == JsonValueKind.Object)
            {
                foreach (var entry in intValues.EnumerateObject())
                {
                    if (entry.Value.ValueKind == JsonValueKind.Number && entry.Value.TryGetInt32(out var value))
                    {
                        ints[entry.Name] = value;
                    }
                    else
                    {
                        skipped++;
                    }
                }
            }

            if (root.TryGetProperty("strings", out var stringValues) && stringValues.ValueKind == JsonValueKind.Object)
            {
                foreach (var entry in stringValues.EnumerateObject())
                {
                    if (entry.Value.ValueKind == JsonValueKind.String && !ints.ContainsKey(entry.Name))
                    {
                        strings[entry.Name] = entry.Value.GetString()!;
                    }
                    else
                    {
                        skipped++;
                    }
                }
            }

            if (skipped > 0)
            {
                log.Write(LogLevel.Warning, "[Platform] Skipped " + skipped.ToString(System.Globalization.CultureInfo.InvariantCulture) + " unreadable value(s) in '" + FilePath + "'." + KeepDamagedCopy());
            }
        }
        // A key or value holding half of a surrogate pair ("\ud800") is reported by the reader as an invalid
        // operation: it is damage to the file like any other and must not stop the game from starting.
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            ints.Clear();
            strings.Clear();
            log.Write(LogLevel.Warning, "[Platform] The stored settings in '" + FilePath + "' are damaged and were not read: " + ex.Message + "." + KeepDamagedCopy());
        }
    }

    // Copies the store aside before the next save replaces it; says where, for the log line.
    private string KeepDamagedCopy()
    {
        var copy = DamagedCopy.Keep(FilePath, out var failure);
        return copy != null ? " A copy is kept at '" + copy + "'." : " It couldn't be copied aside: " + failure;
    }

    private void Save()
    {
        var temporary = FilePath + ".tmp";
        try
        {
            var folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    writer.WriteStartObject();
                    writer.WriteNumber("version", FormatVersion);
                    writer.WriteStartObject("ints");
                    foreach (var pair in ints)
                    {
                        writer.WriteNumber(pair.Key, pair.Value);
                    }

                    writer.WriteEndObject();
                    writer.WriteStartObject("strings");
                    foreach (var pair in strings)
                    {
                        writer.WriteString(pair.Key, pair.Value);
                    }

                    writer.WriteEndObject();
                    writer.WriteEndObject();
                }

                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, FilePath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The values stay in memory; the next change tries again.
            log.Write(LogLevel.Warning, "[Platform] Couldn't save the stored settings to '" + FilePath + "': " + ex.Message);
        }
    }
}
