using Platform.Mathx;
using Rts.Simulation.Data;

namespace Rts.Presentation.UI;

public sealed partial class DesignerPanel
{
    /// <summary>The turntable preview beside the designer.</summary>
    public interface IPreview
    {
        /// <summary>Shows the design in the team colour (no model without one) with the message or the name as its caption.</summary>
        void Show(UnitTemplateDef? design, Color teamColor, string? message, string? name);
    }
}
