/*
 * Checks which sound component a button gets: the factory chooses the sound from the button's
 * name, and WithSound replaces that choice afterwards.
 */
using MobileKit.Tests.TestSupport;
using MobileKit.UI;
using Platform.UI;

namespace MobileKit.Tests.UI;

public class UiFactorySoundTests
{
    /// <summary>
    /// "Backup" guards against prefix matching: it begins with "Back" but still gets the plain
    /// click.
    /// </summary>
    [Theory]
    [InlineData("Back", UiSound.Cancel)]
    [InlineData("Close", UiSound.Cancel)]
    [InlineData("Backup", UiSound.Click)]
    [InlineData("Start", UiSound.Click)]
    public void Factory_buttons_carry_the_click_sound_their_name_chooses(string name, UiSound expected)
    {
        using var scene = new UiKitScene();

        var button = scene.Ui.TextButton(name, scene.Canvas, name, null);

        Assert.Equal(expected, button.SceneObject.GetComponent<UiButtonSound>()!.Sound);
    }

    [Fact]
    public void WithSound_changes_the_sound_and_adds_the_component_to_a_button_that_lacks_one()
    {
        using var scene = new UiKitScene();
        var factoryMade = scene.Ui.TextButton("Start", scene.Canvas, "Start", null);
        // Built without the factory, so this button has no UiButtonSound until WithSound adds it.
        var bare = new Platform.Core.SceneObject("Bare").AddComponent<Button>();

        scene.Ui.WithSound(factoryMade, UiSound.None);
        scene.Ui.WithSound(bare, UiSound.Confirm);

        Assert.Equal(UiSound.None, factoryMade.SceneObject.GetComponent<UiButtonSound>()!.Sound);
        var sounds = new List<UiButtonSound>();
        factoryMade.SceneObject.GetComponents(sounds);
        // WithSound must reuse the component already there, since a second one would leave two
        // sounds on one button.
        Assert.Single(sounds);
        Assert.Equal(UiSound.Confirm, bare.SceneObject.GetComponent<UiButtonSound>()!.Sound);
    }
}
