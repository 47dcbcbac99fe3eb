/*
 * Covers the lobby's offers that cannot be bought yet and the chest's progress value. The offers
 * must answer a tap with a passing note and leave the money alone. The chest draws a starting
 * value, stores it under a key, and must read it back on later visits and runs, unless the stored
 * text is not a usable number. The tests reload the lobby scene to make the chest read its store
 * again.
 */
using Engine.UI;

namespace Game.Tests.Lobby;

public class LobbyPlaceholderTests
{
    private const string Offers = "LobbyCanvas/MainPanel/Offers/";

    [Theory]
    [InlineData("CoinsForAd")]
    [InlineData("CoinsForMoney")]
    public void AnOfferWithoutAShopAnswersATapWithANoteAndGivesNothing(string offer)
    {
        using var lobby = new LobbyFixture();
        var note = lobby.Find(Offers + "SoonNote");
        var money = lobby.User.Money;
        Assert.True(lobby.Find(Offers + offer + "/Soon").ActiveSelf);
        Assert.False(note.ActiveSelf);

        lobby.TapButton(offer);
        Assert.True(note.ActiveSelf);
        // Three seconds are enough for the note to hide itself again.
        lobby.Host.RunSeconds(3f);

        Assert.False(note.ActiveSelf);
        Assert.Equal(money, lobby.User.Money);
        Assert.True(lobby.Find<UIButton>(Offers + offer).Interactable);
    }

    [Fact]
    public void TheNoAdvertsOfferAndTheChestCarryTheSoonBadge()
    {
        using var lobby = new LobbyFixture();
        Assert.True(lobby.Find(Offers + "NoAds/Soon").ActiveSelf);
        Assert.True(lobby.Find("LobbyCanvas/MainPanel/Progress/Soon").ActiveSelf);
    }

    [Fact]
    public void TheChestKeepsItsFillFromVisitToVisitAndAcrossRuns()
    {
        // A directory of its own lets two games in a row share stored data without touching
        // another test's.
        var dir = Path.Combine(Path.GetTempPath(), "chest-" + Guid.NewGuid().ToString("N"));
        try
        {
            float first;
            using (var lobby = new LobbyFixture(dataDir: dir, seed: 3))
            {
                first = Progress().Value;
                for (var visit = 0; visit < 4; visit++)
                {
                    Core.SceneManager.LoadSceneAsync(SceneNames.Lobby);
                    // The fixture's own boot logged the first load, so visit 0 waits for a count
                    // of 2.
                    Assert.True(lobby.Host.RunUntil(() => lobby.Game.World.Log.Count("Scene 'Lobby' loaded") == visit + 2, 120));
                    lobby.Host.Frame(2);
                    Assert.Equal(first, Progress().Value);
                }
                // One click adds 0.1, which the second run must find in the store.
                lobby.TapButton("Add");
            }
            // Another seed would draw another start; the kept value wins.
            using (new LobbyFixture(dataDir: dir, seed: 11))
                Assert.Equal(first + 0.1f, Progress().Value, 4);
        }
        finally
        {
            // A file still in use must not turn a finished test into a failure.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Looked up afresh at each call, because every reload of the lobby creates a new component.
    /// </summary>
    private static AddProgress Progress() => Instances.FindComponent<AddProgress>()!;
}

public class LobbyChestStoreTests
{
    /// <summary>
    /// The cases cover not-a-number, below range, above range, infinite and unparsable text.
    /// </summary>
    [Theory]
    [InlineData("NaN")]
    [InlineData("-0.5")]
    [InlineData("7")]
    [InlineData("Infinity")]
    [InlineData("half")]
    public void AStoredChestValueOutOfRangeIsDrawnAfresh(string stored)
    {
        using var lobby = new LobbyFixture(dataDir: null);
        // The bad value is planted after the first lobby has opened, so a second load is needed
        // for the chest to read it.
        lobby.Game.World.KeyValues.SetString("LobbyChestProgress", stored);
        Core.SceneManager.LoadSceneAsync(SceneNames.Lobby);
        Assert.True(lobby.Host.RunUntil(() => lobby.Game.World.Log.Count("Scene 'Lobby' loaded") == 2, 120));
        lobby.Host.Frame(2);

        var value = Instances.FindComponent<AddProgress>()!.Value;
        Assert.InRange(value, 0f, 0.5f);
        // A drawn value is a whole number of tenths between 0 and 0.5.
        Assert.Equal(MathF.Round(value * 10), value * 10, 4);
        Assert.NotEqual(stored, lobby.Game.World.KeyValues.GetString("LobbyChestProgress"));
    }
}
