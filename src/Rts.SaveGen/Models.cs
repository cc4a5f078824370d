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
