/*
 * Runs AtomicFile.WriteAllText in a real temporary folder and judges it by what is left on disk.
 * One test plants a symbolic link beside the target; the other has two threads replace one file at
 * the same time. xunit builds a new instance for each test, so no test sees another's folder.
 */
namespace Ropefall.Engine.Tests.Platform;

/// <summary>How a file is replaced: beside it under a name of its own, never through a link, never half-written.</summary>
public sealed class AtomicFileTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void ALinkPlantedAtTheOldTemporaryName_IsNeitherWrittenThroughNorMovedIntoPlace()
    {
        string file = folder.File("data", "record.json");
        string victim = folder.File("victim.txt");
        File.WriteAllText(victim, "not yours");
        Directory.CreateDirectory(folder.File("data"));
        // A writer that opened this fixed name would overwrite victim.txt through the link, and
        // renaming it into place would make record.json itself a link.
        File.CreateSymbolicLink(file + ".tmp", victim);

        AtomicFile.WriteAllText(file, "{\"a\":1}");

        Assert.Equal("not yours", File.ReadAllText(victim));
        Assert.Null(new FileInfo(file).LinkTarget);
        Assert.Equal("{\"a\":1}", File.ReadAllText(file));
    }

    [Fact]
    public void TwoWritersOnOneFile_NeverStopEachOther_AndTheFileIsAlwaysOneWholeRecord()
    {
        string file = folder.File("record.json");
        AtomicFile.WriteAllText(file, "start");
        var failures = new List<Exception>();
        var seen = new HashSet<string>();

        void Writer(string text)
        {
            for (int i = 0; i < 300; i++)
            {
                try
                {
                    AtomicFile.WriteAllText(file, text);
                    string now = File.ReadAllText(file);
                    lock (seen) seen.Add(now);
                }
                catch (IOException ex)
                {
                    lock (failures) failures.Add(ex);
                }
            }
        }

        var a = new Thread(() => Writer("{\"writer\":\"a\"}"));
        var b = new Thread(() => Writer("{\"writer\":\"b\"}"));
        a.Start();
        b.Start();
        a.Join();
        b.Join();

        Assert.Empty(failures);
        // Each thread reads only after a write of its own, so "start" can no longer turn up, and a
        // torn read would be a third string.
        Assert.Subset(new HashSet<string> { "{\"writer\":\"a\"}", "{\"writer\":\"b\"}" }, seen);
        // A temporary file left by any of the 600 writes would be a second entry.
        Assert.Equal(["record.json"], Directory.GetFileSystemEntries(folder.Path).Select(Path.GetFileName));
    }
}
