using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;

namespace Rts.Simulation.Commands;

/// <summary>
/// The base of every game command. Commands come from outside (the interface, the rivals, a saved mission), so before
/// a command reads any player state its issuing player must be a player of this match and every enumeration field
/// must hold a defined value; otherwise it is rejected and does nothing. Concrete commands check, pay and act in
/// <see cref="Apply"/>.
/// </summary>
public abstract class SimCommand : SimCore.SimCommand<GameSimulation>
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> EnumFieldsByType = new();

    /// <summary>Runs the shared input checks, then the command itself; a failed check rejects it.</summary>
    public sealed override void Execute(GameSimulation sim)
    {
        ArgumentNullException.ThrowIfNull(sim);
        string? reason = CheckInput(sim);
        if (reason != null)
        {
            sim.RejectCommand(this, reason);
            return;
        }

        Apply(sim);
    }

    /// <summary>The command's own checks and effects, run only for well-formed input.</summary>
    protected abstract void Apply(GameSimulation sim);

    /// <summary>Why the command's input can't be taken as it is, or null when it can.</summary>
    internal string? CheckInput(GameSimulation sim)
    {
        // Wildlife, neutral and hazards never give commands; nor does a player id from another match.
        if (PlayerId < 0 || PlayerId >= sim.PlayerCount)
            return string.Format(CultureInfo.InvariantCulture, "player {0} is not in this match.", PlayerId);
        foreach (FieldInfo field in EnumFields(GetType()))
        {
            object? value = field.GetValue(this);
            if (value != null && !Enum.IsDefined(value.GetType(), value))
            {
                return string.Format(CultureInfo.InvariantCulture, "{0} {1} is not a valid value.", field.Name,
                    Convert.ToInt64(value, CultureInfo.InvariantCulture));
            }
        }

        return null;
    }

    // The public enumeration fields of a command class (nullable ones too), in declaration order: looked up once per
    // class, since a whole army's orders may arrive in one tick.
    private static FieldInfo[] EnumFields(Type type) => EnumFieldsByType.GetOrAdd(type, static t => FindEnumFields(t));

    private static FieldInfo[] FindEnumFields(Type type)
    {
        var fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance);
        Array.Sort(fields, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        return Array.FindAll(fields, static field => (Nullable.GetUnderlyingType(field.FieldType) ?? field.FieldType).IsEnum);
    }
}
