/*
 * Checks which clip a button's sound component plays for a click. The component works in two calls
 * that must come in order: RecordPress notes whether the control was usable, then Clicked plays
 * the matching sound.
 */
using MobileKit.Tests.TestSupport;
using MobileKit.UI;
using Platform.Core;
using Platform.Input;
using Platform.UI;

namespace MobileKit.Tests;

public class UiButtonSoundTests
{
    /// <summary>
    /// The state at the press decides, not the one at the release: a button that its own click
    /// disables still gives the normal sound, as the third case shows. A right click plays nothing,
    /// so LastClip stays null.
    /// </summary>
    [Theory]
    [InlineData(true, true, MouseButton.Left, "ui_click_synth")]
    [InlineData(false, true, MouseButton.Left, "ui_click_disabled_synth")]
    [InlineData(true, false, MouseButton.Left, "ui_click_synth")]
    [InlineData(true, true, MouseButton.Right, null)]
    public void A_click_sounds_by_the_buttons_state_at_the_press(bool interactableAtPress, bool interactableAtRelease, MouseButton button, string? expectedClip)
    {
        using var test = new UiSoundTestHost();
        var node = new SceneObject("Build");
        var control = node.AddComponent<Button>();
        var sound = node.AddComponent<UiButtonSound>();
        sound.Sounds = test.Sounds;
        test.Host.Step();

        control.Interactable = interactableAtPress;
        sound.RecordPress();
        control.Interactable = interactableAtRelease;
        sound.Clicked(button);

        Assert.Equal(expectedClip, test.Sounds.LastClip?.Name);
    }

    [Fact]
    public void A_node_without_a_control_counts_as_usable_and_a_close_button_cancels()
    {
        using var test = new UiSoundTestHost();
        // No Button is added here, so there is no state to read and the press counts as usable.
        var sound = new SceneObject("Close").AddComponent<UiButtonSound>();
        sound.Sound = UiSounds.ForButton(sound.SceneObject.Name);
        sound.Sounds = test.Sounds;
        test.Host.Step();

        sound.RecordPress();
        sound.Clicked(MouseButton.Left);

        Assert.Equal("ui_cancel_synth", test.Sounds.LastClip?.Name);
    }
}
