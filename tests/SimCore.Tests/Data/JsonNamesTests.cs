/*
 * Tests how C# member names turn into JSON field names, and that the result does not depend on the
 * current culture.
 */
using System.Globalization;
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
        // A leading run of capitals is lowered up to the one that starts the next word, so AIName
        // gives aiName.
        Assert.Equal(expected, JsonNames.CamelCase(name));
    }

    [Fact]
    public void ATurkishLocaleDoesNotChangeFieldNames()
    {
        CultureInfo before = CultureInfo.CurrentCulture;
        try
        {
            // Under tr-TR a culture-aware lower-casing turns "I" into a dotless "ı", which would break "Id".
            CultureInfo.CurrentCulture = new CultureInfo("tr-TR");
            // Shows that the culture switch took effect; otherwise the checks below would prove
            // nothing.
            Assert.Equal("ı", "I".ToLower(CultureInfo.CurrentCulture));
            Assert.Equal("id", JsonNames.CamelCase("Id"));
            Assert.Equal("isArmed", JsonNames.CamelCase("IsArmed"));
        }
        finally
        {
            // Restored even when an assertion fails, so no later code inherits the Turkish
            // culture.
            CultureInfo.CurrentCulture = before;
        }
    }
}
