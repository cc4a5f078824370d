/*
 * Maps the type of a saved record's member to a MemberKind and the type name that goes with it.
 * Classify tries the built-in types first, then enumerations, the two coordinate types, arrays,
 * saved records, maps and lists. For a list it calls itself on the item type and turns the item's
 * kind into the matching list kind. A null result means the type has no kind, and a caller such as
 * Owners.Saved turns that into a failure of its own.
 */
using Microsoft.CodeAnalysis;

namespace Rts.SaveGen;

/// <summary>Tells how a member of a saved record is kept in the file from its type.</summary>
internal static class MemberTypes
{
    public const string RecordAttribute = "SimCore.Saving.SaveRecordAttribute";

    /// <summary>
    /// Writes names with their global:: prefix, so they do not depend on the usings or namespace
    /// around the place they are written to.
    /// </summary>
    private static readonly SymbolDisplayFormat Full = SymbolDisplayFormat.FullyQualifiedFormat;

    /// <summary>The kind and named type of a member of that type; null for a type the file can't hold.</summary>
    public static (MemberKind Kind, string Type)? Classify(ITypeSymbol type)
    {
        switch (type.SpecialType)
        {
            case SpecialType.System_String: return (MemberKind.Text, "string");
            case SpecialType.System_Int32: return (MemberKind.Int, "int");
            case SpecialType.System_Int64: return (MemberKind.Long, "long");
            case SpecialType.System_UInt64: return (MemberKind.ULong, "ulong");
            case SpecialType.System_Boolean: return (MemberKind.Bool, "bool");
        }

        if (type.TypeKind == TypeKind.Enum)
            return (MemberKind.Enum, type.ToDisplayString(Full));
        string name = type.OriginalDefinition.ToDisplayString();
        if (name == "SimCore.WorldPos")
            return (MemberKind.Position, "global::SimCore.WorldPos");
        if (name == "SimCore.TileCoord")
            return (MemberKind.Tile, "global::SimCore.TileCoord");
        if (type is IArrayTypeSymbol array)
        {
            return array.ElementType.SpecialType switch
            {
                SpecialType.System_Byte => (MemberKind.Bytes, "byte[]"),
                SpecialType.System_Int32 => (MemberKind.IntArray, "int[]"),
                SpecialType.System_Int64 => (MemberKind.LongArray, "long[]"),
                _ => null,
            };
        }

        // Past this point only named types are left; a type parameter, for example, ends here with
        // null.
        if (type is not INamedTypeSymbol named)
            return null;
        // The nullable annotation is taken off first, so a record declared with or without a
        // question mark gives the same type name.
        if (IsRecord(named))
            return (MemberKind.Record, named.WithNullableAnnotation(NullableAnnotation.NotAnnotated).ToDisplayString(Full));
        // The kind alone fixes both types, text and int, so no type name is passed on.
        if (name == "System.Collections.Generic.Dictionary<TKey, TValue>" && IsTextToInt(named))
            return (MemberKind.Amounts, string.Empty);
        if (name != "System.Collections.Generic.List<T>")
            return null;
        ITypeSymbol item = named.TypeArguments[0];
        // This has to come before the recursive call, because Classify knows no kind for a lone
        // key-value pair and the list would be refused.
        if (item is INamedTypeSymbol pair && pair.OriginalDefinition.ToDisplayString() == "System.Collections.Generic.KeyValuePair<TKey, TValue>" && IsTextToInt(pair))
            return (MemberKind.KeyValues, string.Empty);
        (MemberKind Kind, string Type)? inner = Classify(item);
        // Only these item kinds have a list form. List<int> classifies its item as Int and becomes
        // Ints, while List<long> gets Long for its item, matches no arm and gives null, although a
        // lone long is accepted.
        return inner?.Kind switch
        {
            MemberKind.Text => (MemberKind.Texts, "string"),
            MemberKind.Int => (MemberKind.Ints, "int"),
            MemberKind.Enum => (MemberKind.Enums, item.Name),
            MemberKind.Position => (MemberKind.Positions, inner.Value.Type),
            MemberKind.Tile => (MemberKind.Tiles, inner.Value.Type),
            MemberKind.Bytes => (MemberKind.ByteArrays, "byte[]"),
            MemberKind.Record => (MemberKind.Records, inner.Value.Type),
            _ => null,
        };
    }

    public static bool IsRecord(INamedTypeSymbol type)
    {
        foreach (AttributeData attribute in type.GetAttributes())
        {
            if (attribute.AttributeClass?.ToDisplayString() == RecordAttribute)
                return true;
        }

        return false;
    }

    private static bool IsTextToInt(INamedTypeSymbol type) =>
        type.TypeArguments.Length == 2 && type.TypeArguments[0].SpecialType == SpecialType.System_String &&
        type.TypeArguments[1].SpecialType == SpecialType.System_Int32;
}
