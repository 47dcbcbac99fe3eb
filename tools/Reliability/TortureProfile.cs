using Game.Profile;

namespace Reliability;

/// <summary>
/// The profile the save-kill child writes at each step: every field follows from the step number, and the
/// record's length changes from step to step, so a torn or mixed record cannot pass for a whole one.
/// </summary>
public static class TortureProfile
{
    public static void Apply(UserAdvanced user, int step)
    {
        user.Score = step;
        user.LevelsComplited = step;
        user.Money = step * 3;
        user.IsTutorComplited = step % 2 == 1;
        user.CurrentHeroId = step % 4;
        user.NickName = "save " + step + new string('~', step % 53) + "ё";
        var heroes = new List<HeroSave>();
        for (var id = 0; id <= step % 4; id++) heroes.Add(new HeroSave(id) { Level = (step + id) % 9, IsBought = (step + id) % 9 > 0 });
        user.Heros = heroes;
    }

    public static string RecordOf(int step)
    {
        var user = new UserAdvanced("", 0, 0, 0, 0);
        Apply(user, step);
        return ProfileJson.Write(user);
    }
}
