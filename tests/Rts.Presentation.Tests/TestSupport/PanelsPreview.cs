/*
 * Stores the arguments of the newest Show call as one tuple, replacing the previous ones; until
 * the first call Last holds default values.
 */
using Platform.Mathx;
using Rts.Presentation.UI;
using Rts.Simulation.Data;

namespace Rts.Presentation.Tests.TestSupport;

/// <summary>A preview that keeps its last call.</summary>
public sealed class PanelsPreview : DesignerPanel.IPreview
{
    public (UnitTemplateDef? Design, Color Color, string? Message, string? Name) Last { get; private set; }

    public void Show(UnitTemplateDef? design, Color teamColor, string? message, string? name) => Last = (design, teamColor, message, name);
}
