/*
 * Checks how a swipe plan is read from JSON, shifted in time, turned into a pointer and loaded
 * from files. Most tests go through Parse, which returns the plan together with its problems, each
 * written as a JSON path and a message. Two kinds of problem are kept apart: a bad step, screen or
 * root discards the plan, while an unknown member or a bad idea is reported and the rest survives.
 * The file tests create an engine as well, because they read its log lines.
 */
using System.Numerics;
using Ropefall.Engine.Content;
using Ropefall.Engine.Input;
using Ropefall.Game.Level;
using static Ropefall.Game.Level.SwipePlan;

namespace Ropefall.Game.Tests.Level;

public class SwipePlanTests
{
    /// <summary>
    /// The JSON document is disposed on return while the plan lives on, so the plan must hold its
    /// own values and not elements of the document.
    /// </summary>
    private static (SwipePlan? Plan, List<string> Errors) Parse(string json)
    {
        var errors = new List<string>();
        using var doc = ContentJson.Parse(json);
        SwipePlan? plan = Read(doc.RootElement, (path, problem) => errors.Add($"{path}: {problem}"));
        return (plan, errors);
    }

    /// <summary>
    /// The comment and the trailing comma are deliberate input: both must be accepted. The first
    /// swipe's move and release share the time 1.5, so equal times count as being in order.
    /// </summary>
    private const string TwoSwipes = """
        { "kind": "plan", "screen": [270, 480], // half the default picture
          "steps": [ ["press", 1, 10, 100], ["move", 1.5, 110, 100], ["release", 1.5, 110, 100],
                     ["press", 3, 50, 50], ["release", 3.25, 60, 40], ] }
        """;

    [Fact]
    public void APlan_PlaysThroughAScriptedPointer_ScaledToTheScreen()
    {
        SwipePlan plan = Parse(TwoSwipes).Plan!;
        Assert.Equal(2, plan.SwipeCount);
        Assert.Equal(3.25f, plan.Duration);

        float now = 0f;
        // The pointer asks for the time through the closure, so At sets now before it reads. Going
        // from 270 x 480 to 540 x 960 doubles both axes: the press at (10, 100) is read at (20,
        // 200).
        ScriptedPointer pointer = plan.ToPointer(() => now, new Vector2(540f, 960f));
        PointerSample At(float t)
        {
            now = t;
            return pointer.Read();
        }

        Assert.False(At(0.5f).Held);
        PointerSample press = At(1f);
        Assert.True(press.Pressed && press.Held);
        Assert.Equal(new Vector2(20f, 200f), press.Position);
        Assert.Equal(new Vector2(120f, 200f), At(1.25f).Position);   // halfway, doubled
        PointerSample up = At(1.5f);
        Assert.True(up.Released && !up.Held);
        Assert.Equal(new Vector2(220f, 200f), up.Position);
        Assert.True(At(3f).Pressed);
        // The last step is at 3.25, so a release is still reported by the first read after its
        // time, even when no read falls on it exactly.
        Assert.True(At(3.3f).Released);
        Assert.True(pointer.IsFinished);
    }

    [Fact]
    public void Shifting_MovesOneSwipeOrAll_AndNeverBeforeTheStart()
    {
        SwipePlan plan = Parse(TwoSwipes).Plan!;

        // Swipes count from 0, so swipe 1 is the pair at 3 and 3.25, and the three steps of swipe
        // 0 keep their times.
        Assert.Equal(new[] { 1f, 1.5f, 1.5f, 3.05f, 3.3f }, plan.Shifted(0.05f, swipe: 1).Steps.Select(s => s.Time));
        Assert.Equal(new[] { 0.95f, 1.45f, 1.45f, 3f, 3.25f }, plan.Shifted(-0.05f, swipe: 0).Steps.Select(s => s.Time));
        // The first press would land at 1 - 1.25 = -0.25 and is held at 0; the others move the
        // full amount, such as 1.5 to 0.25 and 3 to 1.75.
        Assert.Equal(new[] { 0f, 0.25f, 0.25f, 1.75f, 2f }, plan.Shifted(-1.25f).Steps.Select(s => s.Time));
        // Swipe 0 would then run from 3 to 3.5, past the second press at 3, which breaks the time
        // order.
        Assert.Throws<ArgumentException>(() => plan.Shifted(2f, swipe: 0));
    }

