using System.Text;
using Kovalamaca.Platform;
using Microsoft.Win32.SafeHandles;

namespace Kovalamaca.Platform.Tests.Core;

/// <summary>The two kinds of write the saved data goes through, on a disk that fills up part-way.</summary>
public class DataFilesTests
{
    private static byte[] B(string s) => Encoding.UTF8.GetBytes(s);

    [Theory]
    [InlineData(0)]   // nothing of the new line fits
    [InlineData(7)]   // half of it does
    [InlineData(13)]  // all but its end of line
    public void An_append_that_runs_out_of_room_is_cut_back_to_the_last_whole_line(int room)
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, "a.jsonl");
        var disk = new FullDisk();
        disk.Append(path, B("{\"n\":1}\n"));
        disk.Room = room;
        // The new line is 14 bytes, so with room for 13 the JSON is complete and only its line end
        // is missing. That still has to be cut off, or the next append would continue on the same
        // line.
        Assert.Throws<IOException>(() => disk.Append(path, B("{\"n\":2,\"x\":3}\n")));
        Assert.Equal("{\"n\":1}\n", File.ReadAllText(path));

        disk.Free();
        disk.Append(path, B("{\"n\":2}\n"));
        Assert.Equal("{\"n\":1}\n{\"n\":2}\n", File.ReadAllText(path));
    }

    [Fact]
    public void Appends_of_two_writers_follow_each_other_and_never_overwrite()
    {
        // Each append lands at the end as it is when it is written, not where the file ended when opened.
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, "a.jsonl");
        var one = new DataFiles();
        var two = new DataFiles();
        for (int i = 0; i < 50; i++)
        {
            // The two instances take turns, so an end offset remembered by either would be stale
            // after the other's write and lines would be lost; 2 × 50 appends must give 100 lines.
            one.Append(path, B($"one {i}\n"));
            two.Append(path, B($"two {i}\n"));
        }
        var lines = File.ReadAllLines(path);
        Assert.Equal(100, lines.Length);
        Assert.Equal("two 49", lines[^1]);
    }

    /// <summary>One writer's disk, on which another writer appends to the same file between this one's open and its write.</summary>
    private sealed class AppendedMeanwhile(string path, string other, int? room) : DataFiles
    {
        protected override void WriteBytes(SafeFileHandle handle, ReadOnlySpan<byte> bytes, long offset)
        {
            new DataFiles().Append(path, B(other));
            if (room is int r && r < bytes.Length)
            {
                base.WriteBytes(handle, bytes[..r], offset);
                throw new IOException("No space left on device");
            }
            base.WriteBytes(handle, bytes, offset);
        }
    }

    [Theory]
    [InlineData(null, "old\nother\nours 1\n")] // the append mode puts ours after theirs
    [InlineData(0, "old\nother\n")]             // ours fails at once: theirs stays
    [InlineData(4, "old\nother\n")]             // ours fails half-way: only its half is cut, theirs stays
    public void A_line_appended_between_another_writers_open_and_write_is_never_overwritten_or_cut(int? room, string expected)
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, "a.jsonl");
        File.WriteAllText(path, "old\n");
        var ours = new AppendedMeanwhile(path, "other\n", room);
        if (room is null) ours.Append(path, B("ours 1\n"));
        else Assert.Throws<IOException>(() => ours.Append(path, B("ours 1\n")));
        Assert.Equal(expected, File.ReadAllText(path));
    }

    [Fact]
    public void A_file_appended_to_many_times_keeps_no_descriptor_open()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, "a.jsonl");
        var disk = new FullDisk();
        for (int i = 0; i < 2000; i++)
        {
            // Failed appends too: every tenth runs out of room.
            disk.Room = i % 10 == 9 ? 3 : long.MaxValue;
            try { disk.Append(path, B($"line {i}\n")); }
            catch (IOException) { }
        }
        Assert.Equal(1800, File.ReadAllLines(path).Length);
        Assert.DoesNotContain(Directory.GetFiles("/proc/self/fd"), fd => new FileInfo(fd).LinkTarget == path);
    }

    [Fact]
    public void A_replacement_that_runs_out_of_room_leaves_the_old_file_and_no_temporary_one()
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, "settings.json");
        var disk = new FullDisk();
        disk.Replace(path, B("{\"Level\": 5}\n"));
        // Four bytes cannot hold the 13 of the new content, so the write breaks off part-way.
        disk.Room = 4;
        Assert.Throws<IOException>(() => disk.Replace(path, B("{\"Level\": 6}\n")));
        Assert.Equal("{\"Level\": 5}\n", File.ReadAllText(path));
        Assert.Equal(["settings.json"], Directory.GetFiles(dir.Path).Select(Path.GetFileName));
    }

    public static TheoryData<string> Links => ["a link to a file", "a dangling link", "a link to a link"];

    [Theory]
    [MemberData(nameof(Links))]
    public void A_replacement_through_a_symbolic_link_writes_its_target_and_keeps_the_link(string what)
    {
        using var dir = new TempDir();
        var target = Path.Combine(dir.Path, "real", "settings.json");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        if (what != "a dangling link") File.WriteAllText(target, "old");
        var path = Path.Combine(dir.Path, "settings.json");
        if (what == "a link to a link")
        {
            var middle = Path.Combine(dir.Path, "middle.json");
            File.CreateSymbolicLink(middle, target);
            // A relative link is resolved from the directory that holds it, not from the current
            // directory of the process.
            File.CreateSymbolicLink(path, "middle.json");
        }
        else File.CreateSymbolicLink(path, Path.Combine("real", "settings.json"));

        new DataFiles().Replace(path, B("new"));

        Assert.Equal("new", File.ReadAllText(target));
        // LinkTarget is null for a regular file, so this catches a replacement that was renamed
        // over the link itself.
        Assert.NotNull(new FileInfo(path).LinkTarget);
        Assert.Equal("new", File.ReadAllText(path));
    }

    [Theory]
    [InlineData("link")]      // a link planted at the temporary's name, to a file outside
    [InlineData("leftover")]  // a temporary an earlier, killed write left behind
    public void A_replace_makes_its_temporary_new_and_never_writes_through_what_is_at_its_name(string planted)
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempDir();
        using var outside = new TempDir();
        var path = Path.Combine(dir.Path, "settings.json");
        var elsewhere = Path.Combine(outside.Path, "someone-elses.txt");
        File.WriteAllText(elsewhere, "keep me");
        if (planted == "link") File.CreateSymbolicLink(path + ".tmp", elsewhere);
        else File.WriteAllText(path + ".tmp", "half a settings file");

        new DataFiles().Replace(path, B("{\"Level\":4}"));

        Assert.Equal("{\"Level\":4}", File.ReadAllText(path));
        Assert.Equal("keep me", File.ReadAllText(elsewhere));
        Assert.False(File.Exists(path + ".tmp") || new FileInfo(path + ".tmp").LinkTarget is not null);
    }
}
