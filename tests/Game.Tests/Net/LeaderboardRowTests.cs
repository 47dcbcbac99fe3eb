/*
 * Checks how table rows are drawn by handing profiles straight to the screen, with no server, and
 * reading the text commands from the UI draw list. A short row and an overlong one must keep the
 * same font size.
 */
using Engine.Rendering;
using Engine.UI;
using Game.Net;

namespace Game.Tests.Net;

public class LeaderboardRowTests
{
    [Fact]
    public void ALongNicknameKeepsItsRowsFontAndShowsTheNumberAndTheScore()
    {
        using var w = new GameWorld();
        LaunchOptions.StartScene = "LeaderboardTest";
        w.Boot("LeaderboardTest");
        w.Host.Frame(2);
        var screen = Instances.FindComponent<UITest>()!;
        // 120 wide letters overflow the row, and the distinct "Ёж" at the end shows that the cut
        // falls inside the name, sparing its tail and the score.
        screen.UpdateTable(new List<UserAdvanced>
        {
            new() { NickName = "Ann", Score = 7 },
            new() { NickName = new string('W', 120) + "Ёж", Score = 12345 },
        });
        w.Host.Frame();

        var list = new UiDrawList();
        w.World.GetSystem<UiSystem>().BuildDrawList(list, w.World.Input.ScreenSize);
        // The scene draws other text too, so rows are picked out by the words "has score".
        var rows = Enumerable.Range(0, list.Count).Select(i => list[i])
            .Where(c => c.Kind == UiDrawKind.Text && c.Text!.Contains("has score")).ToList();

        Assert.Equal(2, rows.Count);
        Assert.Equal(rows[0].FontSize, rows[1].FontSize);
        var measure = w.World.GetSystem<UiSystem>().TextMeasure;
        Assert.True(measure.Measure(rows[1].Text!, rows[1].FontSize).X <= rows[1].Rect.Z, "the long row stays inside its rectangle");
        Assert.StartsWith("2: WWW", rows[1].Text);
        Assert.EndsWith("Ёж has score: 12345", rows[1].Text);
        Assert.Contains("…", rows[1].Text);
        // The label keeps the whole text; only its drawing is cut.
        Assert.EndsWith("Ёж has score: 12345", screen.content!.Object.Children[1].GetComponent<UIText>()!.Text);
        Assert.Equal("1: Ann has score: 7", rows[0].Text);
    }
}
