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
        Assert.Equal(0, new Preferences(tmp.Folder).GetInt("HAPTIC", 5));
    }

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
            using var elsewhere = InstanceLock.Acquire(other.Folder);
        }
        using var again = InstanceLock.Acquire(tmp.Folder);
    }
}

public class SettingsTests
{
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
        Assert.Equal("{ \"saveStoreKey\": ", File.ReadAllText(tmp.File(Assert.Single(tmp.Names(), n => n.Contains(".corrupt-", StringComparison.Ordinal)))));
        Assert.True(log.Contains("moved aside"));
    }
}
