/*
 * Starts the game as a headless child process with a scene or theme name that content/ lacks, then
 * checks the exit code, the printed reason and that the lobby never loaded.
 */
namespace Launch.Tests;

/// <summary>Options naming something in content/: a name the content lacks ends the start with its reason, before any scene opens.</summary>
public class ContentNameOptionTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "content-name-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // If the start ended before making the folder, Delete throws DirectoryNotFoundException,
        // which is an IOException and so is swallowed here.
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("--scene", "Nowhere", "--scene: no scene 'Nowhere' in content/scenes")]
    [InlineData("--scene", "../settings", "--scene: no scene '../settings' in content/scenes")]
    [InlineData("--music", "Nowhere", "--music: no theme 'Nowhere' in content/assets/music")]
    public void ANameTheContentLacksEndsTheStartWithItsReason(string option, string value, string message)
    {
        using var game = GameChild.Start("--headless", "--quit-after", "1", "--data-dir", _data, option, value);
        // Exit gives null when the child outlives 60 seconds, which fails this check; otherwise it
        // has waited for the last output lines, so the checks below see them.
        Assert.Equal(GameLaunch.ContentErrorExitCode, game.Exit(60));
        Assert.Contains(message, game.Output);
        Assert.DoesNotContain("Scene 'Lobby' loaded", game.Output);
    }
}
