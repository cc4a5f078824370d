namespace SimCore.Saving;

/// <summary>
/// A record of the mission file, in the game's own assembly or in a kernel assembly that it builds on. Its public fields, in their order, are its members in the file; the file's writing
/// and reading of it are made from them when the game is built, so a member is added by adding its field.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class SaveRecordAttribute : Attribute
{
}
