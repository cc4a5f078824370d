/*
 * Turns the attributes on a class that owns saved state into an OwnerModel, the description of
 * what is copied to its record and what is hashed. Read goes first through the attributes on the
 * class, which name inherited members, and then through the class's own fields and properties,
 * collecting parts on the way. Saved and Hashed each build one OwnedMember: ValueOf decides from
 * the member's type how it is copied, HashOf how it is hashed, and MemberTypes.Classify how the
 * record keeps it. The first saved member that fits no kind ends the reading with a SAVE002
 * diagnostic in place of a model.
 */
using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Rts.SaveGen;

/// <summary>Reads an owner's declarations of its saved and hashed members.</summary>
internal static class Owners
{
    public const string SavedInAttribute = "SimCore.Saving.SavedInAttribute";
    private const string SavedAttribute = "SimCore.Saving.SavedAttribute";
    private const string HashedAttribute = "SimCore.Saving.HashedAttribute";

    // The game's snapshots, whose helpers the load's checks of the game's own owners use; an owner in an assembly
    // without them is a kernel's.
    private const string GameSnapshots = "Rts.Simulation.Save.Snapshots";

    private static readonly SymbolDisplayFormat Full = SymbolDisplayFormat.FullyQualifiedFormat;

    /// <summary>
    /// The message takes the member's name first and the owner's name second, so both places that
    /// create it must pass them in that order.
    /// </summary>
    public static readonly DiagnosticDescriptor Unsupported = new(
        "SAVE002", "A saved member of a type its owner can't copy",
        "The saved member '{0}' of '{1}' has a type that is neither copied as it is nor a definition nor orders, or is a map or list of pairs whose record lacks the members named for its key and value; name the record's type and copy it by hand",
        "Save", DiagnosticSeverity.Error, isEnabledByDefault: true);

    /// <summary>
    /// Gives a model without a fault, a fault without a model, or neither when the attribute's
    /// argument names no type. The model lists members named on the class before those declared in
    /// it, in the order found; their places in the record and hash are carried as numbers and not
    /// applied as a sort here.
    /// </summary>
    public static (OwnerModel? Model, Diagnostic? Fault) Read(INamedTypeSymbol owner, AttributeData savedIn, Compilation compilation)
    {
        if (savedIn.ConstructorArguments.Length != 1 || savedIn.ConstructorArguments[0].Value is not INamedTypeSymbol record)
            return (null, null);
        var members = new List<OwnedMember>();
        var kernelRecords = new List<RecordModel>();

        // An inherited member the owner saves or hashes is named on the owner's class.
        foreach (AttributeData attribute in owner.GetAttributes())
        {
            string? name = attribute.AttributeClass?.ToDisplayString();
            if (name is not (HashedAttribute or SavedAttribute) || Named(attribute, "Member") is not string inherited ||
                Inherited(owner, inherited) is not ISymbol symbol)
            {
                // An attribute of another kind, one that names no member, or one whose name no
                // base class declares is passed over without a diagnostic.
                continue;
            }

            // Inherited returns only fields and properties, so whatever is not a field can be cast
            // to a property.
            ITypeSymbol type = symbol is IFieldSymbol field ? field.Type : ((IPropertySymbol)symbol).Type;
            if (name == HashedAttribute)
            {
                members.Add(Hashed(inherited, type, attribute));
                continue;
            }

            OwnedMember? member = Saved(symbol, type, attribute, compilation, out ITypeSymbol? held);
            if (member == null)
                return (null, Diagnostic.Create(Unsupported, owner.Locations.FirstOrDefault(), inherited, owner.Name));
            // Saved sets the held type before it returns a member, so it is not null once the
            // check above has passed.
            kernelRecords.AddRange(SaveGenerator.KernelRecords(held!));
            members.Add(member);
        }

        var parts = new List<PartModel>();
        foreach (ISymbol symbol in owner.GetMembers())
        {
            ITypeSymbol? type = symbol switch
            {
                IFieldSymbol field => field.Type,
                IPropertySymbol property => property.Type,
                _ => null,
            };
            // Methods, nested types and the like have no member type here, and static members
            // belong to no single owner, so neither can be a part or be saved.
            if (type == null || symbol.IsStatic)
                continue;
            // A part needs no attribute on the member: its type's own declaration is enough. The
            // type name is kept only for a part that may be null, and a null name marks one that
            // is there at all times.
            if (symbol.DeclaredAccessibility != Accessibility.Private && IsPartOf(type, record))
                parts.Add(new PartModel(symbol.Name, MayBeNone(type) ? type.WithNullableAnnotation(NullableAnnotation.NotAnnotated).ToDisplayString(Full) : null));
            // One member may carry both attributes, and each adds an entry of its own to the list.
            foreach (AttributeData attribute in symbol.GetAttributes())
            {
                string? name = attribute.AttributeClass?.ToDisplayString();
                if (name == HashedAttribute)
                {
                    members.Add(Hashed(symbol.Name, type, attribute));
                }
                else if (name == SavedAttribute)
                {
                    OwnedMember? member = Saved(symbol, type, attribute, compilation, out ITypeSymbol? held);
                    if (member == null)
                        return (null, Diagnostic.Create(Unsupported, symbol.Locations.FirstOrDefault(), symbol.Name, owner.Name));
                    kernelRecords.AddRange(SaveGenerator.KernelRecords(held!));
                    members.Add(member);
                }
            }
        }

        bool part = owner.AllInterfaces.Any(i => i.ToDisplayString() == "Rts.Simulation.Entities.IUnitPart");
        // The owner counts as a kernel's when the compilation does not know the game's snapshots
        // type. Lookups is on unless the attribute turns it off, Optional is off unless turned on,
        // and constructor members are looked for only when Made is true.
        return (new OwnerModel(owner.ContainingNamespace.ToDisplayString(), owner.Name, record.ToDisplayString(Full), record.Name, part,
            new EquatableArray<OwnedMember>(members), BaseHashes(owner), owner.IsAbstract, new EquatableArray<PartModel>(parts),
            Named(savedIn, "Lookups") as bool? ?? true, Named(savedIn, "Optional") as bool? ?? false,
            compilation.GetTypeByMetadataName(GameSnapshots) == null, new EquatableArray<RecordModel>(kernelRecords),
            new EquatableArray<string>(Named(savedIn, "Made") as bool? == true ? MadeFrom(owner, members) : [])), null);
    }

