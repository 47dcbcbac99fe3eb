/*
 * Checks which folder each platform's data goes to, with the platform, the variables and the home
 * folder all passed in, so every row runs on any system.
 */
using Engine.Platform;

namespace Engine.Tests.Platform;

public class DataFolderTests
{
    [Theory]
    [InlineData(DataPlatform.Unix, "XDG_DATA_HOME", "/data/xdg", "/data/xdg/SwipeHero")]
    [InlineData(DataPlatform.Unix, "XDG_DATA_HOME", "", "/home/p/.local/share/SwipeHero")]
    [InlineData(DataPlatform.Unix, "XDG_DATA_HOME", "relative/dir", "/home/p/.local/share/SwipeHero")]
    [InlineData(DataPlatform.Windows, "APPDATA", "/roaming", "/roaming/SwipeHero")]
    [InlineData(DataPlatform.Windows, "APPDATA", "", "/home/p/AppData/Roaming/SwipeHero")]
    [InlineData(DataPlatform.MacOS, "XDG_DATA_HOME", "/data/xdg", "/home/p/Library/Application Support/SwipeHero")]
    public void EachPlatformKeepsTheDataWhereItsUsersLook(DataPlatform platform, string variable, string value, string expected)
    {
        // Only the row's own variable has a value; the macOS row thus shows XDG_DATA_HOME being
        // ignored there.
        var path = DataFolder.DefaultPathFor(platform, name => name == variable ? value : null, "/home/p");
        Assert.Equal(expected, path.Replace('\\', '/'));
    }
}
