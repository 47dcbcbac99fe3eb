using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Objects;
using Engine.UI;

namespace Game.Campaign;

/// <summary>
/// The lobby's LEVELS tab: one row per world, a button per level with its stars. Won levels can be played
/// again, the next one is marked, later ones are locked. After the last level it names the loop PLAY is on.
/// </summary>
public sealed class LevelMap : Component
{
    /// <summary>
    /// Row centres lie at -RowHeight * (row + 0.5), so rows 0 and 1 sit at -60 and -180; the button
    /// in column 2 starts at 250 + 2 * 136 = 522.
    /// </summary>
    private const float RowHeight = 120f;
    private const float LabelWidth = 250f;
    private const float ButtonStep = 136f;

    public GlobalWaveConfig? wavesConfig;
    public Template? buttonTemplate;
    public SceneObject? rows;
    public UIText? header;
    public UIText? starsTotal;
    public List<string> worldNames = new();
    public Engine.Color starOn = new(255, 213, 74);
    public Engine.Color starOff = new(58, 64, 88);
    public Engine.Color nextColor = new(232, 150, 46);
    public Engine.Color bossColor = new(122, 46, 58);
    /// <summary>A level not open yet: it still takes a tap, which says what opens it.</summary>
    public Engine.Color lockedColor = new(42, 47, 60);
    /// <summary>The line a tapped locked level shows; {0} is the level that opens it, {1} the level itself.</summary>
    public SceneObject? note;
    public UIText? noteText;
    public string lockedFormat = "Win level {0} to open level {1}";
    /// <summary>Real seconds the line stays.</summary>
    public float noteSeconds = 3f;

    private readonly List<(int level, UIButton button, UIImage[] stars)> _buttons = new();
    private bool _pressed;
    private float _noteLeft;
    private Engine.Color _openColor;

    /// <summary>The buttons by level, from 1; filled on first run.</summary>
    [NotContent] public IReadOnlyList<(int level, UIButton button, UIImage[] stars)> Buttons => _buttons;

    protected override void OnFirstRun()
    {
        Build();
        Refresh();
    }

    protected override void OnEnable()
    {
        if (_buttons.Count > 0) Refresh();
        HideNote();
    }

    protected override void OnUpdate()
    {
        if (_noteLeft <= 0) return;
        _noteLeft -= Time.UnscaledDeltaTime;
        if (_noteLeft <= 0) HideNote();
    }

    private void HideNote()
    {
        _noteLeft = 0;
        note?.SetActive(false);
    }

    /// <summary>
    /// A level's number is its index here plus one, so tutorial packs use up no number. A missing
    /// config gives an empty list, but each pack needs at least one wave, since list[0] is read
    /// unchecked.
    /// </summary>
    private List<Wave> Levels() => wavesConfig?.WavePacks.Where(p => !p.list[0].isTutorial).Select(p => p.list[0]).ToList() ?? new();

    private void Build()
    {
        if (buttonTemplate == null || rows == null) return;
        var levels = Levels();
        var row = -1;
        string? scene = null;
        var column = 0;
        for (var i = 0; i < levels.Count; i++)
        {
            if (levels[i].SceneName != scene)
            {
                scene = levels[i].SceneName;
                row++;
                column = 0;
                var label = new SceneObject(Object.World, "World" + row);
                label.SetParent(rows, keepWorldPose: false);
                var rect = label.AddComponent<UiRect>();
                (rect.AnchorMin, rect.AnchorMax, rect.Pivot) = (new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 0.5f));
                rect.AnchoredPosition = new Vector2(0, -RowHeight * (row + 0.5f));
                rect.SizeDelta = new Vector2(LabelWidth - 20, 80);
                var text = label.AddComponent<UIText>();
                text.Text = row < worldNames.Count ? worldNames[row] : scene;
                text.FontSize = 40;
                text.Color = new Engine.Color(201, 211, 232);
            }
            var level = i + 1;
            var obj = Instances.Create(buttonTemplate, rows.Transform);
            obj.Name = "Level" + level;
            var r = obj.GetComponent<UiRect>()!;
            (r.AnchorMin, r.AnchorMax, r.Pivot) = (new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 0.5f));
            r.AnchoredPosition = new Vector2(LabelWidth + column * ButtonStep, -RowHeight * (row + 0.5f));
            var number = obj.Children.FirstOrDefault(c => c.Name == "Number")?.GetComponent<UIText>();
            if (number != null) number.Text = level.ToString(CultureInfo.InvariantCulture);
            var starRow = obj.Children.FirstOrDefault(c => c.Name == "Stars");
            var stars = starRow?.Children.Select(c => c.GetComponent<UIImage>()!).Where(x => x != null).ToArray() ?? [];
            var button = obj.GetComponent<UIButton>()!;
            _openColor = button.NormalColor;
            button.OnClick += () => Play(level);
            _buttons.Add((level, button, stars));
            column++;
        }
    }

    /// <summary>Shows the stars held, the next level and the locks as the profile and progress stand now.</summary>
    public void Refresh()
    {
        var user = Core.PlayerSave.GetUser();
        var place = new CampaignLevels(user.LevelsComplited, user.IsTutorComplited, _buttons.Count);
        var progress = CampaignProgress.Current;
        foreach (var (level, button, stars) in _buttons)
        {
            var held = progress.StarsOf(level);
            for (var s = 0; s < stars.Length; s++) stars[s].Color = s < held ? starOn : starOff;
            if (place.IsLocked(level)) button.NormalColor = lockedColor;
            else if (level == place.Next) button.NormalColor = nextColor;
            else if (IsBossLevel(level)) button.NormalColor = bossColor;
            else button.NormalColor = _openColor;
        }
        if (header != null)
            header.Text = place.Loop > 1
                ? string.Format(CultureInfo.InvariantCulture, "LEVELS · LOOP {0}", place.Loop)
                : "LEVELS";
        if (starsTotal != null)
            starsTotal.Text = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", progress.TotalStars, _buttons.Count * 3);
    }

    /// <summary>
    /// True for the last level of a scene's run. For level 5, levels[5] is level 6 and levels[4] is
    /// level 5 itself, so differing scenes make 5 a boss level; the final level is caught first,
    /// before that index would run past the end.
    /// </summary>
    private bool IsBossLevel(int level)
    {
        var levels = Levels();
        return level == levels.Count || level < levels.Count && levels[level].SceneName != levels[level - 1].SceneName;
    }

    /// <summary>
    /// A won level is played again without counting; the next level is the one PLAY starts; a locked level says
    /// which level opens it.
    /// </summary>
    public void Play(int level)
    {
        if (_pressed) return;
        var user = Core.PlayerSave.GetUser();
        var place = new CampaignLevels(user.LevelsComplited, user.IsTutorComplited, _buttons.Count);
        if (place.IsLocked(level))
        {
            if (noteText != null) noteText.Text = string.Format(CultureInfo.InvariantCulture, lockedFormat, level - 1, level);
            note?.SetActive(true);
            _noteLeft = noteSeconds;
            return;
        }
        _pressed = true;
        if (level == place.Next) LevelChoice.Clear();
        else LevelChoice.Choose(level);
        Log.Write(LevelChoice.IsReplay ? $"Level {level} again from the map" : $"Level {level} from the map");
        Core.SceneManager.LoadSceneAsync(SceneNames.LoadingScreen);
    }
}
