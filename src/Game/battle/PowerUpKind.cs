namespace Game.Battle;

/// <summary>What a battle pickup gives the hero who walks over it.</summary>
public enum PowerUpKind
{
    /// <summary>One more bomb on the ground at once.</summary>
    BombUp = 0,
    /// <summary>Blasts one cell longer.</summary>
    RangeUp = 1,
    /// <summary>Runs a step faster.</summary>
    SpeedUp = 2,
    /// <summary>Walking into a bomb kicks it rolling.</summary>
    Kick = 3,
    /// <summary>Lifts the bomb underfoot and throws it over walls.</summary>
    Throw = 4,
    /// <summary>Bombs wait for the detonate button.</summary>
    Remote = 5,
    /// <summary>Turns one hit away.</summary>
    Shield = 6,
    /// <summary>A curse for a while (see <see cref="CurseKind"/>), passed on by touching another hero.</summary>
    Curse = 7,
}

/// <summary>How many pickups lie under an arena's bricks: the set-up's choice, looked up in the arena's table.</summary>
public enum PowerUpAmount { None = 0, Normal = 1, Many = 2 }

/// <summary>What a cursed hero suffers until the curse ends or moves on to another hero.</summary>
public enum CurseKind
{
    /// <summary>Bombs drop by themselves whenever one may be placed.</summary>
    AutoBomb = 0,
    /// <summary>Left is right and up is down.</summary>
    Reversed = 1,
    /// <summary>Blasts reach one cell, whatever range was collected.</summary>
    MinRange = 2,
    /// <summary>Walks at a crawl.</summary>
    Slow = 3,
    /// <summary>No bomb can be placed.</summary>
    NoBombs = 4,
}

/// <summary>How the blocks of sudden death fall.</summary>
public enum SuddenDeathPattern
{
    /// <summary>Cell by cell round the arena from its edge inward, clockwise from the top-left corner.</summary>
    Spiral = 0,
    /// <summary>No blocks fall; the clock alone ends the round.</summary>
    None = 1,
}
