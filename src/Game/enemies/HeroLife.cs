namespace Game.Enemies;

/// <summary>
/// Whether the hero an enemy fights still has health. A unit's health is its own, but it reports
/// every change (blows, healing, the full restore at a wave start) through OnChangeHp, so the
/// enemy keeps the last fraction it heard; a hero found alive counts as alive until told otherwise.
/// </summary>
internal sealed class HeroLife
{
    private readonly UnitController _hero;

    public HeroLife(UnitController hero)
    {
        _hero = hero;
        _hero.OnChangeHp += Heard;
    }

    public bool Alive { get; private set; } = true;

    private void Heard(float fraction) => Alive = fraction > 0;

    public void Release() => _hero.OnChangeHp -= Heard;
}
