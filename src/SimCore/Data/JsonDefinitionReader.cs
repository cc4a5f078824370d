/*
 * Reads JSON in two stages. ParseFile turns text into a document whose root is an object with no
 * repeated member names at any depth; ReadList then walks one array inside it and builds an object
 * per entry by reflection. ReadValue chooses a reading by the target type and recurses through
 * ReadItems and ReadObject, carrying a path such as "[2].cost" that starts each message. The first
 * mistake throws and abandons the whole call, so nothing half-filled is returned. Results hold no
 * link to the JsonDocument and outlive its disposal.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace SimCore.Data;

/// <summary>
/// Turns parsed data-file JSON into definition objects: members fill public fields by camelCase name, enumerations are
/// camelCase name strings, fractions are exact decimals, and anything else is a <see cref="DataReadException"/>.
/// </summary>
internal static class JsonDefinitionReader
{
    /// <summary>
    /// Both caches are static and shared by every load, hence concurrent. Racing threads may build
    /// an entry twice, which is harmless because both copies are equal and only one is kept.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, ClassShape> Shapes = new();
    private static readonly ConcurrentDictionary<Type, Dictionary<string, object>> EnumNames = new();

    /// <summary>Parses a file's text into one JSON object, refusing empty text, other roots and repeated member names.</summary>
    public static JsonDocument ParseFile(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
            throw new DataReadException("the file is empty (expected one JSON object).");

        JsonDocument document;
        try
        {
            // Default options apply, so comments and trailing commas count as invalid JSON.
            document = JsonDocument.Parse(text);
        }
        catch (JsonException ex)
        {
            // The loader catches only DataReadException around this method; a JsonException let
            // through would end the whole load instead of adding one error line.
            throw new DataReadException("invalid JSON: " + ex.Message);
        }

        // The caller owns and disposes the document only once it is returned. If a check below
        // throws, nobody else holds it, so it is disposed here before the exception travels on.
        try
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new DataReadException("the file must hold one JSON object, not " + Describe(document.RootElement) + ".");
            // JsonDocument itself accepts repeated names, and ReadObject would let the later value
            // silently overwrite the earlier one.
            CheckRepeatedMembers(document.RootElement, string.Empty);
            return document;
        }
        catch
        {
            document.Dispose();
            throw;
        }
    }

    /// <summary>Reads an array of objects of one class; null entries stay null.</summary>
    public static List<T?> ReadList<T>(JsonElement array, string path)
        where T : class
    {
        // The element must already be an array: GetArrayLength throws InvalidOperationException,
        // not DataReadException, for any other kind.
        var list = new List<T?>(array.GetArrayLength());
        int index = 0;
        foreach (JsonElement item in array.EnumerateArray())
        {
            list.Add((T?)ReadValue(item, typeof(T), path + "[" + index.ToString(CultureInfo.InvariantCulture) + "]"));
            index++;
        }

        return list;
    }

    private static void CheckRepeatedMembers(JsonElement element, string path)
    {
        if (element.ValueKind == JsonValueKind.Object)
        {
            HashSet<string>? names = null;
            foreach (JsonProperty member in element.EnumerateObject())
            {
                // Created at the first member, so empty objects cost no set. Names are compared
                // exactly, so "id" and "Id" do not clash here.
                names ??= new HashSet<string>(StringComparer.Ordinal);
                string memberPath = Child(path, member.Name);
                if (!names.Add(member.Name))
                    throw new DataReadException(memberPath + ": member '" + member.Name + "' is given twice.");
                CheckRepeatedMembers(member.Value, memberPath);
            }
        }
        else if (element.ValueKind == JsonValueKind.Array)
        {
            int index = 0;
            foreach (JsonElement item in element.EnumerateArray())
            {
                CheckRepeatedMembers(item, path + "[" + index.ToString(CultureInfo.InvariantCulture) + "]");
                index++;
            }
        }
    }

    /// <summary>
    /// Nullable types are unwrapped first and null is settled next, so every branch after that sees
    /// a real value and a plain type. JSON null gives null for an int? or a class, but is an error
    /// for an int.
    /// </summary>
    private static object? ReadValue(JsonElement element, Type type, string path)
    {
        Type? inner = Nullable.GetUnderlyingType(type);
        if (inner != null)
            return element.ValueKind == JsonValueKind.Null ? null : ReadValue(element, inner, path);

        if (element.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType)
                throw new DataReadException(path + ": expected " + Expected(type) + ", not null.");
            return null;
        }

        if (type == typeof(string))
        {
            Expect(element, JsonValueKind.String, type, path);
            return element.GetString();
        }

        if (type == typeof(bool))
        {
            if (element.ValueKind == JsonValueKind.True)
                return true;
            if (element.ValueKind == JsonValueKind.False)
                return false;
            throw WrongKind(element, type, path);
        }

        if (type.IsEnum)
            return ReadEnum(element, type, path);
        if (type == typeof(int))
        {
            Expect(element, JsonValueKind.Number, type, path);
            // Fails for fractions as well as for overflow: 2.5 and 3000000000 both end in the
            // error below.
            if (element.TryGetInt32(out int value))
                return value;
            throw new DataReadException(path + ": " + element.GetRawText() + " is not a whole number in range.");
        }

        if (type == typeof(long))
        {
            Expect(element, JsonValueKind.Number, type, path);
            if (element.TryGetInt64(out long value))
                return value;
            throw new DataReadException(path + ": " + element.GetRawText() + " is not a whole number in range.");
        }

        if (type == typeof(decimal))
        {
            Expect(element, JsonValueKind.Number, type, path);
            // Decimal keeps 0.1 as exactly one tenth, with no binary rounding; a number too large
            // for it, such as 1e40, is refused.
            if (element.TryGetDecimal(out decimal value))
                return value;
            throw new DataReadException(path + ": " + element.GetRawText() + " is out of range.");
        }

        if (type.IsArray && type.GetArrayRank() == 1)
        {
            Type itemType = type.GetElementType()!;
            IList items = ReadItems(element, itemType, type, path);
            // The array needs the exact item type, because setting an int[] field to an object[]
            // would throw.
            Array array = Array.CreateInstance(itemType, items.Count);
            items.CopyTo(array, 0);
            return array;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return ReadItems(element, type.GetGenericArguments()[0], type, path);

        // Interfaces, abstract classes, structs, classes without a public parameterless
        // constructor and unlisted primitives such as double all fall through to the error.
        if (type.IsClass && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) != null)
            return ReadObject(element, type, path);

        throw new DataReadException(path + ": a " + type.Name + " cannot be read from a data file.");
    }

    private static IList ReadItems(JsonElement element, Type itemType, Type listType, string path)
    {
        Expect(element, JsonValueKind.Array, listType, path);
        // The item type is known only at run time, so the list is built by reflection and filled
        // through the non-generic IList.
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(itemType))!;
        int index = 0;
        foreach (JsonElement item in element.EnumerateArray())
        {
            list.Add(ReadValue(item, itemType, path + "[" + index.ToString(CultureInfo.InvariantCulture) + "]"));
            index++;
        }

        return list;
    }

    private static object ReadObject(JsonElement element, Type type, string path)
    {
        Expect(element, JsonValueKind.Object, type, path);
        ClassShape shape = Shapes.GetOrAdd(type, static t => new ClassShape(t));
        // The constructor and field initializers run first, so a member the file leaves out keeps
        // the class's own default.
        object target = Activator.CreateInstance(type)!;
        foreach (JsonProperty member in element.EnumerateObject())
        {
            // Computed names win and their values are skipped unread. With a field Cost and a
            // property Total, "cost" is stored, "total" is ignored and the misspelt "cots" is an
            // error.
            if (shape.Fields.TryGetValue(member.Name, out FieldInfo? field) && !shape.Computed.Contains(member.Name))
                field.SetValue(target, ReadValue(member.Value, field.FieldType, Child(path, member.Name)));
            else if (!shape.Computed.Contains(member.Name))
                throw new DataReadException(path + ": unknown member '" + member.Name + "' for " + type.Name + ".");
        }

        return target;
    }

    private static object ReadEnum(JsonElement element, Type type, string path)
    {
        if (element.ValueKind == JsonValueKind.Number)
            throw new DataReadException(path + ": " + type.Name + " values are written as names, not numbers.");
        Expect(element, JsonValueKind.String, type, path);

        Dictionary<string, object> names = EnumNames.GetOrAdd(type, static t =>
        {
            var map = new Dictionary<string, object>(StringComparer.Ordinal);
            // Values are stored boxed as the enum type, ready for FieldInfo.SetValue. If two names
            // share a camelCase spelling, the first is kept.
            foreach (string name in Enum.GetNames(t))
                map.TryAdd(JsonNames.CamelCase(name), Enum.Parse(t, name));
            return map;
        });

        string text = element.GetString()!;
        // The match is exact: for a member HeavyArmor, "heavyArmor" is found but "HeavyArmor" is
        // refused.
        if (names.TryGetValue(text, out object? value))
            return value;
        throw new DataReadException(path + ": '" + text + "' is not a " + type.Name + " (expected one of: "
            + string.Join(", ", names.Keys) + ").");
    }

    private static void Expect(JsonElement element, JsonValueKind kind, Type type, string path)
    {
        if (element.ValueKind != kind)
            throw WrongKind(element, type, path);
    }

    private static DataReadException WrongKind(JsonElement element, Type type, string path) =>
        new(path + ": expected " + Expected(type) + ", not " + Describe(element) + ".");

    /// <summary>
    /// Keep this in step with ReadValue: a newly supported type without a case here would be
    /// reported as "an object".
    /// </summary>
    private static string Expected(Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(string))
            return "a string";
        if (type == typeof(bool))
            return "true or false";
        if (type.IsEnum)
            return "a " + type.Name + " name";
        if (type == typeof(int) || type == typeof(long))
            return "a whole number";
        if (type == typeof(decimal))
            return "a number";
        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
            return "an array";
        return "an object";
    }

    private static string Describe(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>
    /// The root path is empty, so top-level names get no leading dot.
    /// </summary>
    private static string Child(string path, string name) => path.Length == 0 ? name : path + "." + name;

    /// <summary>The members a class takes from files (its public fields) and those it computes (its public properties).</summary>
    private sealed class ClassShape
    {
        public ClassShape(Type type)
        {
            // Inherited public fields are included, which is how id, name and description reach
            // every Definition subclass.
            foreach (FieldInfo field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                // Readonly fields are tolerated in a file but not written.
                if (field.IsInitOnly || field.IsLiteral)
                    Computed.Add(JsonNames.CamelCase(field.Name));
                else
                    Fields.TryAdd(JsonNames.CamelCase(field.Name), field);
            }

            // Every public property counts, even one with a setter. A property whose camelCase
            // name equals a field's therefore stops that field from being filled.
            foreach (PropertyInfo property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                string name = JsonNames.CamelCase(property.Name);
                Computed.Add(name);
            }
        }

        public Dictionary<string, FieldInfo> Fields { get; } = new(StringComparer.Ordinal);

        public HashSet<string> Computed { get; } = new(StringComparer.Ordinal);
    }
}
