namespace Platform.UI;

/// <summary>A node that layout groups leave alone.</summary>
public interface ILayoutIgnorer
{
    /// <summary>True to be left out of the parent's layout group.</summary>
    bool IgnoreLayout { get; }
}
