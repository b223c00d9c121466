using Engine.Core;
namespace Game.Core;

/// <summary>The level's state; every acting behaviour tests it for <see cref="Playing"/>.</summary>
public enum GameState { Menu = 0, Playing = 1, GameOver = 2, Success = 3, Pause = 4, MovingToNextStage = 5, [FormerName("WatingForSave")] WaitingForSave = 6 }

public enum BombType { Normal = 0, Timer = 1, SquareExplosion = 2, [FormerName("laser")] Laser = 3 }

public enum ItemType
{
    LongExplosion = 0, ThroughWall = 1, Timer = 2, KickBomb = 3, TimerStopEnemy = 4, SpeedUp = 5, KickBombOverWall = 6,
    AddBomb = 7, Shield = 8, SquareBomb = 9, Key = 10, Damage = 11, Leaf = 12, Coin = 13, Health = 14,
}

/// <summary>What the player can do with a button press in a level (its keys are in the player's action bindings).</summary>
public enum PlayerAction { PlaceBomb, Shield, KickBomb, KickBombOverWall, TimerBomb, SquareBomb, Detonate, Leaf, Pause, Boosters, Zoom }

public enum BoosterItem { Shield = 0, SquareBomb = 1, TimerBomb = 2, KickBomb = 3, KickBombOverWall = 4 }

public enum ExtraItem { Damage = 0, Hearth = 1, BombRange = 2, AddBomb = 3, RunSpeed = 4 }

public enum KickBombType { None = 0, KickAway = 1, KickOverWall = 2 }

public enum MovingBallType { Moving = 0, KickOverWall = 1, FlyToPlayer = 2 }
