namespace Ropefall.Game.Shell;

/// <summary>Fixed resource paths (below content/, without extension) and the level scene's name.</summary>
public static class PathDefine
{
    /// <summary>Background music clip name; nothing plays it.</summary>
    public const string BGMusic = "";

    /// <summary>Clip name of the button click, below "ResAudios/": every window button plays it.</summary>
    public const string ButClickMusic = "click";

    /// <summary>Clip name of a rope being torn.</summary>
    public const string CutSound = "cut";

    /// <summary>Clip name of the actor coming to rest after a fall.</summary>
    public const string LandSound = "thud";

    /// <summary>Clip name of a spring pad launching.</summary>
    public const string JumpSound = "boing";

    /// <summary>Clip name of the actor reaching the goal.</summary>
    public const string GoalSound = "coin";

    /// <summary>Clip name of the level won.</summary>
    public const string WinSound = "win";

    /// <summary>Clip name of the level lost.</summary>
    public const string FailSound = "fail";

    /// <summary>Name of the level scene, reloaded for every level attempt.</summary>
    public const string Level = "Level";

    /// <summary>Prefix of the level templates: "stage/Stage" + 1 … 40, in plain decimal.</summary>
    public const string Stage = "stage/Stage";

    /// <summary>Goal effect placed when the actor enters the effect zone.</summary>
    public const string GoalGround = "Effect/GoalGround";

    /// <summary>Spray effect placed together with the goal effect.</summary>
    public const string Floor = "Effect/Spray";

    /// <summary>Blood effect placed where a character is hurt.</summary>
    public const string Blood = "Effect/DeadBlood";

    /// <summary>Bullet an enemy fires.</summary>
    public const string Bullet = "Weapon/Shell01";

    /// <summary>Shell a cannon fires.</summary>
    public const string Cannon = "Weapon/Shell02";
}
