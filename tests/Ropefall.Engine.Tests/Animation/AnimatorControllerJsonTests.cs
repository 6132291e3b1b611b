/*
 * Checks how controller and clip JSON is read, and what is reported when parts of it are wrong.
 * Most tests go through Read, which parses a text inside a short-lived engine and returns the
 * controller together with the lines logged. Faults inside well-formed JSON cost only the faulty
 * part and one log line each, while text that is not JSON yields no controller. Condition texts
 * and clip files are also parsed directly, without a controller around them.
 */
using Ropefall.Engine.Animation;

namespace Ropefall.Engine.Tests.Animation;

public class AnimatorControllerJsonTests
{
    /// <summary>
    /// Only a label for the messages, nothing is read from it. Inside this class the name hides
    /// System.IO.File.
    /// </summary>
    private const string File = "content/Anim/Enemy.json";

    /// <summary>
    /// The engine exists to collect the log and is disposed on return, so the lines are copied out
    /// first. Without a clips function no clip path can be resolved, which is what the
    /// "Anim/Missing" row below relies on.
    /// </summary>
    private static (AnimatorController? Controller, IReadOnlyList<string> Lines) Read(string json, Func<string, AnimationClip?>? clips = null)
    {
        using Engine engine = TestEngine.Create();
        AnimatorController? c = AnimatorController.Parse(json, "Anim/Enemy", File, clips);
        return (c, engine.LogLines.ToArray());
    }

    /// <summary>
    /// JSON on the left, the expected message after the file name on the right; an empty message
    /// means that nothing may be logged. In the first row "parameters" comes after "states", yet
    /// only the target is reported, so conditions must be checked against parameters wherever those
    /// stand in the text.
    /// </summary>
    public static TheoryData<string, string> Problems => new()
    {
        {
            """{ "states": { "A": { "transitions": [ { "to": "Z", "conditions": ["Go"] } ] } }, "parameters": { "Go": "bool" } }""",
            "$.states.A.transitions[0].to: no state named \"Z\""
        },
        {
            """{ "states": { "A": { "transitions": [ { "to": "A", "conditions": ["Run"] } ] } } }""",
            "$.states.A.transitions[0].conditions[0]: no parameter named \"Run\""
        },
        {
            """{ "parameters": { "Speed": "float" }, "states": { "A": { "transitions": [ { "to": "A", "conditions": ["Speed == 1"] } ] } } }""",
            "$.states.A.transitions[0].conditions[0]: \"Speed == 1\" does not fit float parameter \"Speed\" (== and != test ints)"
        },
        {
            """{ "parameters": { "Dead": "bool" }, "states": { "A": {} }, "anyState": [ { "to": "A", "conditions": ["Dead > 1"] } ] }""",
            "$.anyState[0].conditions[0]: \"Dead > 1\" does not fit bool parameter \"Dead\""
        },
        {
            """{ "states": { "A": { "transitions": [ { "to": "A" } ] } } }""",
            "$.states.A.transitions[0]: a transition needs conditions or an exit time"
        },
        {
            """{ "parameters": { "Go": "boolean" }, "states": { "A": {} } }""",
            "$.parameters.Go: a parameter's type is \"trigger\", \"bool\", \"float\" or \"int\""
        },
        {
            """{ "states": { "A": { "clip": "Anim/Missing" } } }""",
            "$.states.A.clip: no clip at \"Anim/Missing\""
        },
        {
            """{ "states": { "A": { "clip": { "tracks": { "Hips": { "position": [[0, 1, 2]] } } } } } }""",
            "$.states.A.clip.tracks.Hips.position[0]: a key is [time, x, y, z]"
        },
        {
            """{ "states": { "A": { "clip": { "events": [ { "time": 0.5 } ] } } } }""",
            "$.states.A.clip.events[0]: an event needs a \"time\" (seconds, 0 or more), an \"operation\" name and an optional integer \"argument\""
        },
        {
            """{ "states": { "A": { "speed": "fast" } } }""",
            "$.states.A.speed: must be a number"
        },
        {
            """{ "states": { "A": {}, "B": { "colour": 1 } } }""",
            "$.states.B.colour: unknown member \"colour\" of a state"
        },
        {
            """{ "states": { "A": {} }, "defaultState": "B" }""",
            "$.defaultState: no state named \"B\""
        },
        {
            """{ "kind": "material", "states": { "A": {} } }""",
            "$.kind: a controller's kind is \"controller\""
        },
        {
            """{ "states": [ { "name": "A" }, { "name": "A" } ] }""",
            "$.states[1]: state \"A\" is declared twice"
        },
        {
            """{ "states": { "rig:Hips": {} } }""",
            "" // names need no escaping to be valid; no problem at all
        },
    };

