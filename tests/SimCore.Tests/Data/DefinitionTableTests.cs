/*
 * Tests definition tables and the catalog that fills them, using small inline JSON documents. Ids
 * match exactly, including case; on a miss TryGet returns false, while Get throws and names the
 * id. The catalog keeps its categories in registration order, and that order carries through to
 * the walk over all definitions.
 */
using SimCore.Data;
using SimCore.Tests.TestSupport;

namespace SimCore.Tests.Data;

public class DefinitionTableTests
{
    [Fact]
    public void LookupsAreExactAndUnknownIdsFailClearly()
    {
        var result = DataTestCatalog.LoadCore("""{ "gadgets": [ { "id": "Id" } ] }""");
        DefinitionTable<GadgetDef> table = result.Data!.Gadgets;

        Assert.True(table.TryGet("Id", out _));
        Assert.False(table.TryGet("id", out _));
        Assert.False(table.TryGet(null, out _));
        var ex = Assert.Throws<KeyNotFoundException>(() => table.Get("ID"));
        Assert.Equal("No GadgetDef with id 'ID'.", ex.Message);
    }

    [Theory]
    [InlineData(null, "A category needs a JSON key.")]
    [InlineData("", "A category needs a JSON key.")]
    [InlineData("  ", "A category needs a JSON key.")]
    [InlineData("gadgets", "Category 'gadgets' is already registered.")]
    public void RegisteringABadKeyIsAProgrammingError(string? key, string message)
    {
        var catalog = new DataTestCatalog();

        var ex = Assert.Throws<ArgumentException>(() => catalog.Register<GadgetDef>(key!));
        Assert.StartsWith(message, ex.Message);
        Assert.Equal("jsonKey", ex.ParamName);
        // The refused call leaves no trace: both keys are still there, once each and in order.
        Assert.Equal(["gadgets", "fragiles"], catalog.CategoryKeys);
    }

    [Fact]
    public void AllDefinitionsWalksCategoriesInRegistrationOrder()
    {
        var result = DataTestCatalog.LoadCore("""{ "fragiles": [ { "id": "f", "required": "g1" } ], "gadgets": [ { "id": "g1" }, { "id": "g2" } ] }""");

        // The JSON lists fragiles first, but gadgets was registered first, so g1 and g2 precede f.
        Assert.Equal(["g1", "g2", "f"], result.Data!.AllDefinitions().Select(d => d.Id));
    }
}
