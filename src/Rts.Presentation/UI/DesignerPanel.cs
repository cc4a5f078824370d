namespace Rts.Presentation.UI;

/// <summary>The in-match vehicle designer: the player's saved designs as a tree and the editor that assembles them.</summary>
public sealed partial class DesignerPanel
{
}