    [Theory]
    [MemberData(nameof(Problems))]
    public void EachProblem_IsOneLineNamingFileAndJsonPath(string json, string expected)
    {
        (AnimatorController? controller, IReadOnlyList<string> lines) = Read(json);
        // Even with a problem there is a controller: the faulty part is given up, not the whole
        // file.
        Assert.NotNull(controller);
        // Single also guards against one fault setting off a second message.
        if (expected.Length == 0) Assert.Empty(lines);
        else Assert.Equal($"error: {File}: {expected}", Assert.Single(lines));
    }

    [Fact]
    public void UnreadableJson_IsOneLine_AndGivesNoController()
    {
        (AnimatorController? controller, IReadOnlyList<string> lines) = Read("{ \"states\": { \"A\": {} ");
        Assert.Null(controller);
        // Only the start is compared; the column and the parser's own wording are left open.
        Assert.StartsWith($"error: {File}: $: unreadable JSON at line 1, column ", Assert.Single(lines));
    }

    [Fact]
    public void BadParts_AreSkipped_AndTheRestLoads()
    {
        (AnimatorController? controller, IReadOnlyList<string> lines) = Read("""
            {
              "kind": "controller", // the enemy
              "parameters": { "Attack_L": "trigger", "Attack_R": "trigger", "MoveSpeed": "float", "Bad": "colour" },
              "states": {
                "Idle": { "transitions": [
                  { "to": "Attack", "conditions": ["Attack_L"], "duration": 0.1 },
                  { "to": "Attack Mirror", "conditions": ["Attack_R"] },
                  { "to": "Nowhere", "conditions": ["Attack_R"] },
                ] },
                "Attack": { "transitions": [ { "to": "Idle", "exitTime": 1 } ] },
                "Attack Mirror": { "transitions": [ { "to": "Idle", "exitTime": 1 } ] },
              },
            }
            """);
        // One line for the parameter type "colour" and one for the transition to "Nowhere". The
        // comment and the trailing commas in the text must not add more.
        Assert.Equal(2, lines.Count);
        Assert.NotNull(controller);
        // Declaration order is kept and "Bad" is gone.
        Assert.Equal(new[] { "Attack_L", "Attack_R", "MoveSpeed" }, controller!.Parameters.Select(p => p.Name));
        Assert.Equal(new[] { "Idle", "Attack", "Attack Mirror" }, controller.States.Select(s => s.Name));
        // The third transition is dropped without disturbing the two before it.
        Assert.Equal(new[] { "Attack", "Attack Mirror" }, controller.FindState("Idle")!.Transitions.Select(t => t.Destination));
        Assert.Equal(0.1f, controller.FindState("Idle")!.Transitions[0].Duration);
        // No defaultState is given, so the first state declared is the entry.
        Assert.Equal("Idle", controller.EntryState!.Name);
    }

