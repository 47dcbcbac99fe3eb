using Engine;
using Engine.Objects;
using Engine.UI;

namespace Game.Hud;

/// <summary>
/// The alpha of an image, set and faded by animation clip events ("SetAlpha", "FadeOut") so that a
/// flash's strength and length are clip data. Fades in real time: a flash never hangs over a frozen
/// or slowed game.
/// </summary>
public sealed class ImageFader : Component
{
    public UIImage? image;

    private float _alpha;
    private float _fadePerSecond;

    protected override void OnCreate() => Apply(0f);

    /// <summary>Clip event: the image's alpha at once.</summary>
    public void SetAlpha(float alpha)
    {
        _fadePerSecond = 0f;
        Apply(alpha);
    }

    /// <summary>Clip event: from the current alpha down to none over this many real seconds.</summary>
    public void FadeOut(float seconds) => _fadePerSecond = seconds > 0f ? _alpha / seconds : float.PositiveInfinity;

    protected override void OnUpdate()
    {
        if (_fadePerSecond <= 0f) return;
        Apply(_alpha - _fadePerSecond * Time.UnscaledDeltaTime);
        if (_alpha <= 0f) _fadePerSecond = 0f;
    }

    private void Apply(float alpha)
    {
        _alpha = Math.Clamp(alpha, 0f, 1f);
        // The player's flash level tones down what the clip asks for.
        if (image != null) image.Color = image.Color.WithAlpha(_alpha * Game.Feedback.Comfort.Flashes);
    }
}
