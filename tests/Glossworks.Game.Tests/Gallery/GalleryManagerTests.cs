/*
 * Checks the gallery manager, which keeps a record of finished and still open pictures in a save
 * file and their photos as PNG files in the GalleryImages folder. A test opens a PlayerDataFixture
 * with its own data folder and world, starts the manager, saves or updates entries, and then looks
 * at three places: the entry object, the record read from disk by a fresh store, and the photo
 * file. Photo and record are written separately, and the failure tests break one or the other to
 * show what is kept and what the player is told.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Imaging;
using Glossworks.Engine.Storage;
using Glossworks.Game.Gallery;
using Glossworks.Game.Tests.PlayerData;

namespace Glossworks.Game.Tests.Gallery;

/// <summary>A renderer that "renders" a fixed picture; enough to see the read-back path used.</summary>
public sealed class PictureRenderer : IRenderBackend
{
    public PictureRenderer(Texture2D picture) { this.picture = picture; }
    public readonly Texture2D picture;
    /// <summary>
    /// Textures are logged in the order they were read, so a test can check that the right one was
    /// used and how often.
    /// </summary>
    public readonly List<RenderTexture> readBack = new();
    public void RenderCamera(Camera camera) { }
    /// <summary>
    /// A copy is returned, so a caller that changes the pixels cannot alter the picture for the
    /// next read.
    /// </summary>
    public Texture2D ReadPixels(RenderTexture texture) { readBack.Add(texture); return picture.Copy(); }
    public (int width, int height) ScreenSize => (540, 960);
}

public class GalleryManagerTests
{
    /// <summary>
    /// Name of the record in the save store; its backup and temporary file have the same name with
    /// .bak and .tmp added.
    /// </summary>
    private const string Id = "GalleryData.txt";

    /// <summary>
    /// Fills an opaque picture of one colour, four bytes per pixel in the order red, green, blue,
    /// alpha. The first pixel's red is then overwritten with 1, so colour checks elsewhere read
    /// bytes 4 to 6, the second pixel.
    /// </summary>
    private static Texture2D Photo(byte r, byte g, byte b, int size = 512)
    {
        var t = new Texture2D(size, size);
        for (int i = 0; i < t.pixels.Length; i += 4) { t.pixels[i] = r; t.pixels[i + 1] = g; t.pixels[i + 2] = b; t.pixels[i + 3] = 255; }
        t.pixels[0] = 1; // top-left marker, to see the orientation is kept
        return t;
    }

    private static GalleryManager Started(PlayerDataFixture f)
    {
        // Encoding is switched on before initialize, because that call already loads the record or
        // writes an empty one.
        f.Store.EncodingEnabled = true;
        var m = GalleryManager.getInstance(f.World);
        m.initialize();
        return m;
    }

    /// <summary>
    /// Reads the file directly and not through the manager, so a mistake in the manager's own
    /// loading cannot hide one in its saving.
    /// </summary>
    private static PngImage ReadPhoto(PlayerDataFixture f, string name) =>
        Png.Decode(File.ReadAllBytes(Path.Combine(f.FolderPath, "GalleryImages", name + ".png")));

    [Fact]
    public void First_start_stores_an_empty_gallery_and_a_stored_one_is_loaded_without_a_write()
    {
        using var f = new PlayerDataFixture();
        var m = Started(f);
        Assert.Empty(m.gallery!.ImagesList);
        // A fresh store reads from disk; the manager's list alone would not prove that the empty
        // gallery was written.
        Assert.Empty(f.FreshStore().Load<GalleryData>(Id)!.ImagesList);

        // A second save after the one at start, so that both the record and its backup exist and
        // can be compared later.
        m.SaveExoticLevelToGallery(2, 9, 150);
        var bytes = File.ReadAllBytes(f.FileOf(Id));
        var backup = File.ReadAllBytes(f.FileOf(Id + ".bak"));

        // A second fixture on the same folder plays the next start of the game.
        using var next = new PlayerDataFixture(f.FolderPath);
        var again = Started(next);
        Assert.Equal("Exotic_Photo_2", Assert.Single(again.gallery!.ImagesList)._name);
        // Loading may not write: an extra save would touch the record or replace the backup, so
        // both are compared byte for byte.
        Assert.Equal(bytes, File.ReadAllBytes(next.FileOf(Id)));
        Assert.Equal(backup, File.ReadAllBytes(next.FileOf(Id + ".bak")));
    }

    [Fact]
    public void A_first_clear_adds_a_completed_entry_and_a_512_RGB_photo_file()
    {
        using var f = new PlayerDataFixture();
        var m = Started(f);
        var entry = m.SaveImageToGallery(Photo(200, 10, 30), levelNumber: 1, designNumber: 7, selectedFrame: "frame_3");

        // The id comes from the place in the gallery, starting at 0, and the photo's name from the
        // design number 7, not from the level number 1.
        Assert.Equal(("img_0", "Photo_7", 1L, 7L), (entry._id, entry._name, entry._levelNumber, entry._designNumber));
        Assert.Equal((false, 0, true, "frame_3", false), (entry._isRVLevel, entry._rewardDiamond, entry._isLevelCompleted, entry._frameID, entry._isAwesomeFrame));

        var png = ReadPhoto(f, "Photo_7");
        Assert.Equal((512, 512, Png.ColorTypeRgb), (png.width, png.height, png.colorType));
        // These are the first two pixels. The marker in the first shows that the picture was not
        // flipped, and alpha reads 255 because the decoder returns four channels although the file
        // holds three.
        Assert.Equal(new byte[] { 1, 10, 30, 255, 200, 10, 30, 255 }, png.pixels[..8]);
        // The logged path has backslashes on every platform, so the expected text is converted the
        // same way.
        Assert.True(f.World.Log.Contains("Saved Data to: " + (f.FolderPath + "/GalleryImages/Photo_7.png").Replace('/', '\\')));

        var stored = Assert.Single(f.FreshStore().Load<GalleryData>(Id)!.ImagesList);
        Assert.Equal((entry._id, entry._name, entry._frameID, entry._isLevelCompleted), (stored._id, stored._name, stored._frameID, stored._isLevelCompleted));
    }

    [Fact]
    public void A_later_clear_of_the_same_design_overwrites_the_photo_and_keeps_the_entry()
    {
        using var f = new PlayerDataFixture();
        var m = Started(f);
        var first = m.SaveImageToGallery(Photo(10, 10, 10), 3, 5, "");
        // A second design is saved so that the next call has to find its entry by design number
        // and cannot just take the last one. Its null frame is stored as an empty string.
        m.SaveImageToGallery(Photo(1, 1, 1), 4, 6, null);
        var record = File.ReadAllBytes(f.FileOf(Id));

        // The level 40 and frame_9 are ignored, since design 5 already has an entry; just the
        // photo is replaced.
        var again = m.SaveImageToGallery(Photo(90, 80, 70), levelNumber: 40, designNumber: 5, selectedFrame: "frame_9");

        Assert.Same(first, again);
        Assert.Equal(("img_0", 3L, ""), (again._id, again._levelNumber, again._frameID));
        Assert.Equal(2, m.gallery!.ImagesList.Count);
        Assert.Equal("img_1", m.gallery.ImagesList[1]._id);
        Assert.Equal("", m.gallery.ImagesList[1]._frameID);
        Assert.Equal(new byte[] { 90, 80, 70 }, ReadPhoto(f, "Photo_5").pixels[4..7]);
        Assert.Equal(record, File.ReadAllBytes(f.FileOf(Id))); // the record is not saved again
    }

    [Fact]
    public void An_exotic_level_gets_a_gold_open_entry_and_its_photo_when_cleared()
    {
        using var f = new PlayerDataFixture();
        var m = Started(f);
        // An ordinary photo comes first to show that both kinds share one numbering: the exotic
        // entry gets img_1.
        m.SaveImageToGallery(Photo(5, 5, 5), 1, 1, "");
        var exotic = m.SaveExoticLevelToGallery(exoticLevelNumber: 3, designNumber: 12, rewardDiamond: 250);

        // An exotic photo is named after its level number 3, while ordinary photos take the design
        // number.
        Assert.Equal(("img_1", "Exotic_Photo_3", 3L, 12L), (exotic._id, exotic._name, exotic._levelNumber, exotic._designNumber));
        Assert.Equal((true, false, "", 250, false), (exotic._isRVLevel, exotic._isLevelCompleted, exotic._frameID, exotic._rewardDiamond, exotic._isAwesomeFrame));
        Assert.False(File.Exists(Path.Combine(f.FolderPath, "GalleryImages", "Exotic_Photo_3.png")));
        // A second call for level 3 returns the existing entry and ignores the other design number
        // and reward.
        Assert.Same(exotic, m.SaveExoticLevelToGallery(3, 99, 1));
        Assert.Equal(2, m.gallery!.ImagesList.Count);

        // Completing fills in the photo, the frame and the completed flag; the reward of 250 and
        // the exotic mark must survive, as the stored entry shows below.
        m.OnCompleteExoticLevel(exotic, Photo(0, 200, 0), "frame_1");

        Assert.Equal((true, "frame_1", false), (exotic._isLevelCompleted, exotic._frameID, exotic._isAwesomeFrame));
        Assert.Equal(new byte[] { 0, 200, 0 }, ReadPhoto(f, "Exotic_Photo_3").pixels[4..7]);
        var stored = f.FreshStore().Load<GalleryData>(Id)!.ImagesList[1];
        Assert.Equal((true, "frame_1", 250, true), (stored._isLevelCompleted, stored._frameID, stored._rewardDiamond, stored._isRVLevel));
    }

    [Fact]
    public void Updates_record_the_frame_and_only_UpdateImageData_rewrites_the_photo()
    {
        using var f = new PlayerDataFixture();
        var m = Started(f);
        var entry = m.SaveImageToGallery(Photo(10, 20, 30), 1, 2, "frame_0");

        // Changes the frame and its awesome flag and saves the record; the photo on disk keeps its
        // old colour.
        m.UpdateImageFrame(entry, "frame_awesome_1", isAwesomeFrame: true);
        Assert.Equal(("frame_awesome_1", true), (entry._frameID, entry._isAwesomeFrame));
        Assert.Equal(new byte[] { 10, 20, 30 }, ReadPhoto(f, "Photo_2").pixels[4..7]);
        Assert.True(f.FreshStore().Load<GalleryData>(Id)!.ImagesList[0]._isAwesomeFrame);

        // Replaces photo and frame together. The awesome flag is set from the argument, so it goes
        // back to false here.
        m.UpdateImageData(entry, Photo(60, 50, 40), "frame_4", isAwesomeFrame: false);
        Assert.Equal(("frame_4", false, true), (entry._frameID, entry._isAwesomeFrame, entry._isLevelCompleted));
        Assert.Equal(new byte[] { 60, 50, 40 }, ReadPhoto(f, "Photo_2").pixels[4..7]);
        Assert.Equal("frame_4", f.FreshStore().Load<GalleryData>(Id)!.ImagesList[0]._frameID);
    }

    [Fact]
    public void The_render_texture_is_read_back_through_the_renderer_and_skipped_without_one()
    {
        using var f = new PlayerDataFixture();
        var m = Started(f);
        var rt = new RenderTexture(512, 512);

        // The world has no renderer yet, so the texture's pixels cannot be fetched: the log says
        // so and no file appears.
        m.SaveImageToGallery(rt, 1, 1, "");
        Assert.True(f.World.Log.Contains("No renderer can read the photo back"));
        Assert.False(File.Exists(Path.Combine(f.FolderPath, "GalleryImages", "Photo_1.png")));
        Assert.Single(m.gallery!.ImagesList); // nothing to photograph with (a headless run): the entry is still made

        var renderer = new PictureRenderer(Photo(33, 44, 55));
        f.World.Renderer = renderer;
        // Design 1 already has its entry from the first call, so this one just adds the missing
        // photo.
        m.SaveImageToGallery(rt, 2, 1, "");
        // The texture handed in must be the one read back, and just once.
        Assert.Same(rt, Assert.Single(renderer.readBack));
        Assert.Equal(new byte[] { 33, 44, 55 }, ReadPhoto(f, "Photo_1").pixels[4..7]);
    }

    /// <summary>Photos cannot be written: the images folder is taken by a plain file.</summary>
    private static void BlockPhotos(PlayerDataFixture f)
    {
        // A file under the folder's name makes creating the folder or a photo in it fail, whatever
        // the permissions of the user running the tests. An existing folder has to go first, and
        // its photos with it.
        var folder = Path.Combine(f.FolderPath, "GalleryImages");
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        File.WriteAllText(folder, "not a folder");
    }

    [Fact]
    public void A_photo_that_cannot_be_written_adds_no_entry_keeps_the_old_ones_and_tells_the_player()
    {
        using var f = new PlayerDataFixture();
        var m = Started(f);
        var kept = m.SaveImageToGallery(Photo(1, 2, 3), 1, 4, "");
        var exotic = m.SaveExoticLevelToGallery(1, 2, 10);
        // Called after two entries exist, so the test can tell lost old entries from refused new
        // ones.
        BlockPhotos(f);

        // Three ways to write a photo are tried: a new entry, the completion of an exotic level
        // and an update. The photo has to be written before the entry changes, or the record would
        // promise a picture that does not exist.
        m.SaveImageToGallery(Photo(4, 5, 6), 2, 9, "frame_1");
        m.OnCompleteExoticLevel(exotic, Photo(4, 5, 6), "frame_2");
        m.UpdateImageData(kept, Photo(4, 5, 6), "frame_3", false);

        var stored = f.FreshStore().Load<GalleryData>(Id)!.ImagesList;
        Assert.Equal(new[] { "Photo_4", "Exotic_Photo_1" }, stored.Select(e => e._name));
        Assert.Equal((false, ""), (stored[1]._isLevelCompleted, stored[1]._frameID)); // still to play, not done without a photo
        Assert.Equal("", stored[0]._frameID);                                          // the frame stays the one its photo has
        // The objects in memory must be unchanged too; otherwise the next successful save would
        // store the failed change.
        Assert.Equal((false, ""), (exotic._isLevelCompleted, kept._frameID));
        Assert.Contains("Your photo could not be saved: the disk reported an error.", PlayerNoticesOf(f).Posted);
    }

    [Fact]
    public void A_gallery_record_that_cannot_be_saved_is_told_to_the_player()
    {
        using var f = new PlayerDataFixture();
        var m = Started(f);
        // A directory with the temporary file's name makes the record's save fail while photos can
        // still be written. It is created after the start, because the start saves a record
        // itself.
        Directory.CreateDirectory(f.FileOf(Id + ".tmp")); // the crash-safe write cannot make its temporary file
        m.SaveImageToGallery(Photo(1, 2, 3), 1, 4, "");
        // Exactly one notice: the photo succeeded, so just the record is reported. The rest of the
        // message is left open and not compared.
        Assert.StartsWith("The gallery could not be saved: ", Assert.Single(PlayerNoticesOf(f).Posted));
        Assert.True(f.World.Log.Contains("Failed to save GalleryData.txt"));
    }

    private static Glossworks.Game.Services.PlayerNotices PlayerNoticesOf(PlayerDataFixture f) => Glossworks.Game.Services.PlayerNotices.For(f.World);

    [Fact]
    public async Task A_pipe_named_like_a_photo_is_not_opened_and_the_cell_shows_the_photo_missing()
    {
        using var f = new PlayerDataFixture();
        var m = Started(f);
        var entry = m.SaveImageToGallery(Photo(1, 2, 3), 1, 4, "");
        var path = Path.Combine(f.FolderPath, "GalleryImages", "Photo_4.png");
        // The real photo has to go first, since mkfifo does not replace an existing path.
        File.Delete(path);
        // Needs the Unix command mkfifo. The pipe must exist before the load starts, so the test
        // waits for the command to end.
        using (var mk = System.Diagnostics.Process.Start("mkfifo", path)) mk.WaitForExit();

        // a pipe without a writer blocks whoever opens it: the wait times out and fails the test
        var read = await Task.Run(() => m.LoadImage(entry)).WaitAsync(TimeSpan.FromSeconds(10));
        // The load gives null and not an exception, so the caller can show the photo as missing.
        Assert.Null(read);
        Assert.True(f.World.Log.Contains("is not a regular file"));
        Assert.True(f.World.Log.Contains("The photo of \"Photo_4\" is missing or unreadable"));
    }

    /// <summary>
    /// The source is copied from its top-left corner without scaling. A 600 source fills the whole
    /// square, so (511, 511) has the photo's 120. A 100 source ends at (99, 99): one pixel further
    /// right, and in the far corner, green is 0.
    /// </summary>
    [Theory]
    [InlineData(600, 511, 511, 120)]
    [InlineData(100, 99, 99, 120)]
    [InlineData(100, 100, 99, 0)]
    [InlineData(100, 511, 511, 0)]
    public void A_source_of_another_size_gives_its_top_left_512_square(int size, int x, int y, byte expectedGreen)
    {
        using var f = new PlayerDataFixture();
        var m = Started(f);
        m.SaveImageFrom(Photo(120, 120, 120, size), "Photo_8");
        var png = ReadPhoto(f, "Photo_8");
        Assert.Equal((512, 512), (png.width, png.height));
        Assert.Equal(1, png.pixels[0]);
        // Four bytes per pixel in rows of 512, plus 1 for green: (99, 99) is at (99 × 512 + 99) ×
        // 4 + 1 = 203149.
        Assert.Equal(expectedGreen, png.pixels[(y * 512 + x) * 4 + 1]);
    }

    /// <summary>
    /// The whole name has to match: Photo_ or Exotic_Photo_ in this exact case, followed by at
    /// least one digit 0 to 9 and nothing else. The name becomes part of a file path, so a valid
    /// beginning is not enough, and null is refused without an exception.
    /// </summary>
    [Theory]
    [InlineData("Photo_0", true)]
    [InlineData("Photo_1234567890", true)]
    [InlineData("Exotic_Photo_12", true)]
    [InlineData("Photo_", false)]
    [InlineData("Photo_1/../../../x", false)]
    [InlineData("../Photo_1", false)]
    [InlineData("Photo_1.png", false)]
    [InlineData("photo_1", false)]
    [InlineData("Photo_١٢", false)]   // digits of another script
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_photo_names_make_photo_files(string? name, bool accepted) =>
        Assert.Equal(accepted, GalleryManager.IsPhotoName(name));

    [Fact]
    public void A_name_from_a_tampered_record_never_leads_outside_the_data_folder()
    {
        using var f = new PlayerDataFixture();
        // a plain record (the seal is off), edited to point out of the folder
        var plain = new SaveStore(f.Folder, SaveStore.DefaultKey) { EncodingEnabled = false };
        var bad = new ImageData();
        // From the images folder, two steps up lead above the data folder.
        bad.InitData("img_0", "../../escaped", 1, 1, false, true, "", 0, false);
        plain.Save(Id, new GalleryData { ImagesList = { bad } });

        // The manager is started by hand because Started would switch encoding on, while the
        // record on disk is plain.
        var m = GalleryManager.getInstance(f.World);
        m.initialize();
        // The entry is still loaded; its name is refused later, when a photo is to be written or
        // read.
        var entry = Assert.Single(m.gallery!.ImagesList);
        m.UpdateImageData(entry, Photo(1, 2, 3), "", false);

        Assert.False(File.Exists(Path.GetFullPath(Path.Combine(f.FolderPath, "GalleryImages", "../../escaped.png"))));
        // Even the images folder is missing, so the name was refused before anything was created
        // on disk.
        Assert.False(Directory.Exists(Path.Combine(f.FolderPath, "GalleryImages")));
        // Reading checks the name as well and gives null.
        Assert.Null(m.GetImageBytes(entry));
        Assert.True(f.World.Log.Contains("is not a gallery photo name"));
    }

    [Fact]
    public void Photos_are_read_back_for_the_gallery_screens()
    {
        using var f = new PlayerDataFixture();
        var m = Started(f);
        var entry = m.SaveImageToGallery(Photo(7, 8, 9), 1, 4, "");
        var exotic = m.SaveExoticLevelToGallery(1, 2, 10);

        Assert.Equal(new byte[] { 7, 8, 9, 255 }, m.LoadImage(entry)!.pixels[4..8]);
        // The exotic level has not been cleared and has no photo yet; this gives null and a log
        // entry, not an exception.
        Assert.Null(m.LoadImage(exotic));
        Assert.True(f.World.Log.Contains("File does not exist"));

        // Three bytes are not a PNG, so the decoding fails, and a damaged photo also ends as null.
        File.WriteAllBytes(Path.Combine(f.FolderPath, "GalleryImages", "Photo_4.png"), new byte[] { 1, 2, 3 });
        Assert.Null(m.LoadImage(entry));
    }

    [Fact]
    public void Each_world_has_its_own_gallery_manager()
    {
        using var a = new PlayerDataFixture();
        using var b = new PlayerDataFixture();
        // Asking again for the same world must give the same object, so all callers share one
        // list; another world gets its own, which keeps tests and their folders apart.
        Assert.Same(GalleryManager.getInstance(a.World), GalleryManager.getInstance(a.World));
        Assert.NotSame(GalleryManager.getInstance(a.World), GalleryManager.getInstance(b.World));
    }
}
