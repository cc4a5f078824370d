/*
 * Turns resource paths into files on disk and reads the text ones. Build walks the assets folder
 * and fills two maps and a sorted list of text paths, which nothing changes afterwards, so a file
 * added later isn't found. Look-ups normalize the path they are given and then consult the maps
 * alone; the disk is touched again only when a text is loaded, and its content isn't cached.
 */
using Platform.Core;

namespace Platform.Storage;

/// <summary>Every file of the assets folder, indexed once at start so that a look-up, and above all a miss, never touches the disk.</summary>
internal sealed class ResourceIndex
{
    /// <summary>
    /// Extensions match in any case, but the paths in the index are compared ordinally:
    /// "Hulls.JSON" is text, found as "Hulls" and not as "hulls".
    /// </summary>
    private static readonly Dictionary<string, ResourceKind> KindByExtension = new(StringComparer.OrdinalIgnoreCase)
    {
        [".json"] = ResourceKind.Text,
        [".txt"] = ResourceKind.Text,
        [".csv"] = ResourceKind.Text,
        [".xml"] = ResourceKind.Text,
        [".png"] = ResourceKind.Texture,
        [".jpg"] = ResourceKind.Texture,
        [".jpeg"] = ResourceKind.Texture,
        [".bmp"] = ResourceKind.Texture,
        [".tga"] = ResourceKind.Texture,
        [".wav"] = ResourceKind.Sound,
        [".ogg"] = ResourceKind.Sound,
        [".mp3"] = ResourceKind.Sound,
        [".flac"] = ResourceKind.Sound,
        [".obj"] = ResourceKind.Model,
        [".gltf"] = ResourceKind.Model,
        [".glb"] = ResourceKind.Model,
        [".iqm"] = ResourceKind.Model,
        [".m3d"] = ResourceKind.Model,
        [".vox"] = ResourceKind.Model,
        [".ttf"] = ResourceKind.Font,
        [".otf"] = ResourceKind.Font,
        [".glsl"] = ResourceKind.Shader,
        [".vs"] = ResourceKind.Shader,
        [".fs"] = ResourceKind.Shader,
    };

    // Key: the path without extension plus the kind; the value is the file (first by name when several match).
    private readonly Dictionary<(string Path, ResourceKind Kind), string> files;
    /// <summary>
    /// Key: the relative path with its extension and forward slashes. It holds files of unknown
    /// extension too, and those that lost their extensionless path to another file.
    /// </summary>
    private readonly Dictionary<string, string> filesWithExtension;
    /// <summary>
    /// Each entry has a Text entry in files under the same path; LoadAllText indexes that map
    /// without a check because of it.
    /// </summary>
    private readonly string[] textPaths;
    private readonly LogBook log;

    private ResourceIndex(Dictionary<(string, ResourceKind), string> files, Dictionary<string, string> filesWithExtension, string[] textPaths, LogBook log)
    {
        this.files = files;
        this.filesWithExtension = filesWithExtension;
        this.textPaths = textPaths;
        this.log = log;
    }

    public int Count => filesWithExtension.Count;

    /// <summary>
    /// A missing root gives an empty index, while a failure to list an existing one reaches the
    /// caller.
    /// </summary>
    public static ResourceIndex Build(string root, LogBook log)
    {
        var files = new Dictionary<(string, ResourceKind), string>();
        var withExtension = new Dictionary<string, string>(StringComparer.Ordinal);
        var texts = new List<string>();
        if (Directory.Exists(root))
        {
            var all = Directory.GetFiles(root, "*", SearchOption.AllDirectories);
            // The order decides which file wins a shared path: with "a.json" and "a.txt", the
            // first takes ("a", Text).
            Array.Sort(all, StringComparer.Ordinal);
            foreach (var file in all)
            {
                var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
                withExtension[relative] = file;
                var extension = Path.GetExtension(relative);
                if (extension.Length == 0 || !KindByExtension.TryGetValue(extension, out var kind))
                {
                    continue;
                }

                var path = relative[..^extension.Length];
                // Only the winner of a path is listed, so LoadAllText returns no path twice.
                if (files.TryAdd((path, kind), file) && kind == ResourceKind.Text)
                {
                    texts.Add(path);
                }
            }
        }

        // Sorted again because dropping extensions changes the order: "a-b.json" comes before
        // "a.json", but "a" before "a-b".
        texts.Sort(StringComparer.Ordinal);
        return new ResourceIndex(files, withExtension, texts.ToArray(), log);
    }

    /// <summary>The file of a resource path (without extension, or with its exact extension), or null.</summary>
    public string? FindFile(string path, ResourceKind kind)
    {
        ArgumentNullException.ThrowIfNull(path);
        var normal = Normalize(path);
        if (files.TryGetValue((normal, kind), out var file))
        {
            return file;
        }

        // Reaches a file by its full name, even one that lost its short path, provided its
        // extension belongs to the kind asked for: "a.png" asked for as Text gives null.
        if (filesWithExtension.TryGetValue(normal, out file) && KindByExtension.TryGetValue(Path.GetExtension(normal), out var found) && found == kind)
        {
            return file;
        }

        return null;
    }

    /// <summary>Resource paths of a kind whose folder is exactly the given one, sorted by path.</summary>
    public List<string> ListFolder(string folder, ResourceKind kind)
    {
        ArgumentNullException.ThrowIfNull(folder);
        // The closing slash keeps "Data" from matching "Database/x"; an empty folder gives an
        // empty prefix, which stands for the root.
        var prefix = Normalize(folder).TrimEnd('/');
        prefix = prefix.Length == 0 ? string.Empty : prefix + "/";
        var result = new List<string>();
        foreach (var (path, found) in files.Keys)
        {
            // A slash after the prefix means a subfolder: for "Data/Core", "Data/Core/hulls" stays
            // and "Data/Core/old/hulls" is left out.
            if (found == kind && path.StartsWith(prefix, StringComparison.Ordinal) && path.IndexOf('/', prefix.Length) < 0)
            {
                result.Add(path);
            }
        }

        result.Sort(StringComparer.Ordinal);
        return result;
    }

    /// <summary>
    /// Null means either no such resource or a file that couldn't be read; only the second is
    /// logged.
    /// </summary>
    public string? LoadText(string path)
    {
        var file = FindFile(path, ResourceKind.Text);
        return file == null ? null : Read(file);
    }

    /// <summary>Every text resource under a folder (and its subfolders), sorted by path.</summary>
    public List<TextResource> LoadAllText(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var prefix = Normalize(folder).TrimEnd('/');
        prefix = prefix.Length == 0 ? string.Empty : prefix + "/";
        var result = new List<TextResource>();
        foreach (var path in textPaths)
        {
            if (path.StartsWith(prefix, StringComparison.Ordinal))
            {
                // An unreadable file is left out and the rest are still returned, in the order of
                // textPaths.
                var text = Read(files[(path, ResourceKind.Text)]);
                if (text != null)
                {
                    result.Add(new TextResource(path, text));
                }
            }
        }

        return result;
    }

    /// <summary>
    /// A file deleted since the index was built also ends here as a warning and null.
    /// </summary>
    private string? Read(string file)
    {
        try
        {
            return File.ReadAllText(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Warning, "[Platform] Couldn't read the resource '" + file + "': " + ex.Message);
            return null;
        }
    }

    /// <summary>
    /// Gives callers' paths the form of the index keys: "\Data\Core" becomes "Data/Core". Case and
    /// trailing slashes are kept.
    /// </summary>
    private static string Normalize(string path) => path.Replace('\\', '/').TrimStart('/');
}