    // The saved members a constructor of the owner takes, in its order: of the constructors whose every parameter is
    // named as a saved member (whatever the case), the one that takes the most; the others are set as it is made.
    private static List<string> MadeFrom(INamedTypeSymbol owner, List<OwnedMember> members)
    {
        // Members that are only hashed have no saved name and so can't feed a constructor.
        List<OwnedMember> saved = members.Where(m => m.Saved != null).ToList();
        List<string> best = [];
        foreach (IMethodSymbol constructor in owner.InstanceConstructors)
        {
            // A parameter that matches no saved member becomes null in this list. Names alone are
            // compared, and the result carries the member's own spelling, not the parameter's.
            var taken = constructor.Parameters
                .Select(p => saved.FirstOrDefault(m => string.Equals(m.Member, p.Name, System.StringComparison.OrdinalIgnoreCase))?.Member)
                .ToList();
            // With saved members Id and Owner, a constructor (id) gives one name, (id, owner)
            // gives two and wins, and (id, owner, world) is ruled out by its unmatched third. On a
            // tie the constructor met first stays. A parameterless one never replaces the empty
            // list, which is also the result when none fits.
            if (taken.Count > best.Count && taken.All(t => t != null))
                best = taken!;
        }

        return best;
    }

    /// <summary>
    /// Describes a member that is hashed but not saved: the saved name is null, the place is -1,
    /// and both copy flags are false. Here the attribute's constructor argument is the place in the
    /// hash, whereas for a saved member it is the place in the record.
    /// </summary>
    private static OwnedMember Hashed(string member, ITypeSymbol type, AttributeData attribute) =>
        new(member, ValueOf(type), null, -1, string.Empty, MemberKind.Int, string.Empty, null,
            (int)attribute.ConstructorArguments[0].Value!, Named(attribute, "Group") as string, null, null, false, false,
            HashAs: HashOf(type), Part: Named(attribute, "Part") as string, When: Named(attribute, "When") as string,
            MayBeNone: MayBeNone(type), Item: ItemOf(type), Entry: HashOf(type) == ValueKind.Entries ? EntryOf(type, attribute) : null);

