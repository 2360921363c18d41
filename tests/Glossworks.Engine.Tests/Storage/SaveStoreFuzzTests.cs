/*
 * Saves a record twice, so that the identifier holds the newer one and its .bak file the older,
 * then overwrites files with the output of Damage and loads through SaveStore.LoadDetailed in a
 * loop. The three tests differ in what is damaged: the sealed record alone, record and backup
 * together, or a record in plain JSON. A load moves unusable files aside, so each round writes its
 * damage afresh and ends with RemoveCorruptCopies. Fixed seeds repeat the same random draws for
 * files of the same length.
 */
using Glossworks.Engine.Storage;

namespace Glossworks.Engine.Tests.Storage;

/// <summary>Random damage to a stored record: the load never throws, never touches the backup, and recovers it.</summary>
public class SaveStoreFuzzTests
{
    private const string Id = "UserData.txt";

    /// <summary>One random kind of damage: a truncation, one to four byte flips, or both.</summary>
    private static byte[] Damage(byte[] good, Random rng)
    {
        byte[] bad;
        switch (rng.Next(3))
        {
            case 0:
                // The length runs from 0 to one less than the whole, so this case always loses at
                // least one byte and can give an empty file.
                bad = good[..rng.Next(good.Length)];
                break;
            case 1:
                bad = (byte[])good.Clone();
                // The mask is 1 to 255, never 0, so each flip changes its byte. Two flips can
                // still hit the same byte with the same mask and restore it, which is why callers
                // compare the result with the good bytes.
                for (int i = 0, n = 1 + rng.Next(4); i < n; i++) bad[rng.Next(bad.Length)] ^= (byte)(1 + rng.Next(255));
                break;
            default:
                // At least one byte is kept, because the flip on the next line needs a valid
                // index.
                bad = good[..(1 + rng.Next(good.Length - 1))];
                bad[rng.Next(bad.Length)] ^= (byte)(1 << rng.Next(8));
                break;
        }
        return bad;
    }

    private static void RemoveCorruptCopies(TempFolder tmp)
    {
        foreach (var f in Directory.GetFiles(tmp.Path, "*.corrupt-*")) File.Delete(f);
    }

    [Fact]
    public void Sealed_record_damaged_at_random_loads_the_intact_backup()
    {
        using var tmp = new TempFolder();
        var store = new SaveStore(tmp.Folder, SaveStore.DefaultKey, new DebugLog { MaxRecent = 50 }) { EncodingEnabled = true };
        store.Save(Id, new SampleRecord { level = 41, name = "backup" });
        // The second save turns level 41 into the backup, so a loaded 41 proves that the value
        // came from there and not from the damaged 42.
        store.Save(Id, new SampleRecord { level = 42, name = "current" });
        var good = File.ReadAllBytes(tmp.File(Id));
        var backup = File.ReadAllBytes(tmp.File(Id + ".bak"));
        var rng = new Random(20260101);

        for (int i = 0; i < 3000; i++)
        {
            var bad = Damage(good, rng);
            if (bad.AsSpan().SequenceEqual(good)) continue; // a flip that cancelled itself out
            File.WriteAllBytes(tmp.File(Id), bad);

            var result = store.LoadDetailed<SampleRecord>(Id);

            Assert.True(result.Status == RecordLoadStatus.RecoveredFromBackup, $"case {i}: {result.Status} for {bad.Length} bytes");
            Assert.Equal(41, result.Value!.level);
            Assert.Equal("backup", result.Value.name);
            Assert.Equal(backup, File.ReadAllBytes(tmp.File(Id + ".bak")));
            // The copy set aside must hold the damaged bytes exactly. Assert.Single also relies on
            // only the record having been moved, not its backup.
            Assert.Equal(bad, File.ReadAllBytes(Assert.Single(result.MovedAside)));
            RemoveCorruptCopies(tmp);
        }
    }

    [Fact]
    public void Damaged_record_and_damaged_backup_never_throw_and_keep_both_aside()
    {
        using var tmp = new TempFolder();
        var store = new SaveStore(tmp.Folder, SaveStore.DefaultKey, new DebugLog { MaxRecent = 50 }) { EncodingEnabled = true };
        store.Save(Id, new SampleRecord { level = 1 });
        store.Save(Id, new SampleRecord { level = 2 });
        var good = File.ReadAllBytes(tmp.File(Id));
        var goodBackup = File.ReadAllBytes(tmp.File(Id + ".bak"));
        var rng = new Random(7);

        for (int i = 0; i < 600; i++)
        {
            var bad = Damage(good, rng);
            var badBackup = Damage(goodBackup, rng);
            // Both files must really differ from their good versions; if either were intact, the
            // load could succeed and Unreadable would be the wrong expectation.
            if (bad.AsSpan().SequenceEqual(good) || badBackup.AsSpan().SequenceEqual(goodBackup)) continue;
            File.WriteAllBytes(tmp.File(Id), bad);
            File.WriteAllBytes(tmp.File(Id + ".bak"), badBackup);

            var result = store.LoadDetailed<SampleRecord>(Id);

            Assert.Equal(RecordLoadStatus.Unreadable, result.Status);
            Assert.Null(result.Value);
            Assert.Equal(2, result.MovedAside.Count);
            RemoveCorruptCopies(tmp);
        }
    }

    [Fact]
    public void Plain_record_damaged_at_random_never_throws_and_never_touches_the_backup()
    {
        // without the seal some damage still parses; the load may return it, but must not fail or harm the backup
        using var tmp = new TempFolder();
        var store = new SaveStore(tmp.Folder, SaveStore.DefaultKey, new DebugLog { MaxRecent = 50 }) { EncodingEnabled = false };
        store.Save(Id, new SampleRecord { level = 5 });
        store.Save(Id, new SampleRecord { level = 6 });
        var good = File.ReadAllBytes(tmp.File(Id));
        var backup = File.ReadAllBytes(tmp.File(Id + ".bak"));
        var rng = new Random(99);

        for (int i = 0; i < 2000; i++)
        {
            File.WriteAllBytes(tmp.File(Id), Damage(good, rng));
            var result = store.LoadDetailed<SampleRecord>(Id);
            Assert.NotEqual(RecordLoadStatus.Unreadable, result.Status);
            Assert.NotNull(result.Value);
            // Level 5 was saved first and is therefore the backup. When the damaged JSON still
            // parses, its level can be anything and is not checked.
            if (result.Status == RecordLoadStatus.RecoveredFromBackup) Assert.Equal(5, result.Value!.level);
            Assert.Equal(backup, File.ReadAllBytes(tmp.File(Id + ".bak")));
            RemoveCorruptCopies(tmp);
        }
    }
}
