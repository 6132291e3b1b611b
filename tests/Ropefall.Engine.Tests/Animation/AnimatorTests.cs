/*
 * Checks the animator from the outside: clip poses, state transitions, animation events and
 * parameters. A test feeds controller JSON to a fresh engine, sets parameters, steps whole frames
 * and then compares transforms, state names, heard events or log lines. Parameter changes act on
 * the state only when a frame runs, so the order of setter, Run and assertion matters. Time moves
 * at 60 frames a second, which makes 30 frames 0.5 s, and many expected values depend on that
 * exact count. Unless the JSON names a "defaultState", the first state listed is the one that
 * starts.
 */
using System.Numerics;
using Ropefall.Engine.Animation;
using Ropefall.Engine.Tweening;

namespace Ropefall.Engine.Tests.Animation;

public class AnimatorTests
{
    // ---- posing ----------------------------------------------------------------------------------------------

    private const string PoseController = """
        {
          "kind": "controller",
          "states": {
            "Bend": { "clip": {
              "length": 1,
              "tracks": {
                "rig:Hips/rig:Spine": { "euler": [[0, 0, 0, 0], [1, 0, 90, 0]], "position": [[0, 0, 1, 0], [1, 0, 3, 0]] },
                "rig:Hips": { "rotation": [[0, 0, 0, 0, 1], [1, 0.7071068, 0, 0, 0.7071068]], "scale": [[0, 1], [1, 3, 1, 1]] }
              }
            } }
          }
        }
        """;

    /// <summary>
    /// Half of a 1 s clip gives the midpoint of each channel: Euler Y 0 to 90 gives 45, position Y
    /// 1 to 3 gives 2, and scale X 1 to 3 gives 2. The quaternion key (0.7071068, 0, 0, 0.7071068)
    /// is 90 degrees about X, so its midpoint is 45. The scale key [0, 1] carries a single number,
    /// which stands for all three axes.
    /// </summary>
    [Fact]
    public void Clip_PosesNamedDescendants_InterpolatingBetweenKeys()
    {
        using Engine engine = TestEngine.Create();
        var rig = new Rig(engine, PoseController);
        rig.RunSeconds(0.5f);
        AssertNear(Rotations.Euler(0, 45, 0), rig.Spine.Transform.LocalRotation);
        AssertNear(new Vector3(0, 2, 0), rig.Spine.Transform.LocalPosition, 1e-3f);
        AssertNear(Rotations.Euler(45, 0, 0), rig.Hips.Transform.LocalRotation);
        AssertNear(new Vector3(2, 1, 1), rig.Hips.Transform.LocalScale, 1e-3f);
        Assert.Empty(engine.LogLines);

        // Not looping: it holds its last pose.
        rig.RunSeconds(2f);
        AssertNear(Rotations.Euler(0, 90, 0), rig.Spine.Transform.LocalRotation);
        AssertNear(new Vector3(3, 1, 1), rig.Hips.Transform.LocalScale, 1e-3f);
        // The count does not stop with the pose: 0.5 s plus 2 s over a length of 1 s gives 2.5,
        // while the bones stay at the last key.
        Assert.Equal(2.5f, rig.Animator.NormalizedTime, 3);
    }

    /// <summary>
    /// Handlers run after the clip has written the bones. The rotation seen in the last frame is
    /// therefore the clip's 45 degrees, even though the handler had reset the bone to identity in
    /// the frames before.
    /// </summary>
    [Fact]
    public void PosedHandlers_SeeEachFramesPose_AndWhatTheyChangeIsWhatStays_UntilOneThrows()
    {
        using Engine engine = TestEngine.Create();
        var rig = new Rig(engine, PoseController);
        var seen = new List<Quaternion>();
        rig.Animator.Posed += a =>
        {
            seen.Add(rig.Spine.Transform.LocalRotation);
            rig.Spine.Transform.LocalRotation = Quaternion.Identity; // a handler's adjustment of the pose
        };
        rig.RunSeconds(0.5f);
        Assert.Equal(30, seen.Count); // once a frame
        AssertNear(Rotations.Euler(0, 45, 0), seen[^1]);
        // The handler's write is the last one of the frame, so identity is what remains on the
        // bone once the frame is over.
        AssertNear(Quaternion.Identity, rig.Spine.Transform.LocalRotation);

        int calls = 0;
        // Added second, so the recording handler still runs before this one throws. That accounts
        // for the 31st entry: 30 from the first half second and one from the first of the next
        // three frames.
        rig.Animator.Posed += _ => { calls++; throw new InvalidOperationException("bad hand"); };
        rig.Run(3);
        Assert.Equal(1, calls);
        Assert.Equal(31, seen.Count); // every handler dropped with the one that threw
        Assert.Single(engine.LogLines, l => l.Contains("pose handler failed (InvalidOperationException: bad hand)"));
        rig.RunSeconds(0.25f);
        Assert.True(rig.Animator.Enabled, "the animator goes on");
        // 30 + 3 + 15 frames make 48, or 0.8 s, and 0.8 of 90 degrees is 72. With the handlers
        // gone nothing resets the bone to identity, so the clip's own pose shows.
        AssertNear(Rotations.Euler(0, 72, 0), rig.Spine.Transform.LocalRotation, 0.5f); // 0.8 s in
    }

