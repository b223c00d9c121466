using Engine.Core;
using Game.Shop;

namespace Game.Core;

/// <summary>The player's base values for a level, with the extras bought for it added when the level is created.</summary>
public sealed class DefaultPlayerParameters : SceneInstance<DefaultPlayerParameters>
{
    public int health = 3;
    public float speed = 1.6f;
    public int bombAllowed = 1;
    public int bombDamage = 1;
    public int bombBlowLength = 2;

    protected override void OnCreated()
    {
        var extra = Goods.StoredExtras();
        health += extra.Health;
        speed += extra.Speed;
        bombAllowed += extra.Bombs;
        bombDamage += extra.Damage;
        bombBlowLength += extra.Range;
    }
}
