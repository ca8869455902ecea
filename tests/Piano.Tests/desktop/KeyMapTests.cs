/*
 * Checks the Raylib-to-engine key table: once sorted, its mapped keys must equal the enum without
 * None, so a missing or repeated key fails, and the samples include a key that maps to None.
 */
using Piano.Desktop.Input;
using Piano.Platform;
using Raylib_cs;

namespace Piano.Tests.Desktop;

public class KeyMapTests
{
    [Fact]
    public void EveryEngineKeyHasARaylibKey() =>
        Assert.Equal(Enum.GetValues<Key>().Where(k => k != Key.None).Order(), KeyMap.Mapped.Order());

    [Theory]
    [InlineData(KeyboardKey.Z, Key.Z)]
    [InlineData(KeyboardKey.Two, Key.Two)]
    [InlineData(KeyboardKey.Enter, Key.Enter)]
    [InlineData(KeyboardKey.Grave, Key.Grave)]
    [InlineData(KeyboardKey.KpAdd, Key.None)]
    public void MapsByName(KeyboardKey raylib, Key engine) => Assert.Equal(engine, KeyMap.ToEngine(raylib));
}
