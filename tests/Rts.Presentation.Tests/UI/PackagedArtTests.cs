/*
 * Checks the packaged art against the names the interface code uses, so that a missing or
 * misshapen file fails a test. ConstantsOf reads the string constants of a type by reflection, and
 * IconTable and PictureTable turn them into theory rows, so a new constant is tested without an
 * edit here. Tests that load art first open a HeadlessHost on the assets folder beside the test
 * binaries and dispose it at the end. The rest cover icon names worked out at run time, nine-slice
 * borders, the title font and reading ahead.
 */
using System.Reflection;
using Platform.Core;
using Platform.UI;
using Rts.Presentation.UI;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;

namespace Rts.Presentation.Tests.UI;

/// <summary>The interface's packaged art: every icon and picture the code names is shipped, in the form the interface draws it.</summary>
public class PackagedArtTests
{
    private static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>Every icon name of the code's icon table, and every item icon its kinds give.</summary>
    public static TheoryData<string> IconTable()
    {
        var names = new TheoryData<string>();
        // ItemFolder is skipped because it names a folder and would fail as an icon; the item
        // icons join below, one for each bonus kind.
        foreach (string name in ConstantsOf(typeof(IconNames)).Where(n => n != IconNames.ItemFolder))
            names.Add(name);
        foreach (ItemBonusKind kind in Enum.GetValues<ItemBonusKind>())
            names.Add(IconNames.Item(kind));
        return names;
    }

    /// <summary>Every picture the skin and the HUD load.</summary>
    public static TheoryData<string> PictureTable()
    {
        var names = new TheoryData<string>();
        foreach (string name in ConstantsOf(typeof(UiPictures)))
            names.Add(name);
        return names;
    }

    [Theory]
    [MemberData(nameof(IconTable))]
    public void Every_icon_of_the_table_is_a_white_glyph_on_transparency(string name)
    {
        using var host = new HeadlessHost(new HostOptions { AssetsFolder = Assets });
        UiTexture? texture = UiTexture.Load(HudIcons.Folder + name);
        Assert.True(texture != null, "no packaged icon \"" + HudIcons.Folder + name + "\"");
        Assert.Equal(texture.Width, texture.Height);

        // Only the coverage may vary: the interface's tint is the icon's colour, so any colour of its own would show.
        int clear = 0, solid = 0;
        // Four bytes make a pixel: red, green, blue, then the alpha that carries the glyph's
        // shape.
        for (int i = 0; i < texture.Pixels.Length; i += 4)
        {
            Assert.True(texture.Pixels[i] == 255 && texture.Pixels[i + 1] == 255 && texture.Pixels[i + 2] == 255,
                "icon \"" + name + "\" has a pixel that is not white");
            clear += texture.Pixels[i + 3] == 0 ? 1 : 0;
            solid += texture.Pixels[i + 3] == 255 ? 1 : 0;
        }

        int all = texture.Width * texture.Height;
        // Soft edge pixels count as neither clear nor solid. A 64x64 icon has 4096 pixels, so it
        // needs more than 409 clear and more than 204 solid ones: a blank image fails on the
        // second count, a filled square on the first.
        Assert.True(clear > all / 10 && solid > all / 20, "icon \"" + name + "\" is not a glyph: " + solid + " solid and " + clear + " clear of " + all + " pixels");
    }

    [Theory]
    [MemberData(nameof(PictureTable))]
    public void Every_picture_of_the_table_is_packaged(string path)
    {
        using var host = new HeadlessHost(new HostOptions { AssetsFolder = Assets });
        Assert.True(UiTexture.Load(path) != null, "no packaged picture \"" + path + "\"");
    }

