using System.Collections;
using System.Globalization;
using Engine.Objects;
using Engine.Loop;
using Engine.UI;

namespace Game.App.Scenes;

/// <summary>
/// The loading screen's progress image: starts loading the next level's battle scene at once and
/// shows the progress as its fill and as a percentage until the load is done.
/// </summary>
public sealed class SceneLoading : Component
{
    /// <summary>The platform's progress stops at this value until the prepared scene takes over.</summary>
    public const float PreparedProgress = 0.9f;

    private UIImage? loadingImage;
    public UIText? progressText;

    protected override void OnFirstRun()
    {
        loadingImage = GetComponent<UIImage>();
        StartRoutine(Load());
    }

    private IEnumerator Load()
    {
        var operation = Core.SceneManager.LoadSceneAsync(SceneNames.Game);
        while (!operation.IsDone)
        {
            var p = operation.Progress / PreparedProgress;
            if (loadingImage != null) loadingImage.FillAmount = p;
            if (progressText != null) progressText.Text = PercentText(p);
            yield return Wait.Frame;
        }
    }

    /// <summary>A fraction as a percentage with at most two decimals; zero reads "0%", not a lone "%".</summary>
    public static string PercentText(float fraction) =>
        (fraction * 100f).ToString("0.##", CultureInfo.InvariantCulture) + "%";
}
