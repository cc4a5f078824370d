namespace SimCore.Saving;

/// <summary>
/// An owner of saved state, whose members marked <see cref="SavedAttribute"/> are saved in the record of that type:
/// the record's members, the owner's copying into it and back and the owner's part of the state hash are made from
/// those declarations when the game is built. A unit part's copying is its <c>IUnitPart</c>; any other owner's is
/// <c>CaptureSaved</c> and <c>RestoreSaved</c>. What the owner copies or checks itself goes in its <c>Captured</c>,
/// <c>Restoring</c> (before the declared members are put back) and <c>Restored</c> (after them). An owner in a
/// kernel assembly, below the game's own, has them public, and its load's checks refuse a value with
/// <see cref="SavedStateException"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class SavedInAttribute(Type record) : Attribute
{
    /// <summary>The record the owner's members are saved in.</summary>
    public Type Record { get; } = record;

    /// <summary>
    /// Whether putting the members back takes the resolver's look-ups of definition ids; false for an owner whose
    /// saved state names no definition, whose parts then take none either.
    /// </summary>
    public bool Lookups { get; set; } = true;

    /// <summary>
    /// Whether the owner is a part its owner may lack (a member that may be none): a capture without it saves the
    /// owner's members at the values a record holds before it is read.
    /// </summary>
    public bool Optional { get; set; }

    /// <summary>
    /// Whether the owner is made anew on load, by its constructor whose parameters are named as its saved members
    /// (whatever the case), rather than put back: a list of such owners is then put back by the owner that holds it.
    /// A definition whose look-up gives none makes none, and the list drops its record.
    /// </summary>
    public bool Made { get; set; }
}

/// <summary>
/// A member saved in its owner's record at that place among the record's members, which is its place in the file. A
/// value is copied as it is; a definition of the game data is saved as its id; a list of orders as order records; an
/// array of numbers whole; a map or a list of pairs as records (see <see cref="Key"/>), pairs or amounts; and an owner
/// of saved state with a record of its own, or a list of them, as that record. A member the owner copies itself may
/// stand for several members of the record. On the owner's class it names a member the owner inherits.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Class, Inherited = false, AllowMultiple = true)]
public sealed class SavedAttribute(int place) : Attribute
{
    /// <summary>Its place among the record's members.</summary>
    public int Place { get; } = place;

    /// <summary>Its name in the record and the file; the member's own name when not given.</summary>
    public string? Name { get; set; }

    /// <summary>Its place in the owner's hash (in its <see cref="Group"/>); not hashed when not given.</summary>
    public int Hash { get; set; } = -1;

    /// <summary>
    /// The hash it is added to: the owner's <c>AddToHash</c>, or its <c>Add{Group}ToHash</c> when given. An owner
    /// whose base hashes itself overrides the base's <c>AddToHash</c>, the base's hash first.
    /// </summary>
    public string? Group { get; set; }

    /// <summary>The value the record holds before it is read, which a file without the member keeps: a number, an enumeration's value or true or false.</summary>
    public object? Missing { get; set; }

    /// <summary>For an enumeration, what a value the game does not know is called when a load refuses it.</summary>
    public string? Known { get; set; }

    /// <summary>For a number, the least value a load puts back: a smaller saved one is raised to it.</summary>
    public int Min { get; set; } = int.MinValue;

    /// <summary>
    /// For a definition, the resolver's look-up of its id, which refuses an id the game data lacks: always for a
    /// definition the owner always has, and only for a saved id for one it may lack. A definition saved as a record
    /// of its parts (<see cref="Record"/> naming it) is looked up by that record. For an owner made anew on load, a
    /// look-up that gives none makes none.
    /// </summary>
    public string? Resolve { get; set; }

    /// <summary>Whether the copying into the record is made; false when the owner copies it itself.</summary>
    public bool Captured { get; set; } = true;

    /// <summary>Whether the putting back from the record is made; false when the owner puts it back itself.</summary>
    public bool Restored { get; set; } = true;

    /// <summary>Whether the record's list holds none until it is read or captured, rather than an empty list.</summary>
    public bool Optional { get; set; }

    /// <summary>A true-or-false member of the owner: the member is hashed only while it holds.</summary>
    public string? When { get; set; }

    /// <summary>
    /// The record member's type, for a value the owner copies itself both ways; or, copied by the declaration, a
    /// record of a definition's parts (with <see cref="Resolve"/>) or a number for an enumeration the owner may lack
    /// (−1 for none, and none for a number it does not know).
    /// </summary>
    public Type? Record { get; set; }

