using MobileKit.UI;
using Platform.Mathx;
using Platform.UI;
using Rts.Simulation.Entities;

namespace Rts.Presentation.UI;

/// <summary>The quick-select column: one-touch groups of the player's own units, and the research button.</summary>
public sealed partial class GameHud
{
    private Image? researchGlow;

    /// <summary>The group buttons of the column, top to bottom: object name, caption, icon and the units picked.</summary>
    public static readonly IReadOnlyList<(string Name, string Caption, string Icon, Func<Unit, bool> Group)> QuickGroups =
    [
        ("Army", "Army", IconNames.Army, SelectionController.ArmyGroup),
        ("Builders", "Builders", IconNames.Builders, SelectionController.BuildersGroup),
        ("Idle Builders", "Idle", IconNames.Idle, SelectionController.IdleBuildersGroup),
        ("Miners", "Miners", IconNames.Production, SelectionController.MinersGroup),
    ];

    /// <summary>
    /// A group button: selects the group, or brings the camera to it when exactly that group is selected already;
    /// a group without a member leaves the selection alone and says so.
    /// </summary>
    public void QuickSelect(Func<Unit, bool> group)
    {
        if (!Selection!.SelectOwn(group))
            Toast(SelectionController.NoneAvailable);
    }

    private void BuildQuickSelect()
    {
        foreach ((string name, string caption, string icon, Func<Unit, bool> group) in QuickGroups)
            Ui.IconButton(name, quickSelect, caption, HudIcons.Get(icon), () => QuickSelect(group), 24);

        Button button = Ui.IconButton("Research", quickSelect, "Research", HudIcons.Get(IconNames.Research), ToggleResearch, 24);
        Ui.WithSound(button, UiSound.None);
        researchGlow = UiFactory.Rect("Done Glow", Rt(button)).SceneObject.AddComponent<Image>();
        researchGlow.Transform.SetSiblingIndex(0);
        UiFactory.Stretch(Rt(researchGlow));
        researchGlow.RaycastTarget = false;
        researchGlow.Color = new Color(0, 0, 0, 0);
        researchGlow.Enabled = false;
    }
}
