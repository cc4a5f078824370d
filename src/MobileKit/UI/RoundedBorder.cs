using Platform.Core;

namespace MobileKit.UI;

/// <summary>Keeps a panel's border ring drawn above the panel's content, even content added later.</summary>
public sealed class RoundedBorder : Component
{
    /// <inheritdoc/>
    protected override void OnLateFrame()
    {
        var parent = Transform.Parent;
        if (parent != null && Transform.GetSiblingIndex() != parent.ChildCount - 1)
        {
            Transform.SetAsLastSibling();
        }
    }
}
