/*
 * Records playback requests in memory instead of animating: Play appends to Played and sets
 * Current, and a test fills Names to decide which clips exist. Nothing here advances time, so a
 * clip stays current until another is played.
 */
using Platform.Core;
using Rts.Presentation.Animation;

namespace Rts.Presentation.Tests.TestSupport;

/// <summary>A clip player that records what it was asked to play; every clip lasts one second.</summary>
public sealed class ModelsClipPlayer : Component, IClipPlayer
{
    public List<string> Names { get; } = new();

    public List<string> Played { get; } = new();

    public Dictionary<string, ClipWrap> Wraps { get; } = new();

    public string? Current { get; private set; }

    public bool PlayAutomatically { get; set; } = true;

    public IReadOnlyList<string> ClipNames => Names;

    public float Length(string clip) => 1f;

    public void SetWrapMode(string clip, ClipWrap mode) => Wraps[clip] = mode;

    public bool IsPlaying(string clip) => Current == clip;

    public void Play(string clip)
    {
        Played.Add(clip);
        Current = clip;
    }

    /// <summary>
    /// The fade time is dropped, so Played holds a cross-fade exactly like a plain Play.
    /// </summary>
    public void CrossFade(string clip, float seconds) => Play(clip);

    public void Rewind(string clip)
    {
    }
}
