using System.Collections;
using System.Reflection;
using Rts.Simulation.Save;
using SimCore;

namespace Rts.Simulation.Tests.TestSupport;

/// <summary>
/// A mission in which every member the game saves holds a value other than its default in at least one record:
/// the mission of the unit details (a miner, a builder on road work, a hauler, a repair unit on its trip, a
/// burrowing digger and sized creatures) with every member still at its default given a value the game accepts,
/// restored into a match and saved from it. Its text was saved so and kept, and the save of the match must write
/// it again to the byte.
/// </summary>
internal static class EveryFieldMission
{
    public const string File = "every-field-mission.json";

    /// <summary>The mission as the game saves it.</summary>
    public static MissionSave Create()
    {
        string text = System.IO.File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Save", "Fixtures", "unit-details-mission.json"));
        MissionSave mission = MissionSave.FromJson(text);
        Fill(mission, "$");
        Adjust(mission.Sim!);
        GameSimulation sim = Snapshots.Restore(AssetsCoreData.Data, mission.Sim);
        mission.Sim = Snapshots.Capture(sim);
        return mission;
    }

    // What no one value for every record of a kind can give: a turret on the tower, upgrades of the command post,
    // and a mine with a sensor mast, which the match lacks.
    private static void Adjust(SimSnapshot sim)
    {
        foreach (EntitySave entity in sim.Entities)
        {
            if (entity.Structure is not StructureSave structure)
                continue;
            structure.Turret = structure.Def == "guard_tower" ? "wpn_cannon_37" : null;
            if (structure.Production is { Count: > 0 } queue)
            {
                string item = new MissionSave { Sim = new SimSnapshot { Entities = [entity] } }.ToJson();
                ProductionItemSave second = MissionSave.FromJson(item).Sim!.Entities[0].Structure!.Production![0];
                second.Design = new TemplateSave { Id = "tpl_scout", Hull = "hull_light", Drivetrain = "drive_wheels", Weapons = ["wpn_mg_762"] };
                queue.Add(second);
            }

            if (structure.Def == "command_center")
            {
                structure.Upgrades = ["command_relay"];
                structure.Upgrading = "command_uplink";
            }
        }

        EntitySave lab = sim.Entities.First(e => e.Structure?.Def == "research_lab");
        string copy = new MissionSave { Sim = new SimSnapshot { Entities = [lab] } }.ToJson();
        EntitySave mine = MissionSave.FromJson(copy).Sim!.Entities[0];
        mine.Id = sim.NextEntityId++;
        mine.Position = new WorldPos(2560, 512);
        mine.Structure!.Def = "mineral_mine";
        mine.Structure.Origin = new TileCoord(9, 1);
        mine.Structure.TurretTool = "tool_sensor";
        mine.Structure.ResearchTopic = null;
        sim.Entities.Add(mine);
    }

    private static void Fill(object record, string at)
    {
        foreach (FieldInfo field in record.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            string place = at + "." + field.Name;
            object? value = field.GetValue(record);
            if (Chosen.TryGetValue(place, out object? chosen))
            {
                field.SetValue(record, chosen);
                continue;
            }

            if (Left.Contains(place) || value is TemplateSave)
                continue;
            if (value is IList list && field.FieldType != typeof(byte[]))
            {
                Type item = field.FieldType.IsArray ? field.FieldType.GetElementType()! : field.FieldType.GetGenericArguments()[0];
                if (list.Count == 0 && !field.FieldType.IsArray && !NotMade.Contains(place))
                    list.Add(Made(item, place + "[]"));
                for (int i = 0; i < list.Count; i++)
                {
                    if (list[i] != null && IsRecord(item))
                        Fill(list[i]!, place + "[]");
                }

                continue;
            }

            if (value == null && !NotMade.Contains(place))
            {
                object? made = Made(field.FieldType, place);
                if (made != null)
                    field.SetValue(record, made);
                continue;
            }

            if (value == null)
                continue;
            if (IsRecord(field.FieldType))
            {
                Fill(value, place);
                continue;
            }

            if (IsDefault(value))
                field.SetValue(record, Plain(field.FieldType, field.Name));
        }
    }

    private static object? Made(Type type, string place)
    {
        if (Chosen.TryGetValue(place, out object? chosen))
            return chosen;
        if (IsRecord(type))
        {
            object record = Activator.CreateInstance(type)!;
            Fill(record, place);
            return record;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            list.Add(Made(type.GetGenericArguments()[0], place + "[]"));
            return list;
        }

