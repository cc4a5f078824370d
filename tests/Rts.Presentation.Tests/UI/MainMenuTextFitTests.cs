/*
 * Lays out menu pages at several window sizes with overlong text and compares the measured text
 * with the rectangles meant to hold it. Each test builds its own scene, puts the long name,
 * message or items in place, brings up the page and then reads the geometry. Rect gives a label's
 * own size for the fit checks, while CanvasRect puts different elements into one coordinate space,
 * with y growing upwards, for the checks on order and overlap. The half unit added to or taken
 * from the limits is tolerance for rounding.
 */
using MobileKit.UI;
using Platform.Core;
using Platform.UI;
using Rts.Presentation.Tests.TestSupport;
using Rts.Presentation.UI;

namespace Rts.Presentation.Tests.UI;

/// <summary>Long messages and names in the menu stay inside their boxes, in a large and in a small window.</summary>
public sealed class MainMenuTextFitTests
{
    private const string DamagedSave =
        "Can't load the mission: the saved mission is damaged: Expected end of string, but instead reached end of data. " +
        "LineNumber: 0 | BytePositionInLine: 500.";

    /// <summary>
    /// Twelve copies of a 56-character sentence give 672 characters, made of ordinary words so that
    /// there are spaces to wrap and shorten at.
    /// </summary>
    private static readonly string Endless = string.Concat(Enumerable.Repeat("The saved mission could not be read back from its file. ", 12));

