namespace System.Runtime.CompilerServices;

/// <summary>Lets the records of the generator's models compile for its older framework.</summary>
internal static class IsExternalInit
{
}
