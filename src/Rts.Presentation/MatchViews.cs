using System.Numerics;
using Platform.Mathx;
using Rts.Presentation.EffectViews;
using Rts.Presentation.MapLook;
using Rts.Presentation.Models;
using Rts.Presentation.Sound;

namespace Rts.Presentation;

/// <summary>
/// What the views of one match share: the planet's palette, the short-lived effects and their pools, and the sound
/// director. The runner builds it with the match's views and hands it to each of them and to the HUD, so nothing a
/// match changes outlives it or leaks into another match running beside it.
/// </summary>
public sealed class MatchViews
{
    /// <summary>
    /// The shared state of a match shown in a planet's palette, or in the plain look without one, its effects following
    /// the game's settings (settings of its own without them).
    /// </summary>
    public MatchViews(AlienPalette? palette = null, GameSettings? settings = null)
    {
        Palette = palette;
        Effects = new Effects(settings ?? new GameSettings());
    }

    /// <summary>The planet's palette the ground, water, plants and trees take; null shows the plain look.</summary>
    public AlienPalette? Palette { get; set; }

    /// <summary>The match's short-lived effects and their pools.</summary>
    public Effects Effects { get; }

    /// <summary>The sound director of the match; null until it is made, and in matches without sound.</summary>
    public GameSounds? Sounds { get; set; }

    /// <summary>The leaf shades trees are recoloured with: the planet's own, else the defaults.</summary>
    public IReadOnlyList<Color> LeafShades =>
        Palette?.LeafShades is { Count: > 0 } shades ? shades : KitModels.DefaultLeafShades;

    /// <summary>A walker's foot coming down: the director's footstep at that point, while there is a live director.</summary>
    public void Footstep(Vector3 at)
    {
        if (Sounds is { IsDestroyed: false } sounds)
            sounds.Footstep(at);
    }
}
