/*
 * Checks SaveStore against real files in a TempFolder: what a save writes, what a load returns,
 * and what happens to files that cannot be used. Most tests save through one store from NewStore
 * and load through a second one, so the result has to come from disk and not from memory. Damage
 * is made by writing straight to the record's path between the two. SampleRecord supplies the
 * data, and its initial values matter, since a field that is not loaded keeps them.
 */
using System.Text;
using System.Text.Json;
using Glossworks.Engine.Storage;

namespace Glossworks.Engine.Tests.Storage;

/// <summary>
/// Serves as a dictionary key in SampleRecord, to show that enum keys are stored by name: Second,
/// not 1.
/// </summary>
public enum SampleKind { First = 0, Second = 1 }

/// <summary>
/// Mixes public fields with one property, so that both kinds of member have to be serialized.
/// Adding or renaming a member means changing SampleFieldNames as well.
/// </summary>
public sealed class SampleRecord
{
    public int version = 3;
    public long level = 12;
    public float percent = 37.5f;
    public string name = "sample";
    public List<string> items = new() { "lipstick_0", "lasergun_0" };
    public Dictionary<SampleKind, string> map = new() { [SampleKind.Second] = "lasergun_0" };
    /// <summary>
    /// The fraction of 1234567 ticks uses all seven decimal places of a second, so rounding to
    /// milliseconds would show. The hour, 02:30 on the last Sunday of March, is skipped by the
    /// clocks in much of Europe, so a detour through UTC could shift it there.
    /// </summary>
    public DateTime localTime = new DateTime(2026, 3, 29, 2, 30, 15, DateTimeKind.Local).AddTicks(1234567);
    /// <summary>
    /// One tick short of midnight on New Year's Eve: rounding up at all would move the value into
    /// the next year.
    /// </summary>
    public DateTime utcTime = new DateTime(2025, 12, 31, 23, 59, 59, DateTimeKind.Utc).AddTicks(9999999);
    /// <summary>
    /// A leap day plus a single tick of 100 ns, with a Kind that is neither local nor UTC and must
    /// come back as such.
    /// </summary>
    public DateTime unspecifiedTime = new DateTime(2024, 2, 29, 0, 0, 0, DateTimeKind.Unspecified).AddTicks(1);
    public int Counted { get; set; } = 5;
}

public class SaveStoreTests
{
    private const string Id = "Sample.txt";
    /// <summary>
    /// Has to match the public members of SampleRecord. The test sorts both sides, so the order
    /// here is free.
    /// </summary>
    private static readonly string[] SampleFieldNames = { "version", "level", "percent", "name", "items", "map", "localTime", "utcTime", "unspecifiedTime", "Counted" };
    private static readonly string[] BadOneAndTwo = { "bad one", "bad two" };
    private static readonly string[] BadZeroToTwo = { "bad 0", "bad 1", "bad 2" };

    /// <summary>
    /// Each call builds an independent store over the same folder. Two stores can read each other's
    /// sealed records only if their keys are equal, which the default key ensures unless a test
    /// passes its own.
    /// </summary>
    private static SaveStore NewStore(TempFolder tmp, bool encoding, DebugLog? log = null, string key = SaveStore.DefaultKey) =>
        new(tmp.Folder, key, log ?? new DebugLog()) { EncodingEnabled = encoding };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_record_round_trips_every_field_and_point_in_time_exactly(bool encoding)
    {
        using var tmp = new TempFolder();
        var store = NewStore(tmp, encoding);
        // These values are easy to lose: long.MaxValue does not survive a conversion to double,
        // NaN has no number form in JSON, and -7 differs from the property's default of 5.
        var original = new SampleRecord { level = long.MaxValue, percent = float.NaN, Counted = -7 };
        store.Save(Id, original);

        var back = NewStore(tmp, encoding).Load<SampleRecord>(Id)!;
        Assert.Equal(original.level, back.level);
        Assert.True(float.IsNaN(back.percent));
        Assert.Equal(original.items, back.items);
        Assert.Equal(original.map, back.map);
        Assert.Equal(-7, back.Counted);
        foreach (var (a, b) in new[] { (original.localTime, back.localTime), (original.utcTime, back.utcTime), (original.unspecifiedTime, back.unspecifiedTime) })
        {
            // Ticks and Kind are compared one by one because DateTime equality looks at the ticks
            // alone and would accept a changed Kind.
            Assert.Equal(a.Ticks, b.Ticks);
            Assert.Equal(a.Kind, b.Kind);
        }
    }