    /// <summary>
    /// The path in the last row holds a run of 160 letters without a space, so wrapping at spaces
    /// alone could not keep it inside the strip.
    /// </summary>
    public static TheoryData<int, int, string> Messages() => new()
    {
        { 1280, 720, DamagedSave },
        { 800, 600, DamagedSave },
        { 1280, 720, Endless },
        { 800, 600, Endless },
        { 600, 800, DamagedSave },
        { 800, 600, "/profiles/" + new string('x', 160) + "/mission.json could not be read." },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void A_long_status_message_wraps_inside_its_strip_and_the_strip_stays_on_screen_below_the_panel(int width, int height, string message)
    {
        using var scene = new MenuTestScene(width, height);
        ProfileStore.Entry rook = scene.Launcher.Profiles.Create("Rook", out _)!;
        scene.Launcher.Set(rook, false, null);
        // Set before the menu opens, because the test never calls Say: the opening menu itself has
        // to show the launcher's error.
        scene.Launcher.Error = message;
        scene.Open();
        scene.Host.Step();

        Label text = scene.Menu.Status!;
        Rect strip = scene.Menu.StatusBox!.CanvasRect;
        Rect inner = text.RectTransform.CanvasRect;
        Rect panel = scene.Menu.Panel!.CanvasRect;
        // The screen limits are taken in canvas units, the same units as the rectangles, and not
        // from the window's width and height.
        System.Numerics.Vector2 screen = scene.One("Menu Canvas").GetComponent<Canvas>()!.UnitSize;

        Assert.True(text.PreferredHeight <= text.RectTransform.Rect.Height + 0.5f, $"text {text.PreferredHeight} tall in a box {text.RectTransform.Rect.Height} tall");
        Assert.True(text.Layout.Width <= text.RectTransform.Rect.Width + 0.5f, $"text {text.Layout.Width} wide in a box {text.RectTransform.Rect.Width} wide");
        Assert.True(inner.XMin >= strip.XMin && inner.XMax <= strip.XMax && inner.YMin >= strip.YMin && inner.YMax <= strip.YMax, $"text {inner} outside its strip {strip}");
        // The top edge is left out here because the next check holds the strip below the panel.
        Assert.True(strip.XMin >= 0f && strip.XMax <= screen.X + 0.5f && strip.YMin >= 0f, $"strip {strip} off a screen of {screen}");
        Assert.True(strip.YMax <= panel.YMin + 0.5f, $"strip {strip} runs into the panel {panel}");
    }

    [Fact]
    public void A_message_too_long_for_three_lines_is_shortened_at_a_word_and_the_whole_one_comes_back_with_the_next()
    {
        using var scene = new MenuTestScene(1280, 720);
        scene.Open();

        scene.Menu.Say(Endless, MainMenu.ShortMessage);
        string shown = scene.Menu.Status!.Text;
        Assert.EndsWith(TextFit.Ellipsis, shown, StringComparison.Ordinal);
        // With the ellipsis cut off, what is left must be an unaltered beginning of the message.
        Assert.StartsWith(shown[..^TextFit.Ellipsis.Length], Endless, StringComparison.Ordinal);
        Assert.True(scene.Menu.Status.PreferredHeight <= TextFit.LinesHeight(scene.Menu.Status, MainMenu.StatusMaxLines) + 0.5f);

        scene.Menu.Say("Rook removed.", MainMenu.ShortMessage);
        scene.Host.Step();
        Assert.Equal("Rook removed.", scene.Status);
        // A short message must shrink the strip back to its minimum height; otherwise it would
        // keep the size the long one needed.
        Assert.Equal(MainMenu.StatusMinHeight, scene.Menu.StatusBox!.SizeDelta.Y);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void The_remove_question_of_a_long_profile_name_keeps_its_question_and_detail_inside_the_box(int width, int height)
    {
        using var scene = new MenuTestScene(width, height);
        scene.Launcher.Profiles.Create(new string('W', 20), out _);
        scene.Open();

        // Tapping Remove only opens the question, which is why Question can be read right after
        // it.
        scene.Tap("Remove");
        SceneObject box = MenuTestScene.Under(scene.Menu.Question!.SceneObject, "Box").Single();
        Rect boxRect = box.GetComponent<RectTransform>()!.CanvasRect;
        // Holds the lower edge of the row above, starting at the top of the box. In a box from 100
        // to 300, a question at 240 to 290 passes because 290 is under 300, and the detail must
        // then end at or below 240.
        float bottom = boxRect.YMax;
        foreach (string name in new[] { "Question", "Detail" })
        {
            Label label = MenuTestScene.Under(box, name).Single().GetComponent<Label>()!;
            Rect rect = label.RectTransform.CanvasRect;
            Assert.True(label.PreferredHeight <= label.RectTransform.Rect.Height + 0.5f, $"{name} {label.PreferredHeight} tall in {label.RectTransform.Rect.Height}");
            Assert.True(rect.YMax <= bottom + 0.5f && rect.YMin >= boxRect.YMin, $"{name} {rect} overlaps the row above or leaves the box {boxRect}");
            bottom = rect.YMin;
        }

        // By now bottom is the lower edge of the detail, so the button row is checked against the
        // last text and not against the question.
        Rect yes = MenuTestScene.Under(box, "Yes").Single().GetComponent<RectTransform>()!.CanvasRect;
        Assert.True(yes.YMax <= bottom + 0.5f, $"the buttons {yes} run into the detail ending at {bottom}");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void The_home_of_a_long_profile_name_and_planet_keeps_its_title_in_the_panel_and_the_continue_caption_on_its_button(int width, int height)
    {
        using var scene = new MenuTestScene(width, height);
        ProfileStore.Entry entry = scene.Launcher.Profiles.Create(new string('W', 20), out _)!;
        string planet = "Wwwwwwwwwww Wwwwwwwwwwww";
        // The mission is written straight into the profile's folder before the menu opens, so that
        // the home page finds it and offers to continue.
        ProfileTestFiles.Write(entry.Folder, ProfileStore.MissionFile, ProfileTestFiles.Mission(planet));
        scene.Open();
        scene.Menu.ShowHome(entry);
        scene.Host.Step();

        // The full planet name must be in the caption, so the fit measured below cannot come from
        // shortening the text.
        Assert.Equal("Continue mission on " + planet, scene.Text("Continue"));
        Label caption = MenuTestScene.Under(scene.One("Continue"), "Label").Single().GetComponent<Label>()!;
        Assert.True(caption.PreferredHeight <= caption.RectTransform.Rect.Height + 0.5f, $"caption {caption.PreferredHeight} tall in {caption.RectTransform.Rect.Height}");

        Label header = scene.One("Header").GetComponent<Label>()!;
        Rect rect = header.RectTransform.CanvasRect;
        Rect panel = scene.Menu.Panel!.CanvasRect;
        Assert.True(header.PreferredHeight <= header.RectTransform.Rect.Height + 0.5f, $"title {header.PreferredHeight} tall in {header.RectTransform.Rect.Height}");
        Assert.True(header.Layout.Width <= header.RectTransform.Rect.Width + 0.5f, $"title {header.Layout.Width} wide in {header.RectTransform.Rect.Width}");
        Assert.True(rect.XMin >= panel.XMin && rect.XMax <= panel.XMax && rect.YMax <= panel.YMax, $"title {rect} outside the panel {panel}");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(600, 800)]
    public void A_vault_card_keeps_its_text_a_margin_off_its_icon_and_its_edges(int width, int height)
    {
        using var scene = new MenuTestScene(width, height);
        ProfileStore.Entry entry = scene.Launcher.Profiles.Create("Ann", out _)!;
        Rts.Simulation.Data.GameData data = scene.Launcher.Data.Get()!;
        // Emptying the vault first leaves just the three items added here, one of each, whatever a
        // new profile starts with.
        entry.Profile.Vault!.Clear();
        foreach (Rts.Simulation.Data.ItemDef item in data.Items.All.Take(3))
            entry.Profile.Vault![item.Id] = 1;
        scene.Open();
        scene.Menu.ShowHq(entry);
        scene.Tap("Vault");
        scene.Host.Step();

        List<SceneObject> cards = scene.All("Item");
        Assert.NotEmpty(cards);
        // Without this check a page with no icons would pass, since the inner loop over icons
        // would simply not run.
        Assert.NotEmpty(cards.SelectMany(c => MenuTestScene.Under(c, "Icon")));
        foreach (SceneObject card in cards)
        {
            Rect box = card.GetComponent<RectTransform>()!.CanvasRect;
            Label text = MenuTestScene.Under(card, "Text").Single().GetComponent<Label>()!;
            Rect words = text.RectTransform.CanvasRect;
            Assert.True(text.Layout.Width <= words.Width + 0.5f, $"the text {text.Layout.Width} wide spills out of {words.Width}");
            // The text rectangle must stop a full margin before the card's right edge; the check
            // above ensures the words do not spill out of that rectangle.
            Assert.True(words.XMax <= box.XMax - MainMenu.CardMargin + 0.5f, $"the text {words} runs to the card's edge {box}");
            // A card without an icon skips these checks, which ask for a margin between card edge
            // and icon and another between icon and text.
            foreach (SceneObject iconObject in MenuTestScene.Under(card, "Icon"))
            {
                Rect icon = iconObject.GetComponent<RectTransform>()!.CanvasRect;
                Assert.True(icon.XMin >= box.XMin + MainMenu.CardMargin - 0.5f, $"the icon {icon} sits on the card's edge {box}");
                Assert.True(words.XMin >= icon.XMax + MainMenu.CardMargin - 0.5f, $"the text {words} touches the icon {icon}");
            }
        }
    }
}
