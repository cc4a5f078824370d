namespace SimCore;

/// <summary>How many times the entities of one registry have moved or changed size since it was made.</summary>
internal sealed class MoveCounter
{
    public long Count;
}
