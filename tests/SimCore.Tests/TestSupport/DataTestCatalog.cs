/*
 * Gives loader tests a small catalog to fill from in-memory JSON texts, with one definition that
 * covers many field types and one whose checks throw on demand. LoadCore wraps its texts as a
 * single layer and loads them into a new catalog, while Layer builds one layer for tests that
 * combine several. Both Resolve overrides cast the catalog to DataTestCatalog to reach its gadget
 * table, so these definitions need that catalog.
 */
using SimCore.Data;

namespace SimCore.Tests.TestSupport;

public enum GadgetKind
{
    Plain,
    ResearchLab,
}

/// <summary>A nested record of a test definition.</summary>
public sealed class GadgetPart
{
    public int Size = 1;
    public string? Label;
}

/// <summary>A definition with one field of every kind the reader handles.</summary>
public sealed class GadgetDef : Definition
{
    public int Count = 7;
    public long Big;
    public bool Flag;
    public decimal Tiles;
    public string? Text;
    public GadgetKind Kind;
    public GadgetKind? MaybeKind;
    public int? MaybeCount;
    public List<string> Tags = new();
    public List<GadgetPart> Parts = new();
    public int[] Numbers = [];
    public GadgetPart Part = new();
    public string? Other;

    /// <summary>
    /// Assigned in Resolve by looking up Other in the gadget table.
    /// </summary>
    public GadgetDef? OtherRef { get; private set; }

    public int Doubled => Count * 2;

    protected override void Validate(List<string> errors) => Require(Count >= 0, "count cannot be negative.", errors);

    protected override void Resolve(DataCatalog catalog, List<string> errors) =>
        OtherRef = ResolveRef(((DataTestCatalog)catalog).Gadgets, Other, "other", false, errors);
}

/// <summary>A definition whose checks fail in ways the loader must survive.</summary>
public sealed class FragileDef : Definition
{
    public bool ThrowInValidate;
    public bool ThrowInResolve;
    public string? Required;

    protected override void Validate(List<string> errors)
    {
        if (ThrowInValidate)
            throw new InvalidOperationException("boom");
    }

    protected override void Resolve(DataCatalog catalog, List<string> errors)
    {
        // Throws before the lookup below, so with the flag set Required is not resolved.
        if (ThrowInResolve)
            throw new InvalidOperationException("bang");
        ResolveRef(((DataTestCatalog)catalog).Gadgets, Required, "required", true, errors);
    }
}

/// <summary>A two-category catalog for loader tests.</summary>
public sealed class DataTestCatalog : DataCatalog
{
    public DataTestCatalog()
    {
        Gadgets = Register<GadgetDef>("gadgets");
        Fragiles = Register<FragileDef>("fragiles");
    }

    public DefinitionTable<GadgetDef> Gadgets { get; }

    public DefinitionTable<FragileDef> Fragiles { get; }

    public int OnLoadedCalls { get; private set; }

    /// <summary>
    /// Makes the base registration public, so a test can add categories itself; the constructor's
    /// calls bind to this method too.
    /// </summary>
    public new DefinitionTable<T> Register<T>(string key)
        where T : Definition, new() => base.Register<T>(key);

    /// <summary>
    /// Counting, rather than setting a flag, lets a test notice a repeated call.
    /// </summary>
    protected override void OnLoaded(List<string> errors) => OnLoadedCalls++;

    /// <summary>Loads the texts as files "a.json", "b.json", … of one layer "core".</summary>
    public static DataLoadResult<DataTestCatalog> LoadCore(params string?[] texts) =>
        DataLoader.Load(new DataTestCatalog(), [Layer("core", texts)]);

    /// <summary>
    /// Names follow position: the third text becomes "c.json", and a 27th would run past the
    /// letters to "{.json".
    /// </summary>
    public static DataLayer Layer(string name, params string?[] texts) =>
        new(name, texts.Select((text, i) => new DataFile((char)('a' + i) + ".json", text)));
}
