using Platform.Mathx;
using Platform.UI;
using Rts.Simulation;
using Rts.Simulation.Entities;

namespace Rts.Presentation.UI;

/// <summary>
/// The information panels the HUD owns (research, detail, designer and the unit preview beside it): building them,
/// docking them opposite the minimap, keeping them in step with the selection, and the card's hooks into them.
/// </summary>
public sealed partial class GameHud
{
    private ResearchPanel research = null!;
    private DetailPanel details = null!;
    private DesignerPanel designer = null!;
    private UnitPreview? preview;
    private int lastSelectedStructure;
    private double nextResearchCheck;

    /// <summary>The research panel; null until built.</summary>
    public ResearchPanel? Research => research;

    /// <summary>The detail panel; null until built.</summary>
    public DetailPanel? Details => details;

    /// <summary>The designer panel; null until built.</summary>
    public DesignerPanel? Designer => designer;

    /// <summary>The 3D preview beside the designer; null until built.</summary>
    public UnitPreview? Preview => preview;

    // Built after the queue strip, under the toast box, so messages draw over the research list and the details.
    private void BuildInfoPanels()
    {
        research = new ResearchPanel(Ui, root, () => Sim, Me);
        research.ClosedByPlayer += DeselectLab;
        details = new DetailPanel(Ui, root);
        BuildNotepad();
    }

    // Built after the menu overlays: the preview first, then the designer that shows designs in it.
    private void BuildDesignerGroup()
    {
        preview = new UnitPreview(Ui, root, Runner?.EntityViews?.Models);
        designer = new DesignerPanel(Ui, root, () => Sim, Me, Selection!, preview, Toast);
    }

    // The command card reaches the panels only through these hooks.
    private void HookCard(CommandCard c)
    {
        c.ResearchPanelOpen = () => research.IsOpen;
        c.OpenResearch = OpenResearch;
        c.CloseResearchByPlayer = () => research.CloseByPlayer();
        c.OpenDesigner = OpenDesigner;
        QualityLine = DetailPanel.QualityLine;
    }

    // The panels go to the side away from the minimap; the preview sits beside the designer.
    private void DockPanels(bool mapRight)
    {
        research.SetSide(!mapRight);
        details.SetSide(!mapRight);
        designer.SetSide(!mapRight);
        preview?.Place(!mapRight, designer.Width, 400f);
    }

    /// <summary>Opens the research panel for a lab (0: all labs); the designer closes, one panel shows at a time.</summary>
    public void OpenResearch(int labId)
    {
        designer.Close();
        research.Open(labId);
        ForceCardRebuild();
    }

    /// <summary>Opens the designer for the selected factory; the research panel closes.</summary>
    public void OpenDesigner()
    {
        research.Close();
        designer.Open();
        ForceCardRebuild();
    }

    /// <summary>
    /// The quick-select "Research" button: stops the glow, switches a one-lab list to all labs, closes the all-labs
    /// list, or opens it when closed.
    /// </summary>
    public void ToggleResearch()
    {
        StopResearchPulse();
        if (research.IsOpen && research.LabId == 0)
            research.Close();
        else
            OpenResearch(0);
        ForceCardRebuild();
    }

    /// <summary>Ends the research glow.</summary>
    public void StopResearchPulse()
    {
        ResearchPulsing = false;
        if (researchGlow != null)
            researchGlow.Enabled = false;
    }

    // The player closed the research list by hand: the lab that opened it is deselected too.
    private void DeselectLab()
    {
        SelectionController sel = Selection!;
        if (Sim is { } sim && sel.SelectedStructure != 0 && sim.Entities.TryGet(sel.SelectedStructure, out Entity? e)
            && e is Structure { Research: not null })
        {
            sel.ClearSelection();
        }

        ForceCardRebuild();
    }

    // Selecting an own finished idle lab opens its list; selecting anything else closes a list opened for one lab.
    private void FollowSelection(GameSimulation sim)
    {
        int id = Selection!.SelectedStructure;
        if (id == lastSelectedStructure)
            return;
        lastSelectedStructure = id;
        if (research.IsOpen && research.LabId != 0 && id != research.LabId)
            research.Close();
        if (id != 0 && sim.Entities.TryGet(id, out Entity? e) && e is Structure { IsDestroyed: false, IsComplete: true } s
            && s.Owner == Me && s.Research is { IsBusy: false })
        {
            OpenResearch(id);
        }

        ForceCardRebuild();
    }

    // While research has run dry the button glows; every half second it asks whether research is under way again.
    private void PulseResearchButton(GameSimulation sim, double now)
    {
        if (ResearchPulsing && now >= nextResearchCheck)
        {
            nextResearchCheck = now + 0.5;
            if (SimEventMessages.ResearchUnderWay(sim, Me))
                ResearchPulsing = false;
        }

        if (researchGlow == null)
            return;
        researchGlow.Enabled = ResearchPulsing;
        if (ResearchPulsing)
            researchGlow.Color = new Color(ResearchGlowColor.R, ResearchGlowColor.G, ResearchGlowColor.B, GlowAlpha(now));
    }

    /// <summary>The research glow's alpha at a real time: swings between 0.15 and 0.95.</summary>
    public static float GlowAlpha(double now) => (float)(((Math.Sin(6 * now) * 0.5) + 0.5) * 0.8 + 0.15);

    // The 0.2 s panel refresh after the card's poll; the designer rebuilds on the same change key as the card.
    private void RefreshPanels(GameSimulation sim, bool changed)
    {
        if (changed && designer.IsOpen)
            designer.Rebuild();
        designer.Refresh();
        FollowSelection(sim);
        research.Refresh();
    }

    // Every frame: the details, unless another panel covers their place.
    private void RefreshDetails(GameSimulation sim) => details.Refresh(sim, Selection, !research.IsOpen && !designer.IsOpen);

    // Every frame: the preview shows (and turns) exactly while the designer is open.
    private void ShowPreview() => preview?.SetVisible(designer.IsOpen);

    private void DisposePanels()
    {
        preview?.Dispose();
        preview = null;
    }
}