        return type == typeof(string) ? null : Plain(type, place);
    }

    private static bool IsRecord(Type type) => type.IsClass && type.IsDefined(typeof(SimCore.Saving.SaveRecordAttribute), false);

    private static bool IsDefault(object value) => value switch
    {
        int i => i is 0 or -1,
        long l => l is 0 or -1,
        ulong u => u == 0,
        bool b => !b,
        WorldPos p => p == default,
        TileCoord t => t == default,
        Enum e => Convert.ToInt32(e, System.Globalization.CultureInfo.InvariantCulture) == 0,
        _ => false,
    };

    // A small value of its own for each member, so that two members swapped would show.
    private static object Plain(Type type, string name)
    {
        int n = 2 + (int)((uint)StableHash(name) % 40);
        if (type == typeof(int))
            return n;
        if (type == typeof(long))
            return (long)n * 1000;
        if (type == typeof(ulong))
            return (ulong)n * 77777;
        if (type == typeof(bool))
            return true;
        if (type == typeof(WorldPos))
            return new WorldPos(n * 100 + 1, n * 90 + 3);
        if (type == typeof(TileCoord))
            return new TileCoord(n % 10 + 1, n % 7 + 2);
        if (type.IsEnum)
            return Enum.ToObject(type, 1);
        if (type == typeof(string))
            return "text " + n;
        if (type == typeof(KeyValuePair<string, int>))
            return new KeyValuePair<string, int>("text " + n, n);
        if (type == typeof(Dictionary<string, int>))
            return new Dictionary<string, int> { ["item_scope"] = n };
        throw new InvalidOperationException("no value for " + type + " " + name);
    }

    private static int StableHash(string text)
    {
        int hash = 17;
        foreach (char c in text)
            hash = hash * 31 + c;
        return hash;
    }

    // Members whose value is chosen here rather than made up: ids the game must know, and values it checks.
    private static readonly Dictionary<string, object?> Chosen = new(StringComparer.Ordinal)
    {
        ["$.Sim.Entities[].Structure.Production[].Design"] = Builder(),
        ["$.Sim.Entities[].Structure.Production[].RefitUnitId"] = 13,
        ["$.Sim.Match.Winner"] = 1,
        ["$.Sim.Ai[].Status"] = "text",
        ["$.Sim.Entities[].Structure.Ammo"] = "ammo_ap",
        ["$.Sim.Entities[].Structure.WaitingFor"] = "text",
        ["$.Sim.Items.Crates[].Item"] = "item_scope",
        ["$.Sim.Items.Stock[].Item"] = "item_scope",
        ["$.Sim.Items.PoolItem"] = "item_scope",
        ["$.Sim.Players[].Designs[].RangeSetting"] = 1,
        ["$.Sim.Players[].Vault"] = new Dictionary<string, int> { ["item_scope"] = 2 },
        ["$.Sim.SlimeWaves.NextWaveTick"] = new[] { 900, 1200 },
        ["$.Sim.SlimeWaves.WavesSent"] = new[] { 2, 3 },
        ["$.Sim.SlimeWaves.GoldGatheredAtLastWave"] = new[] { 4000L, 5000L },
        ["$.Sim.Match.Victor"] = 1,
        ["$.TechBought"] = new List<string> { "res_tracks" },
        ["$.Sim.Players[].Research"] = new List<string> { "res_tracks" },
        ["$.Sim.Players[].Blueprints"] = new List<string> { "res_tracks" },
    };

    private static TemplateSave Builder() => new() { Id = "tpl_builder", Hull = "hull_light", Drivetrain = "drive_wheels", Tool = "tool_construct" };

    // Records not made where the mission has none: an entity is one of a unit, a structure and scenery.
    private static readonly HashSet<string> NotMade = new(StringComparer.Ordinal)
    {
        "$.Sim.Entities[].Unit",
        "$.Sim.Entities[].Structure",
        "$.Sim.Entities[].Scenery",
        "$.Sim.Entities[].Unit.Weapons",
    };

    // Members left as the mission has them.
    private static readonly HashSet<string> Left = new(StringComparer.Ordinal)
    {
        "$.Sim.Version",
        "$.Sim.Commands",
        "$.Sim.Entities[].Structure.Upgrades",
    };
}
