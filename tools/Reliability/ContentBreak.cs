/*
 * Describes a set of damages as plain data, so the same break can be applied again or printed in a
 * fault message.
 */
namespace Reliability;

/// <summary>How one content file is broken: byte damage, or changes that keep it valid JSON.</summary>
public sealed record ContentBreak(IReadOnlyList<Mutation> Bytes, IReadOnlyList<(int Node, JsonMutator.Kind Kind, int Pick)> Fields)
{
    public byte[] Apply(byte[] file)
    {
        // Field changes come first because they need parseable JSON, which byte damage may
        // destroy. Each one picks its node in the tree the previous one left.
        foreach (var (node, kind, pick) in Fields) file = JsonMutator.Apply(file, node, kind, pick);
        return RecordMutator.Apply(file, Bytes);
    }

    public static ContentBreak Random(Random r)
    {
        // The upper bound is exclusive, so a break has one to three changes, all of one sort.
        var count = r.Next(1, 4);
        if (r.Next(2) == 0) return new([.. Enumerable.Range(0, count).Select(_ => ProfileSamples.RandomMutation(r))], []);
        var kinds = Enum.GetValues<JsonMutator.Kind>();
        return new([], [.. Enumerable.Range(0, count).Select(_ => (r.Next(), kinds[r.Next(kinds.Length)], r.Next()))]);
    }

    public override string ToString() =>
        string.Join(", ", Bytes.Select(m => $"{m.Kind}@{m.At}/{m.Length}/{m.Pick}").Concat(Fields.Select(f => $"{f.Kind}@{f.Node}/{f.Pick}")));
}
