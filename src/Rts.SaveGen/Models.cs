using System;
using System.Collections;
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;

namespace Rts.SaveGen;

/// <summary>How a member of a saved record is written and read.</summary>
internal enum MemberKind
{
    Text,
    Int,
    Long,
    ULong,
    Bool,
    Enum,
    Position,
    Tile,
    Bytes,
    IntArray,
    LongArray,
    Ints,
    Enums,
    Texts,
    Positions,
    Tiles,
    ByteArrays,
    Record,
    Records,
    KeyValues,
    Amounts,
}

/// <summary>A member of a saved record: its name in the file, how it is kept, and the type it names (an enumeration or a record).</summary>
internal sealed record RecordMember(string Name, MemberKind Kind, string Type);

/// <summary>A saved record and its members in the file's order.</summary>
internal sealed record RecordModel(string Type, EquatableArray<RecordMember> Members);

/// <summary>An immutable list compared by its items, so that the generator's steps are cached while nothing changes.</summary>
internal readonly struct EquatableArray<T> : IEquatable<EquatableArray<T>>, IEnumerable<T>
{
    private readonly ImmutableArray<T> items;

    public EquatableArray(IEnumerable<T> items) => this.items = items.ToImmutableArray();

    public ImmutableArray<T> Items => items.IsDefault ? ImmutableArray<T>.Empty : items;

    public bool Equals(EquatableArray<T> other) => Items.SequenceEqual(other.Items);

    public override bool Equals(object? obj) => obj is EquatableArray<T> other && Equals(other);

    public override int GetHashCode()
    {
        int hash = 17;
        foreach (T item in Items)
            hash = hash * 31 + (item?.GetHashCode() ?? 0);
        return hash;
    }

    public IEnumerator<T> GetEnumerator() => ((IEnumerable<T>)Items).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>How an owner's saved member is copied into its record and back, and added to the hash.</summary>
internal enum ValueKind
{
    /// <summary>Copied as it is.</summary>
    Plain,

    /// <summary>An enumeration, copied as it is; a load checks it is known when the declaration names it.</summary>
    Enum,

    /// <summary>A position, hashed as its two coordinates.</summary>
    Position,

    /// <summary>A definition of the game data, saved as its id.</summary>
    Definition,

    /// <summary>A list of orders, saved as order records.</summary>
    Orders,

    /// <summary>A value the owner copies itself; the declaration makes its member of the record.</summary>
    Other,

    /// <summary>A list or set of plain values, positions or enumerations, saved as a list of them, copied item by item.</summary>
    Values,

    /// <summary>A value that adds its own hash (one of its groups' when a part is named).</summary>
    Hashes,

    /// <summary>A span of values that add their own hashes, hashed as its length and then each of them.</summary>
    HashesSpan,

    /// <summary>A list of values that add their own hashes, hashed as its count and then each of them.</summary>
    HashesList,

    /// <summary>
    /// A map of keys to values, or a list of pairs, saved as a list of records (two of their members named), as
    /// pairs of text and number or as amounts by text; hashed as its count and then each key and value.
    /// </summary>
    Entries,

    /// <summary>
    /// A list of owners of saved state in records of their own, saved as a list of their records (reusing those the
    /// last capture left); the owner puts it back itself, as only it can make the items.
    /// </summary>
    NestedList,

    /// <summary>An array of numbers, copied whole both ways; hashed as its length and then each number.</summary>
    Array,

    /// <summary>
    /// An owner of saved state in a record of its own, which it copies itself: saved as that record, into the one
    /// the last capture left when there is one; put back when both the member and the record are there.
    /// </summary>
    Nested,

    /// <summary>
    /// A definition saved as a record of its parts (the snapshots' <c>ToRecord</c> of it), put back through the
    /// resolver's look-up of that record.
    /// </summary>
    DefinitionRecord,

    /// <summary>An enumeration the owner may lack, saved as its number, −1 for none; a number it does not know reads as none.</summary>
    OptionalEnum,

    /// <summary>
    /// A set of definitions of one table of the game data, saved as their ids in the table's order and hashed in
    /// that order: as one flag per entry of the table, or as its count (−1 for none) and then each id as a number.
    /// </summary>
    Definitions,
}

/// <summary>
/// A member of an owner declared as saved or hashed: where it stands in the record and in the hash, and how it is
/// copied and checked.
/// </summary>
internal sealed record OwnedMember(
    string Member,
    ValueKind Value,
    string? Saved,
    int Place,
    string RecordType,
    MemberKind Kind,
    string KindType,
    string? Missing,
    int Hash,
    string? Group,
    string? Known,
    string? Resolve,
    bool Captured,
    bool Restored,
    string? Min = null,
    ValueKind HashAs = ValueKind.Plain,
    string? Part = null,
    string? When = null,
    bool MayBeNone = false,
    ValueKind Item = ValueKind.Plain,
    EntryModel? Entry = null,
    string? SameLength = null,
    string? NoneAs = null,
    bool NestedLookups = false,
    bool Counter = false,
    string? Table = null,
    bool Flags = false,
    string? Put = null,
    string? MadeType = null,
    string? Unique = null,
    string? Twice = null,
    EquatableArray<string> Above = default,
    string? KeptWith = null,
    string? EnumType = null,
    bool Complete = false);

/// <summary>
/// How the entries of a map or list of pairs are saved: the two members of the record that hold the key (or first)
/// and the value (or second), whether the owner's member is a list of pairs rather than a map, how key and value are
/// hashed, the owner's method that puts each entry back instead of setting it, the owner's most entries kept, and
/// whether a map keyed by tiles is written and hashed by row, then column.
/// </summary>
internal sealed record EntryModel(
    string? First,
    string? Second,
    bool Pairs,
    ValueKind KeyHash,
    ValueKind ValueHash,
    bool KeyMayBeNone,
    string? Add,
    string? Max,
    bool InRows);

/// <summary>
/// An owner of saved state: the record its members are saved in, its declared members, whether its hash
/// overrides its base's, which it then takes first, or is a base's that others override, and its parts: the members
/// that are owners saved in the same record, which it copies into the record and back with its own members. A
/// kernel's owner, in an assembly below the game's, has its copies and hash public and refuses values itself. An
/// owner made anew on load names, in its constructor's order, the saved members its constructor takes.
/// </summary>
internal sealed record OwnerModel(
    string Namespace,
    string Name,
    string Record,
    string RecordName,
    bool IsUnitPart,
    EquatableArray<OwnedMember> Members,
    bool OverridesHash = false,
    bool IsAbstract = false,
    EquatableArray<PartModel> Parts = default,
    bool Lookups = true,
    bool Optional = false,
    bool Kernel = false,
    EquatableArray<RecordModel> KernelRecords = default,
    EquatableArray<string> MadeFrom = default);

/// <summary>A part of an owner saved in the owner's record: its member, and its type when the owner may lack it.</summary>
internal sealed record PartModel(string Member, string? OptionalType);
