namespace Platform.Rendering;

/// <summary>Something kept in a <see cref="RegistryList{T}"/>: its place there, −1 when not in it.</summary>
internal interface IRegistryMember
{
    int RegistryIndex { get; set; }
}
