namespace Engine;

/// <summary>Something that happens with a value, with handlers added by <c>+=</c> and taken out by <c>-=</c> (see <see cref="Handlers{TDelegate}"/>).</summary>
public sealed class Signal<T> : Handlers<Action<T>>
{
    private static readonly Action<Action<T>, T> Call = static (h, value) => h(value);

    public void Invoke(T value) => Raise(value, Call);

    public static Signal<T> operator +(Signal<T> signal, Action<T>? handler)
    {
        signal.Add(handler);
        return signal;
    }

    public static Signal<T> operator -(Signal<T> signal, Action<T>? handler)
    {
        signal.Remove(handler);
        return signal;
    }
}
