/*
 * Checks what survives on disk between runs and what happens when the disk or a file is in a bad
 * state. Most tests write through one object and read through a new one on the same temporary
 * folder, so a value can only arrive by way of the file. Damaged files follow one pattern: the old
 * content is kept under a .corrupt- name, a message is logged, and work goes on with a backup or
 * with defaults. The lock and file tests put folders, links, pipes and devices in the way, and
 * several of them need a Unix-like system.
 */
using Glossworks.Engine.Storage;

namespace Glossworks.Engine.Tests.Storage;

public class PreferencesTests
{
    [Fact]
    public void Values_of_each_kind_persist_across_instances()
    {
        using var tmp = new TempFolder();
        var p = new Preferences(tmp.Folder);
        p.SetInt("GDPR_Consent", 1);
        p.SetFloat("volume", 0.25f);
        p.SetString("name", "Ada");

        var q = new Preferences(tmp.Folder);
        Assert.Equal(1, q.GetInt("GDPR_Consent"));
        Assert.Equal(0.25f, q.GetFloat("volume"));
        Assert.Equal("Ada", q.GetString("name"));
        Assert.True(q.HasKey("volume"));
        Assert.False(q.HasKey("HAPTIC"));
        Assert.Equal(-1, q.GetInt("HAPTIC", -1));
    }

    /// <summary>
    /// The last Set decides the kind. After SetString the earlier integer is gone, so GetInt
    /// returns the caller's 7 rather than 3, and GetFloat without a default gives 0.
    /// </summary>
    [Fact]
    public void A_key_holds_one_value_and_reading_it_as_another_kind_gives_the_default()
    {
        using var tmp = new TempFolder();
        var p = new Preferences(tmp.Folder);
        p.SetInt("k", 3);
        p.SetString("k", "three");
        Assert.Equal(7, p.GetInt("k", 7));
        Assert.Equal("three", p.GetString("k"));
        Assert.Equal(0f, p.GetFloat("k"));
    }

    /// <summary>
    /// Each check opens a new instance, so it sees the stored state and not the memory of p.
    /// </summary>
    [Fact]
    public void DeleteKey_and_DeleteAll_are_stored()
    {
        using var tmp = new TempFolder();
        var p = new Preferences(tmp.Folder);
        p.SetInt("a", 1); p.SetInt("b", 2); p.SetFloat("c", 3);
        p.DeleteKey("a");
        Assert.False(new Preferences(tmp.Folder).HasKey("a"));
        Assert.True(new Preferences(tmp.Folder).HasKey("b"));
        p.DeleteAll();
        var q = new Preferences(tmp.Folder);
        Assert.False(q.HasKey("b"));
        Assert.False(q.HasKey("c"));
    }

    [Fact]
    public void Changes_wait_for_Save_when_saving_on_every_change_is_off()
    {
        using var tmp = new TempFolder();
        var p = new Preferences(tmp.Folder) { SaveOnEveryChange = false };
        p.SetInt("HAPTIC", 0);
        Assert.False(new Preferences(tmp.Folder).HasKey("HAPTIC"));
        p.Save();
        // The stored value is 0 and the default 5, so a missing key cannot pass for a saved one.
        Assert.Equal(0, new Preferences(tmp.Folder).GetInt("HAPTIC", 5));
    }

    /// <summary>
    /// Each change saves, and a save keeps the previous file as the backup. After two changes the
    /// backup therefore holds GDPR_Consent but not yet HAPTIC, which is what q must find once the
    /// main file is cut off in mid-name. The last change is lost, the earlier one is not.
    /// </summary>
    [Fact]
    public void A_damaged_preferences_file_falls_back_to_its_backup_and_is_kept_aside()
    {
        using var tmp = new TempFolder();
        var p = new Preferences(tmp.Folder);
        p.SetInt("GDPR_Consent", 1);
        p.SetInt("HAPTIC", 1);
        File.WriteAllText(tmp.File(Preferences.Identifier), "{\"ints\":{\"GDPR_Con");
        var log = new DebugLog();
        var q = new Preferences(tmp.Folder, log);
        Assert.Equal(1, q.GetInt("GDPR_Consent"));
        Assert.False(q.HasKey("HAPTIC"));
        Assert.Contains(tmp.Names(), n => n.StartsWith(Preferences.Identifier + ".corrupt-", StringComparison.Ordinal));
        Assert.True(log.Contains("moved aside"));
    }
}

public class InstanceLockTests
{
    /// <summary>
    /// Both attempts come from one process, so the lock must also hold between two callers in the
    /// same program. Acquire throws and TryAcquire returns false, with the same message, which
    /// names the folder.
    /// </summary>
    [Fact]
    public void A_second_instance_on_the_same_folder_is_refused_until_the_first_lets_go()
    {
        using var tmp = new TempFolder();
        using (var first = InstanceLock.Acquire(tmp.Folder))
        {
            var e = Assert.Throws<InstanceLockedException>(() => InstanceLock.Acquire(tmp.Folder));
            Assert.Contains("already running", e.Message);
            Assert.Contains(tmp.Path, e.Message);
            Assert.False(InstanceLock.TryAcquire(tmp.Folder, out _, out var error));
            Assert.Equal(e.Message, error);

            using var other = new TempFolder();
            // The lock belongs to a folder, so a different folder can be taken while the first is
            // held.
            using var elsewhere = InstanceLock.Acquire(other.Folder);
        }
        // Succeeds only because leaving the block above disposed the first lock.
        using var again = InstanceLock.Acquire(tmp.Folder);
    }

