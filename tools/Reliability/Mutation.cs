namespace Reliability;

public enum MutationKind { FlipBit, SetByte, DeleteSpan, Truncate, DuplicateSpan, InsertToken, ReplaceValue, ReplaceKey, ToggleByteOrderMark, SwapSpans }

/// <summary>One change to a record's bytes; positions and lengths are taken modulo the record's length.</summary>
public readonly record struct Mutation(MutationKind Kind, int At, int Length, int Pick);
