namespace Ropefall.Engine.Raylib;

/// <summary>
/// Whether the window host runs a frame behind the game, so that the GL and the game work at the same time: while the
/// rasteriser filters and shows one frame's picture, the next frame's picture is drawn; while that is rasterised, the
/// frame after it advances. Input then shows on the screen a frame later than it otherwise would.
/// </summary>
public enum FrameOverlap
{
    /// <summary>
    /// Overlap while there is no time to spare: when frames are drawn uncapped, or when they keep running over the
    /// frame rate's budget. Otherwise each frame reads the input right before its update, and is shown before the next
    /// one starts, for the quickest answer.
    /// </summary>
    Auto,

    /// <summary>Never: the input is read, the game advanced and its picture drawn, one frame after the other.</summary>
    Never,

    /// <summary>Always (for comparing the two ways).</summary>
    Always,
}

/// <summary>
/// Decides frame by frame whether the host overlaps (see <see cref="FrameOverlap"/>). Overlapping hides the game's
/// own work and the drawing calls behind the rasteriser's work, and so gives more frames when the picture is the
/// bottleneck; the price is that input shows one frame later. So it starts only after a few frames in a row ran late (a
/// single slow frame, such as a level being built, is no reason), and it stops once frames would fit their budget
/// again without it, with room to spare. That guess can be wrong (the rasteriser's share of a frame is not measured):
/// when frames run late again soon after a stop, the next stop waits twice as long, so that the two ways do not take
/// turns.
/// </summary>
internal sealed class FrameOverlapPolicy
{
    /// <summary>Late frames in a row after which overlapping starts.</summary>
    public const int LateFramesToStart = 3;

    /// <summary>Frames in a row that would fit without overlapping after which it stops: half a second at 60 a second.</summary>
    public const int EasyFramesToStop = 30;

    /// <summary>The longest a stop waits: a minute of easy frames at 60 a second.</summary>
    public const int MostEasyFramesToStop = 3600;

    /// <summary>Share of the budget a frame must fit in, without the overlap, to count as easy.</summary>
    public const double EasyShare = 0.8;

    private readonly FrameOverlap mode;
    private int late, easy, sinceStop = int.MaxValue;

    // Easy frames in a row the next stop waits for: EasyFramesToStop, doubled after each stop that proved wrong.
    private int easyFramesBeforeStop = EasyFramesToStop;

    public FrameOverlapPolicy(FrameOverlap mode) => this.mode = mode;

    /// <summary>True when the coming frame overlaps the next one's game with its picture.</summary>
    public bool Overlapping { get; private set; }

    /// <summary>
    /// Takes the frame just ended: <paramref name="busySeconds"/> its work without any wait for the frame rate,
    /// <paramref name="overlappedSeconds"/> the part of it that was a later frame's game (0 when it did not overlap),
    /// <paramref name="budgetSeconds"/> the time a frame has at the frame rate asked for (0 or less: uncapped).
    /// </summary>
    public void FrameEnded(double busySeconds, double overlappedSeconds, double budgetSeconds)
    {
        switch (mode)
        {
            case FrameOverlap.Never:
                Overlapping = false;
                return;
            case FrameOverlap.Always:
                Overlapping = true;
                return;
        }
        if (budgetSeconds <= 0)
        {
            Overlapping = true;
            late = easy = 0;
            return;
        }
        if (!Overlapping)
        {
            if (sinceStop < int.MaxValue) sinceStop++;
            late = busySeconds > budgetSeconds ? late + 1 : 0;
            if (late < LateFramesToStart) return;
            Overlapping = true;
            // Late again about as soon as it stopped: the stop was a mistake.
            if (sinceStop <= easyFramesBeforeStop) easyFramesBeforeStop = Math.Min(easyFramesBeforeStop * 2, MostEasyFramesToStop);
            late = easy = 0;
            return;
        }
        // Without the overlap, the next frame's game would have come on top of this frame's work.
        easy = busySeconds + overlappedSeconds < budgetSeconds * EasyShare ? easy + 1 : 0;
        if (easy < easyFramesBeforeStop) return;
        Overlapping = false;
        late = easy = sinceStop = 0;
    }
}