    [Theory]
    [InlineData("[1, 2]", "$: expected an object")]
    [InlineData("""{ "steps": [["tap", 1, 0, 0]] }""", "$.steps[0][0]: unknown step \"tap\"")]
    [InlineData("""{ "steps": [["press", 1, 0]] }""", "$.steps[0]: a step is")]
    [InlineData("""{ "steps": [["press", -1, 0, 0]] }""", "$.steps[0][1]: a step's time must be 0 or more")]
    [InlineData("""{ "steps": [["press", 2, 0, 0], ["release", 1, 0, 0]] }""", "$.steps[1][1]: steps must come in time order")]
    [InlineData("""{ "screen": [0, 960], "steps": [] }""", "$.screen: the screen size must be positive")]
    [InlineData("""{ "steps": {} }""", "$.steps: expected an array of steps")]
    public void ABadPlan_IsRefused_WithTheProblemAndWhere(string json, string expected)
    {
        (SwipePlan? plan, List<string> errors) = Parse(json);

        Assert.Null(plan);
        Assert.Contains(errors, e => e.StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void AnUnknownMember_IsReported_AndTheRestOfThePlanKept()
    {
        (SwipePlan? plan, List<string> errors) = Parse("""{ "kind": "plan", "speed": 2, "steps": [["press", 0, 1, 2]] }""");

        // The lone press counts as a swipe although no release follows it.
        Assert.Equal(1, plan!.SwipeCount);
        Assert.Equal(DefaultScreen, plan.Screen);
        Assert.Equal(["$.speed: unknown member \"speed\" of a plan"], errors);
    }

    [Theory]
    [InlineData("\"  cut order \"", "cut order", null)]
    [InlineData("\"\"", null, "$.idea: the idea is a few words in a string, got an empty one")]
    [InlineData("4", null, "$.idea: the idea is a few words in a string, got a number")]
    public void TheIdea_IsRead_KeptThroughShifts_AndABadOneReported(string value, string? idea, string? error)
    {
        (SwipePlan? plan, List<string> errors) = Parse($$"""{ "idea": {{value}}, "steps": [["press", 1, 1, 2]] }""");

        // The plan is there in all three cases: a bad idea costs only the idea, which becomes
        // null, and a good one loses its outer spaces.
        Assert.Equal(idea, plan!.Idea);
        Assert.Equal(idea, plan.Shifted(0.05f).Idea);
        Assert.Equal(error is null ? [] : [error], errors);
    }

    [Fact]
    public void EveryStoredWinningPlan_NamesItsLevelsIdea()
    {
        ResourceStore store = Ropefall.Game.Shell.GameBoot.CreateStore();
        // Only the last extension is cut off, so "Stage1.careless.json" becomes "Stage1.careless"
        // and the filter can still see the suffix.
        string[] plans = Directory.GetFiles(Path.Combine(store.Root, "plans"), "Stage*.json")
            .Select(f => Path.GetFileNameWithoutExtension(f)).Where(n => !n.EndsWith(".careless", StringComparison.Ordinal)).ToArray();

        // Assert.All passes on an empty list, so a wrong folder would otherwise go unnoticed.
        Assert.NotEmpty(plans);
        Assert.All(plans, n => Assert.True(store.Load<SwipePlan>("plans/" + n)?.Idea is not null,
            $"plans/{n} names no idea: add \"idea\": \"a few words\" (the level checker fails without it)"));
    }

    [Fact]
    public void PlanFiles_LoadFromTheStoresTheKindIsRegisteredWith_Only()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("Stage1.json"), TwoSwipes);
        using Engine.Engine engine = TestEngine.Create();
        var plain = new ResourceStore(folder.Path);
        var game = new ResourceStore(folder.Path);
        RegisterKind(game);
        // Registering the same kind twice on one store must do no harm.
        RegisterKind(game);

        Assert.Equal(2, game.Load<SwipePlan>("Stage1")?.SwipeCount);
        // Registration belongs to one store: the plain one reads the same folder, yet gives null,
        // and without a log line.
        Assert.Null(plain.Load<SwipePlan>("Stage1"));
        Assert.Empty(engine.LogLines);
    }

    [Fact]
    public void APlanFileThatIsNotJson_IsRefused_WithOneLineCountingFromOne()
    {
        using var folder = new TempFolder();
        string file = folder.File("Broken.json").Replace('\\', '/');
        File.WriteAllText(file, "{ \"steps\": [],\n  \"screen\": }");
        using Engine.Engine engine = TestEngine.Create();

        Assert.Null(FromFile(file));
        Assert.Equal($"error: {file}: line 2, column 13: not valid JSON: '}}' is an invalid start of a value",
            Assert.Single(engine.LogLines));
    }
}
