/*
 * Runs the whole checker through Checker.Run and judges it by its exit code, its captured text and
 * the files it writes. Each test makes a TempFolder for those files and disposes it at the end.
 * The first test also builds a LinkedContent folder, so that stages can be missing while the
 * shipped ones stay in place. The others look at a picture's header bytes, a table put into a
 * document, and a document that is turned down.
 */
using System.Text.Json;
using Ropefall.Engine.Content;

namespace Ropefall.LevelCheck.Tests;

/// <summary>Which levels a run checks when none are named, and that its figures do not depend on the threads.</summary>
public class CheckRunTests
{
    [Fact]
    public void WithoutALevelList_TheLevelsThatHaveAStageAreChecked_TheSameOnOneThreadAsOnFour()
    {
        // A content folder that holds only the stages of levels 1 and 3.
        string stages = Path.Combine(ContentPaths.FindContentRoot(), "stage");
        (string, string?)[] hidden = Directory.GetFiles(stages, "Stage*.json").Select(Path.GetFileName)
            .Where(f => f is not ("Stage1.json" or "Stage3.json")).Select(f => ("stage/" + f, (string?)null)).ToArray();
        // A null text tells LinkedContent to leave that file out, so only the two stages not
        // listed remain.
        using var content = new LinkedContent(hidden);
        using var folder = new TempFolder();

        string Run(int threads)
        {
            // The thread count is in the file name, so the second run does not write over the
            // first report.
            string json = folder.File($"report-{threads}.json");
            (int code, _, string errors) = Checker.Run("--random", "3", "--seed", "9", "--threads", $"{threads}", "--content", content.Root, "--json", json);
            // Passing the error text as the message shows why the checker failed, which a bare
            // code would not.
            Assert.True(code == 0, errors);
            Assert.Contains("levels without a stage yet, not checked: 2, 4-40", errors, StringComparison.Ordinal);
            return File.ReadAllText(json);
        }

        string one = Run(1);
        // The reports are compared as whole text, so anything in them that varies with the thread
        // count, such as the order of levels, fails here.
        Assert.Equal(one, Run(4));
        using JsonDocument report = JsonDocument.Parse(one);
        Assert.Equal([1, 3], report.RootElement.GetProperty("levels").EnumerateArray().Select(l => l.GetProperty("level").GetInt32()));
        // Level 2 and levels 4 to 40 make 1 + 37 = 38.
        Assert.Equal(38, report.RootElement.GetProperty("notBuilt").GetArrayLength());
    }

    [Fact]
    public void ThePlot_IsWrittenAsAPicture()
    {
        using var folder = new TempFolder();
        string png = folder.File("curve.png");

        (int code, _, string errors) = Checker.Run("--levels", "1", "--random", "1", "--plot", png);

        Assert.True(code == 0, errors);
        byte[] bytes = File.ReadAllBytes(png);
        // These four bytes open the PNG signature. The signature takes 8 bytes, the chunk length 4
        // and the chunk name 4, so the width starts at byte 16 and the height at byte 20.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
        // The header chunk gives the picture's size, big-endian, right after the signature and the chunk's name.
        Assert.Equal((DifficultyPlot.Width, DifficultyPlot.Height),
            (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20))));
    }

    [Fact]
    public void TheTable_IsWrittenIntoADocument_BetweenItsMarks_AndTheRestKept()
    {
        using var folder = new TempFolder();
        string doc = folder.File("levels.md");
        File.WriteAllText(doc, $"# Levels\n\nBefore.\n\n{ReportMarkdown.Begin}\n| an old table |\n{ReportMarkdown.End}\n\nAfter.\n");

        (int code, _, string errors) = Checker.Run("--levels", "1", "--random", "0", "--markdown", doc);

        Assert.True(code == 0, errors);
        string[] lines = File.ReadAllLines(doc);
        Assert.Equal(["# Levels", "", "Before.", "", ReportMarkdown.Begin], lines[..5]);
        // Five lines up to and including the begin mark are kept, so the new table's header is at
        // index 5, and the first level's row at index 7.
        Assert.Equal("| level | idea | ropes | hazards | swipes | win time | robustness | random win | fail rate | checks |", lines[5]);
        Assert.StartsWith("| 1 | cut a rope | 1 | 0 | 1 | ", lines[7], StringComparison.Ordinal);
        Assert.DoesNotContain("| an old table |", lines);
        Assert.Equal([ReportMarkdown.End, "", "After."], lines[^3..]);
    }

    [Fact]
    public void ADocumentWithoutTheMarks_IsRefused_BeforeAnyLevelIsPlayed()
    {
        using var folder = new TempFolder();
        string doc = folder.File("levels.md");
        File.WriteAllText(doc, "# Levels\n");

        (int code, string output, string errors) = Checker.Run("--levels", "1", "--markdown", doc);

        Assert.Equal(2, code);
        Assert.Contains("needs the lines", errors, StringComparison.Ordinal);
        Assert.Equal("", output);
        // The file must be unchanged, since a refused run may not write part of a table into it.
        Assert.Equal("# Levels\n", File.ReadAllText(doc));
    }
}
