/*
 * Takes the stored profile's file name from DataFiles instead of repeating it.
 */
namespace Game.Profile;

public static class SaveHashes
{
    public static string UserInfo => Game.App.Files.DataFiles.Profile;
}
