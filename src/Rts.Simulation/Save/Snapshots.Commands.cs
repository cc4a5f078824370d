using System.Reflection;
using SimCore;

namespace Rts.Simulation.Save;

public static partial class Snapshots
{
    // The concrete game commands by full name. A saved command names its class, and that name comes from a file: only
    // these classes are ever created from it, never another type a file might name.
    private static readonly IReadOnlyDictionary<string, Type> CommandTypes = FindCommandTypes();

    /// <summary>The full names of every game command a saved mission may hold, in ordinal order.</summary>
    public static IReadOnlyList<string> CommandTypeNames { get; } =
        CommandTypes.Keys.OrderBy(static n => n, StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Turns a saved command back into a command of the class it names; unknown or abstract names and unreadable
    /// text raise <see cref="SnapshotException"/>.
    /// </summary>
    public static Commands.SimCommand RestoreCommand(CommandSave saved)
    {
        ArgumentNullException.ThrowIfNull(saved);
        if (saved.Type == null || !CommandTypes.TryGetValue(saved.Type, out Type? type))
            throw new SnapshotException("unknown command '" + saved.Type + "'.");
        object? command;
        try
        {
            command = SnapshotJson.Read(saved.Json ?? string.Empty, type);
        }
        catch (Exception e) when (SnapshotJson.IsReadFault(e))
        {
            throw new SnapshotException("a saved " + type.Name + " is damaged: " + e.Message, e);
        }

        return command as Commands.SimCommand
            ?? throw new SnapshotException("a saved " + type.Name + " is damaged: it holds no command.");
    }

    private static Dictionary<string, Type> FindCommandTypes()
    {
        var found = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (Type type in typeof(Commands.SimCommand).Assembly.GetTypes())
        {
            if (type.IsClass && !type.IsAbstract && !type.ContainsGenericParameters && type.FullName != null &&
                type.IsSubclassOf(typeof(Commands.SimCommand)) &&
                type.GetConstructor(BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes) != null)
            {
                found.Add(type.FullName, type);
            }
        }

        return found;
    }
}
