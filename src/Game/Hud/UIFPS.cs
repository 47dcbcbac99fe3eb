using System.Globalization;
using Engine;
using Engine.Content;
using Engine.Objects;
using Engine.UI;

namespace Game.Hud;

/// <summary>A frame-rate readout from the smoothed real frame time (a paused or slowed game draws as many frames); it survives scene changes.</summary>
public class UIFPS : Component
{
    private const float Smoothing = 0.1f;

    public UIText? fpsText;
    private float _deltaTime;

    /// <summary>The largest number shown, for frames that take next to no time.</summary>
    [DesignerField] private int maxReadout = 9999;

    private const int Hidden = -2;
    private int _shown = -1;

    protected override void OnCreate() => Object.KeepAcrossScenes();

    protected override void OnUpdate()
    {
        _deltaTime += (Time.UnscaledDeltaTime - _deltaTime) * Smoothing;
        if (!PlayerPreferences.ShowsFrameRate)
        {
            if (_shown == Hidden || fpsText == null) return;
            _shown = Hidden;
            fpsText.Text = "";
            return;
        }
        var fps = 1f / _deltaTime;
        var whole = float.IsFinite(fps) && fps < maxReadout ? (int)MathF.Ceiling(fps) : maxReadout;
        // The text only changes when the number does, so steady frames make no new strings.
        if (whole == _shown || fpsText == null) return;
        _shown = whole;
        fpsText.Text = whole.ToString(CultureInfo.InvariantCulture);
    }
}
