using Engine;
using Engine.Content;

namespace Game.Battle;

/// <summary>Interchangeable waves of one level; one is drawn at random.</summary>
public sealed class WavesPack : ConfigAsset
{
    public List<Wave> list = new();

    protected override (string Field, string Problem)? FindProblem()
    {
        if (list == null || list.Count == 0) return ("list", "a pack needs at least one wave");
        var i = list.IndexOf(null!);
        if (i >= 0) return ($"list[{i}]", "expected a wave, not null");
        // The scene service and the wave runner draw from a pack separately; they must land in the same scene.
        for (i = 1; i < list.Count; i++)
        {
            if (list[i].SceneName != list[0].SceneName)
                return ($"list[{i}]", $"{Named(list[i])} is fought in {list[i].SceneName}, {Named(list[0])} in {list[0].SceneName}: the waves of one pack share a scene");
            if (list[i].isTutorial != list[0].isTutorial)
                return ($"list[{i}]", $"{Named(list[i])} and {Named(list[0])} disagree on isTutorial: the waves of one pack share it");
        }
        return null;
    }

    // Either wave may be the one to mend, so both files are named.
    private static string Named(Wave wave)
    {
        var content = Engine.Loop.World.HasCurrent ? Engine.Loop.World.Current.Content : null;
        return content != null && content.HasFile(ContentKind.Assets, wave.Name)
            ? $"'{wave.Name}' ({content.FileLabel(ContentKind.Assets, wave.Name)})"
            : $"'{wave.Name}'";
    }

    /// <summary>A pack of two or more never yields its last wave: the upper end of the draw is excluded.</summary>
    public Wave GetWave()
    {
        var n = list.Count;
        var index = n >= 2 ? Rand.Range(0, n - 1) : 0;
        return list[index];
    }
}
