namespace Game.Profile;

/// <summary>Puts one profile's values into another, in place: every holder of the profile object sees them.</summary>
public static class ProfileCopy
{
    public static void Into(UserAdvanced from, UserAdvanced to)
    {
        to.NickName = from.NickName;
        to.Score = from.Score;
        to.Money = from.Money;
        to.LevelsComplited = from.LevelsComplited;
        to.CurrentHeroId = from.CurrentHeroId;
        to.IsTutorComplited = from.IsTutorComplited;
        to.Heros = from.Heros;
        to.DataVersion = from.DataVersion;
        to.Learnt = from.Learnt;
    }
}
