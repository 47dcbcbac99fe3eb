namespace Game.Bonuses;

/// <summary>A component of a pooled object that reacts to being handed out.</summary>
public interface IPoolObject
{
    /// <summary>Called each time the pool hands the object out, after it is switched on and placed.</summary>
    void OnObjectSpawn();

    /// <summary>Switches the object off, which gives it back to the pool.</summary>
    void SwithedActiveObject();
}
