using Platform.Core;

namespace Rts.Presentation.Decorations;

/// <summary>Shows as many of a hauler's crates as its load fills.</summary>
public sealed class CargoBoxes : Component
{
    private int shown = -1;

    /// <summary>The crates in loading order, all hidden at first.</summary>
    public SceneObject[] Crates { get; set; } = Array.Empty<SceneObject>();

    /// <summary>Shows the first count crates and hides the rest; touches only crates whose state changes.</summary>
    public void Show(int count)
    {
        if (count == shown)
        {
            return;
        }

        shown = count;
        for (var i = 0; i < Crates.Length; i++)
        {
            var crate = Crates[i];
            if (crate != null && !crate.IsDestroyed && crate.ActiveSelf != (i < count))
            {
                crate.SetActive(i < count);
            }
        }
    }
}
