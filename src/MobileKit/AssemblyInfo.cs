using System.Runtime.CompilerServices;

[assembly: CLSCompliantAttribute(false)]

[assembly: InternalsVisibleTo("MobileKit.Tests")]
[assembly: InternalsVisibleTo("Rts.Presentation.Tests")]
