using System.Globalization;

namespace Ropefall.Engine;

/// <summary>
/// What a stretch of frames cost and what the last of them drew: the figures of the closing <c>stats:</c> line of a
/// run and of the window's stats overlay.
/// </summary>
/// <param name="Fps">Frames per second of wall-clock time.</param>
/// <param name="FrameMs">Milliseconds of wall-clock time per frame, on average.</param>
/// <param name="FrameMsMax">The longest frame's milliseconds; 0 when not measured frame by frame.</param>
/// <param name="Draws">Meshes the last frame's 3D pass draws.</param>
/// <param name="Triangles">Triangles of those meshes.</param>
/// <param name="Bodies">Rigid bodies in the physics world.</param>
/// <param name="AllocBytes">Bytes the frame loop's thread allocated per frame, on average.</param>
public readonly record struct StatsFigures(double Fps, double FrameMs, double FrameMsMax, int Draws, long Triangles, int Bodies, long AllocBytes)
{
    /// <summary>"fps F frame-ms M draws D triangles T bodies B alloc-bytes A", the figures of the <c>stats:</c> line.</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"fps {Fps:0} frame-ms {FrameMs:0.000} draws {Draws} triangles {Triangles} bodies {Bodies} alloc-bytes {AllocBytes}");
}
