/*
 * Feeds small JSON texts through the loader and compares the exact error and info lines, so their
 * wording and order are part of what is tested. A load reads the files layer by layer, then checks
 * the definitions, then resolves the references between them, and errors in one step do not stop
 * the next. The catalog has two categories, gadgets and fragiles, and a fragile refers to a gadget
 * by id. Texts within a layer are named by position, a.json and then b.json. A result with errors
 * carries no data, so tests that look at what did load keep hold of the catalog they passed in.
 */
using SimCore.Data;
using SimCore.Tests.TestSupport;

namespace SimCore.Tests.Data;

public class DataLoaderTests
{
    [Fact]
    public void DuplicateIdInOneLayerNamesTheSecondFileAndKeepsTheFirst()
    {
        var result = DataTestCatalog.LoadCore(
            """{ "gadgets": [ { "id": "factory", "count": 1 } ] }""",
            """{ "gadgets": [ { "id": "factory", "count": 2 } ] }""");

        // The error names b.json because files are read in order and the id was already taken by
        // a.json. One error is enough to withhold the data.
        Assert.Equal(["core/b.json: duplicate id 'factory' in 'gadgets'."], result.Errors);
        Assert.False(result.Success);
        Assert.Null(result.Data);
    }

    [Fact]
    public void LaterLayerReplacesTheWholeDefinitionInItsPlace()
    {
        var catalog = new DataTestCatalog();
        // Layer order decides who wins: "mod" comes after "core", so its definition of 'a'
        // replaces the earlier one and is noted as info, not as an error.
        var result = DataLoader.Load(catalog, [
            DataTestCatalog.Layer("core", """{ "gadgets": [ { "id": "a", "description": "old", "count": 3 }, { "id": "b" } ] }"""),
            DataTestCatalog.Layer("mod", """{ "gadgets": [ { "id": "a", "name": "New A" } ] }"""),
        ]);

        Assert.True(result.Success, string.Join("\n", result.Errors));
        Assert.Same(catalog, result.Data);
        Assert.Equal(["mod/a.json: 'a' in 'gadgets' overrides an earlier definition."], result.Info);
        // The replacement keeps the old position, so 'a' still comes before 'b' although it was
        // read last.
        Assert.Equal(["a", "b"], catalog.Gadgets.All.Select(g => g.Id));
        GadgetDef a = catalog.Gadgets.Get("a");
        Assert.Equal("New A", a.Name);
        // Nothing is merged from the replaced definition: the old description is gone, and the
        // count is the default 7 instead of the 3 that "core" gave.
        Assert.Null(a.Description);
        Assert.Equal(7, a.Count);
    }

    [Fact]
    public void UnknownCategoryListsEveryKeyAndTheRestOfTheFileStillLoads()
    {
        var catalog = new DataTestCatalog();
        var result = DataLoader.Load(catalog, [
            DataTestCatalog.Layer("core", """{ "gadget": [], "gadgets": [ { "id": "g" } ] }"""),
        ]);

        Assert.Equal(["core/a.json: unknown category 'gadget' (expected one of: gadgets, fragiles)."], result.Errors);
        // The unknown key is reported and skipped, while its neighbour in the same object is still
        // read into the catalog.
        Assert.True(catalog.Gadgets.TryGet("g", out _));
    }

