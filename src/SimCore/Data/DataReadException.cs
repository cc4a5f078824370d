namespace SimCore.Data;

/// <summary>A data file that does not follow the reading rules; its message becomes one load error line.</summary>
internal sealed class DataReadException : Exception
{
    public DataReadException(string message)
        : base(message)
    {
    }
}
