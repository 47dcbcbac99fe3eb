/*
 * Pins down the text form of a player profile and the rules of the record behind it. ProfileJson
 * is checked with exact strings and round trips: key order, missing or mistyped keys, text that is
 * no record, and duplicate heroes. The other tests work on UserAdvanced in memory, where money
 * changes raise an event and hero lookups add missing entries as a side effect. That side effect
 * makes the order of assertions matter, since reading CurrentHero can change the list.
 */
namespace Game.Tests.Profile;

public class ProfileRecordTests
{
    /// <summary>
    /// Compared as a whole string, so a different key order, spacing or starting value fails.
    /// </summary>
    private const string Fresh = """{"LevelsComplited":0,"CurrentHeroId":0,"IsTutorComplited":false,"Heros":[{"Id":0,"Level":1,"IsBought":true}],"DataVersion":1,"NickName":"Player","Score":0,"Money":200}""";

    [Fact]
    public void AFreshProfileIsWrittenExactly()
    {
        var user = new UserAdvanced("Player", 0, 200, 0, 0);
        Assert.Equal(Fresh, ProfileJson.Write(user));
        var hero = Assert.Single(user.Heros!);
        Assert.Same(hero, user.CurrentHero);
        // Counted again after CurrentHero was read, because that getter appends an entry when it
        // finds none.
        Assert.Single(user.Heros!);
    }

    [Fact]
    public void WritingAndReadingKeepsEveryKeyAndTheHeroOrder()
    {
        var user = new UserAdvanced("Игрок \"1\"", 55, 7, 3, 2) { IsTutorComplited = true, DataVersion = 4 };
        // The list grows in call order: 2 comes from the constructor, 5 is bought at level 1 by
        // the upgrade, and 1 is added by the bare lookup at level 0.
        user.UpgradeHero(5);
        user.GetHeroById(1);
        var back = ProfileJson.Read(ProfileJson.Write(user))!;
        Assert.Equal(ProfileJson.Write(user), ProfileJson.Write(back));
        Assert.Equal(new[] { 2, 5, 1 }, back.Heros!.Select(h => h.Id));
        Assert.Equal(new[] { 1, 1, 0 }, back.Heros!.Select(h => h.Level));
        Assert.Equal("Игрок \"1\"", back.NickName);
    }

    [Fact]
    public void AMissingNicknameIsWrittenAsNullInItsPlace()
    {
        var user = ProfileJson.Read("""{"Money":5,"Heros":[]}""")!;
        Assert.Contains("\"DataVersion\":0,\"NickName\":null,\"Score\":0", ProfileJson.Write(user));
        Assert.Null(ProfileJson.Read(ProfileJson.Write(user))!.NickName);
    }

    [Fact]
    public void ReadingBuildsAnEmptyProfileAndSetsOnlyThePresentKeys()
    {
        // Absent keys stay at zero, false or null and do not take a new profile's values, so
        // DataVersion is 0 here and not 1.
        var user = ProfileJson.Read("""{"Money":5,"Heros":[]}""")!;
        Assert.Equal(5, user.Money);
        Assert.Null(user.NickName);
        Assert.Equal(0, user.Score);
        Assert.Equal(0, user.LevelsComplited);
        Assert.Equal(0, user.CurrentHeroId);
        Assert.False(user.IsTutorComplited);
        Assert.Equal(0, user.DataVersion);
        Assert.Empty(user.Heros!);
        // The getter appends hero 0, unbought and at level 0, so the check for an empty list has
        // to come before it.
        var hero = user.CurrentHero;
        Assert.Equal((0, 0, false), (hero.Id, hero.Level, hero.IsBought));
        Assert.Single(user.Heros!);
    }

    [Theory]
    [InlineData("""{"Score":"12","Money":3}""", 0, 3)] // wrong type is skipped, the rest loads
    [InlineData("""{"Money":3,"Extra":{"a":[1,2]},"Score":9}""", 9, 3)] // unknown keys ignored
    [InlineData("""{"Score":9,"Money":true}""", 9, 0)]
    [InlineData("""{"Score":1.5,"Money":2}""", 0, 2)]
    public void KeysOfTheWrongTypeAreSkippedAndUnknownKeysIgnored(string json, int score, int money)
    {
        // A fraction also counts as the wrong type: 1.5 leaves Score at 0, and the Money after it
        // still loads.
        var user = ProfileJson.Read(json)!;
        Assert.Equal(score, user.Score);
        Assert.Equal(money, user.Money);
    }

    [Fact]
    public void KeyOrderDoesNotMatter()
    {
        var a = ProfileJson.Read(Fresh)!;
        var b = ProfileJson.Read("""{"Money":200,"NickName":"Player","Heros":[{"IsBought":true,"Level":1,"Id":0}],"Score":0,"DataVersion":1,"IsTutorComplited":false,"CurrentHeroId":0,"LevelsComplited":0}""")!;
        Assert.Equal(ProfileJson.Write(a), ProfileJson.Write(b));
    }