    /// <summary>
    /// Member names are matched with their case, so 'Count' is as unknown as 'colour', and enum
    /// names must have the spelling the message lists. The bad entry follows a good one, hence
    /// index 1 in each path.
    /// </summary>
    [Theory]
    [InlineData("""{ "id": "x", "colour": 1 }""", "gadgets[1]: unknown member 'colour' for GadgetDef.")]
    [InlineData("""{ "id": "x", "Count": 1 }""", "gadgets[1]: unknown member 'Count' for GadgetDef.")]
    [InlineData("""{ "id": "x", "kind": 1 }""", "gadgets[1].kind: GadgetKind values are written as names, not numbers.")]
    [InlineData("""{ "id": "x", "kind": "ResearchLab" }""", "gadgets[1].kind: 'ResearchLab' is not a GadgetKind (expected one of: plain, researchLab).")]
    [InlineData("""{ "id": "x", "part": { "size": 1, "weight": 2 } }""", "gadgets[1].part: unknown member 'weight' for GadgetPart.")]
    public void BadEntryFailsItsWholeCategoryMemberButNotTheOtherMembers(string entry, string message)
    {
        var catalog = new DataTestCatalog();
        var result = DataLoader.Load(catalog, [
            DataTestCatalog.Layer("core", "{ \"gadgets\": [ { \"id\": \"ok\" }, " + entry + " ], \"fragiles\": [ { \"id\": \"f\", \"required\": \"ok\" } ] }"),
        ]);

        // The good entry "ok" went down with the bad one, so the fragile's reference to it is unknown.
        Assert.Equal(["core/a.json: " + message, "FragileDef 'f': 'required' refers to unknown id 'ok'."], result.Errors);
        // An array of entries is read as a whole or not at all, so 'ok' is missing too. The
        // fragiles array is a separate member and still loads.
        Assert.Equal(0, catalog.Gadgets.Count);
        Assert.Equal(1, catalog.Fragiles.Count);
        Assert.Null(result.Data);
    }

    /// <summary>
    /// A missing text, an empty one and one of only white space count as the same problem. A
    /// repeated member is refused at any depth, whether it is a field of an entry or a whole
    /// category.
    /// </summary>
    [Theory]
    [InlineData(null, "the file is empty (expected one JSON object).")]
    [InlineData("", "the file is empty (expected one JSON object).")]
    [InlineData("  \n ", "the file is empty (expected one JSON object).")]
    [InlineData("""[ { "id": "x" } ]""", "the file must hold one JSON object, not an array.")]
    [InlineData("42", "the file must hold one JSON object, not a number.")]
    [InlineData("""{ "gadgets": [ { "id": "x", "count": 1, "count": 2 } ] }""", "gadgets[0].count: member 'count' is given twice.")]
    [InlineData("""{ "gadgets": [], "gadgets": [] }""", "gadgets: member 'gadgets' is given twice.")]
    public void UnreadableFileGivesOneErrorAndContributesNothing(string? text, string message)
    {
        var catalog = new DataTestCatalog();
        // The bad text is the second file, so the gadget from a.json shows that a failed file does
        // not undo what was read before it.
        var result = DataLoader.Load(catalog, [DataTestCatalog.Layer("core", """{ "gadgets": [ { "id": "kept" } ] }""", text)]);

        Assert.Equal(["core/b.json: " + message], result.Errors);
        Assert.Equal(["kept"], catalog.Gadgets.All.Select(g => g.Id));
    }

    [Fact]
    public void InvalidJsonGivesOneReaderError()
    {
        var result = DataTestCatalog.LoadCore("""{ "gadgets": [ { "id": "x", } ] }""");

        string error = Assert.Single(result.Errors);
        // Only the start is compared, which leaves the reader free to word the rest of its
        // message.
        Assert.StartsWith("core/a.json: invalid JSON: ", error);
    }

    /// <summary>
    /// An id that is absent, blank or null gives the same message. These errors name the category
    /// but no index, unlike errors in a member's value, which give the full path.
    /// </summary>
    [Theory]
    [InlineData("""{ "gadgets": {} }""", "core/a.json: 'gadgets' must be an array.")]
    [InlineData("""{ "gadgets": null }""", "core/a.json: 'gadgets' must be an array.")]
    [InlineData("""{ "gadgets": [ null ] }""", "core/a.json: null entry in 'gadgets'.")]
    [InlineData("""{ "gadgets": [ { "name": "x" } ] }""", "core/a.json: an entry in 'gadgets' has no id.")]
    [InlineData("""{ "gadgets": [ { "id": " " } ] }""", "core/a.json: an entry in 'gadgets' has no id.")]
    [InlineData("""{ "gadgets": [ { "id": null } ] }""", "core/a.json: an entry in 'gadgets' has no id.")]
    public void EntryProblemsAreReportedWithTheSource(string text, string message)
    {
        Assert.Equal([message], DataTestCatalog.LoadCore(text).Errors);
    }

