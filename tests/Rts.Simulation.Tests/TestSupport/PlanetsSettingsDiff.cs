using System.Globalization;
using System.Reflection;
using Rts.Simulation.Map;

namespace Rts.Simulation.Tests.TestSupport;

/// <summary>
/// Describes which map generator settings an operation changed, as "Field=value" words in declaration order, so
/// that a test row can state every change and nothing else may move.
/// </summary>
internal static class PlanetsSettingsDiff
{
    private static readonly FieldInfo[] Fields = typeof(MapGenSettings).GetFields(BindingFlags.Public | BindingFlags.Instance);

    public static string Changes(Action<MapGenSettings> change, MapGenSettings? start = null)
    {
        var before = start ?? new MapGenSettings();
        var after = Copy(before);
        change(after);
        var words = new List<string>();
        foreach (var field in Fields)
        {
            object? a = field.GetValue(before);
            object? b = field.GetValue(after);
            if (!Equals(a, b))
                words.Add(field.Name + "=" + Convert.ToString(b, CultureInfo.InvariantCulture));
        }

        return string.Join(' ', words);
    }

    private static MapGenSettings Copy(MapGenSettings source)
    {
        var copy = new MapGenSettings();
        foreach (var field in Fields)
            field.SetValue(copy, field.GetValue(source));
        return copy;
    }
}
