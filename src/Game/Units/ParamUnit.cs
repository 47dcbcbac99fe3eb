namespace Game.Units;

/// <summary>One modifiable stat, or a modifier for one: result × percent + valueParam.</summary>
public class ParamUnit
{
    public ParamsType ParamType;
    public float percent = 1f;
    public float valueParam;
    public float result;

    // For modifiers written as designer data.
    private ParamUnit() { }

    public ParamUnit(float stat)
    {
        result = stat;
    }

    public ParamUnit(ParamsType paramType, float stat)
    {
        ParamType = paramType;
        result = stat;
    }

    /// <summary>Read-only views; assigning through them is ignored on purpose.</summary>
    public float ParamValue
    {
        get => valueParam;
        set { }
    }

    public float Percent
    {
        get => percent;
        set { }
    }

    public float GetResultStat() => result;

    public ParamsType GetParamsType() => ParamType;

    public void AddPercent(float percent) => result *= percent;

    public void AddValue(float value) => result += value;
}