    /// <summary>
    /// Read answers with null and does not throw, even for valid JSON whose root is an array.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("")]
    [InlineData("[1,2]")]
    [InlineData("not json")]
    [InlineData("""{"NickName":"\ud800"}""")] // an escaped lone surrogate cannot become text
    [InlineData("""{"Money":1,"\udc00":2}""")]
    public void TextThatIsNotARecordReadsAsNone(string text) => Assert.Null(ProfileJson.Read(text));

    [Fact]
    public void AByteOrderMarkIsSkipped() => Assert.Equal(200, ProfileJson.Read("\uFEFF" + Fresh)!.Money);

    [Fact]
    public void MoneyOperationsPassTheNewTotalAndAFailedSpendChangesNothing()
    {
        var user = new UserAdvanced("p", 0, 50, 0, 0);
        var seen = new List<int>();
        // The event carries the new total and not the change: spending 50 of 50 reports 0, and
        // adding 12 reports 12. The refused 51 must raise nothing.
        user.OnMoneyChange += seen.Add;
        Assert.True(user.IsEnougthMoney(50));
        Assert.False(user.TrySpendMoney(51));
        Assert.Empty(seen);
        Assert.True(user.TrySpendMoney(50));
        user.AddMoney(12);
        Assert.Equal(new[] { 0, 12 }, seen);
        Assert.Equal(12, user.Money);
    }

    /// <summary>
    /// Sums are clamped, not wrapped: int.MaxValue - 1 plus 5 would otherwise overflow into a
    /// negative balance.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 1, 5, int.MaxValue)]
    [InlineData(int.MinValue + 1, -5, int.MinValue)]
    public void MoneyStopsAtTheEndsOfItsRange(int money, int change, int expected)
    {
        var user = new UserAdvanced("p", 0, money, 0, 0);
        user.AddMoney(change);
        Assert.Equal(expected, user.Money);
    }

    [Fact]
    public void LookupsAppendUnknownHeroesOnceAndUpgradeBuys()
    {
        var user = new UserAdvanced("p", 0, 0, 0, 0);
        // Looking up an unknown id stores a locked entry at level 0, so the second lookup must
        // return that same object and not append another.
        var seven = user.GetHeroById(7);
        Assert.Same(seven, user.GetHeroById(7));
        Assert.Equal((0, false), (seven.Level, seven.IsBought));
        user.UpgradeHero(9);
        Assert.Equal(new[] { 0, 7, 9 }, user.Heros!.Select(h => h.Id));
        Assert.Equal((1, true), (user.Heros![2].Level, user.Heros[2].IsBought));
    }

    [Fact]
    public void ARecordWithoutAHeroListGetsOneOnTheFirstLookup()
    {
        var user = ProfileJson.Read("""{"CurrentHeroId":3}""")!;
        // Has to be checked before CurrentHero, whose lookup creates the list.
        Assert.Null(user.Heros);
        Assert.Equal(3, user.CurrentHero.Id);
        Assert.Single(user.Heros!);
    }

    /// <summary>
    /// A missing list stays null in memory but is written as an empty array, whether the key was
    /// absent or explicitly null.
    /// </summary>
    [Theory]
    [InlineData("""{"Money":5}""")]
    [InlineData("""{"Money":5,"Heros":null}""")]
    public void ARecordWithoutAHeroListIsWrittenBackWithAnEmptyOne(string record) =>
        Assert.Equal("""{"LevelsComplited":0,"CurrentHeroId":0,"IsTutorComplited":false,"Heros":[],"DataVersion":0,"NickName":null,"Score":0,"Money":5}""",
            ProfileJson.Write(ProfileJson.Read(record)!));

    [Theory]
    // Either order: the bought entry and the highest level win, in the place of the first entry.
    [InlineData("""[{"Id":1,"Level":0,"IsBought":false},{"Id":0,"Level":1,"IsBought":true},{"Id":1,"Level":2,"IsBought":true}]""")]
    [InlineData("""[{"Id":1,"Level":2,"IsBought":true},{"Id":0,"Level":1,"IsBought":true},{"Id":1,"Level":0,"IsBought":false}]""")]
    [InlineData("""[{"Id":1,"Level":2,"IsBought":false},{"Id":0,"Level":1,"IsBought":true},{"Id":1,"Level":1,"IsBought":true}]""")]
    public void DuplicateHeroesAreMergedWhenReadAndWrittenOnce(string heroes)
    {
        // With two dollar signs only doubled braces insert a value, so the single ones stay JSON.
        // In the third case no entry is both bought and at level 2, so the two fields must be
        // merged separately.
        var user = ProfileJson.Read($$"""{"Money":400,"Heros":{{heroes}}}""")!;

        Assert.Equal([1, 0], user.Heros!.Select(h => h.Id));
        var hero = user.GetHeroById(1);
        Assert.True(hero.IsBought);
        Assert.Equal(2, hero.Level);
        Assert.Contains("""
            "Heros":[{"Id":1,"Level":2,"IsBought":true},{"Id":0,"Level":1,"IsBought":true}]
            """, ProfileJson.Write(user));
    }
}
