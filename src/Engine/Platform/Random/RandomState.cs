namespace Engine.Platform;

/// <summary>The four state words of the seeded random source; all four zero is not a state it can reach.</summary>
public readonly record struct RandomState(ulong S0, ulong S1, ulong S2, ulong S3)
{
    public bool IsValid => (S0 | S1 | S2 | S3) != 0;
}