    [Theory]
    [InlineData(UiPictures.MetalFrame, "FrameBorder")]
    [InlineData(UiPictures.MetalFill, "FillBorder")]
    [InlineData(UiPictures.MetalBar, "FrameBorder")]
    [InlineData(UiPictures.MetalPanel, "PanelBorder")]
    public void The_metal_pictures_leave_a_middle_inside_their_nine_slice_borders(string path, string border)
    {
        using var host = new HeadlessHost(new HostOptions { AssetsFolder = Assets });
        // An attribute argument cannot be a Vector4, so the row gives the field's name. A renamed
        // border field compiles and then fails here with a null reference.
        var b = (System.Numerics.Vector4)typeof(UiPictures).GetField(border)!.GetValue(null)!;
        Sprite? sprite = MobileKit.UI.UiSkin.Sliced(path, b);
        Assert.NotNull(sprite);
        // X and Z are taken across the width, Y and W down the height. The comparison is strict,
        // because borders that just meet would leave no middle to stretch.
        Assert.True(b.X + b.Z < sprite.Rect.Width && b.Y + b.W < sprite.Rect.Height,
            path + " (" + sprite.Rect.Width + "x" + sprite.Rect.Height + ") is too small for its borders " + b);
    }

    [Fact]
    public void The_names_the_code_works_out_are_in_the_icon_table()
    {
        var table = ConstantsOf(typeof(IconNames)).ToHashSet(StringComparer.Ordinal);
        // Volume 0 and 100 are the two ends of the range given to VolumeIcon.
        var derived = new List<string> { GameHud.AmmoIcon, GameHud.TurretIcon, CommandCardLayout.MoreIcon, HudMenuTexts.VolumeIcon(0), HudMenuTexts.VolumeIcon(100) };
        derived.AddRange(Enum.GetValues<StructureKind>().Select(HudIcons.KindIcon));
        derived.AddRange(HqUpgrades.All.Select(u => MainMenu.HqIcon(u.Id)));
        // An id that matches no upgrade must still give a name from the table.
        derived.Add(MainMenu.HqIcon("no such upgrade"));
        Assert.All(derived, name => Assert.Contains(name, table));
    }

    [Fact]
    public void The_title_font_is_packaged_with_every_letter_of_the_title_and_the_sector_letters()
    {
        using var host = new HeadlessHost(new HostOptions { AssetsFolder = Assets });
        UiFont? font = UiFont.Load(MainMenu.TitleFontPath);
        Assert.NotNull(font);
        Assert.All((MainMenu.TitleText + "ABCDEFGHIJKLMNOPQRSTUVWXYZ").ToCharArray(), c => Assert.True(font.Metrics!.HasGlyph(c), "no glyph for " + c));
    }

    [Fact]
    public void The_menu_pictures_and_fonts_read_ahead_are_what_the_menu_then_loads_and_each_load_gets_its_own_picture()
    {
        using var host = new HeadlessHost(new HostOptions { AssetsFolder = Assets });
        MainMenu.LoadAhead(new MobileKit.UI.UiFactory().Skin);
        // Reading ahead a picture that does not exist must not throw; the later Load of the same
        // path still gives null.
        UiTexture.LoadAhead("UI/no such picture");

        UiTexture ahead = UiTexture.Load(UiPictures.MetalFrame)!;
        // Flipping all bits changes the byte whatever it was, 255 to 0 for example. If both loads
        // shared one array, the second would show the flipped byte too and the NotEqual below
        // would fail.
        ahead.Pixels[0] ^= 0xff;
        UiTexture again = UiTexture.Load(UiPictures.MetalFrame)!;

        Assert.Equal(Platform.UI.FilterMode.Trilinear, ahead.Filter);
        Assert.Equal((again.Width, again.Height), (ahead.Width, ahead.Height));
        Assert.Equal(again.Pixels[1..], ahead.Pixels[1..]);
        Assert.NotEqual(again.Pixels[0], ahead.Pixels[0]);
        Assert.Null(UiTexture.Load("UI/no such picture"));
        UiFont? title = UiFont.Load(MainMenu.TitleFontPath);
        Assert.NotNull(title);
        // Fonts behave the other way from pictures: a second load returns the same object.
        Assert.Same(title, UiFont.Load(MainMenu.TitleFontPath));
    }

    /// <summary>
    /// IsLiteral keeps const fields and drops static readonly ones, and the type check drops
    /// constants that are not strings. A name declared static readonly would therefore escape these
    /// tests.
    /// </summary>
    private static IEnumerable<string> ConstantsOf(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!);
}