    [Fact]
    public void Fields_are_stored_under_their_own_names_in_plain_json_when_encoding_is_off()
    {
        using var tmp = new TempFolder();
        NewStore(tmp, encoding: false).Save(Id, new SampleRecord());
        using var doc = JsonDocument.Parse(File.ReadAllBytes(tmp.File(Id)));
        var names = doc.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        Assert.Equal(SampleFieldNames.Order(StringComparer.Ordinal), names.Order(StringComparer.Ordinal));
        // The key is looked up by the enum member's name, which ties the file to that name:
        // renaming the member would change the stored format.
        Assert.Equal("lasergun_0", doc.RootElement.GetProperty("map").GetProperty("Second").GetString());
    }

    [Fact]
    public void With_encoding_on_nothing_of_the_record_is_readable_in_the_file()
    {
        using var tmp = new TempFolder();
        NewStore(tmp, encoding: true).Save(Id, new SampleRecord { name = "very-visible-name" });
        var text = Encoding.UTF8.GetString(File.ReadAllBytes(tmp.File(Id)));
        Assert.DoesNotContain("very-visible-name", text);
        Assert.DoesNotContain("lipstick_0", text);
    }

    [Fact]
    public void Every_save_keeps_the_previous_record_as_backup_and_leaves_no_temporary_file()
    {
        using var tmp = new TempFolder();
        var store = NewStore(tmp, encoding: true);
        store.Save(Id, new SampleRecord { level = 1 });
        // The first save has nothing to back up, so the folder holds the record alone. Comparing
        // the full list of names also rules out a leftover temporary file.
        Assert.Equal(new[] { Id }, tmp.Names());
        store.Save(Id, new SampleRecord { level = 2 });
        store.Save(Id, new SampleRecord { level = 3 });
        Assert.Equal(new[] { Id, Id + ".bak" }, tmp.Names());

        // With the record gone, Exists and Load fall back to the backup. That holds level 2, the
        // record before the last save, not level 1.
        File.Delete(tmp.File(Id));
        Assert.True(store.Exists(Id));
        Assert.Equal(2, NewStore(tmp, encoding: true).Load<SampleRecord>(Id)!.level);
    }

    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "empty", Array.Empty<byte>() },
        { "garbage", Encoding.UTF8.GetBytes("not a record at all") },
        { "plain json while encoding is on", Encoding.UTF8.GetBytes("{\"level\":99}") },
        { "header only", Encoding.ASCII.GetBytes("GWR1") },
        { "json array", Encoding.UTF8.GetBytes("[1,2,3]") },
        // the reader skips a property name it cannot match: the field would quietly keep its default
        { "sealed, with invalid UTF-8 in a property name", SealedBytes([.. "{\"version\":3,\"le"u8, 0xFF, .. "vel\":99}"u8]) },
    };

    /// <summary>
    /// Produces a record whose seal is valid but whose content is not, so the failure must come
    /// from reading the JSON. It needs the same key and identifier as the test that loads it; with
    /// others the authentication would fail first and the case would test something else. The
    /// folder is not written to here.
    /// </summary>
    private static byte[] SealedBytes(byte[] json) =>
        new SaveStore(new DataFolder(Path.GetTempPath()), SaveStore.DefaultKey).Seal(json, Id);

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_record_is_moved_aside_and_the_backup_is_used(string what, byte[] damaged)
    {
        using var tmp = new TempFolder();
        var store = NewStore(tmp, encoding: true);
        store.Save(Id, new SampleRecord { level = 10 });
        // This save puts level 10 into the backup, the value expected after the damage.
        store.Save(Id, new SampleRecord { level = 11 });
        var backupBytes = File.ReadAllBytes(tmp.File(Id + ".bak"));
        File.WriteAllBytes(tmp.File(Id), damaged);

        var log = new DebugLog();
        var result = NewStore(tmp, encoding: true, log).LoadDetailed<SampleRecord>(Id);

        Assert.Equal(RecordLoadStatus.RecoveredFromBackup, result.Status);
        Assert.Equal(10, result.Value!.level);
        Assert.Equal(backupBytes, File.ReadAllBytes(tmp.File(Id + ".bak")));
        var aside = Assert.Single(result.MovedAside);
        Assert.StartsWith(tmp.File(Id + ".corrupt-"), aside);
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        // Recovery returns the backup's value without writing it back as the main record, so the
        // record's own path stays empty until the next save.
        Assert.False(File.Exists(tmp.File(Id)), what);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("moved aside", StringComparison.Ordinal));
    }

    [Fact]
    public void A_record_sealed_under_another_key_or_name_fails_authentication()
    {
        using var tmp = new TempFolder();
        // There is no backup after a single save, so a load with the wrong key has nothing to fall
        // back on and reports exactly one problem.
        NewStore(tmp, encoding: true, key: "first-key").Save(Id, new SampleRecord());
        var other = NewStore(tmp, encoding: true, key: "second-key").LoadDetailed<SampleRecord>(Id);
        Assert.Equal(RecordLoadStatus.Unreadable, other.Status);
        // The wording of the problem shows that the seal was refused, rather than that decoded
        // bytes failed to parse.
        Assert.Contains("integrity", other.Problems.Single());

        // a sealed record copied under another identifier is refused too
        NewStore(tmp, encoding: true).Save("A.txt", new SampleRecord());
        // The copy is byte for byte and the key is the same, so the identifier is the only thing
        // that differs. Null here shows that the seal covers the name too.
        File.Copy(tmp.File("A.txt"), tmp.File("B.txt"));
        Assert.Null(NewStore(tmp, encoding: true).Load<SampleRecord>("B.txt"));
    }

    [Fact]
    public void When_record_and_backup_are_both_unusable_both_are_kept_and_the_result_is_unreadable()
    {
        using var tmp = new TempFolder();
        File.WriteAllText(tmp.File(Id), "bad one");
        File.WriteAllText(tmp.File(Id + ".bak"), "bad two");
        var result = NewStore(tmp, encoding: true).LoadDetailed<SampleRecord>(Id);
        Assert.Equal(RecordLoadStatus.Unreadable, result.Status);
        Assert.Null(result.Value);
        Assert.Equal(2, result.MovedAside.Count);
        // The texts are sorted before the comparison, so the order in which the two files are
        // moved aside does not matter.
        Assert.Equal(BadOneAndTwo, result.MovedAside.Select(File.ReadAllText).Order());
        Assert.False(NewStore(tmp, encoding: true).Exists(Id));
        // The earlier load has already taken both files away, so a repeated load finds nothing and
        // says Missing instead of Unreadable.
        Assert.Equal(RecordLoadStatus.Missing, NewStore(tmp, encoding: true).LoadDetailed<SampleRecord>(Id).Status);
    }

    [Fact]
    public void Saving_over_an_unusable_record_does_not_push_the_good_backup_out()
    {
        using var tmp = new TempFolder();
        var first = NewStore(tmp, encoding: true);
        first.Save(Id, new SampleRecord { level = 1 });
        first.Save(Id, new SampleRecord { level = 2 });
        // Holds level 1. An ordinary save would replace it with the current record, which by then
        // is the damaged text.
        var goodBackup = File.ReadAllBytes(tmp.File(Id + ".bak"));
        File.WriteAllText(tmp.File(Id), "damaged while the game was not looking");

        // a store that never loaded the record saves straight away
        NewStore(tmp, encoding: true).Save(Id, new SampleRecord { level = 3 });

        Assert.Equal(goodBackup, File.ReadAllBytes(tmp.File(Id + ".bak")));
        Assert.Equal(3, NewStore(tmp, encoding: true).Load<SampleRecord>(Id)!.level);
        // The damaged text is not lost either: the save sets it aside as one corrupt copy before
        // the new record takes its place.
        Assert.Single(tmp.Names(), n => n.StartsWith(Id + ".corrupt-", StringComparison.Ordinal));
    }

    [Fact]
    public void Corrupt_copies_never_overwrite_each_other()
    {
        using var tmp = new TempFolder();
        // With the clock standing still, a time stamp cannot tell the three copies apart, so the
        // store has to find a free name by other means.
        var fixedNow = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        var store = new SaveStore(tmp.Folder, SaveStore.DefaultKey, new DebugLog(), () => fixedNow) { EncodingEnabled = true };
        for (int i = 0; i < 3; i++)
        {
            // Each load moves the file away, so the next round writes a new one under the same
            // identifier.
            File.WriteAllText(tmp.File(Id), "bad " + i);
            Assert.Null(store.Load<SampleRecord>(Id));
        }
        var kept = tmp.Names().Where(n => n.Contains(".corrupt-", StringComparison.Ordinal)).Select(n => File.ReadAllText(tmp.File(n))).Order();
        Assert.Equal(BadZeroToTwo, kept);
    }

    [Fact]
    public void Delete_removes_record_and_backup()
    {
        using var tmp = new TempFolder();
        var store = NewStore(tmp, encoding: true);
        store.Save(Id, new SampleRecord());
        // The second save creates the backup; without it the test would not show that Delete
        // removes that file as well.
        store.Save(Id, new SampleRecord());
        store.Delete(Id);
        Assert.False(store.Exists(Id));
        Assert.Empty(tmp.Names());
    }

    [Fact]
    public void KeepCopy_leaves_the_record_in_place_and_copies_it_byte_for_byte()
    {
        using var tmp = new TempFolder();
        var store = NewStore(tmp, encoding: true);
        store.Save(Id, new SampleRecord { version = 99 });
        // The tag becomes part of the copy's name, as in Sample.txt.v99- followed by more text.
        // The method returns the full path, or null when there is no record to copy.
        var copy = store.KeepCopy(Id, "v99")!;
        Assert.StartsWith(tmp.File(Id + ".v99-"), copy);
        Assert.Equal(File.ReadAllBytes(tmp.File(Id)), File.ReadAllBytes(copy));
        Assert.Null(store.KeepCopy("Nothing.txt", "v1"));
    }

    [Theory]
    [InlineData("../UserData.txt")]
    [InlineData("sub/UserData.txt")]
    [InlineData("..")]
    [InlineData("")]
    public void Identifiers_are_plain_file_names(string identifier)
    {
        using var tmp = new TempFolder();
        var store = NewStore(tmp, encoding: true);
        // Assert.Throws accepts this exact exception type and no derived one, so
        // ArgumentNullException or ArgumentOutOfRangeException would fail the test.
        Assert.Throws<ArgumentException>(() => store.Save(identifier, new SampleRecord()));
        Assert.Throws<ArgumentException>(() => store.Load<SampleRecord>(identifier));
    }

    [Fact]
    public void The_key_comes_from_the_settings_file_and_never_reaches_the_log()
    {
        using var tmp = new TempFolder();
        const string secret = "s3cret-key-from-settings";
        // The settings file must exist before Settings.Load runs, since the store takes its key
        // when it is opened.
        File.WriteAllText(tmp.File(Settings.FileName), "{\"" + SaveStore.KeySetting + "\":\"" + secret + "\"}");
        var log = new DebugLog();
        var store = SaveStore.Open(tmp.Folder, Settings.Load(tmp.Folder, log), log);
        store.EncodingEnabled = true;
        store.Save(Id, new SampleRecord());
        // The broken record makes the load log something. Without it the log could be empty, and
        // finding no secret in it would prove nothing.
        File.WriteAllText(tmp.File(Id), "broken");
        store.Load<SampleRecord>(Id);
        Assert.NotEmpty(log.Lines);
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains(secret, StringComparison.Ordinal));

        // the record is sealed with that key, not the default one
        store.Save(Id, new SampleRecord());
        Assert.Null(NewStore(tmp, encoding: true).Load<SampleRecord>(Id));
    }

    [Fact]
    public void A_missing_key_setting_is_written_with_its_default()
    {
        using var tmp = new TempFolder();
        // The returned store is not needed: opening it is what writes the missing setting to the
        // file.
        SaveStore.Open(tmp.Folder, Settings.Load(tmp.Folder));
        using var doc = JsonDocument.Parse(File.ReadAllText(tmp.File(Settings.FileName)));
        Assert.Equal(SaveStore.DefaultKey, doc.RootElement.GetProperty(SaveStore.KeySetting).GetString());
    }
}
