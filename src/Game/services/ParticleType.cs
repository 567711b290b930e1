namespace Mergefall.Game.Services;

/// <summary>Kinds of particle effect; each effect template is named exactly like its kind.</summary>
public enum ParticleType
{
    Default = 0,
    ChibiPopParticle = 1,
    MergeParticle = 2,
    EnemyExplosion = 3,
    BossDamageExplosion = 4,
    BallHitParticle = 5,
}