    // Malformed values of every sort must end as one error line naming the file, never as an exception.
    [Theory]
    [InlineData("""{ "id": "x", "count": null }""", "gadgets[0].count: expected a whole number, not null.")]
    [InlineData("""{ "id": "x", "count": "3" }""", "gadgets[0].count: expected a whole number, not a string.")]
    [InlineData("""{ "id": "x", "count": 1.5 }""", "gadgets[0].count: 1.5 is not a whole number in range.")]
    [InlineData("""{ "id": "x", "count": 3000000000 }""", "gadgets[0].count: 3000000000 is not a whole number in range.")]
    [InlineData("""{ "id": "x", "big": 1e300 }""", "gadgets[0].big: 1e300 is not a whole number in range.")]
    [InlineData("""{ "id": "x", "tiles": 1e300 }""", "gadgets[0].tiles: 1e300 is out of range.")]
    [InlineData("""{ "id": "x", "tiles": "1.5" }""", "gadgets[0].tiles: expected a number, not a string.")]
    [InlineData("""{ "id": "x", "flag": 1 }""", "gadgets[0].flag: expected true or false, not a number.")]
    [InlineData("""{ "id": "x", "flag": null }""", "gadgets[0].flag: expected true or false, not null.")]
    [InlineData("""{ "id": "x", "text": 5 }""", "gadgets[0].text: expected a string, not a number.")]
    [InlineData("""{ "id": 5 }""", "gadgets[0].id: expected a string, not a number.")]
    [InlineData("""{ "id": "x", "kind": null }""", "gadgets[0].kind: expected a GadgetKind name, not null.")]
    [InlineData("""{ "id": "x", "kind": true }""", "gadgets[0].kind: expected a GadgetKind name, not true.")]
    [InlineData("""{ "id": "x", "maybeKind": 2 }""", "gadgets[0].maybeKind: GadgetKind values are written as names, not numbers.")]
    [InlineData("""{ "id": "x", "tags": "a" }""", "gadgets[0].tags: expected an array, not a string.")]
    [InlineData("""{ "id": "x", "tags": [ 1 ] }""", "gadgets[0].tags[0]: expected a string, not a number.")]
    [InlineData("""{ "id": "x", "numbers": [ 1, null ] }""", "gadgets[0].numbers[1]: expected a whole number, not null.")]
    [InlineData("""{ "id": "x", "parts": [ [] ] }""", "gadgets[0].parts[0]: expected an object, not an array.")]
    [InlineData("""{ "id": "x", "part": 3 }""", "gadgets[0].part: expected an object, not a number.")]
    [InlineData("""{ "id": "x", "part": { "size": {} } }""", "gadgets[0].part.size: expected a whole number, not an object.")]
    [InlineData("""[ 1 ]""", "gadgets[0]: expected an object, not an array.")]
    public void MalformedValuesBecomeOneErrorLine(string entry, string message)
    {
        // The entry is the only element of the array, so each path starts at gadgets[0] and grows
        // with the nesting, as in gadgets[0].part.size. Numbers fail by the range of their target:
        // 3000000000 is above the int limit of 2147483647, and 1e300 fits neither a long nor a
        // decimal.
        var result = DataTestCatalog.LoadCore("{ \"gadgets\": [ " + entry + " ] }");

        Assert.Equal(["core/a.json: " + message], result.Errors);
    }

