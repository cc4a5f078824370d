/*
 * Keeps the hazard line and the hover tip in step with the simulation and gives the scene input
 * its over-interface test. Both updates compare the present state with what was remembered from
 * the call before: hazards to toast only on a change, the hover tip to rebuild its text only when
 * the subject or its numbers differ.
 */
using System.Numerics;
using Rts.Simulation;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;

namespace Rts.Presentation.UI;

/// <summary>The planet's hazards, the hover tip and the over-interface test.</summary>
public sealed partial class GameHud
{
    /// <summary>
    /// The hazard states at the last update; a toast needs a difference from these.
    /// </summary>
    private bool wasNight, wasStorm;
    /// <summary>
    /// What the tip's text was made for. Kind is 0 for nothing, 1 for a creature, 2 for a pool and
    /// 3 for a rock; A and B are health and its maximum, or the amount left and at the start.
    /// </summary>
    private (int Kind, int Id, int A, int B, int Size) hoverShown;

    /// <summary>The hazard line of the top bar for the simulation (the event texts supply it).</summary>
    public Func<GameSimulation, string> HazardLine { get; set; } = static _ => string.Empty;

    /// <summary>The quality line of a vein in the hover tip (the detail panel supplies it); none leaves it out.</summary>
    public Func<Scenery, string?> QualityLine { get; set; } = static _ => null;

    /// <summary>The camera whose touches the interface may claim.</summary>
    public MobileKit.StrategyCamera? CameraController { get; set; }

    /// <summary>
    /// The camera gets the test only if CameraController is already set when this runs.
    /// </summary>
    private void InstallOverUi()
    {
        Selection!.IsOverUi = MobileKit.UI.UiFactory.IsPointerOverUi;
        if (CameraController != null)
            CameraController.IsOverUi = MobileKit.UI.UiFactory.IsPointerOverUi;
    }

    /// <summary>Toasts night, day and storms as they come and go, then rewrites the hazard line.</summary>
    private void UpdateHazards(GameSimulation sim)
    {
        if (sim.Hazards.Hazards.Count == 0)
        {
            hazardText.Text = string.Empty;
            return;
        }

        bool night = sim.Hazards.IsNight(sim.CurrentTick), storm = sim.Hazards.IsSandstorm(sim.CurrentTick);
        // Early on the states are recorded without a toast, so a match opened at night doesn't
        // announce nightfall.
        if (shownSeconds > 1)
        {
            if (night && !wasNight)
                Toast("<color=#9fb3ff>Night falls:</color> everyone sees less, and slime waves are bigger in the dark");
            else if (!night && wasNight)
                Toast("Day breaks");
            if (storm && !wasStorm)
                Toast("<color=#e0b070>Sandstorm!</color> half the view, and shots go wide");
            else if (!storm && wasStorm)
                Toast("The sandstorm has passed");
        }

        wasNight = night;
        wasStorm = storm;
        hazardText.Text = HazardLine(sim);
    }

    private void UpdateHoverTip(GameSimulation sim)
    {
        SelectionController sel = Selection!;
        (int Kind, int Id, int A, int B, int Size) subject = default;
        string? text = null;
        bool vein = false;
        // A creature goes before a rock. If its id no longer leads to a living entity, the rock is
        // tried instead.
        if (sel.HoveredCreature != 0 && sim.Entities.TryGet(sel.HoveredCreature, out Entity? e) && !e.IsDestroyed)
        {
            if (e is Unit { Wild.Creature: { } creature } u)
            {
                subject = (1, u.Id, u.Health, u.MaxHealth, u.Slime.Size);
                // Text is built only for a changed key: health falling from 40 to 35 changes A and
                // rebuilds it, while a still pointer on an unhurt creature leaves it null.
                if (subject != hoverShown)
                    text = HudTexts.Creature(u.Slime.Size, creature.Name, creature.Description, u.Health, u.MaxHealth);
            }
            else if (e is Scenery pool)
            {
                subject = (2, pool.Id, pool.Health, pool.MaxHealth, 0);
                if (subject != hoverShown)
                    text = HudTexts.Pool(pool.Def.Name, pool.Def.Description, pool.Health, pool.MaxHealth);
            }
        }
        else if (sel.HoveredRock != 0 && sim.Entities.TryGet(sel.HoveredRock, out Entity? r) && r is Scenery { IsDestroyed: false } rock)
        {
            vein = rock.Def.Kind == SceneryKind.Vein;
            subject = (3, rock.Id, rock.Amount, rock.StartAmount, 0);
            if (subject != hoverShown)
            {
                text = HudTexts.Rock(rock.Def.Name, rock.Amount, rock.StartAmount, rock.Def.Yields.ToString().ToLowerInvariant(),
                    vein ? QualityLine(rock) : null);
            }
        }

        hoverTip.SceneObject.SetActive(subject.Kind != 0);
        if (subject.Kind == 0)
        {
            // Forgetting the subject makes the next hover write its text afresh, even over the
            // same entity.
            hoverShown = default;
            return;
        }

        if (text != null)
        {
            hoverShown = subject;
            hoverText.Text = text;
        }

        // Size and place are worked out on every call, even with unchanged text, because the tip
        // follows the pointer. If the pointer can't be converted, the tip keeps its last position.
        var size = new Vector2(360, HudHoverPlacement.Height(sel.HoveredCreature != 0, vein));
        Platform.UI.RectTransform tip = Rt(hoverTip);
        tip.SizeDelta = size;
        if (root.ScreenPointToLocal(sel.PointerPosition, out Vector2 local))
            tip.AnchoredPosition = HudHoverPlacement.Place(root.Rect, local, size);
    }
}
