namespace Platform.UI;

/// <summary>What a node asks of a layout group or size fitter: minimum, preferred and flexible sizes (below 0: no opinion).</summary>
public interface ILayoutElement
{
    /// <summary>Smallest width.</summary>
    float MinWidth { get; }

    /// <summary>Width it would like.</summary>
    float PreferredWidth { get; }

    /// <summary>Share of spare width it takes.</summary>
    float FlexibleWidth { get; }

    /// <summary>Smallest height.</summary>
    float MinHeight { get; }

    /// <summary>Height it would like.</summary>
    float PreferredHeight { get; }

    /// <summary>Share of spare height it takes.</summary>
    float FlexibleHeight { get; }

    /// <summary>Among several elements on one node the highest priority with an opinion wins.</summary>
    int LayoutPriority { get; }

    /// <summary>Works out the horizontal values (called before the widths are read).</summary>
    void CalculateLayoutInputHorizontal();

    /// <summary>Works out the vertical values (called after widths are set, before the heights are read).</summary>
    void CalculateLayoutInputVertical();
}