    /// <summary>
    /// Null is refused for plain numbers and flags but passes through for lists, objects, list
    /// elements and nullable numbers. A definition's own checks must therefore expect null there,
    /// even in a list that has a default.
    /// </summary>
    [Fact]
    public void ExplicitNullForAListOrObjectIsKeptForTheDefinitionToReport()
    {
        var catalog = new DataTestCatalog();
        // The result is not looked at, because only the values that reached the catalog matter
        // here.
        DataLoader.Load(catalog, [DataTestCatalog.Layer("core", """{ "gadgets": [ { "id": "x", "tags": null, "part": null, "parts": [ null ], "maybeCount": null } ] }""")]);

        GadgetDef x = catalog.Gadgets.Get("x");
        Assert.Null(x.Tags);
        Assert.Null(x.Part);
        Assert.Null(Assert.Single(x.Parts));
        Assert.Null(x.MaybeCount);
    }

    [Fact]
    public void ReadsEveryKindOfValueExactly()
    {
        var result = DataTestCatalog.LoadCore("""
            { "gadgets": [ {
                "id": "x", "count": 4, "big": 9000000000, "flag": true, "tiles": 0.1, "text": "2024-01-01T10:00:00Z",
                "kind": "researchLab", "maybeKind": "plain", "maybeCount": 5, "tags": [ "a", null ], "numbers": [ 1, 2 ],
                "parts": [ { "size": 3, "label": "p" } ], "part": { "label": "q" }, "doubled": 99 } ] }
            """);

        GadgetDef x = result.Data!.Gadgets.Get("x");
        Assert.Equal(4, x.Count);
        // 9000000000 does not fit an int, so this fails if the value is read through one.
        Assert.Equal(9000000000L, x.Big);
        Assert.True(x.Flag);
        Assert.Equal(0.1m, x.Tiles);
        // Text that looks like a date must come back letter for letter, not parsed and formatted
        // again.
        Assert.Equal("2024-01-01T10:00:00Z", x.Text);
        Assert.Equal(GadgetKind.ResearchLab, x.Kind);
        Assert.Equal(GadgetKind.Plain, x.MaybeKind);
        Assert.Equal(5, x.MaybeCount);
        Assert.Equal(new string?[] { "a", null }, x.Tags);
        Assert.Equal([1, 2], x.Numbers);
        Assert.Equal(3, Assert.Single(x.Parts)!.Size);
        // The part gives only a label, so its size stays at the default of 1.
        Assert.Equal(1, x.Part.Size);
        Assert.Equal("q", x.Part.Label);
        // No name is given, and the id stands in for it.
        Assert.Equal("x", x.Name);
        // Doubled is twice the count of 4. The 99 in the text causes no error and has no effect.
        Assert.Equal(8, x.Doubled);
    }

    [Fact]
    public void NumbersWithAFractionAreExactDecimals()
    {
        var result = DataTestCatalog.LoadCore("""{ "gadgets": [ { "id": "x", "tiles": 0.30000000000000004 }, { "id": "y", "tiles": 25e-1 } ] }""");

        // Converting a double to a decimal keeps about 15 significant digits and would give 0.3,
        // so this passes only if the number is read directly as a decimal.
        Assert.Equal(0.30000000000000004m, result.Data!.Gadgets.Get("x").Tiles);
        Assert.Equal(2.5m, result.Data.Gadgets.Get("y").Tiles);
    }

    /// <summary>
    /// The fragile names 'late', which stands further down in the file. That gives no error,
    /// because references are looked up only after everything is read.
    /// </summary>
    [Fact]
    public void ChecksRunAfterErrorsAndValidationEndsBeforeResolution()
    {
        var result = DataTestCatalog.LoadCore(
            """{ "fragiles": [ { "id": "f", "required": "late" } ], "gadgets": [ { "id": "bad", "count": -1 }, { "id": "late" } ] }""",
            "[]");

        // The reading error of b.json comes first and does not keep the gadget from a.json from
        // being checked.
        Assert.Equal([
            "core/b.json: the file must hold one JSON object, not an array.",
            "GadgetDef 'bad': count cannot be negative.",
        ], result.Errors);
        Assert.Null(result.Data);
    }