    [Fact]
    public void ClipsByName_AndByContentPath_AreShared()
    {
        // A ready-made object, so that Same can prove the states hold this very clip and not an
        // equal one.
        var walk = new AnimationClip("Anim/Walk") { Loop = true, Length = 1.2f };
        var asked = new List<string>();
        (AnimatorController? controller, IReadOnlyList<string> lines) = Read("""
            {
              "clips": { "Hold": { "length": 2, "name": "Hold" }, "Walk": "Anim/Walk" },
              "states": { "A": { "clip": "Hold" }, "B": { "clip": "Hold" }, "C": { "clip": "Walk" }, "D": { "clip": "Anim/Walk" } }
            }
            """, path =>
        {
            // Notes each lookup, so the test can tell which clip names were resolved inside the
            // file and which went out to the caller.
            asked.Add(path);
            return path == "Anim/Walk" ? walk : null;
        });
        Assert.Empty(lines);
        // "Hold" is defined in the file's own "clips", so both states get the one clip parsed
        // there.
        Assert.Same(controller!.FindState("A")!.Clip, controller.FindState("B")!.Clip);
        Assert.Equal(2f, controller.FindState("A")!.Clip!.Length);
        Assert.Same(walk, controller.FindState("C")!.Clip);
        Assert.Same(walk, controller.FindState("D")!.Clip);
        // One request comes from the "Walk" entry and one from state D, which gives the path
        // itself. State C uses the name and asks nothing, and "Hold" is never asked for. The
        // reader does not remember paths, so handing back the same clip twice is up to the
        // function passed in.
        Assert.Equal(new[] { "Anim/Walk", "Anim/Walk" }, asked);
    }

    /// <summary>
    /// Spaces are optional and ignored: "MoveSpeed&lt;-2" is "less than -2", with the minus sign
    /// belonging to the number. Tests without a number carry a threshold of 0.
    /// </summary>
    public static TheoryData<string, AnimatorConditionMode, float> ConditionTexts => new()
    {
        { "Grounded", AnimatorConditionMode.If, 0f },
        { " ! Grounded ", AnimatorConditionMode.IfNot, 0f },
        { "MoveSpeed > 0.1", AnimatorConditionMode.Greater, 0.1f },
        { "MoveSpeed<-2", AnimatorConditionMode.Less, -2f },
        { "State == 3", AnimatorConditionMode.Equals, 3f },
        { "State != 1", AnimatorConditionMode.NotEqual, 1f },
    };

    [Theory]
    [MemberData(nameof(ConditionTexts))]
    public void ConditionTexts_ReadAsModeAndThreshold(string text, AnimatorConditionMode mode, float threshold)
    {
        // No controller is involved, so only the form of the text matters here; whether the
        // parameter exists and fits the test is checked when a whole controller is read.
        AnimatorCondition? c = AnimationContentReader.ParseCondition(text);
        Assert.NotNull(c);
        Assert.Equal(mode, c.Mode);
        Assert.Equal(threshold, c.Threshold);
        Assert.DoesNotContain(c.Parameter, " !<>=");
    }

    [Fact]
    public void ConditionObjects_AreReadToo()
    {
        (AnimatorController? controller, IReadOnlyList<string> lines) = Read("""
            { "parameters": { "State": "int" },
              "states": { "A": { "transitions": [ { "to": "A", "conditions": [ { "parameter": "State", "mode": "Equals", "threshold": 2 } ] } ] } } }
            """);
        Assert.Empty(lines);
        // The object form must end up as the same value as a condition built in code, with
        // parameter, mode and threshold all equal.
        Assert.Equal(new AnimatorCondition("State", AnimatorConditionMode.Equals, 2f), controller!.States[0].Transitions[0].Conditions[0]);
    }

    [Fact]
    public void ClipFile_ReadsOnItsOwn()
    {
        using Engine engine = TestEngine.Create();
        // Here tracks are an array whose items carry their "path", where the other tests use an
        // object keyed by path. The event is the short array form, without the optional argument.
        AnimationClip? clip = AnimationClip.Parse("""
            { "kind": "clip", "loop": true, "tracks": [ { "path": "Door", "euler": [[0, 0, 0, 0], [0.5, 0, 90, 0]] } ],
              "events": [ [0.25, "Creak"] ] }
            """, "Anim/DoorOpen", "content/Anim/DoorOpen.json");
        Assert.Empty(engine.LogLines);
        Assert.Equal("Anim/DoorOpen", clip!.Name);
        Assert.True(clip.Loop);
        // The text gives no length, so it comes from the last key, at 0.5 seconds.
        Assert.Equal(0.5f, clip.Length);
        Assert.Equal("Door", clip.Tracks.Single().Path);
        Assert.Equal(new AnimationEventKey(0.25f, "Creak"), clip.Events.Single());
    }
}
