using Engine.Objects;

namespace Game.Perks;

/// <summary>
/// Ties an effect attached to an enemy to that enemy's death. The pool may hand the effect to
/// another enemy later, so the death switches it off only while it still sits on this enemy; the
/// link leaves the enemy's death event once it has run or been released.
/// </summary>
internal sealed class EnemyEffectLink
{
    private readonly SceneObject _effect;
    private readonly UnitController _enemy;

    public EnemyEffectLink(SceneObject effect, UnitController enemy)
    {
        _effect = effect;
        _enemy = enemy;
        enemy.OnDeath += HandleDeath;
    }

    public void Release() => _enemy.OnDeath -= HandleDeath;

    private void HandleDeath()
    {
        Release();
        if (_effect.IsDestroyed || _effect.Parent != _enemy.Object) return;
        _effect.SetParent(null, keepWorldPose: true);
        var handler = _effect.GetComponent<IPoolObject>();
        if (handler != null) handler.SwithedActiveObject();
        else _effect.SetActive(false);
    }
}
