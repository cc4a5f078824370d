namespace Rts.Presentation.UI;

public sealed partial class DesignerPanel
{
    /// <summary>What the editor is drafting.</summary>
    public enum Draft
    {
        /// <summary>The selected saved design, or loose parts when nothing is selected.</summary>
        None = 0,

        /// <summary>A new design family.</summary>
        NewDesign = 1,

        /// <summary>A new version of the selected family.</summary>
        NewVersion = 2,
    }
}