    /// <summary>
    /// Euler keys are interpolated as angles. As rotations, 0 and 360 degrees are the same, and a
    /// blend between them would not move at all; as angles, 1 s of 2 s gives 180.
    /// </summary>
    [Fact]
    public void EulerKeys_TurnTheLongWay_AndLoopingClipsStartOver()
    {
        using Engine engine = TestEngine.Create();
        var rig = new Rig(engine, """
            { "states": { "Spin": { "clip": { "loop": true, "length": 2,
                "tracks": [ { "path": "rig:Hips", "euler": [[0, 0, 0, 0], [2, 0, 360, 0]] } ] } } } }
            """);
        rig.RunSeconds(1f);
        AssertNear(Rotations.Euler(0, 180, 0), rig.Hips.Transform.LocalRotation);
        // 1 s + 2.5 s = 3.5 s, less one pass of 2 s, leaves 1.5 s, and 1.5 / 2 of 360 is 270
        // degrees.
        rig.RunSeconds(2.5f); // 3.5 s: 1.5 s into the second pass
        AssertNear(Rotations.Euler(0, 270, 0), rig.Hips.Transform.LocalRotation);
    }

    /// <summary>
    /// Each row holds a JSON fragment that is spliced into the track, and the Y expected a quarter
    /// of the way from 0 to 10. Linear gives 0.25 · 10 = 2.5, and step keeps the first key's 0
    /// until the next key is reached. The curve maps progress 0..1 to 0..0.5, so 0.25 becomes 0.125
    /// and Y is 1.25.
    /// </summary>
    public static TheoryData<string, float> Shapes => new()
    {
        { "\"interpolation\": \"linear\"", 2.5f },
        { "\"interpolation\": \"smooth\"", 1.5625f }, // 10 · (3·0.25² − 2·0.25³)
        { "\"interpolation\": \"step\"", 0f },
        { "\"curve\": {\"linear\": [0, 0, 1, 0.5]}", 1.25f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void TrackInterpolation_ShapesTheWayBetweenKeys(string shape, float expectedY)
    {
        using Engine engine = TestEngine.Create();
        var rig = new Rig(engine, $$"""
            { "states": { "S": { "clip": { "tracks": { "rig:Hips": { {{shape}}, "position": [[0, 0, 0, 0], [1, 0, 10, 0]] } } } } } }
            """);
        rig.RunSeconds(0.25f);
        Assert.Equal(expectedY, rig.Hips.Transform.LocalPosition.Y, 3);
    }

    /// <summary>
    /// Disabling freezes the clip time as well as the bones. The second that passes while disabled
    /// is not made up for later: 0.25 s before and 0.25 s after add up to 0.5 s, where the clip
    /// puts Y at 2.
    /// </summary>
    [Fact]
    public void DisabledAnimator_NeitherPosesNorAdvances_AndResumesWhereItStopped()
    {
        using Engine engine = TestEngine.Create();
        var rig = new Rig(engine, PoseController);
        rig.RunSeconds(0.25f);
        rig.Animator.Enabled = false;
        // Written by hand while the animator is off, so a single stray pose in the next 60 frames
        // would overwrite it and fail the exact comparison below.
        rig.Spine.Transform.LocalPosition = new Vector3(7, 7, 7); // physics took the bone over
        rig.RunSeconds(1f);
        Assert.Equal(new Vector3(7, 7, 7), rig.Spine.Transform.LocalPosition);
        Assert.Equal(0.25f, rig.Animator.NormalizedTime, 3);

        rig.Animator.Enabled = true;
        rig.RunSeconds(0.25f);
        AssertNear(new Vector3(0, 2, 0), rig.Spine.Transform.LocalPosition, 0.1f);
    }

    /// <summary>
    /// Tween and clip both write the Spine's LocalPosition in the same frames. The tween pulls X
    /// towards 50 while the clip keeps X at 0, so finding (0, 2, 0) means that the animator wrote
    /// last. Swapping the two within the frame would let the tween's X show through.
    /// </summary>
    [Fact]
    public void Animator_PosesAfterTweens_SoTheAnimationWins()
    {
        using Engine engine = TestEngine.Create();
        var rig = new Rig(engine, PoseController);
        Tween.LocalMove(rig.Spine.Transform, new Vector3(50, 0, 0), 1f);
        rig.RunSeconds(0.5f);
        AssertNear(new Vector3(0, 2, 0), rig.Spine.Transform.LocalPosition, 1e-3f);
    }

    /// <summary>
    /// The bad track is listed first, so the Hips track is posed only if the failed lookup does not
    /// end the binding of the clip.
    /// </summary>
    [Fact]
    public void MissingBone_IsReportedOnce_AndTheOtherTracksStillPose()
    {
        using Engine engine = TestEngine.Create();
        var rig = new Rig(engine, """
            { "states": { "S": { "clip": { "tracks": {
                "rig:Hips/Tail": { "position": [[0, 0, 0, 0], [1, 1, 1, 1]] },
                "rig:Hips": { "position": [[0, 0, 0, 0], [1, 0, 4, 0]] } } } } } }
            """);
        rig.RunSeconds(1f);
        Assert.Equal(4f, rig.Hips.Transform.LocalPosition.Y, 3);
        // The animator ran for 60 frames with the bone missing, yet a single line is logged. The
        // inline clip has no name of its own, and the message gives it the name of its state, "S".
        string line = Assert.Single(engine.LogLines);
        Assert.Equal("error: Actor: Animator: clip \"S\" animates \"rig:Hips/Tail\", which is not found below Actor", line);
    }

    // ---- transitions -----------------------------------------------------------------------------------------

    private static string TwoStates(string parameters, string condition) => $$"""
        {
          "parameters": { {{parameters}} },
          "states": {
            "A": { "transitions": [ { "to": "B", "conditions": ["{{condition}}"] } ] },
            "B": {}
          }
        }
        """;

    /// <summary>
    /// Each row gives a parameter declaration, a condition for the A to B transition, and the
    /// setter that makes the condition true. The defaults are chosen so that the condition is false
    /// at first: "State &lt; 2" starts at 5 and "State != 4" starts at 4, because an int starting
    /// at 0 would satisfy both at once.
    /// </summary>
    public static TheoryData<string, string, Action<Animator>> ConditionCases => new()
    {
        { "\"Grounded\": \"bool\"", "Grounded", a => a.SetBool("Grounded", true) },
        { "\"Grounded\": {\"type\": \"bool\", \"default\": true}", "!Grounded", a => a.SetBool("Grounded", false) },
        { "\"Jump\": \"trigger\"", "Jump", a => a.SetTrigger("Jump") },
        { "\"MoveSpeed\": \"float\"", "MoveSpeed > 0.5", a => a.SetFloat("MoveSpeed", 0.6f) },
        { "\"MoveSpeed\": {\"type\": \"float\", \"default\": 1}", "MoveSpeed < 0.5", a => a.SetFloat("MoveSpeed", 0.4f) },
        { "\"State\": \"int\"", "State > 2", a => a.SetInteger("State", 3) },
        { "\"State\": {\"type\": \"int\", \"default\": 5}", "State < 2", a => a.SetInteger("State", 1) },
        { "\"State\": \"int\"", "State == 4", a => a.SetInteger("State", 4) },
        { "\"State\": {\"type\": \"int\", \"default\": 4}", "State != 4", a => a.SetInteger("State", 2) },
    };

    [Theory]
    [MemberData(nameof(ConditionCases))]
    public void Transition_IsTaken_OnlyOnceItsConditionHolds(string parameters, string condition, Action<Animator> make)
    {
        using Engine engine = TestEngine.Create();
        var rig = new Rig(engine, TwoStates(parameters, condition));
        // Several frames on the defaults alone show that the transition stays closed until its
        // parameter changes.
        rig.Run(5);
        Assert.Equal("A", rig.State);
        make(rig.Animator);
        Assert.Equal("A", rig.State); // taken in the animator's update, not inside the setter
        rig.Run(1);
        Assert.Equal("B", rig.State);
        Assert.True(rig.Animator.IsInState("B"));
        Assert.Empty(engine.LogLines);
    }

    /// <summary>
    /// Takes the conditions through their near misses: 0.5 &gt; 0.5 is false even with Grounded
    /// set, then 0.51 passes while Grounded is off. State B follows only when both hold in the same
    /// frame.
    /// </summary>
    [Fact]
    public void Thresholds_AreStrict_AndAllConditionsMustHold()
    {
        using Engine engine = TestEngine.Create();
        var rig = new Rig(engine, """
            { "parameters": { "MoveSpeed": "float", "Grounded": "bool" },
              "states": { "A": { "transitions": [ { "to": "B", "conditions": ["MoveSpeed > 0.5", "Grounded"] } ] }, "B": {} } }
            """);
        rig.Animator.SetFloat("MoveSpeed", 0.5f);
        rig.Animator.SetBool("Grounded", true);
        rig.Run(2);
        Assert.Equal("A", rig.State);
        rig.Animator.SetFloat("MoveSpeed", 0.51f);
        rig.Animator.SetBool("Grounded", false);
        rig.Run(2);
        Assert.Equal("A", rig.State);
        rig.Animator.SetBool("Grounded", true);
        rig.Run(1);
        Assert.Equal("B", rig.State);
    }

    /// <summary>
    /// "exitTime" counts in clip lengths, not seconds; with a length of 1 the two are equal. "Once"
    /// leaves on time alone, while "Loop" needs both the time and Go. "Loop" has no transition
    /// leading to it, so a test has to enter it with Play.
    /// </summary>
    private const string ExitController = """
        {
          "parameters": { "Go": "bool" },
          "states": {
            "Once": { "clip": { "length": 1, "tracks": {} }, "transitions": [ { "to": "After", "exitTime": 0.5 } ] },
            "After": {},
            "Loop": { "clip": { "length": 1, "loop": true }, "transitions": [ { "to": "After", "exitTime": 0.75, "conditions": ["Go"] } ] }
          }
        }
        """;

    /// <summary>
    /// After 29 frames the state has played 29 / 60 = 0.483, short of 0.5. The 30th frame reaches
    /// 0.5 exactly, and the transition is taken in that same frame.
    /// </summary>
    [Fact]
    public void ExitTime_WithoutConditions_LeavesWhenTheStateHasPlayedThatFar()
    {
        using Engine engine = TestEngine.Create();
        var rig = new Rig(engine, ExitController);
        rig.Run(29);
        Assert.Equal("Once", rig.State);
        rig.Run(1);
        Assert.Equal("After", rig.State);
    }

    /// <summary>
    /// An exit time below 1 is measured within the current pass of a loop. When Go is set at 1.2
    /// the state has long played more than 0.75 in total, yet it may leave only at 1.75.
    /// </summary>
    [Fact]
    public void ExitTime_BelowOneInALoop_WaitsForThatPointOfThePass()
    {
        using Engine engine = TestEngine.Create();
        var rig = new Rig(engine, ExitController);
        rig.Animator.Play("Loop");
        rig.RunSeconds(1.2f);
        rig.Animator.SetBool("Go", true); // 0.2 into the second pass
        // 1.2 + 0.5 = 1.7, just short of the exit point; the three frames that follow add the
        // missing 0.05.
        rig.RunSeconds(0.5f);
        Assert.Equal("Loop", rig.State);
        rig.Run(3); // 1.75
        Assert.Equal("After", rig.State);
    }

    /// <summary>
    /// The "Dead" parameter stays true after the state is entered, so the any-state condition holds
    /// in all later frames. The transition must pass over its own destination, or the state would
    /// begin again each frame.
    /// </summary>
    [Fact]
    public void AnyStateTransition_LeavesEveryState_ButDoesNotRestartItsOwnDestination()
    {
        using Engine engine = TestEngine.Create();
        var rig = new Rig(engine, """
            {
              "parameters": { "Dead": "bool", "Walk": "bool" },
              "states": {
                "Idle": { "transitions": [ { "to": "Walk", "conditions": ["Walk"] } ] },
                "Walk": { "transitions": [ { "to": "Idle", "conditions": ["!Walk"] } ] },
                "Dead": {}
              },
              "anyState": [ { "to": "Dead", "conditions": ["Dead"] } ]
            }
            """);
        rig.Animator.SetBool("Walk", true);
        rig.Run(2);
        Assert.Equal("Walk", rig.State);
        // Any-state transitions come first: with both true, Dead wins over Walk -> Idle.
        rig.Animator.SetBool("Walk", false);
        rig.Animator.SetBool("Dead", true);
        rig.Run(1);
        Assert.Equal("Dead", rig.State);
        rig.RunSeconds(2f);
        Assert.Equal("Dead", rig.State);
        // "Dead" has no clip, but its time still counts, passing 1.9 within the two seconds run. A
        // restart in each frame would have kept it near zero.
        Assert.True(rig.Animator.NormalizedTime > 1.9f, "the dead state must not restart every frame");
    }

    /// <summary>
    /// With "canTransitionToSelf" the any-state transition may enter the state that is already
    /// playing, which starts it from the beginning.
    /// </summary>
    [Fact]
    public void AnyStateTrigger_MayRestartItsState_WhenAllowed()
    {
        using Engine engine = TestEngine.Create();
        var rig = new Rig(engine, """
            { "parameters": { "Hit": "trigger" },
              "states": { "Idle": {}, "Flinch": { "clip": { "length": 1 } } },
              "anyState": [ { "to": "Flinch", "conditions": ["Hit"], "canTransitionToSelf": true } ] }
            """);
        rig.Animator.SetTrigger("Hit");
        rig.RunSeconds(0.5f);
        Assert.Equal("Flinch", rig.State);
        rig.Animator.SetTrigger("Hit");
        rig.Run(1);
        Assert.Equal("Flinch", rig.State);
        // Before the second hit the state stood near 0.5. One frame of this 1 s clip is about
        // 0.017, so a value below 0.01 means that the frame which restarts the state does not also
        // advance it.
        Assert.True(rig.Animator.NormalizedTime < 0.01f);
    }

    /// <summary>
    /// Taking a transition clears the trigger that allowed it. Attack leaves on exit time alone, so
    /// a trigger set during the attack is not used up there and stays set.
    /// </summary>
    [Fact]
    public void Trigger_IsConsumedOnce_AndWaitsWhileNoTransitionTakesIt()
    {
        using Engine engine = TestEngine.Create();
        var rig = new Rig(engine, """
            {
              "parameters": { "Attack_L": "trigger" },
              "states": {
                "Idle": { "transitions": [ { "to": "Attack", "conditions": ["Attack_L"] } ] },
                "Attack": { "clip": { "length": 0.5 }, "transitions": [ { "to": "Idle", "exitTime": 1 } ] }
              }
            }
            """);
        rig.Animator.SetTrigger("Attack_L");
        rig.Run(1);
        Assert.Equal("Attack", rig.State);
        Assert.False(rig.Animator.IsTriggerSet("Attack_L"));
        // Longer than the 0.5 s attack, so the return to Idle falls inside this run. A trigger
        // left set would start the attack again from there.
        rig.RunSeconds(1f);
        Assert.Equal("Idle", rig.State); // back, and not sent to Attack again

        // Set while attacking: nothing takes it there, so it waits and fires the next attack on return.
        rig.Animator.SetTrigger("Attack_L");
        rig.Run(1);
        Assert.Equal("Attack", rig.State);
        rig.Animator.SetTrigger("Attack_L");
        // Ten frames are 0.167 s, well within the 0.5 s attack, so the trigger is read while
        // Attack is still playing.
        rig.Run(10);
        Assert.True(rig.Animator.IsTriggerSet("Attack_L"));
        // Withdraws the waiting trigger before the attack ends, so Idle finds nothing to act on
        // when the state returns to it.
        rig.Animator.ResetTrigger("Attack_L");
        rig.RunSeconds(1f);
        Assert.Equal("Idle", rig.State);
    }

    /// <summary>
    /// Both clips have a single key and hold a constant pose, so what changes on the bone comes
    /// from the fade weight alone. After 0.25 s of a 0.5 s fade the weight is a half: Y is 5
    /// between 0 and 10, and the turn is 45 degrees between 0 and 90.
    /// </summary>
    [Fact]
    public void CrossFade_BlendsThePoses_AndTheSourceStaysCurrentUntilItEnds()
    {
        using Engine engine = TestEngine.Create();
        var rig = new Rig(engine, """
            {
              "parameters": { "Go": "trigger" },
              "states": {
                "Low": { "clip": { "tracks": { "rig:Hips": { "position": [[0, 0, 0, 0]], "euler": [[0, 0, 0, 0]] } } },
                         "transitions": [ { "to": "High", "conditions": ["Go"], "duration": 0.5 } ] },
                "High": { "clip": { "tracks": { "rig:Hips": { "position": [[0, 0, 10, 0]], "euler": [[0, 0, 90, 0]] } } } }
              }
            }
            """);
        rig.Run(1);
        rig.Animator.SetTrigger("Go");
        rig.Run(1); // the fade starts
        Assert.True(rig.Animator.IsInTransition);
        rig.RunSeconds(0.25f);
        Assert.Equal("Low", rig.State);
        Assert.Equal("High", rig.Animator.NextStateName);
        // The frame that starts the fade adds no progress. One frame more would be 1/30 of the
        // fade and move Y by 0.33, far outside the two decimals compared here.
        Assert.Equal(5f, rig.Hips.Transform.LocalPosition.Y, 2);
        AssertNear(Rotations.Euler(0, 45, 0), rig.Hips.Transform.LocalRotation, 0.5f);
        // Completes the 0.5 s. The destination now becomes the current state, and its pose applies
        // at full weight.
        rig.RunSeconds(0.25f);
        Assert.Equal("High", rig.State);
        Assert.False(rig.Animator.IsInTransition);
        Assert.Equal(10f, rig.Hips.Transform.LocalPosition.Y, 3);
    }

    /// <summary>
    /// "Closed" has no clip and so no key for the Hips. The animator has to put back the position
    /// the bone had before it was animated, or X would stay at 5 from the "Open" clip.
    /// </summary>
    [Fact]
    public void ChannelsTheCurrentClipDoesNotKey_RestInTheirRestPose()
    {
        using Engine engine = TestEngine.Create();
        var rig = new Rig(engine, """
            {
              "parameters": { "Open": "bool" },
              "states": {
                "Open": { "clip": { "tracks": { "rig:Hips": { "position": [[0, 0, 0, 0], [1, 5, 0, 0]] } } },
                          "transitions": [ { "to": "Closed", "conditions": ["!Open"] } ] },
                "Closed": { "transitions": [ { "to": "Open", "conditions": ["Open"] } ] }
              },
              "defaultState": "Closed"
            }
            """);
        // Must be set before the first frame, since this is the value the animator later restores
        // as the rest pose. The controller is already assigned at this point, so the rest pose is
        // not fixed by that assignment.
        rig.Hips.Transform.LocalPosition = new Vector3(0, 1, 0);
        rig.Animator.SetBool("Open", true);
        rig.RunSeconds(2f);
        Assert.Equal(5f, rig.Hips.Transform.LocalPosition.X, 2);
        rig.Animator.SetBool("Open", false);
        // The transition has no duration, so a single frame both changes the state and brings back
        // the rest pose.
        rig.Run(1);
        Assert.Equal(new Vector3(0, 1, 0), rig.Hips.Transform.LocalPosition);
    }

    /// <summary>
    /// The state's speed and the parameter multiply: 2 · 0.5 = 1, so 2 s of a 4 s clip give 0.5. At
    /// a parameter of 0 the product is 0, and the time stands still without falling back to the
    /// start.
    /// </summary>
    [Fact]
    public void StateSpeed_AndSpeedParameter_ScaleTheClipTime()
    {
        using Engine engine = TestEngine.Create();
        var rig = new Rig(engine, """
            { "parameters": { "MoveSpeed": {"type": "float", "default": 0.5} },
              "states": { "Walk": { "speed": 2, "speedParameter": "MoveSpeed", "clip": { "length": 4 } } } }
            """);
        rig.RunSeconds(2f);
        Assert.Equal(0.5f, rig.Animator.NormalizedTime, 3);
        rig.Animator.SetFloat("MoveSpeed", 0f);
        rig.RunSeconds(2f);
        Assert.Equal(0.5f, rig.Animator.NormalizedTime, 3);
    }

    // ---- events ----------------------------------------------------------------------------------------------

    [Fact]
    public void Events_FireOncePerPass_AtTheirClipTime()
    {
        using Engine engine = TestEngine.Create();
        var rig = new Rig(engine, """
            { "states": { "Shoot": { "clip": { "length": 1, "loop": true,
                "events": [ { "time": 0, "operation": "Step" }, { "time": 0.5, "operation": "Shoot", "argument": 1 } ] } } } }
            """);
        // An event at time 0 is due in the very first frame, although that frame has already moved
        // the clip past 0.
        rig.Run(1);
        Assert.Equal(new[] { "Step" }, rig.Events.Heard.Select(e => e.Operation));
        rig.Run(28); // 29 frames: 0.483 s
        Assert.Single(rig.Events.Heard);
        rig.Run(1); // 0.5 s
        Assert.Equal(("Shoot", 1), (rig.Events.Heard[1].Operation, rig.Events.Heard[1].Argument));
        Assert.Equal(0.5f, rig.Events.Heard[1].Time, 3);
        // From 0.5 s to 2.5 s the loop starts over at 1 s and 2 s, firing "Step" each time, and
        // passes its middle at 1.5 s and 2.5 s, firing "Shoot". The run ends exactly on the last
        // one, so an event is due as soon as the time equals its own.
        rig.RunSeconds(2f); // 2.5 s: two more passes
        Assert.Equal(new[] { "Step", "Shoot", "Step", "Shoot", "Step", "Shoot" }, rig.Events.Heard.Select(e => e.Operation));
        Assert.Equal(new[] { 0.5f, 1.5f, 2.5f }, rig.Events.Heard.Where(e => e.Operation == "Shoot").Select(e => MathF.Round(e.Time, 3)));
    }

    /// <summary>
    /// The event is written in the short form [time, operation, argument] and sits exactly at the
    /// clip's length. It has to fire when the end is reached at 1 s, and not again during the 2 s
    /// in which the state only holds its last pose.
    /// </summary>
    [Fact]
    public void EventsOfANonLoopingClip_FireOnce_AndAtTheEnd()
    {
        using Engine engine = TestEngine.Create();
        var rig = new Rig(engine, """
            { "states": { "Open": { "clip": { "length": 1, "events": [ [1, "Opened", 7] ] } } } }
            """);
        rig.RunSeconds(3f);
        Assert.Equal(new[] { ("Opened", 7) }, rig.Events.Heard.Select(e => (e.Operation, e.Argument)));
        Assert.Equal(1f, rig.Events.Heard[0].Time, 3);
    }

    /// <summary>
    /// MoveSpeed starts at 0, so the state stays at clip time 0 for all 30 frames. The event at 0
    /// belongs to entering the state and must not repeat just because the time still equals it.
    /// </summary>
    [Fact]
    public void EntryEvent_OfAStateHeldAtItsStart_FiresOnce()
    {
        using Engine engine = TestEngine.Create();
        var rig = new Rig(engine, """
            { "parameters": { "MoveSpeed": "float" },
              "states": { "Walk": { "speedParameter": "MoveSpeed", "clip": { "length": 1, "loop": true, "events": [[0, "Step"]] } } } }
            """);
        rig.Run(30);
        Assert.Single(rig.Events.Heard);
        rig.Animator.SetFloat("MoveSpeed", 1f);
        // One second at full speed ends the first pass and starts the second, which brings the
        // second "Step". Setting off from 0 does not fire the first one again.
        rig.RunSeconds(1f);
        Assert.Equal(2, rig.Events.Heard.Count);
    }

    /// <summary>
    /// Runs once as a hard cut and once as a cross-fade. The event at time 0 must be heard in the
    /// frame that takes the transition, not when the fade ends.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("0.25")]
    public void EntryEvent_OfATransitionsDestination_FiresInTheFrameTheStateIsEntered(string duration)
    {
        using Engine engine = TestEngine.Create();
        // DURATION is filled in by Replace after the literal, which leaves the JSON braces as they
        // are. The condition uses the object form with "parameter" and "mode" in place of a plain
        // string.
        var rig = new Rig(engine, """
            { "parameters": { "Go": "trigger" },
              "states": {
                "Idle": { "clip": { "length": 1, "loop": true },
                          "transitions": [ { "to": "Shoot", "conditions": [ { "parameter": "Go", "mode": "If" } ], "duration": DURATION } ] },
                "Shoot": { "clip": { "length": 1, "events": [[0, "Fire"]] } } } }
            """.Replace("DURATION", duration));
        rig.Run(5);

        rig.Animator.SetTrigger("Go");
        rig.Run(1);
        // During a fade the destination is the next state and Idle is still current. After a hard
        // cut there is no next state, and the current one is already "Shoot".
        Assert.Equal("Shoot", rig.Animator.NextStateName ?? rig.State);
        Assert.Equal(new[] { "Fire" }, rig.Events.Heard.Select(e => e.Operation));
        rig.RunSeconds(1f);
        // With the 0.25 s fade, "Shoot" changes from next to current during this second, and that
        // change must not count as a second entry.
        Assert.Single(rig.Events.Heard);
    }

    /// <summary>
    /// The destination plays from its start as soon as the transition is taken, so the fade
    /// overlaps the old state instead of adding to the cycle. A new entry therefore comes every 0.5
    /// s with either duration.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("0.2")]
    public void StatesTakenInTurn_EachEntryFiresItsEvent_AndPlaysFromItsStart(string duration)
    {
        using Engine engine = TestEngine.Create();
        var rig = new Rig(engine, """
            { "states": {
                "A": { "clip": { "length": 0.5, "events": [[0, "A"]] }, "transitions": [ { "to": "B", "exitTime": 1, "duration": DURATION } ] },
                "B": { "clip": { "length": 0.5, "events": [[0, "B"]] }, "transitions": [ { "to": "A", "exitTime": 1, "duration": DURATION } ] } } }
            """.Replace("DURATION", duration));
        // Entries fall at 0, 0.5 and so on up to 3.0 s. The extra 0.01 s makes sure that the
        // seventh one lies within the run.
        rig.RunSeconds(3.01f);

        // Six half-second passes, whatever the cross-fade: each entered afresh, at its own clip start.
        Assert.Equal(new[] { "A", "B", "A", "B", "A", "B", "A" }, rig.Events.Heard.Select(e => e.Operation));
        // The window of one and a half frames does not grow with i, so delays may not add up. For
        // i = 6 it is 3.0 to 3.025 s, and losing a single frame at each change would miss it.
        for (int i = 0; i < rig.Events.Heard.Count; i++)
            Assert.InRange(rig.Events.Heard[i].Time, i * 0.5f, i * 0.5f + 1.5f / 60f);
        Assert.Empty(engine.LogLines);
    }

    /// <summary>
    /// The event handler calls Play while the animator is still in the middle of its update with
    /// two states active. The call must replace both of them and leave no half-finished fade
    /// behind.
    /// </summary>
    [Fact]
    public void AnEventHandlerThatPlaysAState_DuringACrossFade_EndsTheFade()
    {
        using Engine engine = TestEngine.Create();
        var rig = new Rig(engine, """
            { "parameters": { "Go": "trigger" },
              "states": {
                "Idle": { "clip": { "length": 1, "loop": true }, "transitions": [ { "to": "Walk", "conditions": ["Go"], "duration": 0.5 } ] },
                "Walk": { "clip": { "length": 1, "loop": true, "events": [[0.1, "Trip"]] } },
                "Fallen": { "clip": { "length": 1 } } } }
            """);
        rig.Root.AddComponent<PlayOnEvent>().State = "Fallen";
        rig.Run(2);
        rig.Animator.SetTrigger("Go");
        // Walk's event is due 0.1 s into its clip, well before the 0.5 s fade is over.
        rig.RunSeconds(0.3f); // the fade is under way when Walk's event fires

        Assert.Equal("Fallen", rig.State);
        Assert.False(rig.Animator.IsInTransition);
        Assert.Empty(engine.LogLines);
    }

    /// <summary>
    /// Plays a fixed state on whatever event arrives, without looking at the operation or argument.
    /// It needs an Animator on the same object, since the lookup result is used without a null
    /// check.
    /// </summary>
    private sealed class PlayOnEvent : Component
    {
        /// <summary>
        /// Set by the test right after the component is added, before any frame can deliver an
        /// event.
        /// </summary>
        public string State = "";

        protected internal override void OnAnimationEvent(string operation, int argument) =>
            SceneObject.GetComponent<Animator>()!.Play(State);
    }

    [Fact]
    public void EventWithNoReceiver_IsReportedOnce()
    {
        using Engine engine = TestEngine.Create();
        // Built by hand because Rig puts an EventLog on its root, and that would take the event.
        var obj = new SceneObject("Door");
        var animator = obj.AddComponent<Animator>();
        animator.Controller = AnimatorController.Parse("""
            { "states": { "S": { "clip": { "length": 1, "loop": true, "events": [[0.5, "Knock"]] } } } }
            """, "Door", Rig.File);
        // The loop passes 0.5 s three times, at 0.5, 1.5 and 2.5 s, so "Knock" comes due three
        // times but is logged once.
        engine.RunSeconds(3f);
        Assert.Equal(new[] { "error: Door: Animator: no component here takes the animation event \"Knock\"" }, engine.LogLines);
    }

    // ---- parameters ------------------------------------------------------------------------------------------

    [Fact]
    public void UnknownOrMistypedParameters_AreReportedOncePerName()
    {
        using Engine engine = TestEngine.Create();
        // No frame is run here: the setters and getters report straight away. "Speed" is used
        // three times, counting the read, and still gives one line.
        var rig = new Rig(engine, TwoStates("\"Grounded\": \"bool\"", "Grounded"));
        rig.Animator.SetFloat("Speed", 1f);
        rig.Animator.SetFloat("Speed", 2f);
        rig.Animator.SetFloat("Grounded", 1f);
        Assert.Equal(0f, rig.Animator.GetFloat("Speed"));
        // A setter of the wrong type is reported and otherwise ignored, so the bool keeps its
        // default. An unknown float reads as 0 instead of throwing.
        Assert.False(rig.Animator.GetBool("Grounded"));
        Assert.Equal(new[]
        {
            "error: Actor: Animator: controller \"Test\" has no parameter \"Speed\"",
            "error: Actor: Animator: parameter \"Grounded\" is a bool, not a float",
        }, engine.LogLines);
    }

    /// <summary>
    /// The defaults and the starting state can be read before the first frame. "Jump" is declared
    /// in the short form without a default and starts unset.
    /// </summary>
    [Fact]
    public void Parameters_StartAtTheirDefaults_AndReadBack()
    {
        using Engine engine = TestEngine.Create();
        var rig = new Rig(engine, """
            { "parameters": { "Grounded": {"type": "bool", "default": true}, "MoveSpeed": {"type": "float", "default": 0.25},
                              "State": {"type": "int", "default": 3}, "Jump": "trigger" },
              "states": { "Idle": {} } }
            """);
        Assert.True(rig.Animator.GetBool("Grounded"));
        Assert.Equal(0.25f, rig.Animator.GetFloat("MoveSpeed"));
        Assert.Equal(3, rig.Animator.GetInteger("State"));
        Assert.False(rig.Animator.IsTriggerSet("Jump"));
        rig.Animator.SetInteger("State", 4);
        Assert.Equal(4, rig.Animator.GetInteger("State"));
        Assert.Equal("Idle", rig.Animator.GetCurrentStateName(0));
        // Unlike a wrong parameter name, which is only logged, an index out of range throws.
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.Animator.GetCurrentStateName(1));
    }
}
