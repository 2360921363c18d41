/*
 * Checks the exit code and printed text of RecordsReport against save files in a temporary folder.
 * A test lets the controllers of a PlayerDataFixture world write the records, plants damaged files
 * where it needs them, and then runs the report on the folder path alone. The codes checked are 0
 * when the records could be shown, 1 when a record was unreadable and 2 when the report could not
 * start. A run can change the folder, since unreadable files are moved aside.
 */
using Glossworks.Engine.Storage;
using Glossworks.Game.Gallery;
using Glossworks.Game.PlayerData;

namespace Glossworks.Game.Tests.PlayerData;

public class RecordsReportTests
{
    private static (int code, string text) Run(string dir)
    {
        var w = new StringWriter();
        int code = RecordsReport.Run(dir, w);
        return (code, w.ToString());
    }

    [Fact]
    public void Both_records_are_printed_decoded_and_indented()
    {
        using var f = new PlayerDataFixture();
        UserDataController.getController(f.World).initialize();
        UserDataController.getController(f.World).addPrimaryCurrency(31415);
        GalleryManager.getInstance(f.World).initialize();
        GalleryManager.getInstance(f.World).SaveExoticLevelToGallery(4, 8, 120);

        var (code, text) = Run(f.FolderPath);

        Assert.Equal(0, code);
        Assert.Contains("== UserData.txt ==", text);
        // The two leading spaces pin the indented layout, so this fails if the record is printed
        // on one line.
        Assert.Contains("  \"primaryCurrency\": 31415,", text);
        Assert.Contains("\"lasergun_0\"", text);
        Assert.Contains("== GalleryData.txt ==", text);
        Assert.Contains("\"_name\": \"Exotic_Photo_4\"", text);
        Assert.DoesNotContain("Problem", text);
        Assert.DoesNotContain(SaveStore.DefaultKey, text);
    }

    [Theory]
    [InlineData("an empty record key", new byte[] { 0x7B, 0x22, 0x73, 0x61, 0x76, 0x65, 0x53, 0x74, 0x6F, 0x72, 0x65, 0x4B, 0x65, 0x79, 0x22, 0x3A, 0x22, 0x22, 0x7D })] // {"saveStoreKey":""}
    [InlineData("bytes that are not UTF-8", new byte[] { 0x7B, 0x22, 0xC3, 0x28, 0x22, 0x3A, 0x31, 0x7D })]
    public void A_bad_settings_file_does_not_stop_the_report(string what, byte[] settings)
    {
        using var f = new PlayerDataFixture();
        UserDataController.getController(f.World).initialize();
        // Written after initialize has stored the record under normal settings, so only the report
        // meets the damaged file.
        File.WriteAllBytes(f.FileOf(Settings.FileName), settings);

        var (code, text) = Run(f.FolderPath);

        Assert.True(code == 0, what + ": " + text);
        Assert.Contains("\"level\": 1", text);
        Assert.Single(f.Names(), n => n.StartsWith(Settings.FileName + ".corrupt-", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unreadable_record_is_named_with_the_file_it_was_moved_to()
    {
        using var f = new PlayerDataFixture();
        var c = UserDataController.getController(f.World);
        c.initialize();
        // This second save turns the first one, with 0 diamonds, into UserData.txt.bak, which the
        // report falls back to below.
        c.addPrimaryCurrency(5);
        File.WriteAllText(f.FileOf("UserData.txt"), "{ clearly not sealed");
        // The gallery was never saved here, so it has no backup and the report must say that
        // nothing usable is stored.
        File.WriteAllText(f.FileOf("GalleryData.txt"), "");

        var (code, text) = Run(f.FolderPath);

        Assert.Equal(1, code);
        var aside = Assert.Single(f.Names(), n => n.StartsWith("UserData.txt.corrupt-", StringComparison.Ordinal));
        Assert.Contains("Problem: UserData.txt is not sealed although encoding is on; it was moved aside to " + aside, text);
        Assert.Contains("the backup UserData.txt.bak", text);
        Assert.Contains("\"primaryCurrency\": 0", text); // the backup's content
        Assert.Contains("Problem: GalleryData.txt is empty; it was moved aside to GalleryData.txt.corrupt-", text);
        Assert.Contains("Nothing usable is stored", text);
    }

    [Fact]
    public void A_missing_folder_or_a_running_game_stops_the_report_with_a_message()
    {
        var missing = Path.Combine(Path.GetTempPath(), "glossworks-none-" + Guid.NewGuid().ToString("N"));
        var (code, text) = Run(missing);
        Assert.Equal(2, code);
        Assert.Contains("does not exist", text);
        // The report must not create the folder it was asked to read.
        Assert.False(Directory.Exists(missing));

        using var f = new PlayerDataFixture();
        // Held until the test ends and released before the fixture deletes the folder, as using
        // variables are disposed in reverse order.
        using var running = InstanceLock.Acquire(f.Folder);
        (code, text) = Run(f.FolderPath);
        Assert.Equal(2, code);
        Assert.Contains("already running", text);
    }
}
