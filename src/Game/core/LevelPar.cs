using Engine.Core;

namespace Game.Core;

/// <summary>
/// A level's par time, named in the level file's settings (<c>{ "type": "LevelPar", "seconds": 60 }</c>): a win
/// in less time than this earns the level's second star. Timed from GO to the exit, pauses not counted.
/// </summary>
public sealed class LevelPar : SceneInstance<LevelPar>
{
    [Range(1, 3600)] public float seconds = 600f;
}
