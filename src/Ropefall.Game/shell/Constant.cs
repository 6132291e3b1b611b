using System.Numerics;

namespace Ropefall.Game.Shell;

/// <summary>Tuning values that several parts of the game share.</summary>
public static class Constant
{
    /// <summary>Speed of the actor's scripted walk, in metres per second.</summary>
    public const float ActorMoveSpeed = 2.0f;

    /// <summary>An enemy's patrol speed, in metres per second.</summary>
    public const float EnemyMoveSpeed = 0.5f;

    /// <summary>The electric saw's travel speed towards its next point, in metres per second.</summary>
    public const float ElectricSawMoveSpeed = 1.0f;

    /// <summary>Seconds the actor's turn towards its walk target takes.</summary>
    public const float ActorRotateTime = 0.5f;

    /// <summary>Seconds an enemy's turn takes.</summary>
    public const float EnemyRotateTime = 1.0f;

    /// <summary>Number of the last level; the level after it is level 1.</summary>
    public const int MaxLevelNum = 40;

    /// <summary>Marks a position that has not been given yet (an enemy's patrol points before a patrol zone sets them).</summary>
    public static readonly Vector3 ErroVector = new(10000f, 10000f, 10000f);

    /// <summary>The actor's animator state during which a fall clears "Grounded".</summary>
    public const string ActorMoveState = "Movement";

    /// <summary>An enemy's animator state during which a fall clears "Grounded".</summary>
    public const string EnemyMoveState = "Idle";

    /// <summary>Radius of a bomb's blast, in metres: both of its sphere queries use it.</summary>
    public const float BombExplodeRadius = 1.0f;
}
