/*
 * Checks the captions, icons and stepping of the menu's settings rows. HudMenuTexts works on plain
 * values here, so no HUD or match is needed.
 */
using Rts.Presentation.UI;

namespace Rts.Presentation.Tests.UI;

public class HudMenuTextsTests
{
    [Fact]
    public void The_speed_steps_one_and_a_half_two_then_one()
    {
        float speed = 1f;
        var labels = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            speed = HudMenuTexts.NextSpeed(speed);
            labels.Add(HudMenuTexts.Speed(speed));
        }

        Assert.Equal(["Speed: 1.5x", "Speed: 2x", "Speed: 1x"], labels);
        // A speed outside the cycle, such as 4, goes back to 1.
        Assert.Equal(1f, HudMenuTexts.NextSpeed(4f));
    }

    /// <summary>
    /// A value missing from the choices gives the first one: 33 is not in the list, so the result
    /// is 100. The last choice wraps to the first as well.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 90, 80, 70 }, 100, 0)]
    [InlineData(new[] { 0, 100, 90, 80, 70 }, 70, 0)]
    [InlineData(new[] { 0, 100, 90, 80, 70 }, 0, 100)]
    [InlineData(new[] { 100, 75, 50, 25, 0 }, 25, 0)]
    [InlineData(new[] { 100, 75, 50, 25, 0 }, 0, 100)]
    [InlineData(new[] { 100, 75, 50, 25, 0 }, 33, 100)]
    public void Cycles_step_to_the_next_choice_and_wrap(int[] choices, int value, int expected) =>
        Assert.Equal(expected, HudMenuTexts.Next(choices, value));

    /// <summary>
    /// A stored 0 means the default, so the caption takes its number from the scale, 0.8 giving
    /// 80%. A stored 90 ignores the scale.
    /// </summary>
    [Theory]
    [InlineData(0, 0.8f, "3D resolution: default (80%)")]
    [InlineData(0, 1f, "3D resolution: default (100%)")]
    [InlineData(90, 0.8f, "3D resolution: 90%")]
    public void The_resolution_row_shows_the_pipeline_scale_for_the_default(int stored, float scale, string expected) =>
        Assert.Equal(expected, HudMenuTexts.Resolution(stored, scale));

    [Theory]
    [InlineData(75, "Sound effects: 75%", "sound")]
    [InlineData(0, "Sound effects: Off", "sound_off")]
    public void A_volume_row_reads_off_at_zero(int percent, string label, string icon)
    {
        Assert.Equal(label, HudMenuTexts.Volume("Sound effects", percent));
        Assert.Equal(icon, HudMenuTexts.VolumeIcon(percent));
    }
}
