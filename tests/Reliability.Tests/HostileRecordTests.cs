using FsCheck;
using FsCheck.Fluent;
using Microsoft.FSharp.Core;
using Reliability;

namespace Reliability.Tests;

/// <summary>Broken records built from valid ones: the save service never throws, and never costs the player a record.</summary>
public class HostileRecordTests
{
    private static readonly int[] Edges = { 0, 1, -1, 200, 8191, int.MaxValue, int.MinValue };

    private static Gen<int> Counter => Gen.OneOf(Gen.Elements(Edges), Gen.Choose(-1000, 100_000));

    private static Gen<string?> NickName => Gen.OneOf(
        Gen.Elements<string?>("Player", "", null, "Игрок", "a\"b\\c", "tab\tline\n", "😀", "\u0001"),
        ArbMap.Default.GeneratorFor<string>().Select(s => (string?)s));

    private static Gen<UserAdvanced> Profiles =>
        from name in NickName
        from score in Counter
        from money in Counter
        from levels in Counter
        from hero in Gen.Choose(0, 5)
        from tutor in ArbMap.Default.GeneratorFor<bool>()
        from upgrades in Gen.ListOf(Gen.Choose(0, 5))
        select Build(name, score, money, levels, hero, tutor, upgrades);

    private static UserAdvanced Build(string? name, int score, int money, int levels, int hero, bool tutor, IEnumerable<int> upgrades)
    {
        var user = new UserAdvanced(name, score, money, levels, hero) { IsTutorComplited = tutor };
        foreach (var id in upgrades) user.UpgradeHero(id);
        return user;
    }

    private static Gen<Mutation> Mutations =>
        from kind in Gen.Elements(Enum.GetValues<MutationKind>())
        // Positions over the whole record: the library's own integers stay small and would only reach its first keys.
        from at in Gen.Choose(0, int.MaxValue - 1)
        from length in Gen.Choose(0, 80)
        from pick in Gen.Choose(0, int.MaxValue - 1)
        select new Mutation(kind, at, length, pick);

    private static Gen<byte[]> Inputs =>
        from user in Profiles
        from count in Gen.Choose(1, 3)
        from mutations in Gen.ArrayOf(Mutations, count)
        select RecordMutator.Apply(ProfileSamples.RecordBytes(user), mutations);

    [Fact]
    public void TenThousandBrokenRecordsEitherLoadOrAreKeptAsideForAFreshProfile()
    {
        using var fuzz = new ProfileFuzz();
        var property = Prop.ForAll(Inputs.ToArbitrary(), input =>
        {
            var problem = fuzz.Check(input);
            return (problem == null).Label(problem ?? "");
        });
        property.Check(Config.QuickThrowOnFailure.WithMaxTest(10_000).WithQuietOnSuccess(true)
            .WithReplay(FSharpOption<Replay>.Some(new Replay(new Rnd(20261223UL, 7UL), FSharpOption<int>.None))));
        // Both ways out must have been taken many times, or the inputs were too tame or too broken.
        Assert.True(fuzz.Loaded > 500, $"{fuzz.Loaded} loaded");
        Assert.True(fuzz.KeptAside > 500, $"{fuzz.KeptAside} kept aside");
    }
}