    [Fact]
    public void EveryCategoryIsCheckedBeforeAnyIsResolved()
    {
        // The gadget fails its check but stays in the catalog, so the fragile's reference to it
        // still resolves and adds no fourth error.
        var result = DataTestCatalog.LoadCore(
            """{ "gadgets": [ { "id": "g", "count": -1, "other": "nope" } ], "fragiles": [ { "id": "f", "throwInValidate": true, "required": "g" } ] }""");

        // Gadgets come first in the catalog, yet the fragile's check runs before the gadget's reference is looked up.
        Assert.Equal([
            "GadgetDef 'g': count cannot be negative.",
            "core/a.json: FragileDef 'f': could not be checked (boom)",
            "GadgetDef 'g': 'other' refers to unknown id 'nope'.",
        ], result.Errors);
    }

    [Fact]
    public void ResolveRefReportsRequiredAndUnknownIds()
    {
        var catalog = new DataTestCatalog();
        var result = DataLoader.Load(catalog, [DataTestCatalog.Layer("core", """
            { "gadgets": [ { "id": "a", "other": "" }, { "id": "b", "other": "a" }, { "id": "c", "other": "nope" } ],
              "fragiles": [ { "id": "f" }, { "id": "g", "required": "Nope" } ] }
            """)]);

        // Errors follow the order of the categories in the catalog, then of the entries. A
        // required reference that is left out gets a different message from one that names an
        // unknown id, and the id is quoted as written.
        Assert.Equal([
            "GadgetDef 'c': 'other' refers to unknown id 'nope'.",
            "FragileDef 'f': 'required' is required.",
            "FragileDef 'g': 'required' refers to unknown id 'Nope'.",
        ], result.Errors);
        // An optional reference that names nothing stays null without an error.
        Assert.Null(catalog.Gadgets.Get("a").OtherRef);
        // A resolved reference is the very object held by the catalog, not an equal copy.
        Assert.Same(catalog.Gadgets.Get("a"), catalog.Gadgets.Get("b").OtherRef);
        // The catalog's final step runs once even though the load had errors, so it must cope with
        // references left null.
        Assert.Equal(1, catalog.OnLoadedCalls);
    }

    [Fact]
    public void ExceptionsInADefinitionsChecksBecomeErrorsNamingFileAndDefinition()
    {
        var catalog = new DataTestCatalog();
        var result = DataLoader.Load(catalog, [DataTestCatalog.Layer("core", """
            { "gadgets": [ { "id": "a" } ],
              "fragiles": [ { "id": "v", "throwInValidate": true, "required": "a" }, { "id": "r", "throwInResolve": true } ] }
            """)]);

        // A thrown exception is caught per definition and its message put in brackets. The loader
        // adds the file name here, which errors reported by the checks themselves do not carry.
        // Fragile 'r' also lacks its required id, but only the exception is reported for it.
        Assert.Equal([
            "core/a.json: FragileDef 'v': could not be checked (boom)",
            "core/a.json: FragileDef 'r': could not be resolved (bang)",
        ], result.Errors);
        Assert.Equal(1, catalog.OnLoadedCalls);
    }

    /// <summary>
    /// The id 'x' occurs three times without an error: in two categories of one layer, and again in
    /// a later layer. Only the last is worth an info line, since it overrides the first gadget.
    /// </summary>
    [Fact]
    public void DuplicatesAreOnlyCountedWithinOneLayerAndOneCategory()
    {
        var result = DataLoader.Load(new DataTestCatalog(), [
            DataTestCatalog.Layer("core", """{ "gadgets": [ { "id": "x" } ], "fragiles": [ { "id": "x", "required": "x" } ] }"""),
            DataTestCatalog.Layer("mod", """{ "gadgets": [ { "id": "x" } ] }"""),
        ]);

        Assert.Empty(result.Errors);
        Assert.Single(result.Info);
    }
}
