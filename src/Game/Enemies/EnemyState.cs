namespace Game.Enemies;

/// <summary>The enemy's three states, each run by a routine of its own.</summary>
public enum EnemyState
{
    RUN = 0,
    ATTACK = 1,
    DEATH = 2,
}
