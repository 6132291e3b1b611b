namespace Ropefall.Engine.Animation;

/// <summary>How a track moves between two keys.</summary>
public enum KeyInterpolation
{
    /// <summary>Constant speed from key to key (lerp, slerp for quaternions).</summary>
    Linear,

    /// <summary>Eases out of each key and into the next (3s² − 2s³ of the way).</summary>
    Smooth,

    /// <summary>Holds each key's value until the next key.</summary>
    Step,
}
