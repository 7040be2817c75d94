using Peekhaven.Shell;

namespace Peekhaven.TestSupport;

internal static partial class PrivateFolders
{
    // The game's tests run the game's code, so under the game's settings, as the game does.
    static partial void ApplySettings() => GameEngineSettings.Apply();
}
