using System.Reflection;
using Rts.Simulation.Commands;
using Rts.Simulation.Entities;
using Rts.Simulation.Tests.TestSupport;
using SimCore;
using static Rts.Simulation.Tests.TestSupport.AiTestWorld;

namespace Rts.Simulation.Tests.Commands;

/// <summary>
/// Ten thousand commands of every kind in one tick, each filled with input no honest interface sends: ids of other
/// players' entities, of wildlife and rocks or of nothing at all, numbers at the ends of their range, unknown and
/// huge strings, undefined enumeration values, other players' and made-up player ids. Every one of them must be
/// refused with a reason the player can read.
/// </summary>
public class HostileCommandTests
{
    private const int Commands = 10000;
    private const int MaxReasonLength = 200;
    private const int MaxQuotedId = 40;
    private static readonly string Huge = new('x', 100_000);

    // Commands that accept anything by design: the developer's cheats.
    private static readonly HashSet<Type> AcceptAnything = [typeof(DebugCommand)];

    [Fact]
    public void EveryHostileCommandIsRefusedWithAShortReason()
    {
        GameSimulation sim = NewMatch(64, TwoCorners, EconomyAround(64, TwoCorners));
        Unit enemy = sim.Entities.All.OfType<Unit>().First(u => u.Owner == 1);
        Structure enemyPost = sim.Entities.All.OfType<Structure>().First(s => s.Owner == 1);
        Unit slime = Slime(sim, 30, 30);
        Entity rock = sim.Entities.All.First(e => e is Scenery);
        // Entity ids of others and of nothing, none of them the id of one of the player's own designs either.
        int[] foreignIds = new[] { 0, -1, int.MinValue, int.MaxValue, 999_999, enemy.Id, enemyPost.Id, slime.Id, rock.Id }
            .Where(id => sim.Players[0].Designs.Entries.All(d => d.Id != id)).ToArray();
        List<Type> kinds = typeof(GameSimulation).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(SimCommand)) && !t.IsAbstract && !AcceptAnything.Contains(t) &&
                        t.GetConstructor(Type.EmptyTypes) != null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .ToList();
        Assert.True(kinds.Count >= 30, "the command kinds were not found");

        var random = new DeterministicRandom(20261227, 1);
        var silent = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var tooLong = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var events = new List<SimEvent>();
        for (int n = 0; n < Commands; n++)
        {
            Type kind = kinds[n % kinds.Count];
            var command = (SimCommand)Activator.CreateInstance(kind)!;
            foreach (FieldInfo field in kind.GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                if (!field.IsInitOnly && field.DeclaringType!.IsSubclassOf(typeof(SimCommand)))
                    field.SetValue(command, Hostile(field.FieldType, random, foreignIds));
            }

            // Most come from the local player with hostile fields; some claim to be a player the match lacks.
            int[] players = [0, 0, 0, 0, -1, 7, int.MaxValue, int.MinValue];
            command.PlayerId = players[random.NextInt(players.Length)];
            // Stopping an empty selection stops nothing and is no mistake.
            if (command is Rts.Simulation.Orders.StopUnitsCommand { UnitIds: null or [] })
                continue;
            events.Clear();
            sim.DrainEvents(events);
            command.Execute(sim);
            events.Clear();
            sim.DrainEvents(events);
            List<string> reasons = events.Where(e => e.Type == SimEventType.CommandRejected).Select(e => e.Message ?? "")
                .ToList();
            if (reasons.Count == 0 || reasons.Any(string.IsNullOrWhiteSpace))
                silent.TryAdd(kind.Name, Describe(command));
            // The huge string is all x: more of them in a row than an id may be quoted with is an id not cut.
            foreach (string reason in reasons.Where(r => r.Length > MaxReasonLength || r.Contains(new string('x', MaxQuotedId + 1))))
                tooLong.TryAdd(kind.Name, reason[..Math.Min(reason.Length, 120)] + "...");
        }

        Assert.True(silent.Count == 0, "refused or ignored without a reason:\n" +
                                       string.Join("\n", silent.Select(p => p.Key + ": " + p.Value)));
        Assert.True(tooLong.Count == 0, "reasons too long:\n" + string.Join("\n", tooLong.Select(p => p.Key + ": " + p.Value)));
        Assert.Equal(0, sim.CurrentTick);
    }

    // A value of the field's type that no honest caller sends, or null.
    private static object? Hostile(Type type, DeterministicRandom random, int[] foreignIds)
    {
        Type? inner = Nullable.GetUnderlyingType(type);
        if (inner != null)
            return random.NextInt(3) == 0 ? null : Hostile(inner, random, foreignIds);
        if (type == typeof(int))
            return foreignIds[random.NextInt(foreignIds.Length)];
        if (type == typeof(long))
            return random.NextInt(2) == 0 ? long.MinValue : long.MaxValue;
        if (type == typeof(bool))
            return random.NextInt(2) == 0;
        if (type == typeof(string))
            return HostileString(random);
        if (type.IsEnum)
            return random.NextInt(2) == 0 ? Enum.ToObject(type, 9999) : Enum.ToObject(type, -1);
        if (type == typeof(WorldPos))
            return random.NextInt(2) == 0 ? new WorldPos(int.MinValue, int.MaxValue) : new WorldPos(-1, -1);
        if (type == typeof(TileCoord))
            return random.NextInt(2) == 0 ? new TileCoord(int.MaxValue, int.MinValue) : new TileCoord(-1, 9999);
        if (type.IsArray)
        {
            Type element = type.GetElementType()!;
            int count = random.NextInt(4) == 0 ? 2000 : random.NextInt(4);
            var array = Array.CreateInstance(element, count);
            for (int i = 0; i < count; i++)
                array.SetValue(Hostile(element, random, foreignIds), i);
            return random.NextInt(5) == 0 ? null : array;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            Type element = type.GetGenericArguments()[0];
            var list = (System.Collections.IList)Activator.CreateInstance(type)!;
            int count = random.NextInt(4) == 0 ? 2000 : random.NextInt(4);
            for (int i = 0; i < count; i++)
                list.Add(Hostile(element, random, foreignIds));
            return random.NextInt(5) == 0 ? null : list;
        }

        return type.IsValueType ? Activator.CreateInstance(type) : null;
    }

    private static string? HostileString(DeterministicRandom random) => random.NextInt(5) switch
    {
        0 => null,
        1 => "",
        2 => Huge,
        3 => "no_such_thing\n\r\0'\"",
        _ => "   ",
    };

    private static string Describe(SimCommand command)
    {
        IEnumerable<string> fields = command.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.DeclaringType!.IsSubclassOf(typeof(SimCommand)))
            .Select(f => f.Name + "=" + Short(f.GetValue(command)));
        return "player " + command.PlayerId + ", " + string.Join(", ", fields);
    }

    private static string Short(object? value) => value switch
    {
        null => "null",
        string s => s.Length > 20 ? "<" + s.Length + " chars>" : "'" + s + "'",
        System.Collections.ICollection c => "<" + c.Count + " items>",
        _ => value.ToString() ?? "",
    };
}