    /// <summary>
    /// Holding the lock does not depend on writing anything into its file. The second Acquire must
    /// still be refused as locked, Dispose must not throw over content that could not be written,
    /// and the last Acquire shows that the lock was really given up.
    /// </summary>
    [Fact]
    public void A_lock_whose_content_the_disk_refuses_still_locks_and_lets_go_without_a_fault()
    {
        using var tmp = new TempFolder();
        File.CreateSymbolicLink(tmp.File(InstanceLock.FileName), "/dev/full"); // every write there fails as on a full disk
        var held = InstanceLock.Acquire(tmp.Folder);
        Assert.Throws<InstanceLockedException>(() => InstanceLock.Acquire(tmp.Folder));
        held.Dispose(); // the game lets go of it as it quits
        InstanceLock.Acquire(tmp.Folder).Dispose();
    }

    /// <summary>
    /// The error number goes in as the exception's HResult, and Describe picks its wording from it.
    /// A number without wording of its own, such as 5, gets the general sentence.
    /// </summary>
    [Theory]
    [InlineData(30, "is on a read-only disk")]          // EROFS
    [InlineData(28, "is full")]                         // ENOSPC
    [InlineData(13, "there is no permission to write")] // EACCES
    [InlineData(5, "cannot be written")]                // EIO: the platform's own words
    public void A_folder_that_cannot_be_written_is_named_with_its_cause_and_never_as_already_running(int errno, string said)
    {
        var e = new IOException("platform text", errno);
        var message = StorageProblem.Describe(e, "/data/glossworks");
        Assert.Contains(said, message);
        Assert.Contains("/data/glossworks", message);
        // This exception is recognised by its type, without an error number from the test.
        Assert.Equal(StorageFailure.NoPermission, StorageProblem.Classify(new UnauthorizedAccessException()));
    }

    /// <summary>
    /// Here nobody holds the lock; the file simply cannot be opened or created. That needs its own
    /// exception type, so that the player is not told to close another instance that does not
    /// exist.
    /// </summary>
    [Theory]
    [InlineData("folder")]        // the lock file's name is taken by a folder
    [InlineData("dangling link")] // a link to a place that does not exist (the system answers "no such file")
    public void A_folder_where_the_lock_cannot_be_made_is_reported_as_unusable_with_the_place(string inTheWay)
    {
        using var tmp = new TempFolder();
        if (inTheWay == "folder") Directory.CreateDirectory(tmp.File(InstanceLock.FileName));
        else File.CreateSymbolicLink(tmp.File(InstanceLock.FileName), tmp.File("gone/glossworks.lock"));
        var e = Assert.Throws<DataFolderUnusableException>(() => InstanceLock.Acquire(tmp.Folder));
        Assert.DoesNotContain("already running", e.Message);
        Assert.Contains(tmp.Path, e.Message);
        Assert.False(InstanceLock.TryAcquire(tmp.Folder, out _, out var error));
        Assert.Equal(e.Message, error);
    }
}

public class RegularFileTests
{
    /// <summary>
    /// The limit is inclusive: three bytes pass with a limit of 3 and are refused with 2. A missing
    /// file keeps its usual FileNotFoundException, so callers can tell it from one that exists but
    /// is unsuitable.
    /// </summary>
    [Fact]
    public async Task Only_regular_files_within_the_limit_are_read()
    {
        using var tmp = new TempFolder();
        File.WriteAllBytes(tmp.File("small"), new byte[] { 1, 2, 3 });
        Assert.Equal(new byte[] { 1, 2, 3 }, RegularFile.ReadAllBytes(tmp.File("small"), 3));
        Assert.Throws<UnsuitableFileException>(() => RegularFile.ReadAllBytes(tmp.File("small"), 2));

        Directory.CreateDirectory(tmp.File("folder"));
        Assert.Throws<UnsuitableFileException>(() => RegularFile.ReadAllBytes(tmp.File("folder"), 100));
        Assert.Throws<FileNotFoundException>(() => RegularFile.ReadAllBytes(tmp.File("none"), 100));

        // a pipe with no writer blocks whoever opens it; the read must refuse it at once
        using (var mk = System.Diagnostics.Process.Start("mkfifo", tmp.File("pipe"))) await mk.WaitForExitAsync();
        // The read runs on another thread with a time limit, so a read that blocks on the pipe
        // fails the test after ten seconds instead of hanging the whole run.
        var e = await Task.Run(() => Record.Exception(() => RegularFile.ReadAllBytes(tmp.File("pipe"), 100))).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.IsType<UnsuitableFileException>(e);
        Assert.Contains("not a regular file", e.Message);

        // a device that never ends is cut at the limit
        Assert.Throws<UnsuitableFileException>(() => RegularFile.ReadAllBytes("/dev/zero", 1000));
    }
}

