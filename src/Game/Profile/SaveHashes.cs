/*
 * Names the profile's file; SaveGameAdapter builds its kept-aside names from it too.
 */
namespace Game.Profile;

public static class SaveHashes
{
    public static string UserInfo { get; } = "User Info";
}
