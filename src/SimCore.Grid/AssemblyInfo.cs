using System.Runtime.CompilerServices;

[assembly: CLSCompliantAttribute(false)]