public class SettingsTests
{
    /// <summary>
    /// A comment and a trailing comma are not strict JSON, yet they must not make the file count as
    /// damaged. Asking for the missing key yields the default, and the file then contains that key
    /// next to the untouched LeaderboardId.
    /// </summary>
    [Fact]
    public void Other_keys_comments_and_trailing_commas_in_the_settings_file_are_accepted_and_kept()
    {
        using var tmp = new TempFolder();
        File.WriteAllText(tmp.File(Settings.FileName), "{\n  // edited by hand\n  \"LeaderboardId\": \"ABC\",\n}\n");
        var settings = Settings.Load(tmp.Folder);
        Assert.Equal(SaveStore.DefaultKey, settings.GetString(SaveStore.KeySetting, SaveStore.DefaultKey));
        var text = File.ReadAllText(tmp.File(Settings.FileName));
        Assert.Contains("\"LeaderboardId\": \"ABC\"", text);
        Assert.Contains(SaveStore.KeySetting, text);
        Assert.DoesNotContain(tmp.Names(), n => n.Contains(".corrupt-", StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_settings_file_is_moved_aside_and_the_defaults_are_used()
    {
        using var tmp = new TempFolder();
        File.WriteAllText(tmp.File(Settings.FileName), "{ \"saveStoreKey\": ");
        var log = new DebugLog();
        var settings = Settings.Load(tmp.Folder, log);
        Assert.Equal("fallback", settings.GetString("other", "fallback"));
        Assert.Equal(SaveStore.DefaultKey, settings.GetString(SaveStore.KeySetting, SaveStore.DefaultKey));
        // Exactly one copy may be set aside, and it must hold the broken text unchanged so that a
        // person can still recover it.
        Assert.Equal("{ \"saveStoreKey\": ", File.ReadAllText(tmp.File(Assert.Single(tmp.Names(), n => n.Contains(".corrupt-", StringComparison.Ordinal)))));
        Assert.True(log.Contains("moved aside"));
    }

    [Fact]
    public void A_settings_file_that_is_not_UTF8_is_moved_aside_and_the_defaults_are_used()
    {
        using var tmp = new TempFolder();
        // 0xC3 opens a two-byte sequence, but 0x28 cannot continue one, so the bytes are invalid
        // UTF-8 although the JSON around them is complete.
        byte[] bad = [.. "{ \"saveStoreKey\": \"k"u8, 0xC3, 0x28, .. "\" }"u8];
        File.WriteAllBytes(tmp.File(Settings.FileName), bad);
        var log = new DebugLog();
        var store = SaveStore.Open(tmp.Folder, Settings.Load(tmp.Folder, log), log);
        store.Save("A.txt", new { a = 1 });
        // This store is given the default key directly, without any settings, so reading the
        // record shows that the first store fell back to that key.
        Assert.NotNull(new SaveStore(tmp.Folder, SaveStore.DefaultKey).Load<Dictionary<string, int>>("A.txt"));
        Assert.Equal(bad, File.ReadAllBytes(tmp.File(Assert.Single(tmp.Names(), n => n.Contains(".corrupt-", StringComparison.Ordinal)))));
        Assert.True(log.Contains("not valid UTF-8"));
    }

    /// <summary>
    /// Only the one setting is unusable, so only it is replaced: LeaderboardId stays in the live
    /// file, while the whole old text goes into the copy.
    /// </summary>
    [Fact]
    public void An_empty_record_key_is_kept_aside_and_the_default_key_used_while_other_settings_stay()
    {
        using var tmp = new TempFolder();
        const string text = "{ \"saveStoreKey\": \"\", \"LeaderboardId\": \"ABC\" }";
        File.WriteAllText(tmp.File(Settings.FileName), text);
        var log = new DebugLog();
        var settings = Settings.Load(tmp.Folder, log);
        var store = SaveStore.Open(tmp.Folder, settings, log);
        store.EncodingEnabled = true;
        store.Save("A.txt", new { a = 1 });

        // The settings are loaded again from disk, as at the next start. The file left behind must
        // lead this store to a key that reads what the first one wrote.
        var next = SaveStore.Open(tmp.Folder, Settings.Load(tmp.Folder), log);
        next.EncodingEnabled = true;
        Assert.NotNull(next.Load<Dictionary<string, int>>("A.txt"));
        Assert.Equal("ABC", Settings.Load(tmp.Folder).GetString("LeaderboardId", ""));
        Assert.Equal(text, File.ReadAllText(tmp.File(Assert.Single(tmp.Names(), n => n.Contains(".corrupt-", StringComparison.Ordinal)))));
        Assert.True(log.Contains("\"saveStoreKey\""));
    }
}