    /// <summary>On the owner's class, the inherited member saved at this place.</summary>
    public string? Member { get; set; }

    /// <summary>
    /// For a map, or a list of pairs, saved as a list of records: the record's member that holds an entry's key (a
    /// pair's first item). A map of text to numbers saved as pairs or amounts needs none.
    /// </summary>
    public string? Key { get; set; }

    /// <summary>For a map or a list of pairs saved as a list of records: the record's member that holds an entry's value (a pair's second item).</summary>
    public string? Value { get; set; }

    /// <summary>
    /// For a map or a list of pairs: the owner's method that puts each saved entry back, given its key and value. For
    /// a set of definitions: the owner's method that takes each saved one back, keeping what the owner already has.
    /// </summary>
    public string? Add { get; set; }

    /// <summary>
    /// For a set of definitions: the owner's table of the game data they belong to (an expression such as
    /// <c>data.Research</c>), in whose order they are saved and hashed. Each saved id goes through the resolver's
    /// look-up named by <see cref="Resolve"/>, which refuses an id or gives none for one the load skips.
    /// </summary>
    public string? Table { get; set; }

    /// <summary>
    /// For a set of definitions: hashed as one flag for each entry of its table, rather than as its count (−1 for
    /// none) and then each id as a number.
    /// </summary>
    public bool Flags { get; set; }

    /// <summary>For a map or a list of pairs: the owner's most entries, beyond which a load drops the saved ones.</summary>
    public string? Max { get; set; }

    /// <summary>
    /// For an array: the owner's array, put back before it, whose length this one must have; a saved array of
    /// another length is replaced by one of zeros.
    /// </summary>
    public string? SameLength { get; set; }

    /// <summary>
    /// For a number: a counter a continued match counts on from, which a load refuses past
    /// the largest counter a save may hold before anything is rebuilt (the owner's <c>CheckCounters</c>).
    /// </summary>
    public bool Counter { get; set; }

    /// <summary>
    /// For a list of owners made anew on load: their member that no two of them may share; a record that gives one
    /// twice is refused whole, before anything is put back, with <see cref="Twice"/> filled with it.
    /// </summary>
    public string? Unique { get; set; }

    /// <summary>For a list of owners made anew on load: a missing entry refuses the load, rather than being dropped.</summary>
    public bool Complete { get; set; }

    /// <summary>For a list whose items are <see cref="Unique"/>: the refusal's text, {0} standing for the key given twice.</summary>
    public string? Twice { get; set; }

    /// <summary>
    /// For a counter: what it must end above once everything is put back, so that it hands out none of them again:
    /// a number of the owner ("poolInstance") or a member of each item of a list of the owner ("crates.Id").
    /// </summary>
    public string[]? Above { get; set; }

    /// <summary>
    /// The owner's definition without which this member is not kept: put back after everything else, as saved
    /// while the definition is there and as its default while it is not.
    /// </summary>
    public string? KeptWith { get; set; }

    /// <summary>For a number: what a saved value of 0 or less reads as.</summary>
    public int NoneAs { get; set; }

    /// <summary>For a map keyed by tiles: written and hashed by row from the top, then column, not in the map's order.</summary>
    public bool InRows { get; set; }
}

/// <summary>
/// A member the owner's hash takes at that place (in the group given) but the save does not keep. A member that
/// hashes itself (a part, a weapon, a walk, or a list or span of such) adds its own hash there; one of its groups
/// when <see cref="Part"/> names it. On the owner's class it names a member the owner inherits.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Class, Inherited = false, AllowMultiple = true)]
public sealed class HashedAttribute(int place) : Attribute
{
    /// <summary>Its place in the owner's hash.</summary>
    public int Place { get; } = place;

    /// <summary>The hash it is added to, as for <see cref="SavedAttribute.Group"/>.</summary>
    public string? Group { get; set; }

    /// <summary>For a member that hashes itself, the group of its own hash taken here: its <c>Add{Part}ToHash</c>.</summary>
    public string? Part { get; set; }

    /// <summary>A true-or-false member of the owner: the member is hashed only while it holds.</summary>
    public string? When { get; set; }

    /// <summary>On the owner's class, the inherited member hashed at this place.</summary>
    public string? Member { get; set; }
}
