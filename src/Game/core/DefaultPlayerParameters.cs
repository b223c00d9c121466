using Engine.Core;

namespace Game.Core;

/// <summary>
/// The heroes' base values for a level, with the extras bought for it added when the level is created. The
/// extras last one level: they are spent when the level scene ends.
/// </summary>
public sealed class DefaultPlayerParameters : SceneInstance<DefaultPlayerParameters>
{
    [Range(1, 1000)] public int health = 3;
    [Range(0, 20)] public float speed = 1.6f;
    [Range(0, 100)] public int bombAllowed = 1;
    [Range(0, 1000)] public int bombDamage = 1;
    [Range(0, 128)] public int bombBlowLength = 2;

    /// <summary>The heroes' speed before the bought RUN SPEED steps.</summary>
    [NotData] public float baseSpeed;

    protected override void OnCreated()
    {
        baseSpeed = speed;
        var extra = Goods.StoredExtras(Progress.Of(Scene));
        health += extra.Health;
        speed += extra.Speed;
        bombAllowed += extra.Bombs;
        bombDamage += extra.Damage;
        bombBlowLength += extra.Range;
    }

    protected override void OnDisabled()
    {
        Scene.Services.Log.Info("The extras bought for this level are used up");
        Progress.Of(Scene).ResetExtra();
    }
}
