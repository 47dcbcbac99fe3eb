/*
 * Resizes the lobby's window, opens each tab in turn and compares the laid-out rectangles of its
 * boxes with the window edges and with each other. The boxes in Always are expected on every tab,
 * and Screens adds the ones that belong to a single tab. RectOf turns a path into a window
 * rectangle and fails for a hidden box, so a missing box cannot pass unnoticed. The settings card
 * comes last and is checked against the window only.
 */
using System.Numerics;
using Engine.Platform;
using Engine.UI;

namespace Game.Tests.Lobby;

/// <summary>Every lobby screen at awkward window shapes and at the smallest window the game allows: its boxes stay inside the window and apart.</summary>
public class LobbyLayoutTests
{
    private static readonly string[] Always =
    {
        "LobbyCanvas/TopBar/CoinsPanel", "LobbyCanvas/TopBar/ScorePanel", "LobbyCanvas/TopBar/NickPanel",
        "LobbyCanvas/Tabs/MainTab", "LobbyCanvas/Tabs/HeroesTab", "LevelsCanvas/LevelsTab", "Leaderboard/LeaderboardTab",
        "Settings/SettingsButton",
    };

    private static readonly (string Tab, string[] Boxes)[] Screens =
    {
        ("HeroesTab", new[] { "HeroShop/Card" }),
        ("LevelsTab", new[] { "LevelsCanvas/LevelMap" }),
        ("LeaderboardTab", new[] { "Leaderboard/Panel/Card" }),
        ("MainTab", new[] { "LobbyCanvas/MainPanel/Progress", "LobbyCanvas/MainPanel/Offers", "LobbyCanvas/MainPanel/PlayButton" }),
    };

    [Theory]
    [InlineData(1200, 420)]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    // The smallest window the game allows.
    [InlineData(0, 0)]
    public void EveryScreenKeepsItsBoxesInsideTheWindowAndApart(int width, int height)
    {
        using var lobby = new LobbyFixture();
        // Zero stands for the smallest size, read from the WindowLimits asset so that this case
        // follows the asset when it changes.
        if (width == 0)
        {
            var limits = lobby.Game.World.Content.LoadAsset<WindowLimits>("WindowLimits");
            (width, height) = (limits.MinWidth, limits.MinHeight);
        }
        lobby.Game.World.Input.ScreenSize = new Vector2(width, height);
        // Frames run after the resize so the rectangles read below belong to the new size.
        lobby.Host.Frame(2);
        var ui = lobby.Game.World.GetSystem<UiSystem>();
        foreach (var (tab, boxes) in Screens)
        {
            lobby.TapButton(tab);
            var rects = Always.Concat(boxes).Select(path => (path, rect: RectOf(lobby, ui, path))).ToList();
            // Half a pixel of rounding is forgiven at the right and bottom: in a window 800 wide
            // an edge at 800.4 passes and 800.6 fails. The left and top have no such slack.
            foreach (var (path, r) in rects)
                Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= width + 0.5f && r.Y + r.Height <= height + 0.5f,
                    $"{width}×{height}, {tab}: {path} at {r} leaves the window");
            for (var i = 0; i < rects.Count; i++)
                for (var j = i + 1; j < rects.Count; j++)
                    Assert.False(Overlap(rects[i].rect, rects[j].rect), $"{width}×{height}, {tab}: {rects[i].path} {rects[i].rect} overlaps {rects[j].path} {rects[j].rect}");
        }

        lobby.TapButton("SettingsButton");
        var card = RectOf(lobby, ui, "Settings/Panel/Card");
        Assert.True(card.X >= 0 && card.Y >= 0 && card.X + card.Width <= width + 0.5f && card.Y + card.Height <= height + 0.5f,
            $"{width}×{height}: the settings card at {card} leaves the window");
    }

    private static PixelRect RectOf(LobbyFixture lobby, UiSystem ui, string path)
    {
        var obj = lobby.Find(path);
        Assert.True(obj.ActiveInHierarchy, $"{path} is not shown");
        Assert.True(ui.TryGetWindowRect(obj, out var r), $"{path} is not laid out");
        return r;
    }

    /// <summary>
    /// Boxes overlap only if they do so on both axes by more than half a pixel: a box ending at 100
    /// and one starting at 99.6 count as touching, while a start at 99 counts as overlap.
    /// </summary>
    private static bool Overlap(PixelRect a, PixelRect b) =>
        a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;
}
