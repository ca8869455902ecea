using Piano.Robustness;

namespace Piano.Tests.Scenes;

/// <summary>
/// The headless game as the scene tests start it: a returning player's piano unless <paramref name="firstRun"/>
/// (a first run shows the help card over the keys), in a fresh settings folder unless given one, with the
/// player's recordings and songs in <paramref name="dataFolder"/> (a fresh empty one when null).
/// </summary>
public sealed class PianoSceneRig(string? settingsFolder = null, bool firstRun = false, bool fullSound = true, string? dataFolder = null)
    : HeadlessGame(settingsFolder ?? Directory.CreateTempSubdirectory("velto-rig-").FullName, fullSound: fullSound,
        returningPlayer: !firstRun, dataFolder: dataFolder);
