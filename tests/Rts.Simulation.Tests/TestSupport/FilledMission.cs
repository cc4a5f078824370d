/*
 * Builds a MissionSave by reflection from its type alone, without reading a mission or running a
 * match. Create starts Filled at the root type; Filled returns a fixed value for a plain type and
 * calls itself for array elements, list items and record fields, one level deeper each time. Each
 * call gives a new object with the same values, which fit the member types but need not make a
 * playable mission.
 */
using Rts.Simulation.Save;

namespace Rts.Simulation.Tests.TestSupport;

/// <summary>
/// A mission in which every member of every record holds a value other than its default (each list and array holding filled entries), so
/// a check over it meets every member the mission file has, even those no test match fills.
/// </summary>
internal static class FilledMission
{
    public static MissionSave Create() => (MissionSave)Filled(typeof(MissionSave), 0)!;

    private static object? Filled(Type type, int depth)
    {
        // The depth goes into the text: a string field of the mission itself gets "x1", and a
        // string in one of its lists "x2".
        if (type == typeof(string))
            return "x" + depth;
        if (type == typeof(int))
            return 7;
        if (type == typeof(long))
            return 8L;
        if (type == typeof(ulong))
            return ulong.MaxValue;
        if (type == typeof(bool))
            return true;
        if (type.IsEnum)
            return Enum.ToObject(type, 1);
        if (type == typeof(SimCore.WorldPos))
            return new SimCore.WorldPos(1, -2);
        if (type == typeof(SimCore.TileCoord))
            return new SimCore.TileCoord(3, 4);
        // Must come before the general array case, which would ask for a filled byte and fail the
        // assertion below.
        if (type == typeof(byte[]))
            return new byte[] { 1, 2, 250 };
        if (type == typeof(KeyValuePair<string, int>))
            return new KeyValuePair<string, int>("k", 5);
        if (type == typeof(Dictionary<string, int>))
            return new Dictionary<string, int> { ["k"] = 5, ["\"q\""] = -1 };
        if (type.IsArray)
        {
            var array = Array.CreateInstance(type.GetElementType()!, 2);
            array.SetValue(Filled(type.GetElementType()!, depth + 1), 0);
            array.SetValue(Filled(type.GetElementType()!, depth + 1), 1);
            return array;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (System.Collections.IList)Activator.CreateInstance(type)!;
            list.Add(Filled(type.GetGenericArguments()[0], depth + 1));
            return list;
        }

        // A member type with no case above stops the test here with its name, so a new kind of
        // member cannot stay unfilled unnoticed.
        Assert.True(type.IsClass && type.IsDefined(typeof(SimCore.Saving.SaveRecordAttribute), false), type.Name);
        object record = Activator.CreateInstance(type)!;
        // Only public instance fields are filled; properties are not visited.
        foreach (System.Reflection.FieldInfo field in type.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
            field.SetValue(record, Filled(field.FieldType, depth + 1));
        return record;
    }
}