    // The field or property of that name the owner inherits.
    private static ISymbol? Inherited(INamedTypeSymbol owner, string name)
    {
        // Starts at the base class and goes upwards, so the nearest declaration wins and a member
        // of the owner itself is not found.
        for (INamedTypeSymbol? b = owner.BaseType; b != null; b = b.BaseType)
        {
            foreach (ISymbol symbol in b.GetMembers(name))
            {
                if (symbol is IFieldSymbol or IPropertySymbol)
                    return symbol;
            }
        }

        return null;
    }

    // Whether a member of that type is a part of its owner: an owner saved in the same record, which is not one of a
    // unit's parts (those the snapshot walks itself). A part's private reference back to its owner is no part.
    private static bool IsPartOf(ITypeSymbol type, INamedTypeSymbol record)
    {
        // Checked before the attribute, so a unit's part is left out even when it is saved in this
        // same record.
        if (type.AllInterfaces.Any(i => i.ToDisplayString() == "Rts.Simulation.Entities.IUnitPart"))
            return false;
        foreach (AttributeData attribute in type.GetAttributes())
        {
            // The record must be the very one the owner is saved in; an owner with a different
            // record is nested state, not a part.
            if (attribute.AttributeClass?.ToDisplayString() == SavedInAttribute && attribute.ConstructorArguments.Length == 1 &&
                SymbolEqualityComparer.Default.Equals(attribute.ConstructorArguments[0].Value as ITypeSymbol, record))
            {
                return true;
            }
        }

        return false;
    }

    // Whether a base of the owner has a hash of its own the owner's overrides.
    private static bool BaseHashes(INamedTypeSymbol owner)
    {
        // Looks through the whole chain, since the class directly above may declare nothing while
        // one further up has the hash.
        for (INamedTypeSymbol? b = owner.BaseType; b != null; b = b.BaseType)
        {
            if (b.GetMembers("AddToHash").Any(m => m is IMethodSymbol { IsVirtual: true } or IMethodSymbol { IsAbstract: true } or IMethodSymbol { IsOverride: true }))
                return true;
            // A base declared as an owner counts by its attribute alone, even when no AddToHash
            // method is found among its members.
            if (b.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == SavedInAttribute))
                return true;
        }

