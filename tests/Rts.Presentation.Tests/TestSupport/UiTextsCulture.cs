using System.Globalization;

namespace Rts.Presentation.Tests.TestSupport;

/// <summary>Switches the current culture to one that writes decimals with a comma, for the life of a using block.</summary>
public sealed class UiTextsCulture : IDisposable
{
    private readonly CultureInfo before = CultureInfo.CurrentCulture;

    public UiTextsCulture()
    {
        CultureInfo.CurrentCulture = Comma;
    }

    /// <summary>A culture like the invariant one but with a decimal comma.</summary>
    public static CultureInfo Comma
    {
        get
        {
            var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            culture.NumberFormat.NumberDecimalSeparator = ",";
            return culture;
        }
    }

    public void Dispose() => CultureInfo.CurrentCulture = before;
}
