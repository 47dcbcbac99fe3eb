using Engine.Content;

namespace Game.Tutorial;

/// <summary>What the battle hints after the tutorial say: one line and a line under it per lesson, "{0}" standing for the swipe's arrow.</summary>
public sealed class LessonScript : ConfigAsset
{
    public sealed class Line
    {
        public Lesson Lesson;
        public string Text = "";
        public string KeyText = "";
    }

    public List<Line> Lessons = new();
    /// <summary>Real seconds a lesson that asks for nothing (the boss's guard) shows, its time slowed as the coin prompt's.</summary>
    public float NoteSeconds = 3.5f;
    /// <summary>World units above an enemy's feet where the glyph stands over it.</summary>
    public float PointerAboveEnemy = 3f;

    protected override (string Field, string Problem)? FindProblem()
    {
        if (NoteSeconds <= 0) return (nameof(NoteSeconds), "must be above 0");
        for (var i = 0; i < Lessons.Count; i++)
        {
            if (Lessons[i].Lesson == Lesson.None) return (nameof(Lessons), "names no lesson");
            for (var j = 0; j < i; j++)
                if (Lessons[i].Lesson == Lessons[j].Lesson) return (nameof(Lessons), $"names {Lessons[i].Lesson} twice");
        }
        return null;
    }

    public Line? LineFor(Lesson lesson)
    {
        foreach (var l in Lessons)
            if (l.Lesson == lesson) return l;
        return null;
    }
}