        return false;
    }

    /// <summary>
    /// Works out how one saved member is copied and which record type holds it. The branches run
    /// from the most specific case to the plain one, and each settles both the value kind and the
    /// record type; Classify then has to accept that record type. Returns null, with nothing held,
    /// when the member can't be described, which Read reports as SAVE002.
    /// </summary>
    private static OwnedMember? Saved(ISymbol symbol, ITypeSymbol type, AttributeData attribute, Compilation compilation, out ITypeSymbol? held)
    {
        held = null;
        string? made = null;
        string? enumType = null;
        int place = (int)attribute.ConstructorArguments[0].Value!;
        ValueKind value = ValueOf(type);
        ITypeSymbol? recordType = Named(attribute, "Record") as ITypeSymbol;
        bool captured = Named(attribute, "Captured") as bool? ?? true;
        bool restored = Named(attribute, "Restored") as bool? ?? true;
        EntryModel? entry = null;
        AttributeData? nested = SavedInOf(type);
        // Only a List or IReadOnlyList of owners counts as nested items; a set of owners goes on
        // to the later branches.
        AttributeData? nestedItems = type is INamedTypeSymbol { TypeArguments.Length: 1 } list &&
                                     list.OriginalDefinition.ToDisplayString() is "System.Collections.Generic.List<T>" or "System.Collections.Generic.IReadOnlyList<T>"
            ? SavedInOf(list.TypeArguments[0])
            : null;
        // A type that is itself an owner is saved as its own record, unless the attribute names a
        // different record; then the later branches decide.
        if (nested?.ConstructorArguments[0].Value is ITypeSymbol own &&
            (recordType == null || SymbolEqualityComparer.Default.Equals(recordType, own)))
        {
            value = ValueKind.Nested;
            recordType = own;
        }
        else if (nestedItems?.ConstructorArguments[0].Value is ITypeSymbol item)
        {
            // Items made anew on load are put back from their records; any others only their owner can make.
            value = ValueKind.NestedList;
            // The record type is built as a list of the items' record, replacing any named on the
            // attribute, so that Classify can see it as a list of records.
            recordType = compilation.GetTypeByMetadataName("System.Collections.Generic.List`1")!.Construct(item);
            if (Named(nestedItems, "Made") as bool? == true)
                made = ((INamedTypeSymbol)type).TypeArguments[0].ToDisplayString(Full);
            else
                restored = false;
        }
        else if (Named(attribute, "Table") is string && IsDefinitions(type))
        {
            // The definitions are kept as a list of strings. A Table argument on any other type
            // has no effect on the choice of branch.
            value = ValueKind.Definitions;
            recordType = compilation.GetTypeByMetadataName("System.Collections.Generic.List`1")!.Construct(compilation.GetSpecialType(SpecialType.System_String));
        }
        else if (recordType != null && value == ValueKind.Definition && Named(attribute, "Resolve") is string && MemberTypes.Classify(recordType)?.Kind == MemberKind.Record)
        {
            // Needs all three: a definition, a named Resolve, and a record type marked as a saved
            // record. With one missing, the member falls to the later branches.
            value = ValueKind.DefinitionRecord;
        }
        else if (recordType != null && recordType.SpecialType == SpecialType.System_Int32 &&
                 type is INamedTypeSymbol { OriginalDefinition.SpecialType: SpecialType.System_Nullable_T } nullable &&
                 nullable.TypeArguments[0].TypeKind == TypeKind.Enum)
        {
            // Only an explicit int record type leads here. A nullable enumeration without one ends
            // as Other below and is refused.
            value = ValueKind.OptionalEnum;
            enumType = nullable.TypeArguments[0].ToDisplayString(Full);
        }
        else if (recordType != null)
        {
            // A map or list of pairs whose record is a list of records naming where its key and value go, a list of
            // text and number pairs or amounts by text is copied by the declaration; any other the owner copies.
            entry = EntryOf(type, attribute);
            // A Dictionary<int, int> with a list of records as its Record and both Key and Value
            // named is copied as Entries. Leave out Value and it becomes Other with both copy
            // flags off, so the owner copies it by hand.
            MemberKind? saves = MemberTypes.Classify(recordType)?.Kind;
            bool copied = entry != null && (saves is MemberKind.KeyValues or MemberKind.Amounts ||
                                            (saves == MemberKind.Records && entry.First != null && entry.Second != null));
            // The names given for key and value must be fields of the record; a wrong name makes
            // the member fail instead of being left to the owner.
            if (saves == MemberKind.Records && copied && !HasFields(recordType, entry!.First!, entry.Second!))
                return null;
            value = copied ? ValueKind.Entries : ValueKind.Other;
            captured = copied && captured;
            restored = copied && restored;
            // Dropped so that it does not describe a copy the declaration won't make; the hash
            // part is read again when the member is built below.
            if (!copied)
                entry = null;
        }
        else
        {
            // No record type was named, so it follows from the member. A HashSet<int> is kept as
            // List<int>, a definition as a string, and plain values, enumerations, positions,
            // arrays and maps as their own type. Other has no form to fall back on, so it gives
            // null and the member is refused.
            recordType = value switch
            {
                ValueKind.Definition => compilation.GetSpecialType(SpecialType.System_String),
                ValueKind.Orders => compilation.GetTypeByMetadataName("System.Collections.Generic.List`1")!
                    .Construct(compilation.GetTypeByMetadataName("Rts.Simulation.Save.OrderSave")!),
                ValueKind.Values => compilation.GetTypeByMetadataName("System.Collections.Generic.List`1")!
                    .Construct(((INamedTypeSymbol)type).TypeArguments[0]),
                ValueKind.Other => null,
                _ => type,
            };
        }

        (MemberKind Kind, string Type)? kind = recordType == null ? null : MemberTypes.Classify(recordType);
        // Having a value kind is not enough. A HashSet<long> counts as Values, but its List<long>
        // has no member kind, so it is refused here.
        if (kind == null)
            return null;
        // Handed out only now, so a caller that gets a member also gets its record type.
        held = recordType;
        // The annotation is removed and then put back by the rule below, so whether the record's
        // member is nullable depends on its kind and the attribute, not on how the type was
        // written.
        string declared = recordType!.WithNullableAnnotation(NullableAnnotation.NotAnnotated).ToDisplayString(Full);
        // A set of definitions the owner may lack is none in the record while it lacks it.
        bool optional = (Named(attribute, "Optional") as bool? ?? false) || (value == ValueKind.Definitions && MayBeNone(type));
        if (optional || kind.Value.Kind is MemberKind.Text or MemberKind.Record or MemberKind.Bytes or MemberKind.IntArray or MemberKind.LongArray)
            declared += "?";
        // Builds the C# text for a missing value. A bool is spelled out because its ToString gives
        // a capital letter, and a number is cast when the member is an enumeration, so 3 becomes
        // the enumeration's full name in brackets followed by 3. With no bool or number given, the
        // listed kinds of list start empty unless they are optional, and everything else has no
        // default.
        string? missing = Named(attribute, "Missing") switch
        {
            bool flag => flag ? "true" : "false",
            int number when kind.Value.Kind == MemberKind.Enum => "(" + declared + ")" + number.ToString(System.Globalization.CultureInfo.InvariantCulture),
            int number => number.ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => !optional && kind.Value.Kind is MemberKind.Records or MemberKind.Ints or MemberKind.Enums or MemberKind.Texts or MemberKind.Positions or MemberKind.Tiles or MemberKind.KeyValues ? "new()" : null,
        };
        // A hash place of -1 means no Hash was given. Definitions sets its hash kind directly,
        // since HashOf sees such a set as Other. The entry is read again for a map whose copying
        // is left to the owner, because its hash still goes through keys and values. The Add
        // argument goes into Put for definitions, while EntryOf reads the same argument for maps.
        return new OwnedMember(symbol.Name, value, Named(attribute, "Name") as string ?? symbol.Name, place, declared, kind.Value.Kind,
            kind.Value.Type, missing, Named(attribute, "Hash") as int? ?? -1, Named(attribute, "Group") as string,
            Named(attribute, "Known") as string, Named(attribute, "Resolve") as string, captured, restored,
            Named(attribute, "Min") is int min ? min.ToString(System.Globalization.CultureInfo.InvariantCulture) : null,
            value == ValueKind.Definitions ? ValueKind.Definitions : HashOf(type), When: Named(attribute, "When") as string, MayBeNone: MayBeNone(type), Item: ItemOf(type),
            Entry: entry ?? (HashOf(type) == ValueKind.Entries ? EntryOf(type, attribute) : null),
            SameLength: Named(attribute, "SameLength") as string,
            NoneAs: Named(attribute, "NoneAs") is int none ? none.ToString(System.Globalization.CultureInfo.InvariantCulture) : null,
            NestedLookups: (nested ?? nestedItems) is { } inner && (Named(inner, "Lookups") as bool? ?? true),
            Counter: Named(attribute, "Counter") as bool? ?? false,
            Table: value == ValueKind.Definitions ? Named(attribute, "Table") as string : null,
            Flags: Named(attribute, "Flags") as bool? ?? false,
            Put: value == ValueKind.Definitions ? Named(attribute, "Add") as string : null,
            MadeType: made, Unique: Named(attribute, "Unique") as string, Twice: Named(attribute, "Twice") as string,
            Above: new EquatableArray<string>(Texts(attribute, "Above")), KeptWith: Named(attribute, "KeptWith") as string, EnumType: enumType,
            Complete: Named(attribute, "Complete") as bool? ?? false);
    }

    // A set of definitions of the game data.
    private static bool IsDefinitions(ITypeSymbol type) =>
        type is INamedTypeSymbol { TypeArguments.Length: 1 } named &&
        named.OriginalDefinition.ToDisplayString() == "System.Collections.Generic.HashSet<T>" &&
        ValueOf(named.TypeArguments[0]) == ValueKind.Definition;

    // The declaration of the record a type's saved state goes in, when the type is an owner of saved state.
    private static AttributeData? SavedInOf(ITypeSymbol type)
    {
        // Looks only at attributes on the type itself, so a class derived from an owner is no
        // owner until it has a declaration of its own.
        foreach (AttributeData attribute in type.GetAttributes())
        {
            if (attribute.AttributeClass?.ToDisplayString() == SavedInAttribute && attribute.ConstructorArguments.Length == 1)
                return attribute;
        }

        return null;
    }

    // The key and value of a map, or the two items of a list of pairs; null for any other type.
    private static (ITypeSymbol Key, ITypeSymbol Value, bool Pairs)? EntryTypes(ITypeSymbol type)
    {
        if (type is not INamedTypeSymbol named)
            return null;
        string name = named.OriginalDefinition.ToDisplayString();
        // Only these two map types count; a member declared as a map interface gets null.
        if (name is "System.Collections.Generic.Dictionary<TKey, TValue>" or "System.Collections.Generic.SortedDictionary<TKey, TValue>")
            return (named.TypeArguments[0], named.TypeArguments[1], false);
        // The tuple must have exactly two items: List<(int, string)> gives int, string and true,
        // while a list of three-item tuples gives null.
        if (name == "System.Collections.Generic.List<T>" && named.TypeArguments[0] is INamedTypeSymbol { IsTupleType: true, TupleElements.Length: 2 } pair)
            return (pair.TupleElements[0].Type, pair.TupleElements[1].Type, true);
        return null;
    }

    // How the entries of a map or a list of pairs of plain values, positions or enumerations are saved and hashed.
    private static EntryModel? EntryOf(ITypeSymbol type, AttributeData attribute)
    {
        // Both sides must be simple. A Dictionary<int, List<int>> fails on its value, because a
        // list is Values and not a single value.
        if (EntryTypes(type) is not { } entry || !IsSimple(entry.Key) || !IsSimple(entry.Value))
            return null;
        // The record's member names stay null when the attribute lacks them, which Saved checks
        // before copying through a list of records. The key may be none whenever its type is a
        // reference type, such as string, whatever its annotation says.
        return new EntryModel(Named(attribute, "Key") as string, Named(attribute, "Value") as string, entry.Pairs,
            ValueOf(entry.Key), ValueOf(entry.Value), entry.Key.IsReferenceType, Named(attribute, "Add") as string,
            Named(attribute, "Max") as string, Named(attribute, "InRows") as bool? ?? false);
    }

    /// <summary>
    /// ValueOf calls this for the key and value of a map, and this calls ValueOf again. The
    /// recursion ends because each round goes down into a type argument.
    /// </summary>
    private static bool IsSimple(ITypeSymbol type) => ValueOf(type) is ValueKind.Plain or ValueKind.Enum or ValueKind.Position;

    // Whether the record has both members an entry is saved in.
    private static bool HasFields(ITypeSymbol list, string first, string second)
    {
        // Called only once Classify has found a list of records, which makes the cast and the
        // first type argument valid. Properties don't count, only fields declared in the record
        // itself.
        ITypeSymbol record = ((INamedTypeSymbol)list).TypeArguments[0];
        return record.GetMembers(first).OfType<IFieldSymbol>().Any() && record.GetMembers(second).OfType<IFieldSymbol>().Any();
    }

    // How the items of a list or set of values are hashed.
    private static ValueKind ItemOf(ITypeSymbol type) =>
        ValueOf(type) == ValueKind.Values ? ValueOf(((INamedTypeSymbol)type).TypeArguments[0]) : ValueKind.Plain;

    // How a member is added to the hash: as its value, or, for a member that hashes itself, by its own hash.
    private static ValueKind HashOf(ITypeSymbol type)
    {
        // A kind known to ValueOf wins over a hash of the type's own, so a definition is hashed as
        // a definition even if it has an AddToHash method.
        ValueKind value = ValueOf(type);
        if (value != ValueKind.Other)
            return value;
        // Asked of the type itself before its type argument, so a generic type with its own hash
        // is not taken for a collection.
        if (Hashes(type))
            return ValueKind.Hashes;
        if (type is not INamedTypeSymbol { TypeArguments.Length: 1 } named || !Hashes(named.TypeArguments[0]))
            return ValueKind.Other;
        // A span or list of self-hashing items is hashed item by item. A HashSet of the same items
        // is Other.
        return named.OriginalDefinition.ToDisplayString() switch
        {
            "System.ReadOnlySpan<T>" => ValueKind.HashesSpan,
            "System.Collections.Generic.List<T>" or "System.Collections.Generic.IReadOnlyList<T>" => ValueKind.HashesList,
            _ => ValueKind.Other,
        };
    }

    // A type that adds its own hash: an owner of saved state, or one with a hash of its own.
    private static bool Hashes(ITypeSymbol type) =>
        type.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == SavedInAttribute) ||
        type.GetMembers("AddToHash").Any(m => m is IMethodSymbol { IsStatic: false });

    /// <summary>
    /// False for a nullable value type such as int?, and for a reference type declared where
    /// nullable annotations are off, since that one carries no annotation.
    /// </summary>
    private static bool MayBeNone(ITypeSymbol type) => type.IsReferenceType && type.NullableAnnotation == NullableAnnotation.Annotated;

    /// <summary>
    /// Sorts a type by how its value is copied, looking at the type alone and at no attribute
    /// argument. Saved may replace the result, while HashOf and the entry checks build on it. Other
    /// means no rule here applies and is not in itself a failure.
    /// </summary>
    private static ValueKind ValueOf(ITypeSymbol type)
    {
        if (type.TypeKind == TypeKind.Enum)
            return ValueKind.Enum;
        string name = type.OriginalDefinition.ToDisplayString();
        if (name == "SimCore.WorldPos")
            return ValueKind.Position;
        if (name == "Rts.Simulation.Orders.OrderList")
            return ValueKind.Orders;
        if (type.SpecialType is SpecialType.System_Int32 or SpecialType.System_Int64 or SpecialType.System_Boolean or SpecialType.System_String or SpecialType.System_UInt64)
            return ValueKind.Plain;
        // Starts with the type itself and climbs its bases, so a definition is recognised at any
        // depth of inheritance.
        for (ITypeSymbol? b = type; b != null; b = b.BaseType)
        {
            if (b.ToDisplayString() == "SimCore.Data.Definition")
                return ValueKind.Definition;
        }

        // Tiles share the position kind because they too are a pair of coordinates.
        if (name == "SimCore.TileCoord")
            return ValueKind.Position;
        if (EntryTypes(type) is { } entry && IsSimple(entry.Key) && IsSimple(entry.Value))
            return ValueKind.Entries;
        // Only one-dimensional arrays of int or long. A byte[] comes out as Other, so it needs a
        // Record on its attribute, and its owner then copies it.
        if (type is IArrayTypeSymbol { Rank: 1, ElementType.SpecialType: SpecialType.System_Int32 or SpecialType.System_Int64 })
            return ValueKind.Array;
        // The name test comes first because it guarantees the cast and the type argument in the
        // second half. A list of lists is not Values, since its item is neither plain, an
        // enumeration nor a position.
        if (name is "System.Collections.Generic.List<T>" or "System.Collections.Generic.SortedSet<T>" or "System.Collections.Generic.HashSet<T>" &&
            ValueOf(((INamedTypeSymbol)type).TypeArguments[0]) is ValueKind.Plain or ValueKind.Enum or ValueKind.Position)
        {
            return ValueKind.Values;
        }

        return ValueKind.Other;
    }

    // The texts of an attribute's array argument; none when not given.
    private static IEnumerable<string> Texts(AttributeData attribute, string name)
    {
        foreach (KeyValuePair<string, TypedConstant> argument in attribute.NamedArguments)
        {
            // The kind is checked before the values are read, because a constant holds an array
            // and a single value in different properties.
            if (argument.Key == name && argument.Value.Kind == TypedConstantKind.Array)
                return argument.Value.Values.Select(v => v.Value as string).Where(v => v != null).Select(v => v!).ToList();
        }

        return [];
    }

    /// <summary>
    /// Gives the value of a named argument, or null both when it was not given and when it was
    /// given as null; callers add their defaults with the ?? operator. A type argument arrives as a
    /// type symbol. Array arguments must go through Texts, as reading Value on an array constant
    /// throws.
    /// </summary>
    private static object? Named(AttributeData attribute, string name)
    {
        foreach (KeyValuePair<string, TypedConstant> argument in attribute.NamedArguments)
        {
            if (argument.Key == name)
                return argument.Value.Value;
        }

        return null;
    }
}
