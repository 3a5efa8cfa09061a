using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>A short-lived effect object that removes itself a fixed time after it is made.</summary>
public abstract class SelfRemovingEffect : Script
{
    /// <summary>Seconds the effect object lives.</summary>
    protected abstract float Lifetime { get; }

    public override void Start() => World.Destroy(GameObject, Lifetime);
}

/// <summary>The dust cloud of a piece: gone after 0.7 s.</summary>
public class DestroyCloudDust : SelfRemovingEffect
{
    protected override float Lifetime => 0.7f;
}

/// <summary>The particle burst of a Boss Bandit: gone after 5 s.</summary>
public class DestroyBossBanditsParticle : SelfRemovingEffect
{
    protected override float Lifetime => 5f;
}
