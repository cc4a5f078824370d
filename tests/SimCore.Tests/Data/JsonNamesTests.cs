using SimCore.Data;

namespace SimCore.Tests.Data;

public class JsonNamesTests
{
    [Theory]
    [InlineData("Id", "id")]
    [InlineData("BuildWork", "buildWork")]
    [InlineData("HP", "hp")]
    [InlineData("AIName", "aiName")]
    [InlineData("ResearchLab", "researchLab")]
    [InlineData("CaliberMm", "caliberMm")]
    [InlineData("X2", "x2")]
    [InlineData("already", "already")]
    public void FieldNamesBecomeCamelCase(string name, string expected)
    {
        Assert.Equal(expected, JsonNames.CamelCase(name));
    }
}
