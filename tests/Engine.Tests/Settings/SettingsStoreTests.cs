/*
 * Exercises SettingsStore, and PlayerPrefs on top of it, against real files in a temporary
 * directory made for each test. Most tests write through one store and then open a second on the
 * same path, because only a fresh store shows what reached the disk. Tests that hold a
 * SettingsStore call Save themselves, while changes made through PlayerPrefs are mostly left for
 * Host.Step to write at the end of the frame. Damaged, oversized or endless files are put in place
 * before the store opens, and the tests then look at the logged errors, the copy set aside as
 * .corrupt and whether saving still works.
 */
using System.Runtime.InteropServices;
using System.Text;
using Engine.Settings;

namespace Engine.Tests.Settings;

public sealed class SettingsStoreTests : HostTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the fresh Guid keeps cases from seeing
    /// each other's files.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "engine-settings-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(dir, "settings.json");

    public SettingsStoreTests() => Directory.CreateDirectory(dir);

    /// <summary>
    /// PlayerPrefs is static, so a path chosen by one test would outlast it. It is switched away
    /// first, while the directory still exists.
    /// </summary>
    public override void Dispose()
    {
        PlayerPrefs.Use(null);
        base.Dispose();
        // A directory that can't be removed because of an IOException is left behind and doesn't
        // fail the test.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Typed_values_round_trip_and_survive_a_new_store_on_the_same_file()
    {
        var s = new SettingsStore(FilePath);
        s.SetInt("coins", -42);
        // 0.1 has no exact binary form, so the exact comparison below holds only if the written
        // text loses no precision.
        s.SetFloat("volume", 0.1f);
        // Non-ASCII characters, quotes and a line break are what JSON escaping could damage on the
        // way out or back.
        s.SetString("name", "小农场 \"quoted\"\n");
        s.Save();

        var again = new SettingsStore(FilePath);
        Assert.Equal(-42, again.GetInt("coins"));
        Assert.Equal(0.1f, again.GetFloat("volume"));
        Assert.Equal("小农场 \"quoted\"\n", again.GetString("name"));
        // Loading values from disk must not count as a change waiting to be saved.
        Assert.False(again.IsDirty);
    }

    [Fact]
    public void A_key_read_as_another_type_or_missing_gives_the_default()
    {
        var s = new SettingsStore(FilePath);
        // The text would parse as the number 12, but the stored type decides, so GetInt gives the
        // default 7.
        s.SetString("text", "12");
        Assert.Equal(7, s.GetInt("text", 7));
        Assert.Equal(1.5f, s.GetFloat("nothing", 1.5f));
        Assert.Equal("none", s.GetString("nothing", "none"));
    }

    [Fact]
    public void HasKey_and_DeleteKey()
    {
        var s = new SettingsStore(FilePath);
        s.SetInt("a", 1);
        Assert.True(s.HasKey("a"));
        s.Save();
        s.DeleteKey("a");
        Assert.False(s.HasKey("a"));
        // The first Save put the key on disk, so this one has to take it out of the file as well
        // as out of memory.
        s.Save();
        Assert.False(new SettingsStore(FilePath).HasKey("a"));
    }

    [Fact]
    public void Save_replaces_the_file_leaving_no_temporary_and_only_the_owner_may_read_it()
    {
        var s = new SettingsStore(FilePath);
        s.SetInt("a", 1);
        s.Save();
        // The second Save meets an existing file, which is the case where it has to be replaced
        // and not just created.
        s.SetInt("a", 2);
        s.Save();
        Assert.False(File.Exists(FilePath + ".tmp"));
        Assert.Equal(["settings.json"], Directory.GetFiles(dir).Select(Path.GetFileName));
        // Unix modes can't be read on Windows, where GetUnixFileMode throws.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FilePath));
    }

    [Fact]
    public void An_interrupted_write_leaves_the_old_file_intact_and_is_retried()
    {
        PlayerPrefs.Use(FilePath);
        PlayerPrefs.SetInt("coins", 1);
        PlayerPrefs.Save();
        var before = File.ReadAllBytes(FilePath);

        // A directory where the temporary file goes makes the write fail before the rename.
        Directory.CreateDirectory(FilePath + ".tmp");
        // The new value stays in memory while the write fails on each of the five frames. The file
        // keeps its old bytes, so a fresh store still reads 1.
        PlayerPrefs.SetInt("coins", 2);
        Host.Step(5);
        Assert.Equal(before, File.ReadAllBytes(FilePath));
        // reported once, not every frame it is retried
        Assert.Single(Errors, e => e.Contains("Settings could not be written"));
        Assert.Equal(1, new SettingsStore(FilePath).GetInt("coins"));

        Directory.Delete(FilePath + ".tmp");
        // Nothing is set again here. The change still pending from before is written as soon as
        // the path is free.
        Host.Step();
        Assert.Equal(2, new SettingsStore(FilePath).GetInt("coins"));
    }

    [Fact]
    public void Changes_are_written_at_the_end_of_the_frame()
    {
        PlayerPrefs.Use(FilePath);
        PlayerPrefs.SetString("k", "v");
        Assert.False(File.Exists(FilePath));
        Host.Step();
        Assert.Equal("v", new SettingsStore(FilePath).GetString("k"));
    }

    /// <summary>
    /// The cases fall into two groups: text that is no complete JSON, such as the third one, which
    /// lacks its last two braces, and valid JSON of the wrong shape. The latter includes an array
    /// at the root, an unknown type name, and a value given as the number 5 where the text "5" is
    /// expected.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("not json at all")]
    [InlineData("{\"version\":1,\"values\":{\"coins\":{\"t\":\"int\",\"v\":\"5\"}")]
    [InlineData("[1,2,3]")]
    [InlineData("null")]
    [InlineData("{\"version\":1,\"values\":[]}")]
    [InlineData("{\"version\":1,\"values\":{\"coins\":{\"t\":\"blob\",\"v\":\"5\"}}}")]
    [InlineData("{\"version\":1,\"values\":{\"coins\":{\"t\":\"int\",\"v\":5}}}")]
    [InlineData("{\"version\":1,\"values\":{\"coins\":7}}")]
    public void A_corrupt_or_truncated_file_is_logged_kept_aside_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(FilePath, content);
        var s = new SettingsStore(FilePath);
        // Some cases hold a readable coins entry, but nothing is salvaged from a file that fails
        // as a whole.
        Assert.False(s.HasKey("coins"));
        Assert.Contains(Errors, e => e.Contains("could not be read"));
        Assert.Equal(content, File.ReadAllText(FilePath + ".corrupt"));

        // The store must stay usable after the failure, and its next Save puts a good file at the
        // original path.
        s.SetInt("coins", 3);
        s.Save();
        Assert.Equal(3, new SettingsStore(FilePath).GetInt("coins"));
    }

    [Fact]
    public void A_key_or_value_over_its_cap_is_refused_when_set_and_the_store_keeps_what_it_had()
    {
        var s = new SettingsStore(FilePath);
        s.SetString("token", "old");
        s.Save();
        // One character over the cap is enough to be refused. The refusal must come before
        // anything changes, which is why the old value is still there and the store isn't dirty
        // afterwards.
        var e = Assert.Throws<ArgumentException>(() => s.SetString("token", new string('x', SettingsStore.MaxValueLength + 1)));
        Assert.Contains("'token'", e.Message);
        Assert.Throws<ArgumentException>(() => s.SetString(new string('k', SettingsStore.MaxKeyLength + 1), "v"));
        Assert.Throws<ArgumentException>(() => s.SetInt(new string('k', SettingsStore.MaxKeyLength + 1), 1));
        Assert.Equal("old", s.GetString("token"));
        Assert.False(s.IsDirty);

        // A value of exactly the maximum length is still accepted, and must also pass the check
        // made on reading.
        s.SetString("board", new string('b', SettingsStore.MaxValueLength));
        s.Save();
        var again = new SettingsStore(FilePath);
        Assert.Equal(SettingsStore.MaxValueLength, again.GetString("board").Length);
        Assert.Equal("old", again.GetString("token"));
    }

    [Fact]
    public void A_full_store_refuses_more_and_what_it_holds_is_always_written_and_read_back()
    {
        PlayerPrefs.Use(FilePath);
        // the text that grows most when written (each character escaped to six bytes)
        var big = new string('长', SettingsStore.MaxValueLength);
        // Counts the accepted values, so the keys in the store run from k0 to k(stored - 1). The
        // loop has no other end than the ArgumentException of a full store.
        var stored = 0;
        while (true)
        {
            try { PlayerPrefs.SetString("k" + stored, big); }
            catch (ArgumentException) { break; }
            stored++;
        }
        Assert.InRange(stored, 6, 8);
        // The refused value was too big for the room left, but a small one still fits, and the
        // frame must then write everything without an error.
        PlayerPrefs.SetInt("small", 1);
        Host.Step();
        Assert.Empty(Errors);
        Assert.InRange(new FileInfo(FilePath).Length, 1, SettingsStore.MaxFileBytes);

        var again = new SettingsStore(FilePath);
        Assert.Equal(big, again.GetString("k" + (stored - 1)));
        Assert.Equal(1, again.GetInt("small"));
        Assert.False(File.Exists(FilePath + ".corrupt"));
        // deleting makes room again
        again.DeleteKey("k0");
        // Deleting k0 frees just enough for an equal value. With 6 to 8 values stored the new key
        // is also two characters long, so the entry is no larger than the one removed.
        again.SetString("k" + stored, big);
    }

    [Fact]
    public void A_file_over_its_cap_is_moved_aside_unread_and_the_store_starts_empty()
    {
        // SetLength gives the file its size without writing content, one byte more than the store
        // accepts.
        using (var f = new FileStream(FilePath, FileMode.Create)) f.SetLength(SettingsStore.MaxFileBytes + 1);
        var s = new SettingsStore(FilePath);
        Assert.False(s.HasKey("coins"));
        Assert.Contains(Errors, e => e.Contains("over the"));
        // The full length shows that the file was moved whole and not cut down or rewritten.
        Assert.Equal(SettingsStore.MaxFileBytes + 1, new FileInfo(FilePath + ".corrupt").Length);
        Assert.False(File.Exists(FilePath));
        s.SetInt("coins", 3);
        s.Save();
        Assert.Equal(3, new SettingsStore(FilePath).GetInt("coins"));
    }

    [Fact]
    public void A_file_holding_a_value_over_its_cap_is_set_aside_like_a_corrupt_one()
    {
        // The coins entry is valid, but one value over the cap makes the store reject the whole
        // file, coins included.
        File.WriteAllText(FilePath, "{\"version\":1,\"values\":{\"coins\":{\"t\":\"int\",\"v\":\"5\"},\"big\":{\"t\":\"text\",\"v\":\""
            + new string('x', SettingsStore.MaxValueLength + 1) + "\"}}}");
        var s = new SettingsStore(FilePath);
        Assert.False(s.HasKey("coins"));
        Assert.Contains(Errors, e => e.Contains("could not be read"));
        Assert.True(File.Exists(FilePath + ".corrupt"));
    }

    [Fact]
    public void A_file_starting_with_a_byte_order_mark_is_read_like_one_without()
    {
        var s = new SettingsStore(FilePath);
        s.SetInt("coins", 5);
        s.SetString("name", "小农场");
        s.Save();
        // Puts the UTF-8 byte order mark in front of a file the store wrote itself, so the mark is
        // the only difference.
        File.WriteAllBytes(FilePath, [.. Encoding.UTF8.Preamble, .. File.ReadAllBytes(FilePath)]);

        var again = new SettingsStore(FilePath);
        Assert.Equal(5, again.GetInt("coins"));
        Assert.Equal("小农场", again.GetString("name"));
        Assert.Empty(Errors);
        Assert.False(File.Exists(FilePath + ".corrupt"), "a file with a byte order mark is no corrupt file");
    }

    [Fact]
    public void A_link_to_a_settings_file_is_read_through()
    {
        var target = Path.Combine(dir, "elsewhere.json");
        var s = new SettingsStore(target);
        s.SetInt("coins", 7);
        s.Save();
        // The path given to the store is now a link, which must not be mistaken for something with
        // nothing to read.
        File.CreateSymbolicLink(FilePath, target);

        Assert.Equal(7, new SettingsStore(FilePath).GetInt("coins"));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Creates a named pipe through the C library. Mode 0x180 is octal 600, read and write for the
    /// owner.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    public static TheoryData<string> NothingToRead => new() { "empty file", "pipe", "link to /dev/zero", "link to nothing" };

    [Theory]
    [MemberData(nameof(NothingToRead))]
    public async Task What_holds_nothing_to_read_is_not_waited_on_and_a_regular_file_takes_its_place(string what)
    {
        // Windows has no libc to make the pipe with, so the cases pass there without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        switch (what)
        {
            case "empty file": File.WriteAllBytes(FilePath, []); break;
            case "pipe": Assert.Equal(0, mkfifo(FilePath, 0x180)); break;
            case "link to /dev/zero": File.CreateSymbolicLink(FilePath, "/dev/zero"); break;
            case "link to nothing": File.CreateSymbolicLink(FilePath, Path.Combine(dir, "gone.json")); break;
        }

        // a pipe with no writer would block its reader for good, /dev/zero never ends
        var opening = Task.Run(() => new SettingsStore(FilePath));
        // Racing the constructor against a 20 second delay turns an endless read into a failed
        // test instead of a hung run.
        Assert.True(await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(20))) == opening, "the store read from the " + what + " and did not come back");
        // The task has already finished, so this only fetches the store, or rethrows what its
        // constructor threw.
        var s = await opening;
        Assert.Contains(Errors, e => e.Contains("nothing to read"));
        Assert.False(File.Exists(FilePath + ".corrupt"), "nothing is set aside from the " + what);

        s.SetInt("coins", 3);
        s.Save();
        // A null LinkTarget proves that Save replaced the link itself and did not write through it
        // to the target.
        Assert.Null(new FileInfo(FilePath).LinkTarget);
        Assert.Equal(3, new SettingsStore(FilePath).GetInt("coins"));
    }

    [Fact]
    public void Binary_garbage_does_not_throw()
    {
        // The byte 0xFF occurs nowhere in valid UTF-8, so this content fails as text before its
        // JSON shape matters.
        File.WriteAllBytes(FilePath, [0xFF, 0xFE, 0x00, 0x7B, 0x22, 0xC3]);
        var s = new SettingsStore(FilePath);
        Assert.False(s.HasKey("x"));
        Assert.NotEmpty(Errors);
    }
}
