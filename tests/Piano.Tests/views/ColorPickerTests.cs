/*
 * Checks how ColorPicker paints the piano body, white keys, other parts and black keys, and how it
 * stores, restores and presents those choices. A colour arrives as a typed code or as a palette
 * pick, and the tests compare the materials with the text in the settings store. Parts are
 * numbered 0 to 3 in that order throughout. Building a second ColorRig on the same settings folder
 * stands for the next start of the game. The remaining tests cover opening and closing the pickers
 * and dragging their window.
 */
using System.Numerics;
using Piano.Platform;
using Piano.Views;

namespace Piano.Tests.Views;

public class ColorPickerTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case starts with a
    /// settings folder of its own and sees no colour stored by another.
    /// </summary>
    private readonly ColorRig _rig = new(ColorRig.FreshFolder());

    /// <summary>
    /// Compares channel by channel to a number of decimals, for colours that went through
    /// arithmetic, where exact equality could fail on float rounding.
    /// </summary>
    private static void AssertColor(Color expected, Color actual, int digits = 5)
    {
        Assert.Equal(expected.R, actual.R, digits);
        Assert.Equal(expected.G, actual.G, digits);
        Assert.Equal(expected.B, actual.B, digits);
        Assert.Equal(expected.A, actual.A, digits);
    }

    [Fact]
    public void FirstRunPaintsTheDefaultsWithoutStoringThemAndBlackKeysTakeTheBodyDefault()
    {
        var body = _rig.Body.Materials;
        // The first two body slots share the piano default and the third takes the default for
        // other parts, so slots 0 and 1 belong to part 0 and slot 2 to part 2.
        Assert.Equal(new[] { ColorRig.PianoDefault, ColorRig.PianoDefault, ColorRig.OtherDefault }, body.Select(m => m.Color));
        Assert.All(_rig.WhiteColors, c => Assert.Equal(ColorRig.KeyboardDefault, c));
        Assert.Equal(ColorRig.PianoDefault, _rig.BlackKey.KeyRenderer!.Material.Color);
        // Stored only once chosen: another game on the same settings keeps its own choice.
        Assert.All(new[] { "PianoColor", "KeyboardColor", "OtherColor", "KeyboardBlackColor" }, key => Assert.False(_rig.Settings.HasKey(key), key));
        Assert.False(File.Exists(_rig.Settings.FilePath));
    }

    [Fact]
    public void ColoursAreRestoredAtTheNextStart()
    {
        // Hex 33, 66 and 99 are 51, 102 and 153, which divided by 255 give 0.2, 0.4 and 0.6.
        _rig.Picker.SetHexaCodeColor("336699");
        _rig.Picker.SetBlackKeysCodeColor("#102030");
        var next = new ColorRig(_rig.Settings.Folder);
        AssertColor(new Color(0.2f, 0.4f, 0.6f), next.Body.Materials[1].Color);
        AssertColor(new Color(16 / 255f, 32 / 255f, 48 / 255f), next.BlackKey.KeyRenderer!.Material.Color);
        // No white key colour was chosen, so the second start must fall back to the default for
        // that part alone.
        AssertColor(ColorRig.KeyboardDefault, next.WhiteColors[0]);
    }

    [Fact]
    public void ADamagedStoredColourGivesThePartItsDefaultAndIsLeftAsStored()
    {
        var folder = ColorRig.FreshFolder();
        // Colours are stored as JSON text, and this one breaks off after the first name. It has to
        // be written before the rig exists, because the picker reads the stored colours during the
        // rig's start-up frame.
        new SettingsStore(folder).SetText("OtherColor", "{\"r\":");
        var rig = new ColorRig(folder);
        Assert.Equal(ColorRig.OtherDefault, rig.Body.Materials[2].Color);
        // Read through a new store on the same folder, so the check sees what is on disk and not
        // what the rig's store holds in memory.
        Assert.Equal("{\"r\":", new SettingsStore(folder).GetText("OtherColor"));
    }

    [Fact]
    public void RedOnTheWhiteKeysSetsKeysPressedShadeAndStoredText()
    {
        _rig.Picker.SetKeyboardHexaCodeColor("ff0000");
        var red = new Color(1f, 0f, 0f, 1f);
        // A key keeps its resting colour in StartColor and CurrentColor besides the material. If a
        // change missed one of them, the key could go back to an old colour after being played.
        Assert.All(_rig.WhiteKeys, key =>
        {
            Assert.Equal(red, key.KeyRenderer!.Material.Color);
            Assert.Equal(red, key.StartColor);
            Assert.Equal(red, key.CurrentColor);
            // The pressed shade of full red: 1 drops by 0.15 to 0.85, and the two zero channels
            // rise to 0.15.
            AssertColor(new Color(0.85f, 0.15f, 0.15f, 1f), key.PressedColor);
        });
        Assert.Equal("{\"r\":1,\"g\":0,\"b\":0,\"a\":1}", _rig.Settings.GetText("KeyboardColor"));
    }

    /// <summary>
    /// Codes work with or without the hash. Short forms double each digit, so f80 reads as ff8800
    /// and its 8 becomes 88 hex, or 136. A fourth digit or pair is the alpha, and without one the
    /// alpha is 1.
    /// </summary>
    [Theory]
    [InlineData("#7f7f7f80", 127 / 255f, 127 / 255f, 127 / 255f, 128 / 255f)]
    [InlineData("00ff00", 0f, 1f, 0f, 1f)]
    [InlineData("#f80", 1f, 136 / 255f, 0f, 1f)]
    [InlineData("f808", 1f, 136 / 255f, 0f, 136 / 255f)]
    public void HexCodesApplyAndStoreTheParsedColour(string code, float r, float g, float b, float a)
    {
        _rig.Picker.SetOthersHexaCodeColor(code);
        var expected = new Color(r, g, b, a);
        Assert.Equal(expected, _rig.Body.Materials[2].Color);
        // Exact equality also shows that writing the colour as text and reading it back loses no
        // precision.
        Assert.Equal(expected, _rig.Settings.GetColor("OtherColor"));
    }

    /// <summary>
    /// Imitates a player finishing an entry: the text goes into the field first and then to the
    /// handler of that part. The order matters, because the handler may clear the field, and
    /// setting the text afterwards would hide that.
    /// </summary>
    private void EnterCode(int part, string code)
    {
        Action<string> enter = part switch
        {
            0 => _rig.Picker.SetHexaCodeColor,
            1 => _rig.Picker.SetKeyboardHexaCodeColor,
            2 => _rig.Picker.SetOthersHexaCodeColor,
            _ => _rig.Picker.SetBlackKeysCodeColor,
        };
        _rig.CodeField(part).Text = code;
        enter(code);
    }

    /// <summary>
    /// Indexed by part number, so the order must match EnterCode and the rig's CodeField and
    /// PartColor.
    /// </summary>
    private static readonly string[] StoredKeys = { "PianoColor", "KeyboardColor", "OtherColor", "KeyboardBlackColor" };

    /// <summary>
    /// The rejected codes cover non-hex letters, five digits, a lone hash, a doubled hash whose
    /// remaining digits would be valid, and digits split by spaces.
    /// </summary>
    [Theory]
    [InlineData(3, "zz12")]
    [InlineData(0, "nonsense")]
    [InlineData(1, "#12345")]
    [InlineData(2, "#")]
    [InlineData(3, "##000")]
    [InlineData(1, "12 34 56")]
    public void A_code_that_is_not_a_colour_changes_and_stores_nothing_and_the_field_says_so(int part, string code)
    {
        // A valid code goes in first, so that the part shows and stores something other than its
        // default. A bad code that reset the part to the default would then be noticed.
        EnterCode(part, "#336699");
        var shown = _rig.PartColor(part);
        var stored = _rig.Settings.GetText(StoredKeys[part]);

        EnterCode(part, code);
        Assert.Equal(shown, _rig.PartColor(part));
        Assert.Equal(stored, _rig.Settings.GetText(StoredKeys[part]));
        Assert.Equal("", _rig.CodeField(part).Text);
        Assert.Equal(ColorPicker.CodeNotUnderstood, _rig.CodeField(part).Placeholder);
        AssertColor(new Color(0.2f, 0.4f, 0.6f), new ColorRig(_rig.Settings.Folder).PartColor(part));

        // The next valid code must also take the error message away and bring the normal hint
        // back.
        EnterCode(part, "ff0000");
        Assert.Equal(new Color(1f, 0f, 0f), _rig.PartColor(part));
        Assert.Equal(ColorPicker.CodeHint, _rig.CodeField(part).Placeholder);
    }

    [Fact]
    public void Leaving_the_code_field_empty_changes_nothing_and_says_nothing()
    {
        // Nothing has been stored yet, so this keeps whatever the store returns for a missing key
        // and compares it with the same read afterwards.
        var stored = _rig.Settings.GetText("KeyboardColor");
        EnterCode(1, "");
        Assert.Equal(ColorRig.KeyboardDefault, _rig.PartColor(1));
        Assert.Equal(stored, _rig.Settings.GetText("KeyboardColor"));
        Assert.Equal(ColorPicker.CodeHint, _rig.CodeField(1).Placeholder);
    }

    /// <summary>
    /// The expected shades equal the distance of each channel from 0.15: 0 gives 0.15, 0.1 gives
    /// 0.05, 0.5 gives 0.35 and 1 gives 0.85. Alpha is carried over unchanged.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 0.15f, 0.15f, 0.15f, 1f)]
    [InlineData(0.1f, 0.5f, 1f, 0.5f, 0.05f, 0.35f, 0.85f, 0.5f)]
    public void PressedShade(float r, float g, float b, float a, float pr, float pg, float pb, float pa)
    {
        _rig.Picker.SetBlackKeys(new Color(r, g, b, a));
        AssertColor(new Color(pr, pg, pb, pa), _rig.BlackKey.PressedColor, 6);
    }

    /// <summary>
    /// The pointer offset is scaled from the rectangle to the 256 by 128 texture and rounded down:
    /// in a 512 by 256 rectangle, 61 and 41 become 30.5 and 20.5, so pixel 30, 20. Offsets outside
    /// the rectangle are clamped, so 300 and -10 give column 255 and row 0.
    /// </summary>
    [Theory]
    [InlineData(0, 256, 128, 30, 90, 30, 90)]
    [InlineData(1, 512, 256, 61, 41, 30, 20)]
    [InlineData(2, 256, 128, 255, 127, 255, 127)]
    [InlineData(3, 256, 128, 300, -10, 255, 0)]
    public void PalettePickPaintsThePixelUnderThePointer(int part, float rectWidth, float rectHeight, int dx, int dy, int px, int py)
    {
        var rig = new ColorRig(ColorRig.FreshFolder(), paletteSize: new Vector2(rectWidth, rectHeight));
        rig.Host.PointerMove(ColorRig.PaletteCorner.X + dx, ColorRig.PaletteCorner.Y + dy);
        // A frame has to pass before the scene sees the new pointer position that ChangerColor
        // works from.
        rig.Host.Step();
        rig.Picker.KeyValue = part;
        rig.Picker.ChangerColor();

        var expected = rig.Palette.GetPixel(px, py);
        var painted = part switch
        {
            0 => rig.Body.Materials[0].Color,
            1 => rig.WhiteColors[1],
            2 => rig.Body.Materials[2].Color,
            _ => rig.BlackKey.KeyRenderer!.Material.Color,
        };
        Assert.Equal(expected, painted);
        var key = new[] { "PianoColor", "KeyboardColor", "OtherColor", "KeyboardBlackColor" }[part];
        Assert.Equal(expected, rig.Settings.GetColor(key));
    }

    [Fact]
    public void APickForAnUnknownPartPaintsAndStoresNothing()
    {
        var stored = new[] { "PianoColor", "KeyboardColor", "OtherColor", "KeyboardBlackColor" }.Select(k => _rig.Settings.GetText(k)).ToArray();
        // This point lies inside the palette, whose corner is at 100, 100, so the missing paint is
        // due to the part number and not to the pointer.
        _rig.Host.PointerMove(150, 150);
        _rig.Host.Step();
        _rig.Picker.KeyValue = 5;
        _rig.Picker.ChangerColor();
        Assert.Equal(stored, new[] { "PianoColor", "KeyboardColor", "OtherColor", "KeyboardBlackColor" }.Select(k => _rig.Settings.GetText(k)));
        Assert.Equal(ColorRig.PianoDefault, _rig.Body.Materials[0].Color);
    }

    /// <summary>
    /// Parts 1 and 3 share take 1, since both concern the keys. Unknown parts leave take 3
    /// selected, and their null name matches no picker, so the four pickers are expected to stay
    /// hidden.
    /// </summary>
    [Theory]
    [InlineData(0, 4, "MainPicker")]
    [InlineData(1, 1, "KeyboardPicker")]
    [InlineData(2, 2, "ScreenPicker")]
    [InlineData(3, 1, "BlackPicker")]
    [InlineData(5, 3, null)]
    [InlineData(-1, 3, null)]
    public void OpeningAPickerChoosesItsTakeAndShowsItAfter195RealSeconds(int part, int take, string? picker)
    {
        _rig.Takes.SetTake(3);
        // With game time stopped, the picker can appear only if its delay counts real seconds. The
        // two runs end at 1.9 and 2.0 seconds, on either side of 1.95.
        _rig.Host.Clock.TimeScale = 0f;
        _rig.Picker.OnClickOpenPicker(part);
        Assert.Equal(take, _rig.Takes.CurrentTake);
        Assert.True(_rig.PickersPanel.ActiveSelf);

        var pickers = new[] { _rig.MainPicker, _rig.KeyboardPicker, _rig.ScreenPicker, _rig.BlackPicker };
        _rig.Host.RunFor(1.9f, 0.05f);
        Assert.All(pickers, p => Assert.False(p.ActiveSelf));
        _rig.Host.RunFor(0.1f, 0.05f);
        Assert.Equal(pickers.Select(p => p.Name == picker), pickers.Select(p => p.ActiveSelf));
    }

    [Fact]
    public void ClosingReturnsHomeHidesPickersTogglesButtonsAndShowsTheMenu()
    {
        // Buttons and picker are opened first, and two seconds are enough for the picker to
        // appear, so that closing has something to undo. The rig starts with the menu hidden and
        // the colour panel shown, so the last two checks see a real change as well.
        _rig.Picker.OnClickOpenButton();
        _rig.Picker.OnClickOpenPicker(1);
        _rig.Host.RunFor(2f, 0.1f);
        _rig.Picker.OnClickClosePicker();

        Assert.Equal(0, _rig.Takes.CurrentTake);
        Assert.All(new[] { _rig.MainPicker, _rig.KeyboardPicker, _rig.ScreenPicker, _rig.BlackPicker, _rig.PickersPanel },
            p => Assert.False(p.ActiveSelf));
        Assert.False(_rig.ColorButtons.ActiveSelf);
        Assert.False(_rig.Picker.ColorButtonController);
        Assert.True(_rig.MenuPanel.ActiveSelf);
        Assert.False(_rig.ColorPanel.ActiveSelf);
    }

    [Fact]
    public void ColourButtonsToggle()
    {
        _rig.Picker.OnClickOpenButton();
        Assert.True(_rig.ColorButtons.ActiveSelf);
        _rig.Picker.OnClickOpenButton();
        Assert.False(_rig.ColorButtons.ActiveSelf);
    }

    /// <summary>
    /// On a 1920 by 1080 screen the middle is 960, 540. One bad coordinate is enough to send both
    /// back there: 30, 600 is too far left, although a height of 600 is accepted elsewhere.
    /// </summary>
    [Theory]
    [InlineData(960, 400, 960, 540)]
    [InlineData(960, 600, 960, 600)]
    [InlineData(30, 600, 960, 540)]
    [InlineData(1880, 600, 960, 540)]
    [InlineData(960, 1040, 960, 540)]
    [InlineData(1800, 1000, 1800, 1000)]
    public void DroppingNearAnEdgeSnapsTheWindowToTheMiddle(float x, float y, float ex, float ey)
    {
        _rig.Window.Position = new Vector3(700, 700, 0);
        // The press lands on the window itself, and a frame follows each pointer change so that
        // press, drag and release reach the handlers as separate events.
        _rig.Host.PointerDown(700, 700);
        _rig.Host.Step();
        _rig.Host.PointerMove(x, y);
        _rig.Host.Step();
        Assert.Equal(new Vector3(x, y, 0), _rig.Window.Position);
        _rig.Host.PointerUp(x, y);
        _rig.Host.Step();
        Assert.Equal(new Vector3(ex, ey, 0), _rig.Window.Position);
    }

    /// <summary>
    /// Pixels run from 0 to 1919 and from 0 to 1079, so 1920 and 1080 are the first positions off
    /// the screen.
    /// </summary>
    [Theory]
    [InlineData(1920, 700)]
    [InlineData(2500, 700)]
    [InlineData(800, 1080)]
    public void ADragWithThePointerOffScreenLeavesTheWindow(float x, float y)
    {
        _rig.Window.Position = new Vector3(700, 700, 0);
        _rig.Host.PointerMove(x, y);
        _rig.Host.Step();
        // Calls the handlers directly, with the pointer already outside, so no earlier on-screen
        // drag step can move the window.
        _rig.Picker.OnBeginDrag(_rig.Window);
        _rig.Picker.OnDrag(_rig.Window);
        Assert.Equal(new Vector3(700, 700, 0), _rig.Window.Position);
    }
}
