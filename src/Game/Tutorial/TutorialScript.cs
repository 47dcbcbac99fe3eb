using Engine.Content;

namespace Game.Tutorial;

/// <summary>What the tutorial wave teaches and how: the hint of each swipe, the coin and perk prompts, and how slow time runs meanwhile.</summary>
public sealed class TutorialScript : ConfigAsset
{
    public sealed class SwipeHint
    {
        public SwipeType Swipe;
        /// <summary>The big line ("Swipe →").</summary>
        public string Text = "";
        /// <summary>The line under it ("or press →").</summary>
        public string KeyText = "";
        /// <summary>The glyph that travels from the hero the way to swipe.</summary>
        public string Arrow = "";
    }

    /// <summary>The time scale while a swipe hint waits for its swipe: almost still.</summary>
    public float SwipeSlowScale = 0.04f;
    /// <summary>The time scale while the coin prompt shows.</summary>
    public float CoinSlowScale = 0.35f;
    public List<SwipeHint> Swipes = new();
    public string CoinText = "";
    public string CoinKeyText = "";
    public string PerkText = "";
    public string PerkKeyText = "";
    /// <summary>The glyph over the coin and the perk button.</summary>
    public string PointDown = "↓";
    /// <summary>Real seconds a prompt shows at most.</summary>
    public float CoinSeconds = 4f;
    public float PerkSeconds = 6f;
    /// <summary>How far (reference pixels) and how often (real seconds) the travelling glyph moves.</summary>
    public float PointerTravel = 240f;
    public float PointerPeriod = 0.9f;
    /// <summary>Reference pixels between a pointed-at thing and the glyph over it.</summary>
    public float PointerLift = 90f;

    protected override (string Field, string Problem)? FindProblem()
    {
        if (SwipeSlowScale <= 0 || SwipeSlowScale > 1) return (nameof(SwipeSlowScale), "must be above 0 and at most 1");
        if (CoinSlowScale <= 0 || CoinSlowScale > 1) return (nameof(CoinSlowScale), "must be above 0 and at most 1");
        if (PointerPeriod <= 0) return (nameof(PointerPeriod), "must be above 0");
        for (var i = 0; i < Swipes.Count; i++)
            for (var j = 0; j < i; j++)
                if (Swipes[i].Swipe == Swipes[j].Swipe) return (nameof(Swipes), $"names {Swipes[i].Swipe} twice");
        return null;
    }

    public SwipeHint? HintFor(SwipeType swipe)
    {
        foreach (var h in Swipes)
            if (h.Swipe == swipe) return h;
        return null;
    }
}
