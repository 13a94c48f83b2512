/*
 * Checks what FileKinds does with the different things that can stand at a path in a Unix file
 * system. One test puts an obstacle at the temporary name, calls CreateTemp, writes through the
 * stream and then inspects both the new file and the obstacle. The other asks OutputProblem
 * whether a path may be written to and compares the answer. Both work in a TempFolder, pick the
 * obstacle by the text of the test case, and are skipped on Windows.
 */
using System.Diagnostics;
using Tovarin.Engine.Storage;

namespace Tovarin.Engine.Tests.Storage;

/// <summary>What stands at a data file's temporary name when a save begins, and what the save's file is then.</summary>
public class FileKindTests
{
    /// <summary>
    /// Runs the mkfifo command, so it must be on the PATH; a failed start or a non-zero exit fails
    /// the test here and not later in a confusing way.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    [Theory]
    [InlineData("nothing")]
    [InlineData("a file a killed run left")]
    [InlineData("a pipe")]
    [InlineData("a link to another file")]
    [InlineData("a folder")]
    public void A_saves_temporary_file_is_made_new_and_never_written_through_what_stood_at_its_name(string what)
    {
        if (OperatingSystem.IsWindows())
            throw Xunit.Sdk.SkipException.ForSkip("pipes and links in the file system are Unix's here");
        using var dir = new TempFolder();
        var path = dir.Combine("data.json");
        var temp = path + ".tmp";
        var other = dir.Write("other.txt", "someone else's");
        // "nothing" has no case on purpose: the temporary name then stays free.
        switch (what)
        {
            // Longer than the "new" written later, so opening it without truncating would leave a
            // tail and fail the content check.
            case "a file a killed run left": File.WriteAllText(temp, "a long cut-off write from before"); break;
            case "a pipe": MakeFifo(temp); break; // an open for writing would wait for a reader
            case "a link to another file": File.CreateSymbolicLink(temp, other); break;
            // The inner folder makes the obstacle non-empty, and its survival is checked at the
            // end.
            case "a folder": Directory.CreateDirectory(Path.Combine(temp, "inside")); break;
        }

        string name;
        using (var stream = FileKinds.CreateTemp(path, out var note))
        {
            stream.Write("new"u8);
            // The name is taken from the stream because it differs from temp when a folder is in
            // the way.
            name = stream.Name;
            Assert.Equal(what == "a folder", note != null);
        }

        Assert.Equal(FileKind.Regular, FileKinds.Of(name));
        // A link at the name could still lead to a regular file, so the name itself is checked for
        // not being a link.
        Assert.Null(new FileInfo(name).LinkTarget);
        Assert.Equal("new", File.ReadAllText(name));
        Assert.Equal("someone else's", File.ReadAllText(other));
        if (what == "a folder")
        {
            Assert.NotEqual(temp, name);
            Assert.True(Directory.Exists(Path.Combine(temp, "inside")), "the folder in the way was touched");
        }
        else
            Assert.Equal(temp, name);
    }

    [Theory]
    [InlineData("a file", "")]
    [InlineData("nothing", "")]
    [InlineData("/dev/null", "")]
    [InlineData("a folder", "is a folder")]
    [InlineData("a pipe", "is a pipe")]
    public void A_file_to_write_may_be_a_file_nothing_yet_or_a_device_but_not_a_folder_or_a_pipe(string what, string problem)
    {
        if (OperatingSystem.IsWindows())
            throw Xunit.Sdk.SkipException.ForSkip("pipes and devices in the file system are Unix's");
        using var dir = new TempFolder();
        var path = what == "/dev/null" ? what : dir.Combine("out");
        if (what == "a file") File.WriteAllText(path, "");
        if (what == "a folder") Directory.CreateDirectory(path);
        if (what == "a pipe") MakeFifo(path);
        var answer = FileKinds.OutputProblem(path);
        // An empty problem in the test data stands for a null answer, meaning the path may be
        // written.
        if (problem == "")
            Assert.Null(answer);
        else
            Assert.Contains(problem, answer);
    }
}
