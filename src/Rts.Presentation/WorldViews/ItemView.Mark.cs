using Platform.Core;
using Rts.Simulation.Data;

namespace Rts.Presentation.WorldViews;

public sealed partial class ItemView
{
    /// <summary>The mark over a carrier: its shape (none until built) and the item it shows.</summary>
    public sealed class Mark
    {
        public Transform? Shape { get; set; }

        public ItemDef? Item { get; set; }
    }
}
